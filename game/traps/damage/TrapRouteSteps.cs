using Morvane.Engine.Input.Script;

namespace Morvane.Game;

/// <summary>
/// The route step of input scripts that passes traps on a rhythm: <c>waitoff ID [SECONDS]</c> waits for the moment the
/// flame grill or spike trap ID turns harmless, so a script crosses it at the start of its safe phase whatever the time.
/// </summary>
public static class TrapRouteSteps
{
    public static void Register()
    {
        ScriptPlayer.RegisterStep("waitoff", a =>
        {
            a.Expect(1, 2, "a flame grill or spike trap of the level: waitoff ID [SECONDS]");
            float limit = a.OptionalFloat(1, ScriptRoutine.DEFAULT_TIMEOUT);
            if (!(limit > 0f)) throw a.Fail("'waitoff': the time limit must be more than 0 seconds");
            return new WaitOffRoutine(a.Word(0), limit);
        });
    }

    /// <summary>Whether the level's trap <paramref name="id"/> is deadly now; null when there is no such grill or spike trap.</summary>
    internal static bool? IsOn(string id)
    {
        var level = Bound.Find<LevelManager>()?.LevelAssets?.Level;
        var o = level?.Transform.FindDeep(id)?.SceneObject;
        if (o is null) return null;
        if (o.GetComponent<GrillTrap>() is { } grill) return grill.IsOn;
        if (o.GetComponent<SpikeTrap>() is { } spikes) return spikes.IsOn;
        return null;
    }

    // Done on the first frame it is seen harmless after having been seen deadly: the whole safe phase lies ahead.
    private sealed class WaitOffRoutine(string id, float timeout) : ScriptRoutine
    {
        private bool _seenOn;

        public override float TimeoutSeconds => timeout;

        public override bool Update(ScriptContext ctx)
        {
            if (IsOn(id) is not { } on) return false;
            if (on) _seenOn = true;
            return !on && _seenOn;
        }
    }
}
