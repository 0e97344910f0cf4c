using System.Numerics;
using System.Text.Json;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// A tap over a placing area: a press pours into the glass standing on the area's point for two seconds,
/// raising the glass's liquid to the tap's level with the tap's flavour and its own filling loop.
/// </summary>
public abstract class DrinkTap : Component, ISceneChecked
{
    public const float PourSeconds = 2f;

    /// <summary>The area in front of the tap; its first child is the point, whose first child is the glass.</summary>
    [Required] public SceneObject? GlassPlacingArea;
    [Required] public SceneObject? JuiceParticels;
    [Required] public Sprite? JuiceLayerSprite;
    /// <summary>A press that pours nothing (no glass, or the glass is full) still answers with this click.</summary>
    public AudioClip? emptyPressSound;

    /// <summary>How high the tap fills the glass's liquid (its local y).</summary>
    public abstract float Level { get; }
    protected virtual bool TurnsWhilePouring => false;

    private BoxCollider2D? _ownCollider;
    private ParticleEffect? _stream;

    public string? SceneProblem()
    {
        if (GlassPlacingArea!.Transform.ChildCount == 0) return "GlassPlacingArea has no placing point";
        if (GlassPlacingArea.Transform.GetChild(0).ChildCount == 0) return "GlassPlacingArea has no glass on its point";
        if (GlassPlacingArea.Transform.GetChild(0).GetChild(0).ChildCount == 0)
            return "GlassPlacingArea's glass has no liquid as its first child";
        if (JuiceParticels!.GetComponent<ParticleEffect>() == null) return "JuiceParticels has no particle effect";
        return null;
    }

    protected override void Start()
    {
        _ownCollider = GetComponent<BoxCollider2D>();
        _stream = JuiceParticels!.GetComponent<ParticleEffect>();
    }

    protected override void OnPointerDown()
    {
        if (GameManager.WorldInputBlocked || ItemMover.selectedItem != null) return;
        var point = GlassPlacingArea!.Transform.GetChild(0);
        if (point.ChildCount == 0 || point.GetChild(0).ChildCount == 0)
        {
            Nudge();
            return;
        }
        var glass = point.GetChild(0);
        var liquid = glass.GetChild(0);
        if (liquid.LocalPosition.Y >= Level)
        {
            Nudge();
            return;
        }
        var glassCollider = glass.SceneObject.GetComponent<BoxCollider2D>();
        var glassProp = glass.SceneObject.GetComponent<Interactable>();
        if (glassCollider != null) glassCollider.Enabled = false;
        if (glassProp != null) glassProp.isAllowToDrag = false;
        if (_ownCollider != null) _ownCollider.Enabled = false;
        Enabled = false;

        if (TurnsWhilePouring) Transform.TweenLocalRotation(new Vector3(0, 0, -90), 0.3f).SetEase(Ease.Linear);
        _stream?.Play();
        StartLoop();
        if (liquid.SceneObject.GetComponent<SpriteRenderer>() is { } look) look.Sprite = JuiceLayerSprite;
        liquid.TweenLocalPosition(new Vector3(0, Level, 0), PourSeconds).SetEase(Ease.Linear).OnComplete(() =>
        {
            if (TurnsWhilePouring) Transform.TweenLocalRotation(Vector3.Zero, 0.3f).SetEase(Ease.Linear);
            _stream?.Stop();
            StopLoop();
            if (_ownCollider != null) _ownCollider.Enabled = true;
            Enabled = true;
            if (glassCollider != null) glassCollider.Enabled = true;
            if (glassProp != null) glassProp.isAllowToDrag = true;
        });
    }

    /// <summary>A little wiggle and a click: the tap heard the child even with nothing to pour into.</summary>
    private void Nudge()
    {
        SoundManager.instance?.PlayEffect(emptyPressSound);
        if (!Tweens.IsTweening(Transform))
            Transform.TweenLocalRotation(new Vector3(0, 0, -12), 0.08f).SetLoops(2, LoopType.PingPong);
    }

    private void StartLoop()
    {
        var sm = SoundManager.instance;
        if (sm == null) return;
        var clip = sm.JuiceFillingSound;
        switch (Name)
        {
            case "JuiceBtn1": sm.SlushPlayLoop1(clip); break;
            case "JuiceBtn2": sm.SlushPlayLoop2(clip); break;
            case "JuiceBtn3": sm.SlushPlayLoop3(clip); break;
            case "JuiceBtn4": sm.SlushPlayLoop4(clip); break;
            case "SluchBoxBtn1": sm.JuicePlayLoop1(clip); break;
            case "SluchBoxBtn2": sm.JuicePlayLoop2(clip); break;
        }
    }

    private void StopLoop()
    {
        var sm = SoundManager.instance;
        if (sm == null) return;
        switch (Name)
        {
            case "JuiceBtn1": sm.StopSlush1Loop(); break;
            case "JuiceBtn2": sm.StopSlush2Loop(); break;
            case "JuiceBtn3": sm.StopSlush3Loop(); break;
            case "JuiceBtn4": sm.StopSlush4Loop(); break;
            case "SluchBoxBtn1": sm.JuiceStopLoop1(); break;
            case "SluchBoxBtn2": sm.JuiceStopLoop2(); break;
        }
    }
}

