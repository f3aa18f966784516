/*
 * Steps timers frame by frame through a Runtime and checks their values, their flags and the order
 * of their events. Running timers are ticked by a shared TimerEvent component, which a start
 * creates when there is none and which is kept across scene loads. The Recorded helper writes
 * events down as text, and Take hands over what has gathered since the last call, so an assertion
 * covers just the steps before it.
 */
using Morvane.Engine;

namespace Morvane.Framework.Tests;

public sealed class TimerTests
{
    /// <summary>A timer with its events written down as "v{value}" and "finished".</summary>
    private sealed class Recorded
    {
        public readonly Timer Timer;
        public readonly List<string> Events = new();

        public Recorded(Timer? timer = null)
        {
            Timer = timer ?? new Timer();
            // The invariant culture keeps the decimal point, so 1.5 gives "v1.5" on a machine set
            // to a decimal comma too.
            Timer.TimerValueChangedEvent += v => Events.Add("v" + v.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Timer.TimerFinishedEvent += () => Events.Add("finished");
        }

        public List<string> Take()
        {
            // Copied before clearing, because returning the list itself would hand out one that is
            // emptied on the next line.
            var copy = new List<string>(Events);
            Events.Clear();
            return copy;
        }
    }

    private static Runtime NewRuntime()
    {
        var rt = new Runtime();
        rt.Clock.MaximumDeltaTime = 1f; // let the tests use long frames
        return rt;
    }

    [Fact]
    public void CountsDownBySummedFrameTimeAndFinishesAfterTheZeroValue()
    {
        using var rt = NewRuntime();
        var t = new Recorded();

        t.Timer.Start(2f);
        Assert.Equal(new[] { "v2" }, t.Take());
        Assert.True(t.Timer.IsActive);

        // Halves are exact in a float, so the values can be compared as text and the fourth tick
        // lands on exactly 0.
        for (int i = 0; i < 3; i++) rt.Tick(0.5f);
        Assert.Equal(new[] { "v1.5", "v1", "v0.5" }, t.Take());

        rt.Tick(0.5f);
        Assert.Equal(new[] { "v0", "finished" }, t.Take());
        Assert.False(t.Timer.IsActive);

        rt.Tick(0.5f);
        Assert.Empty(t.Take());
    }

    [Fact]
    public void TicksAreScaledAndStandStillAtTimeScaleZero()
    {
        using var rt = NewRuntime();
        var t = new Recorded();
        t.Timer.Start(1f);
        t.Take();

        Time.TimeScale = 0.5f;
        // Half a second at scale 0.5 takes off 0.25, which leaves 0.75. At scale 0 nothing is
        // taken off, but each tick still announces the unchanged value.
        rt.Tick(0.5f);
        Assert.Equal(0.75f, t.Timer.Value, 5);

        Time.TimeScale = 0f;
        rt.Tick(0.5f);
        rt.Tick(0.5f);
        Assert.Equal(new[] { "v0.75", "v0.75", "v0.75" }, t.Take());
        Assert.True(t.Timer.IsActive);
    }

    [Fact]
    public void StartingAtZeroFinishesAtOnceAndStopsOnTheNextTick()
    {
        using var rt = NewRuntime();
        var t = new Recorded();

        // Without a time the value is 0: the start raises only the finished event and leaves the
        // timer active. The next tick announces 0, raises finished a second time and ends it, even
        // with time standing still.
        t.Timer.Start();
        Assert.Equal(new[] { "finished" }, t.Take());
        Assert.True(t.Timer.IsActive);

        Time.TimeScale = 0f;
        rt.Tick(1f / 60f);
        Assert.Equal(new[] { "v0", "finished" }, t.Take());
        Assert.False(t.Timer.IsActive);
    }

    [Fact]
    public void StopPauseAndUnpauseFollowTheState()
    {
        using var rt = NewRuntime();
        var t = new Recorded();

        // On a timer that is not running, none of these three calls raises an event.
        t.Timer.Stop();
        t.Timer.Pause();
        t.Timer.Unpause();
        Assert.Empty(t.Take());

        t.Timer.Start(3f);
        rt.Tick(0.5f);
        // Pause announces the current value, which is the second "v2.5". The frame spent paused
        // neither counts nor announces anything.
        t.Timer.Pause();
        t.Timer.Start(5f); // refused while paused
        rt.Tick(0.5f);
        Assert.Equal(new[] { "v3", "v2.5", "v2.5" }, t.Take());
        Assert.True(t.Timer.IsPaused);

        t.Timer.Unpause();
        rt.Tick(0.5f);
        Assert.Equal(new[] { "v2.5", "v2" }, t.Take());

        // Pause adds "v2". Stop also works from the paused state: it sets the value to 0,
        // announces it and then raises finished.
        t.Timer.Pause();
        t.Timer.Stop();
        Assert.Equal(new[] { "v2", "v0", "finished" }, t.Take());
        Assert.False(t.Timer.IsActive || t.Timer.IsPaused);

        // A finished timer starts again with its subscriptions intact.
        t.Timer.Start(0.5f);
        rt.Tick(0.5f);
        Assert.Equal(new[] { "v0.5", "v0", "finished" }, t.Take());
    }

