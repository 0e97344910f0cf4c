using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

public delegate void OnTocuhStart();
public delegate void OnTocuhEnded();

/// <summary>A prop listening for its own reset (a glass that empties itself when the glass goes home).</summary>
public interface IPropResetListener
{
    void OnPropReset();
}

/// <summary>
/// Everything the player can pick up and carry. It keeps where the scene started it, its sounds, and the
/// draw-order rules of a flat scene seen from the front: lower on the screen is nearer, so drawn later.
/// </summary>
public partial class Interactable : Component
{
    public Collider2D[] arrayOfAreasToCollideWith = [];
    public bool isAllowToDrag = true;
    public bool isCheckDownwards = true;
    public bool isAlreadyOnGround;
    public bool isAllowToChangeAnimation = true;
    public AnimationClip? animationToTrigger;
    public AudioClip? tappingSound;
    public AudioClip[] arrayOfObjectPlacedSounds = [];
    public bool isLoopType;
    public float ClipVolume = 0.5f;
    public AudioSource? myAudioSource;
    public Vector3 originalScale;
    public Vector3 originalPosition;
    public Quaternion originalRotation = Quaternion.Identity;
    protected Transform? initParent;
    protected int initSortingOrder;
    protected bool initAllowToDrag;
    protected bool initChildOfPAO;
    protected Sprite? initSprite;
    public bool ChildOfPAO;
    public bool setMySpriteOnReset;
    public bool deleteOnReset;
    public event OnTocuhStart? OnTouchDown;
    public event OnTocuhEnded? OnTouchEnded;
    public SceneObject? ObjectToTurnOnTap;

    // Scratch lists are per thread: worlds may run side by side, one on each.
    [ThreadStatic] private static List<SpriteRenderer>? t_spriteScratch;
    private static List<SpriteRenderer> SpriteScratch => t_spriteScratch ??= new();

    /// <summary>Whether this prop is a character sitting in the character panel (left out of world ordering).</summary>
    public virtual bool IsInCharacterPanel => false;

    protected override void OnCreate()
    {
        originalScale = Transform.LocalScale;
        originalPosition = Transform.LocalPosition;
        SceneObject.Layer = PhysicsLayers.NameToLayer(Names.InteractableLayer);
        initAllowToDrag = isAllowToDrag;
    }

    protected override void Start()
    {
        initParent = Transform.Parent;
        initChildOfPAO = ChildOfPAO;
        originalRotation = Transform.LocalRotation;
        if (setMySpriteOnReset) initSprite = OwnRenderer()?.Sprite;
        initSortingOrder = GetLowesetSortingOrder();
        _builtLook = OwnRenderer()?.Sprite;
        if (isLoopType)
        {
            myAudioSource = SceneObject.AddComponent<AudioSource>();
            myAudioSource.PlayOnStart = false;
            myAudioSource.Loop = true;
            myAudioSource.Volume = ClipVolume;
        }
        if (isAlreadyOnGround) ChangeMySortingOrderAccordingToWorld();
    }

    /// <summary>The prop's main sprite: the first renderer in its hierarchy, inactive ones included.</summary>
    protected SpriteRenderer? OwnRenderer() => SceneObject.GetComponentInChildren<SpriteRenderer>(true);

    private List<SpriteRenderer> Renderers()
    {
        SceneObject.GetComponentsInChildren(SpriteScratch, includeInactive: true);
        return SpriteScratch;
    }

    // ---- sprite queries ----

    public int GetLowesetSortingOrder()
    {
        var list = Renderers();
        if (list.Count == 0) return 0;
        var v = list[0].SortingOrder;
        foreach (var r in list) v = Math.Min(v, r.SortingOrder);
        return v;
    }

    public int GetHighestSortingOrder()
    {
        var list = Renderers();
        if (list.Count == 0) return 0;
        var v = list[0].SortingOrder;
        foreach (var r in list) v = Math.Max(v, r.SortingOrder);
        return v;
    }

    /// <summary>The order a touch sees: only decorative children raise it, never nested props or invisible sprites.</summary>
    public int GetHighestSortingOrderTapping()
    {
        var list = Renderers();
        if (list.Count == 0) return 0;
        var v = list[0].SortingOrder;
        foreach (var r in list)
            if (r.SceneObject.GetComponent<Interactable>() == null && r.Color.A > 0 && r.SortingOrder > v)
                v = r.SortingOrder;
        return v;
    }

