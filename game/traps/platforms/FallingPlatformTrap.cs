using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Audio;
using Morvane.Engine.Physics;

namespace Morvane.Game;

/// <summary>
/// A platform that sinks under the player's weight, raising its partners as it goes; stepping off freezes them all,
/// except that a popup platform rises back to the top by itself. Depth runs from 0 (its placed height) down to
/// <see cref="_maxDistanceSegment"/> × 0.8.
/// </summary>
public sealed class FallingPlatformTrap : OperableItem
{
    public enum State { MoveBottom = 0, MoveTop = 1, Stop = 2 }

    private const float _POSITION_X = 0f;
    private const float _POSITION_Z = 0f;
    private const float _TOP_POSITION = 0f;

    public Transform? _transform;
    public Rigidbody? _rigidbody;
    public FallingPlatformTrapCollider? _collider;
    public AudioSource? _audioSource;
    public AudioClip? _moveSound;
    public AudioClip? _stopSound;
    public int _maxDistanceSegment = 1;
    public int _moveDistanceSegment;
    public float _velocity = 1.6f;
    public bool _isPopup;
    public FallingPlatformTrap[] _popupPlatforms = Array.Empty<FallingPlatformTrap>();

    private AudioSystem? _audioSystem;
    private float _maxDistance;
    private float _moveDistance;
    private State _state = State.Stop;

    public State CurrentState => _state;
    /// <summary>How deep it has sunk, 0 … the deepest.</summary>
    public float Depth => _moveDistance;
    public float MaxDepth => _maxDistance;
    public bool IsPopup => _isPopup;

    protected override void Awake()
    {
        _audioSystem = Bound.Find<AudioSystem>();
        _transform ??= Transform;
        _maxDistanceSegment = Math.Max(0, _maxDistanceSegment);
        _moveDistanceSegment = Math.Clamp(_moveDistanceSegment, 0, _maxDistanceSegment);
        _maxDistance = _maxDistanceSegment * Constants.SEGMENT_SIZE;
        _moveDistance = _moveDistanceSegment * Constants.SEGMENT_SIZE;
        _state = State.Stop;
        // It starts where its starting depth says, so its travel from there is the depth it has left.
        PlatformBody.PlaceLocal(_transform, _rigidbody, LocalAt(_moveDistance));
    }

    /// <summary>The player stepped on: it sinks, and its resting partners rise.</summary>
    public override void MoveForward()
    {
        if (_state != State.MoveBottom)
        {
            _state = State.MoveBottom;
            PlatformAudio.Play(_audioSystem, _audioSource, _moveSound, true);
        }
        foreach (var p in _popupPlatforms)
            if (p != null && !ReferenceEquals(p, this) && !p._isPopup && p._state == State.Stop) p.MoveBackward();
    }

    public override void MoveBackward() => _state = State.MoveTop;

    /// <summary>The player stepped off: a popup platform rises back, any other stops where it is, and so do its partners.</summary>
    public override void Stop()
    {
        if (_isPopup) MoveBackward();
        else _state = State.Stop;
        // Partners are halted, not told to stop in turn: two platforms listing each other would otherwise call
        // each other without end.
        foreach (var p in _popupPlatforms)
            if (p != null && !ReferenceEquals(p, this) && !p._isPopup) p._state = State.Stop;
    }

    protected override void FixedUpdate()
    {
        if (_transform is null) return;
        float dt = Time.DeltaTime;
        if (_state == State.MoveBottom)
        {
            _moveDistance += MathF.Max(0f, _velocity) * dt;
            if (_moveDistance > _maxDistance)
            {
                _moveDistance = _maxDistance;
                _state = State.Stop;
                PlatformAudio.Play(_audioSystem, _audioSource, _stopSound, true);
            }
        }
        else if (_state == State.MoveTop)
        {
            _moveDistance -= MathF.Max(0f, _velocity) * dt;
            if (_moveDistance < _TOP_POSITION)
            {
                _moveDistance = _TOP_POSITION;
                _state = State.Stop;
            }
        }
        PlatformBody.MoveLocal(_transform, _rigidbody, LocalAt(_moveDistance), null);
        _collider?.BeginStep();
    }

    private static Vector3 LocalAt(float depth) => new(_POSITION_X, -depth, _POSITION_Z);
}

/// <summary>
/// The trigger on a falling platform: the player's feet sink it on entering and stop it on leaving, and ride it
/// by exactly its movement of each physics step.
/// </summary>
public sealed class FallingPlatformTrapCollider : Component
{
    public FallingPlatformTrap? _fallingPlatformTrap;
    public Transform? _transform;
    private NoobCharacter? _noobCharacter;
    private Vector3 _prevPosition;
    private Vector3 _newPosition;

    public NoobCharacter? NoobCharacter => _noobCharacter;

    protected override void Awake()
    {
        _transform ??= Transform;
        _prevPosition = _newPosition = _transform.Position;
    }

    /// <summary>Before the physics step: where the platform starts it from.</summary>
    internal void BeginStep() => _prevPosition = (_transform ?? Transform).Position;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != Tags.NOOB_LEGS || _noobCharacter is not null) return;
        _noobCharacter = other.GetComponentInParent<NoobCharacter>();
        if (_noobCharacter is null) return;
        _prevPosition = _newPosition = (_transform ?? Transform).Position;
        _fallingPlatformTrap?.MoveForward();
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (_noobCharacter is null || other.Tag != Tags.NOOB_LEGS) return;
        _newPosition = (_transform ?? Transform).Position;
        var translation = _newPosition - _prevPosition;
        _prevPosition = _newPosition;
        if (translation != Vector3.Zero && !_noobCharacter.IsDeath) _noobCharacter.MovePlatform(translation);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Tag != Tags.NOOB_LEGS || _noobCharacter is null) return;
        if (!ReferenceEquals(other.GetComponentInParent<NoobCharacter>(), _noobCharacter)) return;
        _noobCharacter = null;
        _fallingPlatformTrap?.Stop();
    }
}
