using Kavo.Engine.Desktop.Art;
using Kavo.Engine.Desktop.Fonts;
using Kavo.Engine.Desktop.Input;
using Kavo.Engine.Desktop.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;

namespace Kavo.Engine.Desktop.Platform;

/// <summary>
/// The native window: runs the engine's frame loop once per displayed frame, keeps the engine's screen size
/// equal to the window's, draws the engine's world and interface, and turns window events into engine events.
/// </summary>
internal sealed class EngineWindow : Game
{
    private readonly EngineHost _host;
    private readonly DesktopOptions _options;
    private readonly GraphicsDeviceManager _graphics;
    private readonly float? _fixedDelta;
    private ArtLibrary? _art;
    private SpriteTextureCache? _textures;
    private FontLibrary? _fonts;
    private FrameRenderer? _renderer;
    private DesktopInput? _input;
    private long _framesDrawn;
    private readonly WindowLifecycle _lifecycle;
    private bool _screenshotRequested;
    private IReadOnlyList<string>? _artToMeasure;
    private Task? _artMeasuring;
    private Task? _artWarmUp;
    private long _frameWorkStart;
    private bool _soundOpened;
    private readonly FramePacer _pacer = new();

    /// <summary>Woken this much early, the loop is never late for a display that already paces it.</summary>
    private static readonly TimeSpan FrameSlotSlack = TimeSpan.FromMilliseconds(0.5);

    // While loading, engine frames between drawn ones may take this much of a 60 Hz frame; drawing needs the rest.
    private static readonly TimeSpan LoadingWorkPerDraw = TimeSpan.FromMilliseconds(10);
    private const int MaxLoadingFramesPerDraw = 16;
    private readonly WindowSizing _sizing;
    private readonly Task<FontLibrary> _fontLoad;

    private int _lastTargetFrameRate = int.MinValue;
    private bool _startupUpdateSkipped;

    private readonly bool _offscreen;
    private readonly WindowIcon _icon;
    private DisplayModes? _display;

