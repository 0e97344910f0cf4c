using System.Numerics;
using System.Text.Json;
using CampusPlay.Engine;

namespace CampusPlay.Game;

// Where a prop was left, kept with its hub: on what it lies ("on", the object's path as the hub was built)
// and where on it. Put back, it obeys the place's rules as a drop there would, without the glide or the sound.
public partial class Interactable : IKeptInRoom
{
    /// <summary>Nothing in a hub lies farther out than this from the origin.</summary>
    private const float FarthestKept = 1000f;

    /// <summary>The picture the prop had when the hub started.</summary>
    private Sprite? _builtLook;
    private bool _lifted;
    private Transform? _liftedParent;
    private Vector3 _liftedPosition, _liftedScale;

    /// <summary>Taken up by the finger: a room written while it is carried puts it back here.</summary>
    internal void NoteLiftedFrom()
    {
        _lifted = true;
        _liftedParent = Transform.Parent;
        _liftedPosition = Transform.LocalPosition;
        _liftedScale = Transform.LocalScale;
    }

    public virtual void Keep(Utf8JsonWriter entry, RoomKeeper room)
    {
        var carried = ItemMover.selectedItem == SceneObject && _lifted;
        var parent = carried ? _liftedParent : Transform.Parent;
        var local = carried ? _liftedPosition : Transform.LocalPosition;
        var scale = carried ? _liftedScale : Transform.LocalScale;
        entry.WriteStartObject("place");
        if (parent != null && room.PathOf(parent.SceneObject) == null)
        {
            // On something made during play: kept where it stands in the world.
            local = carried ? parent.TransformPoint(local) : Transform.Position;
            parent = null;
        }
        room.WriteReference(entry, "on", parent);
        entry.WriteNumber("x", MathF.Round(local.X, 3));
        entry.WriteNumber("y", MathF.Round(local.Y, 3));
        entry.WriteNumber("scale", MathF.Round(scale.X, 3));
        entry.WriteNumber("depth", CarriedBy(parent));
        entry.WriteEndObject();
        // A look of its own since the hub was built (bread baked in the oven).
        if (OwnRenderer()?.Sprite is { } look && look != _builtLook) entry.WriteString("look", look.Name);
        // Still waiting out of sight in a dispenser, or handed out.
        if (!SceneObject.ActiveSelf) entry.WriteBoolean("hidden", true);
    }

    /// <summary>How many props hold this one, counting up from <paramref name="parent"/>.</summary>
    private static int CarriedBy(Transform? parent)
    {
        var depth = 0;
        for (var t = parent; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Interactable>() != null) depth++;
        return depth;
    }

    public int RestoreDepth(JsonElement entry) =>
        entry.TryGetProperty("place", out var place) && place.ValueKind == JsonValueKind.Object &&
        place.TryGetProperty("depth", out var d) && d.ValueKind == JsonValueKind.Number && d.TryGetInt32(out var depth)
            ? Math.Clamp(depth, 0, 1000) : 0;

    public virtual void Restore(JsonElement entry, RoomKeeper room)
    {
        if (!entry.TryGetProperty("place", out var place)) return;
        if (place.ValueKind != JsonValueKind.Object) throw new KeptValueException("\"place\" is not an object");
        if (!room.TryReference(place, "on", out var parent)) throw new KeptValueException("\"place\" says not what it is on");
        if (!Kept.TryFloat(place, "x", FarthestKept, out var x) || !Kept.TryFloat(place, "y", FarthestKept, out var y))
            throw new KeptValueException("\"place\" has no x and y");
        var scale = Kept.TryFloat(place, "scale", 10f, out var s) && s > 0.01f ? s : originalScale.X;
        if (parent != null && parent.IsChildOf(Transform)) throw new KeptValueException("\"place\" is inside the prop itself");
        Kept.TrySprite(entry, "look", out var look);
        Kept.TryBool(entry, "hidden", out var hidden);
        SceneObject.SetActive(!hidden);
        var local = new Vector3(x, y, 0);
        // Where the hub was built with it: it keeps the place's own settling (a locker's lock, a pot's hold).
        var moved = parent != Transform.Parent || Vector3.Distance(local, Transform.LocalPosition) > 0.002f ||
                    MathF.Abs(scale - Transform.LocalScale.X) > 0.002f;
        if (moved) SettleKept(parent, local, scale);
        if (look != null && OwnRenderer() is { } own) own.Sprite = look;
    }

