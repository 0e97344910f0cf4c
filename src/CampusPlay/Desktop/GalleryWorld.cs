using System.Numerics;
using CampusPlay.Engine;
using CampusPlay.Game;

namespace CampusPlay.Desktop;

/// <summary>
/// The studio's art and sound board, outside the catalogue's numbers: every sprite of the art folder in a
/// grid with its name under it, and a row of buttons that play every synthesised sound. Drag to pan.
/// </summary>
public static class GalleryWorld
{
    /// <summary>The scene's name; it has no number.</summary>
    public const string SceneName = "Gallery";

    /// <summary>One cell of the grid, in world units.</summary>
    public const float CellWidth = 3f, CellHeight = 3.55f;
    /// <summary>The box a sprite is shrunk to fit (never enlarged), at the top of its cell.</summary>
    public const float PictureWidth = 2.7f, PictureHeight = 2.75f;
    public const int Rows = 2;
    /// <summary>The grid's top edge; above it is the band of sound buttons.</summary>
    public const float GridTop = 2.15f;
    /// <summary>The sound buttons share out over this many rows.</summary>
    public const int SoundRows = 3;
    public const float GridLeft = 0f;

    /// <summary>Where the picture of the cell at <paramref name="column"/>, <paramref name="row"/> is centred.</summary>
    public static Vector2 PictureCentre(int column, int row) =>
        new(GridLeft + (column + 0.5f) * CellWidth, GridTop - row * CellHeight - 0.15f - PictureHeight * 0.5f);

