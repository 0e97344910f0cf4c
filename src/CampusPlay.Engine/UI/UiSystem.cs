using System.Numerics;
using System.Runtime.InteropServices;

namespace CampusPlay.Engine;

/// <summary>
/// The screen canvases of a world: their elements in draw order, pointer hits, button presses and clicks,
/// and the selected element. The world runs <see cref="ProcessPointer"/> each frame before any component,
/// so a press that lands on the interface is known before world-side code sees it.
/// </summary>
public sealed class UiSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly List<UiGraphic> _graphics = new();
    private readonly List<UiDrawItem> _drawList = new();
    private readonly DrawOrder _order = new();
    private int _nextRegistration;
    private bool _orderDirty = true;
    private int _sortedHierarchy = -1, _sortedStructure = -1;

    private int _screenWidth = -1, _screenHeight = -1, _screenStamp;
    private UiFrame _screenFrame;

    private UiGraphic? _pressGraphic;
    private Button? _pressButton;

    internal UiSystem(World world) => _world = world;

    /// <summary>Bumped when canvases or rects come or go, which may change who lays out against whom.</summary>
    internal int StructureVersion { get; private set; }

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The current press began over an element that takes hits; world-side code leaves it alone.</summary>
    public bool PressBeganOverUi { get; private set; }

    /// <summary>
    /// The element the press in progress began on: the button it pressed, otherwise the picture or text it
    /// landed on. Null when no press is in progress or it began elsewhere.
    /// </summary>
    public Component? SelectedElement
    {
        get
        {
            if (_pressButton is { IsActiveAndEnabled: true }) return _pressButton;
            if (_pressGraphic is { IsActiveAndEnabled: true }) return _pressGraphic;
            return null;
        }
    }

    public bool IsElementSelected => SelectedElement != null;

    /// <summary>The button the current press is on, while it is interactable.</summary>
    public Button? PressedButton => _pressButton;

    // ---- registration ----

    internal void StructureChanged() => StructureVersion++;
    internal void OrderChanged() => _orderDirty = true;

    internal void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
        StructureVersion++;
        _orderDirty = true;
    }

    internal void RemoveCanvas(Canvas canvas)
    {
        _canvases.Remove(canvas);
        StructureVersion++;
        _orderDirty = true;
    }

    internal void AddGraphic(UiGraphic graphic)
    {
        if (_graphics.Contains(graphic)) return;
        graphic.Registration = _nextRegistration++;
        _graphics.Add(graphic);
        _orderDirty = true;
    }

    internal void RemoveGraphic(UiGraphic graphic)
    {
        if (_graphics.Remove(graphic)) _orderDirty = true;
    }

    /// <summary>The frame of elements that are under no canvas: the bare screen, one canvas pixel a screen pixel.</summary>
    internal UiFrame ScreenFrame
    {
        get
        {
            var screen = _world.Screen;
            if (screen.Width != _screenWidth || screen.Height != _screenHeight)
            {
                _screenWidth = screen.Width;
                _screenHeight = screen.Height;
                var size = new Vector2(screen.Width, screen.Height);
                _screenFrame = new UiFrame(Matrix3x2.CreateTranslation(size * 0.5f), size, new Vector2(0.5f, 0.5f), ++_screenStamp);
            }
            return _screenFrame;
        }
    }

    // ---- order ----

    /// <summary>Every enabled element, bottom first: by canvas sort order, then hierarchy order.</summary>
    private void EnsureOrder()
    {
        var hierarchy = _world.HierarchyVersion;
        if (!_orderDirty && _sortedHierarchy == hierarchy && _sortedStructure == StructureVersion) return;
        foreach (var g in _graphics)
        {
            g.SortCanvasOrder = g.Rect.Canvas?.SortOrder ?? int.MinValue;
            g.SortSceneOrder = _world.SceneOrderOf(g.SceneObject);
        }
        _graphics.Sort(_order);
        _orderDirty = false;
        _sortedHierarchy = _world.HierarchyVersion;
        _sortedStructure = StructureVersion;
    }

    private sealed class DrawOrder : IComparer<UiGraphic>
    {
        public int Compare(UiGraphic? a, UiGraphic? b)
        {
            var c = a!.SortCanvasOrder.CompareTo(b!.SortCanvasOrder);
            if (c != 0) return c;
            c = a.SortSceneOrder.CompareTo(b.SortSceneOrder);
            return c != 0 ? c : a.Registration.CompareTo(b.Registration);
        }
    }

    private static bool Shown(UiGraphic g) =>
        g.IsActiveAndEnabled && g.Rect.Canvas is { IsActiveAndEnabled: true };

    // ---- hits ----

    /// <summary>The top-most element under a screen point that takes pointer hits, or null.</summary>
    public UiGraphic? ElementAt(Vector2 screenPoint)
    {
        EnsureOrder();
        for (var i = _graphics.Count - 1; i >= 0; i--)
        {
            var g = _graphics[i];
            if (!Shown(g) || !g.TakesHits) continue;
            if (g.Rect.Contains(screenPoint)) return g;
        }
        return null;
    }

    /// <summary>The button a tap at this screen point would go to (interactable or not), or null.</summary>
    public Button? ButtonAt(Vector2 screenPoint)
    {
        var hit = ElementAt(screenPoint);
        return hit == null ? null : HandlerOf(hit);
    }

    /// <summary>The nearest enabled button from the element up to its canvas: a tap on a label goes to its button.</summary>
    private static Button? HandlerOf(UiGraphic graphic)
    {
        var canvas = graphic.Rect.Canvas;
        for (var t = graphic.Transform; t != null; t = t.Parent)
        {
            var b = t.SceneObject.GetComponent<Button>();
            if (b is { IsActiveAndEnabled: true }) return b;
            if (canvas != null && ReferenceEquals(t.SceneObject, canvas.SceneObject)) break;
        }
        return null;
    }

    /// <summary>Whether the primary pointer is over an active element that takes pointer hits, or holds a press that began on one.</summary>
    public bool IsPointerOverElement()
    {
        var input = _world.Input;
        if (!input.PointerHeld && !input.PointerReleased) return false;
        if (input.PointerHeld && IsElementSelected) return true;
        return ElementAt(input.PointerPosition) != null;
    }

    // ---- the pointer ----

    /// <summary>Routes the primary pointer to canvas elements before the world sees it.</summary>
    internal void ProcessPointer()
    {
        var input = _world.Input;
        if (!input.PointerHeld && !input.PointerReleased)
        {
            // No press, or the one that ended last frame: nothing belongs to the interface any more.
            PressBeganOverUi = false;
            EndPress();
            return;
        }

        var position = input.PointerPosition;
        if (input.PointerPressed)
        {
            EndPress();
            var hit = ElementAt(position);
            PressBeganOverUi = hit != null;
            _pressGraphic = hit;
            var button = hit == null ? null : HandlerOf(hit);
            _pressButton = button is { IsInteractable: true } ? button : null;
        }

        // A button switched off or hidden mid-press lets the press go.
        if (_pressButton is { IsInteractable: false })
        {
            _pressButton.IsPressed = false;
            _pressButton = null;
        }
        if (_pressButton == null) return;

        var over = Over(_pressButton, position);
        if (input.PointerReleased)
        {
            var button = _pressButton;
            EndPress();
            if (over && !Cancelled(input)) button.OnClick.Invoke(button);
        }
        else _pressButton.IsPressed = over;
    }

    private bool Over(Button button, Vector2 position)
    {
        var hit = ElementAt(position);
        return hit != null && ReferenceEquals(HandlerOf(hit), button);
    }

    /// <summary>A touch the platform took away is not a release over anything.</summary>
    private static bool Cancelled(InputState input) =>
        input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Canceled;

    private void EndPress()
    {
        if (_pressButton != null) _pressButton.IsPressed = false;
        _pressButton = null;
        _pressGraphic = null;
    }

    // ---- drawing ----

    /// <summary>
    /// Every visible element in draw order (canvas by sort order, then hierarchy order), bottom first. The
    /// span is reused: it is valid until the next call.
    /// </summary>
    public ReadOnlySpan<UiDrawItem> BuildDrawList()
    {
        EnsureOrder();
        _drawList.Clear();
        var pressed = _pressButton is { IsPressed: true } ? _pressButton : null;
        var pressedGraphic = pressed?.TargetGraphic;
        foreach (var g in _graphics)
        {
            if (!Shown(g)) continue;
            var color = g.Color;
            if (pressedGraphic != null && ReferenceEquals(g, pressedGraphic)) color = Multiply(color, pressed!.PressedTint);
            if (color.A <= 0f) continue;

            var rect = g.Rect;
            var toScreen = rect.LocalToScreen;
            var local = rect.LocalRect;
            var canvasOrder = g.SortCanvasOrder;
            if (g is Image image)
            {
                if (image.FillMethod != FillMethod.None && image.FillAmount <= 0f) continue;
                var drawn = image.DrawnRect(local, rect.Pivot);
                _drawList.Add(new UiDrawItem
                {
                    Kind = UiDrawKind.Image, Graphic = g, SortOrder = canvasOrder, LocalToScreen = toScreen,
                    LocalRect = drawn, ScreenRect = Bounds(drawn, toScreen), Color = color, Sprite = image.Sprite,
                    FillMethod = image.FillMethod, FillOrigin = image.FillOrigin, FillClockwise = image.FillClockwise,
                    FillAmount = image.FillAmount,
                });
            }
            else if (g is Text text)
            {
                if (text.Value.Length == 0) continue;
                var yScale = new Vector2(toScreen.M21, toScreen.M22).Length();
                _drawList.Add(new UiDrawItem
                {
                    Kind = UiDrawKind.Text, Graphic = g, SortOrder = canvasOrder, LocalToScreen = toScreen,
                    LocalRect = local, ScreenRect = rect.ScreenRect, Color = color, Text = text.Value,
                    FontSize = text.FontSize, ScreenFontSize = text.FontSize * yScale, Alignment = text.Alignment,
                    Bold = text.Bold,
                });
            }
        }
        return CollectionsMarshal.AsSpan(_drawList);
    }

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    private static RectF Bounds(RectF r, Matrix3x2 m)
    {
        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(new Vector2(r.X + r.Width, r.Y), m);
        var c = Vector2.Transform(r.Max, m);
        var d = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m);
        return RectF.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)),
            Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }
}
