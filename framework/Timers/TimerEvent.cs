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
    // The handlers as a list rather than a multicast delegate: timers start and stop all the time, and every change
    // of a multicast delegate allocates a new one. Each tick runs over a copy, as a delegate's invocation would.
    private readonly List<Action<float>> _handlers = new();
    private Action<float>?[] _ticking = new Action<float>?[16];

    /// <summary>Raised once per frame with the scaled frame time; running timers are subscribed in the order they started.</summary>
    public event Action<float>? TimerUpdatedEvent
    {
        add
        {
            if (value is not null) _handlers.Add(value);
        }
        remove
        {
            if (value is null) return;
            int i = _handlers.LastIndexOf(value);
            if (i >= 0) _handlers.RemoveAt(i);
        }
    }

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
        int n = _handlers.Count;
        if (n == 0) return;
        if (_ticking.Length < n) _ticking = new Action<float>?[Math.Max(n, _ticking.Length * 2)];
        _handlers.CopyTo(_ticking!);
        for (int i = 0; i < n; i++)
        {
            var handler = _ticking[i]!;
            _ticking[i] = null;
            handler(_deltaTime);
        }
    }
}
