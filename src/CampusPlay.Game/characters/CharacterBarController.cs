using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// The strip below the scene that holds the characters not yet in it. Its button slides the view down to
/// show it (the characters grow from tiny to their panel size); while open it scrolls sideways, gives
/// characters out, takes them back, and opens a gap under a character dragged along it.
/// </summary>
public sealed partial class CharacterBarController : Component
{
    public const float SlideSeconds = 0.8f;
    public const float ShiftSeconds = 0.25f;
    /// <summary>
    /// Stands in for the distance to a taken point, so a free point wins as long as it is less than
    /// 100 units from the character.
    /// </summary>
    private const float OccupiedPoint = 100f;

    private static readonly ClassWide<CharacterBarController?> InstanceSlot = new();
    public static ref CharacterBarController? instance => ref InstanceSlot.Value;

    /// <summary>
    /// A request that SetPanelRelatedSettings uses up: it clears this flag and from then on
    /// _fillsView records that the strip is as wide as the view.
    /// </summary>
    public bool isScrollingOff;
    public bool isCharacterPanelOpen;
    public bool isAutoGetStandingPoints;
    public Transform[] arrayOfStandingPoints = [];
    public float CharacterScalingUpFactor = 0.7f;
    public float CharacterScalingDownFactor = 0.1f;
    public bool MakeScalingUpFactor_CharacterScale;
    [Required] public Transform? characterPanelTransform;
    private Button? characterPanelButton;
    public float ButtonYPositionWithHiddenPanel;
    public float ButtonYPositionWithShowingPanel;
    private Camera? myCamera;
    public SpriteRenderer? myBarRenderer;
    private bool stop = true;
    private Vector3 location;
    private bool onTouchMove;
    private float panelHeight;
    /// <summary>
    /// The panel's local Y when shut. The open height is this plus panelHeight, so it must never be
    /// recorded while the panel is up.
    /// </summary>
    private float originalPositionY;
    private float cameraInitPositionY;
    /// <summary>
    /// Despite the names, these two bound the strip's own local X while it scrolls, not the
    /// camera's.
    /// </summary>
    private float minimum_CameraX;
    private float maximum_CameraX;
    private Vector3 TouchStartingPosition;
    private Vector3 currentTouchPosition;
    private Vector3 PanelStartingPostion;
    /// <summary>
    /// False until the first ClosePanel has run, true afterwards.
    /// </summary>
    private bool isFirstTime;

    /// <summary>
    /// Scratch lists, one per thread. They are created on first use because an initialiser on a
    /// thread-static field runs for one thread only. The next search overwrites the contents, so
    /// nothing may keep them.
    /// </summary>
    [ThreadStatic] private static List<SpriteRenderer>? t_renderers;
    private static List<SpriteRenderer> Renderers => t_renderers ??= new();
    [ThreadStatic] private static List<PlacingObjectData>? t_areas;
    private static List<PlacingObjectData> Areas => t_areas ??= new();

    private readonly TouchHandlers _touch;
    private readonly Action _opened;
    private readonly Action _closed;
    private readonly Func<float> _buttonY;
    private readonly Action<float> _setButtonY;

    public CharacterBarController()
    {
        _touch = new TouchHandlers(OnTouchBegin, OnTouchMoved, OnTouchEnded);
        _opened = Opened;
        _closed = Closed;
        _buttonY = () => ButtonRect?.AnchoredPosition.Y ?? 0f;
        _setButtonY = y => { if (ButtonRect is { } r) r.AnchoredPosition = r.AnchoredPosition with { Y = y }; };
    }

    /// <summary>True while the panel is closed or sliding: touches on it are ignored.</summary>
    public bool IsBusy => stop;

