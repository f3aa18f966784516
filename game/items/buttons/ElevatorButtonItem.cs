using System.Numerics;
using Morvane.Engine;

namespace Morvane.Game;

/// <summary>
/// The call button of an elevator: a press sends its lift towards <see cref="_direction"/>, a press while it runs
/// stops it, and the lift reaching the sensor of that end stops it too; every return to off turns the way round.
/// </summary>
public sealed class ElevatorButtonItem : AnimatedButtonItem
{
    public SceneObject? _offButton;
    public SceneObject? _greenButton;
    /// <summary>Where the next press sends the lift: <see cref="Direction.Top"/> or <see cref="Direction.Bottom"/>.</summary>
    public Direction _direction = Direction.Top;
    /// <summary>The lift's motor (an <see cref="AxisPlatform"/>).</summary>
    public OperableItem? _item;
    private ButtonState _buttonState;

    public ButtonState CurrentState => _buttonState;
    public bool IsGreen => _buttonState == ButtonState.Green;
    public Direction NextDirection => _direction;

    protected override void Awake()
    {
        base.Awake();
        SetGreen(false);
    }

    public override void Interact(bool flag, Vector3 point, Action<int, int>? callback)
    {
        if (_buttonState == ButtonState.Off)
        {
            SetGreen(true);
            Press(true);
            if (_direction == Direction.Top) _item?.MoveForward();
            else _item?.MoveBackward();
        }
        else
        {
            _item?.Stop();
            SetGreen(false);
            Press(true);
            Turn();
        }
        CreateHitEffect(point);
    }

    /// <summary>From a sensor, every physics step: the lift touching the end it was heading for stops there.</summary>
    public void SetContact(Direction direction, bool isContact)
    {
        if (!isContact || direction != _direction) return;
        (_item as AxisPlatform)?.PlayStopSound();
        _item?.Stop();
        SetGreen(false);
        Turn();
    }

    private void Turn() => _direction = _direction == Direction.Top ? Direction.Bottom : Direction.Top;

    private void SetGreen(bool green)
    {
        _outline?.SetActive(false);
        _buttonState = green ? ButtonState.Green : ButtonState.Off;
        SetModel(_offButton, !green);
        SetModel(_greenButton, green);
    }
}
