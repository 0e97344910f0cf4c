using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// A prop tied to a fixed point by a drawn thread (a balloon on its string). The thread follows it
/// everywhere; it can be put on placing areas only, and floats back to where it started otherwise.
/// </summary>
public sealed class AttacherObjects : Interactable
{
    public const float BackSeconds = 0.25f;

    [Required] public Transform? startingStaticPoint;
    [Required] public Transform? endingMovingPoint;
    /// <summary>The thread: an object carrying a thread renderer and a line renderer, shown on enabling.</summary>
    [Required] public SceneObject? ThreadPrefab;
    public string? threadMaterial;
    public Color threadColor = Color.FromHex("#3B2A20");
    public float threadWidth = 0.04f;
    private ThreadRenderer? threadUsing;
    private Transform? endPoint;
    private Vector3 initialPosition;

    [ThreadStatic] private static List<Collider2D>? t_around;
    private static List<Collider2D> Around => t_around ??= new();

    protected override void OnEnable()
    {
        // One thread for the prop's life: shown again each time the prop is, never made twice.
        if (threadUsing != null || ThreadPrefab == null) return;
        ThreadPrefab.SetActive(true);
        threadUsing = ThreadPrefab.GetComponent<ThreadRenderer>();
        if (ThreadPrefab.GetComponent<LineRenderer>() is { } line)
        {
            if (threadMaterial != null) line.Material = threadMaterial;
            line.StartColor = threadColor;
            line.EndColor = threadColor;
            line.StartWidth = threadWidth;
            line.EndWidth = threadWidth;
        }
        if (threadUsing is { arrayOfThreadPoints.Length: > 0 } thread)
        {
            if (startingStaticPoint != null) thread.arrayOfThreadPoints[0].Position = startingStaticPoint.Position;
            endPoint = thread.arrayOfThreadPoints[^1];
        }
    }

    protected override void Start()
    {
        base.Start();
        initialPosition = Transform.LocalPosition;
    }

    protected override void Update()
    {
        if (endPoint != null && endingMovingPoint != null) endPoint.Position = endingMovingPoint.Position;
    }

    public override void InteractedWith()
    {
        var r = (OwnRenderer()?.Bounds.Size.X ?? 0.4f) * 0.25f;
        Physics2D.OverlapCircleAll(new Vector2(Transform.Position.X, Transform.Position.Y), r, Around);
        var around = Around.ToArray();
        foreach (var c in around)
        {
            if (c.SceneObject.GetComponent<PlacingObjectData>() is not { IsActiveAndEnabled: true } area) continue;
            for (var k = 0; k < arrayOfAreasToCollideWith.Length; k++)
            {
                if (arrayOfAreasToCollideWith[k] != c) continue;
                if (area.arrayOfPoints.Length == 0)
                {
                    Transform.SetParent(area.Transform, true);
                    Transform.LocalScale = originalScale;
                    PlayARandomPlaceOrItemSound(area.arrayOfObjectPlacedSounds, area.isLoopType, area.myAudioSource);
                    ChangeMySortingOrderAccordingToPlace(area.getSortingOrderToPlace, Names.DefaultSortingLayer);
                    ItemMover.stop = false;
                    return;
                }
                var j = FindNearestAvailableChildPointInArea(k);
                if (j < 0) continue;
                var point = area.arrayOfPoints[j];
                PlayARandomPlaceOrItemSound(area.arrayOfObjectPlacedSounds, area.isLoopType, area.myAudioSource);
                Transform.SetParent(point, true);
                Transform.LocalScale = originalScale;
                ChangeMySortingOrderAccordingToPlace(area.getSortingOrderToPlace, Names.DefaultSortingLayer);
                Transform.TweenPosition(point.Position, GlideSeconds).OnComplete(() => ItemMover.stop = false);
                // Held in a hand, the owner takes the area's pose, as with any prop.
                if (area.clipToPlay != null && area.UseAnimattorOfParent)
                {
                    area.MyParent?.Play(area.clipToPlay.Name);
                    area.ForOnceTimeCalling = false;
                    if (area.MyParent?.SceneObject.GetComponent<Interactable>() is { } owner) owner.isAllowToChangeAnimation = false;
                }
                return;
            }
        }
        ResetAttacherObject();
    }

    /// <summary>Back to where it started, gliding.</summary>
    public void ResetAttacherObject()
    {
        ChangeMySortingOrderAccordingToPlace(initSortingOrder, Names.DefaultSortingLayer);
        Transform.SetParent(initParent, true);
        Transform.LocalScale = originalScale;
        Transform.LocalRotation = originalRotation;
        Transform.TweenLocalPosition(initialPosition, BackSeconds);
        ItemMover.stop = false;
    }
}
