using System.Numerics;
using Morvane.Engine;

namespace Morvane.Game;

/// <summary>
/// One way of a two-button drive along one axis of a mobile platform: a press runs the platform that way (and puts
/// its partner, the other way, to off), a press while it runs stops it. While its end-of-travel sensor touches the
/// platform it is locked: off, and deaf to presses.
/// </summary>
public sealed class JoystickButtonItem : AnimatedButtonItem
{
    public enum Direction { Forward = 0, Backward = 1 }

    public SceneObject? _offButton;
    public SceneObject? _greenButton;
    public Direction _direction;
    /// <summary>The button for the other way along the same axis.</summary>
    public JoystickButtonItem? _button;
    /// <summary>The axis motor it drives (an <see cref="AxisPlatform"/>).</summary>
    public OperableItem? _item;
    private ButtonState _buttonState;
    private bool _isLocked;

    public ButtonState CurrentState => _buttonState;
    public bool IsGreen => _buttonState == ButtonState.Green;
    public bool IsLocked => _isLocked;

    protected override void Awake()
    {
        base.Awake();
        SetGreen(false);
        _isLocked = false;
    }

    public override InteractState Select(WeaponState weaponState) => _isLocked ? InteractState.Null : base.Select(weaponState);

    public override void Interact(bool flag, Vector3 point, Action<int, int>? callback)
    {
        if (_isLocked) return;
        if (_buttonState == ButtonState.Green)
        {
            SetGreen(false);
            Press(true);
            _item?.Stop();
        }
        else
        {
            SetGreen(true);
            Press(true);
            _button?.SetGreen(false);
            if (_direction == Direction.Forward) _item?.MoveForward();
            else _item?.MoveBackward();
        }
        CreateHitEffect(point);
    }

    /// <summary>From its sensor, every physics step: touching the platform locks it and stops the platform there.</summary>
    public void SetContact(bool isContact)
    {
        if (isContact && !_isLocked)
        {
            _isLocked = true;
            SetGreen(false);
            (_item as AxisPlatform)?.PlayStopSound();
            _item?.Stop();
        }
        else if (!isContact && _isLocked) _isLocked = false;
    }

    private void SetGreen(bool green)
    {
        _outline?.SetActive(false);
        _buttonState = green ? ButtonState.Green : ButtonState.Off;
        SetModel(_offButton, !green);
        SetModel(_greenButton, green);
    }
}
