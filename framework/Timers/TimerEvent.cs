using Morvane.Engine;

namespace Morvane.Framework;

/// <summary>
/// The one per-frame tick source of every running <see cref="Timer"/>: a component on "[TimerEventHandler]",
/// made on first use and kept across scene loads. It ticks with the scaled frame time, so timers stand still at time scale 0.
/// </summary>
public sealed class TimerEvent : Component
{
    private const string _OBJECT_NAME = "[TimerEventHandler]";

    private static TimerEvent? _instance;
    // Tests and tools start a fresh runtime in the same process; a source from an earlier one never ticks again.
    private static Runtime? _instanceRuntime;

    private float _deltaTime;

    /// <summary>Raised once per frame with the scaled frame time; running timers are subscribed in the order they started.</summary>
    public event Action<float>? TimerUpdatedEvent;

    public static TimerEvent Instance
    {
        get
        {
            if (Current is { } live) return live;
            var holder = new SceneObject(_OBJECT_NAME);
            // Kept before the component is added: an object made while a scene is being built only wakes
            // with that scene, and this one has left it.
            KeepAcrossLoads(holder);
            _instance = holder.AddComponent<TimerEvent>();
            _instanceRuntime = Runtime.Current;
            return _instance;
        }
    }

    /// <summary>The live tick source, without making one.</summary>
    internal static TimerEvent? Current
        => _instance is not null && _instance && Runtime.HasCurrent && ReferenceEquals(_instanceRuntime, Runtime.Current) ? _instance : null;

    public float DeltaTime => _deltaTime;

    protected override void Update()
    {
        _deltaTime = Time.DeltaTime;
        TimerUpdatedEvent?.Invoke(_deltaTime);
    }
}
