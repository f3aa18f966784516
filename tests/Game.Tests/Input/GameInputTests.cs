/*
 * Feeds raw keyboard, mouse and gamepad state into a runtime without a game and reads the result
 * from GameInput's actions. The constructor enables the action set; a test then sets raw state,
 * calls Frame to have it processed, and reads values or counts Performed events. Raw state set
 * after the last Frame has not yet been processed.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Input;
using Morvane.Engine.Input.Actions;

namespace Morvane.Game.Tests.Input;

/// <summary>The shipped action set (assets/input/game-input.json) on a bare runtime.</summary>
public sealed class GameInputTests : IDisposable
{
    /// <summary>
    /// The runtime comes first because field initialisers run in textual order and input works
    /// through the running engine; Dispose releases the two in reverse.
    /// </summary>
    private readonly Runtime _rt = new();
    private readonly GameInput _input = new();

    public GameInputTests() => _input.Enable();

    public void Dispose()
    {
        _input.Dispose();
        _rt.Dispose();
    }

    private RawInput Raw => InputModule.Current.Raw;

    /// <summary>
    /// One tick at 60 frames per second, without rendering.
    /// </summary>
    private void Frame() => _rt.Tick(1f / 60f);

    [Fact]
    public void The_file_holds_the_gameplay_map_and_its_fourteen_actions_in_order()
    {
        var map = _input.Gameplay.Get();
        Assert.Equal("Gameplay", map.Name);
        Assert.Equal(GameInput.ACTION_NAMES, map.Actions.Select(a => a.Name));
        Assert.Empty(_input.ControlSchemes);
        // Joining the two strings checks in one step that a binding has neither groups nor
        // interactions.
        Assert.All(map.Bindings, b => Assert.Equal("", b.Groups + b.Interactions));
        // Renaming one action in the JSON text breaks the match with the expected names, so
        // construction must throw instead of leaving an action unbound.
        Assert.Throws<InputActionFormatException>(() => new GameInput(File.ReadAllText(GameInput.JsonPath).Replace("\"Weapon3\"", "\"Weapon4\"")));
    }

    [Theory]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.W, Key.D }, 0.70710677f, 0.70710677f)]
    [InlineData(new[] { Key.S, Key.A }, -0.70710677f, -0.70710677f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    public void Walking_keys_give_a_unit_vector_diagonals_included(Key[] keys, float x, float y)
    {
        foreach (var k in keys) Raw.SetKey(k, true);
        Frame();
        // W and D together give (1, 1), scaled to length 1: 1/√2 ≈ 0.7071 on each axis. A and D
        // cancel out to zero.
        var move = _input.Gameplay.Move.ReadValue<Vector2>();
        Assert.Equal(x, move.X, 4);
        Assert.Equal(y, move.Y, 4);
    }

    [Fact]
    public void The_mouse_looks_with_the_vertical_axis_flipped_and_a_twentieth_of_its_pixels()
    {
        // Ten pixels right and ten up (window Y runs down).
        Raw.MoveMouse(new Vector2(10f, -10f));
        Frame();
        var look = _input.Gameplay.Look.ReadValue<Vector2>();
        // 10 pixels × 0.05 = 0.5; the upward move, -10 in window coordinates, reads as -0.5, so a
        // negative Y looks up.
        Assert.Equal(0.5f, look.X, 5);
        Assert.Equal(-0.5f, look.Y, 5);
    }

    [Fact]
    public void A_disabled_set_reads_zero_and_fires_nothing()
    {
        int jumps = 0;
        _input.Gameplay.Jump.Performed += _ => jumps++;
        // The handler is attached while the set is still enabled, so a count of zero comes from
        // disabling and not from a missing subscription.
        _input.Disable();
        Raw.SetKey(Key.Space, true);
        Raw.SetKey(Key.W, true);
        Raw.MoveMouse(new Vector2(30f, 0f));
        Frame();
        Assert.Equal(0, jumps);
        Assert.Equal(Vector2.Zero, _input.Gameplay.Move.ReadValue<Vector2>());
        Assert.Equal(Vector2.Zero, _input.Gameplay.Look.ReadValue<Vector2>());
    }

    [Theory]
    [InlineData(GamepadButton.South, "Jump")]
    [InlineData(GamepadButton.West, "Action")]
    [InlineData(GamepadButton.East, "Hit")]
    [InlineData(GamepadButton.RightShoulder, "Weapon")]
    [InlineData(GamepadButton.LeftShoulder, "Weapon1")]
    [InlineData(GamepadButton.Start, "Menu")]
    public void Gamepad_buttons_perform_their_action_once_per_press(GamepadButton button, string action)
    {
        int performed = 0;
        _input.FindAction(action, true)!.Performed += _ => performed++;
        Raw.GamepadConnected = true;
        Raw.GamepadButtons[(int)button] = true;
        // The button stays down for all five frames, so an action fired per frame would count 5
        // instead of 1.
        for (int i = 0; i < 5; i++) Frame();
        Assert.Equal(1, performed);
    }

    [Fact]
    public void Gamepad_sticks_walk_and_look_past_a_dead_zone()
    {
        Raw.GamepadConnected = true;
        // (0.1, 0.1) has a length of about 0.14 and must still count as rest, as must 0.05 on the
        // right stick.
        Raw.LeftStick = new Vector2(0.1f, 0.1f);
        Raw.RightStick = new Vector2(0.05f, 0f);
        Frame();
        Assert.Equal(Vector2.Zero, _input.Gameplay.Move.ReadValue<Vector2>());
        Assert.Equal(Vector2.Zero, _input.Gameplay.Look.ReadValue<Vector2>());

        Raw.LeftStick = new Vector2(0f, 1f);
        // Stick up looks up: a negative pitch, like moving the mouse up.
        Raw.RightStick = new Vector2(0f, 1f);
        Frame();
        Assert.Equal(1f, _input.Gameplay.Move.ReadValue<Vector2>().Y, 4);
        // Only the direction and a minimum size are checked for looking, while a full push on the
        // left stick must give exactly 1.
        Assert.True(_input.Gameplay.Look.ReadValue<Vector2>().Y < -0.5f);
    }
}
