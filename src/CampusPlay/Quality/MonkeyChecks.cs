using System.Globalization;
using System.Numerics;
using System.Reflection;
using CampusPlay.Engine;
using CampusPlay.Game;

namespace CampusPlay.Desktop.Quality;

/// <summary>
/// What must hold once a scene has settled after a gesture, whatever the gesture was. Each check
/// returns what is wrong in words a person can act on, or null. They walk the whole scene, so they run
/// between gestures, never inside a frame.
/// </summary>
public sealed class MonkeyChecks
{
    /// <summary>How far a prop's position may lie outside the background (its pivot sits on an edge).</summary>
    public const float BackgroundSlack = 0.05f;

    // Objects that, while shown, are a layer in front of the scene that may hold the user-interface flag:
    // the hubs' entrance splash, the settings popup, the menus' exit question and privacy notice, the
    // consent panel and the rating prompt. Found by field name, so scenes added later are covered too.
    private static readonly HashSet<string> FrontLayerFields = new(StringComparer.Ordinal)
    {
        "SplashAnim", "SettingPanelPopup", "ExitPopBg", "ExitPopup", "privacyPanel", "PrivacyPopup",
        "PrivacyBox", "ConsentPanel", "consentPanel", "RatingPopup", "ratingPopup", "PromptPanel",
    };

    private readonly World _world;
    private readonly Dictionary<Interactable, PropStart> _starts = new();
    private Scene? _scene;

    private readonly record struct PropStart(bool ActiveSelf, bool ActiveInHierarchy, Transform? Parent);

    public MonkeyChecks(World world)
    {
        _world = world;
        _consent = world.Settings.HasKey(MobAdsNetwork.ConsentKey) ? world.Settings.GetInt(MobAdsNetwork.ConsentKey) : null;
    }

    /// <summary>Remembers how the current scene started its props; called again whenever the scene changes.</summary>
    public void Baseline()
    {
        _scene = _world.ActiveScene;
        _starts.Clear();
        foreach (var obj in _world.AllObjects())
            if (obj.GetComponent<Interactable>() is { } prop) Remember(prop);
    }

    private PropStart Remember(Interactable prop)
    {
        var start = new PropStart(prop.SceneObject.ActiveSelf, prop.SceneObject.ActiveInHierarchy, prop.Transform.Parent);
        _starts[prop] = start;
        return start;
    }

    /// <summary>Every check in turn; the first failure, or null.</summary>
    public string? Run()
    {
        if (_scene != _world.ActiveScene) Baseline();
        return Flags() ?? FrontLayer() ?? Props() ?? Points() ?? Lockers() ?? MiniGameChecks.Run(_world) ?? CharacterChecks.Run(_world) ?? StaleSubscribers() ?? Links();
    }

    // ---- the way out of the game ----

    private readonly List<(string Purpose, bool Used)> _passes = new();
    private int _linksChecked;
    private int? _consent;

    /// <summary>Completed tries at the grown-ups' gate, and how many of them passed (by chance, under random taps).</summary>
    public int GateTries { get; private set; }
    public int GatePasses => _passes.Count;

    /// <summary>A completed try at the gate was wrong.</summary>
    public void GateWrong() => GateTries++;

    /// <summary>
    /// The right number was typed at the gate for <paramref name="purpose"/>. Random taps do that about once in
    /// ten thousand tries, as the gate allows; what lies behind that one gate is then the gate's doing.
    /// </summary>
    public void GatePassed(string purpose)
    {
        GateTries++;
        _passes.Add((purpose, false));
    }

