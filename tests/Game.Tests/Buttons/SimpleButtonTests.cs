/*
 * Checks that a simple button is pressed either by a shot arrow or by the player moving over it,
 * and that a press swaps its on and off visuals and drives the linked door forward. The button is
 * built inactive, given its items and only then activated, so the door is linked before the button
 * wakes.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Tests.Characters;

namespace Morvane.Game.Tests.Buttons;

public sealed class SimpleButtonTests
{
    [Theory]
    [InlineData("arrow")]
    [InlineData("step")]
    public void An_arrow_or_the_players_feet_press_a_simple_button(string how)
    {
        using var bed = new PlayerBed(new Vector3(0f, 0f, -3f));
        var door = ButtonBeds.Probe();
        var at = how == "arrow" ? new Vector3(4f, 1.2f, 6f) : new Vector3(0f, 0f, 0f);
        var o = ButtonBeds.Unwoken("Button", at);
        var button = ButtonBuilders.SimpleButton(o, how == "arrow" ? ButtonMount.Wall : ButtonMount.Floor);
        button._items = new OperableItem[] { door };
        o.SetActive(true);
        bed.Steps(5);
        // Waking up must not press the button by itself.
        Assert.False(button.IsOn);

        if (how == "arrow")
        {
            var template = Resources.Load<SceneObject>(ItemTemplates.ARROW_WEAPON_PATH)!;
            // The arrow starts at z = 8, turned around, and flies along -Z to the button at z = 6.
            var arrow = SceneObject.Instantiate(template, null, at + new Vector3(0f, 0f, 2f), MathX.Euler(0f, 180f, 0f), true).GetComponent<ArrowWeapon>()!;
            arrow.Shot(-Vector3.UnitZ);
        }
        else bed.Noob.GetComponent<Morvane.Engine.Physics.CharacterController>()!.Move(new Vector3(0f, 0f, 3f));
        bed.H.Until(() => button.IsOn, 2f, "the button to be pressed");
        Assert.Equal("forward", door.Take());
        Assert.True(button._buttonOn!.ActiveSelf);
        Assert.False(button._buttonOff!.ActiveSelf);
    }
}
