using Morvane.Engine;

namespace Morvane.Framework;

/// <summary>Where the debug components draw their immediate-mode labels (the host wires it to the engine's debug label).</summary>
public interface IDebugLabelSink
{
    /// <summary>Draws one label this frame in window pixels.</summary>
    void Label(RectF rect, string text, DebugTextStyle style);
}

/// <summary>How a debug label is drawn.</summary>
public readonly record struct DebugTextStyle(Color Color, int FontSize);
