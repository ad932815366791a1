using Microsoft.Xna.Framework;
using Spellstroke.Engine.Audio;
using Spellstroke.Engine.Desktop.Audio;
using Spellstroke.Engine.Desktop.Drawing;
using Spellstroke.Engine.Desktop.Text;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using NVector2 = System.Numerics.Vector2;
using XColor = Microsoft.Xna.Framework.Color;

namespace Spellstroke.Engine.Desktop.Window;

/// <summary>
/// The game window: portrait (540 x 960 by default), resizable, the 720 x 1280 virtual screen letterboxed
/// into it. Runs the frame loop at a fixed 60 Hz: each update feeds the window's pointer and key events into <see cref="Input"/>
/// and runs one <see cref="GameLoop.RunFrame"/>; each draw builds the render list and draws it through
/// <see cref="Camera.Main"/>. <c>Run()</c> may be called once per process; tests step frames with
/// <see cref="StepFrames"/> instead, on one host for the whole process.
/// Constructing the host leaves the engine state as it is: the program starts from a fresh process, and a test
/// or benchmark that wants a fresh state calls <see cref="EngineState.Reset"/> first.
/// </summary>
public class DesktopHost : Game
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>An unchanged frame is still drawn this often (frames), in case the window system lost the last one.</summary>
    public const int RedrawAtLeastEvery = 60;

    private readonly GraphicsDeviceManager _graphics;
    private readonly RenderList _list = new();
    private readonly HashSet<string> _reportedDrawErrors = new();
    private RenderListDrawer? _drawer;
    private FontLibrary? _fonts;
    private readonly WindowInputQueue _input = new();
    private bool _resizing;
    private bool _captureNext;
    private bool _shown;
    private bool _stepping;
    private bool _presentPending;
    private ulong _lastFrame;
    private int _framesHeld;
    private bool _audioFailed;

    private static int _created;

    /// <summary>The one window host of this process (a second one throws: MonoGame cannot run two games in one process).</summary>
    public DesktopHost(DesktopHostOptions? options = null)
    {
        Options = options ?? new DesktopHostOptions();
        if (Options.ScreenshotPath != null && Options.ExitAfterFrames == null)
            throw new ArgumentException("a screenshot is taken after a number of frames: give ExitAfterFrames too", nameof(options));
        if (Options.ExitAfterFrames is < 1)
            throw new ArgumentOutOfRangeException(nameof(options), Options.ExitAfterFrames, "ExitAfterFrames must be at least 1");
        if (Interlocked.Increment(ref _created) > 1)
            throw new InvalidOperationException("a process can open one window host only; tests share one host and step it");
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = Options.WindowWidth,
            PreferredBackBufferHeight = Options.WindowHeight,
            SynchronizeWithVerticalRetrace = true,
        };
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60.0);
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = Options.Title;
        Window.ClientSizeChanged += OnClientSizeChanged;
        FeedInput = Options.FeedInput;
        SdlWindowSystem.Start(_input);
    }

    /// <summary>The window system's video driver ("x11", "wayland"; "offscreen" or "dummy" when there is no screen).</summary>
    public string? VideoDriver => SdlWindowSystem.VideoDriver();

    /// <summary>Whether the window shows on a screen a person can see and point at.</summary>
    public bool HasDisplay => SdlWindowSystem.OnScreen(VideoDriver);

    /// <summary>Whether a window could be shown on a screen here (call before making the host, which then opens sooner).</summary>
    public static bool CanShowWindows() => SdlWindowSystem.CanShowWindows();

    /// <summary>The one line said when there is no screen to open the window on.</summary>
    public const string NoDisplay = "no display: set DISPLAY or run under xvfb-run";

    /// <summary>Whether the window's pointer and key events reach <see cref="Input"/> (tests that script the input turn it off).</summary>
    public bool FeedInput { get; set; }

    /// <summary>Window input events not yet handed to the game.</summary>
    internal WindowInputQueue InputQueue => _input;

    public DesktopHostOptions Options { get; }

    /// <summary>Frames of the game loop run so far.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Frames drawn so far.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>The sound device; null is silent. Set it before the window opens.</summary>
    public IDesktopAudio? Audio { get; set; }

    /// <summary>The virtual screen's place in the current back buffer.</summary>
    public Letterbox Letterbox =>
        new(GraphicsDevice?.PresentationParameters.BackBufferWidth ?? Options.WindowWidth,
            GraphicsDevice?.PresentationParameters.BackBufferHeight ?? Options.WindowHeight,
            Screen.Width, Screen.Height);

    /// <summary>The back buffer of the last frame drawn with a capture asked for.</summary>
    public FrameCapture? LastCapture { get; private set; }

    /// <summary>This frame's draw items (after a draw).</summary>
    public RenderList RenderList => _list;

    public FontLibrary? Fonts => _fonts;

    /// <summary>What draws the render list (once the window is open).</summary>
    internal RenderListDrawer? Drawer => _drawer;

    /// <summary>Runs whole frames (update and draw) now, one per step, without waiting for the clock.</summary>
    public void StepFrames(int frames)
    {
        bool fixedStep = IsFixedTimeStep;
        IsFixedTimeStep = false; // one update and one draw per tick
        PresentPending();
        _stepping = true;
        try
        {
            for (int i = 0; i < frames; i++)
            {
                SdlWindowSystem.PumpAndDiscard();
                RunOneFrame();
                if (!_shown)
                {
                    // the first frame made the real window; map it, as MonoGame's own loop does
                    _shown = true;
                    SdlWindowSystem.ShowWindow(Window.Handle);
                }
            }
        }
        finally
        {
            IsFixedTimeStep = fixedStep;
            _stepping = false;
        }
    }

    /// <summary>Runs one frame and returns its back buffer as drawn.</summary>
    public FrameCapture StepAndCapture()
    {
        _captureNext = true;
        StepFrames(1);
        return LastCapture ?? throw new InvalidOperationException("the frame was not drawn, so nothing was captured");
    }

    /// <summary>Reads the back buffer now (call between drawing and presenting, or right after a step).</summary>
    public FrameCapture ReadBackBuffer()
    {
        var pp = GraphicsDevice.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        var data = new XColor[w * h];
        GraphicsDevice.GetBackBufferData(data);
        var rgba = new byte[w * h * 4];
        for (int i = 0; i < data.Length; i++)
        {
            var c = data[i];
            rgba[i * 4] = c.R;
            rgba[i * 4 + 1] = c.G;
            rgba[i * 4 + 2] = c.B;
            rgba[i * 4 + 3] = 255;
        }
        return new FrameCapture(w, h, rgba);
    }

    /// <summary>A virtual-screen point (origin bottom-left) in window pixels (origin top-left).</summary>
    public NVector2 VirtualToWindow(NVector2 screen) => Letterbox.VirtualToWindow(screen);

    /// <summary>
    /// Reads the fonts under <paramref name="contentRoot"/> and has text measured with them from now on; null,
    /// with the error logged, when they cannot be read (text is then not drawn). Needs no window.
    /// </summary>
    public static FontLibrary? OpenFonts(string? contentRoot)
    {
        try
        {
            var fonts = new FontLibrary(contentRoot);
            TextMetrics.Current = new FontTextMeasurer(fonts);
            return fonts;
        }
        catch (Exception ex)
        {
            Log.Error($"text will not be drawn: {ex.Message}");
            return null;
        }
    }

    protected override void Initialize()
    {
        base.Initialize();
        // The window opens at the framework's default size and is then resized; the GL drawable takes the new
        // size only after a present, so without one the first frames are drawn into the old, smaller one.
        GraphicsDevice.Clear(Microsoft.Xna.Framework.Color.Black);
        GraphicsDevice.Present();
        _fonts = Options.Fonts is { } ahead ? ahead() : OpenFonts(Options.ContentRoot);
        _drawer = new RenderListDrawer(GraphicsDevice, _fonts);
        // the first frame's set-up, while the program has to wait anyway
        while (Options.PrepareWhile?.Invoke() == true && _drawer.PrepareStep()) { }
        Options.WindowReady?.Invoke();
        AudioCall(a => AudioBackend.Current = a.Open(), "open the sound device");
    }

    private bool _fixedStepAfterFirstDraw;

    /// <summary>
    /// The framework runs one update before the window shows, and its first tick would then wait out a whole
    /// step before the next update and the first draw; that tick goes at once, and the fixed step holds from
    /// the first drawn frame on. The frames run are the same, in the same order.
    /// </summary>
    protected override void BeginRun()
    {
        base.BeginRun();
        if (!IsFixedTimeStep) return;
        IsFixedTimeStep = false;
        _fixedStepAfterFirstDraw = true;
    }

    protected override void Update(GameTime gameTime)
    {
        if (Options.ExitAfterFrames is { } limit && FramesRun >= limit) return;
        if (FeedInput) _input.FeedFrame(Letterbox);
        else _input.Clear();
        if (BareDraw == null) GameLoop.RunFrame(FrameSeconds);
        FramesRun++;
        AudioCall(a => a.Update(), "update sound");
        base.Update(gameTime);
    }

    /// <summary>Frames not drawn because they matched the frame on screen.</summary>
    public int FramesHeld { get; private set; }

    /// <summary>
    /// Builds the frame's render list; a frame the same as the one on screen is not drawn or presented, so a
    /// still moment (a pause, an ended floor) costs the processor next to nothing. Frames stepped by hand,
    /// captures and the last frame are always drawn.
    /// </summary>
    protected override bool BeginDraw()
    {
        if (BareDraw != null) { PresentPending(); return base.BeginDraw(); }
        ulong frame;
        try
        {
            _list.Build();
            frame = FrameFingerprint.Of(_list, Camera.Main, Letterbox);
        }
        catch (Exception ex)
        {
            ReportDrawError(ex);
            return base.BeginDraw();
        }
        bool last = Options.ExitAfterFrames is { } limit && FramesRun >= limit;
        // the frame before goes on screen before this one's drawing starts
        PresentPending();
        if (!_stepping && !_captureNext && !last && frame == _lastFrame && FramesDrawn > 0 && _framesHeld < RedrawAtLeastEvery)
        {
            _framesHeld++;
            FramesHeld++;
            return false;
        }
        _lastFrame = frame;
        _framesHeld = 0;
        return base.BeginDraw();
    }

    /// <summary>
    /// For the benchmarks' bare loop: while set, frames neither run the game nor build a render list; each draw
    /// calls this instead of the drawer and presents at once.
    /// </summary>
    internal Action? BareDraw { get; set; }

    protected override void Draw(GameTime gameTime)
    {
        try
        {
            if (BareDraw is { } bare) bare();
            else _drawer?.Draw(_list, Camera.Main, Letterbox);
        }
        catch (Exception ex)
        {
            ReportDrawError(ex);
        }
        base.Draw(gameTime);
    }

    // one report per distinct fault; the next frame tries again
    private void ReportDrawError(Exception ex)
    {
        if (_reportedDrawErrors.Add(ex.GetType().FullName + ex.Message)) Log.Exception(ex, "drawing");
    }

    protected override void EndDraw()
    {
        FramesDrawn++;
        if (_fixedStepAfterFirstDraw)
        {
            _fixedStepAfterFirstDraw = false;
            IsFixedTimeStep = true;
        }
        bool last = Options.ExitAfterFrames is { } limit && FramesRun >= limit;
        if (_captureNext || (last && Options.ScreenshotPath != null))
        {
            _captureNext = false;
            LastCapture = ReadBackBuffer();
        }
        // In the running loop the frame is handed to the driver and presented at the next draw: the next
        // update runs while a software rasteriser fills this frame, instead of after it.
        if (!last && !_stepping && BareDraw == null && SdlWindowSystem.GlFlush())
        {
            _presentPending = true;
            return;
        }
        base.EndDraw();
        if (!last) return;
        if (Options.ScreenshotPath is { } path && LastCapture != null)
        {
            try
            {
                LastCapture.SavePng(path);
                Log.Info($"screenshot saved: {path}");
            }
            catch (Exception ex)
            {
                Log.Error($"screenshot '{path}' could not be saved: {ex.Message}");
                ExitCode = 1;
            }
        }
        Exit();
    }

    private void PresentPending()
    {
        if (!_presentPending) return;
        _presentPending = false;
        base.EndDraw();
    }

    /// <summary>What the process should return (1 after a failed screenshot).</summary>
    public int ExitCode { get; private set; }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        // a closed window is a quit: the scene saves what it must before the device goes
        GameLoop.SendApplicationQuit();
        AudioCall(a => a.Close(), "close the sound device");
        base.OnExiting(sender, args);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            SdlWindowSystem.Stop();
            _drawer?.Dispose();
            _fonts?.Dispose();
        }
        base.Dispose(disposing);
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        var b = Window.ClientBounds;
        ResizeBackBuffer(b.Width, b.Height);
    }

    /// <summary>Makes the back buffer this size (the window's new client size; tests use it to see the bars).</summary>
    internal void ResizeBackBuffer(int width, int height)
    {
        if (_resizing || width <= 0 || height <= 0) return;
        if (width == _graphics.PreferredBackBufferWidth && height == _graphics.PreferredBackBufferHeight) return;
        _resizing = true;
        try
        {
            _graphics.PreferredBackBufferWidth = width;
            _graphics.PreferredBackBufferHeight = height;
            _graphics.ApplyChanges();
        }
        finally { _resizing = false; }
    }

    /// <summary>Calls the sound backend; after its first failure it is switched off and the game goes on silent.</summary>
    private void AudioCall(Action<IDesktopAudio> call, string what)
    {
        if (Audio == null || _audioFailed) return;
        try { call(Audio); }
        catch (Exception ex)
        {
            _audioFailed = true;
            AudioBackend.Current = null!;
            Log.Error($"sound switched off: could not {what}: {ex.Message}");
        }
    }
}
