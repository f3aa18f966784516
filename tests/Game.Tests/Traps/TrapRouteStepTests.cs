using Morvane.Engine;
using Morvane.Engine.Input;
using Morvane.Engine.Input.Script;

namespace Morvane.Game.Tests.Traps;

public sealed class TrapRouteStepTests
{
    [Fact]
    public void Waitoff_lets_the_script_go_on_as_a_grill_turns_harmless_and_a_missing_trap_times_out()
    {
        TrapRouteSteps.Register();
        var h = GameHarness.Boot();
        using var _ = h;
        var m = h.Get<LevelManager>()!;
        m.Clear();
        m.Create(7, GameplayType.Level, MenuState.Gameplay, false);
        // Level 7's second grill: two seconds off, 1.2 on, starting 1.1 s into its rhythm, so off for 0.9 s more.
        InputModule.Current.Source = new ScriptedInputSource(InputScript.Parse("waitoff grill2\ntap w\nwaitoff nothing 1\n", "route.txt"));
        var grill = m.LevelAssets!.Level!.Transform.FindDeep("grill2")!.SceneObject.GetComponent<GrillTrap>()!;
        Assert.False(grill.IsOn);

        h.Until(() => InputModule.Current.Raw.Keys[(int)Key.W], 6f, "the step after waitoff");
        Assert.False(grill.IsOn);
        Assert.InRange(grill.TimeLeft, 1.9f, 2f);          // the whole safe phase lies ahead, not the end of the first
        Assert.Equal(0, EngineLog.ErrorCount);

        var errors = new List<string>();
        void Record(LogSeverity s, string line) { if (s == LogSeverity.Error) errors.Add(line); }
        EngineLog.LineWritten += Record;
        try { h.Seconds(1.5f); }
        finally { EngineLog.LineWritten -= Record; }
        Assert.Equal(new[] { "route.txt:3: 'waitoff nothing 1' did not finish within 1 s." }, errors);   // no grill or spikes of that name
    }
}
