using System.Collections;
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// The drag controller: picks up the topmost draggable prop under a new touch, carries it under the finger
/// inside the scene's bounds, and hands it to its drop resolution shortly after the touch ends.
/// </summary>
public sealed class ItemMover : Component
{
    public const float ReleaseDelay = 0.05f;
    public const float PickRadius = 0.1f;

    private static readonly ClassWide<ItemMover?> InstanceSlot = new();
    public static ref ItemMover? instance => ref InstanceSlot.Value;

    internal static readonly ClassWide<SceneObject?> SelectedItemSlot = new ClassWide<SceneObject?>().Dumped("ItemMover.selectedItem", 5);
    /// <summary>The carried prop; null while nothing is carried.</summary>
    public static ref SceneObject? selectedItem => ref SelectedItemSlot.Value;

    private static readonly ClassWide<Vector3> PreviousPositionSlot = new();
    /// <summary>World position of the carried prop at pick-up.</summary>
    public static ref Vector3 previousPosition => ref PreviousPositionSlot.Value;

    internal static readonly ClassWide<bool> StopSlot = new ClassWide<bool>().Dumped("ItemMover.stop", 4);
    /// <summary>The busy flag: set from pick-up until the drop has come to rest; blocks new pick-ups.</summary>
    public static ref bool stop => ref StopSlot.Value;

    public int interactableLayer = PhysicsLayers.GetMask(Names.InteractableLayer);
    public bool isScalingEffectUse = true;
    public float TopYLimit;
    public float BottomYLimit = -2f;
    public float minScaling = 0.4f;
    public float maxScaling = 1f;
    private Camera? myCamera;
    private Vector3 location;
    private Vector3 offset;
    private Vector3 curScreenPoint;
    private Vector3 curPosition;
    [Required] public SceneObject? LeftSide;
    [Required] public SceneObject? RightSide;
    private float screenMaxHeight;

    private readonly List<Collider2D> _candidates = new();
    private readonly List<PlacingObjectData> _carriedAreas = new();
    private readonly List<SpriteRenderer> _carriedSprites = new();
    private static readonly WaitSeconds ReleaseWait = new(ReleaseDelay);

    private readonly TouchHandlers _touch;

    public ItemMover() => _touch = new TouchHandlers(OnTouchBegin, OnTouchMoved, OnTouchEnded);

    protected override void OnCreate() => instance = this;

    protected override void OnEnable() => _touch.Listen();

    protected override void OnDisable() => _touch.StopListening();

    /// <summary>
    /// The scene goes while a prop is carried or still being placed (a travel button pressed just before
    /// the pick-up): the release and the placement that would clear the flags never come, and the next
    /// scene could pick nothing up, nor pan.
    /// </summary>
    protected override void OnDestroy()
    {
        if (selectedItem != null && (selectedItem.IsDestroyed || selectedItem.Scene == SceneObject.Scene)) selectedItem = null;
        stop = false;
        CameraController.stop = false;
    }

    protected override void Start()
    {
        myCamera = Camera.Main;
        screenMaxHeight = MainScript.maxHeightFromCenter;
    }

    public void OnTouchBegin(Vector3 mosPos)
    {
        _touchesBegun++;
        if (GameManager.WorldInputBlocked || selectedItem != null || myCamera == null) return;
        location = myCamera.ScreenToWorldPoint(mosPos) with { Z = 0 };
        if (stop) return;

        Physics2D.OverlapCircleAll(new Vector2(location.X, location.Y), PickRadius, _candidates, interactableLayer);
        Interactable? chosen = null;
        var best = -100;
        foreach (var c in _candidates)
        {
            var prop = c.SceneObject.GetComponent<Interactable>();
            if (prop is not { isAllowToDrag: true }) continue;
            var order = prop.GetHighestSortingOrderTapping();
            if (order > best)
            {
                best = order;
                chosen = prop;
            }
        }
        if (chosen == null) return;
        PickUp(chosen.PickedUpWith());
    }

    /// <summary>
    /// The finger lets go of <paramref name="from"/> where it is and carries <paramref name="to"/> on (a
    /// rider pulled up out of a wheelchair).
    /// </summary>
    internal void HandOver(Interactable from, Interactable to)
    {
        if (selectedItem != from.SceneObject) return;
        selectedItem = null;
        _carried = null;
        from.RaiseTouchEnded();
        from.InteractedWith();
        PickUp(to);
    }

    private Interactable? _carried;

