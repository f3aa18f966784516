/*
 * Checks the text and severity that the logging helpers hand to the engine log, and the behaviour
 * of two debug components inside a Runtime. The test framework builds a new instance for each test
 * case, so each one starts with an empty capture, which Dispose ends. The label test also sets the
 * static DebugText.LabelSink and has to put it back to null, because a static outlives the test.
 */
using Morvane.Engine;

namespace Morvane.Framework.Tests;

public sealed class LogTests : IDisposable
{
    private readonly LogCapture _log = new();

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// Each value is followed by one blank and null prints as nothing, so "a" and null give "a" and
    /// two blanks.
    /// </summary>
    public static TheoryData<object?[], string> Values => new()
    {
        { new object?[0], "" },
        { new object?[] { 1, 2 }, "1 2 " },
        { new object?[] { "a", null }, "a  " },
        { new object?[] { 2.5 }, "2.5 " },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void PrintOfValuesWritesEachFollowedByABlank(object?[] values, string expected)
    {
        Log.Print(values);
        Assert.Equal((LogSeverity.Info, expected), Assert.Single(_log.Lines));
    }

    [Fact]
    public void EachSeverityReachesTheEngineLogWithTheBareText()
    {
        using var rt = new Runtime();
        var marker = new SceneObject("marker");

        Log.Print("info");
        Log.Print("info here", marker);
        Log.PrintWarning("warn", marker);
        Log.PrintError("error");

        Assert.Equal(new[]
        {
            (LogSeverity.Info, "info"),
            (LogSeverity.Info, "info here"),
            (LogSeverity.Warning, "warn"),
            (LogSeverity.Error, "error")
        }, _log.Lines);
    }

    private sealed class RecordingSink : IDebugLabelSink
    {
        public readonly List<(RectF Rect, string Text, DebugTextStyle Style)> Labels = new();
        public void Label(RectF rect, string text, DebugTextStyle style) => Labels.Add((rect, text, style));
    }

    [Fact]
    public void DebugTextSetsLinesAndDrawsTwentyRows()
    {
        using var rt = new Runtime();
        var text = new SceneObject("debug").AddComponent<DebugText>();
        text.Log(3, "early", 1); // before Setup: kept until Setup clears the lines
        text.Setup(10, 100, DebugText.Color.Red);
        text.Log(0, "speed", 2.5);
        text.Log(1, "target", null);
        // Indices 20 and -1 lie just outside the rows 0 to 19, and each costs one info line in the
        // log.
        text.Log(20, "out", 1);
        text.Log(-1, "out", 1);

        Assert.Equal(new[] { (LogSeverity.Info, "DebugText: error index"), (LogSeverity.Info, "DebugText: error index") }, _log.Lines);
        Assert.Equal("speed 2.5", text.Labels[0]);
        Assert.Equal("target ", text.Labels[1]);
        Assert.Equal("", text.Labels[3]);

        var sink = new RecordingSink();
        DebugText.LabelSink = sink;
        // One frame draws all twenty rows, the empty ones included. The finally block resets the
        // sink even if the tick throws.
        try { rt.Tick(1f / 60f); }
        finally { DebugText.LabelSink = null; }

        Assert.Equal(20, sink.Labels.Count);
        Assert.Equal(new RectF(10, 100, 300, 20), sink.Labels[0].Rect);
        // Rows are 40 apart, so row 19 starts at 100 + 760 = 860.
        Assert.Equal(new RectF(10, 100 + 19 * 40, 300, 20), sink.Labels[19].Rect);
        Assert.Equal(new DebugTextStyle(new Color(190 / 255f, 39 / 255f, 52 / 255f), 30), sink.Labels[0].Style);
        Assert.Equal("speed 2.5", sink.Labels[0].Text);
    }

    [Fact]
    public void DebugHitRemovesItsObjectAfterItsTime()
    {
        using var rt = new Runtime();
        var marker = new SceneObject("hit");
        // Inactive while LifeTime is assigned, so the component first becomes active with 0.05
        // already set.
        marker.SetActive(false);
        marker.AddComponent<DebugHit>().LifeTime = 0.05f;
        marker.SetActive(true);

        rt.Tick(0.02f);
        Assert.True(marker.IsAlive);
        // Four ticks make 0.08 in all, past the life time of 0.05; the first one alone, at 0.02,
        // was not enough.
        for (int i = 0; i < 3; i++) rt.Tick(0.02f);
        Assert.False(marker.IsAlive);
    }
}
