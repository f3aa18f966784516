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
    private bool _minimised;

    public DesktopHost(HostOptions options) : base(options) { }

    /// <summary>Set once the window is open: the device other parts draw through.</summary>
    public RaylibGraphics? Graphics => _graphics;

    public override void Open(Runtime runtime)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (Options.Fullscreen) flags |= ConfigFlags.FullscreenMode;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Options.Width, Options.Height, Options.Title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("Could not open a window (is a display available? Try --headless).");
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
        bool focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            Application.RaiseFocusChanged(focused);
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
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}
