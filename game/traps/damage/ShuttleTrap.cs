using Morvane.Engine;
using Morvane.Engine.Animation;
using Timer = Morvane.Framework.Timer;

namespace Morvane.Game;

/// <summary>
/// A trap that carries one value back and forth on the shared hold / move rhythm: blades, saws, rollers and columns.
/// It owns the timer; while it is disabled the timer stands still, so the trap's rhythm is frozen, not lost.
/// </summary>
public abstract class ShuttleTrap : Component
{
    // Set in the level.
    public float _offsetTime;
    public float _stopTime = 1f;
    public float _moveTime = 1f;
    public AnimationCurve? _animationCurve;

    protected Timer? _timer;
    protected ShuttleMotion? _motion;
    private Action? _timerFinishedHandler;

    /// <summary>The value at the start of the cycle (the first hold).</summary>
    protected abstract float StartValue { get; }

    /// <summary>The value at the far end.</summary>
    protected abstract float EndValue { get; }

    /// <summary>Where the value stands now.</summary>
    public float Value => _motion?.Value ?? StartValue;

    public ShuttleMotion.Phase Phase => _motion?.State ?? ShuttleMotion.Phase.HoldStart;

    /// <summary>Seconds left in the current phase.</summary>
    public float TimeLeft => _timer?.Value ?? 0f;

    protected override void Awake()
    {
        _timer = new Timer();
        _motion = new ShuttleMotion(_timer);
        _timerFinishedHandler = HandleTimerFinished;
        _motion.MoveStartedEvent += HandleMoveStarted;
        Wake();
    }

    /// <summary>Caches what the trap needs, then starts the rhythm at its phase offset and applies the value at once.</summary>
    protected virtual void Wake() => Begin();

    protected void Begin()
    {
        _motion!.Begin(StartValue, EndValue, _stopTime, _moveTime, _offsetTime, _animationCurve);
        Apply(true);
    }

    protected override void OnEnable()
    {
        if (_timer is null) return;
        _timer.TimerFinishedEvent += _timerFinishedHandler;
        _timer.Unpause();
    }

    protected override void OnDisable()
    {
        if (_timer is null) return;
        _timer.TimerFinishedEvent -= _timerFinishedHandler;
        _timer.Pause();
    }

    protected override void OnDestroy()
    {
        if (_timer is null) return;
        _timer.TimerFinishedEvent -= _timerFinishedHandler;
        _timer.Stop();
    }

    protected override void Update()
    {
        if (_motion is null) return;
        float dt = Time.DeltaTime;
        _motion.Update(dt);
        Advance(dt);
        Apply(false);
    }

    private void HandleTimerFinished()
    {
        _motion!.Next();
        Apply(false);
    }

    private void HandleMoveStarted(ShuttleMotion.Phase phase) => OnMoveStarted(phase);

    /// <summary>Per-frame work of its own (a saw's spin), before the value is applied.</summary>
    protected virtual void Advance(float deltaTime) { }

    /// <summary>A move towards either end begins.</summary>
    protected virtual void OnMoveStarted(ShuttleMotion.Phase phase) { }

    /// <summary>Shows the value: <paramref name="isPlace"/> puts the part there at once instead of moving it.</summary>
    protected abstract void Apply(bool isPlace);
}
