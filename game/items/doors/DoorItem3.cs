using Morvane.Engine;
using Morvane.Engine.Animation;
using Morvane.Engine.Audio;
using Timer = Morvane.Framework.Timer;

namespace Morvane.Game;

/// <summary>
/// A door whose leaf rises out of the way: buttons, a padlock or a won fight send it up after a short start delay and
/// down again; a door told to go up while it comes down turns back at once from where it is.
/// </summary>
public sealed class DoorItem3 : OperableItem
{
    public enum State { Closed = 0, MoveTop = 1, Opened = 2, MoveBottom = 3 }

    /// <summary>Selects the top height (D comes before C, as stored files number them).</summary>
    public enum Type { A = 0, B = 1, D = 2, C = 3 }

    private const float _POSITION_X = 0f;
    private const float _POSITION_Z = 0f;
    private const float _BOTTOM_POSITION_Y = 0f;
    private const float _TOP_POSITION_Y_A = 1.8f;
    private const float _TOP_POSITION_Y_B = 1.8f;
    private const float _TOP_POSITION_Y_C = 2.3f;
    private const float _TOP_POSITION_Y_D = 4.7f;
    private const float _START_TIME = 0.2f;
    private const float _BOTTOM_TIME = 0f;
    private const float _TOP_TIME = 0.8f;

    /// <summary>The moving leaf; its local position is driven.</summary>
    public Transform? _transform;
    /// <summary>Maps the share of the travel time to the share of the height.</summary>
    public AnimationCurve _animationCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public AudioSource? _audioSource;
    public AudioClip? _moveSound, _openSound;
    public Type _type;
    public bool _isOpened;
    /// <summary>The door opens when all of these have died.</summary>
    public List<EnemyCharacter> _enemyCharacters = new();
    private AudioSystem? _audioSystem;
    private Collider? _leafCollider;
    private Timer? _timer;
    private float _topPositionY;
    private float _positionY;
    private float _time;
    private float _ratioTime;
    private State _state;
    private Action? _timerFinishedHandler;
    private Action<EnemyCharacter>? _deathHandler;
    private bool _isStopping;

    public State CurrentState => _state;

    /// <summary>The leaf's height above the closed position.</summary>
    public float Height => _positionY;

    /// <summary>The height the leaf of a door of <paramref name="type"/> rises to.</summary>
    public static float TopHeight(Type type) => type switch
    {
        Type.B => _TOP_POSITION_Y_B,
        Type.C => _TOP_POSITION_Y_C,
        Type.D => _TOP_POSITION_Y_D,
        _ => _TOP_POSITION_Y_A
    };

    protected override void Awake()
    {
        _audioSystem = Bound.Find<AudioSystem>();
        _timer = new Timer();
        _timerFinishedHandler = HandleTimerFinished;
        _topPositionY = TopHeight(_type);
        _leafCollider = _transform?.SceneObject.GetComponent<Collider>();
        if (_isOpened)
        {
            _state = State.Opened;
            _time = _TOP_TIME;
            _positionY = _topPositionY;
        }
        else
        {
            _state = State.Closed;
            _time = _BOTTOM_TIME;
            _positionY = _BOTTOM_POSITION_Y;
        }
        SetLeaf();
        _deathHandler = HandleEnemyDeath;
        foreach (var enemy in _enemyCharacters)
            if (enemy) enemy.DeathEvent.RequestedEvent += _deathHandler;
    }

    protected override void OnEnable()
    {
        if (_timer is not null) _timer.TimerFinishedEvent += _timerFinishedHandler;
    }

    protected override void OnDisable()
    {
        if (_timer is not null) _timer.TimerFinishedEvent -= _timerFinishedHandler;
    }

    // A door removed with its level must not leave its start delay ticking, nor listen to the dead.
    protected override void OnDestroy()
    {
        StopTimer();
        foreach (var enemy in _enemyCharacters)
            if (enemy is not null) enemy.DeathEvent.RequestedEvent -= _deathHandler;
    }

    // Each death is counted once: the enemy leaves the list, and the last one opens the door.
    private void HandleEnemyDeath(EnemyCharacter enemy)
    {
        enemy.DeathEvent.RequestedEvent -= _deathHandler;
        if (!_enemyCharacters.Remove(enemy) || _enemyCharacters.Count > 0) return;
        MoveForward();
    }

    public override void MoveForward()
    {
        switch (_state)
        {
            case State.MoveBottom:
                StartMoveTop();
                break;
            case State.Closed:
                _timer?.Start(_START_TIME);
                break;
        }
    }

    public override void MoveBackward()
    {
        if (_state == State.MoveBottom) return;
        StopTimer();
        // A door still in its start delay has not moved: it stays shut, silently.
        if (_state != State.Closed) PlayMoveSound();
        _state = State.MoveBottom;
    }

    public override void Stop() { }

    private void StartMoveTop()
    {
        StopTimer();
        if (_state != State.Opened) PlayMoveSound();
        _state = State.MoveTop;
    }

    // Stopping a timer raises its finished event, which would start the rise it is meant to cancel (and sound a move
    // that never happens): the delay is stopped with its handler detached.
    private void StopTimer()
    {
        if (_timer is not { IsActive: true }) return;
        _isStopping = true;
        _timer.Stop();
        _isStopping = false;
    }

    private void HandleTimerFinished()
    {
        if (!_isStopping) StartMoveTop();
    }

    protected override void Update()
    {
        switch (_state)
        {
            case State.MoveTop:
                _time += Time.DeltaTime;
                if (_time >= _TOP_TIME)
                {
                    _time = _TOP_TIME;
                    _state = State.Opened;
                    if (_audioSource is not null) _audioSource.SpatialBlend = AudioSystem.SPATIAL_BLEND_0;
                    PlaySound(_openSound);
                }
                break;
            case State.MoveBottom:
                _time -= Time.DeltaTime;
                if (_time <= _BOTTOM_TIME)
                {
                    _time = _BOTTOM_TIME;
                    _state = State.Closed;
                }
                break;
            default:
                return;
        }
        _ratioTime = _time / _TOP_TIME;
        _positionY = _topPositionY * _animationCurve.Evaluate(_ratioTime);
        SetLeaf();
    }

    private void SetLeaf()
    {
        if (_transform is not null) _transform.LocalPosition = new System.Numerics.Vector3(_POSITION_X, _positionY, _POSITION_Z);
        // Raised 1.8 an A or B leaf hangs just over the player's head, lower than its step up under it would clear:
        // an open door lets the player through, and blocks again as soon as it comes down.
        if (_leafCollider is not null) _leafCollider.Enabled = _state != State.Opened;
    }

    private void PlayMoveSound()
    {
        if (_audioSource is not null) _audioSource.SpatialBlend = AudioSystem.SPATIAL_BLEND_1;
        PlaySound(_moveSound);
    }

    private void PlaySound(AudioClip? clip)
    {
        if (_audioSource is null || clip is null) return;
        _audioSource.Clip = clip;
        if (_audioSystem is not null) _audioSystem.PlaySound(_audioSource, false);
        else _audioSource.Play();
    }
}
