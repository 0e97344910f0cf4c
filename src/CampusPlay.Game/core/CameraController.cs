using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// Pans the scene sideways under one finger, never showing beyond the background's edges. Components
/// that take a touch for themselves raise <see cref="stop"/> while their gesture lasts.
/// </summary>
public sealed class CameraController : Component
{
    private static readonly ClassWide<CameraController?> InstanceSlot = new();
    public static ref CameraController? instance => ref InstanceSlot.Value;

    internal static readonly ClassWide<bool> StopSlot = new ClassWide<bool>().Dumped("CameraController.stop", 6);
    /// <summary>While set, no pan starts and a running pan does not move the camera.</summary>
    public static ref bool stop => ref StopSlot.Value;

    private Camera? myCamera;
    public float minimum_CameraX;
    public float maximum_CameraX;
    private Vector3 TouchStartingPosition;
    private Vector3 currentTouchPosition;
    private Vector3 CameraStartingPostion;
    private Transform? bgTransform;
    public bool onTouchMove;
    /// <summary>The scene opens at the left edge of its background, in a window of any shape.</summary>
    public bool startAtLeftEdge;
    private int _limitsWidth, _limitsHeight;
    private bool _hasLimits;

    protected override void OnCreate() => instance = this;

    protected override void Start()
    {
        myCamera = GetComponent<Camera>();
        OnSceneChange();
        if (startAtLeftEdge && _hasLimits)
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(minimum_CameraX, p.Y, p.Z);
        }
        // The scene places the camera for a 16:9 view; a wider window must not open beyond the edges.
        ClampIntoLimits();
    }

    /// <summary>Takes the background from the current touch event hub again and recomputes the limits.</summary>
    public void OnSceneChange()
    {
        bgTransform = MainScript.instance?.bgTransform;
        var bg = bgTransform?.SceneObject.GetComponent<SpriteRenderer>();
        _hasLimits = false;
        if (myCamera == null || bg == null || bgTransform == null) return;
        var screen = World.Screen;
        var hw = myCamera.OrthographicSize * screen.Width / screen.Height;
        var bx = bgTransform.Position.X;
        var bw = bg.Bounds.Size.X;
        minimum_CameraX = hw + (bx - bw * 0.5f);
        maximum_CameraX = bx + bw * 0.5f - hw;
        _limitsWidth = screen.Width;
        _limitsHeight = screen.Height;
        _hasLimits = true;
    }

    /// <summary>
    /// A desktop window can change shape while a scene plays; the limits follow it so the view never
    /// uncovers what lies beyond the background.
    /// </summary>
    private void FollowWindowShape()
    {
        var screen = World.Screen;
        if (screen.Width == _limitsWidth && screen.Height == _limitsHeight) return;
        OnSceneChange();
        ClampIntoLimits();
    }

    private void ClampIntoLimits()
    {
        if (!_hasLimits) return;
        var p = Transform.Position;
        var x = p.X < minimum_CameraX ? minimum_CameraX : p.X > maximum_CameraX ? maximum_CameraX : p.X;
        if (x != p.X) Transform.Position = new Vector3(x, p.Y, p.Z);
    }

    protected override void Update()
    {
        FollowWindowShape();
        if (GameManager.WorldInputBlocked) return;
        if (Input.PointerPressed) BeginPan();
        else if (Input.PointerReleased) onTouchMove = false;
        else if (onTouchMove) PanStep();
    }

    private void BeginPan()
    {
        if (World.Ui.IsPointerOverElement() || World.Ui.IsElementSelected || stop) return;
        TouchStartingPosition = Input.PointerPosition;
        CameraStartingPostion = Transform.Position;
        onTouchMove = true;
    }

    private void PanStep()
    {
        if (stop || myCamera == null) return;
        currentTouchPosition = Input.PointerPosition;
        var d = (myCamera.ScreenToWorldPoint(currentTouchPosition) - myCamera.ScreenToWorldPoint(TouchStartingPosition)) * -1f;
        // A background narrower than the view gives min > max; hold the camera at one of them.
        var x = CameraStartingPostion.X + d.X;
        x = x < minimum_CameraX ? minimum_CameraX : x > maximum_CameraX ? maximum_CameraX : x;
        Transform.Position = new Vector3(x, Transform.Position.Y, -10f);
    }
}
