using System.Collections;

namespace Morvane.Engine;

/// <summary>Yield one of these from a routine to wait for it.</summary>
public abstract class YieldInstruction
{
    /// <summary>True while the routine must keep waiting. Called once per frame (or fixed step).</summary>
    internal abstract bool KeepWaiting(TimeState time);
    internal virtual bool WaitsForFixedStep => false;
    internal virtual void Begin(TimeState time) { }
}

/// <summary>Waits for seconds of scaled time (stands still while the game is paused).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    private readonly float _seconds;
    private float _until;
    public WaitForSeconds(float seconds) => _seconds = seconds;
    internal override void Begin(TimeState time) => _until = time.Time + _seconds;
    internal override bool KeepWaiting(TimeState time) => time.Time < _until;
}

/// <summary>Waits for seconds of unscaled time (runs during the pause).</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    private readonly float _seconds;
    private float _until;
    public WaitForSecondsRealtime(float seconds) => _seconds = seconds;
    internal override void Begin(TimeState time) => _until = time.UnscaledTime + _seconds;
    internal override bool KeepWaiting(TimeState time) => time.UnscaledTime < _until;
}

public sealed class WaitUntil : YieldInstruction
{
    private readonly Func<bool> _predicate;
    public WaitUntil(Func<bool> predicate) => _predicate = predicate;
    internal override bool KeepWaiting(TimeState time) => !_predicate();
}

public sealed class WaitWhile : YieldInstruction
{
    private readonly Func<bool> _predicate;
    public WaitWhile(Func<bool> predicate) => _predicate = predicate;
    internal override bool KeepWaiting(TimeState time) => _predicate();
}

/// <summary>Resumes after the next fixed step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
    private bool _done;
    internal override bool WaitsForFixedStep => true;
    internal override void Begin(TimeState time) => _done = false;
    internal override bool KeepWaiting(TimeState time)
    {
        if (_done) return false;
        _done = true;
        return true;
    }
}

/// <summary>
/// A coroutine-style routine owned by a component. Yield null for the next frame, a
/// <see cref="YieldInstruction"/>, another <see cref="Routine"/> or a nested enumerator.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private YieldInstruction? _wait;
    private Routine? _waitRoutine;
    private bool _waitingFrame;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        if (!IsRunning) return;
        Finish();
        Owner.Routines?.Remove(this);
    }

    internal void Finish()
    {
        IsRunning = false;
        _stack.Clear();
    }

    /// <summary>Advances the routine; returns false once it has ended.</summary>
    internal bool Step(TimeState time, bool fixedPhase)
    {
        if (!IsRunning) return false;
        if (_wait is not null)
        {
            if (_wait.WaitsForFixedStep != fixedPhase) return true;
            if (_wait.KeepWaiting(time)) return true;
            _wait = null;
        }
        else if (fixedPhase) return true;
        if (_waitRoutine is not null)
        {
            if (_waitRoutine.IsRunning) return true;
            _waitRoutine = null;
        }
        _waitingFrame = false;
        while (_stack.Count > 0 && IsRunning)
        {
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                EngineLog.Exception(e, $"Routine of {Owner.GetType().Name} on '{Owner.Name}'");
                Finish();
                return false;
            }
            if (!IsRunning) return false;
            if (!moved) { _stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    _waitingFrame = true;
                    return true;
                case YieldInstruction yi:
                    yi.Begin(time);
                    _wait = yi;
                    return true;
                case Routine r:
                    _waitRoutine = r;
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    _waitingFrame = true;
                    return true;
            }
        }
        IsRunning = false;
        return false;
    }

    internal bool WaitingFrame => _waitingFrame;

    /// <summary>Frame of the last step, so a routine started during a frame first resumes on the next one.</summary>
    internal int LastFrame = -1;
}
