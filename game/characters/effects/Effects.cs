using Morvane.Engine;
using Morvane.Engine.Effects;
using Timer = Morvane.Framework.Timer;

namespace Morvane.Game;

/// <summary>A one-shot effect (dust, bone chips, sparks) that removes itself after its time.</summary>
public sealed class ParticleEffect : Component
{
    /// <summary>Seconds the effect lives; set on its template.</summary>
    public float _time = 1f;

    protected override void Awake() => Destroy(SceneObject, _time);
}

/// <summary>The burst of a flame catching; gone after a second.</summary>
public sealed class OnFlameEffect : Component
{
    private const float _TIME = 1f;

    protected override void Awake() => Destroy(SceneObject, _TIME);
}

/// <summary>A flame going out: its particles stop emitting, and the object goes once the last of them has faded.</summary>
public sealed class OffFlameEffect : Component
{
    private const float _DESTROY_TIME = 2f;

    public ParticleSystem? _particleSystem;
    private Timer _timer = new();

    protected override void Awake()
    {
        _timer = new Timer(); // a fresh one per instance, never the template's
        _particleSystem ??= GetComponentInChildren<ParticleSystem>();
        _timer.Start(_DESTROY_TIME);
    }

    // Particle systems start playing when enabled, after every wake: stop it once they have.
    protected override void Start() => _particleSystem?.Stop();

    protected override void OnEnable() => _timer.TimerFinishedEvent += HandleTimerFinished;

    protected override void OnDisable() => _timer.TimerFinishedEvent -= HandleTimerFinished;

    protected override void OnDestroy()
    {
        if (_timer.IsActive) _timer.Pause();
    }

    private void HandleTimerFinished() => Destroy(SceneObject);
}
