using System.Numerics;
using System.Text.Json;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// One of a pair of items a character holds one in each hand (two maracas). Handed out it can be touched;
/// sent back, it and its partner glide home to the prop they belong to, which can be carried again.
/// </summary>
public sealed class HandlingTwoItems : Component
{
    public const float BackSeconds = 0.8f;

    public bool isHanded;
    private BoxCollider2D? myCollider;
    private Vector3 initialPos;
    private Transform? initialParent;
    public HandlingTwoItems? MySecondBrother;

    /// <summary>The prop the pair belongs to.</summary>
    public Transform? Home => initialParent;

    protected override void Start()
    {
        myCollider = GetComponent<BoxCollider2D>();
        initialParent = Transform.Parent;
        initialPos = Transform.LocalPosition;
        if (myCollider != null) myCollider.Enabled = false;
        isHanded = false;
    }

    public void SetInHands()
    {
        if (myCollider != null) myCollider.Enabled = true;
        isHanded = true;
    }

    public void BackToInitial()
    {
        GoHome();
        if (initialParent != null)
        {
            var parent = initialParent.SceneObject;
            if (parent.GetComponent<Interactable>() is { } prop)
            {
                prop.Enabled = true;
                prop.isAllowToDrag = true;
            }
            if (parent.GetComponent<BoxCollider2D>() is { } box) box.Enabled = true;
        }
        MySecondBrother?.CallFromBrother();
    }

    public void CallFromBrother() => GoHome();

    private void GoHome()
    {
        if (myCollider != null) myCollider.Enabled = false;
        isHanded = false;
        Transform.SetParent(initialParent, true);
        Transform.TweenLocalPosition(initialPos, BackSeconds).SetEase(Ease.Linear);
    }

    public int GetHighestSortingOrder() => GetComponent<SpriteRenderer>()?.SortingOrder ?? 0;
}

/// <summary>
/// A touch zone on an item drawn in a character's hand: pressing it hands the child a real prop at the
/// finger, which the drag controller then carries like any other.
/// </summary>
public sealed class ForHandItemTapped : Component, IKeptInRoom
{
    public Interactable? MyParent;
    [Required] public Interactable? ObjectToSwitch;
    private BoxCollider2D? myCollider;
    private bool isTapped;

    protected override void Start()
    {
        myCollider = GetComponent<BoxCollider2D>();
        isTapped = false;
    }

    protected override void Update()
    {
        if (Input.PointerPressed) Pressed();
        else if (Input.PointerReleased && isTapped)
        {
            CameraController.stop = false;
            ItemMover.stop = false;
            isTapped = false;
        }
    }

    // ---- kept with the hub: once handed out, the drawn item is gone from the hand (the real one is kept as a prop) ----

    public void Keep(Utf8JsonWriter entry, RoomKeeper room) =>
        entry.WriteBoolean("given", ObjectToSwitch != null && ObjectToSwitch.SceneObject.ActiveSelf);

    public void Restore(JsonElement entry, RoomKeeper room)
    {
        if (!Kept.TryBool(entry, "given", out var given) || !given || Transform.Parent == null) return;
        Transform.SetParent(null, true);
        foreach (var r in SceneObject.GetComponentsInChildren<SpriteRenderer>()) r.Enabled = false;
        if (GetComponent<BoxCollider2D>() is { } box) box.Enabled = false;
    }

    private void Pressed()
    {
        if (myCollider == null || !myCollider.IsActiveAndEnabled || ObjectToSwitch == null || Camera.Main is not { } camera) return;
        if (GameManager.WorldInputBlocked || World.Ui.IsPointerOverElement()) return;
        // Something is already carried or still being placed: the hand does not give a second thing.
        if (ItemMover.selectedItem != null || ItemMover.stop) return;
        var p = camera.ScreenToWorldPoint(Input.PointerPosition) with { Z = 0 };
        var b = myCollider.Bounds;
        if (p.X < b.Min.X || p.X > b.Max.X || p.Y < b.Min.Y || p.Y > b.Max.Y) return;

        CameraController.stop = true;
        ItemMover.stop = true;
        var prop = ObjectToSwitch;
        var obj = prop.SceneObject;
        obj.SetActive(true);
        ItemMover.selectedItem = obj;
        foreach (var r in obj.GetComponentsInChildren<SpriteRenderer>()) r.SortingLayerName = Names.DragSortingLayer;
        prop.Transform.SetParent(null, true);
        prop.Transform.LocalScale = prop.originalScale;
        prop.Transform.LocalRotation = prop.originalRotation;
        prop.Transform.Position = p;
        prop.ChildOfPAO = false;
        if (prop.tappingSound != null) SoundManager.instance?.PlayEffect(prop.tappingSound);
        ItemMover.instance?.CarryFromFinger();
        // The drawn item has become the real one: it leaves the hand (whose pose then ends) and hides.
        Transform.SetParent(null, true);
        foreach (var r in SceneObject.GetComponentsInChildren<SpriteRenderer>()) r.Enabled = false;
        myCollider.Enabled = false;
        isTapped = true;
    }
}
