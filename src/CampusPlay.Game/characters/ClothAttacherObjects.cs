using System.Numerics;
using System.Text.Json;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// A dress or a pair of shoes lying in the scene: folded on the floor and on folding places, unfolded while
/// carried or hung up. Dropped on a character that may change, the character puts it on and what it wore
/// before falls to the floor folded.
/// </summary>
public sealed class ClothAttacherObjects : Interactable
{
    public Collider2D[] myFoldedArea = [];
    public Sprite?[] arrayOfFoldedTextures = [];
    public Sprite?[] arrayofUnFoldedTexture = [];
    public int currentIndexHolding;
    public string targetObjectTag = Names.CharacterTag;
    private SpriteRenderer? mySpriteRenderer;

    [ThreadStatic] private static List<Collider2D>? t_around;
    private static List<Collider2D> Around => t_around ??= new();
    [ThreadStatic] private static List<RaycastHit2D>? t_below;
    private static List<RaycastHit2D> Below => t_below ??= new();

    private SpriteRenderer? Renderer => mySpriteRenderer ??= GetComponent<SpriteRenderer>();

    protected override void Start()
    {
        base.Start();
        mySpriteRenderer = GetComponent<SpriteRenderer>();
    }

    // ---- looks ----

    private void Show(Sprite?[] looks)
    {
        if (Renderer is not { } r || currentIndexHolding < 0 || currentIndexHolding >= looks.Length) return;
        r.Sprite = looks[currentIndexHolding];
        FitCollider();
    }

    /// <summary>Shows the folded look of the variant this cloth is now.</summary>
    public void ShowFolded() => Show(arrayOfFoldedTextures);

    public void ShowUnfolded() => Show(arrayofUnFoldedTexture);

    /// <summary>The box follows the picture, so however a cloth is folded a child can always grab what they see.</summary>
    private void FitCollider()
    {
        if (GetComponent<BoxCollider2D>() is not { } box || Renderer?.Sprite is not { } s) return;
        var size = s.Size;
        box.Size = Vector2.Max(size, new Vector2(TouchBoxes.MinTouchSize));
        box.Offset = new Vector2((0.5f - s.Pivot.X) * size.X, (0.5f - s.Pivot.Y) * size.Y);
    }

    internal override void OnLiftedForCarrying() => ShowUnfolded();

    // ---- kept with the hub: which variant this cloth now is, and whether it lies folded ----

    public override void Keep(Utf8JsonWriter entry, RoomKeeper room)
    {
        base.Keep(entry, room);
        entry.WriteNumber("holding", currentIndexHolding);
        var folded = ItemMover.selectedItem != SceneObject && Renderer?.Sprite is { } shown &&
                     Array.IndexOf(arrayOfFoldedTextures, shown) >= 0;
        entry.WriteBoolean("folded", folded);
    }

    public override void Restore(JsonElement entry, RoomKeeper room)
    {
        var variant = Kept.TryInt(entry, "holding", 0, Math.Max(0, arrayOfFoldedTextures.Length - 1), out var holding);
        Kept.TryBool(entry, "folded", out var folded);
        base.Restore(entry, room);
        if (!variant) return;
        currentIndexHolding = holding;
        if (folded) ShowFolded();
        else ShowUnfolded();
        // Its box follows the look: lying free, it takes its place among what stands around it again.
        if (!ChildOfPAO && Transform.Parent?.SceneObject.GetComponent<PlacingObjectData>() == null) ChangeMySortingOrderAccordingToWorld();
    }

    protected override void AfterResetRestored() => FitCollider();

    private void HideFirstChild()
    {
        if (Transform.ChildCount > 0) Transform.GetChild(0).SceneObject.SetActive(false);
    }

    private void FoldCheck(int k)
    {
        foreach (var c in myFoldedArea)
            if (c == arrayOfAreasToCollideWith[k])
                ShowFolded();
    }

    // ---- drop resolution ----

    public override void InteractedWith()
    {
        var here = new Vector2(Transform.Position.X, Transform.Position.Y);
        var radius = (Renderer?.Bounds.Size.X ?? 0.4f) * 0.25f;
        Physics2D.OverlapCircleAll(here, radius, Around);
        var around = Around.ToArray(); // placing runs queries of its own
        foreach (var c in around)
        {
            if (c.SceneObject.CompareTag(targetObjectTag))
            {
                var wearer = c.SceneObject.GetComponent<CharacterManager>() ?? c.SceneObject.GetComponentInParent<CharacterManager>();
                if (wearer is { willChangeDress: true, isInCharacterBar: false })
                {
                    PutOn(wearer);
                    return;
                }
                continue;
            }
            if (c.SceneObject.GetComponent<PlacingObjectData>() is { IsActiveAndEnabled: true } area)
            {
                if (Place(c, area, below: false)) return;
                continue;
            }
            if (c.SceneObject.CompareTag(Names.GroundTag))
            {
                ShowFolded();
                HideFirstChild();
                ChangeMySortingOrderAccordingToWorld();
                ItemMover.stop = false;
                return;
            }
        }

        Physics2D.RaycastAll(here, -Vector2.UnitY, Below);
        var below = Below.ToArray();
        foreach (var h in below)
        {
            var c = h.Collider;
            if (c.SceneObject.GetComponent<PlacingObjectData>() is { IsActiveAndEnabled: true } area)
            {
                if (Place(c, area, below: true)) return;
                continue;
            }
            if (c.SceneObject.CompareTag(Names.GroundTag))
            {
                DetectNearestGround(false);
                return;
            }
        }
        ResetMe();
    }