    // ---- draw order ----

    public void ChangeMySortingOrderAccordingToGround(int l, string sortingOrderLayer) => ShiftOrders(l, sortingOrderLayer);

    public void ChangeMySortingOrderAccordingToPlace(int l, string sortingOrderLayer)
    {
        if (ItemMover.selectedItem == SceneObject) return; // a carried prop stays on the drag layer
        ShiftOrders(l, sortingOrderLayer);
    }

    private void ShiftOrders(int l, string layer)
    {
        var lowest = GetLowesetSortingOrder();
        foreach (var r in Renderers())
        {
            r.SortingLayerName = layer;
            r.SortingOrder = l + (r.SortingOrder - lowest);
        }
    }

    [ThreadStatic] private static List<SceneObject>? t_group;
    private static List<SceneObject> Group => t_group ??= new();
    [ThreadStatic] private static List<Collider2D>? t_overlaps;
    private static List<Collider2D> Overlaps => t_overlaps ??= new();
    [ThreadStatic] private static List<RaycastHit2D>? t_hits;
    private static List<RaycastHit2D> Hits => t_hits ??= new();

    /// <summary>Re-stacks the free props touching this one, from the top of the screen (back) to the bottom (front).</summary>
    public void ChangeMySortingOrderAccordingToWorld()
    {
        Log.Info("here");
        var selected = ItemMover.selectedItem;
        Group.Clear();
        Group.Add(SceneObject);
        for (var i = 0; i < Group.Count; i++)
        {
            var box = Group[i].GetComponent<BoxCollider2D>();
            if (box == null || !box.IsActiveAndEnabled) continue;
            Physics2D.OverlapCollider(box, Overlaps);
            foreach (var c in Overlaps)
            {
                var obj = c.SceneObject;
                if (obj == selected || Group.Contains(obj)) continue;
                var prop = obj.GetComponent<Interactable>();
                if (prop != null && !prop.ChildOfPAO) Group.Add(obj);
            }
        }
        Physics2D.RaycastAll(new Vector2(Transform.Position.X, Transform.Position.Y), Vector2.UnitY, Hits);
        foreach (var h in Hits)
        {
            var obj = h.Collider.SceneObject;
            if (obj == selected || Group.Contains(obj)) continue;
            if (obj.GetComponent<Interactable>() != null) Group.Add(obj);
        }

        var order = MainScript.instance?.minimumSortingOrderForScene ?? 0;
        while (Group.Count > 0)
        {
            var best = 0;
            for (var i = 1; i < Group.Count; i++)
                if (FeetY(Group[i]) > FeetY(Group[best])) best = i;
            var entry = Group[best];
            Group.RemoveAt(best);
            if (entry == selected) continue;
            var prop = entry.GetComponent<Interactable>();
            if (prop == null || prop.ChildOfPAO) continue;
            var asCharacter = entry.Tag == Names.CharacterTag;
            if (asCharacter && (!prop.IsCharacter || prop.IsInCharacterPanel)) continue;
            prop.ChangeMySortingOrderAccordingToGround(order, Names.DefaultSortingLayer);
            order = prop.GetHighestSortingOrder() + 1;
        }
    }

    /// <summary>
    /// Where a prop meets the floor: the bottom of its box, which is its pivot for the things that stand and
    /// lies below the pivot for the things that are held by their middle (a dress, a pair of slippers).
    /// </summary>
    private static float FeetY(SceneObject o) =>
        o.GetComponent<BoxCollider2D>() is { IsActiveAndEnabled: true } box ? box.Bounds.Min.Y : o.Transform.Position.Y;

    /// <summary>Whether this prop is a character (characters are world-ordered only outside the panel).</summary>
    public virtual bool IsCharacter => false;

    // ---- what the drag controller asks of special props ----

    /// <summary>Chosen for pick-up, before anything else happens (a character takes its first pose).</summary>
    internal virtual void OnPickedUp() { }

    /// <summary>The voice a character says when it is picked up; null for other props.</summary>
    internal virtual AudioClip? PickUpVoice() => null;

