using System.Collections.Concurrent;

namespace Morvane.Engine;

/// <summary>
/// The main thread's work queue: a thread-safe dispatcher drained once per frame, the
/// synchronisation context that brings awaits back to the main thread, and frame-based waits.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly Runtime _runtime;
    private readonly ConcurrentQueue<Action> _dispatch = new();
    private readonly ConcurrentQueue<(SendOrPostCallback cb, object? state)> _posted = new();
    private readonly List<TaskCompletionSource> _nextFrame = new();
    private readonly List<(TaskCompletionSource tcs, float due, bool unscaled, CancellationTokenRegistration reg)> _delays = new();
    private readonly MainThreadContext _context;
    private readonly SynchronizationContext? _previous;

    internal MainThreadQueue(Runtime runtime)
    {
        _runtime = runtime;
        ThreadId = Environment.CurrentManagedThreadId;
        _context = new MainThreadContext(this);
        _previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_context);
    }

    public int ThreadId { get; }
    public bool IsMainThread => Environment.CurrentManagedThreadId == ThreadId;
    public SynchronizationContext Context => _context;

    /// <summary>Queues an action from any thread; it runs on the main thread during the next drain.</summary>
    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _dispatch.Enqueue(action);
    }

    /// <summary>Completes at the next frame's drain.</summary>
    public Task NextFrame()
    {
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _nextFrame.Add(tcs);
        return tcs.Task;
    }

    /// <summary>Completes after <paramref name="seconds"/> of scaled (or unscaled) time; cancellation ends it as cancelled.</summary>
    public Task Delay(float seconds, CancellationToken token = default, bool unscaled = false)
    {
        if (token.IsCancellationRequested) return Task.FromCanceled(token);
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var reg = token.CanBeCanceled ? token.Register(() => tcs.TrySetCanceled(token)) : default;
        float now = unscaled ? _runtime.Clock.UnscaledTime : _runtime.Clock.Time;
        _delays.Add((tcs, now + seconds, unscaled, reg));
        return tcs.Task;
    }

    /// <summary>Runs a task without waiting for it; a failure is logged instead of lost.</summary>
    public void Run(Task task)
    {
        if (task.IsCompleted) { Observe(task); return; }
        task.ContinueWith(Observe, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static void Observe(Task t)
    {
        if (t.IsFaulted && t.Exception is not null)
            EngineLog.Exception(t.Exception.GetBaseException(), "Unhandled error in a main-thread task");
    }

    internal void Post(SendOrPostCallback cb, object? state) => _posted.Enqueue((cb, state));

    /// <summary>Runs what was queued before this call; anything queued while draining waits for the next frame.</summary>
    internal void Drain()
    {
        if (_nextFrame.Count > 0)
        {
            var ready = _nextFrame.ToArray();
            _nextFrame.Clear();
            foreach (var t in ready) t.TrySetResult();
        }
        if (_delays.Count > 0)
        {
            for (int i = _delays.Count - 1; i >= 0; i--)
            {
                var d = _delays[i];
                float now = d.unscaled ? _runtime.Clock.UnscaledTime : _runtime.Clock.Time;
                if (d.tcs.Task.IsCompleted) { d.reg.Dispose(); _delays.RemoveAt(i); continue; }
                if (now + 1e-6f < d.due) continue;
                _delays.RemoveAt(i);
                d.reg.Dispose();
                d.tcs.TrySetResult();
            }
        }
        int n = _dispatch.Count;
        for (int i = 0; i < n && _dispatch.TryDequeue(out var a); i++)
        {
            try { a(); }
            catch (Exception e) { _runtime.Report(e, this); }
        }
        n = _posted.Count;
        for (int i = 0; i < n && _posted.TryDequeue(out var p); i++)
        {
            try { p.cb(p.state); }
            catch (Exception e) { _runtime.Report(e, this); }
        }
    }

    internal void Detach()
    {
        if (SynchronizationContext.Current == _context) SynchronizationContext.SetSynchronizationContext(_previous);
    }

    private sealed class MainThreadContext : SynchronizationContext
    {
        private readonly MainThreadQueue _queue;
        public MainThreadContext(MainThreadQueue queue) => _queue = queue;
        public override void Post(SendOrPostCallback d, object? state) => _queue.Post(d, state);

        public override void Send(SendOrPostCallback d, object? state)
        {
            if (_queue.IsMainThread) d(state);
            else throw new NotSupportedException("Send from another thread would block the frame; use Post.");
        }

        public override SynchronizationContext CreateCopy() => this;
    }
}
