using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

public delegate void TouchBegin(Vector3 mousePosition);
public delegate void TouchMoved();
public delegate void TouchEnded();

/// <summary>
/// The touch event hub of a scene: once a frame it turns the first touch's phase into one of three
/// class-wide events. The began event is held back when the touch starts on the user interface.
/// </summary>
public sealed class MainScript : Component
{
    public static MainScript? instance;
    public static event TouchBegin? OnMouseDown;
    public static event TouchMoved? OnMouseMoved;
    public static event TouchEnded? OnMouseEnded;
    /// <summary>Half the height of the scene's background, in world units.</summary>
    public static float maxHeightFromCenter;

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

    protected override void Update()
    {
        if (Input.TouchCount == 0) return;
        var touch = Input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                if (World.Ui.IsPointerOverElement() || World.Ui.IsElementSelected) return;
                OnMouseDown?.Invoke(new Vector3(touch.Position, 0));
                break;
            case TouchPhase.Moved:
                OnMouseMoved?.Invoke();
                break;
            case TouchPhase.Ended:
                OnMouseEnded?.Invoke();
                break;
        }
    }

    /// <summary>How many handlers each class-wide event holds (the quality checks look for leftovers).</summary>
    public static (int began, int moved, int ended) SubscriberCounts() => (
        OnMouseDown?.GetInvocationList().Length ?? 0,
        OnMouseMoved?.GetInvocationList().Length ?? 0,
        OnMouseEnded?.GetInvocationList().Length ?? 0);

    internal static void ResetForNewProcess()
    {
        instance = null;
        OnMouseDown = null;
        OnMouseMoved = null;
        OnMouseEnded = null;
        maxHeightFromCenter = 0;
    }
}
