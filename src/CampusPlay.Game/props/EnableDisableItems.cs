/*
 * Turns a scene's listed items off together and later brings back those that were on.
 * DisableInteractiveItems walks the public lists, notes the index of each item it finds already
 * off, then switches the item off; EnableInteractiveItems walks the same lists and skips the noted
 * indices. The switchedOff flag makes the two calls alternate, so a repeated call does nothing.
 * Buttons are also made transparent, with their former colours kept in a separate record.
 */
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// Switches a scene's interactive items off as a group (tap colliders, drag permission of props and
/// characters, buttons, lockers, screen images, camera panning) and back on, restoring exactly what each
/// was: what was already off stays off.
/// </summary>
public sealed class EnableDisableItems : Component
{
    public const string LockTag = "lock";
    public const string DropDownTag = "DropDownButton";
    public const string RewardedButtonName = "RewardedVideoButton";
    /// <summary>
    /// Alpha must stay exactly 0: the switch-on recognises a button that is still hidden by that
    /// value.
    /// </summary>
    private static readonly Color Hidden = new(1f, 1f, 1f, 0f);

    /// <summary>
    /// The records hold positions, not objects, so these lists must keep their order while switched
    /// off. With [A, B] and B already off, the record holds 1; inserting C in front would make 1
    /// mean A, leaving A off and waking B.
    /// </summary>
    public List<SceneObject> tapObject = new();
    private readonly List<int> tapObjectWhichAreFalse = new();
    public List<SceneObject> dragObject = new();
    private readonly List<int> dragObjectWhichAreFalse = new();
    public List<SceneObject> characterObject = new();
    private readonly List<int> characterObjectWhichAreFalse = new();
    public List<SceneObject> lockers = new();
    private readonly List<int> lockersObjectWhichAreDisabled = new();
    public List<SceneObject> buttons = new();
    private readonly List<int> buttonsWhichAreFalse = new();
    // Hidden buttons and the colour each had: one that was off already (the panel's, while it slides) is
    // hidden too, and must show again.
    private readonly List<(SceneObject Button, Color Was)> hiddenButtons = new();
    public List<SceneObject> uiImages = new();
    private readonly List<int> uiImagesWhichAreFalse = new();
    /// <summary>
    /// When false, the camera controller is left alone in both directions.
    /// </summary>
    public bool hasCameraController = true;
    public bool disableMutliTouch = true;

    /// <summary>The items are switched off and the records hold what was off before.</summary>
    public bool switchedOff;

    protected override void Start()
    {
        if (disableMutliTouch) Input.MultiTouchEnabled = false;
    }

    public void DisableInteractiveItems()
    {
        // A second switch-off would record everything as already off, and the switch-on would then
        // bring nothing back.
        if (switchedOff) return;
        switchedOff = true;

        for (var i = 0; i < tapObject.Count; i++)
        {
            if (tapObject[i]?.GetComponent<Collider2D>() is not { } c) continue;
            // The state is read before it is overwritten. An item listed twice still comes back:
            // its second index is recorded as off, but its first is not.
            if (!c.Enabled) tapObjectWhichAreFalse.Add(i);
            c.Enabled = false;
        }
        SwitchDragOff(dragObject, dragObjectWhichAreFalse);
        SwitchDragOff(characterObject, characterObjectWhichAreFalse);
        for (var i = 0; i < buttons.Count; i++)
        {
            var o = buttons[i];
            if (o?.GetComponent<Button>() is not { } b) continue;
            if (!b.Interactable) buttonsWhichAreFalse.Add(i);
            b.Interactable = false;
            // A button tagged as a lock stays visible, though not interactable, unless its parent
            // is itself a button; every other button is hidden.
            if (o.Tag != LockTag || o.Transform.Parent?.SceneObject.GetComponent<Button>() != null) Hide(o);
            if (o.Name == RewardedButtonName) o.SetActive(false);
        }
        for (var i = 0; i < lockers.Count; i++)
        {
            if (lockers[i]?.GetComponent<LockerObject>() is not { } l) continue;
            if (!l.Enabled) lockersObjectWhichAreDisabled.Add(i);
            l.Enabled = false;
        }
        for (var i = 0; i < uiImages.Count; i++)
        {
            if (uiImages[i] is not { } o) continue;
            if (!o.ActiveSelf) uiImagesWhichAreFalse.Add(i);
            o.SetActive(false);
        }
        if (hasCameraController && CameraController.instance is { } camera) camera.Enabled = false;
    }