    [Fact]
    public void SetTimeAnnouncesWithoutStarting()
    {
        using var rt = NewRuntime();
        var t = new Recorded(new Timer(4f));
        Assert.Equal(4f, t.Timer.Value);

        t.Timer.SetTime(1f);
        rt.Tick(0.5f);
        Assert.Equal(new[] { "v1" }, t.Take());
        Assert.False(t.Timer.IsActive);
    }

    [Fact]
    public void RepeatedStartCountsOncePerFrame()
    {
        using var rt = NewRuntime();
        var t = new Recorded();
        t.Timer.Start(2f);
        // A start without a time leaves the running 2 as it is. If it hooked the timer up twice,
        // one frame would take off 1 and leave 1 instead of 1.5.
        t.Timer.Start();
        rt.Tick(0.5f);
        Assert.Equal(1.5f, t.Timer.Value);

        // Stop has to unhook the timer. With a leftover hook the restarted timer would lose 0.5
        // twice in one frame and end at 0.
        t.Timer.Stop();
        t.Timer.Start(1f);
        rt.Tick(0.5f);
        Assert.Equal(0.5f, t.Timer.Value);
    }

    [Fact]
    public void TimerStoppedByAnotherInTheSameTickIsNotTicked()
    {
        using var rt = NewRuntime();
        var first = new Timer();
        var second = new Recorded();
        // The first timer reaches 0 and stops the second within the same tick. "v0" and "finished"
        // come from that Stop; a tick of the second timer would have added a further value event.
        first.TimerFinishedEvent += second.Timer.Stop;
        first.Start(0.5f);
        second.Timer.Start(5f);
        second.Take();

        rt.Tick(0.5f);

        Assert.Equal(new[] { "v0", "finished" }, second.Take());
        Assert.Equal(0f, second.Timer.Value);
    }

    [Fact]
    public void TickSourceIsMadeOnceAndSurvivesSceneLoads()
    {
        using var rt = NewRuntime();
        rt.Scenes.SetBuildList(new SceneDefinition("a", _ => { }), new SceneDefinition("b", _ => { }));
        rt.Scenes.LoadSceneImmediate(0);

        var t = new Timer();
        t.Start(2f);
        // A second timer uses the same tick source, so a single kept root object is expected.
        new Timer().Start(1f);
        var source = TimerEvent.Instance;
        Assert.Equal("[TimerEventHandler]", source.Name);
        Assert.Single(rt.Scenes.Kept.RootObjects);

        rt.Tick(0.5f);
        rt.Scenes.LoadSceneImmediate(1);
        rt.Tick(0.5f);

        Assert.Same(source, TimerEvent.Instance);
        Assert.True(source.IsAlive);
        // One frame before the scene change and one after it take 0.5 each: 2 − 1 = 1, so no tick
        // was lost.
        Assert.Equal(1f, t.Value);

        // Destroyed, it is made again by the next start.
        EngineObject.Destroy(source.SceneObject);
        rt.Tick(0.5f);
        var restarted = new Timer();
        restarted.Start(1f);
        Assert.NotSame(source, TimerEvent.Instance);
        rt.Tick(0.5f);
        Assert.Equal(0.5f, restarted.Value);
    }

    [Fact]
    public void TickSourceMadeWhileASceneIsBuiltStillTicks()
    {
        using var rt = NewRuntime();
        var t = new Timer();
        // The timer starts inside the scene's build callback, so its tick source is created in the
        // middle of a load and must still be ticking afterwards.
        rt.Scenes.SetBuildList(new SceneDefinition("level", _ => t.Start(1f)));
        rt.Scenes.LoadSceneImmediate(0);

        rt.Tick(0.5f);

        Assert.Equal(0.5f, t.Value);
    }
}