    public static void Build(World world)
    {
        var cameraObject = new SceneObject(world, "Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.LocalPosition = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        camera.BackgroundColor = Color.FromHex("#FFF4DC");

        var canvasObject = new SceneObject(world, "GalleryCanvas");
        canvasObject.AddComponent<Canvas>();

        var boardObject = new SceneObject(world, "Board");
        var board = boardObject.AddComponent<GalleryBoard>();
        board.Camera = camera;
        board.Canvas = canvasObject.GetComponent<Canvas>();

        var art = new SceneObject(world, "Art");
        var sprites = Sprites.Library.All;
        for (var i = 0; i < sprites.Count; i++)
        {
            var (column, row) = (i / Rows, i % Rows);
            AddPicture(art, sprites[i], column, row, board);
        }
        var cells = sprites.Count;
        AddRendererCheck(art, cells / Rows, cells % Rows, board);
        cells++;
        board.ContentWidth = MathF.Ceiling(cells / (float)Rows) * CellWidth;

        AddSoundButtons(canvasObject, boardObject, board);
    }

    private static void AddPicture(SceneObject parent, Sprite sprite, int column, int row, GalleryBoard board)
    {
        var centre = PictureCentre(column, row);
        var obj = new SceneObject(sprite.Name, parent.Transform);
        var size = sprite.Size;
        var scale = MathF.Min(1f, MathF.Min(PictureWidth / MathF.Max(size.X, 1e-3f), PictureHeight / MathF.Max(size.Y, 1e-3f)));
        // Place the picture's middle, wherever its pivot is, on the cell's centre.
        var fromPivot = (new Vector2(0.5f, 0.5f) - sprite.Pivot) * size * scale;
        obj.Transform.LocalPosition = new Vector3(centre - fromPivot, 0);
        obj.Transform.LocalScale = new Vector3(scale, scale, 1);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        if (sprite.Border != Vector4.Zero)
        {
            // Show sliced art stretched wider than drawn, so its corners can be judged.
            renderer.DrawMode = SpriteDrawMode.Sliced;
            renderer.Size = new Vector2(size.X * 1.3f, size.Y);
            obj.Transform.LocalScale = new Vector3(scale / 1.3f, scale, 1);
        }
        AddFrame(parent, column, row);
        var slash = sprite.Name.LastIndexOf('/');
        var label = slash < 0 ? sprite.Name : $"{sprite.Name[..slash]}\n{sprite.Name[(slash + 1)..]}";
        board.AddLabel(label, new Vector2(centre.X, GridTop - row * CellHeight - CellHeight + 0.08f));
    }

    private static void AddFrame(SceneObject parent, int column, int row)
    {
        var frame = new SceneObject("Frame", parent.Transform).AddComponent<LineRenderer>();
        float left = GridLeft + column * CellWidth + 0.06f, right = left + CellWidth - 0.12f;
        float top = GridTop - row * CellHeight - 0.04f, bottom = top - CellHeight + 0.08f;
        frame.SetPositions([new(left, bottom, 0), new(right, bottom, 0), new(right, top, 0), new(left, top, 0)]);
        frame.Loop = true;
        frame.StartWidth = frame.EndWidth = 0.03f;
        frame.StartColor = frame.EndColor = Color.FromHex("#F0DDB4");
        frame.SortingOrder = -10;
    }

    /// <summary>A last cell that draws a gradient line and a fountain of dots, so those renderers can be judged too.</summary>
    private static void AddRendererCheck(SceneObject parent, int column, int row, GalleryBoard board)
    {
        var centre = PictureCentre(column, row);
        var line = new SceneObject("Line", parent.Transform).AddComponent<LineRenderer>();
        line.SetPositions([
            new(centre.X - 0.9f, centre.Y - 0.6f, 0), new(centre.X - 0.3f, centre.Y + 0.6f, 0),
            new(centre.X + 0.3f, centre.Y - 0.6f, 0), new(centre.X + 0.9f, centre.Y + 0.6f, 0),
        ]);
        line.StartWidth = 0.25f;
        line.EndWidth = 0.05f;
        line.StartColor = Color.FromHex("#F26B5B");
        line.EndColor = Color.FromHex("#4DABF7");
        var fountain = new SceneObject("Fountain", parent.Transform);
        fountain.Transform.LocalPosition = new Vector3(centre.X, centre.Y - 0.8f, 0);
        var effect = fountain.AddComponent<ParticleEffect>();
        new ParticleTuning
        {
            Rate = 30f, Speed = 2.2f, Gravity = 3f, Lifetime = 1.2f, StartSize = 0.18f, StartColor = Color.FromHex("#9775FA"),
        }.ApplyTo(effect);
        effect.SortingOrder = 5;
        AddFrame(parent, column, row);
        board.AddLabel("lines\nparticles", new Vector2(centre.X, GridTop - row * CellHeight - CellHeight + 0.08f));
    }

    private static readonly string[] ButtonColours = ["#4DABF7", "#51CF66", "#FFA94D", "#9775FA", "#F783AC", "#38D9A9", "#F26B5B"];

    private static void AddSoundButtons(SceneObject canvas, SceneObject boardObject, GalleryBoard board)
    {
        var row = new SceneObject("Sounds", canvas.Transform);
        var rowRect = row.AddComponent<UiRect>();
        rowRect.Place(new Vector2(0, 1), new Vector2(0, -20), new Vector2(10, 10), new Vector2(0, 1));
        board.SoundRow = rowRect;

        var names = GameClips.Names;
        const float height = 80f, gap = 10f;
        static float WidthOf(string name) => MathF.Max(110f, 30f + name.Length * 13.5f);
        var total = 0f;
        foreach (var n in names) total += WidthOf(n) + gap;
        // Rows of about equal length: a new row starts once this one reaches its share.
        var share = total / SoundRows;
        var x = 20f;
        var line = 0;
        var widest = 0f;
        for (var i = 0; i < names.Count; i++)
        {
            var name = names[i];
            var width = WidthOf(name);
            if (x - 20f >= share && line < SoundRows - 1)
            {
                line++;
                x = 20f;
            }
            var obj = new SceneObject(name, row.Transform);
            var rect = obj.AddComponent<UiRect>();
            rect.Place(new Vector2(0, 1), new Vector2(x, -line * (height + gap)), new Vector2(width, height), new Vector2(0, 1));
            var image = obj.AddComponent<Image>();
            image.Color = Color.FromHex(ButtonColours[i % ButtonColours.Length]);
            var button = obj.AddComponent<Button>();
            var clip = name;
            button.OnClick.AddListener(() => board.PlaySound(clip), $"{nameof(GalleryBoard)}.{nameof(GalleryBoard.PlaySound)}");

            var labelObj = new SceneObject("Label", obj.Transform);
            labelObj.AddComponent<UiRect>().Stretch();
            var text = labelObj.AddComponent<Text>();
            text.Value = name;
            text.FontSize = 24f;
            text.Bold = true;
            text.Color = Color.FromHex("#3B2A20");
            text.RaycastTarget = false;
            x += width + gap;
            widest = MathF.Max(widest, x);
        }
        board.SoundRowWidth = widest;
        board.Effects = boardObject.AddComponent<AudioSource>();
    }
}

/// <summary>Pans the gallery under a dragging finger, keeps the names under their pictures, and plays the board's sounds.</summary>
public sealed class GalleryBoard : Component
{

    private readonly List<(UiRect Rect, Vector2 World)> _labels = new();
    private readonly Dictionary<string, AudioSource> _loops = new(StringComparer.Ordinal);
    private float _placedFor = float.NaN;
    private int _placedWidth, _placedHeight;
    private int _viewWidth, _viewHeight;
    private float _viewLeft;

