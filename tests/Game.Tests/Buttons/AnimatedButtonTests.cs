/*
 * Checks the press cycle and the aiming outline that AnimatedButtonItem gives to buttons, using
 * PlainButton, a subclass with little behaviour of its own. Make assembles a button on a model
 * while its object is inactive and then wakes it, and Run steps the runtime so that the clip can
 * play and raise its end event. The press test follows one button from rest through the pushed-in
 * cap and back, while the aiming test needs no frames at all.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Tests.Art;

namespace Morvane.Game.Tests.Buttons;

/// <summary>A kind that only does the common press, optionally staying pressed in like the power and gold buttons.</summary>
internal sealed class PlainButton : AnimatedButtonItem
{
    /// <summary>
    /// Must be set before the press ends, since it decides whether the clip's end gives the item
    /// collider back.
    /// </summary>
    public bool StaysIn;

    protected override bool IsReleasedByAnimation => !StaysIn;

    /// <summary>
    /// Ignores the flag and the callback, so what the test sees comes from the common press and the
    /// hit effect at the given point.
    /// </summary>
    public override void Interact(bool flag, Vector3 point, Action<int, int>? callback)
    {
        Press(false);
        CreateHitEffect(point);
    }
}

public sealed class AnimatedButtonTests
{
    private const float DT = 1f / 60f;

    /// <summary>
    /// Rounds up to whole frames: 0.11 s is 6.6 frames, so 7 are run. Each tick is followed by a
    /// render, as in a running game.
    /// </summary>
    private static void Run(Runtime rt, float seconds)
    {
        for (int i = 0; i < (int)MathF.Ceiling(seconds / DT); i++)
        {
            rt.Tick(DT);
            rt.Render();
        }
    }

    /// <summary>
    /// The object stays inactive until the model is wired and StaysIn is set, so the button wakes
    /// with its references in place.
    /// </summary>
    private static (PlainButton button, ButtonModel model) Make(ButtonMount mount, bool staysIn = false)
    {
        var o = new SceneObject("Button");
        o.SetActive(false);
        var model = ButtonModels.Build(o, mount, CapColor.Red, CapColor.Green);
        var button = o.AddComponent<PlainButton>();
        ButtonModels.Wire(button, model);
        button.StaysIn = staysIn;
        o.SetActive(true);
        return (button, model);
    }

    [Theory]
    [InlineData(ButtonMount.Wall, false)]
    [InlineData(ButtonMount.Pedestal, true)]
    [InlineData(ButtonMount.Floor, false)]
    public void A_press_swaps_the_colliders_sounds_bursts_and_the_clip_end_releases_the_button_unless_it_stays_in(ButtonMount mount, bool staysIn)
    {
        using var rt = new Runtime();
        using var log = new LogLines();
        ButtonModels.Register();
        var (button, model) = Make(mount, staysIn);
        Assert.True(model.Cap(CapColor.Red)!.ActiveSelf);
        Assert.False(model.Cap(CapColor.Green)!.ActiveSelf);
        Run(rt, 0.1f);

        var at = new Vector3(1f, 1f, 1f);
        button.Interact(false, at, null);
        Assert.Equal(AnimatedButtonItem.State.Pressed, button.AnimationState);
        Assert.False(model.ItemBoxCollider.Enabled);
        Assert.True(model.SurfaceBoxCollider.Enabled);
        Assert.True(model.AudioSource.IsPlaying);
        var burst = rt.FindObjectsOfType<ParticleEffect>();
        Assert.Single(burst);
        Assert.Equal(at, burst[0].Transform.Position);

        // Halfway through, the cap is pushed in; the clip's end event brings the animator back to rest.
        Run(rt, ButtonModels.PRESS_TIME * 0.4f);
        Assert.True(model.Caps.Transform.LocalPosition.Y < -0.02f);
        // With the 0.4 before it, 1.4 press times have now passed, so the clip has reached its
        // end.
        Run(rt, ButtonModels.PRESS_TIME);
        Assert.Equal(AnimatedButtonItem.State.Normal, button.AnimationState);
        Assert.Equal(ButtonModels.NORMAL_STATE, model.Animator.GetInteger(ButtonModels.STATE));
        Assert.Equal(0f, model.Caps.Transform.LocalPosition.Y, 3);
        // The animator returns to rest in both cases; the colliders tell them apart. A button that
        // stays in keeps the surface box on and the item box off.
        Assert.Equal(!staysIn, model.ItemBoxCollider.Enabled);
        Assert.Equal(staysIn, model.SurfaceBoxCollider.Enabled);

        // The burst has to remove itself within this time, with no call from the test.
        Run(rt, 0.5f);
        Assert.Empty(rt.FindObjectsOfType<ParticleEffect>());
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void Aiming_with_the_box_answers_nothing_and_otherwise_outlines_until_the_aim_leaves()
    {
        using var rt = new Runtime();
        var (button, model) = Make(ButtonMount.Wall);
        Assert.False(model.Outline.ActiveSelf);

        Assert.Equal(InteractState.Null, button.Select(WeaponState.Box));
        Assert.False(model.Outline.ActiveSelf);
        Assert.Equal(InteractState.Action, button.Select(WeaponState.Crossbow));
        Assert.True(model.Outline.ActiveSelf);
        button.Deselect();
        Assert.False(model.Outline.ActiveSelf);
    }
}
