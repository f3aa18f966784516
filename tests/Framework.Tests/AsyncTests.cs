/*
 * Tests the framework's frame-based waiting, context start-up, signals and queue. Async work moves
 * forward when a test calls Tick on its Runtime, so a test decides how many frames pass before it
 * looks at a task. Services and features are bound in the static Injector, by lambdas that
 * TestContext runs while it initializes. LogCapture collects log lines, because failures of
 * unawaited tasks and of services show up there and are not thrown to the caller.
 */
using Morvane.Engine;

namespace Morvane.Framework.Tests;

public sealed class AsyncTests : IDisposable
{
    private readonly LogCapture _log = new();

    /// <summary>
    /// The Injector's objects are shared by the whole process. xUnit creates a new instance of this
    /// class for each test, so clearing here and in Dispose keeps bindings from leaking between
    /// tests.
    /// </summary>
    public AsyncTests() => Injector.GetObjects().Clear();

    public void Dispose()
    {
        Injector.GetObjects().Clear();
        _log.Dispose();
    }

    /// <summary>
    /// Still pending when it is returned, and fails on a later tick, so its error cannot be seen at
    /// the moment RunAsync is called. It needs a current Runtime.
    /// </summary>
    private static async Task FailAfterAFrame()
    {
        await Runtime.Current.MainThread.NextFrame();
        throw new InvalidOperationException("window task broke");
    }

    [Fact]
    public void RunAsyncReportsAFailureOnTheMainThread()
    {
        using var rt = new Runtime();
        // Five kinds of task are handed over: one that fails later, one already failed, one
        // failing on a worker thread, one cancelled and one completed. Only the three failures may
        // be logged and counted.
        FailAfterAFrame().RunAsync();
        Task.FromException(new FormatException("at once")).RunAsync();
        var worker = Task.Run(() => throw new ArgumentException("worker"));
        worker.RunAsync();
        Task.FromCanceled(new CancellationToken(true)).RunAsync();
        Task.CompletedTask.RunAsync();

        // The worker's failure is handed over from its own thread; give it time to arrive, by the clock, since a
        // busy machine may not even have started the worker after hundreds of quick frames.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // Ends as soon as the third failure has arrived, or after ten seconds so that a lost one
        // fails the test and does not hang it.
        while (rt.ExceptionCount < 3 && DateTime.UtcNow < deadline)
        {
            rt.Tick(1f / 60f);
            Thread.Sleep(1);
        }
        // Extra frames give a repeated report, or one for the cancelled task, the chance to appear
        // before the exact count is checked.
        for (int i = 0; i < 3; i++) rt.Tick(1f / 60f);

        var errors = _log.Lines.Where(l => l.Severity == LogSeverity.Error).Select(l => l.Text).ToList();
        Assert.Equal(3, errors.Count);
        Assert.Contains(errors, e => e.Contains("window task broke"));
        Assert.Contains(errors, e => e.Contains("at once"));
        Assert.Contains(errors, e => e.Contains("worker"));
        Assert.Equal(3, rt.ExceptionCount);
    }

    [Fact]
    public void WaitUntilChecksOncePerFrameAndAsksThePredicateFirst()
    {
        using var rt = new Runtime();
        var cancelled = new CancellationToken(true);
        // The predicate is asked before the token: a true condition completes even with a
        // cancelled token, and a false one then ends as cancelled. Neither needs a tick.
        Assert.True(FrameAwaiter.WaitUntil(() => true, cancelled).IsCompletedSuccessfully);
        Assert.True(FrameAwaiter.WaitUntil(() => false, cancelled).IsCanceled);

        int checks = 0;
        bool open = false;
        using var cts = new CancellationTokenSource();
        var wait = FrameAwaiter.WaitUntil(() => { checks++; return open; }, cts.Token);
        rt.Tick(1f / 60f);
        rt.Tick(1f / 60f);
        // One check happens inside the WaitUntil call and one in each of the two ticks.
        Assert.Equal(3, checks);
        open = true;
        rt.Tick(1f / 60f);
        Assert.True(wait.IsCompletedSuccessfully);

        // The source is cancelled only now, after the first wait has finished, and the second wait
        // is looked at one frame later.
        var stopped = FrameAwaiter.WaitUntil(() => false, cts.Token);
        cts.Cancel();
        rt.Tick(1f / 60f);
        Assert.True(stopped.IsCanceled);
    }

    public interface IAudioService { }

    /// <summary>
    /// A service whose initialization takes a frame, and which then fails if Fail is set.
    /// </summary>
    private sealed class FrameService : Service, IAudioService
    {
        public int Starts;
        public bool Fail;

        protected override async Task InitializeAsyncInternal()
        {
            // Counted before the await, so a second start would show even while the first is still
            // waiting.
            Starts++;
            await Runtime.Current.MainThread.NextFrame();
            if (Fail) throw new InvalidOperationException("service broke");
        }
    }

    private sealed class PlainFeature : Feature { }

    /// <summary>
    /// Lets each test supply its bindings as lambdas; one left out binds nothing.
    /// </summary>
    private sealed class TestContext : ContextBase
    {
        private readonly Action _services;
        private readonly Action _features;

        public TestContext(Action? services = null, Action? features = null)
        {
            _services = services ?? (() => { });
            _features = features ?? (() => { });
        }

