/*
 * Checks what a Tick drives: fixed steps, component routines, and work or tasks queued on the
 * runtime's main-thread dispatcher. The thread that calls Tick acts as the main thread, and queued
 * work and waits advance only there. Tests pick how fast scaled time runs by setting
 * Time.TimeScale.
 */
using System.Collections;
using Morvane.Engine;

namespace Morvane.Engine.Tests.Core;

public class FrameTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so no test inherits another's runtime.
    /// </summary>
    private readonly Runtime _rt = new();
    public void Dispose() => _rt.Dispose();

    private sealed class FixedCounter : Component
    {
        public int Steps;
        protected internal override void FixedUpdate() => Steps++;
    }

    /// <summary>
    /// Expected steps are frames * dt * scale / 0.02, so half speed gives 1 * 0.5 / 0.02 = 25. At
    /// 30 fps a frame covers 1.67 steps, so some frames run one and others two.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60, 1f, 50)]   // 1 s at 60 fps: 50 steps of 0.02
    [InlineData(1f / 30f, 30, 1f, 50)]
    [InlineData(1f / 60f, 60, 0.5f, 25)] // half speed
    [InlineData(1f / 60f, 60, 0f, 0)]    // paused: no steps
    public void Fixed_steps_follow_scaled_time(float dt, int frames, float scale, int expected)
    {
        var c = new SceneObject("c").AddComponent<FixedCounter>();
        _rt.Tick(dt); // Start
        // Steps from the starting frame are dropped; time left over from it can still shift the
        // count by one, which the range allows.
        c.Steps = 0;
        Time.TimeScale = scale;
        for (int i = 0; i < frames; i++) _rt.Tick(dt);
        Assert.InRange(c.Steps, expected - 1, expected + 1);
    }

    private sealed class Waiter : Component
    {
        public bool ScaledDone, UnscaledDone;
        public IEnumerator Scaled() { yield return new WaitForSeconds(0.5f); ScaledDone = true; }
        public IEnumerator Unscaled() { yield return new WaitForSecondsRealtime(0.5f); UnscaledDone = true; }
    }

    [Fact]
    public void Routines_wait_on_their_own_clock()
    {
        var w = new SceneObject("w").AddComponent<Waiter>();
        w.StartRoutine(w.Scaled());
        w.StartRoutine(w.Unscaled());
        // 40 frames are 0.67 s, longer than either wait, but at scale 0 only the realtime wait
        // sees them pass.
        Time.TimeScale = 0f;
        for (int i = 0; i < 40; i++) _rt.Tick(1 / 60f);
        Assert.True(w.UnscaledDone);
        Assert.False(w.ScaledDone);
        Time.TimeScale = 1f;
        for (int i = 0; i < 40; i++) _rt.Tick(1 / 60f);
        Assert.True(w.ScaledDone);
    }

    [Fact]
    public void Routines_stop_when_their_component_is_disabled()
    {
        var w = new SceneObject("w").AddComponent<Waiter>();
        var r = w.StartRoutine(w.Scaled());
        w.Enabled = false;
        Assert.False(r.IsRunning);
        for (int i = 0; i < 60; i++) _rt.Tick(1 / 60f);
        Assert.False(w.ScaledDone);
    }

    [Fact]
    public void Dispatcher_runs_work_from_a_worker_thread_on_the_main_thread_next_frame()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        var t = new Thread(() => _rt.MainThread.Enqueue(() => ranOn = Environment.CurrentManagedThreadId));
        t.Start();
        // Join makes sure the work is queued before the check, so -1 shows that queuing runs
        // nothing on the worker.
        t.Join();
        Assert.Equal(-1, ranOn);
        _rt.Tick(1 / 60f);
        Assert.Equal(mainThread, ranOn);
    }

    [Fact]
    public void Tasks_resume_on_later_frames_and_errors_go_to_the_log()
    {
        int before = EngineLog.ErrorCount;
        int step = 0;
        async Task Flow()
        {
            await _rt.MainThread.NextFrame();
            step = 1;
            await _rt.MainThread.Delay(0.1f);
            step = 2;
            throw new InvalidOperationException("boom");
        }
        _rt.MainThread.Run(Flow());
        Assert.Equal(0, step);
        _rt.Tick(1 / 60f);
        _rt.Tick(1 / 60f);
        Assert.Equal(1, step);
        // Ten frames outlast the 0.1 s delay, which is six; the exception then thrown must reach
        // the log through Run.
        for (int i = 0; i < 10; i++) _rt.Tick(1 / 60f);
        Assert.Equal(2, step);
        Assert.True(EngineLog.ErrorCount > before);
    }

    [Fact]
    public void Cancelled_delay_ends_as_cancelled()
    {
        using var cts = new CancellationTokenSource();
        var task = _rt.MainThread.Delay(5f, cts.Token);
        // No Tick follows: cancelling completes the task at once.
        cts.Cancel();
        Assert.True(task.IsCanceled);
    }
}