    /// <summary>
    /// A child's taps never open a link or record a consent answer: each waits behind a gate passed for it, and a
    /// pass leads only where its gate said (the store gate to the store page, the consent gate to the answer).
    /// </summary>
    public string? Links()
    {
        var asked = _world.LinksAsked;
        for (; _linksChecked < asked.Count; _linksChecked++)
        {
            var link = asked[_linksChecked];
            if (Use(p => Allows(p, link))) continue;
            var passed = _passes.FindAll(p => !p.Used);
            return passed.Count == 0
                ? $"the link {link} was opened by the child's taps"
                : $"the link {link} was opened past a gate passed for: {string.Join("; ", passed.Select(p => p.Purpose))}";
        }
        var consent = _world.Settings.HasKey(MobAdsNetwork.ConsentKey) ? _world.Settings.GetInt(MobAdsNetwork.ConsentKey) : (int?)null;
        if (consent != _consent && !Use(p => p == GatePurposes.Consent))
            return $"the consent answer became {consent?.ToString(CultureInfo.InvariantCulture) ?? "unanswered"} with no grown-ups' gate passed for it";
        _consent = consent;
        return null;
    }

    /// <summary>Marks the first pass not yet used that <paramref name="fits"/>; false when there is none.</summary>
    private bool Use(Func<string, bool> fits)
    {
        var i = _passes.FindIndex(p => !p.Used && fits(p.Purpose));
        if (i < 0) return false;
        _passes[i] = (_passes[i].Purpose, true);
        return true;
    }

    private static bool Allows(string purpose, string link) => purpose switch
    {
        GatePurposes.Store or StarRatingPrompt.GatePurpose => link.StartsWith(BuildSettings.StoreLinkPrefix, StringComparison.Ordinal),
        GatePurposes.Website => link == BuildSettings.WebsiteUrl,
        GatePurposes.PrivacyPolicy => link == BuildSettings.PrivacyPolicyUrl,
        _ => false,
    };

    // ---- the flags of the drag controller and the camera ----

    public static string? Flags()
    {
        if (ItemMover.selectedItem is { } carried)
            return $"ItemMover.selectedItem still holds {Describe(carried)} with the finger lifted";
        if (ItemMover.stop) return "ItemMover.stop (the busy flag) is still set with the finger lifted and nothing moving";
        if (CameraController.stop) return "CameraController.stop is still set with the finger lifted";
        return null;
    }

    // ---- machines ----

    /// <summary>
    /// Every machine's loops and effects run only while its work does: a tap pours only while it is busy,
    /// a can sprinkles only while it pours over a bed, a fire crackles only while it burns, and a garden
    /// tool is handed back when its work ends. The bubble machine blows all the time, and the garden tap
    /// runs while it is turned on: those run on by design.
    /// </summary>
    public string? Machines()
    {
        var loop = SoundManager.instance?.loopSource;
        foreach (var obj in _world.AllObjects())
        {
            if (!obj.ActiveInHierarchy) continue;
            foreach (var c in obj.AllComponents)
            {
                switch (c)
                {
                    case DrinkTap { Enabled: true } tap when tap.JuiceParticels?.GetComponent<ParticleEffect>() is { IsEmitting: true }:
                        return $"{Describe(obj)} is idle but its stream still pours";
                    case DrinkTap { Enabled: true } tap when TapLoop(tap) is { IsPlaying: true }:
                        return $"{Describe(obj)} is idle but its filling loop still plays";
                    case JucierMachine { Cap.Enabled: true } juicer when juicer.pulp is { IsEmitting: true }:
                        return $"{Describe(obj)} has finished juicing but the fruit still splashes inside it";
                    case JucierMachine { isEmpty: true, pouring.IsEmitting: true }:
                        return $"{Describe(obj)}'s jug is empty but still pours";
                    case WaterCan { IsEmpty: false } can when can.waterParticles is { IsEmitting: true }:
                        return $"{Describe(obj)} is not pouring but water still sprinkles from it";
                    case WaterCan { IsEmpty: true } can when can.CFW is { isTriggered: false }:
                        return $"{Describe(obj)} pours with its spout over no bed";
                    case WaterCan { IsEmpty: false } can when loop is { IsPlaying: true } && loop.Clip == can.WaterSound:
                        return $"the watering sound still plays with {Describe(obj)} not pouring";
                    case ForBaking { IsBaking: true } oven when oven.ovenDoor is { Enabled: true } or { currentState: lockerState.open }:
                        return $"{Describe(obj)} bakes with its door free to open";
                    case ForBaking { IsBaking: false } oven when oven.ovenDoor is { Enabled: false }:
                        return $"{Describe(obj)} is not baking but its door stays locked";
                    case FireCompanion fire when fire.crackle is { IsPlaying: true } && fire.flames is { IsEmitting: false }:
                        return $"{Describe(obj)} crackles with no fire burning";
                    case GardenTool { IsWorking: false } tool when tool.SceneObject.GetComponent<Interactable>() is { isAllowToDrag: false } &&
                                                                   tool.SceneObject != ItemMover.selectedItem:
                        return $"{Describe(obj)} has finished its work but cannot be picked up again";
                    case SeedBag { IsWorking: false } bag when bag.Transform.GetChild(0).SceneObject.GetComponent<ParticleEffect>() is { IsEmitting: true }:
                        return $"{Describe(obj)} is not sowing but seeds still fall from it";
                    case WaterCanFill tapFill when obj.GetComponent<AudioSource>() is { } running && running.IsPlaying != tapFill.IsTurnedOn:
                        return $"{Describe(obj)} is turned {(tapFill.IsTurnedOn ? "on" : "off")} but its water sound is {(running.IsPlaying ? "playing" : "silent")}";
                }
            }
        }
        return null;
    }

