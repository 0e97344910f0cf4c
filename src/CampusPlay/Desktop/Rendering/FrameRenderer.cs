using CampusPlay.Desktop.Art;
using CampusPlay.Desktop.Fonts;
using CampusPlay.Desktop.Platform;
using CampusPlay.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace CampusPlay.Desktop.Rendering;

/// <summary>
/// Draws one frame of a world: its background colour, the world through the main camera, then every
/// canvas above it in screen pixels. Also renders the world alone off-screen for photos.
/// </summary>
internal sealed class FrameRenderer : IDisposable
{
    private static readonly Microsoft.Xna.Framework.Color NoCamera = new(24, 20, 18);

    private readonly GraphicsDevice _device;
    private readonly QuadBatch _worldQuads = new();
    private readonly QuadBatch _uiQuads = new();
    private readonly QuadBatch _overlayWorld = new();
    private readonly QuadBatch _overlayScreen = new();
    private readonly QuadDrawer _drawer;
    private readonly WorldPass _worldPass;
    private readonly UiPass _uiPass;
    private readonly Texture2D _white;
    private readonly Texture2D _dot;
    private readonly TextQuads? _text;
    private RenderTarget2D? _photo;
    private RenderTarget2D? _capture;

    public FrameRenderer(GraphicsDevice device, GameFonts? fonts)
    {
        _device = device;
        _drawer = new QuadDrawer(device);
        _white = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        _white.SetData(new[] { Microsoft.Xna.Framework.Color.White });
        _dot = SoftDot(device, 32);
        White = new WhiteTexels(_white);
        if (fonts != null)
            foreach (var page in fonts.FirstPages) White.Add(page, GameFonts.WhiteCentre.U, GameFonts.WhiteCentre.V);
        _worldPass = new WorldPass(White, _dot) { Misses = _misses };
        _text = fonts == null ? null : new TextQuads(device, fonts);
        _uiPass = new UiPass(White, _text) { Misses = _misses };
    }

    /// <summary>Where plain colour can be drawn from; the art's pages add theirs.</summary>
    public WhiteTexels White { get; }

    /// <summary>Colliders, placing areas, fingers and flags over the frame (F3, --debug-draw).</summary>
    public DebugOverlay Overlay { get; } = new();

    /// <summary>Draw calls of the last frame.</summary>
    public int DrawCalls => _drawer.DrawCalls;
    public int WorldQuads => _worldQuads.QuadCount;
    public int UiQuads => _uiQuads.QuadCount;
    public int OverlayQuads => _overlayWorld.QuadCount + _overlayScreen.QuadCount;
    /// <summary>The texture runs of the last frame built, world and canvases.</summary>
    public ReadOnlySpan<QuadBatch.Run> WorldRuns => _worldQuads.Runs;
    public ReadOnlySpan<QuadBatch.Run> UiRuns => _uiQuads.Runs;

    private readonly SpriteMisses _misses = new();

    /// <summary>
    /// Gives pixels to sprites a frame wants that have none yet (true when it gave any); the frame is then
    /// built again with them. Null draws what has pixels and leaves the rest out.
    /// </summary>
    public Func<IReadOnlyList<Sprite>, bool>? LoadPixels { get; set; }

    /// <summary>Builds both passes' quads for a surface of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Build(World world, int width, int height, out Matrix worldProjection, out Matrix uiProjection, out Microsoft.Xna.Framework.Color clear)
    {
        _misses.Clear();
        BuildOnce(world, width, height, out worldProjection, out uiProjection, out clear);
        if (_misses.Count == 0 || LoadPixels == null || !LoadPixels(_misses.List)) return;
        _misses.Clear();
        BuildOnce(world, width, height, out worldProjection, out uiProjection, out clear);
    }

    private void BuildOnce(World world, int width, int height, out Matrix worldProjection, out Matrix uiProjection, out Microsoft.Xna.Framework.Color clear)
    {
        _worldQuads.Clear();
        _uiQuads.Clear();
        _overlayWorld.Clear();
        _overlayScreen.Clear();
        worldProjection = Matrix.Identity;
        var camera = world.Graphics.MainCamera;
        if (camera != null)
        {
            var c = camera.BackgroundColor;
            clear = new Microsoft.Xna.Framework.Color(c.R, c.G, c.B, 1f);
            var p = camera.Transform.Position;
            var aspect = height > 0 ? (float)width / height : 1f;
            var halfHeight = camera.HalfHeightFor(aspect);
            var halfWidth = halfHeight * aspect;
            worldProjection = Matrix.CreateOrthographicOffCenter(p.X - halfWidth, p.X + halfWidth, p.Y - halfHeight, p.Y + halfHeight, -1f, 1f);
            _worldPass.Build(_worldQuads, world.Graphics.DrawList,
                WorldPass.View.Of(new System.Numerics.Vector2(p.X, p.Y), halfWidth, halfHeight));
        }
        else clear = NoCamera;
        uiProjection = Matrix.CreateOrthographicOffCenter(0, width, 0, height, -1f, 1f);
        _uiPass.Build(_uiQuads, world.Ui);
        if (Overlay.Enabled)
        {
            // Above the world and the canvases alike: a popup must not hide what holds the touch.
            Overlay.Collect(world);
            var unitsPerPixel = camera != null && height > 0 ? camera.HalfHeightFor((float)width / height) * 2f / height : 1f;
            Overlay.Build(_overlayWorld, _overlayScreen, White, _text, unitsPerPixel, height);
        }
    }

