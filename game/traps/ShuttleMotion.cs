using Morvane.Engine.Animation;
using Timer = Morvane.Framework.Timer;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>
/// One value carried back and forth between A and B, holding at each end, on a timer of scaled game time:
/// the rhythm shared by blades, saws, rollers, columns and shuttle platforms. The owner keeps the
/// <see cref="Timer"/> (so disabling the owner freezes the rhythm), calls <see cref="Begin"/> when it wakes,
/// <see cref="Next"/> when the timer finishes and <see cref="Update"/> every frame, and applies <see cref="Value"/>.
/// </summary>
public sealed class ShuttleMotion
{
    /// <summary>Hold at A, move to B, hold at B, move to A: the order of every member's state names.</summary>
    public enum Phase { HoldStart = 0, MoveEnd = 1, HoldEnd = 2, MoveStart = 3 }

    private readonly Timer _timer;
    private float _start;
    private float _end;
    private float _stopTime;
    private float _moveTime;
    private AnimationCurve? _curve;

    public ShuttleMotion(Timer timer) => _timer = timer;

    public Phase State { get; private set; }
    public float Value { get; private set; }
    /// <summary>Seconds spent in the current move so far.</summary>
    public float Elapsed { get; private set; }
    /// <summary>Where the value stands between A (0) and B (1).</summary>
    public float Ratio { get; private set; }
    public float Period => 2f * (_stopTime + _moveTime);
    public bool IsMoving => State is Phase.MoveEnd or Phase.MoveStart;

    /// <summary>Raised when a move begins (to B or back to A), for the members that sound then.</summary>
    public event Action<Phase>? MoveStartedEvent;

    /// <summary>
    /// Places the motion at phase <paramref name="offset"/> of its cycle and starts the timer for what is left of
    /// that phase. An offset above the period is folded into it; a cycle of no length stays at A for good.
    /// </summary>
    public void Begin(float start, float end, float stopTime, float moveTime, float offset, AnimationCurve? curve = null)
    {
        _start = start;
        _end = end;
        _stopTime = MathF.Max(0f, Sanitize(stopTime));
        _moveTime = MathF.Max(0f, Sanitize(moveTime));
        _curve = curve;
        float t = Period, s = _stopTime, m = _moveTime;
        float p = MathF.Max(0f, Sanitize(offset));
        if (t <= 0f)
        {
            Set(Phase.HoldStart, 0f);
            return;
        }
        if (p > t) p %= t;
        if (p >= t) p = 0f; // a whole period is the start of the next

        if (p < s) { Set(Phase.HoldStart, 0f); StartTimer(s - p); }
        else if (p < s + m) { Set(Phase.MoveEnd, p - s); StartTimer(s + m - p); }
        else if (p < 2f * s + m) { Set(Phase.HoldEnd, 0f); StartTimer(2f * s + m - p); }
        else { Set(Phase.MoveStart, p - (2f * s + m)); StartTimer(t - p); }
    }

    /// <summary>The timer finished: on to the next phase, passing straight through phases of no length.</summary>
    public void Next()
    {
        if (Period <= 0f) return;
        for (int guard = 0; guard < 4; guard++)
        {
            var next = (Phase)(((int)State + 1) % 4);
            Set(next, 0f);
            if (IsMoving) MoveStartedEvent?.Invoke(next);
            float length = IsMoving ? _moveTime : _stopTime;
            if (length > 0f)
            {
                StartTimer(length);
                return;
            }
        }
    }

    /// <summary>Advances a move by the frame time; holds keep their value.</summary>
    public void Update(float deltaTime)
    {
        if (!IsMoving) return;
        Set(State, Elapsed + deltaTime);
    }

    private void Set(Phase phase, float elapsed)
    {
        State = phase;
        Elapsed = elapsed;
        float delta = _end - _start;
        switch (phase)
        {
            case Phase.HoldStart: Ratio = 0f; Value = _start; break;
            case Phase.HoldEnd: Ratio = 1f; Value = _end; break;
            case Phase.MoveEnd:
                Ratio = Shape(elapsed);
                Value = _start + delta * Ratio;
                break;
            default:
                Ratio = 1f - Shape(elapsed);
                Value = _end - delta * Shape(elapsed);
                break;
        }
    }

    private float Shape(float elapsed)
    {
        float x = _moveTime > 0f ? Math.Clamp(elapsed / _moveTime, 0f, 1f) : 1f;
        return _curve is null ? x : _curve.Evaluate(x);
    }

    // Stopping an active timer would raise its finished event; a new time is set on it instead.
    private void StartTimer(float seconds)
    {
        if (_timer.IsActive) _timer.SetTime(seconds);
        else _timer.Start(seconds);
    }

    private static float Sanitize(float v) => float.IsFinite(v) ? v : 0f;
}