    public void EnableInteractiveItems()
    {
        // Nothing was switched off: switching "back" on would wake items the scene keeps off.
        if (!switchedOff) return;
        switchedOff = false;

        for (var i = 0; i < tapObject.Count; i++)
            if (!tapObjectWhichAreFalse.Contains(i) && tapObject[i]?.GetComponent<Collider2D>() is { } c) c.Enabled = true;
        SwitchDragOn(dragObject, dragObjectWhichAreFalse);
        SwitchDragOn(characterObject, characterObjectWhichAreFalse);
        for (var i = 0; i < buttons.Count; i++)
        {
            var o = buttons[i];
            if (buttonsWhichAreFalse.Contains(i) || o?.GetComponent<Button>() is not { } b) continue;
            b.Interactable = true;
            // A button that was interactable comes back white, whatever tint it had before.
            SetColor(o, Color.White);
            if (o.Name == RewardedButtonName) o.SetActive(true);
        }
        // Buttons whitened above no longer have zero alpha, so the saved colour reaches those
        // skipped for being off already: a grey, non-interactable one turns grey again. The record
        // holds the objects themselves, hence the check for ones destroyed meanwhile.
        foreach (var (o, was) in hiddenButtons)
            if (!o.IsDestroyed && o.GetComponent<Image>() is { Color.A: 0f } image) image.Color = was;
        hiddenButtons.Clear();
        // Drop-down buttons turn white even if they were recorded as off; they stay
        // non-interactable.
        foreach (var o in buttons)
            if (o != null && o.Tag == DropDownTag) SetColor(o, Color.White);
        for (var i = 0; i < lockers.Count; i++)
            if (!lockersObjectWhichAreDisabled.Contains(i) && lockers[i]?.GetComponent<LockerObject>() is { } l) l.Enabled = true;
        for (var i = 0; i < uiImages.Count; i++)
            if (!uiImagesWhichAreFalse.Contains(i)) uiImages[i]?.SetActive(true);

        // An index left over would spoil the next round: a stale 2 would keep the third item off
        // although it had been on.
        tapObjectWhichAreFalse.Clear();
        dragObjectWhichAreFalse.Clear();
        characterObjectWhichAreFalse.Clear();
        lockersObjectWhichAreDisabled.Clear();
        buttonsWhichAreFalse.Clear();
        uiImagesWhichAreFalse.Clear();
        if (hasCameraController && CameraController.instance is { } camera) camera.Enabled = true;
    }

    /// <summary>
    /// Serves props and characters alike; the caller passes the record that belongs to the list,
    /// and SwitchDragOn must get the same pair.
    /// </summary>
    private static void SwitchDragOff(List<SceneObject> items, List<int> wereOff)
    {
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i]?.GetComponent<Interactable>() is not { } prop) continue;
            if (!prop.isAllowToDrag) wereOff.Add(i);
            prop.isAllowToDrag = false;
        }
    }

    private static void SwitchDragOn(List<SceneObject> items, List<int> wereOff)
    {
        for (var i = 0; i < items.Count; i++)
            if (!wereOff.Contains(i) && items[i]?.GetComponent<Interactable>() is { } prop) prop.isAllowToDrag = true;
    }

    private void Hide(SceneObject o)
    {
        if (o.GetComponent<Image>() is not { } image) return;
        // The colour is saved before it is overwritten; a button without an image gets no record.
        hiddenButtons.Add((o, image.Color));
        image.Color = Hidden;
    }

    private static void SetColor(SceneObject o, Color color)
    {
        if (o.GetComponent<Image>() is { } image) image.Color = color;
    }
}
