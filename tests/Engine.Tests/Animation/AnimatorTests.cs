/*
 * Exercises Animator inside a live Runtime: clip events, switching by parameters and rules,
 * tracks, time scaling and cloning. A test creates the Runtime first, builds scene objects with an
 * Animator and clips, then advances time through Tick and checks poses, recorded event calls and
 * the current clip. Parameter changes are followed by at least one tick before their effect is
 * checked. Model supplies a shared two-clip figure, Handlers records what the clips call, and Run
 * turns seconds into fixed frames.
 */
using System.Numerics;
using Morvane.Engine.Animation;

namespace Morvane.Engine.Tests.Animation;

public class AnimatorTests
{
    private const float DT = 1f / 60f;

    /// <summary>Receives the clips' events, as a game component on the model would.</summary>
    private sealed class Handlers : Component
    {
        public readonly List<string> Calls = new();
        public readonly List<int> Frames = new();
        /// <summary>
        /// When set, OnHit starts Idle on this animator from inside the event call, while the step
        /// that raised the event is still under way.
        /// </summary>
        public Animator? InterruptOnHit;

        /// <summary>
        /// Reached by the name given to AddEvent, not by a direct call, so renaming a handler here
        /// means renaming the string in the clips too.
        /// </summary>
        private void OnHit()
        {
            Calls.Add("OnHit");
            Frames.Add(Time.FrameCount);
            InterruptOnHit?.Play("Idle");
        }

        /// <summary>
        /// The third argument of AddEvent arrives as the parameter: 7 is recorded as "OnEnd7", and
        /// "L" given to OnStep as "StepL".
        /// </summary>
        private void OnEnd(int code) => Calls.Add("OnEnd" + code);
        private void OnStep(string foot) => Calls.Add("Step" + foot);
    }

    /// <summary>
    /// Gives ColorTrack and AlphaTrack a component to write to; it starts white, so a red result
    /// can only come from a track.
    /// </summary>
    private sealed class Tint : Component, IAnimatableColor
    {
        public Color Color { get; set; } = Color.White;
    }

    /// <summary>
    /// Builds Noob/Body/ArmL, with track paths that start below the root. Idle keeps the arm at
    /// zero; Punch moves it to z = 2 in one second. State is left unset and reads 0, which maps to
    /// Idle, so the first tick starts Idle without a Play call.
    /// </summary>
    private static (SceneObject root, Animator animator, Handlers handlers, Transform arm) Model()
    {
        var root = new SceneObject("Noob");
        var body = new SceneObject("Body", root.Transform);
        var arm = new SceneObject("ArmL", body.Transform);
        var handlers = root.AddComponent<Handlers>();
        var animator = root.AddComponent<Animator>();
        animator.AddClip(new AnimationClip("Idle", loop: true)
            .Add(new PositionTrack("Body/ArmL", new TrackKey<Vector3>(0f, Vector3.Zero), new TrackKey<Vector3>(1f, Vector3.Zero))));
        // One event lies in the middle and one exactly on the last key, so the tests also cover an
        // event at the clip's very end.
        animator.AddClip(new AnimationClip("Punch")
            .Add(new PositionTrack("Body/ArmL", new TrackKey<Vector3>(0f, Vector3.Zero), new TrackKey<Vector3>(1f, new Vector3(0, 0, 2))))
            .AddEvent(0.5f, "OnHit")
            .AddEvent(1f, "OnEnd", 7));
        animator.MapInteger("State", 0, "Idle");
        animator.MapInteger("State", 5, "Punch");
        return (root, animator, handlers, arm.Transform);
    }

    private static void Run(Runtime rt, float seconds)
    {
        // Rounds because the float division can land just under a whole number: 0.25 s must give
        // 15 frames, not 14.
        int frames = (int)MathF.Round(seconds / DT);
        for (int i = 0; i < frames; i++) rt.Tick(DT);
    }

