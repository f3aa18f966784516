using Morvane.Engine;
using Morvane.Engine.Hosting;
using Morvane.Engine.UI;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>
/// Marks a run started with --debug. It exists only in such runs, so every debug aid asks <see cref="IsOn"/> and a
/// normal run carries none of them: no objects, no per-frame work. Holds the host's frame times for the overlay.
/// </summary>
public sealed class DebugSession : EngineModule
{
    public const string TOOLS_NAME = "[DebugTools]";

    /// <summary>The host's frame statistics (null when the runtime runs without a host, as in tests).</summary>
    public FrameStats? Frames { get; set; }

    /// <summary>The overlay of this run.</summary>
    public DebugHud? Hud { get; internal set; }

    /// <summary>True in a run started with --debug.</summary>
    public static bool IsOn => Current is not null;

    public static DebugSession? Current => Runtime.HasCurrent ? Runtime.Current.FindModule<DebugSession>() : null;

    /// <summary>With --debug: marks the run and makes the overlay, kept across scene loads. Otherwise nothing at all.</summary>
    public static void Start(Runtime rt, GameOptions options)
    {
        // A DebugText placed anywhere draws through the engine's label, debug run or not; it costs nothing unplaced.
        DebugText.LabelSink = OverlayLabelSink.Instance;
        if (!options.Debug) return;
        var session = rt.GetModule<DebugSession>();
        var tools = new SceneObject(TOOLS_NAME);
        EngineObject.KeepAcrossLoads(tools);
        tools.AddComponent<DebugText>();
        session.Hud = tools.AddComponent<DebugHud>();
        EngineLog.Info("[DebugSession] Debug run: placed debug panels are built; F3 shows the overlay.");
    }

    /// <summary>Hands the host's frame times to the overlay of a debug run.</summary>
    public static void UseFrameStats(Runtime rt, FrameStats stats)
    {
        var session = rt.FindModule<DebugSession>();
        if (session is not null) session.Frames = stats;
    }

    /// <summary>
    /// The framework's debug labels on the engine's immediate-mode label. Like an immediate-mode label, a line runs
    /// on past its rect instead of wrapping into the next one.
    /// </summary>
    private sealed class OverlayLabelSink : IDebugLabelSink
    {
        public static readonly OverlayLabelSink Instance = new();

        public void Label(RectF rect, string text, DebugTextStyle style)
        {
            float width = MathF.Max(rect.Width, Runtime.Current.Graphics.Width - rect.X);
            float height = MathF.Max(rect.Height, style.FontSize * 1.25f);
            DebugOverlay.Label(new RectF(rect.X, rect.Y, width, height), text, style.Color, style.FontSize);
        }
    }
}
