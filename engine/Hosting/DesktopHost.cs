using System.Diagnostics;
using Morvane.Engine.Audio;
using Morvane.Engine.Platform;
using Morvane.Engine.Rendering;
using Raylib_cs;

namespace Morvane.Engine.Hosting;

/// <summary>A Raylib window with the real clock, paced to the runtime's target frame rate.</summary>
public sealed class DesktopHost : Host
{
    private RaylibGraphics? _graphics;
    private bool _focused = true;
    private bool _reportedFocus = true;
    private double _focusSettleUntil;
    private bool _minimised;
    private int _windowChanges;
    private readonly Stopwatch _wall = Stopwatch.StartNew();

    /// <summary>Seconds after a resize or a fullscreen switch in which a brief loss of focus is the desktop's doing.</summary>
    private const double FOCUS_SETTLE_SECONDS = 0.6;

    public DesktopHost(HostOptions options) : base(options) { }

    /// <summary>Set once the window is open: the device other parts draw through.</summary>
    public RaylibGraphics? Graphics => _graphics;

    public override void Open(Runtime runtime)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Options.Width, Options.Height, Options.Title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("Could not open a window (is a display available? Try --headless).");
        // Small enough for old laptops, never smaller than what was asked for.
        Raylib.SetWindowMinSize(Math.Min(640, Options.Width), Math.Min(480, Options.Height));
        AppWindow.Backend = new RaylibWindowBackend();
        if (Options.Fullscreen) AppWindow.SetFullscreen(true);
        // Escape belongs to the game (pause), not to the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);
        _graphics = new RaylibGraphics();
        runtime.Graphics = _graphics;
        Cursor.Backend = new RaylibCursorBackend();
        runtime.GetModule<Morvane.Engine.Input.InputModule>().Source = Options.InputScript is not null
            ? new Morvane.Engine.Input.Script.ScriptedInputSource(Options.InputScript)
            : new Morvane.Engine.Input.RaylibInputSource();
        // Open the sound device now rather than as a hitch on the first sound.
        _ = runtime.GetModule<AudioModule>().Output;
    }

    public override void Run(Runtime runtime)
    {
        int frame = 0;
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        while (true)
        {
            if (Raylib.WindowShouldClose()) runtime.RequestQuit();
            double now = clock.Elapsed.TotalSeconds;
            float dt = (float)Math.Clamp(now - last, 0.0, 0.25);
            last = now;

            Stats.BeginFrame();
            PollWindowState();
            runtime.Tick(dt);
            frame++;
            bool lastFrame = ShouldStop(runtime, frame);
            _graphics!.BeginFrame(Color.Black);
            runtime.Render();
            if (lastFrame && Options.ScreenshotPath is not null) _graphics.CaptureFrame();
            _graphics.EndFrame();
            Raylib.EndDrawing();
            Stats.EndFrame();
            RaiseFrameEnded(runtime);

            if (lastFrame)
            {
                if (Options.ScreenshotPath is not null && _graphics.SaveScreenshot(Options.ScreenshotPath))
                    EngineLog.Info($"Screenshot saved to '{Path.GetFullPath(Options.ScreenshotPath)}'.");
                break;
            }
            Pace(clock, now, runtime.TargetFrameRate);
        }
    }

    private static void Pace(Stopwatch clock, double frameStart, int targetFps)
    {
        if (targetFps <= 0) return;
        double until = frameStart + 1.0 / targetFps;
        double remaining = until - clock.Elapsed.TotalSeconds;
        if (remaining > 0.002) Thread.Sleep(TimeSpan.FromSeconds(remaining - 0.001));
        while (clock.Elapsed.TotalSeconds < until) Thread.SpinWait(50);
    }

    private void PollWindowState()
    {
        double now = _wall.Elapsed.TotalSeconds;
        if (Raylib.IsWindowResized()) AppWindow.NoteResized();
        if (AppWindow.Changes != _windowChanges)
        {
            _windowChanges = AppWindow.Changes;
            _focusSettleUntil = now + FOCUS_SETTLE_SECONDS;
        }
        // Switching to fullscreen can drop and regain focus at once; only a loss that lasts counts.
        _focused = Raylib.IsWindowFocused();
        if (_focused != _reportedFocus && (_focused || now >= _focusSettleUntil))
        {
            _reportedFocus = _focused;
            Application.RaiseFocusChanged(_focused);
        }
        bool minimised = Raylib.IsWindowMinimized();
        if (minimised != _minimised)
        {
            _minimised = minimised;
            Application.RaisePauseChanged(minimised);
        }
    }

    public override void Close(Runtime runtime)
    {
        Application.RaiseQuitting();
        Preferences.Current.Flush();
        runtime.Dispose();
        _graphics?.Dispose();
        Cursor.Backend = new NullCursorBackend();
        AppWindow.Backend = null;
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}

/// <summary>Borderless fullscreen on the window's own monitor; Raylib puts the window back where it was.</summary>
internal sealed class RaylibWindowBackend : IWindowBackend
{
    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    public void SetFullscreen(bool fullscreen)
    {
        if (fullscreen != IsFullscreen) Raylib.ToggleBorderlessWindowed();
    }
}
