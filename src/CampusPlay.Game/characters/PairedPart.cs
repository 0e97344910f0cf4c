using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// A part that comes in a pair across two limbs (a shoe on each foot): the other one is shown and hidden
/// with this one, so a character's shoe variant is one object as the clothes see it.
/// </summary>
public sealed class PairedPart : Component
{
    [Required] public SceneObject? partner;

    protected override void OnEnable() => partner?.SetActive(true);

    protected override void OnDisable()
    {
        // Hidden with the whole figure (the panel closing), the partner goes with it anyway.
        if (SceneObject.ActiveSelf) return;
        partner?.SetActive(false);
    }
}
