/*
 * Slides a part along one local axis by keeping timing and placement apart: a ShuttleMotion on a
 * Timer yields a distance, and PlatformBody turns that distance into a place for the part. Awake
 * builds the motion and places the part once, then FixedUpdate advances it and moves the part. The
 * timer's finished event calls the motion's Next, a link that OnEnable makes and OnDisable takes
 * away.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Animation;
using Morvane.Engine.Audio;
using Morvane.Engine.Physics;
using Morvane.Framework;
using Timer = Morvane.Framework.Timer;

namespace Morvane.Game;

/// <summary>
/// A shuttle platform: its part travels <see cref="_segments"/> × 0.8 along one local axis and back on the shared
/// hold / move rhythm, from the moment it wakes. The part is a kinematic body moved in the physics step.
/// </summary>
public sealed class PlatformTrap : Component
{
    public enum Axis { X = 0, Y = 1, Z = 2 }
    /// <summary>
    /// CurrentState casts the motion's state by number, so these values must keep matching the
    /// numbering ShuttleMotion uses.
    /// </summary>
    public enum State { StopStart = 0, MoveEnd = 1, StopEnd = 2, MoveStart = 3 }

    private const float _START_POSITION = 0f;

    public Transform? _transform;
    public Rigidbody? _rigidbody;
    public PlatformCollider? _platformCollider;
    public AnimationCurve? _animationCurve;
    public AudioSource? _audioSource;
    public AudioClip? _moveSound;
    public Axis _axis;
    public int _segments = 1;
    public float _offsetTime;
    public float _stopTime = 1f;
    public float _moveTime = 2f;

    private AudioSystem? _audioSystem;
    private Timer? _timer;
    private ShuttleMotion? _motion;
    private Action? _timerFinishedHandler;
    /// <summary>
    /// Holds the axis as a unit vector, not a place; it is multiplied by the motion's value to get
    /// the local position.
    /// </summary>
    private Vector3 _position;
    private float _width;

    public State CurrentState => _motion is null ? State.StopStart : (State)(int)_motion.State;

    /// <summary>How far along its axis the part is meant to be now (0 … segments × 0.8).</summary>
    public float Travel => _motion?.Value ?? _START_POSITION;

    protected override void Awake()
    {
        _audioSystem = Bound.Find<AudioSystem>();
        _transform ??= Transform;
        _timer = new Timer();
        _motion = new ShuttleMotion(_timer);
        _timerFinishedHandler = _motion.Next;
        // A negative count is clamped to no travel; 3 segments give 3 × 0.8 = 2.4.
        _width = Math.Max(0, _segments) * Constants.SEGMENT_SIZE;
        _position = Unit(_axis);
        _motion.Begin(_START_POSITION, _width, _stopTime, _moveTime, _offsetTime, _animationCurve);
        PlatformBody.PlaceLocal(_transform, _rigidbody, _position * _motion.Value);
    }

    protected override void OnEnable()
    {
        // Needs the timer and handler that Awake makes; without them the subscription is skipped.
        if (_timer is not null && _timerFinishedHandler is not null) _timer.TimerFinishedEvent += _timerFinishedHandler;
    }

    protected override void OnDisable()
    {
        if (_timer is not null && _timerFinishedHandler is not null) _timer.TimerFinishedEvent -= _timerFinishedHandler;
    }

    protected override void OnDestroy() => _timer?.Pause();

    protected override void FixedUpdate()
    {
        if (_motion is null || _transform is null) return;
        // Advance first, so the move below uses this step's distance.
        _motion.Update(Time.DeltaTime);
        PlatformBody.MoveLocal(_transform, _rigidbody, _position * _motion.Value, _platformCollider);
    }

    internal static Vector3 Unit(Axis axis) => axis switch
    {
        Axis.X => Vector3.UnitX,
        Axis.Y => Vector3.UnitY,
        _ => Vector3.UnitZ
    };
}
