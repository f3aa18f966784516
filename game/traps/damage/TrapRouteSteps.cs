using Morvane.Engine.Input.Script;

namespace Morvane.Game;

/// <summary>
/// The route step of input scripts that passes traps on a rhythm: <c>waitoff ID [SECONDS]</c> waits for the moment the
/// trap ID begins its safe spell (a flame grill or spikes turning harmless; a saw, roller, blade or column coming to
/// rest at the start of its travel), so a script gets past it then, whatever the time.
/// </summary>
public static class TrapRouteSteps
{
    public static void Register()
    {
        ScriptPlayer.RegisterStep("waitoff", a =>
        {
            a.Expect(1, 2, "a trap of the level on a rhythm: waitoff ID [SECONDS]");
            float limit = a.OptionalFloat(1, ScriptRoutine.DEFAULT_TIMEOUT);
            if (!(limit > 0f)) throw a.Fail("'waitoff': the time limit must be more than 0 seconds");
            return new WaitOffRoutine(a.Word(0), limit);
        });
    }

    /// <summary>Whether the level's trap <paramref name="id"/> is outside its safe spell now; null when there is no such trap.</summary>
    internal static bool? IsOn(string id)
    {
        var level = Bound.Find<LevelManager>()?.LevelAssets?.Level;
        var o = level?.Transform.FindDeep(id)?.SceneObject;
        if (o is null) return null;
        if (o.GetComponent<GrillTrap>() is { } grill) return grill.IsOn;
        if (o.GetComponent<SpikeTrap>() is { } spikes) return spikes.IsOn;
        if (o.GetComponent<ShuttleTrap>() is { } shuttle) return shuttle.Phase != ShuttleMotion.Phase.HoldStart;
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
