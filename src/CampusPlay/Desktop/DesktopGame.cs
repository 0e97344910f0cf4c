using System.Diagnostics;
using System.Runtime.ExceptionServices;
using CampusPlay.Desktop.Art;
using CampusPlay.Desktop.Audio;
using CampusPlay.Desktop.Fonts;
using CampusPlay.Desktop.Platform;
using CampusPlay.Desktop.Rendering;
using CampusPlay.Engine;
using CampusPlay.Game;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using GameTime = Microsoft.Xna.Framework.GameTime;

namespace CampusPlay.Desktop;

/// <summary>The game in a desktop window: opens it, runs the session in it and returns the exit code.</summary>
public static class DesktopGame
{
    public const string Title = "CampusPlay";
    public const int ExitStartFailed = 1;

    /// <summary>
    /// The window is asked for at once; the session is made meanwhile on a side thread (see
    /// <see cref="StartUp.Begin"/>) and the window waits for it only before it opens its GPU device.
    /// </summary>
    public static int Run(GameOptions options)
    {
        NameTheWindowForTheDesktop();
        var preparing = StartUp.Begin(options);
        WindowHost? host = null;
        // Told once the session (and its log) is there, as any failure of the window is.
        ExceptionDispatchInfo? openFailed = null;
        try
        {
            host = new WindowHost(options);
        }
        catch (Exception e)
        {
            openFailed = ExceptionDispatchInfo.Capture(e);
        }
        StartPlan plan;
        try
        {
            plan = preparing.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            host?.Dispose();
            return Program.CannotStart(e);
        }
        using (plan.Session)
            return Program.Play(plan.Session, () =>
            {
                try
                {
                    openFailed?.Throw();
                    host!.Run(plan);
                    if (host.StartError != null)
                    {
                        ReportStartError(options, host.StartError);
                        return ExitStartFailed;
                    }
                    return plan.Session.ExitCode;
                }
                catch (Exception e) when (CannotOpen(e))
                {
                    ReportStartError(options, $"The game window cannot open: {e.Message}");
                    return ExitStartFailed;
                }
                finally
                {
                    host?.Dispose();
                }
            });
    }

    /// <summary>
    /// The window's class (X11) and app id (Wayland) are the installed desktop entry's name, so the dock shows
    /// the game's icon and groups its window under it. SDL reads them from the process's environment.
    /// </summary>
    private static void NameTheWindowForTheDesktop()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        Sdl.SetNativeEnvironment("SDL_VIDEO_X11_WMCLASS", Game.BuildSettings.ApplicationId);
        Sdl.SetNativeEnvironment("SDL_VIDEO_WAYLAND_WMCLASS", Game.BuildSettings.ApplicationId);
    }

    private static bool CannotOpen(Exception e) =>
        e is NoSuitableGraphicsDeviceException or PlatformNotSupportedException or DllNotFoundException;

    private static void ReportStartError(GameOptions options, string message)
    {
        Log.Error(message);
        Console.Error.WriteLine($"CampusPlay: {message}");
        // Someone who started the game from a desktop icon sees no terminal: tell them in a box.
        var automated = options.ScriptPath != null || options.ScreenshotPath != null || options.DumpPath != null ||
                        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));
        if (!automated) Sdl.ShowError(Title, message);
    }
}

/// <summary>The MonoGame game: window, frame loop, drawing, sound and input for one session.</summary>
internal sealed class WindowHost : Microsoft.Xna.Framework.Game, IScreenshotTaker, IFrameCapture
{
    private const float RescaleSettleSeconds = 0.3f;
    // A still scene is shown again now and then all the same, in case the window lost what it showed.
    private const double RedrawStillEverySeconds = 1.0;


    private readonly GameOptions _options;
    // Given by Run once the session made beside the window is ready.
    private GameSession _session = null!;
    private readonly GraphicsDeviceManager _graphics;
    private readonly PointerInput _input = new();
    private WindowSettings _windowSettings = null!;
    private string _settingsFolder = "";
    private readonly Stopwatch _sinceOpen = Stopwatch.StartNew();

