/*
 * Forwards each static call to the physics of the current world and keeps no state of its own. The
 * list overloads clear and fill the caller's list and return its count, while the array overloads
 * allocate a new list and array per call. Overlap queries default to every layer, ray queries to
 * all but layer 2.
 */
using System.Numerics;

namespace CampusPlay.Engine;

/// <summary>The running world's 2D physics queries, for components. Results and their order as in <see cref="PhysicsWorld"/>.</summary>
public static class Physics2D
{
    public const int AllLayers = PhysicsLayers.AllLayers;
    public const int DefaultRaycastLayers = PhysicsLayers.DefaultRaycastMask;

    /// <summary>
    /// Looked up on every call, so queries follow a change of the current world.
    /// </summary>
    private static PhysicsWorld Physics => World.Current.Physics;

    /// <summary>
    /// A negative or NaN radius empties the list and returns 0.
    /// </summary>
    public static int OverlapCircleAll(Vector2 center, float radius, List<Collider2D> results, int mask = AllLayers) =>
        Physics.OverlapCircleAll(center, radius, results, mask);

    public static Collider2D[] OverlapCircleAll(Vector2 center, float radius, int mask = AllLayers) =>
        Physics.OverlapCircleAll(center, radius, mask);

    public static int OverlapPointAll(Vector2 point, List<Collider2D> results, int mask = AllLayers) =>
        Physics.OverlapPointAll(point, results, mask);

    public static Collider2D[] OverlapPointAll(Vector2 point, int mask = AllLayers) =>
        Physics.OverlapPointAll(point, mask);

    public static Collider2D? OverlapPoint(Vector2 point, int mask = AllLayers) => Physics.OverlapPoint(point, mask);

    public static int OverlapCollider(Collider2D collider, List<Collider2D> results, int mask = AllLayers) =>
        Physics.OverlapCollider(collider, results, mask);

    public static Collider2D[] OverlapCollider(Collider2D collider, int mask = AllLayers) =>
        Physics.OverlapCollider(collider, mask);

    /// <summary>
    /// The direction is normalised first, so distance is in world units: direction (3, 4) with
    /// distance 10 ends at origin + (6, 8).
    /// </summary>
    public static int RaycastAll(Vector2 origin, Vector2 direction, List<RaycastHit2D> results,
        float distance = float.PositiveInfinity, int mask = DefaultRaycastLayers) =>
        Physics.RaycastAll(origin, direction, results, distance, mask);

    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction,
        float distance = float.PositiveInfinity, int mask = DefaultRaycastLayers) =>
        Physics.RaycastAll(origin, direction, distance, mask);

    /// <summary>
    /// Gathers and sorts every hit before keeping the first, so a shorter distance can save work.
    /// </summary>
    public static RaycastHit2D? Raycast(Vector2 origin, Vector2 direction,
        float distance = float.PositiveInfinity, int mask = DefaultRaycastLayers) =>
        Physics.Raycast(origin, direction, distance, mask);
}
