using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// A figure the child carries, seats, stands on the floor, dresses and hands things to. Its own drop
/// resolution: a character holding something only stands; a seat's pose plays and is remembered; dropped
/// where nothing takes it, it goes back to the panel or to where the drag began.
/// </summary>
public sealed partial class CharacterManager : Interactable, IAnimationNameListener
{
    public const float OverlapRadius = 0.15f;
    /// <summary>A drag that begins at or below this height began in the character panel.</summary>
    public const float PanelThresholdY = -5.14f;
    public const int RequiredVoices = 3;
    /// <summary>A touch lifted within this time and this far of where it took the character is a tap, not a carry.</summary>
    public const float TapSeconds = 0.35f, TapSlop = 0.25f;
    public const string LeftHandName = "PlacingObjectForLeftHand";
    public const string RightHandName = "PlacingObjectForRightHand";

    public AudioClip[] CharacterVoices = [];
    public bool isInCharacterBar = true;
    public bool willChangeDress = true;
    public SceneObject[] arrayOfDress = [];
    public SceneObject[] arrayOfShoes = [];
    public SceneObject? Smile;
    public SceneObject? Sad;
    public SceneObject? Surprize;
    public SceneObject? Normal;
    public bool AutoGetParts;
    public Transform?[] arrayOfHands = new Transform?[2];
    private bool stopRecursion;
    private bool stopAnimationEvent;
    public int currentDressNumber = -1;
    public int currentShoesNumber = -1;
    private string MyClipOnDisable = "";

    [ThreadStatic] private static List<Collider2D>? t_around;
    private static List<Collider2D> Around => t_around ??= new();
    [ThreadStatic] private static List<RaycastHit2D>? t_below;
    private static List<RaycastHit2D> Below => t_below ??= new();
    [ThreadStatic] private static List<PlacingObjectData>? t_ownAreas;
    private static List<PlacingObjectData> OwnAreas => t_ownAreas ??= new();

    private Animator? _animator;

    public override bool IsCharacter => true;
    public override bool IsInCharacterPanel => isInCharacterBar;

    /// <summary>The pose to take again when shown again (a seat's clip), for tools and tests.</summary>
    public string RememberedClip => MyClipOnDisable;

    private Animator? Anim => _animator ??= GetComponent<Animator>();

    protected override void OnCreate()
    {
        CheckBuild();
        // The prop records its whole start too: a reset of the hierarchy the character stands in must
        // not leave it undraggable or at the origin.
        base.OnCreate();
    }

    /// <summary>A character the scene cannot play: fail while the scene is built, naming the object and the field.</summary>
    private void CheckBuild()
    {
        var scene = SceneObject.Scene?.Name ?? "(kept)";
        string Where(string field) => $"{scene}: {SceneObject.Path}: {nameof(CharacterManager)}.{field}";
        if (CharacterVoices.Length < RequiredVoices)
            throw new SceneBuildException($"{Where(nameof(CharacterVoices))} holds {CharacterVoices.Length} clips; a character needs at least {RequiredVoices} voices");
        foreach (var v in CharacterVoices)
            if (v == null) throw new SceneBuildException($"{Where(nameof(CharacterVoices))} has an empty entry");
        if (GetComponent<Animator>() is not { Clips.Count: > 0 })
            throw new SceneBuildException($"{Where("Animator")}: a character needs an animator with its poses");
        foreach (var other in World.AllObjects())
        {
            if (other == SceneObject || other.Scene != SceneObject.Scene || other.GetComponent<CharacterManager>() is not { } them) continue;
            if (them.arrayOfDress.Length != arrayOfDress.Length)
                throw new SceneBuildException($"{Where(nameof(arrayOfDress))} has {arrayOfDress.Length} variants but {other.Path} has {them.arrayOfDress.Length}; clothes fit every character only when they agree");
            if (them.arrayOfShoes.Length != arrayOfShoes.Length)
                throw new SceneBuildException($"{Where(nameof(arrayOfShoes))} has {arrayOfShoes.Length} variants but {other.Path} has {them.arrayOfShoes.Length}; clothes fit every character only when they agree");
        }
    }

    protected override void OnEnable()
    {
        // Shown again while seated: take the seat's pose again.
        if (!isInCharacterBar && MyClipOnDisable.Length > 0) Anim?.Play(MyClipOnDisable);
    }

