/*
 * Turns presses on a group of buttons into one forward move of the items. Interact lets a red
 * button through once, turns it green and raises GreenEvent; the master, which subscribed to that
 * event across its group in Awake, counts it in HandleGreen. Nothing turns a button red again, so
 * the count only climbs.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>
/// All of the group must be switched on once: a press turns a red button green for good, and when the last of the
/// group is green the master sends every item forward.
/// </summary>
public sealed class PowerButtonItem : AnimatedButtonItem
{
    public SceneObject? _redButton;
    public SceneObject? _greenButton;
    public bool _isMaster;
    public PowerButtonItem[] _powerButtonItems = Array.Empty<PowerButtonItem>();
    public OperableItem[] _items = Array.Empty<OperableItem>();
    private int _buttonsCount;
    private int _greenCount;
    private ButtonState _buttonState;
    private Action? _greenHandler;

    public ObservableEvent GreenEvent { get; private set; } = new();

    public ButtonState ButtonState => _buttonState;

    // A green power button stays pressed in.
    protected override bool IsReleasedByAnimation => false;

    /// <summary>
    /// Subscribers of the replaced event are lost, so this must come before a master subscribes in
    /// Awake.
    /// </summary>
    protected override void OnCloned() => GreenEvent = new ObservableEvent();

    protected override void Awake()
    {
        base.Awake();
        // Items without a group make the button master of itself alone: one press takes the count
        // from 0 to 1, the group size.
        if (_powerButtonItems.Length == 0 && _items.Length > 0)
        {
            _isMaster = true;
            _powerButtonItems = new[] { this };
        }
        if (_isMaster)
        {
            _buttonsCount = _powerButtonItems.Length;
            _greenCount = 0;
            _greenHandler = HandleGreen;
            foreach (var button in _powerButtonItems)
                if (button) button.GreenEvent.RequestedEvent += _greenHandler;
        }
        _buttonState = ButtonState.Red;
        SetItemCollider(true);
        SetModel(_redButton, true);
        SetModel(_greenButton, false);
    }

    protected override void OnDestroy()
    {
        if (_greenHandler is null) return;
        foreach (var button in _powerButtonItems)
            if (button is not null) button.GreenEvent.RequestedEvent -= _greenHandler;
    }

    public override void Interact(bool flag, Vector3 point, Action<int, int>? callback)
    {
        // Green is final, so a second press stops here and can't add to the master's count.
        if (_buttonState != ButtonState.Red) return;
        _buttonState = ButtonState.Green;
        SetAnimationState(State.Pressed);
        SetItemCollider(false);
        _outline?.SetActive(false);
        SetModel(_redButton, false);
        SetModel(_greenButton, true);
        GreenEvent.OnRaise();
        PlaySound(_hitSound, true);
        CreateHitEffect(point);
    }

    private void HandleGreen()
    {
        _greenCount++;
        // In a group of three the count goes 1, 2, 3, and only the third press gets past this
        // line.
        if (_greenCount != _buttonsCount) return;
        foreach (var item in _items)
            if (item) item.MoveForward();
    }
}
