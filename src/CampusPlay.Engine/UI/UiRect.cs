using System.Numerics;

namespace CampusPlay.Engine;

/// <summary>
/// Where a user-interface element sits inside its parent's rect. Anchors are fractions of the parent rect;
/// the element's pivot lands at the anchors' reference point plus <see cref="AnchoredPosition"/>; its size is
/// the anchors' span plus <see cref="SizeDelta"/> (canvas pixels). The object's local scale and rotation
/// apply about the pivot, so a popup can tween its scale.
/// <para>
/// The transform's local position is kept equal to the pivot's place in the parent's frame (origin at the
/// parent's pivot). Moving the transform (a tween, a scene value) moves the anchored position with it; a new
/// window shape keeps the anchored position and moves the transform.
/// </para>
/// </summary>
public sealed class UiRect : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchored;
    private Vector2 _sizeDelta = new(100f, 100f);
    private int _version;
    private bool _anchoredWins;
    private Vector2 _syncedLocal;

    // Who this lays out against, refreshed when the hierarchy or the set of canvases changes.
    private int _linkHierarchy = -1, _linkStructure = -1;
    private UiRect? _parentRect;
    private Canvas? _parentCanvas;
    private Canvas? _canvas;
    private bool _isCanvasRoot;

    // The last layout and what it was computed from.
    private bool _laidOut;
    private int _keyVersion, _keyParentStamp;
    private object? _keyParent;
    private Vector3 _keyPosition, _keyScale;
    private Quaternion _keyRotation;
    private int _stamp;
    private Vector2 _size;
    private Vector2 _layoutPivot = new(0.5f, 0.5f);
    private Matrix3x2 _toScreen = Matrix3x2.Identity;
    private Matrix3x2 _fromScreen = Matrix3x2.Identity;
    private bool _invertible = true;
    private RectF _screenRect;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { _anchorMin = value; Changed(); }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { _anchorMax = value; Changed(); }
    }

    /// <summary>The point the element is placed, scaled and rotated by, as a fraction of its own size.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set { _pivot = value; Changed(); }
    }

    /// <summary>The pivot's offset from the anchors' reference point, in canvas pixels.</summary>
    public Vector2 AnchoredPosition
    {
        get { EnsureLayout(); return _anchored; }
        set
        {
            _anchored = value;
            _anchoredWins = true;
            Changed();
            EnsureLayout();
        }
    }

    /// <summary>Size beyond the anchors' span, in canvas pixels (the whole size when both anchors meet).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { _sizeDelta = value; Changed(); }
    }

    /// <summary>Sets both anchors to one point of the parent.</summary>
    public void SetAnchor(Vector2 anchor)
    {
        _anchorMin = _anchorMax = anchor;
        Changed();
    }

    /// <summary>Anchors to one point of the parent and places the pivot (default: the same point) at an offset from it.</summary>
    public UiRect Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size, Vector2? pivot = null)
    {
        _anchorMin = _anchorMax = anchor;
        _pivot = pivot ?? anchor;
        _sizeDelta = size;
        AnchoredPosition = anchoredPosition;
        return this;
    }

    /// <summary>Fills the parent rect, inset by nothing.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchored = Vector2.Zero;
        _anchoredWins = true;
        Changed();
    }

    /// <summary>The canvas this element belongs to, or null when it is not under one.</summary>
    public Canvas? Canvas { get { RefreshLinks(); return _canvas; } }

    /// <summary>The laid-out size in canvas pixels, before the transform's scale.</summary>
    public Vector2 Size { get { EnsureLayout(); return _size; } }

    /// <summary>The element's rect in its own frame (canvas pixels, origin at the pivot).</summary>
    public RectF LocalRect
    {
        get
        {
            EnsureLayout();
            return new RectF(-_layoutPivot.X * _size.X, -_layoutPivot.Y * _size.Y, _size.X, _size.Y);
        }
    }

    /// <summary>From the element's own frame to screen pixels (origin bottom-left).</summary>
    public Matrix3x2 LocalToScreen { get { EnsureLayout(); return _toScreen; } }

    /// <summary>The screen-pixel box around the element (exact when it is not rotated).</summary>
    public RectF ScreenRect { get { EnsureLayout(); return _screenRect; } }

    /// <summary>The centre of the element on the screen, where a tap surely lands on it.</summary>
    public Vector2 ScreenCenter
    {
        get
        {
            var r = LocalRect;
            return Vector2.Transform(r.Center, _toScreen);
        }
    }

    /// <summary>Whether a screen point lies on the element, rotation and scale included.</summary>
    public bool Contains(Vector2 screenPoint)
    {
        EnsureLayout();
        if (!_invertible) return false;
        var p = Vector2.Transform(screenPoint, _fromScreen);
        const float eps = 1e-3f;
        var minX = -_layoutPivot.X * _size.X;
        var minY = -_layoutPivot.Y * _size.Y;
        return p.X >= minX - eps && p.X <= minX + _size.X + eps && p.Y >= minY - eps && p.Y <= minY + _size.Y + eps;
    }

    /// <summary>The frame this element's children lay out against.</summary>
    internal UiFrame Frame
    {
        get
        {
            EnsureLayout();
            return new UiFrame(_toScreen, _size, _layoutPivot, _stamp);
        }
    }

    private void Changed() => _version++;

    protected override void OnCreate() => World.Ui.StructureChanged();
    protected override void OnDestroy() => World.Ui.StructureChanged();

    private void RefreshLinks()
    {
        var ui = World.Ui;
        var hierarchy = World.HierarchyVersion;
        if (_linkHierarchy == hierarchy && _linkStructure == ui.StructureVersion) return;
        _linkHierarchy = hierarchy;
        _linkStructure = ui.StructureVersion;
        _parentRect = null;
        _parentCanvas = null;
        _canvas = SceneObject.GetComponent<Canvas>();
        _isCanvasRoot = _canvas != null;
        if (_isCanvasRoot) return;
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var obj = t.SceneObject;
            var canvas = obj.GetComponent<Canvas>();
            if (canvas != null)
            {
                _parentCanvas = canvas;
                _canvas = canvas;
                return;
            }
            var rect = obj.GetComponent<UiRect>();
            if (rect != null && _parentRect == null) _parentRect = rect;
            // Keep walking to find the canvas; the nearest rect stays the parent.
        }
    }

    /// <summary>Recomputes the layout when anything it depends on changed since the last time.</summary>
    internal void EnsureLayout()
    {
        RefreshLinks();
        if (_isCanvasRoot)
        {
            var frame = _canvas!.Frame;
            if (_laidOut && ReferenceEquals(_keyParent, _canvas) && _keyParentStamp == frame.Stamp) return;
            _laidOut = true;
            _keyParent = _canvas;
            _keyParentStamp = frame.Stamp;
            Apply(frame.ToScreen, frame.Size, new Vector2(0.5f, 0.5f));
            return;
        }

        object parent;
        UiFrame parentFrame;
        if (_parentRect != null) { parent = _parentRect; parentFrame = _parentRect.Frame; }
        else if (_parentCanvas != null) { parent = _parentCanvas; parentFrame = _parentCanvas.Frame; }
        else { parent = World.Ui; parentFrame = World.Ui.ScreenFrame; }

        var t = Transform;
        var position = t.LocalPosition;
        var scale = t.LocalScale;
        var rotation = t.LocalRotation;
        if (_laidOut && ReferenceEquals(_keyParent, parent) && _keyParentStamp == parentFrame.Stamp &&
            _keyVersion == _version && _keyPosition == position && _keyScale == scale && _keyRotation == rotation)
            return;

        var ps = parentFrame.Size;
        var parentMin = -parentFrame.Pivot * ps;
        var anchorMinPoint = parentMin + _anchorMin * ps;
        var anchorMaxPoint = parentMin + _anchorMax * ps;
        var size = (_anchorMax - _anchorMin) * ps + _sizeDelta;
        var reference = anchorMinPoint + (anchorMaxPoint - anchorMinPoint) * _pivot;

        var local = new Vector2(position.X, position.Y);
        Vector2 place;
        if (!_anchoredWins && local != _syncedLocal)
        {
            // Someone moved the transform: that is where the element now is.
            place = local;
            _anchored = local - reference;
        }
        else place = reference + _anchored;
        _anchoredWins = false;
        _syncedLocal = place;
        if (place != local)
        {
            position = new Vector3(place, position.Z);
            t.LocalPosition = position;
        }

        _laidOut = true;
        _keyParent = parent;
        _keyParentStamp = parentFrame.Stamp;
        _keyVersion = _version;
        _keyPosition = position;
        _keyScale = scale;
        _keyRotation = rotation;

        // The rotation seen straight on: a turn about z turns the element, a turn about y (a card
        // flipping) narrows and mirrors it.
        var r = Matrix4x4.CreateFromQuaternion(rotation);
        var localMatrix = Matrix3x2.CreateScale(scale.X, scale.Y) * new Matrix3x2(r.M11, r.M12, r.M21, r.M22, 0, 0) *
                          Matrix3x2.CreateTranslation(place);
        Apply(localMatrix * parentFrame.ToScreen, size, _pivot);
    }

    private void Apply(Matrix3x2 toScreen, Vector2 size, Vector2 pivot)
    {
        _size = size;
        _layoutPivot = pivot;
        _toScreen = toScreen;
        _invertible = Matrix3x2.Invert(toScreen, out _fromScreen);
        var min = -pivot * size;
        var max = min + size;
        var a = Vector2.Transform(min, toScreen);
        var b = Vector2.Transform(new Vector2(max.X, min.Y), toScreen);
        var c = Vector2.Transform(max, toScreen);
        var d = Vector2.Transform(new Vector2(min.X, max.Y), toScreen);
        _screenRect = RectF.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)),
            Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
        _stamp++;
    }
}
