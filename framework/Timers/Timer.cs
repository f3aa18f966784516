namespace Morvane.Framework;

/// <summary>
/// A pausable count-down in seconds of scaled game time. A plain object owned by whoever made it;
/// while running it is ticked by <see cref="TimerEvent"/>, while idle or paused it costs nothing.
/// </summary>
public sealed class Timer
{
    private const float _VALUE_NULL = 0f;

    private readonly Action<float> _tickHandler;
    private TimerEvent? _source;

    public Timer() : this(_VALUE_NULL) { }

    public Timer(float seconds)
    {
        Value = seconds;
        _tickHandler = HandleTimerUpdated;
    }

    /// <summary>Remaining seconds.</summary>
    public float Value { get; private set; }

    /// <summary>Started and not yet finished or stopped.</summary>
    public bool IsActive { get; private set; }

    /// <summary>Active but not receiving ticks.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>The remaining time, whenever it is set, ticked, paused, unpaused or stopped.</summary>
    public event Action<float>? TimerValueChangedEvent;

    /// <summary>The count-down reached zero or the timer was stopped.</summary>
    public event Action? TimerFinishedEvent;

    /// <summary>Sets the remaining time without starting the timer or changing its state.</summary>
    public void SetTime(float seconds)
    {
        Value = seconds;
        TimerValueChangedEvent?.Invoke(seconds);
    }

    /// <summary>Starts a count-down of <paramref name="seconds"/>; ignored while active (also while paused).</summary>
    public void Start(float seconds)
    {
        if (IsActive) return;
        Value = seconds;
        TimerValueChangedEvent?.Invoke(seconds);
        Start();
    }

    /// <summary>Runs from the current value (resumes a paused timer). A zero value reports finished at once and stops on the next tick.</summary>
    public void Start()
    {
        IsActive = true;
        IsPaused = false;
        if (MathF.Abs(Value) < float.Epsilon) TimerFinishedEvent?.Invoke();
        // The finished handler may have stopped or paused it again.
        if (IsActive && !IsPaused) Subscribe();
    }

    public void Pause()
    {
        if (!IsActive || IsPaused) return;
        IsPaused = true;
        Unsubscribe();
        TimerValueChangedEvent?.Invoke(Value);
    }

    public void Unpause()
    {
        if (!IsActive || !IsPaused) return;
        IsPaused = false;
        Subscribe();
        TimerValueChangedEvent?.Invoke(Value);
    }

    /// <summary>Ends an active timer: value 0, then value-changed with 0 and finished.</summary>
    public void Stop()
    {
        if (!IsActive) return;
        Value = _VALUE_NULL;
        IsActive = false;
        IsPaused = false;
        Unsubscribe();
        TimerValueChangedEvent?.Invoke(_VALUE_NULL);
        TimerFinishedEvent?.Invoke();
    }

    private void HandleTimerUpdated(float deltaTime)
    {
        // A tick already under way still reaches a timer that another handler stopped or paused in it.
        if (!IsActive || IsPaused) return;
        Value -= deltaTime;
        if (Value <= _VALUE_NULL) Stop();
        else TimerValueChangedEvent?.Invoke(Value);
    }

    // One subscription at most, so a second Start on a running timer does not make it count twice per frame.
    private void Subscribe()
    {
        var source = TimerEvent.Instance;
        if (ReferenceEquals(_source, source)) return;
        if (_source is not null) _source.TimerUpdatedEvent -= _tickHandler;
        _source = source;
        source.TimerUpdatedEvent += _tickHandler;
    }

    private void Unsubscribe()
    {
        if (_source is null) return;
        _source.TimerUpdatedEvent -= _tickHandler;
        _source = null;
    }
}
