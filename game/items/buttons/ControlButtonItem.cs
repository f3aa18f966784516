using System.Numerics;
using Morvane.Engine;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>
/// Three-way control of a driven platform. A press on an off group runs the platform the other way from its last run
/// (green forward, red backward), a press on a running group stops it, and the platform coming to rest at an end turns
/// the group off, so the next press brings it back. The master keeps every button of its group in the same colour.
/// </summary>
public sealed class ControlButtonItem : AnimatedButtonItem
{
    public SceneObject? _offButton;
    public SceneObject? _redButton;
    public SceneObject? _greenButton;
    public ControlButtonItem[] _buttonItems = Array.Empty<ControlButtonItem>();
    public OperableItem[] _items = Array.Empty<OperableItem>();
    public bool _isMaster;
    /// <summary>The colour now; set in the level, it is the colour the group last ran in, so the first press goes the other way.</summary>
    public ButtonState _currentButtonState = ButtonState.Red;
    private ButtonState _prevButtonState;

    public ObservableEvent<ButtonState> StateEvent { get; private set; } = new();

    public ButtonState CurrentButtonState => _currentButtonState;

    private Action<ButtonState>? _stateHandler;
    private Action? _stopHandler;

    protected override void OnCloned() => StateEvent = new ObservableEvent<ButtonState>();

    protected override void Awake()
    {
        base.Awake();
        if (!_isMaster) return;
        if (_buttonItems.Length == 0) _buttonItems = new[] { this };
        _stateHandler = HandleState;
        _stopHandler = HandleStop;
        foreach (var button in _buttonItems)
            if (button) button.StateEvent.RequestedEvent += _stateHandler;
        foreach (var item in _items)
            if (item) item.StopEvent.RequestedEvent += _stopHandler;
    }

    // The group goes off once everything has woken, so the items are ready to be told to stop.
    protected override void Start()
    {
        if (!_isMaster) return;
        foreach (var button in _buttonItems)
            if (button) button.SetState(ButtonState.Off);
    }

    protected override void OnDestroy()
    {
        if (!_isMaster || _stateHandler is null) return;
        foreach (var button in _buttonItems)
            if (button is not null) button.StateEvent.RequestedEvent -= _stateHandler;
        foreach (var item in _items)
            if (item is not null) item.StopEvent.RequestedEvent -= _stopHandler;
    }

    public void SetState(ButtonState state)
    {
        _outline?.SetActive(false);
        SetModel(_offButton, state == ButtonState.Off);
        SetModel(_redButton, state == ButtonState.Red);
        SetModel(_greenButton, state == ButtonState.Green);
        switch (state)
        {
            case ButtonState.Green:
                foreach (var item in _items) if (item) item.MoveForward();
                break;
            case ButtonState.Red:
                foreach (var item in _items) if (item) item.MoveBackward();
                break;
            default:
                _prevButtonState = _currentButtonState;
                foreach (var item in _items) if (item) item.Stop();
                break;
        }
        _currentButtonState = state;
    }

    public override void Interact(bool flag, Vector3 point, Action<int, int>? callback)
    {
        SwitchState();
        Press(true);
        CreateHitEffect(point);
    }

    private void SwitchState()
    {
        if (_currentButtonState != ButtonState.Off)
        {
            StateEvent.OnRaise(ButtonState.Off);
            return;
        }
        if (_prevButtonState == ButtonState.Green) StateEvent.OnRaise(ButtonState.Red);
        else if (_prevButtonState == ButtonState.Red) StateEvent.OnRaise(ButtonState.Green);
    }

    private void HandleState(ButtonState state)
    {
        foreach (var button in _buttonItems)
            if (button) button.SetState(state);
    }

    // The platform came to rest at an end: a running group goes off, so the next press turns it round.
    private void HandleStop()
    {
        if (_currentButtonState != ButtonState.Off) HandleState(ButtonState.Off);
    }
}
