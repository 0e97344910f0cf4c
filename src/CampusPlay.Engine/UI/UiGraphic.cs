namespace CampusPlay.Engine;

/// <summary>
/// Something a canvas draws (an image or a text). While it is enabled it is in the canvas's draw list and,
/// with <see cref="RaycastTarget"/>, takes pointer hits. Subclasses that override the enable and disable
/// hooks call the base.
/// </summary>
public abstract class UiGraphic : Component, IColorTarget
{
    private UiRect? _rect;

    // Draw-order keys, filled in by the UI system before it sorts.
    internal int Registration;
    internal int SortCanvasOrder;
    internal int SortSceneOrder;

    public abstract Color Color { get; set; }

    /// <summary>Whether the pointer can land on this element (and so is "over the user interface").</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The element's layout; one is added if the object has none.</summary>
    public UiRect Rect
    {
        get
        {
            if (_rect is { IsDestroyed: false }) return _rect;
            return _rect = GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();
        }
    }

    /// <summary>A button's own picture always takes hits, so a button can be pressed by its face.</summary>
    internal bool TakesHits =>
        RaycastTarget || (SceneObject.GetComponent<Button>() is { } b && ReferenceEquals(b.TargetGraphic, this));

    protected override void OnEnable() => World.Ui.AddGraphic(this);
    protected override void OnDisable() => World.Ui.RemoveGraphic(this);
}