    /// <summary>
    /// Lays the cloth on the area if it is one it accepts and it has room; false to go on looking. Found
    /// straight below, an area without points takes it with a slide down, and no placing sound plays.
    /// </summary>
    private bool Place(Collider2D c, PlacingObjectData area, bool below)
    {
        for (var k = 0; k < arrayOfAreasToCollideWith.Length; k++)
        {
            if (arrayOfAreasToCollideWith[k] != c) continue;
            var points = area.arrayOfPoints.Length > 0;
            var j = points ? FindNearestAvailableChildPointInArea(k) : -1;
            if (points && j < 0) continue;
            if (points && !below) PlayARandomPlaceOrItemSound(area.arrayOfObjectPlacedSounds, area.isLoopType, area.myAudioSource);
            Transform.SetParent(points ? area.arrayOfPoints[j] : area.Transform, true);
            Transform.LocalScale = originalScale;
            FoldCheck(k);
            ChangeMySortingOrderAccordingToPlace(area.getSortingOrderToPlace, Names.DefaultSortingLayer);
            if (!points)
            {
                ChildOfPAO = true;
                if (below)
                    Transform.TweenPosition(new Vector3(Transform.Position.X, c.Transform.Position.Y, 0), SlideSeconds)
                        .OnComplete(() => ItemMover.stop = false);
                else ItemMover.stop = false;
                return true;
            }
            Transform.TweenPosition(area.arrayOfPoints[j].Position, GlideSeconds).OnComplete(() =>
            {
                ChildOfPAO = true;
                ItemMover.stop = false;
            });
            if (!below && area.isTouchedObjectReset)
                Transform.TweenScale(Vector3.Zero, ShrinkSeconds).OnComplete(() =>
                {
                    Transform.SetParent(null, true);
                    Transform.Position = originalPosition;
                    Transform.TweenScale(originalScale, 1f);
                });
            PlayAreaClip(area);
            return true;
        }
        return false;
    }

    private void PlayAreaClip(PlacingObjectData area)
    {
        if (area.clipToPlay == null) return;
        if (area.UseAnimattorOfParent)
        {
            area.MyParent?.Play(area.clipToPlay.Name);
            area.ForOnceTimeCalling = false;
        }
        else GetComponent<Animator>()?.Play(area.clipToPlay.Name);
    }

    /// <summary>The character puts this on; what it wore before is what this cloth now is, and it falls.</summary>
    private void PutOn(CharacterManager wearer)
    {
        if (SceneObject.CompareTag(Names.DressTag))
        {
            (currentIndexHolding, wearer.currentDressNumber) = (wearer.currentDressNumber, currentIndexHolding);
            wearer.ChangeMyDressTo(wearer.currentDressNumber);
        }
        else if (SceneObject.CompareTag(Names.ShoesTag))
        {
            (currentIndexHolding, wearer.currentShoesNumber) = (wearer.currentShoesNumber, currentIndexHolding);
            wearer.ChangeMyShoesTo(wearer.currentShoesNumber);
        }
        if (arrayOfObjectPlacedSounds.Length > 0)
            SoundManager.instance?.PlayEffect(arrayOfObjectPlacedSounds[GameRandom.Range(0, arrayOfObjectPlacedSounds.Length)]);
        ShowFolded();
        HideFirstChild();
        DetectNearestGround(false);
    }

    /// <summary>Lays the cloth folded on the floor it is over, or lets it fall to the floor below.</summary>
    public override void DetectNearestGround(bool onGround)
    {
        var here = new Vector2(Transform.Position.X, Transform.Position.Y);
        if (onGround)
        {
            Physics2D.OverlapCircleAll(here, SearchRadius, Around);
            foreach (var c in Around)
            {
                if (!c.SceneObject.CompareTag(Names.GroundTag)) continue;
                ShowFolded();
                ChangeMySortingOrderAccordingToWorld();
                ItemMover.stop = false;
                return;
            }
        }
        var nearest = CharacterManager.NearestGroundBelow(Transform.Position);
        if (nearest == null)
        {
            // Nothing to fall onto: home, as a prop goes.
            ResetMe();
            return;
        }
        ShowFolded();
        Fall(nearest.Transform.Position.Y);
    }

    private void Fall(float y)
    {
        // Whatever it lay in, it lies free on the floor now.
        if (Transform.Parent != null) Transform.SetParent(null, true);
        ChildOfPAO = false;
        Transform.TweenPositionY(y, FallSeconds).OnComplete(() =>
        {
            ChangeMySortingOrderAccordingToWorld();
            ItemMover.stop = false;
        });
    }

    /// <summary>Sends the cloth, folded, to the nearest floor of the scene.</summary>
    public void GoToGround()
    {
        SceneObject? nearest = null;
        var best = float.MaxValue;
        foreach (var g in SceneObject.FindAllWithTag(Names.GroundTag))
        {
            var d = Vector3.Distance(g.Transform.Position, Transform.Position);
            if (d < best)
            {
                best = d;
                nearest = g;
            }
        }
        ShowFolded();
        HideFirstChild();
        if (nearest != null) Transform.TweenPositionY(nearest.Transform.Position.Y, FallSeconds).OnComplete(ChangeMySortingOrderAccordingToWorld);
    }
}
