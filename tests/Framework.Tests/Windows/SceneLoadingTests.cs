/*
 * Checks scene loading through ISceneManager: asynchronous and synchronous loads, refusals,
 * failures and the progress figure. Bed joins a WindowBed with a two-scene build list, registers a
 * library that names the windows of scene 1, and records the manager's events. An asynchronous
 * load advances as frames are run, so a test starts it, keeps the task and runs frames until it
 * completes. The outcome is then read from the recorded events, the log lines and the windows
 * found.
 */
using Morvane.Engine;

namespace Morvane.Framework.Tests.Windows;

public sealed class SceneLoadingTests
{
    /// <summary>A two-scene build list whose game scene (1) lists one shown window; scene 0 has no configuration.</summary>
    private sealed class Bed : IDisposable
    {
        public readonly WindowBed Windows = new();
        public readonly ISceneManager Scenes;
        public readonly List<bool> Loaded = new();
        public int LoadingEvents;

        public Bed(params Func<SceneObject>[] gameSceneWindows)
        {
            Windows.Rt.Scenes.SetBuildList(
                new SceneDefinition("Start", _ => new SceneObject("StartMarker")),
                new SceneDefinition("Game", _ => new SceneObject("GameMarker")));
            // Loaded through the engine before the manager exists, so this load leaves no trace in
            // Loaded or LoadingEvents.
            Windows.Rt.Scenes.LoadSceneImmediate(0);
            UseLibrary(gameSceneWindows.Length > 0 ? gameSceneWindows : new Func<SceneObject>[] { WindowBed.Template<ShownWindow> });
            Scenes = SceneManager.CreateInstance();
            Scenes.SceneLoadingEvent += () => LoadingEvents++;
            Scenes.SceneLoadedEvent += ok => Loaded.Add(ok);
        }

        /// <summary>
        /// Registers a factory under the path the loader reads. A test may call it again to change
        /// the windows for its next load, as the failure test does.
        /// </summary>
        public static void UseLibrary(params Func<SceneObject>[] gameSceneWindows)
            => Resources.Register(SceneLoader.ScenesLibraryPath,
                () => new ScenesLibrary(new SceneConfig(1, gameSceneWindows.Select(f => (SceneObject?)f()))));

        /// <summary>
        /// Runs the frames on the calling thread, because blocking on the task would hold up the
        /// very frames it waits for. The limit turns a load that does not end into a failed
        /// assertion instead of a hang.
        /// </summary>
        public void FramesUntil(Task task, int max = 30)
        {
            for (int i = 0; i < max && !task.IsCompleted; i++) Windows.Frame();
            Assert.True(task.IsCompleted, "the load did not finish");
        }

        public List<string> LoaderLines() => Windows.Log.Lines.Where(l => l.Text.StartsWith("[SceneLoader]")).Select(l => l.Text).ToList();

        public List<string> Errors() => Windows.Log.Lines.Where(l => l.Severity == LogSeverity.Error).Select(l => l.Text).ToList();

        public void Dispose() => Windows.Dispose();
    }