    /// <summary>Lifted off its place and about to be carried (a cloth unfolds).</summary>
    internal virtual void OnLiftedForCarrying() { }

    /// <summary>What a touch on this prop picks up: itself, or what it rides in (a wheelchair's rider rolls the chair).</summary>
    internal virtual Interactable PickedUpWith() => this;

    /// <summary>Where the finger at <paramref name="at"/> puts the prop while it is carried (a wheelchair keeps to its floor).</summary>
    internal virtual Vector3 Carried(Vector3 at) => at;

    // ---- sounds ----

    protected void PlayARandomPlaceOrItemSound(AudioClip[] PODSounds, bool isLoop, AudioSource? mySource)
    {
        if (PODSounds.Length > 0)
        {
            var clip = PODSounds[GameRandom.Range(0, PODSounds.Length)];
            if (!isLoop) SoundManager.instance?.PlayEffect(clip);
            else if (mySource != null)
            {
                mySource.Clip = clip;
                mySource.Play();
            }
        }
        else if (arrayOfObjectPlacedSounds.Length > 0)
        {
            if (isLoopType) PlayLoopSound();
            else SoundManager.instance?.PlayEffect(arrayOfObjectPlacedSounds[GameRandom.Range(0, arrayOfObjectPlacedSounds.Length)]);
        }
    }

    public void PlayLoopSound()
    {
        if (myAudioSource == null || arrayOfObjectPlacedSounds.Length == 0) return;
        myAudioSource.Clip = arrayOfObjectPlacedSounds[GameRandom.Range(0, arrayOfObjectPlacedSounds.Length)];
        myAudioSource.Play();
    }

    public void StopLoopSound()
    {
        if (myAudioSource == null) return;
        myAudioSource.Stop();
        myAudioSource.Clip = null;
    }

    // ---- events ----

    public void StartAction() => OnTouchDown?.Invoke();
    public void EndAction() => OnTouchEnded?.Invoke();
    internal void RaiseTouchDown() => OnTouchDown?.Invoke();
    internal void RaiseTouchEnded() => OnTouchEnded?.Invoke();

    // ---- reset ----

    /// <summary>Puts the prop back where the scene started it (or destroys a prop made during play).</summary>
    public void ResetMe()
    {
        if (deleteOnReset)
        {
            SceneObject.Destroy();
            ItemMover.stop = false;
            return;
        }
        var occupied = initChildOfPAO && initParent != null && initParent.ChildCount > 0 && !IsOnlyChildOf(initParent);
        Transform.SetParent(initParent, false);
        Transform.LocalScale = originalScale;
        Transform.LocalPosition = originalPosition;
        Transform.LocalRotation = originalRotation;
        foreach (var nested in SceneObject.GetComponentsInChildren<Interactable>())
            if (nested.SceneObject != SceneObject) nested.ResetMe();
        isAllowToDrag = initAllowToDrag;
        Log.Info("InitAllowToDrag = " + initAllowToDrag);
        ChildOfPAO = initChildOfPAO;
        foreach (var c in SceneObject.AllComponents)
            if (c is IPropResetListener listener) listener.OnPropReset();
        if (setMySpriteOnReset && OwnRenderer() is { } own) own.Sprite = initSprite;
        if (SceneObject.GetComponent<Collider2D>() is { } col) col.Enabled = true;
        // Home again, a plate takes food again, however the drop that sent it home began.
        ReenableCarriedAreas();
        AfterResetRestored();
        if (occupied)
        {
            Transform.SetParent(null, true);
            ChildOfPAO = false;
            isAllowToDrag = true;
            InteractedWith();
        }
        else if (isAlreadyOnGround) ChangeMySortingOrderAccordingToWorld();
        else ChangeMySortingOrderAccordingToPlace(initSortingOrder, Names.DefaultSortingLayer);
        ItemMover.stop = false;
    }

    // The prop itself is not "something else" in its first home.
    private bool IsOnlyChildOf(Transform parent) => parent.ChildCount == 1 && parent.GetChild(0) == Transform;

    /// <summary>Runs during a reset, after the records are restored and before the prop is re-placed (clothes refit their collider).</summary>
    protected virtual void AfterResetRestored() { }
}
