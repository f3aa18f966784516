using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Audio;
using Morvane.Engine.Physics;

namespace Morvane.Game;

/// <summary>
/// A column that buttons or a compass raise and sink. A single column is driven straight by buttons and sounds by
/// itself; the columns of a compass get their depth and a slightly random speed from it, so a group never moves in
/// lockstep. It says when it comes to rest at either end.
/// </summary>
public sealed class OperableColumnTrap : OperableItem
{
    public enum State { StopTop = 0, MoveDown = 1, StopBottom = 2, MoveUp = 3, Stop = 4 }

    private const float _POSITION_X = 0f;
    private const float _POSITION_Z = 0f;
    private const float _TOP_POSITION_Y = 0f;
    private const float _MIN_VELOCITY = 1.0f;
    private const float _RANGE_VELOCITY = 1.0f;

    // Set in the level.
    public Transform? _transform;
    public Rigidbody? _rigidbody;
    public AudioSource? _audioSource;
    public AudioClip? _moveSound;
    public bool _isSingle;
    public float _bottomPositionY = -2.4f;
    public float _velocity = 1.6f;
    /// <summary>How it starts.</summary>
    public State _state;

    private AudioSystem? _audioSystem;
    private float _positionY;
    private bool _isOn;

    public State CurrentState => _state;
    public float PositionY => _positionY;
    public float BottomPositionY => _bottomPositionY;
    public float Velocity => _velocity;

    /// <summary>Last asked to rise (true) or sink.</summary>
    public bool IsOn => _isOn;

    protected override void Awake()
    {
        _audioSystem = Bound.Find<AudioSystem>();
        _transform ??= Transform;
        _isOn = _state is State.StopTop or State.MoveUp;
        if (!_isSingle) return;
        _positionY = _state is State.StopTop or State.MoveDown ? _TOP_POSITION_Y : _bottomPositionY;
        Place();
    }

    public override void MoveForward() => SetToggle(true, true);

    public override void MoveBackward() => SetToggle(false, true);

    /// <summary>Halts where it is.</summary>
    public override void Stop() => _state = State.Stop;

    /// <summary>Depth and speed handed down by a compass: the speed varies by up to one unit either way, never below one.</summary>
    public void Initialize(int bottomPositionY, int velocity)
    {
        _bottomPositionY = bottomPositionY;
        _velocity = MathF.Max(_MIN_VELOCITY, velocity + Rng.Range(-_RANGE_VELOCITY, _RANGE_VELOCITY));
    }

    /// <summary>Up (<paramref name="isOn"/>) or down: moving there, or at once without <paramref name="isMove"/>.</summary>
    public void SetToggle(bool isOn, bool isMove)
    {
        _isOn = isOn;
        if (isOn)
        {
            if (!isMove)
            {
                _positionY = _TOP_POSITION_Y;
                _state = State.StopTop;
            }
            else if (_state != State.StopTop) _state = State.MoveUp;
        }
        else
        {
            if (!isMove)
            {
                _positionY = _bottomPositionY;
                _state = State.StopBottom;
            }
            else if (_state != State.StopBottom) _state = State.MoveDown;
        }
        if (_isSingle) TrapAudio.Play(_audioSystem, _audioSource, _moveSound, true);
        if (isMove) Move();
        else Place();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (_state == State.MoveUp)
        {
            _positionY += _velocity * dt;
            if (_positionY >= _TOP_POSITION_Y)
            {
                _positionY = _TOP_POSITION_Y;
                _state = State.StopTop;
                Move();
                StopEvent.OnRaise();
                return;
            }
            Move();
        }
        else if (_state == State.MoveDown)
        {
            _positionY -= _velocity * dt;
            if (_positionY <= _bottomPositionY)
            {
                _positionY = _bottomPositionY;
                _state = State.StopBottom;
                Move();
                StopEvent.OnRaise();
                return;
            }
            Move();
        }
    }

    private Vector3 LocalPosition => new(_POSITION_X, _positionY, _POSITION_Z);

    private void Place()
    {
        if (_transform is not null) TrapMover.PlaceLocal(_transform, LocalPosition);
    }

    private void Move()
    {
        if (_transform is not null) TrapMover.MoveLocal(_transform, _rigidbody, LocalPosition);
    }
}
