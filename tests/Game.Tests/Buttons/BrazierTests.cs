/*
 * Exercises FlameButtonItem, a brazier that can be lit, can belong to a group, and drives the
 * group's items once all its members burn. One brazier is the master: it holds the member and item
 * arrays and keeps OnCount. The tests fill those arrays while the objects are inactive, wake them,
 * run a few frames, then call Interact and read what the door probe was told. Take empties the
 * probe, so each check covers the calls since the previous one.
 */
using System.Numerics;
using Morvane.Engine;
using static Morvane.Game.Tests.Buttons.ButtonBeds;

namespace Morvane.Game.Tests.Buttons;

public sealed class BrazierTests
{
    /// <summary>
    /// The brazier comes back still inactive; the test must wake it after setting up the group. The
    /// time, in seconds, matters to the Timer type.
    /// </summary>
    private static FlameButtonItem Brazier(string name, FlameButtonItem.Type type, int time = 2, bool master = false)
        => ButtonBuilders.Brazier(Unwoken(name, Vector3.Zero), type, time, master);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_brazier_that_caught_fire_before_its_master_woke_still_counts(bool masterFirst)
    {
        using var rt = new Runtime();
        var door = Probe();
        var master = Brazier("Master", FlameButtonItem.Type.Switch, master: true);
        var lit = Brazier("Lit", FlameButtonItem.Type.Const);
        var other = Brazier("Other", FlameButtonItem.Type.Switch);
        master._flameButtonItems = new[] { master, lit, other };
        master._items = new OperableItem[] { door };
        // Runs both wake orders, since a Const brazier burns from the start and may do so before
        // its master is awake to count it.
        var order = masterFirst ? new[] { master, lit, other } : new[] { lit, other, master };
        foreach (var b in order) b.SceneObject.SetActive(true);
        Run(rt, 0.1f);
        Assert.Equal(1, master.OnCount);

        // This makes two of three burning, so the door hears nothing; the next one completes the
        // group and sends "forward".
        master.Interact(true, Vector3.Zero, null);
        Assert.Equal("", door.Take());
        other.Interact(true, Vector3.Zero, null);
        Assert.Equal("forward", door.Take());
    }

    [Fact]
    public void A_timer_brazier_goes_out_after_its_time_unless_its_group_was_lit_in_time_and_then_burns_for_good()
    {
        using var rt = new Runtime();
        ButtonModels.Register();
        var door = Probe();
        var a = Brazier("A", FlameButtonItem.Type.Timer, time: 2, master: true);
        var b = Brazier("B", FlameButtonItem.Type.Timer, time: 2);
        a._flameButtonItems = new[] { a, b };
        a._items = new OperableItem[] { door };
        a.SceneObject.SetActive(true);
        b.SceneObject.SetActive(true);
        Run(rt, 0.1f);

        // Too slow: the first goes out before the second is lit.
        a.Interact(true, Vector3.Zero, null);
        Assert.True(a.IsFlame && a._buttonOn!.ActiveSelf);
        // Just past the two seconds of the timer.
        Run(rt, 2.1f);
        Assert.False(a.IsFlame);
        Assert.True(a._buttonOff!.ActiveSelf);
        Assert.Same(ButtonSounds.FlameOff, a._audioSource!.Clip);
        b.Interact(true, Vector3.Zero, null);
        // One and not two: going out has taken the first brazier off the count again.
        Assert.Equal(1, a.OnCount);
        Assert.Equal("", door.Take());

        // In time: both burn at once, the door goes up, and neither goes out any more.
        Run(rt, 1f);
        // The second brazier has burned for one of its two seconds, so both are alight at this
        // moment.
        a.Interact(true, Vector3.Zero, null);
        Assert.Equal("forward", door.Take());
        // Longer than either timer. The braziers survive it because completing the group turns a
        // Timer into a Const, as the type check below shows.
        Run(rt, 5f);
        Assert.True(a.IsFlame && b.IsFlame);
        Assert.Equal(FlameButtonItem.Type.Const, b.BrazierType);
        Assert.Equal("", door.Take());
    }

    [Fact]
    public void The_torch_lights_a_brazier_or_takes_its_flame_and_an_arrow_leaves_it_alone()
    {
        using var rt = new Runtime();
        ButtonModels.Register();
        var cold = Brazier("Cold", FlameButtonItem.Type.Switch);
        var burning = Brazier("Burning", FlameButtonItem.Type.Const);
        cold.SceneObject.SetActive(true);
        burning.SceneObject.SetActive(true);
        Run(rt, 0.1f);
        var calls = new List<(int, int)>();
        Action<int, int> callback = (code, number) => calls.Add((code, number));

        Assert.Equal(InteractState.Null, cold.Select(WeaponState.Hand));
        Assert.Equal(InteractState.Flame, cold.Select(WeaponState.Torch));
        // Without a flame the cold brazier stays cold and reports nothing, while the burning one
        // reports FLAME. The exact list compared below proves both.
        cold.Interact(false, Vector3.Zero, callback);
        Assert.False(cold.IsFlame);
        burning.Interact(false, Vector3.Zero, callback);
        Assert.Equal(new[] { (Indexes.FLAME, 0) }, calls);
        // Lighting a brazier doesn't report through the callback, so the list still holds one
        // entry.
        cold.Interact(true, Vector3.Zero, callback);
        Assert.True(cold.IsFlame);
        Assert.Single(calls);

        // An arrow carries no callback and no flame.
        burning._audioSource!.Stop();
        // Sound stopped and effects counted beforehand, so anything new could come only from the
        // arrow's hit.
        int effects = rt.FindObjectsOfType<OnFlameEffect>().Length;
        burning.Interact(false, new Vector3(0f, 1f, 0f), null);
        Assert.False(burning._audioSource.IsPlaying);
        Assert.Equal(effects, rt.FindObjectsOfType<OnFlameEffect>().Length);
        Assert.True(burning.IsFlame);
    }
}
