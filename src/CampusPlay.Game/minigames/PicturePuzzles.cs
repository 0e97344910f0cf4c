using System.Collections;
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// The shape game: fifteen shadows on a board, fifteen pieces in a tray that receive the shadows'
/// pictures in a random order. A piece dragged close to its own shadow drops into it and lights it up.
/// </summary>
public sealed class PicturePuzzles : Component
{
    public const string SceneName = SceneNames.PicturePuzzles;
    public const string HubName = SceneNames.Canteen;
    public const string PieceTag = "Picture";
    public const string WiggleClip = "PictureAnim";
    public const string StillClip = "PictureIdelAnim";
    public const int PieceCount = 15;
    /// <summary>The bar fills in 100 seconds.</summary>
    public const float FillRate = 0.01f;
    public const float PopupDelay = 1.5f;

    [Required] public SceneObject? Target;
    public List<SceneObject> pictures = new();
    public List<SceneObject> puzzleShadow = new();
    /// <summary>
    /// Pictures whose shadows look the same (the two cupcakes): a child cannot tell their shadows apart, so
    /// either piece fits either shadow, and the shadow then shows the piece that came.
    /// </summary>
    public string[][] sameShadows = [];
    public List<int> possibleNumber = new();
    public List<int> ChosenNumber = new();
    public int counter;
    public bool GameStart;
    public bool GameComplete;
    public bool FinalResult;
    [Required] public Image? barFilling;
    [Required] public SceneObject? FillingBarBg;
    [Required] public SceneObject? Final;
    [Required] public Image? FinalText;
    public Sprite? TryAgain, Congratulations;
    public Button[] AllButtons = [];

    protected override void OnCreate()
    {
        if (pictures.Count != puzzleShadow.Count)
            throw new SceneBuildException(
                $"{SceneObject.Path}: PicturePuzzles has {pictures.Count} pieces but {puzzleShadow.Count} shadows; each piece needs its shadow");
    }

    protected override void Start()
    {
        GenerateRandomNumbers(puzzleShadow.Count, 0, puzzleShadow.Count);
        MobAdsNetwork.instance?.HideBanner();
        for (var i = 0; i < pictures.Count; i++)
        {
            var piece = pictures[i].GetComponent<SpriteRenderer>();
            var shadow = puzzleShadow[ChosenNumber[i]].GetComponent<SpriteRenderer>();
            if (piece != null && shadow != null) piece.Sprite = shadow.Sprite;
        }
        FinalResult = GameStart = GameComplete = false;
        StartSequence(MiniGameFlow.ShowAfterAFrame(Target!));
    }

    /// <summary>Fills <see cref="ChosenNumber"/> with <paramref name="count"/> different values from min to max - 1.</summary>
    public void GenerateRandomNumbers(int count, int minValue, int maxValue) =>
        MiniGameFlow.DrawDistinct(possibleNumber, ChosenNumber, count, minValue, maxValue);

    public void OkBtn()
    {
        SoundManager.instance?.PlayEffect(SoundManager.instance.NormalBtnSound);
        Target!.SetActive(false);
        FinalResult = GameStart = GameComplete = true;
        FillingBarBg!.SetActive(true);
        foreach (var piece in pictures)
        {
            piece.AddComponent<PicturePuzzlesDrag>();
            piece.GetComponent<ClipPlayer>()?.Play(WiggleClip);
        }
    }

    protected override void Update()
    {
        if (GameManager.Instance.ForUI || !GameStart) return;

        if (barFilling!.FillAmount < 1f && GameComplete)
            barFilling.FillAmount += FillRate * Time.DeltaTime;
        else if (FinalResult)
        {
            Log.Info("Game Over");
            StartSequence(MiniGameFlow.ResultPopup(Final, FinalText, TryAgain,
                SoundManager.instance?.MiniGamesFailSound, PopupDelay, won: false));
            foreach (var piece in pictures)
            {
                // A piece in the finger when the time runs out goes home first, so none is left mid-board.
                if (piece.GetComponent<PicturePuzzlesDrag>() is { } drag)
                {
                    drag.GoHome();
                    drag.Destroy();
                }
                piece.GetComponent<BoxCollider2D>()?.Destroy();
                piece.GetComponent<ClipPlayer>()?.Play(StillClip);
            }
            GameStart = GameComplete = FinalResult = false;
        }

        if (counter == PieceCount)
        {
            Log.Info("Game Completed...");
            StartSequence(MiniGameFlow.ResultPopup(Final, FinalText, Congratulations,
                SoundManager.instance?.MiniGamesCompleteSound, PopupDelay, won: true));
            GameStart = GameComplete = FinalResult = false;
        }
    }

