/*
 * Checks the action layer from JSON to values: an asset is parsed, enabled, fed through
 * `input.Raw` and read after a tick by `ReadValue`, `IsPressed` or the Performed and Canceled
 * callbacks. Most tests begin with `Start`, which gives an enabled set on a fresh runtime; those
 * that need keys held before enabling, or a different asset, build their own. The rest cover
 * lookups, error messages for malformed assets, and binding overrides.
 */
using System.Globalization;
using System.Numerics;
using Morvane.Engine.Input;
using Morvane.Engine.Input.Actions;

namespace Morvane.Engine.Tests.Input;

public class InputActionsTests
{
    /// <summary>
    /// The set is already enabled when it is returned. The runtime belongs to the caller, who must
    /// dispose it.
    /// </summary>
    private static (Runtime rt, InputModule input, InputActionAsset set) Start()
    {
        var rt = new Runtime();
        var input = rt.GetModule<InputModule>();
        var set = InputActionAsset.FromJson(GameInputFixture.Json());
        set.Enable();
        return (rt, input, set);
    }

    /// <summary>
    /// Opposite keys cancel before the vector is scaled to length 1: "w a d" leaves (0, 1), "w d"
    /// gives (1, 1) / √2 = (0.7071, 0.7071), and "w s" must give plain zero, not the NaN of
    /// dividing by a zero length.
    /// </summary>
    [Theory]
    [InlineData("w", 0f, 1f)]
    [InlineData("w d", 0.70710677f, 0.70710677f)]
    [InlineData("w s", 0f, 0f)]
    [InlineData("w a d", 0f, 1f)]
    [InlineData("", 0f, 0f)]
    [InlineData("s a", -0.70710677f, -0.70710677f)]
    public void Move_composite_gives_unit_vectors(string keys, float x, float y)
    {
        var (rt, input, set) = Start();
        using var _ = rt;
        // Dropping empty entries makes the "" row press nothing; otherwise it would yield one
        // empty key name and fail to parse.
        foreach (var k in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            Assert.True(KeyNames.TryParse(k, out var key));
            input.Raw.SetKey(key, true);
        }
        rt.Tick(1f / 60f);
        var v = set.FindAction("Move")!.ReadValue<Vector2>();
        Assert.Equal(x, v.X, 4);
        Assert.Equal(y, v.Y, 4);
    }

