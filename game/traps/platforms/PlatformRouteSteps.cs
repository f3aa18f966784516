using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Input.Script;

namespace Morvane.Game;

/// <summary>
/// The route step of input scripts that rides what moves: <c>waitat ID X Y Z [SECONDS]</c> waits until the placed
/// object ID (a platform's moving part, a column, a lift) stands within 0.25 of the world point, so a script boards a platform
/// when it has come, whatever its timing.
/// </summary>
public static class PlatformRouteSteps
{
    public const float ARRIVE_DISTANCE = 0.25f;

    public static void Register()
    {
        ScriptPlayer.RegisterStep("waitat", a =>
        {
            a.Expect(4, 5, "a level object and a world point: waitat ID X Y Z [SECONDS]");
            float limit = a.OptionalFloat(4, ScriptRoutine.DEFAULT_TIMEOUT);
            if (!(limit > 0f)) throw a.Fail("'waitat': the time limit must be more than 0 seconds");
            return new WaitAtRoutine(a.Word(0), new Vector3(a.Float(1), a.Float(2), a.Float(3)), limit);
        });
    }

    /// <summary>Where the level's object <paramref name="id"/> is now: its moving body when it has one (a platform's
    /// part, a column, a lift), else the object itself.</summary>
    internal static Vector3? Where(string id)
    {
        var level = Bound.Find<LevelManager>()?.LevelAssets?.Level;
        if (level is null) return null;
        var o = level.Transform.FindDeep(id);
        if (o is null) return null;
        var body = o.SceneObject.GetComponentInChildren<Morvane.Engine.Physics.Rigidbody>();
        return (body?.Transform ?? o).Position;
    }

    private sealed class WaitAtRoutine(string id, Vector3 point, float timeout) : ScriptRoutine
    {
        public override float TimeoutSeconds => timeout;

        public override bool Update(ScriptContext ctx) => Where(id) is { } p && Vector3.Distance(p, point) <= ARRIVE_DISTANCE;
    }
}
