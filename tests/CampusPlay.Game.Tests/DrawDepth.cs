using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>
/// Reads a scene as a painter would: every standing thing has a depth, where its feet meet the floor (a
/// thing on a table, a shelf or a chair takes the depth of what it stands on), and of two things that
/// overlap on the screen the nearer one (feet lower down) must be drawn later.
/// </summary>
internal static class DrawDepth
{
    /// <summary>Depths closer than this count as side by side: either may draw first.</summary>
    private const float SameDepth = 0.06f;
    /// <summary>Overlaps thinner than this are edges touching, not one thing hiding another.</summary>
    private const float Touching = 0.12f;
    /// <summary>How far below the top of a piece another one's feet may be and still stand on it.</summary>
    private const float OnTop = 0.45f;

    private sealed record Piece(SpriteRenderer Renderer, int Rank, SceneObject Owner, Bounds Bounds)
    {
        public float Feet;
        public string Name => Renderer.SceneObject.Path;
    }

    /// <summary>Every pair that breaks the rule, the farther thing first: "far > near" lines for a message.</summary>
    public static List<string> Faults(HeadlessHost game)
    {
        var pieces = Pieces(game);
        var byOwner = pieces.GroupBy(p => p.Owner).ToDictionary(g => g.Key, g => g.ToList());
        var feet = new Dictionary<SceneObject, float>();
        foreach (var owner in byOwner.Keys) feet[owner] = FeetOf(owner, byOwner, feet, 0);
        foreach (var p in pieces) p.Feet = feet[p.Owner];

        var faults = new List<string>();
        for (var i = 0; i < pieces.Count; i++)
            for (var j = i + 1; j < pieces.Count; j++)
            {
                var (a, b) = (pieces[i], pieces[j]);
                if (a.Owner == b.Owner || Related(a.Owner, b.Owner) || !Overlap(a.Bounds, b.Bounds)) continue;
                if (MathF.Abs(a.Feet - b.Feet) <= SameDepth) continue;
                var (far, near) = a.Feet > b.Feet ? (a, b) : (b, a);
                if (near.Rank < far.Rank)
                    faults.Add($"{near.Name} (feet {near.Feet:0.00}, order {near.Renderer.SortingOrder}) is drawn behind " +
                               $"{far.Name} (feet {far.Feet:0.00}, order {far.Renderer.SortingOrder})");
            }
        // What lies in an area is drawn on it: above the picture the area belongs to.
        var rankOf = pieces.ToDictionary(p => p.Renderer, p => p.Rank);
        foreach (var p in pieces)
        {
            if (p.Owner.GetComponent<Interactable>() is not { ChildOfPAO: true } || AreaOf(p.Owner) is not { } area) continue;
            if (area.objectForReference_SP is { } under && rankOf.TryGetValue(under, out var r) && p.Rank < r)
                faults.Add($"{p.Name} (order {p.Renderer.SortingOrder}) is drawn under {under.SceneObject.Path} " +
                           $"(order {under.SortingOrder}), which it lies on");
        }
        return faults;
    }

    private static List<Piece> Pieces(HeadlessHost game)
    {
        var list = new List<Piece>();
        var rank = 0;
        foreach (var r in game.World.Graphics.DrawList)
        {
            rank++;
            if (r is not SpriteRenderer s || s.Sprite == null || s.Color.A <= 0.01f) continue;
            if (s.SortingLayerName == Names.DragSortingLayer) continue;
            var o = s.SceneObject;
            if (o.Name == "Background" || UnderCamera(o) || InPanel(o)) continue;
            list.Add(new Piece(s, rank, OwnerOf(o), s.Bounds));
        }
        return list;
    }

    private static bool UnderCamera(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.SceneObject.Tag == Camera.MainCameraTag) return true;
        return false;
    }

    private static bool InPanel(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Interactable>() is { IsInCharacterPanel: true }) return true;
        return false;
    }

    /// <summary>
    /// The thing a picture is part of: its nearest prop, or else its highest ancestor that is not a mere
    /// folder of the scene (an empty object at the origin, like "Decor" or "Chairs").
    /// </summary>
    private static SceneObject OwnerOf(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Interactable>() != null) return t.SceneObject;
        var owner = o;
        for (var t = o.Transform.Parent; t != null; t = t.Parent)
            if (!IsFolder(t)) owner = t.SceneObject;
        return owner;
    }

    private static bool IsFolder(Transform t) =>
        t.Parent == null && t.LocalPosition == Vector3.Zero && t.SceneObject.AllComponents.Count == 0;

    private static bool Related(SceneObject a, SceneObject b) =>
        a.Transform.IsChildOf(b.Transform) || b.Transform.IsChildOf(a.Transform);

    private static bool Overlap(Bounds a, Bounds b) =>
        MathF.Min(a.Max.X, b.Max.X) - MathF.Max(a.Min.X, b.Min.X) > Touching &&
        MathF.Min(a.Max.Y, b.Max.Y) - MathF.Max(a.Min.Y, b.Min.Y) > Touching;

    private static float FeetOf(SceneObject owner, Dictionary<SceneObject, List<Piece>> byOwner,
        Dictionary<SceneObject, float> known, int depth)
    {
        if (known.TryGetValue(owner, out var f)) return f;
        var own = byOwner.TryGetValue(owner, out var mine) ? mine : [];
        var bottom = own.Count == 0 ? owner.Transform.Position.Y : own.Min(p => p.Bounds.Min.Y);
        if (depth > 6) return bottom;
        // Laid in an area or seated: as deep as what the area belongs to.
        if (owner.GetComponent<Interactable>() is { } prop)
        {
            if (prop.IsCharacter && !prop.ChildOfPAO) return owner.Transform.Position.Y;
            if (prop.ChildOfPAO && AreaOf(owner) is { } area)
            {
                var under = area.objectForReference_SP?.SceneObject ?? area.SceneObject;
                if (byOwner.ContainsKey(OwnerOf(under)))
                    return FeetOf(OwnerOf(under), byOwner, known, depth + 1);
            }
        }
        // Standing on the top of another piece (a lamp on a desk).
        var x = own.Count == 0 ? owner.Transform.Position.X : own[0].Bounds.Center.X;
        foreach (var (other, pieces) in byOwner)
        {
            if (other == owner || Related(other, owner) || other.GetComponent<Interactable>() != null) continue;
            foreach (var p in pieces)
                if (x > p.Bounds.Min.X && x < p.Bounds.Max.X && bottom < p.Bounds.Max.Y + 0.1f && bottom > p.Bounds.Max.Y - OnTop
                    && p.Bounds.Min.Y < bottom - 0.3f)
                    return FeetOf(other, byOwner, known, depth + 1);
        }
        return bottom;
    }

    private static PlacingObjectData? AreaOf(SceneObject o)
    {
        for (var t = o.Transform.Parent; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<PlacingObjectData>() is { } area) return area;
        return null;
    }
}
