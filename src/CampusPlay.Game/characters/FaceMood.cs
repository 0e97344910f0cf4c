using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// Which face a character shows. At rest a calm one (eyes shut while it lies down); a moment of surprise
/// when a finger takes it or it is given something new to wear; a big smile when it is put down where
/// something takes it (a seat, a bed, the floor), handed something to hold, or drinks; a moment of
/// sadness when it is let go where nothing takes it. Faces change only when the mood does.
/// </summary>
public sealed class FaceMood : Component
{
    public const float SurpriseSeconds = 0.7f;
    public const float SadSeconds = 1f;
    public const float HappySeconds = 1.5f;

    [Required] public CharacterManager? character;
    private Animator? _animator;
    private SceneObject? _shown;
    private bool _carried;
    private float _surprisedUntil = -1f;
    private float _sadUntil = -1f;
    private float _happyUntil = -1f;
    private SceneObject? _dress, _shoes;
    private Transform? _left, _right;
    private bool _seen;
    private Collider2D? _mouth;

    [ThreadStatic] private static List<Collider2D>? t_touching;
    private static List<Collider2D> Touching => t_touching ??= new();

    /// <summary>Nothing took the character where it was let go: a moment's sad face before it calms again.</summary>
    public void Disappointed()
    {
        _surprisedUntil = -1f;
        _happyUntil = -1f;
        _sadUntil = World.Time.Time + SadSeconds;
    }

    /// <summary>A tap that did not pick it up (on a hand held out): the same surprise.</summary>
    public void Surprised() => _surprisedUntil = World.Time.Time + SurpriseSeconds;

    protected override void Start()
    {
        _animator = GetComponent<Animator>();
        // A scene with something to drink gives each character a mouth.
        _mouth = Transform.Find("Rig/Hips/Head/Mouth")?.SceneObject.GetComponent<Collider2D>();
    }

    protected override void LateUpdate()
    {
        var c = character!;
        var now = World.Time.Time;
        var carried = ItemMover.selectedItem == SceneObject;
        if (carried && !_carried) _surprisedUntil = now + SurpriseSeconds;
        // Put down where something took it (the sad face, set by then, says otherwise).
        if (!carried && _carried && now >= _sadUntil) _happyUntil = now + HappySeconds;
        _carried = carried;
        // Something new to wear is a delight, as being picked up is.
        var dress = Worn(c.arrayOfDress);
        var shoes = Worn(c.arrayOfShoes);
        var left = c.HeldIn(0);
        var right = c.HeldIn(1);
        if (_seen)
        {
            if (dress != _dress || shoes != _shoes) _surprisedUntil = now + SurpriseSeconds;
            if ((left != null && left != _left) || (right != null && right != _right)) _happyUntil = now + HappySeconds;
        }
        (_dress, _shoes, _left, _right, _seen) = (dress, shoes, left, right, true);
        if (Drinking()) _happyUntil = now + HappySeconds;
        var wanted = now < _surprisedUntil ? c.Surprize
            : now < _sadUntil ? c.Sad
            : now < _happyUntil ? c.Smile
            : c.Normal;
        if (wanted == null || wanted == _shown) return;
        // The face coming up draws where the one going did: what moved the character's sprites to another
        // layer or order (carrying it, seating it, the panel) moved only the face shown then.
        if (_shown?.GetComponent<SpriteRenderer>() is { } was && wanted.GetComponent<SpriteRenderer>() is { } next)
        {
            next.SortingLayerId = was.SortingLayerId;
            next.SortingOrder = was.SortingOrder;
        }
        _shown = wanted;
        Show(c.Smile, wanted);
        Show(c.Sad, wanted);
        Show(c.Surprize, wanted);
        Show(c.Normal, wanted);
    }

    /// <summary>A glass held to its mouth.</summary>
    private bool Drinking()
    {
        if (_mouth is not { IsActiveAndEnabled: true }) return false;
        Physics2D.OverlapCollider(_mouth, Touching);
        foreach (var other in Touching)
            if (other.SceneObject.CompareTag(DrinkingJuice.DrinkTag)) return true;
        return false;
    }

    private static SceneObject? Worn(SceneObject[] variants)
    {
        foreach (var v in variants)
            if (v.ActiveSelf) return v;
        return null;
    }

    private static void Show(SceneObject? face, SceneObject wanted) => face?.SetActive(face == wanted);
}