    [Fact]
    public void An_asynchronous_load_reports_progress_builds_the_windows_and_succeeds()
    {
        using var bed = new Bed();
        var task = bed.Scenes.LoadScene(1);
        // The flag is set and the loading event raised before LoadScene returns, without a frame
        // having run.
        Assert.True(bed.Scenes.IsLoading);
        Assert.Equal(1, bed.LoadingEvents);
        bed.FramesUntil(task);

        Assert.Equal(new[] { true }, bed.Loaded);
        Assert.False(bed.Scenes.IsLoading);
        Assert.NotNull(bed.Windows.Find<ShownWindow>());
        var lines = bed.LoaderLines();
        // Only the end of the log is fixed; the number of lines before it is just bounded from
        // below by the next check. The "cancelled" line also closes a load that succeeded, so here
        // it is no sign of failure.
        Assert.Equal(new[] { "[SceneLoader] Progress: 1.", "[SceneLoader] Progress: 1.", "[SceneLoader] Task ExecuteLoadSceneAsync cancelled." }, lines.TakeLast(3));
        Assert.True(lines.Count >= 5, string.Join(" | ", lines));
        Assert.Empty(bed.Errors());
        // The active scene is checked a frame later, so the test does not demand that the switch
        // is finished when the task completes.
        bed.Windows.Frame();
        Assert.Equal(1, bed.Windows.Rt.Scenes.ActiveScene.BuildIndex);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void A_load_outside_the_build_list_reports_failure(int index)
    {
        using var bed = new Bed();
        var task = bed.Scenes.LoadScene(index);
        // The valid indices are 0 and 1. A refused index completes the task at once and without an
        // exception, so a caller learns of the failure from the false in the loaded event.
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(1, bed.LoadingEvents);
        Assert.Equal(new[] { false }, bed.Loaded);
        Assert.False(bed.Scenes.IsLoading);
        Assert.Equal(new[] { $"[SceneLoader] Cannot load Scene with index: {index}. Index out of range." }, bed.Errors());
    }

    [Fact]
    public void A_second_load_while_one_runs_is_refused_and_the_first_completes()
    {
        using var bed = new Bed();
        var first = bed.Scenes.LoadScene(1);
        var second = bed.Scenes.LoadScene(1);

        Assert.True(second.IsCompleted);
        // The refusal is reported on the same event as the running load and comes first, so the
        // list later reads false, then true.
        Assert.Equal(new[] { false }, bed.Loaded);
        Assert.Equal(new[] { "[SceneLoader] Cannot load Scene with index: 1. Another scene is loading now." }, bed.Errors());
        Assert.True(bed.Scenes.IsLoading, "the running load must keep the flag");

        bed.FramesUntil(first);
        Assert.Equal(new[] { false, true }, bed.Loaded);
        Assert.False(bed.Scenes.IsLoading);
    }

    [Fact]
    public void An_error_while_building_the_windows_ends_the_load_as_failed_and_the_next_load_may_start()
    {
        using var bed = new Bed(WindowBed.Template<FailingWindow>);
        bed.FramesUntil(bed.Scenes.LoadScene(1));
        Assert.Equal(new[] { false }, bed.Loaded);
        Assert.False(bed.Scenes.IsLoading);
        // The window's exception ends up in the error line, message included, and the cleared
        // loading flag lets the next load start.
        Assert.Contains(bed.Errors(), e => e.StartsWith("[SceneLoader] Cannot load Scene with index: 1.") && e.Contains("could not set itself up"));

        Bed.UseLibrary(WindowBed.Template<ShownWindow>);
        bed.FramesUntil(bed.Scenes.LoadScene(1));
        Assert.Equal(new[] { false, true }, bed.Loaded);
    }

    [Fact]
    public void A_synchronous_load_builds_the_windows_at_once_and_a_scene_without_configuration_keeps_them()
    {
        using var bed = new Bed();
        bed.Scenes.LoadSceneSync(1);
        var window = bed.Windows.Find<ShownWindow>();
        Assert.NotNull(window);
        // The windows are there when the call returns, while the engine still has scene 0 active
        // because no frame has run since.
        Assert.Equal(0, bed.Windows.Rt.Scenes.ActiveScene.BuildIndex);
        Assert.False(bed.Scenes.IsLoading);

        // Scene 0 has no configuration: that logs one error and leaves the window built for scene
        // 1 in place, the same instance and still active.
        bed.Scenes.LoadSceneSync(0);
        for (int i = 0; i < 12; i++) bed.Windows.Frame();
        Assert.Equal(0, bed.Windows.Rt.Scenes.ActiveScene.BuildIndex);
        Assert.Same(window, bed.Windows.Find<ShownWindow>());
        Assert.True(window!.IsActive);
        Assert.Equal(new[] { "[ScenesLibrary] Cannot find SceneConfig for index: 0." }, bed.Errors());
        // Neither synchronous load raises the loaded event.
        Assert.Empty(bed.Loaded);
    }

    /// <summary>
    /// The engine's progress is divided by 0.9, the point at which it waits for activation: 0.45 /
    /// 0.9 = 0.5, and 0.9 gives a full 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.45f, 0.5f)]
    [InlineData(0.9f, 1f)]
    public void Progress_is_the_engine_progress_over_its_activation_point(float engine, float expected)
        => Assert.Equal(expected, SceneLoader.GetProgress(engine));
}