    private FrameRenderer? _renderer;
    private SceneArt? _art;
    private PictureTextures? _pictures;
    private GameFonts? _fonts;
    private IAudioOutput _audio = NullAudioOutput.Instance;
    private ArtCache _artCache = null!;
    // Let go once the window has taken what it prepared: it holds the first scene's decoded pictures.
    private Task<EarlyStart>? _starting;
    private int _maxTextureSize = 4096;
    private bool _firstFrameLogged;
    private bool _keptAwake;
    private bool _resizing;
    private float _sizeSettledFor;
    private int _lastHeight;
    private FramePacer _pacer = new(FramePacer.DefaultRate);
    private readonly RedrawRate _redraw = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _lastPresent;
    private bool _wasActive;
    private bool _sceneChanged;
    private float _sinceUnshownLooked;
    private bool _overlayKeyHeld;

    /// <summary>The window, before its GPU device: that comes with <see cref="Run(StartPlan)"/>.</summary>
    public WindowHost(GameOptions options)
    {
        _options = options;
        _graphics = new GraphicsDeviceManager(this)
        {
            HardwareModeSwitch = false, // full screen is a borderless desktop-sized window
            SynchronizeWithVerticalRetrace = true,
            GraphicsProfile = GraphicsProfile.HiDef,
            PreferMultiSampling = false,
            // Nothing is depth-tested: a depth buffer would be a window-sized texture held for nothing.
            PreferredDepthStencilFormat = DepthFormat.None,
        };
        // The back buffer holds the last frame, which the next one only mends: coming back to it from a
        // photo's target must not clear it.
        _graphics.PreparingDeviceSettings += (_, e) =>
            e.GraphicsDeviceInformation.PresentationParameters.RenderTargetUsage = RenderTargetUsage.PreserveContents;
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.Title = DesktopGame.Title;
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += OnClientSizeChanged;
    }

    /// <summary>Runs the session in the window, at the size the plan read, until it ends.</summary>
    public void Run(StartPlan plan)
    {
        _session = plan.Session;
        _settingsFolder = plan.SettingsFolder;
        _windowSettings = plan.WindowSettings;
        _artCache = plan.ArtCache;
        _starting = plan.Starting;
        _session.Screenshots = this;
        _session.World.Service<Photos>().Capture = this;
        FitToDisplay();
        _graphics.PreferredBackBufferWidth = _windowSettings.Width;
        _graphics.PreferredBackBufferHeight = _windowSettings.Height;
        Run();
    }

    /// <summary>Why the game could not start (a missing font or art folder), for the player; null when it started.</summary>
    public string? StartError { get; private set; }

    private World World => _session.World;

    /// <summary>The remembered or the default size, made to fit the display the window opens on (it may be another monitor now).</summary>
    private void FitToDisplay()
    {
        if (Sdl.UsableBounds(Window.Handle) is not { } display) return;
        Log.Info(_windowSettings.OpenOn(display.Width, display.Height));
    }

    /// <summary>A window whose frame would start off the display is brought back onto it, centred.</summary>
    private void KeepOnDisplay()
    {
        if (_graphics.IsFullScreen || Sdl.UsableBounds(Window.Handle) is not { } d) return;
        var at = Window.Position;
        var size = Window.ClientBounds;
        var inside = at.X >= d.X && at.Y >= d.Y && at.X + size.Width <= d.X + d.Width && at.Y + size.Height <= d.Y + d.Height;
        if (inside) return;
        Window.Position = new Point(d.X + Math.Max(0, (d.Width - size.Width) / 2), d.Y + Math.Max(0, (d.Height - size.Height) / 2));
        Log.Info($"The window opened at {at.X},{at.Y}, partly off the display; moved it to {Window.Position.X},{Window.Position.Y}");
    }

    protected override void Initialize()
    {
        Log.Info($"Window open after {_sinceOpen.ElapsedMilliseconds} ms");
        base.Initialize();
        DisplayLoss.Watch();
        KeepOnDisplay();
        _pacer = new FramePacer(Sdl.RefreshRate(Window.Handle) ?? FramePacer.DefaultRate);
        Log.Info($"Frames paced to at most {_pacer.Rate} a second");
        // A finger on a touch screen must not also arrive as the mouse: it is its own touch.
        Sdl.SetHint("SDL_TOUCH_MOUSE_EVENTS", "0");
    }

