/*
 * Tests how the player's view ray, its presses and its weapon changes work together. Each step of
 * the bed casts the ray, and the target it meets is asked through Select, let go through Deselect
 * and acted on through Interact; a probe logs these calls in order. Input setters only record a
 * press or start a change, so most tests step the bed before they look at the outcome. The later
 * tests cover the weapon cycle, the carried box and the state that a reload restores.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Tests.Characters;

namespace Morvane.Game.Tests.Items;

public sealed class PlayerInteractionTests
{
    // The bed's player stands at the origin looking along +Z; its eye, and the ray, are 1.45 up.
    private static readonly Vector3 AHEAD = new(0f, NoobTemplates.EYE_HEIGHT, 1.0f);

    /// <summary>
    /// Puts a tagged box collider at the point and gives it a probe with a fixed answer. The
    /// collider is what the ray hits and the probe is what it talks to.
    /// </summary>
    private static InteractableProbe Probe(Vector3 at, InteractState answer = InteractState.Take)
    {
        var probe = ItemBeds.Target(at, Tags.ITEM).AddComponent<InteractableProbe>();
        probe.Answer = answer;
        return probe;
    }

    [Fact]
    public void The_ray_selects_once_deselects_on_moving_on_and_a_press_acts_in_the_next_frame()
    {
        using var bed = new PlayerBed();
        var a = Probe(AHEAD);
        // Three steps but one Select: a target that stays in view is not asked again.
        bed.Steps(3);
        Assert.Equal(new[] { "Select Hand" }, a.Calls);
        Assert.Equal(InteractState.Take, bed.Noob.InteractState);

        bed.Noob.SetActionInput();
        // The press changes the player's state at once, but the target hears of it only in the
        // step that follows.
        Assert.Equal(NoobState.Action, bed.Noob.NoobState);
        bed.Steps(1);
        Assert.Equal(new[] { "Select Hand", "Interact False" }, a.Calls);
        bed.Steps(2);
        // The press is used up by one Interact, so further steps add nothing to the log.
        Assert.Equal(2, a.Calls.Count);

        // Another target in the same line: the first is let go, the second taken up.
        var b = Probe(AHEAD + new Vector3(0f, 0f, 0.5f), InteractState.Hit);
        a.SceneObject.SetActive(false);
        bed.Steps(1);
        Assert.Equal("Deselect", a.Calls[^1]);
        Assert.Equal(new[] { "Select Hand" }, b.Calls);

        // A hit press at a hittable target strikes it; an action press at it only clears.
        bed.Steps(20);
        bed.Noob.SetActionInput();
        bed.Steps(1);
        // The log still holds only its Select: the action press was spent on a target that
        // answered Hit, without an Interact.
        Assert.Single(b.Calls);
        bed.Noob.SetHitInput();
        bed.Steps(1);
        Assert.Equal("Interact False", b.Calls[^1]);

        // Nothing in view: the last target is let go and the answer is Null.
        b.SceneObject.SetActive(false);
        bed.Steps(1);
        Assert.Equal("Deselect", b.Calls[^1]);
        Assert.Equal(InteractState.Null, bed.Noob.InteractState);
    }

    [Fact]
    public void A_tagged_collider_without_an_interactable_blocks_the_ray_and_keeps_the_press_waiting()
    {
        using var bed = new PlayerBed();
        // The target stands 1.6 ahead, which leaves room for the blocker at 1.0 on the same line.
        var target = Probe(AHEAD + new Vector3(0f, 0f, 0.6f));
        bed.Steps(1);
        bed.Noob.SetActionInput();
        var blocker = ItemBeds.Target(AHEAD, Tags.ITEM);
        bed.Steps(3);
        // No Deselect and no Interact: while the blocker is in the way the target stays selected
        // and the press is kept. Once the blocker is gone, a single step delivers the press
        // without a second Select.
        Assert.Equal(new[] { "Select Hand" }, target.Calls);

        blocker.SetActive(false);
        bed.Steps(1);
        Assert.Equal(new[] { "Select Hand", "Interact False" }, target.Calls);

        // An untagged wall in front hides the target like nothing at all.
        ItemBeds.Target(AHEAD, "Untagged", (int)Layers.Surface);
        bed.Steps(1);
        Assert.Equal("Deselect", target.Calls[^1]);
    }

    [Fact]
    public void The_same_target_is_asked_again_after_a_weapon_change_and_let_go_when_it_says_null()
    {
        using var bed = new PlayerBed();
        var probe = Probe(AHEAD);
        probe.AnswerWithCrossbow = InteractState.Null;
        bed.Steps(1);
        // SetActive on a weapon marks it as owned; without it the change to the crossbow would be
        // refused.
        bed.Noob.CrossbowWeapon!.SetActive();
        Assert.True(bed.Noob.SetNextWeapon(WeaponState.Crossbow));
        bed.Noob.SetPrevWeapon(WeaponState.Hand);
        bed.Steps(1);
        // The weapon change makes the player ask the same target again. The answer is now Null, so
        // the target is dropped at once.
        Assert.Equal(new[] { "Select Hand", "Select Crossbow", "Deselect" }, probe.Calls);
        bed.Steps(5);
        // A target that said Null is not asked again in each step, or the log would keep growing
        // while it stays in view.
        Assert.Equal(3, probe.Calls.Count);
    }

    [Theory]
    // crossbow owned, torch owned → the weapon after each of three presses of the weapon key
    [InlineData(false, false, "Hand Hand Hand")]
    [InlineData(false, true, "Hand Hand Hand")]
    [InlineData(true, false, "Crossbow Hand Crossbow")]
    [InlineData(true, true, "Crossbow Torch Hand")]
    public void The_weapon_key_cycles_through_the_owned_weapons_only(bool crossbow, bool torch, string expected)
    {
        using var bed = new PlayerBed();
        if (crossbow) bed.Noob.CrossbowWeapon!.SetActive();
        if (torch) bed.Noob.TorchWeapon!.SetActive();
        var seen = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // No step is needed between presses, since WeaponState changes within the call. With a
            // torch but no crossbow the key stays on the hand, so the torch is reached only after
            // the crossbow.
            bed.Noob.SetWeaponInput();
            seen.Add(bed.Noob.WeaponState.ToString());
        }
        Assert.Equal(expected, string.Join(' ', seen));

        // A direct choice takes only what is owned; the hand is always there.
        var before = bed.Noob.WeaponState;
        // In the row with only the crossbow, the cycle ends on Crossbow and asking for the torch
        // leaves it there.
        bed.Noob.SetWeaponsInput(WeaponState.Torch);
        Assert.Equal(torch ? WeaponState.Torch : before, bed.Noob.WeaponState);
        bed.Noob.SetWeaponsInput(WeaponState.Hand);
        Assert.Equal(WeaponState.Hand, bed.Noob.WeaponState);
    }

    [Fact]
    public void A_dead_or_frozen_player_takes_no_weapon_choice()
    {
        using var bed = new PlayerBed();
        bed.Noob.CrossbowWeapon!.SetActive();
        bed.Manager.SetCharacterPause(true);
        bed.Noob.SetWeaponsInput(WeaponState.Crossbow);
        bed.Noob.SetWeaponInput();
        Assert.Equal(WeaponState.Hand, bed.Noob.WeaponState);
        // The pause is lifted first, so that the refusals below can come only from the death.
        bed.Manager.SetCharacterPause(false);
        bed.Noob.Damage(false, Shake.Damage);
        bed.Noob.SetWeaponsInput(WeaponState.Crossbow);
        Assert.Equal(WeaponState.Hand, bed.Noob.WeaponState);
        // SetNextWeapon reports the refusal by its result, whereas the input calls above ignore
        // the choice silently.
        Assert.False(bed.Noob.SetNextWeapon(WeaponState.Crossbow));
    }

    [Fact]
    public void At_the_exit_door_with_the_box_in_hand_the_action_press_puts_the_box_down()
    {
        using var bed = new PlayerBed();
        // The door's opening faces the player 1.2 ahead.
        var doorObject = new SceneObject("ExitDoor");
        doorObject.SetActive(false);
        doorObject.Transform.SetPositionAndRotation(new Vector3(0.8f, 0f, 1.2f), MathX.Euler(0f, 180f, 0f));
        var door = ItemTemplates.ExitDoor(doorObject);
        doorObject.SetActive(true);

        var box = new SceneObject("MetalBox");
        box.Transform.Position = new Vector3(3f, 0f, 0f);
        var metalBox = ItemTemplates.BuildMetalBox(box);
        bed.Steps(1);
        bed.Noob.ContactItem(metalBox, Vector3.Zero);
        // Touching the box already makes it the current weapon, but the player carries it only
        // after the change below has run its course.
        Assert.Equal(WeaponState.Box, bed.Noob.WeaponState);
        Assert.True(bed.Noob.SetNextWeapon(WeaponState.Box));
        // Thirty steps, 0.6 seconds, let the box come up into the hands; the state is Box only
        // after that.
        bed.Steps(30);
        Assert.Equal(NoobState.Box, bed.Noob.NoobState);
        Assert.True(bed.Noob.IsCarryingBox);
        // With the box in hand the door in front offers nothing, so the press has no target and
        // goes to the box instead.
        Assert.Equal(InteractState.Null, bed.Noob.InteractState);

        bed.Noob.SetActionInput();
        bed.Steps(1);
        Assert.False(bed.Noob.IsCarryingBox);
        Assert.Equal(NoobState.Hit, bed.Noob.NoobState);
        Assert.Equal(WeaponState.Hand, bed.Noob.WeaponState);
        // The same press must not reach the door as well.
        Assert.Equal(DoorItem1.State.Closed, door.CurrentState);
        var dropped = bed.H.Runtime.FindObjectsOfType<MetalBoxItem>();
        Assert.Single(dropped);
        Assert.True(dropped[0].IsIdle);
    }

    public static TheoryData<string, NoobState, NoobState> Deaths => new()
    {
        // what the player was doing when it died → its state right after the reload, and once the rise has ended
        { "use", NoobState.Hand, NoobState.Hand },
        { "punch", NoobState.Hand, NoobState.Hand },
        { "torch swing", NoobState.Torch, NoobState.Torch },
        { "change to crossbow", NoobState.Crossbow, NoobState.Crossbow },
        { "change to box", NoobState.Weapon, NoobState.Box },
    };

    [Theory]
    [MemberData(nameof(Deaths))]
    public void A_reload_after_defeat_comes_back_in_the_state_of_the_weapon_in_hand(string doing, NoobState reloaded, NoobState settled)
    {
        // Each case brings the player into the middle of something and leaves it there, so that
        // the death interrupts it.
        using var bed = new PlayerBed();
        var noob = bed.Noob;
        switch (doing)
        {
            case "use":
                Probe(AHEAD);
                bed.Steps(1);
                noob.SetActionInput();
                Assert.Equal(NoobState.Action, noob.NoobState);
                break;
            case "punch":
                noob.SetHitInput();
                Assert.Equal(NoobState.Hit, noob.NoobState);
                break;
            case "torch swing":
                noob.TorchWeapon!.SetActive();
                noob.SetNextWeapon(WeaponState.Torch);
                // The torch must be fully in hand first, since the swing is to start from the
                // Torch state and not from the change to it.
                bed.H.Until(() => noob.NoobState == NoobState.Torch, 2f, "the torch in hand");
                noob.SetHitInput();
                Assert.Equal(NoobState.Flame, noob.NoobState);
                break;
            case "change to crossbow":
                noob.CrossbowWeapon!.SetActive();
                // No step follows, so the player dies while the change is still under way.
                noob.SetNextWeapon(WeaponState.Crossbow);
                break;
            case "change to box":
                noob.SetNextWeapon(WeaponState.Box);
                break;
        }
        noob.Damage(false, Shake.Damage);
        bed.Steps(10);
        // Load takes the transform of a fresh object as the place to come back to. The state must
        // come from the weapon, not from the action that was cut off.
        noob.Load(new SceneObject("Save").Transform);
        Assert.Equal(reloaded, noob.NoobState);
        // Forty steps, 0.8 seconds, are enough for the rise. Only the box row moves on in that
        // time, from Weapon to Box; the other rows must hold the state they came back in.
        bed.Steps(40);
        Assert.Equal(settled, noob.NoobState);
        // Carrying has to agree with the state: true in the box row and false in the rest.
        Assert.Equal(settled == NoobState.Box, noob.IsCarryingBox);
    }
}
