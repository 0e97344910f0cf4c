using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

// Where a released prop comes to rest: on a free point of an area it accepts, inside an area without
// points, on the ground it was dropped on, on the ground below it, or back home.
public partial class Interactable
{
    public const float SearchRadius = 0.1f;
    public const float GlideSeconds = 0.25f;
    public const float ShrinkSeconds = 0.25f;
    public const float SlideSeconds = 0.5f;
    public const float FallSeconds = 0.5f;
    /// <summary>
    /// Ranks a point taken by something else. It also acts as a limit: while such a point is the
    /// best so far, a free one replaces it only if nearer than 100 units.
    /// </summary>
    private const float OccupiedPoint = 100f;
    private const float FarthestGround = 100f;

    // Scratch lists are per thread: worlds may run side by side, one on each.
    [ThreadStatic] private static List<Collider2D>? t_underScratch;
    /// <summary>
    /// An initializer on a [ThreadStatic] field runs for one thread only and would leave null on
    /// the others, so each list is created on first use in its thread.
    /// </summary>
    private static List<Collider2D> UnderScratch => t_underScratch ??= new();
    [ThreadStatic] private static List<RaycastHit2D>? t_belowScratch;
    private static List<RaycastHit2D> BelowScratch => t_belowScratch ??= new();
    [ThreadStatic] private static List<PlacingObjectData>? t_carriedAreas;
    private static List<PlacingObjectData> CarriedAreas => t_carriedAreas ??= new();

    private Vector2 Position2 => new(Transform.Position.X, Transform.Position.Y);

    /// <summary>The index of the nearest free point of the accepted area at <paramref name="Index"/>, or -1 when all are taken.</summary>
    protected int FindNearestAvailableChildPointInArea(int Index)
    {
        var area = arrayOfAreasToCollideWith[Index].SceneObject.GetComponent<PlacingObjectData>()!;
        var points = area.arrayOfPoints;
        var n = points.Length;
        if (n == 0) return -1;
        float Value(int i)
        {
            var p = points[i];
            if (p.ChildCount == 0) return Vector3.Distance(Transform.Position, p.Position);
            // A point that already has this prop as its child counts as -1, below any real
            // distance, so the prop returns to its own point even if a free one is nearer.
            return Transform.Parent == p ? -1f : OccupiedPoint;
        }
        var best = Value(0);
        // With point 0 taken and points 1 and 2 free at distances 5 and 2, the values are 100, 5
        // and 2 and the result is 2. With all taken nothing drops below 100, so -1 remains. Equal
        // distances keep the lower index.
        var result = best == OccupiedPoint ? -1 : 0;
        for (var i = 1; i < n; i++)
        {
            var v = Value(i);
            if (best > v)
            {
                result = i;
                best = v;
            }
        }
        return result;
    }

    /// <summary>
    /// A disabled or inactive area counts as no area, which lets its collider still be tested for
    /// the ground tag. A collider with an enabled area is not considered as ground, even if the
    /// prop does not accept that area.
    /// </summary>
    private static PlacingObjectData? EnabledArea(Collider2D c)
    {
        var area = c.SceneObject.GetComponent<PlacingObjectData>();
        return area is { IsActiveAndEnabled: true } ? area : null;
    }