    private void Submit(in Matrix worldProjection, in Matrix uiProjection, Microsoft.Xna.Framework.Color clear,
        bool withInterface = true)
    {
        _drawer.ResetCounters();
        _device.Clear(clear);
        _drawer.Draw(_worldQuads, worldProjection);
        if (!withInterface) return;
        _drawer.Draw(_uiQuads, uiProjection);
        _drawer.Draw(_overlayWorld, worldProjection);
        _drawer.Draw(_overlayScreen, uiProjection);
    }

    private readonly FrameMemory _onScreen = new();
    private readonly ChangedArea _changed = new();
    private readonly Matrix[] _projections = new Matrix[4];
    private QuadBatch[]? _allBatches;
    private Matrix _pendingWorld, _pendingUi;
    private Microsoft.Xna.Framework.Color _pendingClear;
    private readonly QuadBatch _fill = new();
    private readonly byte[] _corner = new byte[4];
    // What the window shows is kept between frames, and a frame draws only what changed into it. Software GL
    // copies the back buffer to the screen and keeps it, so the changes go straight into it; a GPU's swap
    // chain may hand over another buffer each frame, and where the probe finds so, the picture lives in a
    // target of its own, copied to the window whole each frame.
    private RenderTarget2D? _shown;
    private readonly BackBufferProbe _probe = new();
    private bool _presentAgain, _notDrawnYet;

    /// <summary>
    /// Builds the window's next frame; false when it would show exactly what the window shows already,
    /// so it need not be drawn or presented. Draw it with <see cref="DrawPrepared"/>.
    /// </summary>
    public bool PrepareForWindow(World world, int width, int height)
    {
        Build(world, width, height, out _pendingWorld, out _pendingUi, out _pendingClear);
        var batches = _allBatches ??= [_worldQuads, _uiQuads, _overlayWorld, _overlayScreen];
        _projections[0] = _projections[2] = _pendingWorld;
        _projections[1] = _projections[3] = _pendingUi;
        // A frame prepared and then never drawn left the kept picture behind what the memory says it shows.
        if (_notDrawnYet) _onScreen.Forget();
        if (_onScreen.Matches(batches, _projections, _pendingClear, width, height, _changed)) return _presentAgain;
        _onScreen.Keep(batches, _projections, _pendingClear, width, height);
        _notDrawnYet = true;
        return true;
    }

    /// <summary>Draws what changed in the frame the last <see cref="PrepareForWindow"/> built, and the window shows the whole of it.</summary>
    public void DrawPrepared()
    {
        if (_probe.Waiting)
        {
            // Before anything is drawn: is the mark the last frame left still there?
            var seen = Sdl.ReadPixels(0, 0, 1, 1, _corner)
                ? new Microsoft.Xna.Framework.Color(_corner[0], _corner[1], _corner[2], _corner[3])
                : Microsoft.Xna.Framework.Color.Transparent;
            if (_probe.Saw(seen))
            {
                Log.Info("The window keeps its back buffer between frames: only what changes is drawn into it");
                _changed.MarkWhole(); // the mark is in it
            }
        }
        if (_probe.Missed)
        {
            DrawChangedIntoShown();
            _drawer.Copy(_shown!);
        }
        else DrawChangedIntoBackBuffer();
        if (_probe.NextMark() is { } mark) Fill(new Rectangle(0, _changed.Height - 1, 1, 1), mark); // the bottom-left pixel
        _presentAgain = false;
    }

    /// <summary>Until the probe has found that the back buffer keeps the last frame, every frame is drawn into it whole.</summary>
    private void DrawChangedIntoBackBuffer()
    {
        if (!_probe.Kept) _changed.MarkWhole();
        DrawChanged();
    }

    private void DrawChangedIntoShown()
    {
        int width = _changed.Width, height = _changed.Height;
        if (_shown == null || _shown.Width != width || _shown.Height != height)
        {
            _shown?.Dispose();
            _shown = new RenderTarget2D(_device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0,
                RenderTargetUsage.PreserveContents);
            _changed.MarkWhole();
        }
        _drawer.ResetCounters();
        _notDrawnYet = false;
        if (!_changed.Whole && _changed.Count == 0) return;
        _device.SetRenderTarget(_shown);
        try
        {
            DrawChanged();
        }
        finally
        {
            _device.SetRenderTarget(null);
        }
    }

