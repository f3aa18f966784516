/*
 * Covers the button kinds that drive OperableItems: control, pressure, switch and power groups,
 * and the single gold button. In a group one button is the master and holds the member array and
 * the driven items; a press on any member is judged against the state of the whole group. Each
 * test builds its buttons inactive, links them, wakes them and runs a few frames before acting.
 * The driven items are probes, and Take returns the calls since the last look and clears them, so
 * an empty string means that nothing was sent.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Physics;
using static Morvane.Game.Tests.Buttons.ButtonBeds;

namespace Morvane.Game.Tests.Buttons;

public sealed class ButtonGroupTests
{
    [Fact]
    public void A_control_group_runs_stops_and_runs_back_and_goes_off_when_its_platform_rests()
    {
        using var rt = new Runtime();
        var platform = Probe();
        var a = ButtonBuilders.Control(Unwoken("A", Vector3.Zero), ButtonMount.Wall, ButtonState.Red, master: true);
        var b = ButtonBuilders.Control(Unwoken("B", new Vector3(3f, 0f, 0f)), ButtonMount.Wall, ButtonState.Red, master: false);
        // The links go on the master alone, and before either button wakes; the member needs no
        // reference of its own set here.
        a._buttonItems = new[] { a, b };
        a._items = new OperableItem[] { platform };
        // The member wakes before its master: the group is set up either way.
        b.SceneObject.SetActive(true);
        a.SceneObject.SetActive(true);
        Run(rt, 0.1f);
        // Waking sends one "stop", even with two buttons in the group. Taking it here also keeps
        // it out of the first step's check.
        Assert.Equal("stop", platform.Take());
        Assert.All(new[] { a, b }, x => Assert.True(x._offButton!.ActiveSelf));

        // Started red, so the first press runs it forward; every button of the group shows the colour.
        var steps = new (ControlButtonItem press, ButtonState colour, string calls)[]
        {
            (b, ButtonState.Green, "forward"),
            (a, ButtonState.Off, "stop"),
            (b, ButtonState.Red, "backward"),
        };
        // The presses alternate between member and master to show that either one moves the whole
        // group a step on. From the red start the colours go green, off, red.
        foreach (var (press, colour, calls) in steps)
        {
            press.Interact(false, Vector3.Zero, null);
            Assert.Equal(calls, platform.Take());
            Assert.All(new[] { a, b }, x => Assert.Equal(colour, x.CurrentButtonState));
            Assert.True(b._greenButton!.ActiveSelf == (colour == ButtonState.Green));
            // Waits a little longer than a press lasts, so the next step doesn't meet a button
            // still pushed in.
            Run(rt, ButtonModels.PRESS_TIME + 0.05f);
        }

        // Arriving at its end turns the group off, silently, so the next press turns it round.
        a._audioSource!.Stop();
        b._audioSource!.Stop();
        // Raises the platform's StopEvent, as a real item does on coming to rest. The group was
        // running backward, and it answers with "stop".
        platform.Rest();
        Assert.Equal("stop", platform.Take());
        Assert.All(new[] { a, b }, x => Assert.Equal(ButtonState.Off, x.CurrentButtonState));
        Assert.False(a._audioSource.IsPlaying || b._audioSource.IsPlaying);
        a.Interact(false, Vector3.Zero, null);
        Assert.Equal("forward", platform.Take());
        // At rest while off, nothing changes.
        a.Interact(false, Vector3.Zero, null);
        // Drops the "stop" from the press that turned the group off, so the last check sees just
        // what Rest causes.
        platform.Take();
        platform.Rest();
        Assert.Equal("", platform.Take());
    }

    [Fact]
    public void Two_pressure_plates_open_only_while_both_are_held_and_every_release_closes()
    {
        using var rt = new Runtime();
        var door = Probe();
        var p1 = ButtonBuilders.Pressure(Unwoken("P1", Vector3.Zero), master: true);
        var p2 = ButtonBuilders.Pressure(Unwoken("P2", new Vector3(3f, 0f, 0f)), master: false);
        p1._pressureButtonItems = new[] { p1, p2 };
        p1._items = new OperableItem[] { door };
        p1.SceneObject.SetActive(true);
        p2.SceneObject.SetActive(true);
        Run(rt, 0.1f);

        // A box with sides of 0.6 centred 0.35 above the plate, so it spans heights 0.05 to 0.65
        // over the plate's origin. It sits on the Props layer and has a collider but no other
        // component; its presence is what presses the plate.
        SceneObject Weight(Vector3 at)
        {
            var o = new SceneObject("Weight") { Layer = (int)Layers.Props };
            o.Transform.Position = at + new Vector3(0f, 0.35f, 0f);
            o.AddComponent<BoxCollider>().Size = new Vector3(0.6f);
            return o;
        }
        // One plate of two held: it turns green itself, but the door must not hear of it yet.
        var w1 = Weight(p1.Transform.Position);
        Run(rt, 0.1f);
        Assert.Equal(ButtonState.Green, p1.State);
        Assert.False(p1._buttonOff!.ActiveSelf);
        Assert.Equal("", door.Take());
        var w2 = Weight(p2.Transform.Position);
        Run(rt, 0.1f);
        Assert.Equal("forward", door.Take());

        // No call tells the plate that its weight is gone; it has to notice within the frames that
        // follow.
        EngineObject.Destroy(w2);
        Run(rt, 0.1f);
        Assert.Equal(ButtonState.Red, p2.State);
        Assert.True(p2._buttonOff!.ActiveSelf);
        Assert.Equal("backward", door.Take());
        // The door was already told to close, yet releasing the second plate sends "backward"
        // again. Each release sends it, not just the one that breaks the full count.
        EngineObject.Destroy(w1);
        Run(rt, 0.1f);
        Assert.Equal("backward", door.Take());

        // Both held again: the count climbs to two once more.
        Weight(p1.Transform.Position);
        Weight(p2.Transform.Position);
        Run(rt, 0.1f);
        Assert.Equal("forward", door.Take());
    }

    [Fact]
    public void Three_switches_starting_two_green_open_with_the_third_and_close_when_any_turns_red()
    {
        using var rt = new Runtime();
        var door = Probe();
        var s = new[]
        {
            ButtonBuilders.Switch(Unwoken("S1", Vector3.Zero), ButtonMount.Wall, SwitchButtonState.Red, true, false),
            ButtonBuilders.Switch(Unwoken("S2", new Vector3(2f, 0f, 0f)), ButtonMount.Wall, SwitchButtonState.Green, false, false),
            ButtonBuilders.Switch(Unwoken("S3", new Vector3(4f, 0f, 0f)), ButtonMount.Wall, SwitchButtonState.Green, false, false),
        };
        // The first switch was built as the master, so it gets the whole array, itself included.
        s[0]._switchButtonItems = s;
        s[0]._items = new OperableItem[] { door };
        foreach (var x in s) x.SceneObject.SetActive(true);
        Run(rt, 0.1f);
        // Switches that start green are counted on waking, without a press: two of three here.
        Assert.Equal(2, s[0].GreenCount);
        Assert.True(s[1]._greenButton!.ActiveSelf && !s[0]._greenButton!.ActiveSelf);

        s[0].Interact(false, Vector3.Zero, null);
        Assert.Equal("forward", door.Take());
        Run(rt, 0.4f);
        // A press toggles: green to red drops the count from three to two, which closes the door.
        // Pressing the same switch again brings it back to three and opens it.
        s[2].Interact(false, Vector3.Zero, null);
        Assert.Equal("backward", door.Take());
        Assert.True(s[2]._redButton!.ActiveSelf);
        Run(rt, 0.4f);
        s[2].Interact(false, Vector3.Zero, null);
        Assert.Equal("forward", door.Take());
    }

    [Fact]
    public void A_broken_switch_shows_red_buzzes_and_never_counts()
    {
        using var rt = new Runtime();
        var door = Probe();
        var good = ButtonBuilders.Switch(Unwoken("Good", Vector3.Zero), ButtonMount.Wall, SwitchButtonState.Green, true, false);
        // Built with a green start state, yet the last argument makes it broken, so it shows red
        // and is left out of the count from the beginning.
        var broken = ButtonBuilders.Switch(Unwoken("Broken", new Vector3(2f, 0f, 0f)), ButtonMount.Wall, SwitchButtonState.Green, false, true);
        good._switchButtonItems = new[] { good, broken };
        good._items = new OperableItem[] { door };
        good.SceneObject.SetActive(true);
        broken.SceneObject.SetActive(true);
        Run(rt, 0.1f);
        Assert.Equal(1, good.GreenCount);

        // Several presses rather than one, because a switch that still toggled would show green
        // after one of them.
        for (int press = 0; press < 3; press++)
        {
            broken.Interact(false, Vector3.Zero, null);
            Assert.True(broken._redButton!.ActiveSelf);
            Assert.False(broken._greenButton!.ActiveSelf);
            Assert.Same(ButtonSounds.Error, broken._audioSource!.Clip);
            Assert.Equal(1, good.GreenCount);
            Run(rt, 0.6f);
        }
        // The count stays at one of two members, so the door is never told anything.
        Assert.Equal("", door.Take());
    }

    [Fact]
    public void Power_buttons_open_once_when_the_last_turns_green_and_a_gold_button_waits_for_its_item_to_rest()
    {
        using var rt = new Runtime();
        var gate = Probe();
        var p1 = ButtonBuilders.Power(Unwoken("P1", Vector3.Zero), ButtonMount.Wall, master: true);
        var p2 = ButtonBuilders.Power(Unwoken("P2", new Vector3(2f, 0f, 0f)), ButtonMount.Wall, master: false);
        p1._powerButtonItems = new[] { p1, p2 };
        p1._items = new OperableItem[] { gate };
        p1.SceneObject.SetActive(true);
        p2.SceneObject.SetActive(true);
        var column = Probe();
        // The gold button has no group or master: it drives the one item in its own field.
        var gold = ButtonBuilders.Gold(Unwoken("Gold", new Vector3(4f, 0f, 0f)), ButtonMount.Pedestal);
        gold._item = column;
        gold.SceneObject.SetActive(true);
        Run(rt, 0.1f);

        p2.Interact(false, Vector3.Zero, null);
        // The repeated press must not count twice; if it did, the count would reach two and open
        // the gate with p1 still unpressed.
        p2.Interact(false, Vector3.Zero, null);
        Assert.Equal("", gate.Take());
        Run(rt, 0.5f);
        // A green power button stays pressed in.
        Assert.False(p2._itemBoxCollider!.Enabled);
        p1.Interact(false, Vector3.Zero, null);
        Assert.Equal("forward", gate.Take());

        gold.Interact(false, Vector3.Zero, null);
        // Pressed again while its column is still moving, the gold button sends nothing more: a
        // single "forward" is found below.
        gold.Interact(false, Vector3.Zero, null);
        Assert.Equal("forward", column.Take());
        Assert.True(gold._goldButtonOff!.ActiveSelf);
        Run(rt, 0.5f);
        // Half a second later the button is still held in. Time doesn't release it; the column's
        // rest does.
        Assert.False(gold._itemBoxCollider!.Enabled);
        // Coming to rest raises the event the button waits for: it is on again, takes hits again,
        // and the next press sends a new "forward".
        column.Rest();
        Assert.True(gold.IsOn && gold._itemBoxCollider.Enabled && gold._goldButtonOn!.ActiveSelf);
        gold.Interact(false, Vector3.Zero, null);
        Assert.Equal("forward", column.Take());
    }
}
