/*
 * Checks the order and timing of component callbacks through creation, cloning, activation,
 * destruction and scene loads. Probe writes its callbacks into one static Journal, which the test
 * class clears before each test; the ordering test clears it again between steps so that each step
 * is seen alone. Activation runs its callbacks at once, while destruction marks an object dead
 * immediately and leaves its callbacks for the next Tick. Templates run no callbacks, but their
 * instantiated copies do.
 */
using System.Collections;
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Engine.Tests.Core;

/// <summary>Records every callback into a shared journal.</summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// Static so that probes on different objects share one order of events.
    /// </summary>
    public static readonly List<string> Journal = new();
    public string Label = "";
    /// <summary>
    /// Partner, Anchor and Friends hold references for the clone test to remap; Weights holds plain
    /// values to copy.
    /// </summary>
    public Probe? Partner;
    public Transform? Anchor;
    public List<Probe> Friends = new();
    public List<float> Weights = new();

    private void Log(string what) => Journal.Add($"{Label}.{what}");
    protected internal override void Awake() => Log("awake");
    protected internal override void OnEnable() => Log("enable");
    protected internal override void Start() => Log("start");
    protected internal override void Update() => Log("update");
    protected internal override void LateUpdate() => Log("late");
    protected internal override void OnDisable() => Log("disable");
    protected internal override void OnDestroy() => Log("destroy");
}

public class LifecycleTests : IDisposable
{
    private readonly Runtime _rt = new();

    public LifecycleTests() => Probe.Journal.Clear();
    public void Dispose() => _rt.Dispose();

    private static Probe Add(SceneObject o, string label)
    {
        // The label is set after AddComponent returns, so a callback run inside that call would be
        // logged without it. Tests that compare the whole journal add their probes to templates,
        // where none runs.
        var p = o.AddComponent<Probe>();
        p.Label = label;
        return p;
    }

    [Fact]
    public void Callbacks_run_in_order_across_instantiate_activate_and_destroy()
    {
        var template = SceneObject.CreateTemplate("T");
        Add(template, "root");
        var child = new SceneObject("child", template.Transform);
        Add(child, "child");
        _rt.Tick(1 / 60f);
        Assert.Empty(Probe.Journal); // templates never wake

        var inst = SceneObject.Instantiate(template);
        // Whole tree wakes first (hierarchy order), then enables.
        Assert.Equal(new[] { "root.awake", "child.awake", "root.enable", "child.enable" }, Probe.Journal);
        Probe.Journal.Clear();

        _rt.Tick(1 / 60f);
        Assert.Equal(new[] { "root.start", "child.start", "root.update", "child.update", "root.late", "child.late" }, Probe.Journal);
        Probe.Journal.Clear();

        // Disabling and enabling happen inside SetActive, so neither needs a Tick; a disabled tree
        // gets no updates.
        inst.SetActive(false);
        Assert.Equal(new[] { "root.disable", "child.disable" }, Probe.Journal);
        Probe.Journal.Clear();
        _rt.Tick(1 / 60f);
        Assert.Empty(Probe.Journal);

        inst.SetActive(true);
        Assert.Equal(new[] { "root.enable", "child.enable" }, Probe.Journal); // no second wake
        Probe.Journal.Clear();

        EngineObject.Destroy(inst);
        Assert.True(inst == null);              // reads as gone at once
        Assert.Empty(Probe.Journal);            // callbacks wait for the end of the frame
        // Both disables come before the first destroy, with root ahead of child in each pair.
        _rt.Tick(1 / 60f);
        Assert.Equal(new[] { "root.disable", "child.disable", "root.destroy", "child.destroy" }, Probe.Journal);
    }

    [Fact]
    public void Inactive_instantiate_wakes_nothing_until_activated()
    {
        var template = SceneObject.CreateTemplate("T");
        Add(template, "a");
        // Without activation the clone doesn't even wake; the first SetActive(true) runs awake and
        // enable together.
        var inst = SceneObject.Instantiate(template, null, null, null, active: false);
        Assert.Empty(Probe.Journal);
        inst.SetActive(true);
        Assert.Equal(new[] { "a.awake", "a.enable" }, Probe.Journal);
    }

    [Fact]
    public void Destroyed_objects_are_gone_and_calls_on_them_are_harmless()
    {
        var o = new SceneObject("o");
        var p = Add(o, "p");
        EngineObject.Destroy(o);
        Assert.False(o.IsAlive);
        // The C# reference is still set, and the comparison with null reports the destroyed state.
        // The calls below depend on that reference staying usable.
        Assert.True(p == null);
        Assert.Null(o.GetComponent<Probe>());
        o.SetActive(false);           // harmless
        EngineObject.Destroy(o);      // twice is harmless
        p!.Enabled = false;           // harmless
        _rt.Tick(1 / 60f);
        // Two Destroy calls must give one destroy callback.
        Assert.Single(Probe.Journal, "p.destroy");
        Assert.Empty(_rt.FindObjectsOfType<Probe>(true));
    }