    [Fact]
    public void Events_fire_once_at_their_time_and_the_end_is_reported()
    {
        using var rt = new Runtime();
        var (_, animator, handlers, arm) = Model();
        string? finished = null;
        animator.ClipFinished += (_, clip) => finished = clip.Name;
        rt.Tick(DT);
        Assert.Equal("Idle", animator.CurrentClipName);

        animator.SetInteger("State", 5);
        int startFrame = Time.FrameCount;
        rt.Tick(DT);
        Assert.True(animator.IsPlaying("Punch"));
        Run(rt, 0.25f);
        // One decimal leaves room for the extra starting tick: 15 frames give z = 0.5 and 16 give
        // about 0.53, and both round to 0.5.
        Assert.Equal(0.5f, arm.LocalPosition.Z, 1); // a quarter of the way to z = 2

        Run(rt, 2f);
        Assert.Equal(new[] { "OnHit", "OnEnd7" }, handlers.Calls);
        Assert.InRange(handlers.Frames[0] - startFrame, 30, 31); // 0.5 s of 1/60 s frames
        Assert.Equal("Punch", finished);
        // A finished clip no longer counts as playing, yet it holds its last pose: normalized time
        // stays 1 and the arm stays at z = 2.
        Assert.False(animator.IsPlaying("Punch"));
        Assert.Equal(1f, animator.NormalizedTime);
        Assert.Equal(2f, arm.LocalPosition.Z, 4);
    }

    [Fact]
    public void Interrupted_clip_fires_nothing_past_the_interruption()
    {
        using var rt = new Runtime();
        var (_, animator, handlers, _) = Model();
        string? finished = null;
        animator.ClipFinished += (_, clip) => finished = clip.Name;
        animator.SetInteger("State", 5);
        Run(rt, 0.3f);
        // Punch is cut at 0.3 s, before its 0.5 s event. The next 2 s would cover both event times
        // if it were still running.
        animator.SetInteger("State", 0);
        Run(rt, 2f);
        Assert.Empty(handlers.Calls);
        Assert.Null(finished);
        Assert.Equal("Idle", animator.CurrentClipName);
    }

    [Fact]
    public void A_single_huge_frame_fires_each_event_once_and_stops_at_an_interruption()
    {
        using var rt = new Runtime();
        // Raises the clock's limit on a single step so the 50 s ticks below reach the animator as
        // huge steps.
        rt.Clock.MaximumDeltaTime = 100f;
        var (_, animator, handlers, _) = Model();
        animator.SetInteger("State", 5);
        rt.Tick(DT);
        // This one step crosses both 0.5 s and 1 s; the second huge tick shows that the ended clip
        // does not fire again.
        rt.Tick(50f);
        rt.Tick(50f);
        Assert.Equal(new[] { "OnHit", "OnEnd7" }, handlers.Calls);

        // Now the hit handler starts another clip: the end event of the punch must not follow in the same step.
        handlers.Calls.Clear();
        // State still holds 5, which maps to Punch, so ending on Idle can only come from the
        // handler's Play call.
        handlers.InterruptOnHit = animator;
        animator.Play("Punch");
        rt.Tick(50f);
        Assert.Equal(new[] { "OnHit" }, handlers.Calls);
        Assert.Equal("Idle", animator.CurrentClipName);
    }

    [Fact]
    public void Looping_clip_fires_its_events_once_per_pass()
    {
        using var rt = new Runtime();
        rt.Clock.MaximumDeltaTime = 100f;
        var root = new SceneObject("Walker");
        var handlers = root.AddComponent<Handlers>();
        var animator = root.AddComponent<Animator>();
        // The clip has no tracks, so Length sets the pass to 1 s. The event at 0 must fire on the
        // first pass as well as at each wrap.
        animator.AddClip(new AnimationClip("Walk", loop: true) { Length = 1f }
            .AddEvent(0f, "OnStep", "L")
            .AddEvent(0.5f, "OnStep", "R"));
        rt.Tick(0.25f); // L
        rt.Tick(0.5f);  // R
        Assert.Equal(new[] { "StepL", "StepR" }, handlers.Calls);
        rt.Tick(2f);    // crosses 1.0, 1.5, 2.0, 2.5 (time 0.75 → 2.75)
        Assert.Equal(new[] { "StepL", "StepR", "StepL", "StepR", "StepL", "StepR" }, handlers.Calls);
        Assert.Equal(0.75f, animator.NormalizedTime, 3);
    }

