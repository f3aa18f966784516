using Morvane.Engine.Platform;

namespace Morvane.Engine.Hosting;

public sealed class HostOptions
{
    public bool Headless { get; init; }
    /// <summary>Quit after this many frames (0: run until asked to quit).</summary>
    public int Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public string Title { get; init; } = "Game";
    /// <summary>An input script to play instead of the devices (already parsed).</summary>
    public Morvane.Engine.Input.Script.InputScript? InputScript { get; init; }
}

/// <summary>Runs the frame loop of a runtime until it quits or the frame limit is reached.</summary>
public abstract class Host
{
    protected Host(HostOptions options) => Options = options;

    public HostOptions Options { get; }
    public FrameStats Stats { get; } = new();

    /// <summary>Called after every frame (reports, scripted checks).</summary>
    public event Action<Runtime>? FrameEnded;

    /// <summary>Creates the window and devices (desktop) and attaches them to the runtime.</summary>
    public abstract void Open(Runtime runtime);

    /// <summary>Runs frames until the runtime asks to quit or the frame limit is hit.</summary>
    public abstract void Run(Runtime runtime);

    public abstract void Close(Runtime runtime);

    protected void RaiseFrameEnded(Runtime rt) => FrameEnded?.Invoke(rt);

    protected bool ShouldStop(Runtime rt, int frame) => rt.QuitRequested || (Options.Frames > 0 && frame >= Options.Frames);

    public static Host Create(HostOptions options) => options.Headless ? new HeadlessHost(options) : new DesktopHost(options);
}

/// <summary>No window, no GPU, no audio device: fixed 1/60 s frames as fast as the CPU allows.</summary>
public sealed class HeadlessHost : Host
{
    public const float FRAME_TIME = 1f / 60f;

    public HeadlessHost(HostOptions options) : base(options) { }

    public override void Open(Runtime runtime)
    {
        runtime.Graphics = new NullGraphics { Width = Options.Width, Height = Options.Height };
        // No devices here: input comes from the script, or there is none.
        runtime.GetModule<Morvane.Engine.Input.InputModule>().Source = new Morvane.Engine.Input.Script.ScriptedInputSource(Options.InputScript);
    }

    public override void Run(Runtime runtime)
    {
        int frame = 0;
        while (!ShouldStop(runtime, frame))
        {
            Stats.BeginFrame();
            runtime.Tick(FRAME_TIME);
            // Nobody sees the scene here: gathering and batching it for a null device only slowed the simulation.
            // The interface still draws (its layout answers scripted clicks).
            if (runtime.FindModule<Morvane.Engine.Rendering.RenderModule>() is { } scene) scene.DrawScene = false;
            runtime.Render();
            Stats.EndFrame();
            frame++;
            RaiseFrameEnded(runtime);
        }
        if (Options.ScreenshotPath is not null)
            EngineLog.Warning($"No screenshot written to '{Options.ScreenshotPath}': a headless run has no window.");
    }

    public override void Close(Runtime runtime)
    {
        Application.RaiseQuitting();
        Preferences.Current.Flush();
        runtime.Dispose();
    }
}