    /// <summary>Decides where the released prop comes to rest.</summary>
    public virtual void InteractedWith()
    {
        // Search under the prop.
        Physics2D.OverlapCircleAll(Position2, SearchRadius, UnderScratch);
        Collider2D? ground = null;
        var under = UnderScratch.ToArray(); // resolution may run queries of its own
        foreach (var c in under)
        {
            var area = EnabledArea(c);
            if (area != null)
            {
                for (var k = 0; k < arrayOfAreasToCollideWith.Length; k++)
                {
                    if (arrayOfAreasToCollideWith[k] != c) continue;
                    Log.Info("Object is dragged inside an area");
                    if (area.arrayOfPoints.Length == 0)
                    {
                        SettleInArea(area);
                        return;
                    }
                    ItemMover.stop = true;
                    var j = FindNearestAvailableChildPointInArea(k);
                    if (j >= 0)
                    {
                        GlideOntoPoint(area, j, below: false);
                        return;
                    }
                }
            }
            else if (c.SceneObject.CompareTag(Names.GroundTag))
            {
                Log.Info("Ground here");
                ground = c;
            }
        }

        if (!isCheckDownwards)
        {
            Log.Info("Ground here1");
            ReenableCarriedAreas();
            DetectNearestGround(false);
            return;
        }
        if (ground != null)
        {
            Log.Info("Ground here2");
            ReenableCarriedAreas();
            Transform.SetParent(ground.Transform.Parent, true);
            Transform.LocalScale = RestingScaleAt(Transform.Position.Y);
            ChangeMySortingOrderAccordingToWorld();
            ItemMover.stop = false;
            return;
        }

        // Search below the prop; the farthest ground along the ray wins, an area anywhere wins over ground.
        Physics2D.RaycastAll(Position2, -Vector2.UnitY, BelowScratch);
        var below = BelowScratch.ToArray();
        RaycastHit2D? groundHit = null;
        foreach (var h in below)
        {
            var c = h.Collider;
            var area = EnabledArea(c);
            if (area != null)
            {
                for (var k = 0; k < arrayOfAreasToCollideWith.Length; k++)
                {
                    if (arrayOfAreasToCollideWith[k] != c) continue;
                    Log.Info("We raycasted and get an area with points or nor..");
                    if (area.arrayOfPoints.Length == 0)
                    {
                        SlideIntoArea(area, c);
                        return;
                    }
                    ItemMover.stop = true;
                    var j = FindNearestAvailableChildPointInArea(k);
                    if (j >= 0)
                    {
                        GlideOntoPoint(area, j, below: true);
                        return;
                    }
                }
            }
            else if (c.SceneObject.CompareTag(Names.GroundTag))
            {
                Log.Info("Ground here3");
                ReenableCarriedAreas();
                groundHit = h;
            }
        }
        if (groundHit is { } g)
        {
            Transform.SetParent(g.Collider.Transform.Parent, true);
            DetectNearestGround(false);
            Log.Info("Ground here4");
            if (SoundManager.instance?.ReleasingSound is { } release) SoundManager.instance.PlayEffect(release);
            return;
        }
        ResetMe();
    }

    /// <summary>
    /// Switches back on the areas carried inside this prop (the drag controller switched them off), except
    /// the hands of a character seated on it: a seated character's hands take nothing, wherever its seat goes.
    /// </summary>
    protected void ReenableCarriedAreas()
    {
        SceneObject.GetComponentsInChildren(CarriedAreas);
        foreach (var a in CarriedAreas)
            if (a.myCollider2D != null && a.GetComponentInParent<CharacterManager>() is not { ChildOfPAO: true, isInCharacterBar: false })
                a.myCollider2D.Enabled = true;
    }

    private void PlayOwnAnimation(AnimationClip? clip)
    {
        if (clip != null) SceneObject.GetComponent<Animator>()?.Play(clip.Name);
    }

    private void SettleInArea(PlacingObjectData area)
    {
        // A counter or a stage has no points, and a thing laid on it still answers with its sound.
        PlayARandomPlaceOrItemSound(area.arrayOfObjectPlacedSounds, area.isLoopType, area.myAudioSource);
        Transform.SetParent(area.Transform, true);
        Transform.LocalScale = originalScale;
        ChildOfPAO = true;
        ReenableCarriedAreas();
        ChangeMySortingOrderAccordingToPlace(area.getSortingOrderToPlace, Names.DefaultSortingLayer);
        PlayOwnAnimation(animationToTrigger);
        ItemMover.stop = false;
    }

    private void SlideIntoArea(PlacingObjectData area, Collider2D hit)
    {
        PlayARandomPlaceOrItemSound(area.arrayOfObjectPlacedSounds, area.isLoopType, area.myAudioSource);
        Transform.SetParent(area.Transform, true);
        Transform.LocalScale = originalScale;
        ChangeMySortingOrderAccordingToPlace(area.getSortingOrderToPlace, Names.DefaultSortingLayer);
        ReenableCarriedAreas();
        // The prop keeps its X and takes the Y of the area's object: released at (3, 5) over an
        // area at height 1, it slides to (3, 1, 0). ChildOfPAO turns true only when the slide
        // ends, whereas ItemMover.stop is lowered at its start.
        var target = new Vector3(Transform.Position.X, hit.Transform.Position.Y, 0);
        Transform.TweenPosition(target, SlideSeconds).OnComplete(() => ChildOfPAO = true);
        PlayOwnAnimation(animationToTrigger);
        ItemMover.stop = false;
    }