    /// <summary>A piece fitted into its shadow: the shadow shows its picture in full colour.</summary>
    /// <summary>Whether a piece showing <paramref name="picture"/> fits the shadow, not yet filled.</summary>
    internal bool Fits(SpriteRenderer shadow, Sprite? picture)
    {
        if (picture == null || shadow.Sprite is not { } outline || _filled.Contains(shadow)) return false;
        if (outline == picture) return true;
        foreach (var group in sameShadows)
            if (Array.IndexOf(group, outline.Name) >= 0 && Array.IndexOf(group, picture.Name) >= 0) return true;
        return false;
    }

    private readonly HashSet<SpriteRenderer> _filled = new();

    internal void Placed(SceneObject piece, SpriteRenderer shadow)
    {
        _filled.Add(shadow);
        if (piece.GetComponent<SpriteRenderer>()?.Sprite is { } picture) shadow.Sprite = picture;
        pictures.Remove(piece);
        piece.Destroy();
        SoundManager.instance?.PlayEffect(SoundManager.instance.PuzzlePiecePlacementSound);
        shadow.Color = Color.White;
        counter++;
    }

    public void ReplayBtn() => MiniGameFlow.Replay(AllButtons, SceneName);

    public void BackBtn() => MiniGameFlow.Leave(this, AllButtons, HubName);
}

/// <summary>Drags one picture piece and drops it into its own shadow the moment it is close enough.</summary>
public sealed class PicturePuzzlesDrag : Component
{
    public const int DragOrder = 100;
    /// <summary>How near the shadow's centre the piece must come to fit.</summary>
    public const float FitDistance = 0.2f;

    public Vector3 offset;
    public int Sort;
    public Vector2 Pos;
    public Vector2 scale;
    public PicturePuzzles? picturePuzzle;

    public event Action? ActionDownEvent;
    public event Action? ActionMoveEvent;
    public event Action? ActionUpEvent;

    private SpriteRenderer? _renderer;
    private bool _placed;

    protected override void Start()
    {
        _renderer = GetComponent<SpriteRenderer>();
        Sort = _renderer?.SortingOrder ?? 0;
        var p = Transform.Position;
        Pos = new Vector2(p.X, p.Y);
        var s = Transform.LocalScale;
        scale = new Vector2(s.X, s.Y);
        picturePuzzle = SceneObject.Find(PicturePuzzles.SceneName)?.GetComponent<PicturePuzzles>();
    }

    protected override void OnPointerDown()
    {
        if (GameManager.Instance.ForUI || _placed) return;
        offset = Transform.Position - MiniGameFlow.PointerWorld();
        if (Tag == PicturePuzzles.PieceTag)
        {
            if (_renderer != null) _renderer.SortingOrder = DragOrder;
            Transform.LocalScale = new Vector3(1f, 1f, Transform.LocalScale.Z);
            SoundManager.instance?.PlayEffect(SoundManager.instance.PicsTapSound);
            GetComponent<ClipPlayer>()?.Play(PicturePuzzles.StillClip);
        }
        ActionDownEvent?.Invoke();
    }

    protected override void OnPointerDrag()
    {
        if (GameManager.Instance.ForUI || _placed) return;
        var to = MiniGameFlow.PointerWorld() + offset;
        Transform.Position = new Vector3(to.X, to.Y, 0f);
        if (Tag == PicturePuzzles.PieceTag && picturePuzzle != null) TryFit();
        ActionMoveEvent?.Invoke();
    }

    private void TryFit()
    {
        var at = Transform.Position;
        foreach (var s in picturePuzzle!.puzzleShadow)
        {
            if (s.GetComponent<SpriteRenderer>() is not { } shadow) continue;
            if (!shadow.Bounds.Contains(at) || _renderer == null || !picturePuzzle.Fits(shadow, _renderer.Sprite)) continue;
            var centre = s.Transform.LocalPosition;
            if (Vector2.Distance(new Vector2(centre.X, centre.Y), new Vector2(at.X, at.Y)) >= FitDistance) continue;
            _placed = true;
            picturePuzzle.Placed(SceneObject, shadow);
            return;
        }
    }

    protected override void OnPointerUp()
    {
        if (GameManager.Instance.ForUI || _placed) return;
        if (Tag == PicturePuzzles.PieceTag)
        {
            SoundManager.instance?.PlayEffect(SoundManager.instance.ReleasingSound);
            GetComponent<ClipPlayer>()?.Play(PicturePuzzles.WiggleClip);
            GoHome();
        }
        ActionUpEvent?.Invoke();
    }

    /// <summary>Back to its place in the tray, at its tray size and order.</summary>
    public void GoHome()
    {
        if (_renderer != null) _renderer.SortingOrder = Sort;
        Transform.LocalScale = new Vector3(scale.X, scale.Y, Transform.LocalScale.Z);
        Transform.Position = new Vector3(Pos.X, Pos.Y, 0f);
    }
}