    private static AudioSource? TapLoop(DrinkTap tap)
    {
        var sm = SoundManager.instance;
        return tap.Name switch
        {
            "JuiceBtn1" => sm?.Slush1Source,
            "JuiceBtn2" => sm?.Slush2Source,
            "JuiceBtn3" => sm?.Slush3Source,
            "JuiceBtn4" => sm?.Slush4Source,
            "SluchBoxBtn1" => sm?.JuiceGlass1Source,
            "SluchBoxBtn2" => sm?.JuiceGlass2Source,
            _ => null,
        };
    }

    // ---- the user-interface flag and the time scale ----

    public string? FrontLayer()
    {
        var showing = ShowingFrontLayer(out var pausing);
        if (GameManager.Instance.ForUI && showing == null)
            return "GameManager.ForUI is set with no popup, splash or prompt showing";
        if (!pausing && _world.Time.TimeScale != 1f)
            return $"the time scale is {_world.Time.TimeScale} with the settings popup closed";
        return null;
    }

    /// <summary>
    /// The path of a front layer that is showing, or null; and whether it is one that pauses the game
    /// (the settings popup, or a full-window advertisement).
    /// </summary>
    public string? ShowingFrontLayer(out bool pausing)
    {
        pausing = false;
        string? showing = null;
        var screen = new Vector2(_world.Screen.Width, _world.Screen.Height);
        foreach (var obj in _world.AllObjects())
        {
            if (!obj.ActiveInHierarchy) continue;
            foreach (var c in obj.AllComponents)
            {
                switch (c)
                {
                    case SettingPopup { IsOpen: true }:
                    case HouseAdsScreen { InterstitialVisible: true } or HouseAdsScreen { RewardedVisible: true }:
                        pausing = true;
                        showing ??= obj.Path;
                        break;
                    // A popup lies on a backdrop that covers the window and takes every touch.
                    case Image { RaycastTarget: true, IsActiveAndEnabled: true } image when Covers(image, screen):
                        showing ??= obj.Path;
                        break;
                }
                foreach (var field in FrontLayerFieldsOf(c.GetType()))
                {
                    var layer = field.GetValue(c) switch
                    {
                        SceneObject o => o,
                        Component { IsDestroyed: false } k => k.SceneObject,
                        _ => null,
                    };
                    if (layer is not { IsDestroyed: false, ActiveInHierarchy: true }) continue;
                    showing ??= layer.Path;
                }
            }
        }
        return showing;
    }

    private static bool Covers(Image image, Vector2 screen)
    {
        if (image.SceneObject.GetComponent<UiRect>() is not { } rect || image.Color.A <= 0f) return false;
        var r = rect.ScreenRect;
        return r.Width >= screen.X * 0.9f && r.Height >= screen.Y * 0.9f;
    }