    public EngineWindow(EngineHost host, DesktopOptions options, bool offscreen)
    {
        _host = host;
        _options = options;
        _offscreen = offscreen;
        _lifecycle = new WindowLifecycle(host);
        _icon = new WindowIcon(offscreen ? null : options.WindowIconFile);

        // Reading and parsing the game's fonts takes a moment: do it while the window opens.
        _fontLoad = Task.Run(() => FontLibrary.FromContent(host.Paths.ContentFolder));
        _fixedDelta = options.EffectiveFixedDelta;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.WindowWidth,
            PreferredBackBufferHeight = options.WindowHeight,
            // A fullscreen start goes through the same switch as F11 once the window is up (see Initialize).
            IsFullScreen = false,
            // Borderless fullscreen at the desktop's mode: quick to toggle and no mode switch on F11.
            HardwareModeSwitch = false,
            SynchronizeWithVerticalRetrace = _fixedDelta is null,
            PreferMultiSampling = false,
        };
        _graphics.DeviceReset += (_, _) => ResetGraphicsResources();
        _graphics.DeviceCreated += (_, _) => ResetGraphicsResources();
        IsMouseVisible = true;
        // The engine gets the real frame time and keeps its own fixed physics steps, so a display that is not
        // exactly 60 Hz shows even motion; the frame rate is held at the target by WaitForFrameSlot.
        IsFixedTimeStep = false;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60.0);
        InactiveSleepTime = TimeSpan.Zero;
        Window.AllowUserResizing = true;
        Window.Title = options.WindowTitle;
        _sizing = new WindowSizing(_graphics, Window, options.WindowWidth, options.WindowHeight);
        Window.ClientSizeChanged += (_, _) => _sizing.ClientSizeChanged();
        if (!offscreen)
        {
            // An offscreen window never holds keyboard focus; the game should not think it lost it.
            Activated += (_, _) => _lifecycle.SetFocused(true);
            Deactivated += (_, _) => _lifecycle.SetFocused(false);
        }

        Exiting += (_, _) => _lifecycle.Close();
    }

    /// <summary>The exit code of the run: non-zero when a requested screenshot could not be written.</summary>
    public int ExitCode { get; private set; }

    public long FramesDrawn => _framesDrawn;

    public FontLibrary? Fonts => _fonts;

    public ArtLibrary? Art => _art;

    internal SpriteTextureCache? Textures => _textures;

    protected override void Initialize()
    {
        base.Initialize();
        SdlNative.SetWindowMinimumSize(Window.Handle, DesktopOptions.MinimumWidth, DesktopOptions.MinimumHeight);
        if (_options.Fullscreen)
        {
            // Switched at once, so the first frame is already drawn fullscreen.
            _sizing.ToggleFullscreen();
            _sizing.Apply();
        }

        // Made after the start's own switch, so a --fullscreen start is not taken for the player's choice. The modes
        // expect a switch to have happened when the call returns, so it is settled at once.
        _display = _fixedDelta is null
            ? new DisplayModes(_host, _graphics, () => { _sizing.ToggleFullscreen(); _sizing.Apply(); }, followStored: !_options.Fullscreen)
            : null;
        UpdateScreenSize();
    }

    protected override void LoadContent()
    {
        _art = ArtLibrary.ForContent(_host.Paths);
        if (!Directory.Exists(_art.Folder))
        {
            Log.Error($"Art folder '{_art.Folder}' not found: every sprite will be drawn as a placeholder. Check that the content folder holds an '{ArtLibrary.ArtFolderName}' directory.");
        }

        _art.DiskCache = ArtDiskCache.ForCache(_host.Paths);
        _artToMeasure = _art.AvailableNames();
        // A start after the first takes its art from the disk cache and parses no SVG: warming the parser up then
        // would only load it (the XML, networking and drawing libraries it pulls in cost some 15 MB) for nothing.
        _artWarmUp = _art.DiskCache.IsEmpty ? WarmUpSvg(_art) : null;
        _art.PendingWarmUp = _artWarmUp;
        _host.Rendering.SpriteSizes = new ArtSpriteSizes(_art);
        _textures = new SpriteTextureCache(GraphicsDevice, _art);
        try
        {
            _fonts = _fontLoad.GetAwaiter().GetResult();
            Log.Info($"Font: {_fonts.Source}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game still runs and shows its pictures; only the texts are missing.
            Log.Error(e.Message);
        }

        _renderer = new FrameRenderer(GraphicsDevice, _textures, _fonts);
        _renderer.Attach(_host);
        _input = new DesktopInput(_host, this);
    }

    protected override void UnloadContent()
    {
        _input?.Dispose();
        _renderer?.Dispose();
        _textures?.Dispose();
        _fonts?.Dispose();
        _artMeasuring?.Wait();
        _art?.Dispose();
        base.UnloadContent();
    }

    protected override void Update(GameTime gameTime)
    {
        WaitForFrameSlot();
        _frameWorkStart = System.Diagnostics.Stopwatch.GetTimestamp();
        base.Update(gameTime);
        if (!_startupUpdateSkipped)
        {
            // The framework updates once before its loop starts, with no frame drawn after it:
            // skipping it gives exactly one engine frame per drawn frame.
            _startupUpdateSkipped = true;
            return;
        }

        ApplyTargetFrameRate();
        TrackMinimized();
        if (_lifecycle.IsMinimized)
        {
            return;
        }

        UpdateScreenSize();
        OpenSoundOnce();
        StartMeasuringArt();
        _icon.Advance(Window.Handle, _art, _framesDrawn > 0 && _artWarmUp is not { IsCompleted: false });
        _input?.Poll(this);
        HandleWindowKeys();
        _sizing.Apply();
        UpdateScreenSize();
        _display?.Sync();
        var dt = _fixedDelta ?? (float)gameTime.ElapsedGameTime.TotalSeconds;
        if (_options.BeforeFrame is { } beforeFrame)
        {
            SafeCall(() => beforeFrame(dt), "before-frame callback");
        }

        _host.Tick(dt);

        // The screenshot key is the player's binding (F12 by default), read from the frame's own input.
        _screenshotRequested |= InputBindings.For(_host).WasPressed(InputAction.Screenshot);
        CatchUpWhileLoading();
        if (_host.App.QuitRequested)
        {
            Exit();
        }
    }

    /// <summary>
    /// While the game loads, runs further engine frames until this drawn frame's budget is used: level building
    /// and scene activation advance one step per engine frame, and would otherwise wait for the display. Runs with
    /// a fixed frame step (screenshots, scripted taps) keep one engine frame per drawn frame, so they stay repeatable.
    /// </summary>
    private void CatchUpWhileLoading()
    {
        if (_fixedDelta is not null)
        {
            return;
        }

        var lastTick = System.Diagnostics.Stopwatch.GetTimestamp();
        for (var extra = 0; extra < MaxLoadingFramesPerDraw && _host.App.IsLoading && !_host.App.QuitRequested; extra++)
        {
            if (System.Diagnostics.Stopwatch.GetElapsedTime(_frameWorkStart) >= LoadingWorkPerDraw)
            {
                return;
            }

            var now = System.Diagnostics.Stopwatch.GetTimestamp();
            _host.Tick((float)System.Diagnostics.Stopwatch.GetElapsedTime(lastTick, now).TotalSeconds);
            lastTick = now;
        }
    }

    protected override bool BeginDraw() => !_lifecycle.IsMinimized && GraphicsDevice.PresentationParameters.BackBufferWidth > 0 && base.BeginDraw();

    protected override void Draw(GameTime gameTime)
    {
        if (_textures is not null)
        {
            // A picture to save shows every sprite at its own size, whatever the worker has finished by then.
            _textures.ExactSizes = _screenshotRequested || (_options.ScreenshotFile is not null && _framesDrawn + 1 >= _options.ScreenshotFrames);
            _textures.BeginFrame();
        }

        _renderer?.Draw(_host);
        base.Draw(gameTime);
        _framesDrawn++;
        if (_options.ArtFigures is { } figures && _textures is not null)
        {
            figures.Update(_textures);
        }

        if (_framesDrawn == 1)
        {
            SafeCall(_options.FirstFrameDrawn, "first-frame callback");
        }

        if (_screenshotRequested)
        {
            _screenshotRequested = false;
            Screenshot.Save(GraphicsDevice, _renderer?.Frame, _host.Paths.DataFile($"screenshot-{_host.Time.FrameCount}.png"));
        }

        if (_options.WindowFrameDrawn is { } windowFrameDrawn)
        {
            SafeCall(() => windowFrameDrawn(_framesDrawn, this), "window frame callback");
        }

        if (_options.FrameDrawn is { } frameDrawn)
        {
            var work = System.Diagnostics.Stopwatch.GetElapsedTime(_frameWorkStart);
            SafeCall(() => frameDrawn(_framesDrawn, work), "frame callback");
        }

        if (_options.ScreenshotFile is { } file && _framesDrawn >= _options.ScreenshotFrames)
        {
            ExitCode = Screenshot.Save(GraphicsDevice, _renderer?.Frame, file) ? 0 : 1;
            Exit();
        }
        else if (_options.ScreenshotFile is null && _options.FrameLimit is { } limit && _framesDrawn >= limit)
        {
            Exit();
        }
    }

    /// <summary>F11 toggles fullscreen, every press however quick (the screenshot key is read after the frame's tick).</summary>
    private void HandleWindowKeys()
    {
        if (_input is null)
        {
            return;
        }

        for (var i = _input.Presses(Key.F11); i > 0; i--)
        {
            ToggleFullscreen();
        }

    }

    /// <summary>Switches fullscreen on or off with the next frame; toggles within one frame settle together.</summary>
    public void ToggleFullscreen() => _sizing.ToggleFullscreen();

    /// <summary>The engine sees the real pixel size every frame, so cameras and canvases follow the window's shape.</summary>
    private void UpdateScreenSize()
    {
        var pp = GraphicsDevice?.PresentationParameters;
        if (pp is null || pp.BackBufferWidth <= 0 || pp.BackBufferHeight <= 0)
        {
            return;
        }

        _host.Screen.SetSize(pp.BackBufferWidth, pp.BackBufferHeight);
    }

    /// <summary>
    /// Opens the sound device once the first frame is on screen (opening it takes a moment the first frame need
    /// not wait for). With no device the engine keeps its silent output and the game runs the same.
    /// </summary>
    private void OpenSoundOnce()
    {
        if (_soundOpened || _framesDrawn == 0)
        {
            return;
        }

        _soundOpened = true;
        _host.Audio.UseBackend(Audio.AudioBackendFactory.Create());
    }

    /// <summary>
    /// Measures all the art on a worker thread once the window is up (from the disk cache, or by parsing the file),
    /// so the first frame comes quickly and building a level finds its sprites' sizes known; a size asked for
    /// before its turn is measured on the spot, waiting at most for the one file the worker is parsing.
    /// </summary>
    private void StartMeasuringArt()
    {
        // Wait for the first frame and the parser's warm-up, so neither the window nor the warm-up waits for this.
        if (_art is not { } art || _artToMeasure is not { } names || _artMeasuring is not null || _framesDrawn == 0 || _artWarmUp is { IsCompleted: false })
        {
            return;
        }

        _artMeasuring = Task.Run(() =>
        {
            foreach (var name in names)
            {
                try
                {
                    art.TryGetNaturalSize(name, out _);
                }
                catch (Exception e)
                {
                    // The sprite is measured again, and the fault reported, when it is first used.
                    Log.Warning($"Sprite '{name}' could not be measured ahead: {e.GetType().Name}: {e.Message}");
                }

                // The library's lock is not fair: a pause between files lets a frame that waits for it in first.
                Thread.Sleep(1);
            }

            Log.Info($"Art: {names.Count} SVG files ready from '{art.Folder}' ({art.FilesParsed} parsed, the rest measured from '{art.DiskCache?.Folder}').");
        });
    }

    /// <summary>
    /// Loads the SVG parser, its native library and the drawing path on a worker thread while the window opens
    /// and the game boots: the first file parsed in a process costs far more than all the others together. A small
    /// picture of its own does it, so a start whose art all comes from the disk cache parses none of the art.
    /// </summary>
    private static Task? WarmUpSvg(ArtLibrary art)
    {
        if (!Directory.Exists(art.Folder))
        {
            return null;
        }

        return Task.Run(() =>
        {
            try
            {
                using var picture = SvgArt.Parse(WarmUpPicture, "the parser's warm-up picture");
                picture.Rasterize(8, 8);
            }
            catch (Exception)
            {
                // Only a warm-up: a real file that fails is reported with its name when it is parsed.
            }
        });
    }

    private const string WarmUpPicture =
        "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 8 8\"><defs><linearGradient id=\"g\"><stop offset=\"0\" stop-color=\"#fff\"/><stop offset=\"1\" stop-color=\"#000\"/></linearGradient></defs>" +
        "<path d=\"M0 0 L8 0 L8 8 Z\" fill=\"url(#g)\" stroke=\"#123\" stroke-width=\"0.5\"/><circle cx=\"4\" cy=\"4\" r=\"2\" opacity=\"0.5\"/></svg>";

    private void TrackMinimized()
    {
        if (_offscreen)
        {
            // Offscreen windows report themselves hidden; they are never minimised by a person.
            return;
        }

        var flags = SdlNative.GetWindowFlags(Window.Handle);
        _lifecycle.SetMinimized((flags & (SdlNative.WindowMinimized | SdlNative.WindowHidden)) != 0);
    }

    /// <summary>
    /// Holds the loop to the target frame rate where the display does not (no vertical sync, a minimised window,
    /// a faster panel). Runs with a fixed frame step (screenshots, benchmarks) go flat out unless asked to keep pace.
    /// </summary>
    private void WaitForFrameSlot()
    {
        var unlimited = _display is not null && _display.FrameRateLimit(_host.App.TargetFrameRate) is null;
        if ((_fixedDelta is not null && !_options.PaceFixedFrames) || unlimited)
        {
            return;
        }

        _pacer.WaitForNextFrame(TargetElapsedTime, FrameSlotSlack);
    }

    private void ApplyTargetFrameRate()
    {
        var rate = _display?.FrameRateLimit(_host.App.TargetFrameRate) ?? _host.App.TargetFrameRate;
        if (rate == _lastTargetFrameRate || _fixedDelta is not null)
        {
            return;
        }

        _lastTargetFrameRate = rate;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / (rate is > 0 and <= 1000 ? rate : 60));
    }

    /// <summary>After a lost or new graphics device: drops what lived on the old one, so the next draw makes it again.</summary>
    internal void ResetGraphicsResources()
    {
        // Texture contents do not survive a lost device; everything is rasterised again on the next draw.
        _textures?.Clear();
        _fonts?.Reset();
        _renderer?.DeviceReset();
    }

    internal static void SafeCall(Action? action, string what)
    {
        if (action is null)
        {
            return;
        }

        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Error($"The {what} failed: {e.GetType().Name}: {e.Message}");
        }
    }
}
