using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

public delegate void TouchBegin(Vector3 mousePosition);
public delegate void TouchMoved();
public delegate void TouchEnded();

/// <summary>
/// A component's three handlers of the hub's touch events, made once when the component is, so that joining
/// and leaving the events as it is enabled and disabled allocates nothing.
/// </summary>
public sealed class TouchHandlers(TouchBegin began, TouchMoved moved, TouchEnded ended)
{
    public void Listen()
    {
        MainScript.OnMouseDown += began;
        MainScript.OnMouseMoved += moved;
        MainScript.OnMouseEnded += ended;
    }

    public void StopListening()
    {
        MainScript.OnMouseDown -= began;
        MainScript.OnMouseMoved -= moved;
        MainScript.OnMouseEnded -= ended;
    }
}

/// <summary>
/// The touch event hub of a scene: once a frame it turns the first touch's phase into one of three
/// class-wide events. The began event is held back when the touch starts on the user interface.
/// </summary>
public sealed class MainScript : Component
{
    private static readonly ClassWide<MainScript?> InstanceSlot = new();
    public static ref MainScript? instance => ref InstanceSlot.Value;

    private static readonly ClassWide<TouchBegin?> MouseDown = ClassWide.Event<TouchBegin>("MainScript.OnMouseDown", 1);
    public static event TouchBegin? OnMouseDown { add => MouseDown.Value += value; remove => MouseDown.Value -= value; }

    private static readonly ClassWide<TouchMoved?> MouseMoved = ClassWide.Event<TouchMoved>("MainScript.OnMouseMoved", 2);
    public static event TouchMoved? OnMouseMoved { add => MouseMoved.Value += value; remove => MouseMoved.Value -= value; }

    private static readonly ClassWide<TouchEnded?> MouseEnded = ClassWide.Event<TouchEnded>("MainScript.OnMouseEnded", 3);
    public static event TouchEnded? OnMouseEnded { add => MouseEnded.Value += value; remove => MouseEnded.Value -= value; }

    private static readonly ClassWide<float> MaxHeightFromCenterSlot = new();
    /// <summary>Half the height of the scene's background, in world units.</summary>
    public static ref float maxHeightFromCenter => ref MaxHeightFromCenterSlot.Value;

    public bool multiTouch;
    [Required] public Transform? bgTransform;
    public int minimumSortingOrderForScene;

    protected override void OnCreate()
    {
        instance = this;
        var bg = bgTransform?.SceneObject.GetComponent<SpriteRenderer>();
        if (bg != null) maxHeightFromCenter = bg.Bounds.Size.Y * 0.5f;
    }

    protected override void Start() => Input.MultiTouchEnabled = multiTouch;

    private const int NoFinger = int.MinValue;
    private int _firstFinger = NoFinger;

    protected override void Update()
    {
        var count = Input.TouchCount;
        if (count == 0)
        {
            _firstFinger = NoFinger;
            return;
        }
        for (var i = 0; i < count; i++)
        {
            var touch = Input.GetTouch(i);
            if (_firstFinger == NoFinger)
            {
                // A finger still down when the first one lifts never takes its place: it would drag on
                // with a gesture that was never begun, pulling a prop just released to it.
                if (touch.Phase != TouchPhase.Began || FingersDown(count) != 1) continue;
                _firstFinger = touch.FingerId;
            }
            else if (touch.FingerId != _firstFinger) continue;
            Raise(touch);
            return;
        }
    }

    private static int FingersDown(int count)
    {
        var down = 0;
        for (var i = 0; i < count; i++)
            if (Input.GetTouch(i).Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) down++;
        return down;
    }

    private void Raise(Touch touch)
    {
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                if (World.Ui.IsPointerOverElement() || World.Ui.IsElementSelected) return;
                MouseDown.Value?.Invoke(new Vector3(touch.Position, 0));
                break;
            case TouchPhase.Moved:
                MouseMoved.Value?.Invoke();
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                // A cancelled touch (the window lost focus with the button down) ends its gesture like a
                // lift, so nothing is left hanging on the drag layer with the flags raised.
                _firstFinger = NoFinger;
                MouseEnded.Value?.Invoke();
                break;
        }
    }
}
