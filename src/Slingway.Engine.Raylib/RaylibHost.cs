using Raylib_cs;
using Slingway.Engine.Audio;
using Slingway.Engine.Video;
using Slingway.Engine.Input;
using Slingway.Engine.Raylib.Audio;
using Slingway.Engine.Raylib.Input;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Raylib.Rendering;
using Slingway.Engine.Rendering;
using Slingway.Engine.Resources;
using Slingway.Engine.Time;

namespace Slingway.Engine.Raylib;

/// <summary>
/// Runs an engine in a desktop window: each frame reads window events (size, focus, minimise, close), runs
/// <see cref="GameEngine.Tick"/>, then draws the registered passes in order (the 3D scene first) and presents.
/// Only one host can exist at a time, on the thread that created it. Create it with <see cref="TryCreate"/>,
/// which refuses cleanly when no display is reachable.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    // Mirrors the native library's one window, which outlives any registry reset: a reset that forgot it would
    // let a second window be opened over the first.
    private static RaylibHost? current;
    private readonly ManualClock? manualClock;
    private readonly double fixedFrameTime;
    private readonly bool paceFixedFrames;
    private readonly ScenePass scenePass;
    private Action? firstFramePresented;
    private string? pendingScreenshot;
    private bool screenshotWritten;
    private bool sawFocus;
    private bool wasMinimized;
    private int appliedFps = int.MinValue;
    private double frameTime;
    private double frameStart = double.NaN;
    private bool disposed;

    private RaylibHost(RaylibHostOptions options)
    {
        ConfigFlags flags = 0;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        // Anti-aliasing can only be chosen before the window exists; the default quality level decides it.
        var quality = new QualitySettings();
        if (options.Msaa ?? quality.AntiAliasing > 0) flags |= ConfigFlags.Msaa4xHint;
        RaylibLog.Apply();
        var contentRoot = options.ContentRoot ?? ContentLocator.Find();
        // Opening the window takes a while; the default fonts rasterise meanwhile, only their atlases need it.
        var fonts = UI.RaylibUiPass.PrepareDefaultFonts(contentRoot);
        try
        {
            Raylib_cs.Raylib.SetConfigFlags(flags);
            Raylib_cs.Raylib.InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), options.Title);
            if (!Raylib_cs.Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be created");
        }
        catch
        {
            fonts.Dispose();
            throw;
        }
        // Escape is the game's back key, not a quit key.
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        Raylib_cs.Raylib.SetWindowMinSize(180, 320);

        options.WindowOpened?.Invoke();
        firstFramePresented = options.FirstFramePresented;
        paceFixedFrames = options.PaceFixedFrames;
        if (options.FixedFrameTime is double step && step > 0)
        {
            manualClock = new ManualClock();
            fixedFrameTime = step;
        }
        Engine = new GameEngine(new EngineOptions { Clock = manualClock ?? (IClock)new SystemClock(), ContentRoot = contentRoot });
        Engine.Screen.SetSize(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        Textures = new TextureCache();
        Scene = new SceneRenderer(Textures);
        if (!Scene.IsReady) EngineLog.Error("The scene shader did not compile (OpenGL 3.3 is needed); the 3D view stays empty.");
        // The window's mouse, touch and keys, and its sound device (silent after one warning when there is none).
        Engine.AddSystem(new InputSystem(new RaylibInputSource()));
        Engine.AddSystem(new AudioSystem(new RaylibAudioBackend()));
        Engine.AddSystem(new VideoSystem(new Rendering.RaylibVideoOutput(Textures)));
        scenePass = new ScenePass(this);
        Engine.Rendering.AddPass(scenePass);
        UiPass = UI.RaylibUiPass.Install(Engine, Textures, fonts);
    }

    public GameEngine Engine { get; }
    public TextureCache Textures { get; }
    public SceneRenderer Scene { get; }

    /// <summary>The pass that draws the engine's UI canvases, above the 3D scene.</summary>
    public UI.RaylibUiPass UiPass { get; }

    /// <summary>Frames presented so far.</summary>
    public long FramesRendered { get; private set; }

    public static bool IsRunning => current is not null;

    /// <summary>Opens the window, or returns null with a one-line reason when that is impossible here.</summary>
    public static RaylibHost? TryCreate(RaylibHostOptions options, out string? error)
    {
        if (current is not null) { error = "a window is already open"; return null; }
        // Our own connection stays open until the window has its own, so the display cannot reset in between.
        using var display = DisplayPreflight.Acquire(out error);
        if (error is not null) return null;
        try
        {
            current = new RaylibHost(options);
            return current;
        }
        catch (DllNotFoundException e)
        {
            error = $"the raylib library cannot be loaded: {e.Message.Split('\n')[0]}";
            return null;
        }
        catch (InvalidOperationException e)
        {
            error = e.Message;
            if (Raylib_cs.Raylib.IsWindowReady()) Raylib_cs.Raylib.CloseWindow();
            return null;
        }
    }

    /// <summary>Saves the next presented frame as a PNG at <paramref name="path"/>.</summary>
    public void RequestScreenshot(string path)
    {
        pendingScreenshot = path;
        screenshotWritten = false;
    }

    /// <summary>True once the last requested screenshot was written.</summary>
    public bool ScreenshotWritten => screenshotWritten;

    /// <summary>Runs until the window closes or the game quits, or for <paramref name="maxFrames"/> frames.</summary>
    public void Run(int? maxFrames = null)
    {
        long end = maxFrames is int n ? FramesRendered + n : long.MaxValue;
        while (FramesRendered < end && RunFrame()) { }
    }

    /// <summary>One frame: events, game update, drawing. False once the window should close.</summary>
    public bool RunFrame()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (Raylib_cs.Raylib.WindowShouldClose()) Engine.Quit();
        if (Engine.QuitRequested) return false;

        ReadWindowState();
        if (wasMinimized && manualClock is null)
        {
            // Nothing is visible: the game waits, as a phone app does in the background, and the first frame back
            // sees a capped frame time.
            Raylib_cs.Raylib.PollInputEvents();
            Raylib_cs.Raylib.WaitTime(0.05);
            return true;
        }
        ApplyFrameRate();
        manualClock?.Advance(fixedFrameTime);
        Engine.Tick();
        if (Engine.QuitRequested) return false;

        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
        var passes = Engine.Rendering.Passes;
        for (int i = 0; i < passes.Count; i++)
        {
            try { passes[i].Render(); }
            catch (Exception e) { EngineLog.Exception($"{passes[i].GetType().Name}.Render", e); }
        }
        if (pendingScreenshot is { } path)
        {
            pendingScreenshot = null;
            screenshotWritten = ScreenCapture.SavePng(path);
        }
        Raylib_cs.Raylib.EndDrawing();
        FramesRendered++;
        // Reported before what waits for the first frame runs: the frame is on screen already.
        if (firstFramePresented is { } presented)
        {
            firstFramePresented = null;
            presented();
        }
        Engine.Rendering.MarkFrameDrawn();
        WaitForNextFrame();
        return true;
    }

    private const double PollInterval = 0.001;

    // raylib would sleep out the rest of the frame and read the window's events once, after the sleep: a click whose
    // press and release both came during it would be lost. So the host waits itself, reading events every
    // millisecond and letting the input source look at each read.
    private void WaitForNextFrame()
    {
        var input = Engine.Input.Source as RaylibInputSource;
        input?.Poll();   // the read at the end of EndDrawing
        double now = Raylib_cs.Raylib.GetTime();
        if (frameTime <= 0)
        {
            frameStart = now;
            return;
        }
        // A frame that ran late starts the next one now rather than hurrying to catch up.
        double deadline = double.IsNaN(frameStart) || now - frameStart > 2 * frameTime ? now : frameStart + frameTime;
        while (now < deadline)
        {
            Raylib_cs.Raylib.WaitTime(Math.Min(PollInterval, deadline - now));
            Raylib_cs.Raylib.PollInputEvents();
            input?.Poll();
            now = Raylib_cs.Raylib.GetTime();
        }
        frameStart = deadline;
    }

    private void ReadWindowState()
    {
        Engine.Screen.SetSize(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        bool minimized = Raylib_cs.Raylib.IsWindowMinimized();
        if (minimized != wasMinimized)
        {
            wasMinimized = minimized;
            Engine.SetPaused(minimized);
        }
        // A virtual display without a window manager never gives focus; only report losing focus once it was had.
        bool focused = Raylib_cs.Raylib.IsWindowFocused();
        if (focused) sawFocus = true;
        if (sawFocus) Engine.SetFocused(focused);
    }

    private void ApplyFrameRate()
    {
        int fps = Engine.Rendering.Quality.TargetFrameRate;
        if (manualClock is not null) fps = paceFixedFrames ? (int)Math.Round(1.0 / fixedFrameTime) : 0; // scripted runs go as fast as they can
        if (fps == appliedFps) return;
        appliedFps = fps;
        // raylib itself never waits: the host paces the frames (see WaitForNextFrame).
        Raylib_cs.Raylib.SetTargetFPS(0);
        frameTime = fps > 0 ? 1.0 / fps : 0;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Engine.Rendering.RemovePass(scenePass);
        Engine.Dispose();
        Scene.Dispose();
        Textures.Dispose();
        Raylib_cs.Raylib.CloseWindow();
        if (current == this) current = null;
    }

    /// <summary>The 3D scene: collect the frame's draw list and draw it at the quality level's resolution.</summary>
    private sealed class ScenePass(RaylibHost host) : IRenderPass
    {
        public int Order => 0;

        public void Render()
        {
            var rendering = host.Engine.Rendering;
            var frame = rendering.Collect();
            host.Scene.Render(frame, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight(), rendering.Quality.RenderScale);
        }
    }
}
