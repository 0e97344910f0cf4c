using CampusPlay.Engine;

namespace CampusPlay.Game;

public delegate void ObjectPlacedTo(Transform pointObject);

/// <summary>
/// A region where props can be put down: with points (a prop snaps onto the nearest free one) or without
/// (a prop stays where it was dropped). A point is free exactly when it has no child.
/// </summary>
public sealed class PlacingObjectData : Component
{
    public bool isTouchedObjectReset;
    public bool isManualMode;
    public SpriteRenderer? objectForReference_SP;
    public int sortingOrderOfPlacingObject;
    public bool isAutoGet;
    public Transform[] arrayOfPoints = [];
    public bool ResetHandItemsOnPlace;
    public bool SetMeAfterPlacing;
    public bool UseAnimattorOfParent;
    public Animator? MyParent;
    public AnimationClip? clipToPlay;
    public AudioClip[] arrayOfObjectPlacedSounds = [];
    public bool isLoopType;
    public float ClipVolume = 0.5f;
    public event ObjectPlacedTo? OnObjectPlaced;
    public AudioSource? myAudioSource;
    public Collider2D? myCollider2D;
    public bool ForOnceTimeCalling = true;

    /// <summary>The order for placed props: just above the reference sprite, as it is ordered right now.</summary>
    public int getSortingOrderToPlace
    {
        get
        {
            if (!isManualMode && objectForReference_SP != null)
                sortingOrderOfPlacingObject = objectForReference_SP.SortingOrder + 1;
            return sortingOrderOfPlacingObject;
        }
    }

    protected override void OnEnable()
    {
        if (isAutoGet)
        {
            var points = new Transform[Transform.ChildCount];
            for (var i = 0; i < points.Length; i++) points[i] = Transform.GetChild(i);
            arrayOfPoints = points;
        }
        if (!isManualMode && objectForReference_SP != null)
            sortingOrderOfPlacingObject = objectForReference_SP.SortingOrder + 1;
        if (UseAnimattorOfParent && arrayOfPoints.Length > 0 && arrayOfPoints[0].ChildCount > 0)
        {
            Log.Info("here");
            ForOnceTimeCalling = false;
            if (MyParent?.SceneObject.GetComponent<Interactable>() is { } owner) owner.isAllowToChangeAnimation = false;
            if (clipToPlay != null) MyParent?.Play(clipToPlay.Name);
        }
    }

    protected override void Start()
    {
        myCollider2D = GetComponent<Collider2D>();
        if (myCollider2D != null) myCollider2D.IsTrigger = true;
        // An item the scene laid into the hand has just posed the owner; unlatched here, taking it away
        // would leave the owner holding nothing.
        ForOnceTimeCalling = !(UseAnimattorOfParent && arrayOfPoints.Length > 0 && arrayOfPoints[0].ChildCount > 0);
        if (isLoopType)
        {
            myAudioSource = SceneObject.AddComponent<AudioSource>();
            myAudioSource.PlayOnStart = false;
            myAudioSource.Loop = true;
            myAudioSource.Volume = ClipVolume;
        }
    }

    protected override void Update()
    {
        // The owner's holding pose ends on the first frame its hand is empty again.
        if (!UseAnimattorOfParent || ForOnceTimeCalling || arrayOfPoints.Length == 0 || arrayOfPoints[0].ChildCount > 0) return;
        Log.Info("Calling From Placing Area");
        ForOnceTimeCalling = true;
        if (MyParent == null) return;
        if (MyParent.SceneObject.GetComponent<Interactable>() is { } owner) owner.isAllowToChangeAnimation = true;
        if (MyParent.Clips.Count == 0) return;
        var first = MyParent.Clips[0];
        MyParent.Play(first.Name);
        MyParent.SceneObject.GetComponent<IAnimationNameListener>()?.SetMyAnimationName(first);
    }

    public void PlayObjectPlacedEvent(Transform pointObject) => OnObjectPlaced?.Invoke(pointObject);

    public void StopLoopSound()
    {
        if (myAudioSource == null) return;
        myAudioSource.Stop();
        myAudioSource.Clip = null;
    }
}

/// <summary>A character told which pose it now holds.</summary>
public interface IAnimationNameListener
{
    void SetMyAnimationName(AnimationClip clip);
}

/// <summary>Makes a musician play the instrument lying on the area's first point.</summary>
public sealed class PlacingObjectDataEventHandler : Component
{
    private bool check = true;
    [Required] public SceneObject? character;
    /// <summary>What the character lays aside while it plays (the tambourine in the musician's hand).</summary>
    public SceneObject? putDown;

    protected override void Update()
    {
        if (Transform.ChildCount == 0 || character == null) return;
        var point = Transform.GetChild(0);
        var animator = character.GetComponent<Animator>();
        if (point.ChildCount == 0)
        {
            if (check) return;
            check = true;
            animator?.Play("Ideal Position");
            putDown?.SetActive(true);
            return;
        }
        var state = point.GetChild(0).SceneObject.Name switch
        {
            "Guitar" => "PlayGuitar",
            "Baja" => "PlayBaja",
            _ => null,
        };
        if (state == null) return;
        animator?.Play(state);
        putDown?.SetActive(false);
        check = false;
    }
}