    [Fact]
    public void Destroy_after_a_delay_waits_for_scaled_time()
    {
        var o = new SceneObject("o");
        EngineObject.Destroy(o, 0.5f);
        // 20 frames use 0.33 s of the 0.5 s delay, the 60 paused frames use none, and 15 more
        // bring it to 0.58 s.
        for (int i = 0; i < 20; i++) _rt.Tick(1 / 60f);
        Assert.True(o.IsAlive);
        Time.TimeScale = 0f;
        for (int i = 0; i < 60; i++) _rt.Tick(1 / 60f);
        Assert.True(o.IsAlive);
        Time.TimeScale = 1f;
        for (int i = 0; i < 15; i++) _rt.Tick(1 / 60f);
        Assert.False(o.IsAlive);
    }

    [Fact]
    public void Clone_remaps_inner_references_and_keeps_outer_ones()
    {
        var outsider = new SceneObject("outsider");
        var outer = Add(outsider, "outer");
        var template = SceneObject.CreateTemplate("T");
        var a = Add(template, "a");
        var childObj = new SceneObject("child", template.Transform);
        var b = Add(childObj, "b");
        // References into the template's own tree must end up on the copy's matching parts, while
        // outer is no part of that tree and must be kept, even inside a list.
        a.Partner = b;
        a.Anchor = childObj.Transform;
        a.Friends.Add(b);
        a.Friends.Add(outer);
        a.Weights.AddRange(new[] { 0.5f, 2f });
        b.Partner = outer;

        var inst = SceneObject.Instantiate(template);
        var ca = inst.GetComponent<Probe>()!;
        var cb = inst.Transform.GetChild(0).SceneObject.GetComponent<Probe>()!;
        Assert.NotSame(a, ca);
        Assert.Same(cb, ca.Partner);
        Assert.Same(inst.Transform.GetChild(0), ca.Anchor);
        Assert.NotSame(a.Friends, ca.Friends);
        Assert.Same(cb, ca.Friends[0]);
        Assert.Same(outer, ca.Friends[1]);
        // A list of plain values is a copy of its own: changing it leaves the template's alone.
        Assert.NotSame(a.Weights, ca.Weights);
        Assert.Equal(new[] { 0.5f, 2f }, ca.Weights);
        ca.Weights.Add(3f);
        Assert.Equal(2, a.Weights.Count);
        Assert.Same(outer, cb.Partner);
        Assert.Same(b, a.Partner); // the template is untouched
    }

    [Fact]
    public void Find_by_type_and_interface_sees_only_active_unless_asked()
    {
        var o1 = new SceneObject("one");
        Add(o1, "1");
        var o2 = new SceneObject("two");
        Add(o2, "2");
        o2.SetActive(false);
        Assert.Single(_rt.FindObjectsOfType<Probe>());
        Assert.Equal(2, _rt.FindObjectsOfType<Probe>(includeInactive: true).Length);
        // A search for the base type also finds the probe; the single hit shows that an object's
        // Transform is not counted.
        Assert.Single(_rt.FindObjectsOfType<Component>());
    }

    [Fact]
    public void Kept_objects_survive_a_scene_load_and_others_do_not()
    {
        _rt.Scenes.SetBuildList(new SceneDefinition("boot", _ => { }), new SceneDefinition("game", _ => new SceneObject("fresh")));
        // Makes boot the active scene first, so both objects are created in the scene that the
        // second load replaces.
        _rt.Scenes.LoadSceneImmediate(0);
        var kept = new SceneObject("kept");
        EngineObject.KeepAcrossLoads(kept);
        var lost = new SceneObject("lost");
        _rt.Scenes.LoadSceneImmediate(1);
        Assert.True(kept.IsAlive);
        Assert.False(lost.IsAlive);
        Assert.NotNull(_rt.Find("fresh"));
    }

    [Fact]
    public void Scene_objects_wake_only_after_the_whole_scene_is_built()
    {
        var seen = new List<int>();
        _rt.Scenes.SetBuildList(new SceneDefinition("game", _ =>
        {
            var first = new SceneObject("first");
            // Seen is set after AddComponent returns, so this works only because waking waits
            // until the scene is built.
            first.AddComponent<CountOnWake>().Seen = seen;
            new SceneObject("second");
            new SceneObject("third");
        }));
        var op = _rt.Scenes.LoadSceneAsync(0);
        // Held before the first Tick, so the load can get ready but stops at 0.9 and is not done.
        op.AllowSceneActivation = false;
        for (int i = 0; i < 10; i++) _rt.Tick(1 / 60f);
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        op.AllowSceneActivation = true;
        _rt.Tick(1 / 60f);
        Assert.True(op.IsDone);
        // One entry of 3 shows a single wake that saw all three roots; waking during the build
        // would have seen fewer.
        Assert.Equal(new[] { 3 }, seen);
    }

    private sealed class CountOnWake : Component
    {
        public List<int> Seen = null!;
        protected internal override void Awake() => Seen.Add(Runtime.Current.Scenes.ActiveScene.RootObjects.Count);
    }
}
