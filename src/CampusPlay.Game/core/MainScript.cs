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
    public static MainScript? instance
    {
        get => GameState.Current.TouchHub;
        set => GameState.Current.TouchHub = value;
    }

    public static event TouchBegin? OnMouseDown
    {
        add => GameState.Current.OnMouseDown += value;
        remove => GameState.Current.OnMouseDown -= value;
    }

    public static event TouchMoved? OnMouseMoved
    {
        add => GameState.Current.OnMouseMoved += value;
        remove => GameState.Current.OnMouseMoved -= value;
    }

    public static event TouchEnded? OnMouseEnded
    {
        add => GameState.Current.OnMouseEnded += value;
        remove => GameState.Current.OnMouseEnded -= value;
    }

    /// <summary>Half the height of the scene's background, in world units.</summary>
    public static float maxHeightFromCenter
    {
        get => GameState.Current.MaxHeightFromCenter;
        set => GameState.Current.MaxHeightFromCenter = value;
    }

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
                GameState.Current.OnMouseDown?.Invoke(new Vector3(touch.Position, 0));
                break;
            case TouchPhase.Moved:
                GameState.Current.OnMouseMoved?.Invoke();
                break;
            case TouchPhase.Ended:
                GameState.Current.OnMouseEnded?.Invoke();
                break;
        }
    }
}
