using System.Numerics;
using Morvane.Engine;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>The colour the barrier buttons switch: barriers of that colour sink, the others rise.</summary>
public enum BarrierButtonState { Red = 0, Green = 1 }

/// <summary>
/// The barriers' colour switch. Every press turns the group's colour over (red ↔ green); the master of the group shows
/// the new colour on every button of it and hands it to every barrier, so the barriers of that colour sink and the others
/// rise. A button with barriers and no group of its own is its own master.
/// </summary>
public sealed class BarrierButtonItem : AnimatedButtonItem
{
    public SceneObject? _redButton;
    public SceneObject? _greenButton;
    public bool _isMaster;
    /// <summary>On the master: the group's starting colour.</summary>
    public BarrierButtonState _buttonState;
    public BarrierButtonItem[] _buttonItems = Array.Empty<BarrierButtonItem>();
    public BarrierTrap[] _barrierTraps = Array.Empty<BarrierTrap>();
    private Action<BarrierButtonState>? _stateHandler;

    public ObservableEvent<BarrierButtonState> StateEvent { get; private set; } = new();

    /// <summary>The colour this button shows.</summary>
    public BarrierButtonState ButtonState => _buttonState;

    public bool IsMaster => _isMaster;

    protected override void OnCloned() => StateEvent = new ObservableEvent<BarrierButtonState>();

    protected override void Awake()
    {
        base.Awake();
        if (_buttonItems.Length == 0 && _barrierTraps.Length > 0)
        {
            _isMaster = true;
            _buttonItems = new[] { this };
        }
        ShowColor(_buttonState);
        if (!_isMaster) return;
        _stateHandler = HandleState;
        foreach (var button in _buttonItems)
        {
            if (!button) continue;
            button.StateEvent.RequestedEvent += _stateHandler;
            button.SetColor(_buttonState);
        }
        foreach (var barrier in _barrierTraps)
            if (barrier) barrier.Initialize(_buttonState);
    }

    protected override void OnDestroy()
    {
        if (_stateHandler is null) return;
        foreach (var button in _buttonItems)
            if (button is not null) button.StateEvent.RequestedEvent -= _stateHandler;
    }

    public override void Interact(bool flag, Vector3 point, Action<int, int>? callback)
    {
        Press(false);
        var next = _buttonState == BarrierButtonState.Red ? BarrierButtonState.Green : BarrierButtonState.Red;
        StateEvent.OnRaise(next);
        CreateHitEffect(point);
    }

    /// <summary>Shows <paramref name="state"/> (the master sets it on every button of its group).</summary>
    public void SetColor(BarrierButtonState state)
    {
        _buttonState = state;
        ShowColor(state);
    }

    private void ShowColor(BarrierButtonState state)
    {
        SetModel(_greenButton, state == BarrierButtonState.Green);
        SetModel(_redButton, state == BarrierButtonState.Red);
    }

    private void HandleState(BarrierButtonState state)
    {
        foreach (var button in _buttonItems)
            if (button) button.SetColor(state);
        foreach (var barrier in _barrierTraps)
            if (barrier) barrier.SetButtonState(state);
    }
}