    protected override void Start()
    {
        base.Start();
        if (AutoGetParts) FindHands(Transform);
        GetActiveDressNumber();
        GetActiveShoesNumber();
        // Seated by the scene on a point: a seated character's hands take nothing.
        if (ChildOfPAO && !isInCharacterBar) SetHandColliders(false);
        if (isAlreadyOnGround) InteractedWith();
    }

    private void FindHands(Transform t)
    {
        if (t.SceneObject.Name == LeftHandName) arrayOfHands[0] = t;
        else if (t.SceneObject.Name == RightHandName) arrayOfHands[1] = t;
        for (var i = 0; i < t.ChildCount; i++) FindHands(t.GetChild(i));
    }

    // ---- what the drag controller asks of a character ----

    internal override void OnPickedUp()
    {
        RecordForTap();
        if (Anim is not { Clips.Count: > 0 } a) return;
        // A seated or playing character keeps its pose until it is really carried off: a tap must not
        // make it jump up and sit down again.
        if (isAllowToChangeAnimation && a.CurrentState != a.Clips[0].Name)
        {
            isAllowToChangeAnimation = false;
            _poseHeld = true;
        }
        else SetMyAnimationName(a.Clips[0]);
    }

    /// <summary>Sitting in a wheelchair, the rider is where a touch moves the chair.</summary>
    internal override Interactable PickedUpWith() =>
        ChildOfPAO && Transform.Parent?.Parent?.SceneObject.GetComponentInParent<Wheelchair>() is { isAllowToDrag: true } chair ? chair : this;

    // ---- a tap: picked up and let go in place ----

    private bool _tapping, _poseHeld;
    private float _tapStart;
    private Transform? _tapParent;
    private Vector3 _tapPosition, _tapScale;
    private Quaternion _tapRotation;
    private bool _tapChildOfPAO;
    private string? _tapPose;
    private float _tapPoseTime;
    private readonly List<(Renderer Renderer, int Layer)> _tapLayers = new();
    private readonly List<(Collider2D Collider, bool On)> _tapAreas = new();
    [ThreadStatic] private static List<Renderer>? t_renderers;
    private static List<Renderer> RendererScratch => t_renderers ??= new();

    /// <summary>Where and how the character was when the finger took it, to put it back just so after a tap.</summary>
    private void RecordForTap()
    {
        _tapping = true;
        _tapStart = World.Time.Time;
        _tapParent = Transform.Parent;
        _tapPosition = Transform.LocalPosition;
        _tapScale = Transform.LocalScale;
        _tapRotation = Transform.LocalRotation;
        _tapChildOfPAO = ChildOfPAO;
        _tapPose = Anim?.CurrentState;
        _tapPoseTime = Anim?.NormalizedTime ?? 0f;
        _tapLayers.Clear();
        // Faces not shown now included: the one shown later must not come back on another layer.
        SceneObject.GetComponentsInChildren(RendererScratch, includeInactive: true);
        foreach (var r in RendererScratch) _tapLayers.Add((r, r.SortingLayerId));
        _tapAreas.Clear();
        foreach (var a in CollectOwnAreas())
            if ((a.myCollider2D ?? a.GetComponent<Collider2D>()) is { } c) _tapAreas.Add((c, c.Enabled));
    }

    protected override void Update()
    {
        if (!_tapping) return;
        if (ItemMover.selectedItem != SceneObject)
        {
            // Taken back by the panel, which gave it its standing pose: nothing of the tap is left to undo.
            _tapping = false;
            ReleasePose(play: false);
            return;
        }
        var moved = Vector3.Distance(Transform.Position, ItemMover.previousPosition) > TapSlop;
        if (moved || (Input.PointerHeld && World.Time.Time - _tapStart > TapSeconds))
        {
            _tapping = false;
            ReleasePose(play: true);
        }
    }

    /// <summary>Raised once a touch that took the character turns out to carry it off, not to tap it.</summary>
    public event Action? CarriedOff;

    /// <summary>Carried off after all: the pose the drag controller would have given at once.</summary>
    private void ReleasePose(bool play)
    {
        CarriedOff?.Invoke();
        if (!_poseHeld) return;
        _poseHeld = false;
        isAllowToChangeAnimation = true;
        if (Anim is not { Clips.Count: > 0 } a) return;
        if (play) a.Play(a.Clips[0].Name);
        SetMyAnimationName(a.Clips[0]);
    }

