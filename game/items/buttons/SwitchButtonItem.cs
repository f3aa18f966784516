using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Audio;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>
/// A toggle. Its master counts the group's green switches: all green sends every item forward, any switch turned red
/// sends them back. A broken switch only ever shows red, buzzes and never counts.
/// </summary>
public sealed class SwitchButtonItem : AnimatedButtonItem
{
    public SceneObject? _redButton;
    public SceneObject? _greenButton;
    public AudioClip? _errorSound;
    public bool _isMaster;
    public bool _isBroken;
    /// <summary>The colour it starts in (set in the level), then the colour it is in.</summary>
    public SwitchButtonState _buttonState;
    public SwitchButtonItem[] _switchButtonItems = Array.Empty<SwitchButtonItem>();
    public OperableItem[] _items = Array.Empty<OperableItem>();
    private int _buttonsCount;
    private int _greenCount;
    private Action? _redHandler, _greenHandler;

    public ObservableEvent RedEvent { get; private set; } = new();
    public ObservableEvent GreenEvent { get; private set; } = new();

    public SwitchButtonState ButtonState => _buttonState;
    public int GreenCount => _greenCount;

    protected override void OnCloned()
    {
        RedEvent = new ObservableEvent();
        GreenEvent = new ObservableEvent();
    }

    protected override void Awake()
    {
        base.Awake();
        if (_switchButtonItems.Length == 0 && _items.Length > 0)
        {
            _isMaster = true;
            _switchButtonItems = new[] { this };
        }
        if (!_isMaster)
        {
            // A switch shows its colour from the start; its master counts it.
            Show();
            return;
        }
        _buttonsCount = _switchButtonItems.Length;
        _greenCount = 0;
        _redHandler = HandleRed;
        _greenHandler = HandleGreen;
        foreach (var s in _switchButtonItems)
            if (s)
            {
                s.RedEvent.RequestedEvent += _redHandler;
                s.GreenEvent.RequestedEvent += _greenHandler;
            }
        // Each switch's starting colour, silently: the count starts at the number of green ones.
        foreach (var s in _switchButtonItems)
            if (s) s.Apply(isStart: true);
    }

    protected override void OnDestroy()
    {
        if (_redHandler is null) return;
        foreach (var s in _switchButtonItems)
            if (s is not null)
            {
                s.RedEvent.RequestedEvent -= _redHandler;
                s.GreenEvent.RequestedEvent -= _greenHandler;
            }
    }

    public override void Interact(bool flag, Vector3 point, Action<int, int>? callback)
    {
        _buttonState = _buttonState == SwitchButtonState.Red ? SwitchButtonState.Green : SwitchButtonState.Red;
        Apply(isStart: false);
        Press(_isBroken ? _errorSound : _hitSound, true);
        CreateHitEffect(point);
    }

    // Shows the colour and tells the master; at the start only green is told (red is where the count starts).
    private void Apply(bool isStart)
    {
        Show();
        if (_isBroken) return;
        if (_buttonState == SwitchButtonState.Green) GreenEvent.OnRaise();
        else if (!isStart) RedEvent.OnRaise();
    }

    private void Show()
    {
        bool green = !_isBroken && _buttonState == SwitchButtonState.Green;
        SetModel(_greenButton, green);
        SetModel(_redButton, !green);
    }

    private void HandleGreen()
    {
        _greenCount++;
        if (_greenCount != _buttonsCount) return;
        foreach (var item in _items)
            if (item) item.MoveForward();
    }

    private void HandleRed()
    {
        _greenCount--;
        foreach (var item in _items)
            if (item) item.MoveBackward();
    }
}
