using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// Keeps an element of the interface over a point of the world, so that it pans with what it belongs to (a
/// door's way in stays in its doorway) and leaves the window with it, instead of floating over whatever
/// the view shows in its place.
/// </summary>
public sealed class PinnedToWorld : Component
{
    /// <summary>What the element belongs to.</summary>
    [Required] public Transform? target;
    /// <summary>Where on it, in world units from its position.</summary>
    public Vector3 offset;

    private UiRect? _rect;

    protected override void OnEnable()
    {
        _rect ??= GetComponent<UiRect>();
        _rect?.SetAnchor(Anchor.BottomLeft);
        Place();
    }

    protected override void LateUpdate() => Place();

    private void Place()
    {
        if (_rect?.Canvas is not { } canvas || Camera.Main is not { } camera || target == null) return;
        var screen = camera.WorldToScreenPoint(target.Position + offset);
        _rect.AnchoredPosition = new Vector2(screen.X, screen.Y) / canvas.Scale;
    }
}