    /// <summary>Let go where it was taken: back exactly as it was, seat, pose, hands and draw order.</summary>
    private void PutBackAfterTap()
    {
        Transform.SetParent(_tapParent, false);
        Transform.LocalPosition = _tapPosition;
        Transform.LocalScale = _tapScale;
        Transform.LocalRotation = _tapRotation;
        ChildOfPAO = _tapChildOfPAO;
        SceneObject.Layer = PhysicsLayers.NameToLayer(Names.InteractableLayer);
        foreach (var (r, layer) in _tapLayers)
            if (!r.IsDestroyed) r.SortingLayerId = layer;
        foreach (var (c, on) in _tapAreas)
            if (!c.IsDestroyed) c.Enabled = on;
        if (_poseHeld)
        {
            _poseHeld = false;
            isAllowToChangeAnimation = true;
        }
        else if (_tapPose != null && Anim is { } a && a.CurrentState != _tapPose) a.Play(_tapPose, _tapPoseTime);
        ItemMover.stop = false;
    }

    internal override AudioClip? PickUpVoice() =>
        CharacterVoices.Length == 0 ? null : CharacterVoices[GameRandom.Range(0, Math.Min(RequiredVoices, CharacterVoices.Length))];

    public void SetMyAnimationName(AnimationClip clip) => MyClipOnDisable = clip.Name;

    // ---- clothes ----

    public void GetActiveDressNumber() => currentDressNumber = LastActive(arrayOfDress, currentDressNumber);
    public void GetActiveShoesNumber() => currentShoesNumber = LastActive(arrayOfShoes, currentShoesNumber);

    private static int LastActive(SceneObject[] variants, int current)
    {
        for (var i = variants.Length - 1; i >= 0; i--)
            if (variants[i] != null && variants[i].ActiveSelf) return i;
        return current;
    }

    public void ChangeMyDressTo(int index) => ShowOnly(arrayOfDress, index);
    public void ChangeMyShoesTo(int index) => ShowOnly(arrayOfShoes, index);

    private static void ShowOnly(SceneObject[] variants, int index)
    {
        foreach (var v in variants) v?.SetActive(false);
        if (index >= 0 && index < variants.Length) variants[index]?.SetActive(true);
    }

    // ---- hands ----

    /// <summary>Switches the colliders of every placing area under the character (its hands).</summary>
    /// <summary>
    /// The placing areas of this character's own body (its hands), not those of what it holds: a drum in its
    /// hand has an area of its own, and whoever plays that drum has hands of their own.
    /// </summary>
    private List<PlacingObjectData> CollectOwnAreas()
    {
        var areas = OwnAreas;
        SceneObject.GetComponentsInChildren(areas, includeInactive: true);
        for (var i = areas.Count - 1; i >= 0; i--)
            if (areas[i].GetComponentInParent<Interactable>() != this) areas.RemoveAt(i);
        return areas;
    }

    private void SetHandColliders(bool on)
    {
        foreach (var a in CollectOwnAreas())
        {
            var c = a.myCollider2D ?? a.GetComponent<Collider2D>();
            if (c != null) c.Enabled = on;
        }
    }

    /// <summary>The item the hand at <paramref name="index"/> holds, or null.</summary>
    public Transform? HeldIn(int index)
    {
        if (index < 0 || index >= arrayOfHands.Length || arrayOfHands[index] is not { } hand || hand.ChildCount == 0) return null;
        var point = hand.GetChild(0);
        return point.ChildCount > 0 ? point.GetChild(0) : null;
    }

    private void EmptyHands(bool freeThem)
    {
        for (var i = 0; i < arrayOfHands.Length; i++)
        {
            if (HeldIn(i) is not { } item) continue;
            item.SetParent(null, true);
            if (item.SceneObject.GetComponent<Interactable>() is { } prop)
            {
                item.LocalScale = prop.originalScale;
                item.LocalRotation = prop.originalRotation;
                if (freeThem) prop.ChildOfPAO = false;
                prop.InteractedWith();
            }
        }
    }

    // ---- drop resolution ----

