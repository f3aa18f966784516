using Morvane.Engine;
using Morvane.Engine.Animation;
using Morvane.Framework;
using Timer = Morvane.Framework.Timer;

namespace Morvane.Game.Tests;

public sealed class ShuttleMotionTests
{
    private static Runtime NewRuntime()
    {
        var rt = new Runtime();
        rt.Clock.MaximumDeltaTime = 1f;
        return rt;
    }

    /// <summary>A motion from 0 to 10 driven by its timer as a trap would drive it.</summary>
    private sealed class Driven
    {
        public readonly Timer Timer = new();
        public readonly ShuttleMotion Motion;
        public int MoveStarts;

        public Driven()
        {
            Motion = new ShuttleMotion(Timer);
            Timer.TimerFinishedEvent += Motion.Next;
            Motion.MoveStartedEvent += _ => MoveStarts++;
        }

        public void Frame(Runtime rt, float dt)
        {
            rt.Tick(dt);
            Motion.Update(dt);
        }
    }

    // Stop 1, move 2 (period 6): where each offset starts the cycle and how long its phase has left.
    [Theory]
    [InlineData(0f, ShuttleMotion.Phase.HoldStart, 1f, 0f)]
    [InlineData(0.5f, ShuttleMotion.Phase.HoldStart, 0.5f, 0f)]
    [InlineData(2f, ShuttleMotion.Phase.MoveEnd, 1f, 5f)]
    [InlineData(3.5f, ShuttleMotion.Phase.HoldEnd, 0.5f, 10f)]
    [InlineData(4f, ShuttleMotion.Phase.MoveStart, 2f, 10f)]
    [InlineData(6f, ShuttleMotion.Phase.HoldStart, 1f, 0f)]    // an offset equal to the period starts over
    [InlineData(9.5f, ShuttleMotion.Phase.HoldEnd, 0.5f, 10f)] // one above it is folded into it
    public void TheOffsetPlacesThePhaseItsValueAndTheTimeLeft(float offset, ShuttleMotion.Phase phase, float left, float value)
    {
        using var rt = NewRuntime();
        var d = new Driven();
        d.Motion.Begin(0f, 10f, 1f, 2f, offset);

        Assert.Equal(phase, d.Motion.State);
        Assert.Equal(left, d.Timer.Value, 3);
        Assert.Equal(value, d.Motion.Value, 3);
    }

    [Fact]
    public void ACycleRunsHoldMoveHoldMoveAndTheCurveShapesTheMoves()
    {
        using var rt = NewRuntime();
        var d = new Driven();
        d.Motion.Begin(0f, 10f, 1f, 2f, 0f, AnimationCurve.Linear(0f, 0f, 1f, 1f));

        // Sampled every 0.05 s: the value at 0.5 s (holding), 2 s (half way out), 3.5 s (holding at B), 5 s (half way back).
        var at = new Dictionary<int, float>();
        for (int frame = 1; frame <= 100; frame++)
        {
            d.Frame(rt, 0.05f);
            at[frame] = d.Motion.Value;
        }
        Assert.Equal(0f, at[10], 3);
        Assert.Equal(5f, at[40], 0);
        Assert.Equal(10f, at[70], 3);
        Assert.Equal(5f, at[100], 0);
        Assert.Equal(2, d.MoveStarts);
    }

    [Fact]
    public void AZeroHoldKeepsTheRhythmInsteadOfJumpingEndToEnd()
    {
        using var rt = NewRuntime();
        var d = new Driven();
        d.Motion.Begin(0f, 10f, 0f, 2f, 0f);

        var seen = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            d.Frame(rt, 0.1f);
            seen.Add(d.Motion.Value);
        }
        // Every frame moves by at most two frames' share of the travel: no end-to-end jumps.
        for (int i = 1; i < seen.Count; i++) Assert.True(MathF.Abs(seen[i] - seen[i - 1]) <= 1f + 1e-3f, $"jump at frame {i}");
        Assert.InRange(d.MoveStarts, 2, 3); // a move every 2 s over 4 s
    }

    [Fact]
    public void ACycleOfNoLengthStaysAtTheStart()
    {
        using var rt = NewRuntime();
        var d = new Driven();
        d.Motion.Begin(0f, 10f, 0f, 0f, 3f);
        for (int i = 0; i < 10; i++) d.Frame(rt, 0.1f);
        Assert.Equal(0f, d.Motion.Value);
        Assert.False(d.Timer.IsActive);
    }
}
