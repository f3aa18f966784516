/*
 * Tests the full-screen cover that hides a scene change, ticking a bare runtime at 60 frames per
 * second. Bed registers a fixed layout and the cover template, and each test then takes the cover
 * from TransitionWindow.Instance. The tests follow the cover's state, index and active flag
 * through covering and uncovering, and check its callbacks, the ads pause and the blocking of
 * clicks.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Input;
using Morvane.Engine.UI;

namespace Morvane.Game.Tests.Windows;

public sealed class TransitionTests
{
    /// <summary>
    /// At 20 pictures per second a cover picture lasts 0.05 s, or three of these ticks, so ten
    /// pictures take about 30 ticks.
    /// </summary>
    private const float FRAME = 1f / 60f;

    /// <summary>The game's cover template, with 10 frames at 20 frames per second whatever the layout file says.</summary>
    private static AnimationBed Bed(EnvironmentMode? levelManager = null)
    {
        var bed = new AnimationBed(levelManager);
        // Both registrations come before the bed is returned, so a test can ask for the cover at
        // once and get this timing.
        Resources.Register(AnimationLayouts.RESOURCE_PATH, () => AnimationLayouts.Parse("{ \"transition\": { \"frameRate\": 20, \"frames\": 10 } }", "test"));
        Resources.Register(TransitionWindow.TemplatePath, MenuContent.BuildTransitionWindow);
        return bed;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Ten_frames_at_twenty_per_second_cover_in_about_half_a_second_of_real_time_and_call_back_once(float timeScale)
    {
        using var bed = Bed();
        Time.TimeScale = timeScale;
        var cover = TransitionWindow.Instance;
        int calls = 0, frames = 0, calledAt = -1;
        // The callback reads the loop's counter, so calledAt is the number of ticks finished
        // before the one that called it. The accepted range allows 29 to 33.
        cover.TransitionIn(() => { calls++; calledAt = frames; });
        Assert.True(cover.SceneObject.ActiveSelf);
        // Ninety ticks are 1.5 s, three times the transition, so a second callback would be
        // caught.
        for (; frames < 90; frames++) bed.Rt.Tick(FRAME);

        Assert.Equal(1, calls);
        Assert.InRange(calledAt * FRAME, 0.48f, 0.56f);
        // Covered: the last frame stays on screen with the object active until a transition out.
        Assert.Equal(TransitionWindow.State.Disable, cover.CurrentState);
        Assert.Equal(9, cover.Index);
        Assert.True(cover.SceneObject.ActiveSelf);
        Assert.Same(cover, TransitionWindow.Instance);
    }

    [Fact]
    public void An_out_without_an_in_plays_backwards_from_the_covering_frame_then_hides_and_survives_scene_loads()
    {
        using var bed = Bed();
        bed.Rt.Scenes.SetBuildList(new SceneDefinition("A", _ => { }), new SceneDefinition("B", _ => { }));
        bed.Rt.Scenes.LoadSceneImmediate(0);
        var cover = TransitionWindow.Instance;
        int calls = 0;
        var indices = new List<int>();
        cover.TransitionOut(() => calls++);
        for (int i = 0; i < 60; i++)
        {
            // Reads the index before ticking, so the starting frame 9 is recorded, and adds it
            // only when it changed, which gives 9 down to 0.
            if (indices.Count == 0 || indices[^1] != cover.Index) indices.Add(cover.Index);
            bed.Rt.Tick(FRAME);
        }
        Assert.Equal(Enumerable.Range(0, 10).Reverse(), indices);
        Assert.Equal(1, calls);
        Assert.False(cover.SceneObject.ActiveSelf);

        bed.Rt.Scenes.LoadSceneImmediate(1);
        Assert.Same(cover, TransitionWindow.Instance);
        // Assert.Same compares references alone, so the cover's own conversion to bool is checked
        // as well.
        Assert.True(cover);
    }

    [Fact]
    public void The_ads_pause_flag_freezes_the_cover_on_its_frame_until_it_is_lifted()
    {
        using var bed = Bed(EnvironmentMode.Desktop);
        var cover = TransitionWindow.Instance;
        cover.TransitionIn(null);
        // Twelve ticks are 0.2 s, about four pictures, so the pause falls well inside the
        // transition.
        for (int i = 0; i < 12; i++) bed.Rt.Tick(FRAME);
        int frozen = cover.Index;
        Assert.InRange(frozen, 2, 5);

        bed.LevelManager!.IsAdsPause = true;
        for (int i = 0; i < 60; i++) bed.Rt.Tick(FRAME);
        Assert.Equal(frozen, cover.Index);
        Assert.Equal(TransitionWindow.State.In, cover.CurrentState);

        bed.LevelManager.IsAdsPause = false;
        // Three ticks are one picture's time. The loop stops at the first change, and the index
        // must have moved by exactly one, so the paused second is not caught up.
        for (int i = 0; i < 3 && cover.Index == frozen; i++) bed.Rt.Tick(FRAME);
        Assert.Equal(frozen + 1, cover.Index);
    }

    [Fact]
    public void A_callback_may_start_the_opposite_transition()
    {
        using var bed = Bed();
        var cover = TransitionWindow.Instance;
        var events = new List<string>();
        cover.TransitionIn(() =>
        {
            events.Add("covered");
            cover.TransitionOut(() =>
            {
                events.Add("uncovered");
                cover.TransitionIn(() => events.Add("covered again"));
            });
        });
        // At 1.25 s two transitions of about half a second are over and the third is still
        // running, so its callback must not have come yet.
        for (int i = 0; i < 75; i++) bed.Rt.Tick(FRAME);
        Assert.Equal(new[] { "covered", "uncovered" }, events);
        // The out's end switched the cover off before its callback, so the new in keeps it on.
        Assert.True(cover.SceneObject.ActiveSelf);
        Assert.Equal(TransitionWindow.State.In, cover.CurrentState);
        for (int i = 0; i < 40; i++) bed.Rt.Tick(FRAME);
        Assert.Equal(new[] { "covered", "uncovered", "covered again" }, events);
    }

    [Fact]
    public void While_the_cover_is_up_nothing_beneath_it_can_be_clicked()
    {
        using var bed = Bed();
        var input = bed.Rt.GetModule<InputModule>();
        var button = UIBuild.Button("Play", bed.Canvas.Transform, null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Press and release fall in separate ticks, so the input sees both states. The point is
        // the centre of the 1280 by 720 view, where the button sits.
        void Click()
        {
            input.Raw.MousePosition = new Vector2(640, 360);
            input.Raw.SetMouseButton(MouseButton.Left, true);
            bed.Rt.Tick(FRAME);
            input.Raw.SetMouseButton(MouseButton.Left, false);
            bed.Rt.Tick(FRAME);
        }

        var cover = TransitionWindow.Instance;
        cover.TransitionIn(null);
        bed.Rt.Tick(FRAME);
        // This click lands while the cover is still coming in, and the one after the 40 ticks when
        // it is fully up.
        Click();
        for (int i = 0; i < 40; i++) bed.Rt.Tick(FRAME);
        Click();
        Assert.Equal(0, clicks);

        cover.TransitionOut(null);
        for (int i = 0; i < 40; i++) bed.Rt.Tick(FRAME);
        // The same click now counts, which shows that the cover, not a misplaced pointer, blocked
        // the earlier two.
        Click();
        Assert.Equal(1, clicks);
    }
}