    private static readonly Dictionary<Type, FieldInfo[]> FrontLayerFieldCache = new();

    private static FieldInfo[] FrontLayerFieldsOf(Type type)
    {
        lock (FrontLayerFieldCache)
        {
            if (FrontLayerFieldCache.TryGetValue(type, out var fields)) return fields;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            fields = type.GetFields(flags)
                .Where(f => (f.FieldType == typeof(SceneObject) || typeof(Component).IsAssignableFrom(f.FieldType)) &&
                            FrontLayerFields.Contains(f.Name))
                .ToArray();
            FrontLayerFieldCache[type] = fields;
            return fields;
        }
    }

    // ---- props ----

    /// <summary>
    /// Every prop is where the game's rules can put it: shown and inside the background, or on a placing
    /// point or area, or in the character panel; and a prop that was shown does not vanish.
    /// </summary>
    public string? Props()
    {
        var background = BackgroundBounds();
        foreach (var obj in _world.AllObjects())
        {
            if (obj.GetComponent<Interactable>() is not { } prop) continue;
            if (!_starts.TryGetValue(prop, out var start)) start = Remember(prop); // made during play
            if (!obj.ActiveInHierarchy)
            {
                if (start.ActiveSelf && !obj.ActiveSelf && !IsHeld(prop) && !WaitsInASource(obj))
                    return $"{Describe(obj)} was switched off and lies nowhere a child can find it";
                if (obj.ActiveSelf && start.ActiveInHierarchy && prop.Transform.Parent != start.Parent && !IsHeld(prop))
                    return $"{Describe(obj)} is hidden under {HiddenBy(obj)}, which is not where it belongs";
                continue;
            }
            if (IsHeld(prop) || background == null) continue;
            var p = obj.Transform.Position;
            var b = background.Value;
            if (p.X < b.Min.X - BackgroundSlack || p.X > b.Max.X + BackgroundSlack ||
                p.Y < b.Min.Y - BackgroundSlack || p.Y > b.Max.Y + BackgroundSlack)
                return $"{Describe(obj)} lies at ({p.X:0.00}, {p.Y:0.00}), outside the background " +
                       $"({b.Min.X:0.00}..{b.Max.X:0.00}, {b.Min.Y:0.00}..{b.Max.Y:0.00}) and on no placing point or area";
        }
        return null;
    }

    /// <summary>
    /// Waiting out of sight in a source that hands it out (a toy in the toy box, a fruit in the basket, a
    /// sheet in the paper machine): a tap on the source brings it out.
    /// </summary>
    private bool WaitsInASource(SceneObject obj)
    {
        foreach (var o in _world.AllObjects())
            foreach (var c in o.AllComponents)
                switch (c)
                {
                    case ObjectGenerator g when Array.IndexOf(g.arrayOfObjectsHolding, obj) >= 0:
                    case GeneratingPapers p when Array.IndexOf(p.InstantiatingObject, obj) >= 0:
                        return true;
                }
        return false;
    }

    /// <summary>On a placing point or inside a placing area, or in the character panel.</summary>
    private static bool IsHeld(Interactable prop)
    {
        if (prop.IsInCharacterPanel) return true;
        for (var t = prop.Transform.Parent; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (o.GetComponent<PlacingObjectData>() != null) return true;
            if (t.Parent?.SceneObject.GetComponent<PlacingObjectData>() is { } area && Array.IndexOf(area.arrayOfPoints, t) >= 0)
                return true;
            if (IsCharacterPanel(o)) return true;
        }
        return false;
    }

    private static bool IsCharacterPanel(SceneObject o)
    {
        foreach (var c in o.AllComponents)
            if (c.GetType().Name == "CharacterBarController") return true;
        return false;
    }

