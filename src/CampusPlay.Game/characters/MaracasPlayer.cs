using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// A child holding two maracas, one in each hand. A touch on a maraca shakes it; picked up, the child puts
/// the pair back in its basket, which can then be carried; the basket given back to the child's hand hands
/// the maracas out again.
/// </summary>
public sealed class MaracasPlayer : Component
{
    /// <summary>The holder's clip of shaking the pair, which the character clips define under this name.</summary>
    public const string ShakeClip = "ShakeMaracas";

    [Required] public CharacterManager? player;
    /// <summary>The basket the pair belongs to: a prop carried when the maracas are in it.</summary>
    [Required] public Interactable? basket;
    public HandlingTwoItems[] maracas = [];
    public AudioClip? shakeSound;

    private bool _handedOnce;
    private readonly Action _putDown;

    public MaracasPlayer() => _putDown = PutDown;

    protected override void OnEnable()
    {
        // Carried off, not on the first touch: a tap leaves the maracas in the child's hands.
        if (player != null) player.CarriedOff += _putDown;
    }

    protected override void OnDisable()
    {
        if (player != null) player.CarriedOff -= _putDown;
    }

    protected override void Update()
    {
        if (player == null || basket == null) return;
        // The halves record their home at their own start: hand them out from the first frame on.
        if (!_handedOnce)
        {
            _handedOnce = true;
            HandOut();
            return;
        }
        if (!maracas[0].isHanded && HeldByPlayer(basket.Transform) && !ItemMover.stop)
        {
            basket.ResetMe();
            HandOut();
        }
        if (Input.PointerPressed && maracas[0].isHanded) Shake();
    }

    private bool HeldByPlayer(Transform t) => player!.HeldIn(0) == t || player.HeldIn(1) == t;

    private void HandOut()
    {
        var prop = basket!;
        prop.isAllowToDrag = false;
        if (prop.GetComponent<BoxCollider2D>() is { } box) box.Enabled = false;
        prop.Enabled = false;
        var animator = player!.GetComponent<Animator>();
        for (var i = 0; i < maracas.Length && i < player.arrayOfHands.Length; i++)
        {
            if (player.arrayOfHands[i] is not { ChildCount: > 0 } hand) continue;
            var point = hand.GetChild(0);
            if (point.ChildCount > 0) continue; // that hand holds something else
            var half = maracas[i];
            half.Transform.SetParent(point, false);
            half.Transform.LocalPosition = Vector3.Zero;
            half.SetInHands();
            // Drawn in front of the hand that holds it.
            if (half.GetComponent<SpriteRenderer>() is { } r && point.Parent?.Parent?.Find("Palm")?.SceneObject.GetComponent<SpriteRenderer>() is { } palm)
            {
                r.SortingLayerName = palm.SortingLayerName;
                r.SortingOrder = palm.SortingOrder + 1;
            }
            // Laid into the hand as a placement would: the owner takes the pose until the hand is empty.
            if (hand.SceneObject.GetComponent<PlacingObjectData>() is { } area) area.ForOnceTimeCalling = false;
        }
        player.isAllowToChangeAnimation = false;
        animator?.Play(ShakeClip);
        if (animator?.FindClip(ShakeClip) is { } clip) player.SetMyAnimationName(clip);
    }

    /// <summary>Picked up, the child puts the maracas back in their basket.</summary>
    private void PutDown()
    {
        if (maracas.Length == 0 || !maracas[0].isHanded) return;
        maracas[0].BackToInitial();
        // Back in the basket, drawn just above it.
        var order = basket!.GetHighestSortingOrder();
        if (basket.GetComponent<SpriteRenderer>() is { } own) order = own.SortingOrder;
        for (var i = 0; i < maracas.Length; i++)
            if (maracas[i].GetComponent<SpriteRenderer>() is { } r)
            {
                r.SortingLayerName = Names.DefaultSortingLayer;
                r.SortingOrder = order + 1 + i;
            }
    }

    private void Shake()
    {
        if (GameManager.WorldInputBlocked || ItemMover.selectedItem != null || Camera.Main is not { } camera) return;
        var p = camera.ScreenToWorldPoint(Input.PointerPosition);
        foreach (var half in maracas)
        {
            if (half.GetComponent<BoxCollider2D>() is not { IsActiveAndEnabled: true } box) continue;
            var b = box.Bounds;
            if (p.X < b.Min.X || p.X > b.Max.X || p.Y < b.Min.Y || p.Y > b.Max.Y) continue;
            SoundManager.instance?.PlayEffect(shakeSound);
            foreach (var m in maracas)
                if (!Tweens.IsTweening(m.Transform)) m.Transform.TweenPunchScale(new Vector3(0.25f, 0.25f, 0f), 0.35f);
            return;
        }
    }
}
