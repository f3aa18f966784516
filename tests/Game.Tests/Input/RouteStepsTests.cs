/*
 * Checks the lookat, walkto and until script steps twice over: at parse time, where a malformed
 * step must be refused with its line number, and in play, where the steps drive level 1. Play
 * registers the steps, boots a harness and creates the level before it hands the parsed script to
 * the input module. The tests own the harness they get back and dispose it.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Input;
using Morvane.Engine.Input.Script;

namespace Morvane.Game.Tests.Input;

public sealed class RouteStepsTests
{
    [Theory]
    [InlineData("lookat 1 2", "lookat X Y Z")]
    [InlineData("walkto 1 2 0", "more than 0 seconds")]
    [InlineData("walkto 1 x", "not a number")]
    [InlineData("until door PauseMenu", "until window NAME")]
    public void A_bad_route_step_is_refused_with_its_line(string line, string hint)
    {
        RouteSteps.Register();
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse("wait 1\n" + line, "route.txt"));
        Assert.StartsWith("route.txt:2: ", e.Message);
        Assert.Contains(hint, e.Message);
    }

    /// <summary>Level 1 for play, with the script fed to the devices as a headless run does.</summary>
    private static (GameHarness h, NoobCharacter noob) Play(string script)
    {
        RouteSteps.Register();
        var h = GameHarness.Boot();
        var m = h.Get<LevelManager>()!;
        m.Clear();
        m.Create(1, GameplayType.Level, MenuState.Gameplay, false);
        InputModule.Current.Source = new ScriptedInputSource(InputScript.Parse(script, "route.txt"));
        return (h, m.CharacterAssets!.NoobCharacter!);
    }

    [Fact]
    public void Lookat_faces_the_point_through_the_mouse_alone()
    {
        var (h, noob) = Play("lookat 6.2 0.3 3.8\n");
        using var _ = h;
        h.Seconds(2f);
        var eye = noob.GetCameraTransform()!;
        var to = Vector3.Normalize(new Vector3(6.2f, 0.3f, 3.8f) - eye.Position);
        // The dot product of two unit vectors is the cosine of the angle between them, so this
        // accepts an aim up to 1.5 degrees off.
        Assert.True(Vector3.Dot(eye.Forward, to) > MathF.Cos(1.5f * MathX.Deg2Rad), $"looking {eye.Forward}, wanted {to}");
        Assert.Equal(0, EngineLog.ErrorCount);
    }

    [Theory]
    [InlineData("walkto 1.2 5 1\n")]
    [InlineData("until window PauseMenu 1\n")]
    public void A_step_that_cannot_finish_times_out_with_an_error_naming_its_line(string script)
    {
        var (h, _) = Play(script);
        using var __ = h;
        var errors = new List<string>();
        void Record(LogSeverity s, string line) { if (s == LogSeverity.Error) errors.Add(line); }
        EngineLog.LineWritten += Record;
        // 1.5 seconds outlast the 1 that ends each script, which leaves time for the error to be
        // logged and the walk key to be let go.
        try { h.Seconds(1.5f); }
        finally { EngineLog.LineWritten -= Record; }
        Assert.Single(errors);
        Assert.StartsWith("route.txt:1: ", errors[0]);
        Assert.False(InputModule.Current.Raw.Keys[(int)Key.W], "W is still held after the step gave up");
    }
}
