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
        Assert.True(loose!.IsTemplate);
    }
}
