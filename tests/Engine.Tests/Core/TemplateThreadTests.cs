/*
 * Checks that templates can be built and copied on a worker thread without touching the live
 * scene. The first test holds the worker inside a resource factory with two events, so that the
 * main thread creates an object at exactly that moment. The second clones a template on a worker,
 * then ticks to give an unwanted wake the chance to show.
 */
using Morvane.Engine;

namespace Morvane.Engine.Tests.Core;

public class TemplateThreadTests
{
    // A worker building a template (the start-up warm-up does) must not make the main thread's new objects templates.
    [Fact]
    public void A_template_built_on_a_worker_leaves_the_main_threads_new_objects_in_the_scene()
    {
        using var rt = new Runtime();
        using var inside = new ManualResetEventSlim();
        using var go = new ManualResetEventSlim();
        SceneObject? loose = null;
        Resources.Register("Tests/WorkerTemplate", () =>
        {
            inside.Set();
            // Keeps the factory open until Main exists; the timeouts turn a deadlock into a failed
            // run instead of a hang.
            go.Wait(TimeSpan.FromSeconds(10));
            loose = new SceneObject("Loose");
            return new SceneObject("Root");
        });
        SceneObject? template = null;
        var worker = new Thread(() => template = Resources.Load<SceneObject>("Tests/WorkerTemplate"));
        worker.Start();
        Assert.True(inside.Wait(TimeSpan.FromSeconds(10)));
        var main = new SceneObject("Main");
        go.Set();
        Assert.True(worker.Join(TimeSpan.FromSeconds(10)));

        Assert.False(main.IsTemplate);
        Assert.NotNull(main.Scene);
        Assert.True(template!.IsTemplate);
        // Loose is not returned by the factory, yet it is a template because it was created while
        // one was being built.
        Assert.True(loose!.IsTemplate);
    }

    private sealed class Wakes : Component
    {
        public static int WakeCount;
        public Transform? Link;
        /// <summary>
        /// Interlocked, since an unwanted wake could come from the worker as well as the main
        /// thread.
        /// </summary>
        protected internal override void Awake() => Interlocked.Increment(ref WakeCount);
    }

    // The warm-up copies templates on a worker: the copy must be a template of its own (links inside it remapped),
    // in no scene and never awake.
    [Fact]
    public void A_template_copied_on_a_worker_is_a_detached_template_that_never_wakes()
    {
        using var rt = new Runtime();
        var template = SceneObject.CreateTemplate("Root");
        var child = new SceneObject("Child", template.Transform);
        var wakes = child.AddComponent<Wakes>();
        wakes.Link = template.Transform;
        // Counted before the copy, so a copy that slipped into the scene would show as an extra
        // root.
        int roots = rt.Scenes.AllRoots().Count();
        Wakes.WakeCount = 0;

        SceneObject? copy = null;
        var worker = new Thread(() => copy = SceneObject.CloneTemplate(template));
        worker.Start();
        Assert.True(worker.Join(TimeSpan.FromSeconds(10)));
        rt.Tick(1f / 60f);

        Assert.True(copy!.IsTemplate);
        Assert.Null(copy.Scene);
        var copied = copy.Transform.Find("Child")!.SceneObject.GetComponent<Wakes>()!;
        Assert.NotSame(wakes, copied);
        Assert.Same(copy.Transform, copied.Link);
        Assert.Equal(0, Wakes.WakeCount);
        Assert.Equal(roots, rt.Scenes.AllRoots().Count());
        // A live object is refused, because it is not a template.
        Assert.Throws<ArgumentException>(() => SceneObject.CloneTemplate(new SceneObject("Live")));
    }
}
