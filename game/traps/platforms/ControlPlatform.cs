/*
 * Moves a platform along one local axis between zero and an end distance. Awake turns the segment
 * counts into distances and places the platform; the button methods then only set the state and
 * play a sound. FixedUpdate does the moving: it advances the distance, clamps it to the travel and
 * hands the position to the body.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Audio;
using Morvane.Engine.Physics;

namespace Morvane.Game;

/// <summary>
/// A platform driven by control buttons: forwards to its end, backwards to its start, or held where it is. Arriving at
/// either end stops it, sounds the stop and raises <see cref="OperableItem.StopEvent"/>.
/// </summary>
public sealed class ControlPlatform : OperableItem
{
    /// <summary>
    /// Awake casts this by number to PlatformTrap.Axis, so the values of the two must agree.
    /// </summary>
    public enum Axis { X = 0, Y = 1, Z = 2 }
    public enum State { MoveForward = 0, MoveBackward = 1, Stop = 2 }

    private const float _START_POSITION = 0f;

    public Transform? _transform;
    public Rigidbody? _rigidbody;
    public PlatformCollider? _platformCollider;
    public AudioSource? _audioSource;
    public AudioClip? _moveSound;
    public AudioClip? _stopSound;
    public Axis _axis;
    /// <summary>
    /// Length of the travel and starting place, in segments. Awake reads them once, so later
    /// changes do not move the ends.
    /// </summary>
    public int _endSegment = 1;
    public int _moveSegment;
    public float _velocity = 1.6f;

    private AudioSystem? _audioSystem;
    /// <summary>
    /// The unit direction of travel, not a place; multiplied by _movePosition it gives the local
    /// position.
    /// </summary>
    private Vector3 _position;
    private float _endPosition;
    private float _movePosition;
    private State _state = State.Stop;

    public State CurrentState => _state;
    public float Travel => _movePosition;
    public float EndPosition => _endPosition;

    protected override void Awake()
    {
        _audioSystem = Bound.Find<AudioSystem>();
        _transform ??= Transform;
        // The end is made non-negative first, because Math.Clamp throws when its upper bound is
        // below the lower.
        _endSegment = Math.Max(0, _endSegment);
        _moveSegment = Math.Clamp(_moveSegment, 0, _endSegment);
        _endPosition = _endSegment * Constants.SEGMENT_SIZE;
        _movePosition = _moveSegment * Constants.SEGMENT_SIZE;
        _position = PlatformTrap.Unit((PlatformTrap.Axis)(int)_axis);
        _state = State.Stop;
        // It stands at its starting place from the first frame, so its first trip does not begin with a jump there.
        PlatformBody.PlaceLocal(_transform, _rigidbody, _position * _movePosition);
    }

    /// <summary>
    /// Takes effect at the next physics step and may reverse a running trip. Called at the far end,
    /// it arrives again at once, with the stop sound and event.
    /// </summary>
    public override void MoveForward()
    {
        _state = State.MoveForward;
        PlatformAudio.Play(_audioSystem, _audioSource, _moveSound, true);
    }

    public override void MoveBackward()
    {
        _state = State.MoveBackward;
        PlatformAudio.Play(_audioSystem, _audioSource, _moveSound, true);
    }

    /// <summary>
    /// Holds the platform where it is, without the sound and event of an arrival.
    /// </summary>
    public override void Stop() => _state = State.Stop;

    protected override void FixedUpdate()
    {
        if (_transform is null) return;
        if (_state == State.Stop)
        {
            PlatformBody.MoveLocal(_transform, _rigidbody, _position * _movePosition, _platformCollider);
            return;
        }
        // A negative velocity counts as zero, so it cannot reverse the buttons.
        float step = MathF.Max(0f, _velocity) * Time.DeltaTime;
        _movePosition += _state == State.MoveForward ? step : -step;
        bool arrived = false;
        // Overshoot is cut back to the exact end. With a travel of zero length both ends coincide,
        // and a move arrives on its first step.
        if (_movePosition >= _endPosition)
        {
            _movePosition = _endPosition;
            arrived = true;
        }
        else if (_movePosition <= _START_POSITION)
        {
            _movePosition = _START_POSITION;
            arrived = true;
        }
        PlatformBody.MoveLocal(_transform, _rigidbody, _position * _movePosition, _platformCollider);
        if (!arrived) return;
        // Set before the event, so a listener that starts the return trip is not overruled.
        _state = State.Stop;
        PlatformAudio.Play(_audioSystem, _audioSource, _stopSound, true);
        StopEvent.OnRaise();
    }
}
