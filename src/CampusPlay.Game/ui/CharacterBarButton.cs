using System.Collections;
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// Keeps the strip of floor the character panel's button lies over free: the view pans under the button, so
/// anything left standing low in front of the floor would sooner or later hide behind it, and a tap there
/// would open the panel instead of taking it. A prop or character let go there steps up until three
/// quarters of it show above the button.
/// </summary>
public sealed class CharacterBarButton : Component
{
    /// <summary>How much of a thing's height may lie behind the button.</summary>
    public const float HiddenShare = 0.25f;
    public const float StepSeconds = 0.2f;
    private const float SettleLimit = 2f;

    [ThreadStatic] private static List<SpriteRenderer>? t_renderers;
    private static List<SpriteRenderer> Renderers => t_renderers ??= new();

    private readonly TouchEnded _ended;

    public CharacterBarButton() => _ended = OnTouchEnded;

    protected override void OnEnable() => MainScript.OnMouseEnded += _ended;
    protected override void OnDisable() => MainScript.OnMouseEnded -= _ended;

    /// <summary>The world height of the button's top edge: the top of the strip nothing may rest in.</summary>
    public float LaneTop
    {
        get
        {
            var camera = Camera.Main;
            if (camera == null || GetComponent<UiRect>() is not { } rect) return float.NegativeInfinity;
            var r = rect.ScreenRect;
            return camera.ScreenToWorldPoint(new Vector3(r.X, MathF.Max(r.Y, r.Y + r.Height), 0)).Y;
        }
    }

    /// <summary>How far <paramref name="thing"/> must rise so no more than a quarter of it is behind the button (0 if none).</summary>
    public float RiseFor(SceneObject thing) => RiseFor(thing, LaneTop);

    public static float RiseFor(SceneObject thing, float laneTop)
    {
        thing.GetComponentsInChildren(Renderers);
        var bottom = float.PositiveInfinity;
        var top = float.NegativeInfinity;
        foreach (var r in Renderers)
        {
            if (!r.IsActiveAndEnabled || r.Sprite == null) continue;
            var b = r.Bounds;
            bottom = MathF.Min(bottom, b.Min.Y);
            top = MathF.Max(top, b.Max.Y);
        }
        if (bottom > top) return 0f;
        var lowest = laneTop - HiddenShare * (top - bottom);
        return bottom < lowest ? lowest - bottom : 0f;
    }

    private void OnTouchEnded()
    {
        if (ItemMover.selectedItem is { } released) StartSequence(Settle(released));
    }

    private IEnumerator Settle(SceneObject released)
    {
        // Wait for the drop to come to rest: on a table, in a hand, or on the floor, and turned upright again
        // (the cereal box righting itself), so the step up is measured on how it will stand.
        for (var waited = 0f; waited < SettleLimit && (ItemMover.selectedItem == released || ItemMover.stop ||
                 Tweens.IsTweening(released.Transform)); waited += World.Time.DeltaTime)
            yield return null;
        if (released.IsDestroyed || ItemMover.selectedItem == released || ItemMover.stop) yield break;
        if (released.GetComponent<Interactable>() is not { } prop || !RestsOnFloor(prop)) yield break;
        var rise = RiseFor(released);
        if (rise <= 0f) yield break;
        // Stepped frame by frame rather than tweened, so a finger that takes it half-way simply has it.
        var t = released.Transform;
        var from = t.Position.Y;
        for (var s = 0f; s < StepSeconds; s += World.Time.DeltaTime)
        {
            if (released.IsDestroyed || ItemMover.selectedItem == released) yield break;
            t.Position = t.Position with { Y = from + rise * Easing.Evaluate(Ease.OutQuad, s / StepSeconds) };
            yield return null;
        }
        if (!released.IsDestroyed && ItemMover.selectedItem != released) t.Position = t.Position with { Y = from + rise };
    }

    /// <summary>Standing free on the floor: not on a seat, table or hand, nor back in the panel.</summary>
    private static bool RestsOnFloor(Interactable prop)
    {
        if (prop.ChildOfPAO || prop.IsInCharacterPanel) return false;
        for (var p = prop.Transform.Parent; p != null; p = p.Parent)
            if (p.SceneObject.GetComponent<PlacingObjectData>() != null) return false;
        return true;
    }
}