        protected override void InstallServices() => _services();
        protected override void InstallFeatures() => _features();
    }

    [Fact]
    public void EmptyContextIsReadyOnItsFirstCheck()
    {
        using var rt = new Runtime();
        var context = new TestContext();

        var task = context.Initialize();

        // No tick has run, so an empty context must finish within the Initialize call itself.
        Assert.True(task.IsCompletedSuccessfully);
        Assert.True(context.IsReady);
        Assert.IsType<SignalTower>(Injector.GetVariable<ISignalTower>());
    }

    [Fact]
    public void ContextWaitsForEveryServiceAndFeature()
    {
        using var rt = new Runtime();
        var service = new FrameService();
        var feature = new PlainFeature();
        // One service instance is bound under both its class and its interface, so a context that
        // went by keys would start it twice.
        var context = new TestContext(
            () => { Injector.Bind(service); Injector.Bind<IAudioService>(service); },
            () => Injector.Bind(feature));

        var task = context.Initialize();
        // The service is still waiting for its frame and holds the context back, while the plain
        // feature is ready at once. Such a wait is normal and logs no warning.
        Assert.False(context.IsReady);
        Assert.True(feature.IsReady);
        Assert.Equal(0, _log.Count(LogSeverity.Warning));

        for (int i = 0; i < 3; i++) rt.Tick(1f / 60f);

        Assert.True(task.IsCompletedSuccessfully);
        Assert.True(context.IsReady && service.IsReady);
        Assert.Equal(1, service.Starts); // bound under two keys, started once
    }

    [Fact]
    public void AFailingServiceNeverBecomesReadyAndItsErrorIsLogged()
    {
        using var rt = new Runtime();
        var service = new FrameService { Fail = true };
        var context = new TestContext(() => Injector.Bind(service));

        var task = context.Initialize();
        // Five frames are more than the three that suffice in the test above, so a context that is
        // still not ready is not just slow.
        for (int i = 0; i < 5; i++) rt.Tick(1f / 60f);

        Assert.False(service.IsReady);
        Assert.False(context.IsReady);
        // The failure does not pass into the context's task, which stays pending; the log is where
        // the error appears.
        Assert.False(task.IsCompleted);
        Assert.Contains(_log.Lines, l => l.Severity == LogSeverity.Error && l.Text.Contains("service broke"));
    }

    private sealed class Ping : ISignal { }

    private sealed class Observer : ISignalObserver<Ping>
    {
        public int Received;
        /// <summary>
        /// Runs inside the delivery, so a test can change the registrations while a signal is being
        /// fired.
        /// </summary>
        public Action? OnReceive;
        public void Receive(Ping signal) { Received++; OnReceive?.Invoke(); }
    }

    [Fact]
    public void SignalTowerDeliversOncePerObserverToASnapshot()
    {
        var tower = new SignalTower();
        tower.Fire(new Ping()); // nobody registered: nothing

        var a = new Observer();
        var b = new Observer();
        // Registering the same observer twice still gives one delivery per signal.
        tower.Register(a);
        tower.Register(a);
        tower.Register(b);
        // a removes b while the first signal is being delivered. That signal still reaches b, as
        // its list was fixed beforehand, and the next one does not: (1, 1), then (2, 1).
        a.OnReceive = () => tower.Unregister(b);

        tower.Fire(new Ping());
        Assert.Equal((1, 1), (a.Received, b.Received));

        tower.Fire(new Ping());
        Assert.Equal((2, 1), (a.Received, b.Received));

        tower.Clear();
        tower.Fire(new Ping());
        Assert.Equal(2, a.Received);
    }

    [Fact]
    public void QueueIsFirstInFirstOut()
    {
        var queue = new MorvaneQueue<int>();
        Assert.True(queue.IsEmpty);
        Assert.Throws<InvalidOperationException>(() => queue.Dequeue());
        Assert.Throws<InvalidOperationException>(() => queue.First);
        Assert.Throws<InvalidOperationException>(() => queue.Last);

        queue.Enqueue(1);
        queue.Enqueue(2);
        queue.Enqueue(3);
        Assert.Equal(1, queue.Dequeue());
        // Enumerating goes from first to last and removes nothing, as the count of 2 below shows.
        Assert.Equal(new[] { 2, 3 }, queue);
        Assert.Equal((2, 3, 2), (queue.First, queue.Last, queue.Count));
        Assert.True(queue.Contains(3));
        Assert.False(queue.Contains(1));

        // Emptied by dequeues, the next enqueue is both ends.
        queue.Dequeue();
        queue.Dequeue();
        // Once emptied, the queue must not hand out the last item it held.
        Assert.Throws<InvalidOperationException>(() => queue.Last);
        queue.Enqueue(7);
        Assert.Equal((7, 7, 1), (queue.First, queue.Last, queue.Count));

        queue.Clear();
        Assert.Empty(queue);
        Assert.Equal(0, queue.Count);

        var names = new MorvaneQueue<string?>();
        names.Enqueue(null);
        names.Enqueue("b");
        // Contains has to cope with null items and compare by value: the string built below is a
        // different object from the literal.
        Assert.True(names.Contains(null));
        Assert.True(names.Contains(new string('b', 1)));
    }
}
