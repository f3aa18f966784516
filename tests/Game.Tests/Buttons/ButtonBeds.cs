using System.Numerics;
using Morvane.Engine;

namespace Morvane.Game.Tests.Buttons;

/// <summary>A driven thing that writes down what buttons told it and can say it came to rest.</summary>
internal sealed class OperableProbe : OperableItem
{
    public readonly List<string> Calls = new();

    public override void MoveForward() => Calls.Add("forward");
    public override void MoveBackward() => Calls.Add("backward");
    public override void Stop() => Calls.Add("stop");

    public void Rest() => StopEvent.OnRaise();

    /// <summary>The calls since the last look, then forgets them.</summary>
    public string Take()
    {
        var s = string.Join(" ", Calls);
        Calls.Clear();
        return s;
    }
}

internal static class ButtonBeds
{
    public const float DT = 1f / 60f;

    public static void Run(Runtime rt, float seconds)
    {
        for (int i = 0; i < (int)MathF.Ceiling(seconds / DT - 1e-3f); i++)
        {
            rt.Tick(DT);
            rt.Render();
        }
    }

    public static OperableProbe Probe() => new SceneObject("Probe").AddComponent<OperableProbe>();

    /// <summary>An inactive object at <paramref name="at"/>, for a builder to fill before it wakes.</summary>
    public static SceneObject Unwoken(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        o.Transform.Position = at;
        return o;
    }
}