    /// <summary>Draws the changed parts of the frame into the target bound now, which holds the last frame.</summary>
    private void DrawChanged()
    {
        _drawer.ResetCounters();
        _notDrawnYet = false;
        if (_changed.Whole)
        {
            Submit(_pendingWorld, _pendingUi, _pendingClear);
            return;
        }
        // Each changed part: the background colour, then every quad, the scissor keeping them inside it.
        foreach (var part in _changed.Rectangles)
        {
            Fill(part, _pendingClear);
            _drawer.Draw(_worldQuads, _pendingWorld, scissored: true);
            _drawer.Draw(_uiQuads, _pendingUi, scissored: true);
            _drawer.Draw(_overlayWorld, _pendingWorld, scissored: true);
            _drawer.Draw(_overlayScreen, _pendingUi, scissored: true);
        }
    }

    /// <summary>Paints <paramref name="part"/> of the window in <paramref name="color"/>, and leaves the scissor on it.</summary>
    private void Fill(Rectangle part, Microsoft.Xna.Framework.Color color)
    {
        float width = _changed.Width, height = _changed.Height;
        _device.ScissorRectangle = part;
        _fill.Clear();
        _fill.Add(_white, new QuadCorners(new(0, height, 0), new(width, height, 0), new(0, 0, 0), new(width, 0, 0)),
            new UvRect(0, 0, 1, 1), color);
        _drawer.Draw(_fill, _pendingUi, scissored: true);
    }

    /// <summary>The window may not show the last frame any more: the next frame is shown whatever it holds.</summary>
    public void ForgetScreen() => _presentAgain = true;

    /// <summary>
    /// The window's picture of the world as it stands now, drawn as the window draws it (only what changed
    /// since the last frame) and shown by the next frame; its pixels (RGBA, top row first, opaque), read
    /// from the picture's own target, or where the back buffer holds it, from the same frame drawn whole.
    /// </summary>
    public RasterImage CaptureWindow(World world, int width, int height)
    {
        PrepareForWindow(world, width, height);
        _presentAgain = true;
        if (_probe.Missed)
        {
            DrawChangedIntoShown();
            return Read(_shown!);
        }
        DrawChangedIntoBackBuffer();
        // Software GL reads back no row of the window past the height it first opened at.
        return Read(RenderTo(ref _capture, world, width, height, true));
    }

    /// <summary>After textures were deleted: lets the driver drop its hold on them at once.</summary>
    public void LetDeletedTexturesGo() => _drawer.BindOnly(_white);

    /// <summary>
    /// Renders the world alone (no canvas, no overlay) into a texture of its own, which stays as it is until
    /// the next photo, so the interface can show it; returns it with its pixels.
    /// </summary>
    public (RasterImage Pixels, Texture2D Texture) CapturePhoto(World world, int width, int height)
    {
        var target = RenderTo(ref _photo, world, width, height, false);
        return (Read(target), target);
    }

    private RenderTarget2D RenderTo(ref RenderTarget2D? target, World world, int width, int height, bool withInterface)
    {
        // Going back to the window from another target may clear its back buffer: the next frame is drawn whole.
        _onScreen.Forget();
        if (target == null || target.Width != width || target.Height != height)
        {
            target?.Dispose();
            target = new RenderTarget2D(_device, width, height, false, SurfaceFormat.Color, DepthFormat.None);
        }
        _device.SetRenderTarget(target);
        try
        {
            _device.Viewport = new Viewport(0, 0, width, height);
            Build(world, width, height, out var worldProjection, out var uiProjection, out var clear);
            Submit(worldProjection, uiProjection, clear, withInterface);
        }
        finally
        {
            _device.SetRenderTarget(null);
        }
        return target;
    }

    private static RasterImage Read(RenderTarget2D target)
    {
        var pixels = new byte[target.Width * target.Height * 4];
        target.GetData(pixels);
        return new RasterImage(target.Width, target.Height, pixels);
    }

    /// <summary>A round dot, opaque in the middle and fading to nothing at its rim (premultiplied).</summary>
    private static Texture2D SoftDot(GraphicsDevice device, int size)
    {
        var pixels = new Microsoft.Xna.Framework.Color[size * size];
        var r = size * 0.5f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f - r) / r;
                var dy = (y + 0.5f - r) / r;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                var a = Math.Clamp((1f - d) / 0.35f, 0f, 1f);
                pixels[y * size + x] = new Microsoft.Xna.Framework.Color(a, a, a, a);
            }
        var texture = new Texture2D(device, size, size, false, SurfaceFormat.Color);
        texture.SetData(pixels);
        return texture;
    }

    public void Dispose()
    {
        _shown?.Dispose();
        _capture?.Dispose();
        _photo?.Dispose();
        _dot.Dispose();
        _white.Dispose();
        _drawer.Dispose();
    }
}

