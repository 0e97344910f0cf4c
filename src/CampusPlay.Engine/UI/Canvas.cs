using System.Numerics;

namespace CampusPlay.Engine;

/// <summary>
/// The root of a screen layer of user interface, drawn above the world. It is laid out in canvas pixels,
/// with the origin at the bottom-left: the reference picture (<see cref="ReferenceWidth"/> ×
/// <see cref="ReferenceHeight"/>) always fits inside the window, and the canvas grows past it on the sides
/// of a wider window or above and below it in a narrower one, so nothing laid out in the reference is ever
/// cut off and what is anchored to an edge stays on the window's edge. A higher <see cref="SortOrder"/> draws on top and takes the pointer first.
/// Every canvas covers the whole window, a canvas inside another too (it only brings its own order); the
/// canvas object's own transform plays no part in the layout.
/// </summary>
public sealed class Canvas : Component
{
    private int _sortOrder;
    private float _referenceWidth = 1920f;
    private float _referenceHeight = 1080f;

    // Cached frame for the children's layout, rebuilt when the window changes size.
    private int _keyWidth = -1, _keyHeight = -1;
    private Vector2 _keyReference = new(-1);
    private int _stamp;
    private Vector2 _size;
    private float _scale = 1f;
    private Matrix3x2 _toScreen = Matrix3x2.Identity;

    /// <summary>Higher draws on top; equal orders draw in hierarchy order.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value) return;
            _sortOrder = value;
            World.Ui.OrderChanged();
        }
    }

    /// <summary>The width the layout was made for: the canvas is never narrower.</summary>
    public float ReferenceWidth
    {
        get => _referenceWidth;
        set => _referenceWidth = value > 0 ? value : 1920f;
    }

    /// <summary>The height the layout was made for: the canvas is never lower.</summary>
    public float ReferenceHeight
    {
        get => _referenceHeight;
        set => _referenceHeight = value > 0 ? value : 1080f;
    }

    /// <summary>Screen pixels per canvas pixel.</summary>
    public float Scale { get { Refresh(); return _scale; } }

    /// <summary>The canvas size in canvas pixels.</summary>
    public Vector2 Size { get { Refresh(); return _size; } }

    public float Width => Size.X;
    public float Height => Size.Y;

    public Vector2 ScreenToCanvas(Vector2 screen) => screen / Scale;
    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * Scale;

    /// <summary>The frame children lay out in: origin at the canvas centre, canvas pixels.</summary>
    internal UiFrame Frame
    {
        get
        {
            Refresh();
            return new UiFrame(_toScreen, _size, new Vector2(0.5f, 0.5f), _stamp);
        }
    }

    private void Refresh()
    {
        var screen = World.Screen;
        var reference = new Vector2(_referenceWidth, _referenceHeight);
        if (screen.Width == _keyWidth && screen.Height == _keyHeight && reference == _keyReference) return;
        _keyWidth = screen.Width;
        _keyHeight = screen.Height;
        _keyReference = reference;
        _scale = FitScale(screen.Width, screen.Height, reference);
        // A window with no area (minimised) keeps the reference layout.
        _size = screen.Width > 0 && screen.Height > 0 ? new Vector2(screen.Width, screen.Height) / _scale : reference;
        _toScreen = Matrix3x2.CreateTranslation(_size * 0.5f) * Matrix3x2.CreateScale(_scale);
        _stamp++;
    }

    /// <summary>Screen pixels per canvas pixel for a window of this size: the reference fits inside it.</summary>
    public static float FitScale(int screenWidth, int screenHeight, Vector2 reference) =>
        screenWidth > 0 && screenHeight > 0 ? MathF.Min(screenWidth / reference.X, screenHeight / reference.Y) : 1f;

    protected override void OnCreate() => World.Ui.StructureChanged();
    protected override void OnEnable() => World.Ui.AddCanvas(this);
    protected override void OnDisable() => World.Ui.RemoveCanvas(this);
    protected override void OnDestroy() => World.Ui.StructureChanged();
}

/// <summary>What a child lays out against: its parent's local-to-screen matrix, size and pivot.</summary>
internal readonly record struct UiFrame(Matrix3x2 ToScreen, Vector2 Size, Vector2 Pivot, int Stamp);