    private void GlideOntoPoint(PlacingObjectData area, int j, bool below)
    {
        var point = area.arrayOfPoints[j];
        PlayARandomPlaceOrItemSound(area.arrayOfObjectPlacedSounds, area.isLoopType, area.myAudioSource);
        // Parenting before the glide reserves the point: its ChildCount is no longer zero, so
        // another prop searching meanwhile sees it as taken.
        Transform.SetParent(point, true);
        ChildOfPAO = true;
        Transform.LocalScale = originalScale;
        Transform.LocalRotation = originalRotation;
        if (!area.SetMeAfterPlacing)
            ChangeMySortingOrderAccordingToPlace(area.getSortingOrderToPlace, Names.DefaultSortingLayer);
        ReenableCarriedAreas();

        void Placed()
        {
            if (area.SetMeAfterPlacing)
                ChangeMySortingOrderAccordingToPlace(area.getSortingOrderToPlace, Names.DefaultSortingLayer);
            // The order differs by path: a listener to the placed event finds ItemMover.stop
            // already lowered after a drop from above, but not yet lowered by this method after a
            // direct one.
            if (below)
            {
                ItemMover.stop = false;
                area.PlayObjectPlacedEvent(point);
            }
            else
            {
                area.PlayObjectPlacedEvent(point);
                ItemMover.stop = false;
            }
        }

        // The prop is already a child of the point, so local zero is the point itself, even if it
        // moves; the world-space glide aims at where the point was at the start.
        var glide = below
            ? Transform.TweenLocalPosition(Vector3.Zero, GlideSeconds).OnComplete(Placed)
            : Transform.TweenPosition(point.Position, GlideSeconds).OnComplete(Placed);

        if (area.isTouchedObjectReset)
        {
            // An area that uses up what it receives: the prop shrinks away and goes home.
            if (below) Log.Info("Check 2");
            // Shrink and glide start together and last the same quarter second. A directly dropped
            // prop skips the animations below, while one dropped from above still starts them.
            Transform.TweenScale(Vector3.Zero, ShrinkSeconds).OnComplete(ResetMe);
            if (!below) return;
        }

        // The first match decides: the area's clip on its parent's animator, the area's clip on
        // the prop's own animator, or, for a direct drop only, the prop's clip on the area's
        // animator.
        if (area.clipToPlay != null && area.UseAnimattorOfParent)
        {
            area.MyParent?.Play(area.clipToPlay.Name);
            area.ForOnceTimeCalling = false;
            if (area.MyParent?.SceneObject.GetComponent<Interactable>() is { } owner) owner.isAllowToChangeAnimation = false;
        }
        else if (area.clipToPlay != null) PlayOwnAnimation(area.clipToPlay);
        else if (!below && animationToTrigger != null && area.IsActiveAndEnabled && isAllowToChangeAnimation)
        {
            // The glide is stopped and the prop put on its point at once, before the area's
            // animation starts. Placed is called by hand because the stopped glide will not reach
            // its end.
            glide.Kill();
            Transform.LocalPosition = Vector3.Zero;
            Placed();
            area.SceneObject.GetComponent<Animator>()?.Play(animationToTrigger.Name);
            if (area.SceneObject.GetComponent<Interactable>() is { } host) host.isAllowToChangeAnimation = false;
        }
    }

    /// <summary>Lets the prop fall to the nearest ground straight below it, or settles it on the ground it is on.</summary>
    public virtual void DetectNearestGround(bool onGround)
    {
        if (onGround)
        {
            Log.Info("over Ground");
            Physics2D.OverlapCircleAll(Position2, SearchRadius, UnderScratch);
            foreach (var c in UnderScratch)
            {
                if (!c.SceneObject.CompareTag(Names.GroundTag)) continue;
                Transform.LocalScale = RestingScaleAt(Transform.Position.Y);
                ChangeMySortingOrderAccordingToWorld();
                ItemMover.stop = false;
                return;
            }
            DetectNearestGround(false);
            return;
        }

        Log.Info("Raycasting Ground");
        Physics2D.RaycastAll(Position2, -Vector2.UnitY, BelowScratch);
        SceneObject? nearest = null;
        var nearestDistance = FarthestGround;
        foreach (var h in BelowScratch)
        {
            var obj = h.Collider.SceneObject;
            if (!obj.CompareTag(Names.GroundTag)) continue;
            var d = Vector3.Distance(obj.Transform.Position, Transform.Position);
            if (d < nearestDistance)
            {
                nearest = obj;
                nearestDistance = d;
            }
        }
        void Landed()
        {
            ItemMover.stop = false;
            ChangeMySortingOrderAccordingToWorld();
        }
        if (nearest == null)
        {
            Transform.LocalScale = RestingScaleAt(Transform.Position.Y);
            Landed();
            return;
        }
        FallTo(nearest.Transform.Position.Y).OnComplete(Landed);
    }

    /// <summary>
    /// The size the prop has resting in the open at <paramref name="y"/>. Carried high it was drawn small, as
    /// if far away; left small on the floor it would look like another, tinier toy.
    /// </summary>
    protected Vector3 RestingScaleAt(float y) => ItemMover.instance?.RestingScale(originalScale, y) ?? originalScale;

    /// <summary>Falls straight down to <paramref name="y"/>, growing or shrinking on the way to its size there.</summary>
    protected Tween FallTo(float y)
    {
        Transform.TweenScale(RestingScaleAt(y), FallSeconds);
        return Transform.TweenPositionY(y, FallSeconds);
    }
}
