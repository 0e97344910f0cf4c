using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// Which face a character shows: a smile, calm with eyes shut while it lies down, and a moment of surprise
/// when a finger picks it up. Faces change only when the mood does.
/// </summary>
public sealed class FaceMood : Component
{
    public const float SurpriseSeconds = 0.7f;

    [Required] public CharacterManager? character;
    private Animator? _animator;
    private SceneObject? _shown;
    private bool _carried;
    private float _surprisedUntil = -1f;

    protected override void Start() => _animator = GetComponent<Animator>();

    protected override void LateUpdate()
    {
        var c = character!;
        var now = World.Time.Time;
        var carried = ItemMover.selectedItem == SceneObject;
        if (carried && !_carried) _surprisedUntil = now + SurpriseSeconds;
        _carried = carried;
        var wanted = now < _surprisedUntil ? c.Surprize
            : _animator?.CurrentState == CharacterClips.Lying ? c.Normal
            : c.Smile;
        if (wanted == null || wanted == _shown) return;
        _shown = wanted;
        Show(c.Smile, wanted);
        Show(c.Sad, wanted);
        Show(c.Surprize, wanted);
        Show(c.Normal, wanted);
    }

    private static void Show(SceneObject? face, SceneObject wanted) => face?.SetActive(face == wanted);
}
