using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// A hand held out beyond the body takes the touch for the character: a tap there is answered as a tap on
/// the character is (a word and a surprised face), and the hand gives a little wave. A touch on what the
/// hand holds is left to the thing held.
/// </summary>
public sealed class HandTap : Component
{
    private static readonly Vector3 Wave = new(0.25f, 0.25f, 0f);

    [Required] public CharacterManager? character;
    [Required] public Transform? palm;
    private Vector3 _rest;

    protected override void Start() => _rest = palm!.LocalScale;

    protected override void OnPointerDown()
    {
        // A touch that picks the character up has a word of its own.
        if (!TapWiggle.FreeTouch() || Camera.Main is not { } camera) return;
        var c = character!;
        if (c.IsInCharacterPanel && CharacterBarController.instance is { IsBusy: true }) return;
        if (Held() is { } held && Covers(held, camera.ScreenToWorldPoint(Input.PointerPosition))) return;
        if (c.PickUpVoice() is { } voice) SoundManager.instance?.PlayEffect(voice);
        c.GetComponent<FaceMood>()?.Surprised();
        Tweens.Kill(palm!);
        palm!.LocalScale = _rest;
        palm.TweenPunchScale(Wave * _rest, 0.3f);
    }

    private SceneObject? Held() =>
        Transform.ChildCount > 0 && Transform.GetChild(0).ChildCount > 0 ? Transform.GetChild(0).GetChild(0).SceneObject : null;

    [ThreadStatic] private static List<SpriteRenderer>? t_renderers;

    private static bool Covers(SceneObject held, Vector3 p)
    {
        var renderers = t_renderers ??= new();
        held.GetComponentsInChildren(renderers);
        foreach (var r in renderers)
        {
            var b = r.Bounds;
            if (r.IsActiveAndEnabled && p.X >= b.Min.X && p.X <= b.Max.X && p.Y >= b.Min.Y && p.Y <= b.Max.Y) return true;
        }
        return false;
    }
}