    private Bounds? BackgroundBounds()
    {
        var bg = MainScript.instance is { IsDestroyed: false } hub ? hub.bgTransform : null;
        if (bg == null || bg.SceneObject.IsDestroyed || bg.SceneObject.Scene != _world.ActiveScene) return null;
        return bg.SceneObject.GetComponent<SpriteRenderer>()?.Bounds;
    }

    private static string HiddenBy(SceneObject obj)
    {
        for (var t = obj.Transform.Parent; t != null; t = t.Parent)
            if (!t.SceneObject.ActiveSelf) return t.SceneObject.Path;
        return "(nothing)";
    }

    // ---- placing points ----

    public string? Points()
    {
        foreach (var obj in _world.AllObjects())
        {
            if (obj.GetComponent<PlacingObjectData>() is not { } area) continue;
            foreach (var point in area.arrayOfPoints)
            {
                if (point == null || point.SceneObject.IsDestroyed) continue;
                var held = 0;
                foreach (var child in point.Children)
                    if (child.SceneObject.GetComponent<Interactable>() != null) held++;
                if (held > 1)
                    return $"the placing point {point.SceneObject.Path} holds {held} props: " +
                           string.Join(", ", point.Children.Select(c => c.SceneObject.Name));
            }
        }
        return null;
    }

    // ---- lockers ----

    /// <summary>
    /// What lies inside a shut locker, behind a drawn curtain or a shut cage gate cannot be picked up, once
    /// the thing has come to rest (not mid-swing, mid-slide, or in the moment before an opening frees it).
    /// </summary>
    public string? Lockers()
    {
        foreach (var obj in _world.AllObjects())
        {
            if (!obj.ActiveInHierarchy) continue;
            foreach (var c in obj.AllComponents)
            {
                var (shut, areas) = c switch
                {
                    LockerObject l when !l.IsSwinging && !l.IsInvoking(nameof(LockerObject.UnlockObjects)) =>
                        (l.currentState == lockerState.close, l.arrayOfAreaUnderConsidration),
                    CurtainHandler k when !k.IsInvoking(nameof(CurtainHandler.UnlockObjects)) =>
                        (k.CurrentState == curtainState.close, k.arrayOfAreaUnderConsidration),
                    CellDoorHandler d when !d.IsWorking => (!d.isOpen, d.AreaToEffect),
                    _ => (false, Array.Empty<Collider2D>()),
                };
                if (!shut) continue;
                foreach (var area in areas)
                {
                    if (area?.GetComponent<PlacingObjectData>() is not { } place) continue;
                    foreach (var point in place.arrayOfPoints)
                        if (point is { ChildCount: > 0 } && point.GetChild(0).SceneObject.GetComponent<Interactable>() is { isAllowToDrag: true } loose)
                            return $"{Describe(loose.SceneObject)} can be picked up though {Describe(obj)} is shut on it";
                }
            }
        }
        return null;
    }

    // ---- class-wide events ----

    /// <summary>No class-wide event of the game holds a handler on a component of a scene that is gone.</summary>
    public static string? StaleSubscribers()
    {
        foreach (var (name, handlers) in ClassWide.EventsIn(World.Current))
        {
            if (handlers == null) continue;
            foreach (var d in handlers.GetInvocationList())
            {
                if (d.Target is not Component c) continue;
                if (c.IsDestroyed || c.SceneObject.IsDestroyed || c.SceneObject.Scene is { IsLoaded: false })
                    return $"{name} still holds {c.GetType().Name}.{d.Method.Name} " +
                           $"of '{c.SceneObject.Name}' from the unloaded scene {c.SceneObject.Scene?.Name ?? "(kept)"}";
            }
        }
        return null;
    }

    /// <summary>How many handlers each class-wide event of the game holds now.</summary>
    public static IEnumerable<(string Event, int Handlers)> ClassWideEventHandlers()
    {
        foreach (var (name, handlers) in ClassWide.EventsIn(World.Current))
            yield return (name, handlers?.GetInvocationList().Length ?? 0);
    }

    private static string Describe(SceneObject obj) => $"'{obj.Path}'";
}