    private void PickUp(Interactable prop)
    {
        var obj = prop.SceneObject;
        _carried = prop;
        prop.OnPickedUp();
        if (obj.CompareTag(Names.CharacterTag) && prop.PickUpVoice() is { } voice) SoundManager.instance?.PlayEffect(voice);
        else if (prop.tappingSound != null) SoundManager.instance?.PlayEffect(prop.tappingSound);

        CameraController.stop = true;
        stop = true;
        selectedItem = obj;
        prop.NoteLiftedFrom();
        prop.Transform.SetParent(null, true);
        prop.Transform.LocalScale = prop.originalScale;
        prop.Transform.LocalRotation = prop.originalRotation;
        prop.ObjectToTurnOnTap?.SetActive(true);
        previousPosition = prop.Transform.Position;
        prop.RaiseTouchDown();
        prop.ChildOfPAO = false;
        prop.OnLiftedForCarrying();

        // Hidden parts too: a face or a state picture shown while carried must not draw behind the furniture.
        obj.GetComponentsInChildren(_carriedSprites, includeInactive: true);
        foreach (var r in _carriedSprites) r.SortingLayerName = Names.DragSortingLayer;
        offset = prop.Transform.Position - (myCamera!.ScreenToWorldPoint(Input.PointerPosition) with { Z = 0 });
        obj.GetComponentsInChildren(_carriedAreas, includeInactive: true);
        foreach (var a in _carriedAreas)
            if (a.myCollider2D != null) a.myCollider2D.Enabled = false;
        if (prop.isAllowToChangeAnimation && obj.GetComponent<Animator>() is { Clips.Count: > 0 } animator)
            animator.Play(animator.Clips[0].Name);
        prop.StopLoopSound();
    }

    /// <summary>A prop another component has just put under the finger: carried from the finger itself.</summary>
    internal void CarryFromFinger() => offset = Vector3.Zero;

    public void OnTouchMoved()
    {
        if (selectedItem == null || myCamera == null) return;
        curScreenPoint = Input.PointerPosition;
        curPosition = myCamera.ScreenToWorldPoint(curScreenPoint) + offset;
        var camY = myCamera.Transform.Position.Y;
        curPosition.Y = Math.Clamp(curPosition.Y, camY - screenMaxHeight, camY + screenMaxHeight);
        // With the character panel open the view reaches below the background; only characters go down
        // there (into the panel). A prop let go at the panel's edge would hide behind it, caught by the floor.
        if (!selectedItem.CompareTag(Names.CharacterTag) && MainScript.instance?.bgTransform is { } bg)
            curPosition.Y = Math.Max(curPosition.Y, bg.Position.Y - screenMaxHeight);
        var left = LeftSide!.Transform.Position.X;
        var right = RightSide!.Transform.Position.X;
        curPosition.X = curPosition.X < left ? left : curPosition.X > right ? right : curPosition.X;
        if (_carried is { } carried && carried.SceneObject == selectedItem)
        {
            curPosition = carried.Carried(curPosition);
            // Handed over to another (a rider lifted out of a wheelchair): that one follows from the next move.
            if (selectedItem != carried.SceneObject) return;
        }
        var t = selectedItem.Transform;
        t.Position = curPosition;
        if (isScalingEffectUse) t.LocalScale = new Vector3(ScaleAt(t.Position.Y));
    }

    /// <summary>Lower on the screen is nearer the viewer, so bigger.</summary>
    private float ScaleAt(float y)
    {
        var f = ((TopYLimit + y) - TopYLimit) / BottomYLimit;
        return minScaling + (maxScaling - minScaling) * Math.Clamp(f, 0f, 1f);
    }

    public void ChangeMyScaleAccordingToWorld(Transform objectToScale)
    {
        if (isScalingEffectUse) objectToScale.LocalScale = new Vector3(ScaleAt(objectToScale.Position.Y));
    }

    /// <summary>
    /// The size a thing of size <paramref name="full"/> has when it comes to rest in the open at height
    /// <paramref name="y"/>: the carried size there, as a share of full size (so full size on the floor).
    /// </summary>
    public Vector3 RestingScale(Vector3 full, float y) =>
        isScalingEffectUse && maxScaling > 0 ? full * (ScaleAt(y) / maxScaling) : full;

    // A release belongs to the touch that ended: a new touch that began within the release delay (a quick
    // child lifting from a pan and grabbing a prop) keeps the prop it picked up and the camera held.
    private int _touchesBegun;

    public void OnTouchEnded() => StartSequence(Release(selectedItem, _touchesBegun));

    private IEnumerator Release(SceneObject? held, int touchesBegunBefore)
    {
        yield return ReleaseWait;
        if (selectedItem != null && selectedItem == held)
        {
            var prop = selectedItem.GetComponent<Interactable>();
            selectedItem = null;
            if (prop != null)
            {
                prop.RaiseTouchEnded();
                prop.InteractedWith();
                prop.ObjectToTurnOnTap?.SetActive(false);
            }
        }
        if (_touchesBegun == touchesBegunBefore) CameraController.stop = false;
    }
}