    private UiRect? ButtonRect => characterPanelTransform?.SceneObject.GetComponent<UiRect>();

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        // Clears the shared reference only if it still points here, so a panel created later is
        // not wiped out by an earlier one going away.
        if (instance == this) instance = null;
    }

    protected override void OnEnable() => _touch.Listen();

    protected override void OnDisable()
    {
        _touch.StopListening();
        onTouchMove = false;
    }

    protected override void Start()
    {
        isFirstTime = false;
        myCamera = Camera.Main;
        myBarRenderer = GetComponent<SpriteRenderer>();
        SetPanelRelatedSettings();
        CalculatePositionsData();
        if (isAutoGetStandingPoints)
        {
            var points = new Transform[Transform.ChildCount];
            for (var i = 0; i < points.Length; i++) points[i] = Transform.GetChild(i);
            arrayOfStandingPoints = points;
        }
        LayOutPages();
        foreach (var p in arrayOfStandingPoints)
            if (CharacterOn(p) is { } c) c.isInCharacterBar = true;
        if (MakeScalingUpFactor_CharacterScale)
            foreach (var p in arrayOfStandingPoints)
                if (CharacterOn(p) is { } c) c.originalScale = new Vector3(CharacterScalingUpFactor, CharacterScalingUpFactor, 1f);
        SceneObject.GetComponentsInChildren(Renderers);
        foreach (var r in Renderers) r.SortingLayerName = Names.CharacterSortingLayer;
        characterPanelButton = characterPanelTransform!.SceneObject.GetComponent<Button>();
        characterPanelButton?.OnClick.AddListener(PanelButtonFunction, $"{nameof(CharacterBarController)}.{nameof(PanelButtonFunction)}");
        SceneObject.GetComponentsInChildren(Areas, includeInactive: true);
        foreach (var a in Areas)
            if ((a.myCollider2D ?? a.GetComponent<Collider2D>()) is { } col) col.Enabled = false;
        ClosePanel();
    }

    /// <summary>
    /// Only a point's first child is looked at; an empty point, or a child without a
    /// CharacterManager, gives null and callers skip it.
    /// </summary>
    private static CharacterManager? CharacterOn(Transform point) =>
        point.ChildCount > 0 ? point.GetChild(0).SceneObject.GetComponent<CharacterManager>() : null;

    // ---- layout ----

    private float HalfViewWidth()
    {
        var screen = World.Screen;
        return (myCamera?.OrthographicSize ?? 5f) * screen.Width / Math.Max(1, screen.Height);
    }

    private void SetPanelRelatedSettings()
    {
        if (myBarRenderer == null || myCamera == null) return;
        var b = myBarRenderer.Bounds;
        var h = b.Size.Y;
        var w = b.Size.X;
        var x0 = Transform.LocalPosition.X;
        panelHeight = h;
        var p = Transform.Position;
        // Places the centre half a panel height below the scene's lower edge. With the camera at
        // 0, a maximum height of 5 and a panel 2 high, Y becomes -6 and the top edge sits at -5.
        Transform.Position = new Vector3(p.X, myCamera.Transform.Position.Y - MainScript.maxHeightFromCenter - 0.5f * h, p.Z);
        var half = HalfViewWidth();
        // The limits keep the strip's ends from coming inside the view. With half a view of 10, x0
        // of 0 and a strip 30 wide, X may run from -5 to 5.
        minimum_CameraX = half + (x0 - 0.5f * w);
        maximum_CameraX = x0 + 0.5f * w - half;
        if (isScrollingOff)
        {
            // Cleared before the call below, which would otherwise recurse without end. For x0 of
            // 0, half a view of 10 and a strip 16 wide, the minimum is 2, so the width grows by 4
            // to 20; the second pass then gives 0 for both limits and scrolling has no room.
            isScrollingOff = false;
            _fillsView = true;
            myBarRenderer.DrawMode = SpriteDrawMode.Sliced;
            var size = myBarRenderer.Size;
            myBarRenderer.Size = new Vector2(size.X + 2f * minimum_CameraX, size.Y);
            SetPanelRelatedSettings();
        }
    }

    // A strip laid out as wide as the view follows the window when it changes shape (a desktop window).
    private bool _fillsView;

    private void FitToView()
    {
        if (!_fillsView || myBarRenderer == null) return;
        var width = 2f * HalfViewWidth();
        if (MathF.Abs(myBarRenderer.Size.X - width) < 1e-3f) return;
        myBarRenderer.Size = new Vector2(width, myBarRenderer.Size.Y);
        minimum_CameraX = maximum_CameraX = Transform.LocalPosition.X;
        LayOutPages();
    }

    public void CalculatePositionsData()
    {
        // Takes the present heights as the resting ones, so it may only be called while the panel
        // is shut and the camera is not displaced by a slide.
        myCamera = Camera.Main;
        originalPositionY = Transform.LocalPosition.Y;
        cameraInitPositionY = myCamera?.Transform.Position.Y ?? 0f;
    }

    // ---- opening and closing ----

    public void PanelButtonFunction()
    {
        if (GameManager.WorldInputBlocked) return;
        // Ends the touch first, so a character held over the strip is taken back before the panel
        // starts to move.
        if (ItemMover.selectedItem != null) OnTouchEnded();
        // The stop field is also true during a slide; it can be read as "shut" here because the
        // button is not interactable until the slide has ended.
        if (stop) OpenPanel();
        else ClosePanel();
    }

    public void OpenPanel()
    {
        if (SoundManager.instance is { } sm) sm.PlayEffect(sm.CharacterBtnOpenSound);
        if (characterPanelButton != null) characterPanelButton.Interactable = false;
        CameraController.stop = true;
        SceneObject.SetActive(true);
        FitToView();
        ScaleUpCharacter();
        Slide(ShownButtonY, originalPositionY + panelHeight, cameraInitPositionY - panelHeight, _opened);
    }

    /// <summary>
    /// Where the button stands over the open panel. The scene's figure is laid out on a canvas as tall as its
    /// reference; a window narrower than the reference shows a taller canvas over the same view, so the
    /// button rises that much further to stay on the panel's top edge.
    /// </summary>
    private float ShownButtonY =>
        ButtonRect?.Canvas is { } canvas
            ? ButtonYPositionWithHiddenPanel +
              (ButtonYPositionWithShowingPanel - ButtonYPositionWithHiddenPanel) * canvas.Height / canvas.ReferenceHeight
            : ButtonYPositionWithShowingPanel;

    private void Opened()
    {
        // Lowers what OpenPanel raised. Characters become draggable only now, so none can be
        // picked up while the panel and camera are still moving.
        CameraController.stop = false;
        stop = false;
        if (characterPanelButton != null) characterPanelButton.Interactable = true;
        isCharacterPanelOpen = true;
        foreach (var p in arrayOfStandingPoints)
        {
            if (CharacterOn(p) is not { } c) continue;
            c.isAllowToDrag = true;
            if (c.GetComponent<Collider2D>() is { } col) col.Enabled = true;
        }
    }

    public void ClosePanel()
    {
        // The first closing, as the scene starts, is silent and at once: it happens behind the entrance
        // splash, and holds no flag that a paused clock could keep raised.
        var first = !isFirstTime;
        if (first) isFirstTime = true;
        else if (SoundManager.instance is { } sm) sm.PlayEffect(sm.CharacterBtnCloseSound);
        if (characterPanelButton != null) characterPanelButton.Interactable = false;
        stop = true;
        HoldCharacters();
        ScaleDownCharacter();
        if (first)
        {
            foreach (var p in arrayOfStandingPoints)
                if (CharacterOn(p) is { } c)
                {
                    // ScaleDownCharacter has just started a tween on each character; left running,
                    // it would overwrite the scale set on the next line.
                    Tweens.Kill(c.Transform);
                    c.Transform.LocalScale = new Vector3(CharacterScalingDownFactor, CharacterScalingDownFactor, CharacterScalingDownFactor);
                }
            _setButtonY(ButtonYPositionWithHiddenPanel);
            Transform.LocalPosition = Transform.LocalPosition with { Y = originalPositionY };
            SceneObject.SetActive(false);
            if (characterPanelButton != null) characterPanelButton.Interactable = true;
            isCharacterPanelOpen = false;
            return;
        }
        CameraController.stop = true;
        Slide(ButtonYPositionWithHiddenPanel, originalPositionY, cameraInitPositionY, _closed);
    }

    /// <summary>The characters of a shut panel can be neither touched nor picked up.</summary>
    private void HoldCharacters()
    {
        foreach (var p in arrayOfStandingPoints)
        {
            if (CharacterOn(p) is not { } c) continue;
            c.isAllowToDrag = false;
            if (c.GetComponent<Collider2D>() is { } col) col.Enabled = false;
        }
    }

    private void Closed()
    {
        // A character put back while the panel slid shut came in after the closing held the others.
        HoldCharacters();
        CameraController.stop = false;
        SceneObject.SetActive(false);
        if (characterPanelButton != null) characterPanelButton.Interactable = true;
        isCharacterPanelOpen = false;
    }

    private void Slide(float buttonY, float panelY, float cameraY, Action done)
    {
        Tweens.To(_buttonY, _setButtonY, buttonY, SlideSeconds).SetTarget(characterPanelTransform);
        Transform.TweenLocalPositionY(panelY, SlideSeconds);
        myCamera?.Transform.TweenPositionY(cameraY, SlideSeconds);
        // The end comes on time even if something kills the tweens on the way (a scene change does): the
        // flags the opening raised must come down, and everything stands where it should.
        StopAllSequences();
        StartSequence(SlideEnd(buttonY, panelY, cameraY, done));
    }

    private System.Collections.IEnumerator SlideEnd(float buttonY, float panelY, float cameraY, Action done)
    {
        // The wait is as long as the tweens, and the lines after it write the final values again,
        // so a tween that was cut short still ends in the right place.
        yield return SlideWait;
        _setButtonY(buttonY);
        Transform.LocalPosition = Transform.LocalPosition with { Y = panelY };
        if (myCamera != null) myCamera.Transform.Position = myCamera.Transform.Position with { Y = cameraY };
        // Delegate equality tells an opening from a closing. A character whose tween is still
        // running is left to it; one whose tween has ended or been killed gets the final scale
        // here.
        var scale = done == _opened ? CharacterScalingUpFactor : CharacterScalingDownFactor;
        foreach (var p in arrayOfStandingPoints)
            if (CharacterOn(p) is { } c && !Tweens.IsTweening(c.Transform))
                c.Transform.LocalScale = new Vector3(scale, scale, scale);
        done();
    }

    private static readonly WaitSeconds SlideWait = new(SlideSeconds);

    private void ScaleUpCharacter() => ScaleCharacters(CharacterScalingUpFactor, true);
    private void ScaleDownCharacter() => ScaleCharacters(CharacterScalingDownFactor, false);

    private void ScaleCharacters(float scale, bool open)
    {
        foreach (var p in arrayOfStandingPoints)
        {
            if (CharacterOn(p) is not { } c) continue;
            c.Transform.TweenScale(new Vector3(scale, scale, scale), SlideSeconds);
            // Besides the size, the flag decides whether the character can be given things: its
            // own placing area and its hands are off while the panel is shut. Entries in
            // arrayOfHands may be null.
            if (c.GetComponent<PlacingObjectData>() is { } own) own.Enabled = open;
            foreach (var hand in c.arrayOfHands) hand?.SceneObject.SetActive(open);
        }
    }

    // ---- touches ----

    private Vector3 WorldPoint(Vector3 screen) => myCamera!.ScreenToWorldPoint(screen) with { Z = 0 };

    private bool InsidePanel(Vector3 p)
    {
        if (myBarRenderer == null) return false;
        var b = myBarRenderer.Bounds;
        return p.X >= b.Min.X && p.X <= b.Max.X && p.Y >= b.Min.Y && p.Y <= b.Max.Y;
    }

    private void OnTouchBegin(Vector3 screenPosition)
    {
        if (myCamera == null) return;
        location = WorldPoint(screenPosition);
        if (stop || !InsidePanel(location) || GameManager.WorldInputBlocked) return;
        CameraController.stop = true;
        // Kept in screen units, so that the start and the current point are both converted with
        // the camera as it stands during the move.
        TouchStartingPosition = Input.PointerPosition;
        PanelStartingPostion = Transform.LocalPosition;
        onTouchMove = true;
    }

    private void OnTouchMoved()
    {
        if (stop || !onTouchMove || myCamera == null) return;
        location = WorldPoint(Input.PointerPosition);
        // With something in hand the strip does not scroll. A character over the strip opens a
        // gap, and any other item is ignored.
        if (ItemMover.selectedItem is { } item)
        {
            if (!item.CompareTag(Names.CharacterTag) || !InsidePanel(item.Transform.Position)) return;
            OpenGapAt(FindTheNearestChildPoint(item.Transform));
            return;
        }
        if (!InsidePanel(location)) return;
        currentTouchPosition = Input.PointerPosition;
        var dx = WorldPoint(currentTouchPosition).X - WorldPoint(TouchStartingPosition).X;
        // The bounds are sorted because a strip narrower than the view has its minimum above its
        // maximum, and Math.Clamp throws on that. With half a view of 10 and a strip 16 wide at x0
        // of 0, they are 2 and -2.
        var x = Math.Clamp(PanelStartingPostion.X + dx, Math.Min(minimum_CameraX, maximum_CameraX), Math.Max(minimum_CameraX, maximum_CameraX));
        Transform.LocalPosition = Transform.LocalPosition with { X = x };
    }

    /// <summary>The neighbours step aside, one point each, so the point under the dragged character is free.</summary>
    private void OpenGapAt(int a)
    {
        var e = -1;
        for (var i = 0; i < arrayOfStandingPoints.Length; i++)
            if (arrayOfStandingPoints[i].ChildCount == 0 && IsShown(i))
            {
                e = i;
                break;
            }
        // A full page: no one steps aside, and no one goes onto a page out of view.
        if (e < 0 || !IsShown(a)) return;
        while (a < e)
        {
            MoveCharacter(a, a + 1);
            a++;
        }
        while (a > e)
        {
            MoveCharacter(a, a - 1);
            a--;
        }
    }

    private void MoveCharacter(int from, int to)
    {
        var point = arrayOfStandingPoints[from];
        if (point.ChildCount == 0) return;
        var c = point.GetChild(0);
        // Keeps the world position when changing parent, so the character glides to its new point
        // instead of jumping.
        c.SetParent(arrayOfStandingPoints[to], true);
        c.TweenLocalPositionX(0f, ShiftSeconds);
    }

    private int FindTheNearestChildPoint(Transform objectDragged)
    {
        // Taken points count here, since the gap is wanted under the finger. A tie goes to the
        // lower index.
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < arrayOfStandingPoints.Length; i++)
        {
            var d = Vector3.Distance(objectDragged.Position, arrayOfStandingPoints[i].Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    /// <summary>The nearest standing point without a character on it (every taken point counts as far away).</summary>
    public int FindTheNearestChild_WithoutParent(Transform objectDragged)
    {
        // Index 0 is also the answer when every point is taken or there are none, so callers must
        // check for that themselves.
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < arrayOfStandingPoints.Length; i++)
        {
            var p = arrayOfStandingPoints[i];
            var d = p.ChildCount > 0 ? OccupiedPoint : Vector3.Distance(objectDragged.Position, p.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    public void OnTouchEnded()
    {
        // Cleared before the blocked-input check, so a scroll cannot outlive its touch.
        onTouchMove = false;
        if (GameManager.WorldInputBlocked) return;
        CameraController.stop = false;
        if (ItemMover.selectedItem is not { } item || !item.CompareTag(Names.CharacterTag) ||
            !InsidePanel(item.Transform.Position) || item.GetComponent<CharacterManager>() is not { } character)
            return;
        // A full panel takes no one more (a character the scene seated, say): the drop goes on as anywhere else.
        if (!HasFreePoint()) return;
        // Cleared before the character is moved: CharacterManager.Update sees that it is no longer
        // the selected item and drops its tap record, instead of later putting the character back
        // where it was picked up.
        ItemMover.selectedItem = null;
        TakeBack(character);
        ItemMover.stop = false;
    }

    private bool HasFreePoint()
    {
        foreach (var p in arrayOfStandingPoints)
            if (p.ChildCount == 0) return true;
        return false;
    }

    /// <summary>Stands a character on the nearest free point; what it held goes back where it came from.</summary>
    private void TakeBack(CharacterManager character, int at = -1)
    {
        if (arrayOfStandingPoints.Length == 0) return;
        var i = at >= 0 ? at : FindTheNearestChild_WithoutParent(character.Transform);
        if (at < 0) ShowPageOf(i);
        // The faces not shown too, or the next one to show would draw on the layer it was carried on.
        character.SceneObject.GetComponentsInChildren(Renderers, includeInactive: true);
        foreach (var r in Renderers) r.SortingLayerName = Names.CharacterSortingLayer;
        var t = character.Transform;
        t.SetParent(null, true);
        t.SetParent(arrayOfStandingPoints[i], false);
        t.LocalPosition = Vector3.Zero;
        t.LocalScale = new Vector3(CharacterScalingUpFactor, CharacterScalingUpFactor, 1f);
        character.isInCharacterBar = true;
        if (character.GetComponent<Animator>() is { Clips.Count: > 0 } animator)
        {
            animator.Play(animator.Clips[0].Name);
            character.SetMyAnimationName(animator.Clips[0]);
        }
        character.StopLoopSound();
        for (var h = 0; h < character.arrayOfHands.Length; h++)
        {
            if (character.HeldIn(h) is { } held) SendHome(held);
            if (character.arrayOfHands[h]?.SceneObject.GetComponent<Collider2D>() is { } handCollider) handCollider.Enabled = false;
        }
        if (character.GetComponent<PlacingObjectData>() is { } own) own.Enabled = false;
        character.SceneObject.GetComponentsInChildren(Areas, includeInactive: true);
        foreach (var area in Areas)
            foreach (var point in area.arrayOfPoints)
                if (point.ChildCount > 0) SendHome(point.GetChild(0));
        if (character.GetComponent<Collider2D>() is { } col) col.Enabled = true;
    }

    /// <summary>The standing point <paramref name="t"/> is in the panel, or -1.</summary>
    public int StandingPointIndex(Transform? t) => t == null ? -1 : Array.IndexOf(arrayOfStandingPoints, t);

    /// <summary>A room kept the character in the panel: on that point, at the size the panel has now.</summary>
    internal void StandKept(CharacterManager character, int point)
    {
        Tweens.Kill(character.Transform);
        TakeBack(character, point);
        if (isCharacterPanelOpen) return;
        // Held as the shut panel holds its own; the one it makes way for may still stand on the point.
        character.isAllowToDrag = false;
        if (character.GetComponent<Collider2D>() is { } col) col.Enabled = false;
        var s = CharacterScalingDownFactor;
        character.Transform.LocalScale = new Vector3(s, s, s);
        foreach (var hand in character.arrayOfHands) hand?.SceneObject.SetActive(false);
    }

    private static void SendHome(Transform item)
    {
        var o = item.SceneObject;
        // A prop's loop is silenced before it is reset. An item with neither component stays where
        // it is.
        if (o.GetComponent<Interactable>() is { } prop)
        {
            prop.StopLoopSound();
            prop.ResetMe();
        }
        else if (o.GetComponent<HandlingTwoItems>() is { } half) half.BackToInitial();
    }

}