    protected override void LoadContent()
    {
        try
        {
            _maxTextureSize = Math.Min(Sdl.MaxTextureSize() ?? 4096, 16384);
            UpdateScreen();
            var clock = Stopwatch.StartNew();
            _fonts = GameFonts.Load(GameAssets.FontsFolder, GraphicsDevice);
            _renderer = new FrameRenderer(GraphicsDevice, _fonts);
            _renderer.Overlay.Enabled = _options.DebugDraw;
            var early = _starting!.GetAwaiter().GetResult();
            _starting = null;
            _audio = early.Audio;
            Log.Info($"Session started aside in {early.SessionMs} ms");
            _art = new SceneArt(GraphicsDevice, _renderer.White, _artCache, _maxTextureSize);
            _art.SetScale(ArtScale.For(GraphicsDevice.PresentationParameters.BackBufferHeight));
            _pictures = new PictureTextures(GraphicsDevice);
            _renderer.LoadPixels = sprites => _art.Load(sprites) | _pictures!.Load(sprites, World);
            // Each scene's pictures are loaded as it first draws them, and let go when the next one comes.
            World.SceneLoaded += _ =>
            {
                _art.ReleaseAll();
                _pictures!.ReleaseAll();
                _renderer.LetDeletedTexturesGo();
                (_audio as DeviceAudioOutput)?.ReleaseIdle();
                _sceneChanged = true;
                _redraw.Acted(_clock.Elapsed.TotalSeconds);
            };
            if (early.Pictures.Scale == _art.Scale && FitsTheGpu(early.Pictures))
                _art.Adopt(early.Shown, early.Pictures);
            SetIcon(early.Icon);
            Log.Info($"Fonts and art ready in {clock.ElapsedMilliseconds} ms");
        }
        catch (IOException e) when (e is FontLoadException or DirectoryNotFoundException)
        {
            StartError = e.Message;
            Exit();
            return;
        }

        _lastHeight = GraphicsDevice.PresentationParameters.BackBufferHeight;
    }

    private bool FitsTheGpu(PreparedArt prepared)
    {
        foreach (var page in prepared.Layout.Pages)
            if (page.Width > _maxTextureSize || page.Height > _maxTextureSize) return false;
        return true;
    }