    [Fact]
    public void Rule_table_switches_clips_with_a_cross_fade_and_triggers_restart()
    {
        using var rt = new Runtime();
        var root = new SceneObject("Door");
        var leaf = new SceneObject("Leaf", root.Transform);
        var tint = leaf.AddComponent<Tint>();
        var animator = root.AddComponent<Animator>();
        animator.AddClip(new AnimationClip("Closed").Add(new PositionTrack("Leaf", new TrackKey<Vector3>(0f, Vector3.Zero))));
        animator.AddClip(new AnimationClip("Open")
            .Add(new PositionTrack("Leaf", new TrackKey<Vector3>(0f, new Vector3(4, 0, 0))))
            .Add(new ColorTrack("Leaf", new TrackKey<Color>(0f, Color.Red)))
            .Add(new AlphaTrack("Leaf", new TrackKey<float>(0f, 1f), new TrackKey<float>(1f, 0.5f))));
        animator.AddClip(new AnimationClip("Knock"));
        // The earliest rule whose conditions hold wins: Knock beats Open while the door is open,
        // and Open beats Closed. Closed has no conditions, so it must stay last or it would hide
        // the rules after it. The number is the fade time in seconds.
        animator.AddRule("Knock", 0f, AnimatorCondition.IsTrue("Knock"));
        animator.AddRule("Open", 0.5f, AnimatorCondition.IsTrue("IsOpen"), AnimatorCondition.Above("Power", 0.5f));
        animator.AddRule("Closed", 0f);

        rt.Tick(DT);
        Assert.Equal("Closed", animator.CurrentClipName);
        animator.SetBool("IsOpen", true);
        rt.Tick(DT);
        Assert.Equal("Closed", animator.CurrentClipName); // the power is still too low
        animator.SetFloat("Power", 1f);
        Run(rt, 0.25f);
        Assert.Equal("Open", animator.CurrentClipName);
        Assert.True(animator.IsFading);
        // The leaf blends from x = 0 to x = 4, so 0.25 s into the fade gives about 2; the range
        // allows for a few frames either way.
        Assert.InRange(leaf.Transform.LocalPosition.X, 1.5f, 2.5f); // half-way through a 0.5 s fade
        Run(rt, 1f);
        Assert.False(animator.IsFading);
        Assert.Equal(4f, leaf.Transform.LocalPosition.X, 4);
        // Red comes from ColorTrack and 0.5 from the last AlphaTrack key at 1 s, so neither track
        // may wipe out the other's part of the colour.
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), tint.Color);

        animator.SetTrigger("Knock");
        rt.Tick(DT);
        Assert.Equal("Knock", animator.CurrentClipName);
        Assert.False(animator.GetBool("Knock")); // consumed
    }

    [Fact]
    public void Tracks_switch_child_objects_and_call_setters()
    {
        using var rt = new Runtime();
        var root = new SceneObject("Trap");
        var spikes = new SceneObject("Spikes", root.Transform);
        var blade = new SceneObject("Blade", root.Transform);
        // Collects each value the BoolTrack setter receives; only the latest is checked, so how
        // often the setter runs is left open.
        var flags = new List<bool>();
        var animator = root.AddComponent<Animator>();
        // "Missing/Part" names no object under Trap; the other tracks must still work beside it.
        animator.AddClip(new AnimationClip("Cycle")
            .Add(new ActiveTrack("Spikes", new TrackKey<bool>(0f, false), new TrackKey<bool>(0.5f, true)))
            .Add(new BoolTrack("Blade", (o, v) => flags.Add(v), new TrackKey<bool>(0f, true), new TrackKey<bool>(0.5f, false)))
            .Add(new EulerRotationTrack("Blade", new TrackKey<Vector3>(0f, Vector3.Zero), new TrackKey<Vector3>(1f, new Vector3(0, 270, 0))))
            .Add(new PositionTrack("Missing/Part", new TrackKey<Vector3>(0f, Vector3.One))));
        Run(rt, 0.25f);
        Assert.False(spikes.ActiveSelf);
        Assert.True(flags[^1]);
        Run(rt, 0.5f);
        Assert.True(spikes.ActiveSelf);
        Assert.False(flags[^1]);
        // At 0.75 s the yaw is 0.75 × 270 = 202.5 degrees. The angles themselves are interpolated;
        // a shortest-path turn would go backwards and give −67.5. Comparing forward vectors avoids
        // depending on how the angle is written.
        Assert.Equal(0f, Vector3.Distance(blade.Transform.Forward, MathX.Euler(0, 202.5f, 0).ToForward()), 2);
    }

    [Fact]
    public void Scaled_animators_stand_still_in_the_pause_and_unscaled_ones_run()
    {
        using var rt = new Runtime();
        var scaled = new SceneObject("Scaled").AddComponent<Animator>();
        var unscaled = new SceneObject("Unscaled").AddComponent<Animator>();
        unscaled.UpdateMode = AnimatorUpdateMode.Unscaled;
        // The 2 s length keeps the unscaled clip, which runs for 1 s in total, from reaching its
        // end.
        foreach (var a in new[] { scaled, unscaled }) a.AddClip(new AnimationClip("Fade") { Length = 2f });
        Time.TimeScale = 0f;
        Run(rt, 0.5f);
        Assert.Equal(0f, scaled.ClipTime);
        Assert.Equal(0.5f, unscaled.ClipTime, 3);

        // With time moving again, only being disabled can keep this animator at 0.
        scaled.Enabled = false;
        Time.TimeScale = 1f;
        Run(rt, 0.5f);
        Assert.Equal(0f, scaled.ClipTime);
        Assert.Equal(1f, unscaled.ClipTime, 3);
    }

    [Fact]
    public void Cloned_animator_keeps_its_parameters_and_drives_its_own_parts()
    {
        using var rt = new Runtime();
        var template = SceneObject.CreateTemplate("Figure");
        var part = new SceneObject("Part", template.Transform);
        var animator = template.AddComponent<Animator>();
        animator.AddClip(new AnimationClip("Rest").Add(new PositionTrack("Part", new TrackKey<Vector3>(0f, Vector3.Zero))));
        animator.AddClip(new AnimationClip("Raise").Add(new PositionTrack("Part", new TrackKey<Vector3>(0f, Vector3.UnitY))));
        animator.MapInteger("State", 0, "Rest");
        animator.MapInteger("State", 1, "Raise");

        var a = SceneObject.Instantiate(template).GetComponent<Animator>()!;
        var b = SceneObject.Instantiate(template).GetComponent<Animator>()!;
        // Only one clone is changed: its Part must rise while the other clone's and the template's
        // stay at zero, which shows that values and track targets are not shared.
        a.SetInteger("State", 1);
        rt.Tick(DT);
        Assert.Equal(1, a.GetInteger("State"));
        Assert.Equal(0, b.GetInteger("State"));
        Assert.Equal(Vector3.UnitY, a.Transform.Find("Part")!.LocalPosition);
        Assert.Equal(Vector3.Zero, b.Transform.Find("Part")!.LocalPosition);
        Assert.Equal(Vector3.Zero, part.Transform.LocalPosition);
    }
}

internal static class QuaternionTestExtensions
{
    /// <summary>
    /// Rotates +Z, the axis the tests compare with Transform.Forward; an identity rotation gives
    /// (0, 0, 1).
    /// </summary>
    public static Vector3 ToForward(this Quaternion q) => Vector3.Transform(Vector3.UnitZ, q);
}