    /// <summary>Canvas pixels per world unit: the canvas spans the camera's view from bottom to top.</summary>
    private float CanvasPixelsPerUnit => Canvas!.Height / (2f * Camera!.OrthographicSize);

    [Required] public Camera? Camera;
    [Required] public Canvas? Canvas;
    public UiRect? SoundRow;
    public AudioSource? Effects;

    /// <summary>How wide the grid is, in world units from its left edge.</summary>
    public float ContentWidth;
    /// <summary>How wide the row of sound buttons is, in canvas pixels.</summary>
    public float SoundRowWidth;

    /// <summary>Sounds are made in the background while the board opens; a press before then waits for them.</summary>
    private Task? _sounds;

    internal void AddLabel(string text, Vector2 world)
    {
        var obj = new SceneObject("Label", Canvas!.SceneObject.Transform);
        var rect = obj.AddComponent<UiRect>();
        rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(CanvasPixelsPerUnit * GalleryWorld.CellWidth - 16f, 60f), new Vector2(0.5f, 0f));
        var label = obj.AddComponent<Text>();
        label.Value = text;
        label.FontSize = 26f;
        label.Alignment = TextAlignment.BottomCenter;
        label.Color = Color.FromHex("#3B2A20");
        label.RaycastTarget = false;
        _labels.Add((rect, world));
    }

    protected override void Start()
    {
        // Made once the board shows, so the first frame does not share the processor with the synthesiser.
        Invoke(nameof(MakeSounds), 0.5f);
        // Open at the left edge of the board.
        var p = Camera!.Transform.Position;
        Camera.Transform.Position = new Vector3(MinX(), p.Y, p.Z);
    }

    private void MakeSounds() => _sounds ??= Task.Run(GameClips.EnsureRegistered);

    private float MinX() => GalleryWorld.GridLeft + Camera!.HalfWidth;

    private float MaxX()
    {
        var width = MathF.Max(ContentWidth, SoundRowWidth / CanvasPixelsPerUnit);
        return MathF.Max(MinX(), GalleryWorld.GridLeft + width - Camera!.HalfWidth);
    }

    protected override void Update()
    {
        var input = World.Input;
        var camera = Camera!;
        var x = camera.Transform.Position.X;
        // A window of another shape keeps the board's left edge where it was.
        if (World.Screen.Width != _viewWidth || World.Screen.Height != _viewHeight)
        {
            if (_viewWidth > 0) x = _viewLeft + camera.HalfWidth;
            _viewWidth = World.Screen.Width;
            _viewHeight = World.Screen.Height;
        }
        if (input.PointerHeld && !World.Ui.PressBeganOverUi && input.TouchCount > 0 && World.Screen.Height > 0)
        {
            var delta = input.GetTouch(0).DeltaPosition.X;
            x -= delta * (2f * camera.HalfHeight / World.Screen.Height);
        }
        x = Math.Clamp(x, MinX(), MaxX());
        var p = camera.Transform.Position;
        if (x != p.X) camera.Transform.Position = new Vector3(x, p.Y, p.Z);
        _viewLeft = x - camera.HalfWidth;
    }

    protected override void LateUpdate()
    {
        var camera = Camera!;
        var x = camera.Transform.Position.X;
        var screen = World.Screen;
        if (x == _placedFor && screen.Width == _placedWidth && screen.Height == _placedHeight) return;
        _placedFor = x;
        _placedWidth = screen.Width;
        _placedHeight = screen.Height;
        var scale = Canvas!.Scale;
        foreach (var (rect, world) in _labels)
        {
            var s = camera.WorldToScreenPoint(new Vector3(world, 0));
            rect.AnchoredPosition = new Vector2(s.X, s.Y) / scale;
        }
        if (SoundRow != null)
            SoundRow.AnchoredPosition = new Vector2(-(x - MinX()) * CanvasPixelsPerUnit, -20f);
    }

    /// <summary>Plays a sound of the game's bank by name: once for effects, on and off for loops.</summary>
    public void PlaySound(string name)
    {
        MakeSounds();
        _sounds!.Wait();
        var clip = GameClips.Get(name);
        if (!GameClips.IsLoop(name))
        {
            Effects?.PlayOneShot(clip);
            return;
        }
        if (!_loops.TryGetValue(name, out var source))
        {
            source = SceneObject.AddComponent<AudioSource>();
            source.Clip = clip;
            source.Loop = true;
            _loops[name] = source;
        }
        if (source.IsPlaying) source.Stop();
        else source.Play();
    }
}