    public override void InteractedWith()
    {
        if (_tapping && !stopRecursion)
        {
            _tapping = false;
            if (Vector3.Distance(Transform.Position, ItemMover.previousPosition) <= TapSlop && _tapParent?.SceneObject.IsDestroyed != true)
            {
                PutBackAfterTap();
                return;
            }
            ReleasePose(play: true);
        }
        // Let go below the background where the panel did not take it (beside the panel, the finger gone off
        // the window's side; or over a full panel): back where it came from, not out of sight under the floor.
        if (!stopRecursion && MainScript.instance?.bgTransform is { } bg &&
            Transform.Position.Y < bg.Position.Y - MainScript.maxHeightFromCenter)
        {
            ResetMyCharacter();
            return;
        }
        SceneObject.Layer = PhysicsLayers.NameToLayer(Names.InteractableLayer);
        isInCharacterBar = false;
        if (GetComponent<PlacingObjectData>() is { } own) own.Enabled = true;

        // A character holding something cannot sit.
        if (!isAllowToChangeAnimation)
        {
            DetectNearestGround(true);
            return;
        }

        var here = new Vector2(Transform.Position.X, Transform.Position.Y);
        Physics2D.OverlapCircleAll(here, OverlapRadius, Around);
        var around = Around.ToArray(); // placing runs queries of its own
        Collider2D? ground = null;
        foreach (var c in around)
        {
            var area = AreaOf(c);
            if (area == null)
            {
                if (c.SceneObject.CompareTag(Names.GroundTag)) ground = c;
                continue;
            }
            if (TryPlace(c, area, below: false)) return;
        }
        if (ground != null)
        {
            Transform.SetParent(ground.Transform.Parent, true);
            Transform.LocalScale = RestingScaleAt(Transform.Position.Y);
            ChangeMySortingOrderAccordingToWorld();
            SetHandColliders(true);
            ItemMover.stop = false;
            return;
        }

        Physics2D.RaycastAll(here, -Vector2.UnitY, Below);
        var below = Below.ToArray();
        Collider2D? groundHit = null;
        foreach (var h in below)
        {
            var area = AreaOf(h.Collider);
            if (area == null)
            {
                if (h.Collider.SceneObject.CompareTag(Names.GroundTag)) groundHit = h.Collider;
                continue;
            }
            if (TryPlace(h.Collider, area, below: true)) return;
        }
        if (groundHit == null)
        {
            ResetMyCharacter();
            return;
        }
        Transform.SetParent(groundHit.Transform.Parent, true);
        DetectNearestGround(false);
        SetHandColliders(true);
    }

    private static PlacingObjectData? AreaOf(Collider2D c) =>
        c.SceneObject.GetComponent<PlacingObjectData>() is { IsActiveAndEnabled: true } area ? area : null;

    /// <summary>Seats the character on the area if it is one it accepts and it has room; false to go on looking.</summary>
    private bool TryPlace(Collider2D c, PlacingObjectData area, bool below)
    {
        for (var k = 0; k < arrayOfAreasToCollideWith.Length; k++)
        {
            if (arrayOfAreasToCollideWith[k] != c) continue;
            if (area.arrayOfPoints.Length == 0)
            {
                Transform.SetParent(area.Transform, true);
                Transform.LocalScale = originalScale;
                ChangeMySortingOrderAccordingToWorld();
                if (below)
                    Transform.TweenPosition(new Vector3(Transform.Position.X, c.Transform.Position.Y, 0), SlideSeconds)
                        .OnComplete(() => ItemMover.stop = false);
                else ItemMover.stop = false;
                return true;
            }
            ItemMover.stop = true;
            var j = FindNearestAvailableChildPointInArea(k);
            if (j < 0) continue;
            Seat(area, area.arrayOfPoints[j], below);
            return true;
        }
        return false;
    }

    private void Seat(PlacingObjectData area, Transform point, bool fromBelow)
    {
        PlayARandomPlaceOrItemSound(area.arrayOfObjectPlacedSounds, area.isLoopType, area.myAudioSource);
        Transform.SetParent(point, true);
        ChildOfPAO = true;
        Transform.LocalScale = originalScale;
        if (!area.SetMeAfterPlacing) ChangeMySortingOrderAccordingToPlace(area.getSortingOrderToPlace, Names.DefaultSortingLayer);
        SetHandColliders(false);
        if (area.ResetHandItemsOnPlace) EmptyHands(freeThem: fromBelow);
        Transform.TweenPosition(point.Position, GlideSeconds).OnComplete(() =>
        {
            if (area.SetMeAfterPlacing) ChangeMySortingOrderAccordingToPlace(area.getSortingOrderToPlace, Names.DefaultSortingLayer);
            ItemMover.stop = false;
            area.PlayObjectPlacedEvent(point);
        });
        if (area.clipToPlay != null)
        {
            Anim?.Play(area.clipToPlay.Name);
            MyClipOnDisable = area.clipToPlay.Name;
        }
    }

