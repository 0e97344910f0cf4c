using System.Numerics;
using System.Text.Json;
using CampusPlay.Engine;

namespace CampusPlay.Game;

// A character kept with its hub: where it is (in the panel, seated, standing), and what it wears.
public sealed partial class CharacterManager
{
    public override void Keep(Utf8JsonWriter entry, RoomKeeper room)
    {
        base.Keep(entry, room);
        entry.WriteNumber("dress", currentDressNumber);
        entry.WriteNumber("shoes", currentShoesNumber);
    }

    public override void Restore(JsonElement entry, RoomKeeper room)
    {
        var dressed = Kept.TryInt(entry, "dress", -1, arrayOfDress.Length - 1, out var dress);
        var shod = Kept.TryInt(entry, "shoes", -1, arrayOfShoes.Length - 1, out var shoes);
        base.Restore(entry, room);
        if (dressed && dress >= 0)
        {
            currentDressNumber = dress;
            ChangeMyDressTo(dress);
        }
        if (shod && shoes >= 0)
        {
            currentShoesNumber = shoes;
            ChangeMyShoesTo(shoes);
        }
    }

    protected override void SettleKept(Transform? parent, Vector3 local, float scale)
    {
        var panel = CharacterBarController.instance;
        var standing = panel?.StandingPointIndex(parent) ?? -1;
        if (standing >= 0)
        {
            if (Transform.Parent != parent) panel!.StandKept(this, standing);
            return;
        }
        // Out in the hub: as a character let go there is, with its hands and its own area taking things.
        isInCharacterBar = false;
        SceneObject.Layer = PhysicsLayers.NameToLayer(Names.InteractableLayer);
        if (GetComponent<PlacingObjectData>() is { } own) own.Enabled = true;
        // A shut panel held it untouchable.
        if (GetComponent<Collider2D>() is { } body) body.Enabled = true;
        foreach (var hand in arrayOfHands) hand?.SceneObject.SetActive(true);
        isAllowToChangeAnimation = true;
        base.SettleKept(parent, local, scale);
        var seat = AreaOfPoint(parent);
        SetHandColliders(seat == null);
        if (seat?.clipToPlay != null)
        {
            Anim?.Play(seat.clipToPlay.Name);
            MyClipOnDisable = seat.clipToPlay.Name;
        }
        else if (Anim is { Clips.Count: > 0 } a)
        {
            a.Play(a.Clips[0].Name);
            SetMyAnimationName(a.Clips[0]);
        }
    }
}