    /// <summary>The area whose point <paramref name="t"/> is, or null.</summary>
    protected static PlacingObjectData? AreaOfPoint(Transform? t)
    {
        if (t?.Parent?.SceneObject.GetComponent<PlacingObjectData>() is not { } area) return null;
        return Array.IndexOf(area.arrayOfPoints, t) >= 0 ? area : null;
    }

    /// <summary>
    /// Puts the prop where a room kept it, under the rules of the place: on a point it is seated, ordered
    /// above the place and takes the place's pose; in an area it lies where it was; elsewhere it stands
    /// free and is ordered among what stands around it.
    /// </summary>
    protected virtual void SettleKept(Transform? parent, Vector3 local, float scale)
    {
        Tweens.Kill(Transform);
        _lifted = false;
        // Whatever held it locked lets go; the lockers lock again what lies inside them once all is back.
        isAllowToDrag = initAllowToDrag;
        Transform.LocalRotation = originalRotation;
        if (AreaOfPoint(parent) is { } area)
        {
            var point = parent!;
            if (point.ChildCount > 0 && point.GetChild(0) != Transform &&
                point.GetChild(0).SceneObject.GetComponent<Interactable>() is { } occupant)
            {
                // Two things kept on one point: the one already there makes way, as if dropped beside it.
                occupant.Transform.SetParent(null, true);
                occupant.ResetMe();
            }
            Transform.SetParent(point, false);
            Transform.LocalPosition = Vector3.Zero;
            Transform.LocalScale = originalScale;
            ChildOfPAO = true;
            ChangeMySortingOrderAccordingToPlace(area.getSortingOrderToPlace, Names.DefaultSortingLayer);
            TakePoseOf(area);
        }
        else if (parent?.SceneObject.GetComponent<PlacingObjectData>() is { } open)
        {
            Transform.SetParent(parent, false);
            Transform.LocalPosition = local;
            Transform.LocalScale = originalScale;
            ChildOfPAO = true;
            ChangeMySortingOrderAccordingToPlace(open.getSortingOrderToPlace, Names.DefaultSortingLayer);
        }
        else
        {
            Transform.SetParent(parent, false);
            Transform.LocalPosition = local;
            Transform.LocalScale = new Vector3(scale, scale, originalScale.Z);
            ChildOfPAO = false;
            ChangeMySortingOrderAccordingToWorld();
        }
        ReenableCarriedAreas();
    }

    /// <summary>Seated on a point: the pose the area gives its owner or the prop, as a drop there gives it.</summary>
    private void TakePoseOf(PlacingObjectData area)
    {
        if (area.clipToPlay != null && area.UseAnimattorOfParent)
        {
            area.MyParent?.Play(area.clipToPlay.Name);
            area.ForOnceTimeCalling = false;
            if (area.MyParent?.SceneObject.GetComponent<Interactable>() is { } owner) owner.isAllowToChangeAnimation = false;
        }
        else if (area.clipToPlay != null) PlayOwnAnimation(area.clipToPlay);
        else if (animationToTrigger != null && isAllowToChangeAnimation && area.SceneObject.GetComponent<Animator>() is { } host)
        {
            host.Play(animationToTrigger.Name);
            if (area.SceneObject.GetComponent<Interactable>() is { } hostProp) hostProp.isAllowToChangeAnimation = false;
        }
    }
}