/// <summary>A juice tap: it turns down while it pours.</summary>
public sealed class JuiceButton : DrinkTap
{
    public const float FullLevel = 0.42f;
    public override float Level => FullLevel;
    protected override bool TurnsWhilePouring => true;
}

/// <summary>A slush tap: it pours higher and does not turn.</summary>
public sealed class SlushButton : DrinkTap
{
    public const float FullLevel = 0.675f;
    public override float Level => FullLevel;
}

/// <summary>
/// A mouth: a tap glass touched to it drinks down to its level, and keeps draining after it is pulled
/// away. Gulps sound only while there is something above that level. The mouth of an owner that eats
/// (<see cref="IEatsFood"/>) is offered the food carried to it too.
/// </summary>
public sealed class DrinkingJuice : Component
{
    public const string EatTag = "Eat";
    public const string DrinkTag = "Drink";
    public const float GlassLevel = 0.567f;
    public const float GlassSpeed = 0.2f;
    public const float JuiceGlassLevel = 0.35f;
    public const float JuiceGlassSpeed = 0.1f;

    [Required] public SceneObject? MainParent;
    private SpriteRenderer? _gate;
    // A mouth whose owner eats as well as drinks (the class rabbit): food carried to it is offered.
    private IEatsFood? _eater;

    protected override void Start()
    {
        _gate = MainParent!.GetComponent<SpriteRenderer>();
        _eater = MainParent.GetComponent<IEatsFood>();
    }

    protected override void OnTriggerStay(Collider2D other)
    {
        if (!SceneObject.CompareTag(EatTag)) return;
        if (_gate == null || _gate.SortingLayerName != Names.DefaultSortingLayer) return;
        if (_eater != null && other.SceneObject.GetComponent<Interactable>() is { } food &&
            ItemMover.selectedItem == food.SceneObject)
        {
            if (_eater.Eats(food)) _eater.Ate(food);
            return;
        }
        if (!other.SceneObject.CompareTag(DrinkTag)) return;
        var glass = other.Transform.Parent;
        if (glass == null || glass.ChildCount == 0) return;
        // A cup of fresh juice from the jug drains all the way.
        if (glass.SceneObject.GetComponent<FillingGlass>() is { } cup)
        {
            if (cup.Height > 0) SoundManager.instance?.PlayDrinkEffect(SoundManager.instance.DrinkingSound);
            cup.Drink();
            return;
        }
        var liquid = glass.GetChild(0);
        var (level, speed) = LevelOf(glass.SceneObject.Name);
        if (speed == 0) return;
        if (liquid.LocalPosition.Y > level) SoundManager.instance?.PlayDrinkEffect(SoundManager.instance.DrinkingSound);
        // One tween drains the glass to its level; starting another each frame of contact would only
        // pile up tweens heading for the same point at the same speed.
        if (liquid.LocalPosition.Y > level && !Tweens.IsTweening(liquid))
            liquid.TweenLocalPosition(new Vector3(0, level, 0), speed).SetSpeedBased().SetEase(Ease.Linear);
    }

    /// <summary>The level a glass drinks down to and how fast, by the glass's name; speed 0 for other glasses.</summary>
    public static (float level, float speed) LevelOf(string glassName) => glassName switch
    {
        "Glass1" or "Glass2" or "Glass3" or "Glass4" => (GlassLevel, GlassSpeed),
        "JuiceGlass1" or "JuiceGlass2" or "JuiceGlass3" or "JuiceGlass4" => (JuiceGlassLevel, JuiceGlassSpeed),
        _ => (0f, 0f),
    };
}

/// <summary>
/// Draws a tap glass's liquid from the glass's bottom up to the liquid's level. The liquid's local y is
/// its level; its picture is scaled about the empty level, so an empty glass shows nothing.
/// </summary>
public sealed class LiquidInGlass : Component, IKeptInRoom
{
    public float emptyLevel;
    public float fullLevel = 1f;

    /// <summary>Kept with the hub: how high the glass is filled, and with what.</summary>
    public void Keep(Utf8JsonWriter entry, RoomKeeper room)
    {
        entry.WriteNumber("level", MathF.Round(Transform.LocalPosition.Y, 3));
        if (GetComponent<SpriteRenderer>()?.Sprite is { } drink) entry.WriteString("drink", drink.Name);
    }

    public void Restore(JsonElement entry, RoomKeeper room)
    {
        if (!Kept.TryFloat(entry, "level", 10f, out var level)) return;
        Kept.TrySprite(entry, "drink", out var drink);
        Tweens.Kill(Transform);
        Transform.LocalPosition = Transform.LocalPosition with { Y = level };
        if (drink != null && GetComponent<SpriteRenderer>() is { } look) look.Sprite = drink;
        Show();
    }

    protected override void LateUpdate() => Show();

    protected override void Start() => Show();

    private void Show()
    {
        var span = fullLevel - emptyLevel;
        var f = span <= 0 ? 1f : Math.Clamp((Transform.LocalPosition.Y - emptyLevel) / span, 0f, 1f);
        var s = Transform.LocalScale;
        if (s.Y != f) Transform.LocalScale = new Vector3(s.X, f, s.Z);
    }
}
