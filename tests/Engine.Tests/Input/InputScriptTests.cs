/*
 * Checks scripted input: text is parsed into steps, and a `ScriptedInputSource` plays them into
 * the devices tick by tick. `Run` sets this up, and the tests then tick until the script asks to
 * quit, counting or recording what is held. Others check that parse errors carry file and line,
 * and that a step registered from outside, here `HoldUntil`, can finish, time out and clean up.
 */
using System.Numerics;
using Morvane.Engine.Input;
using Morvane.Engine.Input.Script;

namespace Morvane.Engine.Tests.Input;

public class InputScriptTests
{
    /// <summary>
    /// The name "test.txt" is only a label here; it is what errors raised while playing start with.
    /// The caller disposes the runtime.
    /// </summary>
    private static (Runtime rt, InputModule input) Run(string script)
    {
        var rt = new Runtime();
        var input = rt.GetModule<InputModule>();
        input.Source = new ScriptedInputSource(InputScript.Parse(script, "test.txt"));
        return (rt, input);
    }

    [Fact]
    public void Steps_run_in_order_each_finishing_before_the_next()
    {
        var (rt, input) = Run("""
            # walk forward for 3 frames, then strafe
            down w
            down d      # both at once
            wait 3
            up w
            tap space
            move 10 -4
            click 200 150
            quit
            """);
        using var _ = rt;
        var held = new List<string>();
        var kb = input.Keyboard;
        // The state is recorded after the tick, so the frame that quits is in the list too. The
        // limit of 12 stops a script that never quits.
        for (int f = 0; f < 12 && !rt.QuitRequested; f++)
        {
            rt.Tick(1f / 60f);
            held.Add($"{(kb.IsHeld(Key.W) ? "w" : "")}{(kb.IsHeld(Key.D) ? "d" : "")}{(kb.IsHeld(Key.Space) ? "_" : "")}"
                     + $"{(input.Mouse.Delta != Vector2.Zero ? "m" : "")}{(input.Mouse.LeftButton ? "c" : "")}");
        }
        // `down` and `up` take no frame of their own: both keys go down in frame 1, and W goes up
        // in the frame where Space goes down. `tap` and `click` take two frames, one down and one
        // up, and the last entry is `quit`. D stays held because nothing releases it.
        Assert.Equal(new[] { "wd", "wd", "wd", "d_", "d", "dm", "dc", "d", "d" }, held);
        Assert.True(rt.QuitRequested);
        Assert.Equal(new Vector2(200, 150), input.Mouse.Position);
    }

    [Fact]
    public void Wait_in_seconds_and_hold_count_frames_of_game_time()
    {
        // The "s" suffix means seconds of game time, about five ticks of 0.1 here; without it, 4
        // and 1 are frame counts whatever the tick length.
        var (rt, input) = Run("wait 0.5s\nhold e 4\nwait 1\nquit");
        using var _ = rt;
        int frames = 0, heldFrames = 0;
        while (!rt.QuitRequested && frames < 100)
        {
            rt.Tick(0.1f);
            frames++;
            if (input.Keyboard.IsHeld(Key.E)) heldFrames++;
        }
        Assert.Equal(4, heldFrames);
        Assert.Equal(12, frames);
    }

    [Theory]
    [InlineData("wait\n", 1, "wait")]
    [InlineData("down w\n\nwait x\n", 3, "not a whole number")]
    [InlineData("tap q\nhold w 0\n", 2, "at least 1")]
    [InlineData("# comment\ndown kangaroo\n", 2, "unknown key 'kangaroo'")]
    [InlineData("click 10\n", 1, "X Y")]
    [InlineData("fly 1 2\n", 1, "unknown step 'fly'")]
    [InlineData("wait 1.5q\n", 1, "not a whole number")]
    public void Parse_errors_name_the_file_and_line(string text, int line, string message)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "route.txt"));
        Assert.Equal(line, e.Line);
        Assert.StartsWith($"route.txt:{line}:", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Missing_file_is_reported_with_its_path()
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Load("/no/such/dir/route.txt"));
        Assert.Contains("/no/such/dir/route.txt", e.Message);
    }

    /// <summary>
    /// A step that holds W until its frame count is reached or its timeout passes.
    /// </summary>
    private sealed class HoldUntil : ScriptRoutine
    {
        private readonly int _frames;
        private readonly float _timeout;
        public HoldUntil(int frames, float timeout) { _frames = frames; _timeout = timeout; }
        public override float TimeoutSeconds => _timeout;
        public override bool Update(ScriptContext ctx)
        {
            ctx.Raw.SetKey(Key.W, true);
            return ctx.StepFrame >= _frames;
        }
        /// <summary>
        /// Runs on a timeout as well as on normal completion; without it W would stay down for the
        /// rest of the script.
        /// </summary>
        public override void End(ScriptContext ctx) => ctx.Raw.SetKey(Key.W, false);
    }

    [Fact]
    public void Registered_steps_produce_input_until_done_and_time_out_with_an_error_naming_the_line()
    {
        // Registration is static, so the finally removes it again. The function turns the step's
        // arguments into a routine, with the timeout as an optional second one.
        ScriptPlayer.RegisterStep("walkfor", a =>
        {
            a.Expect(1, 2, "FRAMES [SECONDS]");
            return new HoldUntil(a.Int(0), a.OptionalFloat(1, ScriptRoutine.DEFAULT_TIMEOUT));
        });
        try
        {
            var errors = new List<string>();
            // A named local function, so that the same handler can be removed from the static log
            // event afterwards.
            void Listen(LogSeverity s, string m) { if (s == LogSeverity.Error) errors.Add(m); }
            EngineLog.LineWritten += Listen;
            try
            {
                var (rt, input) = Run("walkfor 3\nwalkfor 1000 0.5\nquit");
                using var _ = rt;
                int frames = 0, held = 0;
                while (!rt.QuitRequested && frames < 200)
                {
                    rt.Tick(0.1f);
                    frames++;
                    if (input.Keyboard.IsHeld(Key.W)) held++;
                }
                Assert.True(rt.QuitRequested);
                Assert.Single(errors);
                Assert.StartsWith("test.txt:2:", errors[0]);
                Assert.Contains("walkfor 1000 0.5", errors[0]);
                Assert.False(input.Keyboard.IsHeld(Key.W));
                // Three frames from the first step plus about five from the second, which is cut
                // off after 0.5 s at 0.1 s a tick; the range leaves room at the edges.
                Assert.InRange(held, 8, 10);
            }
            finally { EngineLog.LineWritten -= Listen; }
            var bad = Assert.Throws<InputScriptException>(() => InputScript.Parse("wait 1\nwalkfor\n", "r.txt"));
            Assert.Equal(2, bad.Line);
        }
        finally { ScriptPlayer.UnregisterStep("walkfor"); }
    }
}
