using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// The hoop and the goal on the sports wall: a ball let go in the mouth scores with a swish and a cheer, and
/// the net shakes as when tapped (its <see cref="TapWiggle"/>). It falls on to the floor as any ball let go in the air; through a hoop it drops behind the
/// net's front, so it is seen to go through.
/// </summary>
public sealed class BallGoal : Component
{
    /// <summary>What scores: the hall's balls.</summary>
    public Interactable[] balls = [];
    /// <summary>The mouth, as a box about this object's position, in world units.</summary>
    public Vector2 mouthCentre, mouthSize;
    /// <summary>The front of the net a scoring ball falls behind; unset for a goal, in front of which it falls.</summary>
    public SpriteRenderer? netFront;
    public AudioClip? swish;

    private Interactable? _carried;

    protected override void Update()
    {
        if (ItemMover.selectedItem is { } carried)
        {
            _carried = carried.GetComponent<Interactable>() is { } prop && Array.IndexOf(balls, prop) >= 0 ? prop : null;
            return;
        }
        if (_carried is not { } ball) return;
        _carried = null;
        // The drop has just been resolved: a ball let go in the mouth is on its way down.
        var p = ball.Transform.Position - Transform.Position;
        if (MathF.Abs(p.X - mouthCentre.X) > mouthSize.X / 2f || MathF.Abs(p.Y - mouthCentre.Y) > mouthSize.Y / 2f) return;
        if (netFront != null && !ball.ChildOfPAO)
            ball.ChangeMySortingOrderAccordingToGround(netFront.SortingOrder - 1, Names.DefaultSortingLayer);
        if (swish != null) SoundManager.instance?.PlayEffect(swish);
        SoundManager.instance?.PlayCherUp();
        GetComponent<TapWiggle>()?.Wobble();
    }
}
