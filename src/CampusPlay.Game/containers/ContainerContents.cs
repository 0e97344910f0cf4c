using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// What lockers, curtains and cell doors do to the things behind them: switch the drag permission of the
/// props lying in their placing areas, and the areas' colliders (and, if asked, the areas themselves).
/// </summary>
internal static class ContainerContents
{
    // One scratch list per thread: worlds side by side (tests) must not share it.
    [ThreadStatic] private static List<Interactable>? t_nested;
    private static List<Interactable> Nested => t_nested ??= new();

    /// <summary>
    /// Sets <c>isAllowToDrag</c> on the prop lying on each point of every area (or directly in an area
    /// without points); with <paramref name="deep"/>, also on every active prop further down.
    /// </summary>
    public static void SetDrag(Collider2D[] colliders, bool allow, bool deep)
    {
        foreach (var c in colliders)
        {
            if (c == null || c.GetComponent<PlacingObjectData>() is not { } area) continue;
            if (area.arrayOfPoints.Length > 0)
            {
                foreach (var point in area.arrayOfPoints)
                    if (point != null && point.ChildCount > 0 && point.GetChild(0).SceneObject.GetComponent<Interactable>() is { } prop)
                        prop.isAllowToDrag = allow;
            }
            else
            {
                var t = area.Transform;
                for (var i = 0; i < t.ChildCount; i++)
                    if (t.GetChild(i).SceneObject.GetComponent<Interactable>() is { } prop)
                        prop.isAllowToDrag = allow;
            }
            if (!deep) continue;
            area.SceneObject.GetComponentsInChildren(Nested);
            foreach (var prop in Nested) prop.isAllowToDrag = allow;
            Nested.Clear();
        }
    }

    /// <summary>Switches the colliders, and with <paramref name="hide"/> their objects, on or off.</summary>
    public static void SetColliders(Collider2D[] colliders, bool on, bool hide)
    {
        foreach (var c in colliders)
        {
            if (c == null) continue;
            c.Enabled = on;
            if (hide) c.SceneObject.SetActive(on);
        }
    }

    /// <summary>The touch or sprite area of a picture, as it is laid out now.</summary>
    public static Bounds BoundsOf(SceneObject? picture, bool colliderBased)
    {
        if (picture == null) return default;
        if (colliderBased && picture.GetComponent<Collider2D>() is { } col) return col.Bounds;
        return picture.GetComponent<SpriteRenderer>()?.Bounds ?? new Bounds(picture.Transform.Position, default);
    }

    /// <summary>The world point under a touch's screen position, on the plane (false without a main camera).</summary>
    public static bool TryWorldPoint(Vector3 screen, out Vector3 p)
    {
        var camera = Camera.Main;
        p = default;
        if (camera == null) return false;
        p = camera.ScreenToWorldPoint(screen) with { Z = 0 };
        return true;
    }
}

/// <summary>
/// A tap object's presses: it hears every press and release while it listens, and holds the camera's and
/// the drag controller's flags from a press it takes until that touch ends. Only what was raised here is
/// cleared here, so a drag that is still settling keeps its busy flag.
/// </summary>
internal sealed class TouchListener
{
    private readonly TouchBegin _began;
    private readonly TouchEnded _ended;
    private bool _listening, _camera, _drag;

    public TouchListener(TouchBegin began)
    {
        _began = began;
        _ended = Release;
    }

    public void Listen()
    {
        if (_listening) return;
        MainScript.OnMouseDown += _began;
        MainScript.OnMouseEnded += _ended;
        _listening = true;
    }

    /// <summary>Stops listening; a press taken before it never hears its release, so its flags go now.</summary>
    public void Stop()
    {
        if (!_listening) return;
        MainScript.OnMouseDown -= _began;
        MainScript.OnMouseEnded -= _ended;
        _listening = false;
        Release();
    }

    public void Raise(bool drag = true)
    {
        CameraController.stop = true;
        _camera = true;
        if (!drag) return;
        ItemMover.stop = true;
        _drag = true;
    }

    private void Release()
    {
        if (_camera) CameraController.stop = false;
        if (_drag) ItemMover.stop = false;
        _camera = _drag = false;
    }
}
