using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// The oven: with food inside and the door shut, a tap on its knob bakes the food. The door stays locked
/// while the baked look fades in over four seconds, and opens by itself when the food is done.
/// </summary>
public sealed class ForBaking : Component
{
    public const float BakeRate = 0.25f;

    [Required] public Transform? OvenPlacingArea;
    [Required] public Sprite? BakedChicken;
    private bool hasChild;
    [Required] public LockerObject? ovenDoor;
    public BoxCollider2D? myCollider;
    private bool isTapped;
    private bool startBaking;
    [Required] public SpriteRenderer? Chicken;
    public AudioClip? bakingSound;
    public AudioClip? doneSound;
    /// <summary>The warm light inside the oven, as bright as the baking is far along.</summary>
    public SpriteRenderer? heatGlow;
    private Camera? myCamera;

    public bool IsBaking => startBaking;
    public bool IsReady => hasChild;

    protected override void Start()
    {
        myCollider = GetComponent<BoxCollider2D>();
        if (myCollider != null) myCollider.Enabled = false;
        Chicken!.Color = Color.White.WithAlpha(0);
        if (heatGlow != null) heatGlow.Color = Color.White.WithAlpha(0);
        hasChild = false;
        isTapped = false;
        startBaking = false;
        myCamera = Camera.Main;
    }

    protected override void Update()
    {
        var door = ovenDoor!;
        if (!hasChild && OvenPlacingArea!.ChildCount > 0 && door.CurrentState == lockerState.close)
        {
            hasChild = true;
            if (myCollider != null) myCollider.Enabled = true;
            isTapped = false;
        }
        else if (hasChild && (OvenPlacingArea!.ChildCount == 0 || door.CurrentState == lockerState.open))
        {
            hasChild = false;
            if (myCollider != null) myCollider.Enabled = false;
        }

        if (Input.PointerPressed && myCamera != null && myCollider is { IsActiveAndEnabled: true })
        {
            var w = myCamera.ScreenToWorldPoint(Input.PointerPosition);
            if (myCollider.Bounds.Contains(new Vector3(w.X, w.Y, 0)))
            {
                if (GameManager.Instance.ForUI) return;
                CameraController.stop = true;
                ItemMover.stop = true;
                isTapped = true;
                door.Enabled = false;
                myCollider.Enabled = false;
                startBaking = true;
                SoundManager.instance?.PlayEffect(bakingSound);
            }
        }
        if (Input.PointerReleased && isTapped)
        {
            CameraController.stop = false;
            ItemMover.stop = false;
            isTapped = false;
        }

        if (!startBaking) return;
        var a = Chicken!.Color.A;
        if (a < 1f)
        {
            a = MathF.Min(1f, a + BakeRate * World.Time.DeltaTime);
            Chicken.Color = Color.White.WithAlpha(a);
            if (heatGlow != null) heatGlow.Color = Color.White.WithAlpha(0.3f + 0.6f * a);
            return;
        }
        startBaking = false;
        door.Enabled = true;
        if (myCollider != null) myCollider.Enabled = true;
        if (OvenPlacingArea!.ChildCount > 0 &&
            OvenPlacingArea.GetChild(0).SceneObject.GetComponentInChildren<SpriteRenderer>(true) is { } food)
            food.Sprite = BakedChicken;
        Chicken.Color = Color.White.WithAlpha(0);
        if (heatGlow != null) heatGlow.Color = Color.White.WithAlpha(0);
        SoundManager.instance?.PlayEffect(doneSound);
        door.CurrentState = lockerState.open;
    }

    /// <summary>
    /// The scene goes mid-press: the release that clears the camera's and drag controller's flags never
    /// comes here.
    /// </summary>
    protected override void OnDisable()
    {
        if (!isTapped) return;
        isTapped = false;
        CameraController.stop = false;
        ItemMover.stop = false;
    }
}
