using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// Which face a character shows: a smile, calm with eyes shut while it lies down, a moment of surprise
/// when a finger picks it up or it is given something new to wear, and a moment of sadness when it is let
/// go where nothing takes it. Faces change only when the mood does.
/// </summary>
public sealed class FaceMood : Component
{
    public const float SurpriseSeconds = 0.7f;
    public const float SadSeconds = 1f;

    [Required] public CharacterManager? character;
    private Animator? _animator;
    private SceneObject? _shown;
    private bool _carried;
    private float _surprisedUntil = -1f;
    private float _sadUntil = -1f;
    private SceneObject? _dress, _shoes;
    private bool _outfitSeen;

    /// <summary>Nothing took the character where it was let go: a moment's sad face before it smiles again.</summary>
    public void Disappointed()
    {
        _surprisedUntil = -1f;
        _sadUntil = World.Time.Time + SadSeconds;
    }

    protected override void Start() => _animator = GetComponent<Animator>();

    protected override void LateUpdate()
    {
        var c = character!;
        var now = World.Time.Time;
        var carried = ItemMover.selectedItem == SceneObject;
        if (carried && !_carried) _surprisedUntil = now + SurpriseSeconds;
        _carried = carried;
        // Something new to wear is a delight, as being picked up is.
        var dress = Worn(c.arrayOfDress);
        var shoes = Worn(c.arrayOfShoes);
        if (_outfitSeen && (dress != _dress || shoes != _shoes)) _surprisedUntil = now + SurpriseSeconds;
        (_dress, _shoes, _outfitSeen) = (dress, shoes, true);
        var wanted = now < _surprisedUntil ? c.Surprize
            : now < _sadUntil ? c.Sad
            : _animator?.CurrentState == CharacterClips.Lying ? c.Normal
            : c.Smile;
        if (wanted == null || wanted == _shown) return;
        _shown = wanted;
        Show(c.Smile, wanted);
        Show(c.Sad, wanted);
        Show(c.Surprize, wanted);
        Show(c.Normal, wanted);
    }

    private static SceneObject? Worn(SceneObject[] variants)
    {
        foreach (var v in variants)
            if (v.ActiveSelf) return v;
        return null;
    }

    private static void Show(SceneObject? face, SceneObject wanted) => face?.SetActive(face == wanted);
}