    [Fact]
    public void Look_flips_y_and_scales_whatever_the_culture()
    {
        var before = CultureInfo.CurrentCulture;
        // Russian writes decimals with a comma, so reading "0.05" by the current culture would go
        // wrong. It is set before `Start` because that is where the asset is parsed.
        CultureInfo.CurrentCulture = new CultureInfo("ru-RU");
        try
        {
            var (rt, input, set) = Start();
            using var _ = rt;
            var look = set.FindAction("Look")!;
            int performed = 0;
            look.Performed += _ => performed++;
            // 10 px right and 10 px up (window Y grows downwards).
            input.Raw.MoveMouse(new Vector2(10, -10));
            rt.Tick(1f / 60f);
            var v = look.ReadValue<Vector2>();
            // Window motion (10, -10) is (10, 10) as a Y-up delta, (10, -10) after the inversion
            // and (0.5, -0.5) after the 0.05 scale.
            Assert.Equal(0.5f, v.X, 4);
            Assert.Equal(-0.5f, v.Y, 4);
            Assert.Equal(1, performed);
            // No motion on this tick, so Look must fall back to zero instead of keeping its last
            // value.
            rt.Tick(1f / 60f);
            Assert.Equal(Vector2.Zero, look.ReadValue<Vector2>());
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void Button_performs_once_per_press_and_a_disabled_set_reads_zero_and_raises_nothing()
    {
        var (rt, input, set) = Start();
        using var _ = rt;
        var jump = set.FindAction("Jump")!;
        int jumps = 0, canceled = 0;
        jump.Performed += _ => jumps++;
        jump.Canceled += _ => canceled++;

        input.Raw.SetKey(Key.Space, true);
        // Space stays down for five ticks, yet only the first of them may perform.
        for (int i = 0; i < 5; i++) rt.Tick(1f / 60f);
        Assert.Equal(1, jumps);
        input.Raw.SetKey(Key.Space, false);
        rt.Tick(1f / 60f);
        Assert.Equal(1, canceled);

        set.Disable();
        // Space was released before disabling, so this is a fresh press that would have performed
        // on an enabled set.
        input.Raw.SetKey(Key.Space, true);
        input.Raw.SetKey(Key.W, true);
        input.Raw.MoveMouse(new Vector2(30, 0));
        rt.Tick(1f / 60f);
        Assert.Equal(1, jumps);
        Assert.Equal(Vector2.Zero, set.FindAction("Move")!.ReadValue<Vector2>());
        Assert.Equal(Vector2.Zero, set.FindAction("Look")!.ReadValue<Vector2>());
        Assert.False(jump.IsPressed());
    }

    [Fact]
    public void A_button_held_when_enabled_waits_for_release_but_a_held_move_key_counts_at_once()
    {
        using var rt = new Runtime();
        var input = rt.GetModule<InputModule>();
        input.Raw.SetKey(Key.Space, true);
        input.Raw.SetKey(Key.D, true);
        // This tick makes both keys held on the keyboard before the set exists, so enabling it
        // meets keys that are already down.
        rt.Tick(1f / 60f);
        var set = InputActionAsset.FromJson(GameInputFixture.Json());
        int jumps = 0;
        set.FindAction("Jump")!.Performed += _ => jumps++;
        set.Enable();
        rt.Tick(1f / 60f);
        Assert.Equal(0, jumps);
        // Move has initialStateCheck set, so D counts without a new press, unlike Space for Jump.
        Assert.Equal(new Vector2(1, 0), set.FindAction("Move")!.ReadValue<Vector2>());
        input.Raw.SetKey(Key.Space, false);
        // The release needs a tick of its own; set false and true again between two ticks, the key
        // would never be seen up.
        rt.Tick(1f / 60f);
        input.Raw.SetKey(Key.Space, true);
        rt.Tick(1f / 60f);
        Assert.Equal(1, jumps);
    }

    [Fact]
    public void Reset_drops_the_value_and_the_press_in_progress()
    {
        var (rt, input, set) = Start();
        using var _ = rt;
        var move = set.FindAction("Move")!;
        var jump = set.FindAction("Jump")!;
        int jumps = 0;
        jump.Performed += _ => jumps++;
        input.Raw.SetKey(Key.W, true);
        input.Raw.SetKey(Key.Space, true);
        rt.Tick(1f / 60f);
        move.Reset();
        jump.Reset();
        // Read before the next tick: Reset clears the value at once although W is still down.
        Assert.Equal(Vector2.Zero, move.ReadValue<Vector2>());
        rt.Tick(1f / 60f);
        Assert.Equal(1, jumps); // still held: no second jump until released
    }

    [Fact]
    public void Touch_positions_perform_when_they_change_and_fingers_keep_their_slots()
    {
        var (rt, input, set) = Start();
        using var _ = rt;
        var touch1 = set.FindAction("Touch1")!;
        var look1 = set.FindAction("Look1")!;
        var seen = new List<Vector2>();
        touch1.Performed += c => seen.Add(c.ReadValue<Vector2>());
        // Finger 5 takes slot 0 and finger 9 then takes slot 1. Releasing 5 must not move 9 down,
        // or Touch1 and Look1 would lose it.
        input.Raw.SetTouch(5, new Vector2(100, 100));
        rt.Tick(1f / 60f);
        input.Raw.SetTouch(9, new Vector2(700, 300));
        rt.Tick(1f / 60f);
        input.Raw.ReleaseTouch(5);
        input.Raw.SetTouch(9, new Vector2(720, 280));
        rt.Tick(1f / 60f);
        // The first tick adds nothing, since slot 1 was still empty. Positions keep the window's
        // coordinates, without the Y flip that deltas get.
        Assert.Equal(new[] { new Vector2(700, 300), new Vector2(720, 280) }, seen);
        // 20 px right, 20 px up on the window → look (1, -1) after the flip and the 0.05 scale.
        var l = look1.ReadValue<Vector2>();
        Assert.Equal(1f, l.X, 4);
        Assert.Equal(-1f, l.Y, 4);
    }

    [Fact]
    public void Disposed_set_drops_its_callbacks()
    {
        var (rt, input, set) = Start();
        using var _ = rt;
        int n = 0;
        set.FindAction("Jump")!.Performed += _ => n++;
        // The press comes after disposal, so a callback that was still attached would raise the
        // count.
        set.Dispose();
        input.Raw.SetKey(Key.Space, true);
        rt.Tick(1f / 60f);
        Assert.Equal(0, n);
        Assert.Throws<ObjectDisposedException>(() => set.Enable());
    }

    /// <summary>
    /// Each row spoils one thing: the control, the device, the processor name, a number with a
    /// decimal comma, a processor parameter, or an action the map does not have. The last two
    /// columns are texts the message must contain.
    /// </summary>
    [Theory]
    [InlineData("Look", "<Mouse>/dleta", "", "'Look'", "<Mouse>/dleta")]
    [InlineData("Jump", "<Keybaord>/space", "", "'Jump'", "<Keybaord>")]
    [InlineData("Look", "<Mouse>/delta", "ScaleVectr2(x=1)", "'Look'", "ScaleVectr2")]
    [InlineData("Look", "<Mouse>/delta", "ScaleVector2(x=0,05)", "'Look'", "0,05")]
    [InlineData("Look", "<Mouse>/delta", "ScaleVector2(z=2)", "'Look'", "'z'")]
    [InlineData("Fly", "<Keyboard>/f", "", "'Fly'", "<Keyboard>/f")]
    public void Malformed_bindings_name_the_action_and_the_binding(string action, string path, string processors, string mentionsAction, string mentionsBinding)
    {
        // The bad binding is added to an otherwise valid asset, so the error can only come from
        // it.
        var json = GameInputFixture.Json(GameInputFixture.ExtraBinding(action, path, processors));
        var e = Assert.Throws<InputActionFormatException>(() => InputActionAsset.FromJson(json));
        Assert.Contains(mentionsAction, e.Message);
        Assert.Contains(mentionsBinding, e.Message);
        Assert.Contains("Gameplay", e.Message);
    }

    [Fact]
    public void Unknown_composite_part_and_broken_json_are_reported()
    {
        // The match relies on the fixture writing its JSON without spaces. If that format changed,
        // nothing would be replaced and no exception would come.
        var part = GameInputFixture.Json().Replace("\"name\":\"left\"", "\"name\":\"leftish\"");
        var e = Assert.Throws<InputActionFormatException>(() => InputActionAsset.FromJson(part));
        Assert.Contains("'Move'", e.Message);
        Assert.Contains("leftish", e.Message);
        // Cut-off JSON must surface as the same exception type as a bad binding, so callers have
        // one type to catch.
        Assert.Throws<InputActionFormatException>(() => InputActionAsset.FromJson("{\"maps\": [ "));
    }

    [Fact]
    public void Lookups_by_name_and_map()
    {
        using var rt = new Runtime();
        var set = InputActionAsset.FromJson(GameInputFixture.Json());
        Assert.Equal(14, set.Count());
        Assert.Equal("GameInput", set.Name);
        var map = set.FindActionMap("Gameplay", true)!;
        // A path of the form map/action finds the same object as asking the map itself; the next
        // line does the same by id.
        Assert.Same(map.FindAction("Look0"), set.FindAction("Gameplay/Look0"));
        Assert.Same(set.FindAction("Jump"), set.FindAction("id-Jump"));
        Assert.True(set.Contains(set.FindAction("Menu")!));
        Assert.Null(set.FindAction("Nope"));
        // The second argument turns a failed lookup from a null result into an exception.
        Assert.Throws<ArgumentException>(() => set.FindAction("Nope", true));
        Assert.Empty(set.ControlSchemes);
        Assert.Throws<InvalidOperationException>(() => set.FindAction("Move")!.ReadValue<float>());
    }

    [Fact]
    public void Gamepad_paths_resolve()
    {
        using var rt = new Runtime();
        var input = rt.GetModule<InputModule>();
        // The fixture pastes this text into its bindings array, so the comma makes it two
        // bindings.
        var json = GameInputFixture.Json(GameInputFixture.ExtraBinding("Move", "<Gamepad>/leftStick")
            + "," + GameInputFixture.ExtraBinding("Jump", "<Gamepad>/buttonSouth"));
        var set = InputActionAsset.FromJson(json);
        set.Enable();
        input.Raw.GamepadConnected = true;
        input.Raw.LeftStick = new Vector2(0.3f, -0.4f);
        input.Raw.GamepadButtons[(int)GamepadButton.South] = true;
        rt.Tick(1f / 60f);
        // The stick comes through as it is: Y is not flipped, and the length of 0.5 is not
        // stretched to 1 as it is for the keys.
        Assert.Equal(new Vector2(0.3f, -0.4f), set.FindAction("Move")!.ReadValue<Vector2>());
        Assert.True(set.FindAction("Jump")!.IsPressed());
    }

    [Fact]
    public void A_binding_override_moves_a_composite_part_and_a_button_to_new_keys_and_back()
    {
        var (rt, input, set) = Start();
        // Not named `_` as elsewhere: with a local of that name in scope, the `out _` below would
        // refer to it instead of discarding.
        using var run = rt;
        var move = set.FindAction("Move")!;
        var jump = set.FindAction("Jump")!;
        // Move: [0] the composite, [1] up (w), [2] down, [3] left, [4] right.
        Assert.True(move.ApplyBindingOverride(1, "<Keyboard>/upArrow", out _));
        Assert.True(jump.ApplyBindingOverride(0, "<Mouse>/rightButton", out _));
        // These are the old keys; once overridden they must do nothing.
        input.Raw.SetKey(Key.W, true);
        input.Raw.SetKey(Key.Space, true);
        rt.Tick(1f / 60f);
        Assert.Equal(Vector2.Zero, move.ReadValue<Vector2>());
        Assert.False(jump.IsPressed());

        input.Raw.SetKey(Key.UpArrow, true);
        input.Raw.SetMouseButton(MouseButton.Right, true);
        // W is still down here, so the value of 1 must come from the arrow key alone.
        rt.Tick(1f / 60f);
        Assert.Equal(new Vector2(0f, 1f), move.ReadValue<Vector2>());
        Assert.True(jump.IsPressed());
        Assert.Equal("<Keyboard>/upArrow", move.Bindings[1].EffectivePath);

        move.RemoveAllBindingOverrides();
        // W has been held all along, so with the override gone it drives Move again without a new
        // press.
        input.Raw.SetKey(Key.UpArrow, false);
        rt.Tick(1f / 60f);
        Assert.Equal(new Vector2(0f, 1f), move.ReadValue<Vector2>());
    }

    /// <summary>
    /// Index 0 is the composite itself, which has no control to replace, and 9 is past Move's five
    /// bindings. A mouse delta is a vector and cannot stand in for the "up" key.
    /// </summary>
    [Theory]
    [InlineData(0, "<Keyboard>/q", "composite")]
    [InlineData(9, "<Keyboard>/q", "no binding 9")]
    [InlineData(1, "<Keyboard>/nokey", "unknown key")]
    [InlineData(1, "<Mouse>/delta", "not a button")]
    public void A_binding_override_that_cannot_work_is_refused_and_changes_nothing(int index, string path, string reason)
    {
        var (rt, input, set) = Start();
        using var run = rt;
        var move = set.FindAction("Move")!;
        Assert.False(move.ApplyBindingOverride(index, path, out var error));
        Assert.Contains(reason, error);
        // Three of the rows aim at or near binding 1, so W still giving (0, 1) shows that the
        // refused path was not partly applied.
        input.Raw.SetKey(Key.W, true);
        rt.Tick(1f / 60f);
        Assert.Equal(new Vector2(0f, 1f), move.ReadValue<Vector2>());
    }
}