    /// <summary>The window's icon is the app/icon sprite, drawn with the first scene's pictures.</summary>
    private void SetIcon(RasterImage? icon)
    {
        if (icon == null)
        {
            Log.Warning($"No window icon: there is no {StartUp.IconSprite}.svg in the art folder, or it cannot be drawn");
            return;
        }
        if (!Sdl.SetWindowIcon(Window.Handle, icon.Width, icon.Height, icon.Pixels))
            Log.Warning("The window icon could not be set");
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (_resizing) return;
        var bounds = Window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0) return;
        _resizing = true;
        try
        {
            _graphics.PreferredBackBufferWidth = bounds.Width;
            _graphics.PreferredBackBufferHeight = bounds.Height;
            _graphics.ApplyChanges();
        }
        finally { _resizing = false; }
        if (!_graphics.IsFullScreen)
        {
            _windowSettings.Width = bounds.Width;
            _windowSettings.Height = bounds.Height;
        }
        _sizeSettledFor = 0;
    }

    private void ToggleFullScreen()
    {
        if (!_graphics.IsFullScreen)
        {
            var b = Window.ClientBounds;
            _windowSettings.Width = b.Width;
            _windowSettings.Height = b.Height;
        }
        else
        {
            _graphics.PreferredBackBufferWidth = _windowSettings.Width;
            _graphics.PreferredBackBufferHeight = _windowSettings.Height;
        }
        _graphics.ToggleFullScreen();
        _sizeSettledFor = 0;
    }

    private void UpdateScreen()
    {
        var pp = GraphicsDevice.PresentationParameters;
        var screen = World.Screen;
        screen.Width = Math.Max(1, pp.BackBufferWidth);
        screen.Height = Math.Max(1, pp.BackBufferHeight);
        var client = Window.ClientBounds;
        screen.PixelScale = client.Height > 0 ? (float)pp.BackBufferHeight / client.Height : 1f;
    }

    private PointerInput.Surface Surface()
    {
        var pp = GraphicsDevice.PresentationParameters;
        var client = Window.ClientBounds;
        return new PointerInput.Surface(client.Width, client.Height, pp.BackBufferWidth, pp.BackBufferHeight);
    }

    protected override void Update(GameTime gameTime)
    {
        if (StartError != null) return;
        var dt = (float)gameTime.ElapsedGameTime.TotalSeconds;
        UpdateScreen();
        var surface = Surface();
        if (IsActive)
        {
            _input.Mouse(World.Input, Mouse.GetState(), surface);
            var keys = Keyboard.GetState();
            if (keys.GetPressedKeyCount() > 0) _redraw.Acted(_clock.Elapsed.TotalSeconds);
            if (_input.Keys(World.Input, keys)) ToggleFullScreen();
            ToggleOverlayOnF3(keys);
        }
        else _input.FocusLost(World.Input);
        // MonoGame reports fingers in drawn pixels already (it scales them to the back buffer).
        _input.Touches(World.Input, TouchPanel.GetState(),
            new PointerInput.Surface(surface.PixelWidth, surface.PixelHeight, surface.PixelWidth, surface.PixelHeight));
        RescaleArtWhenSettled(dt);
        LetGoOfUnshownArt(dt);

        _session.Frame(dt);
        // A finger down (a carried prop among them) or input still to come: what the child does is drawn at the full rate.
        if (World.Input.TouchCount > 0 || World.Input.HasPendingInput) _redraw.Acted(_clock.Elapsed.TotalSeconds);
        (_audio as DeviceAudioOutput)?.Update();
        if (World.Screen.KeepAwake != _keptAwake)
        {
            _keptAwake = World.Screen.KeepAwake;
            Sdl.SetScreenSaver(!_keptAwake);
        }
        if (_session.Finished) Exit();
        base.Update(gameTime);
    }

    /// <summary>F3 is the developer's key, not the game's: the world never hears it.</summary>
    private void ToggleOverlayOnF3(in KeyboardState keys)
    {
        var down = keys.IsKeyDown(Keys.F3);
        if (down && !_overlayKeyHeld && _renderer != null) _renderer.Overlay.Enabled = !_renderer.Overlay.Enabled;
        _overlayKeyHeld = down;
    }

    /// <summary>Once a second: pages whose pictures the scene no longer shows go, so a closed popup holds no texture.</summary>
    private void LetGoOfUnshownArt(float dt)
    {
        if ((_sinceUnshownLooked += dt) < 1f || _art == null || _renderer == null) return;
        _sinceUnshownLooked = 0;
        if (_art.LetGoOfUnshown(World) > 0) _renderer.LetDeletedTexturesGo();
    }

    /// <summary>
    /// Once the window has kept its size a moment, lets the art go if it now looks soft or is far too big:
    /// the next frame draws it again at the new scale.
    /// </summary>
    private void RescaleArtWhenSettled(float dt)
    {
        var height = GraphicsDevice.PresentationParameters.BackBufferHeight;
        if (height != _lastHeight)
        {
            _lastHeight = height;
            _sizeSettledFor = 0;
            return;
        }
        _sizeSettledFor += dt;
        if (_sizeSettledFor < RescaleSettleSeconds || _art == null) return;
        var wanted = ArtScale.For(height);
        if (ArtScale.ShouldRedraw(_art.Scale, wanted)) _art.SetScale(wanted);
    }

    /// <summary>
    /// Builds the frame, and skips drawing and presenting it when it shows what the window shows already, or
    /// when only decoration moves and its slower beat is not yet due.
    /// </summary>
    protected override bool BeginDraw()
    {
        if (StartError == null && _renderer != null)
        {
            var pp = GraphicsDevice.PresentationParameters;
            if (IsActive != _wasActive || _clock.Elapsed.TotalSeconds - _lastPresent >= RedrawStillEverySeconds)
            {
                _wasActive = IsActive;
                _renderer.ForgetScreen();
            }
            if (_sceneChanged)
            {
                // Room first: what the last scene held goes back before the new one's pictures are read.
                _sceneChanged = false;
                MemoryTrim.BeforePictures();
            }
            var built = _redraw.MayDraw(_clock.Elapsed.TotalSeconds, _lastPresent);
            var changed = built && _renderer.PrepareForWindow(World, pp.BackBufferWidth, pp.BackBufferHeight);
            if (built)
            {
                // Built is seen, drawn or not: an unchanged frame still shows its pictures.
                _art?.Drawn(_renderer.WorldRuns);
                _art?.Drawn(_renderer.UiRuns);
            }
            if (!changed)
            {
                Pace(0);
                return false;
            }
        }
        return base.BeginDraw();
    }

    protected override void EndDraw()
    {
        var before = _clock.Elapsed.TotalSeconds;
        base.EndDraw();
        _lastPresent = _clock.Elapsed.TotalSeconds;
        if (!_firstFrameLogged)
        {
            // Stamped once presented, as the bare window stamps its own.
            _firstFrameLogged = true;
            var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
            Log.Info($"First frame after {sinceStart.TotalMilliseconds:0} ms " +
                     $"({_sinceOpen.ElapsedMilliseconds} ms since the window was asked for)");
        }
        // A scene's pictures just arrived: with them on screen, give back what loading them left.
        if (_art?.TakeFreshLoad() == true) MemoryTrim.AfterLoad();
        Pace(_lastPresent - before);
    }

    /// <summary>Sleeps until the next frame is due, unless vsync already held the present that long.</summary>
    private void Pace(double presentSeconds)
    {
        var sleep = _pacer.SleepAfterFrame(_clock.Elapsed.TotalSeconds, presentSeconds);
        if (sleep > 0) Thread.Sleep(TimeSpan.FromSeconds(sleep));
    }

    protected override void Draw(GameTime gameTime)
    {
        if (StartError != null || _renderer == null) return;
        var drawing = _firstFrameLogged ? null : Stopwatch.StartNew();
        _renderer.DrawPrepared();
        base.Draw(gameTime);
        if (drawing != null)
            Log.Info($"First frame drawn in {drawing.ElapsedMilliseconds} ms: {_renderer.WorldQuads} world and " +
                     $"{_renderer.UiQuads} canvas quads in {_renderer.DrawCalls} draw calls");
    }

    /// <summary>Writes what the window shows of the current frame as a PNG.</summary>
    public void Save(string path)
    {
        if (_renderer == null) throw new InvalidOperationException("nothing is drawn yet");
        var pp = GraphicsDevice.PresentationParameters;
        var image = _renderer.CaptureWindow(World, pp.BackBufferWidth, pp.BackBufferHeight);
        try
        {
            PngFile.Write(path, image);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"cannot write {path}: {e.Message}", e);
        }
    }

    /// <summary>The camera button's photo: the world at the window's size, none of the canvases over it.</summary>
    public CapturedFrame Capture()
    {
        if (_renderer == null) throw new InvalidOperationException("nothing is drawn yet");
        var pp = GraphicsDevice.PresentationParameters;
        var (image, texture) = _renderer.CapturePhoto(World, pp.BackBufferWidth, pp.BackBufferHeight);
        var print = new Sprite("photo", image.Width, image.Height) { Texture = texture, TextureRegion = (0, 0, image.Width, image.Height) };
        return new CapturedFrame(new FramePicture(image.Width, image.Height, image.Pixels), print);
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        if (StartError == null) _windowSettings.Save(_settingsFolder);
        base.OnExiting(sender, args);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            if (_audio is IDisposable d)
            {
                World.Audio.Output = NullAudioOutput.Instance;
                d.Dispose();
            }
            _renderer?.Dispose();
            _art?.Dispose();
            _pictures?.Dispose();
            _fonts?.Dispose();
        }
        base.Dispose(disposing);
    }
}