    /// <summary>Stands the character on the floor it is over, or lets it fall to the nearest floor below.</summary>
    public override void DetectNearestGround(bool onGround)
    {
        var here = new Vector2(Transform.Position.X, Transform.Position.Y);
        if (onGround)
        {
            Physics2D.OverlapCircleAll(here, SearchRadius, Around);
            foreach (var c in Around)
            {
                if (!c.SceneObject.CompareTag(Names.GroundTag)) continue;
                Transform.SetParent(c.Transform, true);
                Transform.LocalScale = RestingScaleAt(Transform.Position.Y);
                ChangeMySortingOrderAccordingToWorld();
                // Standing on the floor: the hands take things again (they were off while carried).
                SetHandColliders(true);
                ItemMover.stop = false;
                return;
            }
        }
        var nearest = NearestGroundBelow(Transform.Position);
        if (nearest == null)
        {
            ResetMyCharacter();
            ItemMover.stop = false;
            return;
        }
        SetHandColliders(true);
        var floor = nearest;
        FallTo(floor.Transform.Position.Y).OnComplete(() =>
        {
            if (floor.IsDestroyed) floor = null;
            Transform.SetParent(floor?.Transform, true);
            ChangeMySortingOrderAccordingToWorld();
            ItemMover.stop = false;
        });
    }

    /// <summary>
    /// Among the floors straight below <paramref name="from"/>, the one whose position is nearest (within 100
    /// units; the earlier hit wins a tie), or null.
    /// </summary>
    internal static SceneObject? NearestGroundBelow(Vector3 from)
    {
        Physics2D.RaycastAll(new Vector2(from.X, from.Y), -Vector2.UnitY, Below);
        SceneObject? nearest = null;
        var best = 100f;
        foreach (var h in Below)
        {
            var obj = h.Collider.SceneObject;
            if (!obj.CompareTag(Names.GroundTag)) continue;
            var d = Vector3.Distance(obj.Transform.Position, from);
            if (d < best)
            {
                best = d;
                nearest = obj;
            }
        }
        return nearest;
    }

    /// <summary>Nothing took the character: back to the panel it came from, or to where the drag began.</summary>
    public void ResetMyCharacter()
    {
        GetComponent<FaceMood>()?.Disappointed();
        Transform.LocalRotation = originalRotation;
        var panel = CharacterBarController.instance;
        var s = panel?.CharacterScalingUpFactor ?? 1f;
        if (ItemMover.previousPosition.Y <= PanelThresholdY && panel != null && panel.arrayOfStandingPoints.Length > 0)
        {
            var i = panel.FindTheNearestChild_WithoutParent(Transform);
            panel.ShowPageOf(i);
            Transform.SetParent(panel.arrayOfStandingPoints[i], false);
            Transform.LocalPosition = Vector3.Zero;
            isInCharacterBar = true;
            Transform.LocalScale = new Vector3(s, s, 1f);
            ChangeMySortingOrderAccordingToPlace(initSortingOrder, Names.CharacterSortingLayer);
        }
        else
        {
            Transform.SetParent(null, true);
            Transform.Position = ItemMover.previousPosition;
            if (!stopRecursion)
            {
                stopRecursion = true;
                InteractedWith();
                stopRecursion = false;
            }
            // The drop at the start spot set the scale it needs; left there with nothing under it, the
            // character keeps the size it was carried at.
        }
        ItemMover.stop = false;
    }

    // ---- animation events ----

    public void ChangeLeftHandSorting(int orderNumber)
    {
        if (stopAnimationEvent) return;
        stopAnimationEvent = true;
    }

    public void ChangeRightHandSorting(int orderNumber)
    {
        if (stopAnimationEvent) return;
        stopAnimationEvent = true;
    }

    public void ResetMyAnimatorEventValues() => stopAnimationEvent = false;
}
