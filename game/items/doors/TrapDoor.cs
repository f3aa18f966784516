using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Animation;
using Morvane.Engine.Audio;
using Morvane.Engine.Navigation;
using Morvane.Framework;
using Timer = Morvane.Framework.Timer;

namespace Morvane.Game;

/// <summary>
/// A trap-room gate: it starts raised, drops when the player walks into the room (its group shuts together and the
/// room's spawn trap starts) and rises again, for good, once every listed enemy has died. A commanding gate lists its
/// group (itself included); a reporting gate lists nothing and tells the gates that list it.
/// </summary>
public sealed class DoorItem4 : OperableItem
{
    public enum State { Closed = 0, MoveTop = 1, Opened = 2, MoveBottom = 3, Complete = 4 }

    private const float _POSITION_X = 0f;
    private const float _POSITION_Z = 0f;
    private const float _BOTTOM_POSITION_Y = 0f;
    public const float _TOP_POSITION_Y = 1.8f;
    // Shutting runs twice as fast as opening.
    private const float _MOVE_BOTTOM_VELOCITY = 2.0f;
    public const float _START_TIME = 0.2f;
    private const float _BOTTOM_TIME = 0f;
    public const float _TOP_TIME = 0.8f;

    /// <summary>The moving leaf; its local height is driven.</summary>
    public Transform? _transform;
    public AnimationCurve _animationCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public AudioSource? _audioSource;
    public AudioClip? _moveSound, _secretSound, _openSound;
    public List<DoorItem4> _doorItems = new();
    public SpawnTrap? _spawnTrap;
    public List<EnemyCharacter> _enemyCharacters = new();
    /// <summary>Crumbling platforms of the room: the last of them to give way opens it, as the last enemy's death does.</summary>
    public List<CrumblingPlatformTrap> _crumblingPlatformTraps = new();
    /// <summary>Keeps enemies from walking through the gate while it is down.</summary>
    public NavObstacle? _navObstacle;

    private AudioSystem? _audioSystem;
    private Timer _timer = new();
    private Action? _timerHandler, _closeHandler;
    private Action<EnemyCharacter>? _deathHandler;
    private Action<CrumblingPlatformTrap>? _crumbledHandler;
    private Vector3 _position;
    private float _positionY, _time, _ratioTime;
    private bool _isSound;
    private bool _isCleared;
    private State _state;

    /// <summary>Raised by a reporting gate when the player walks into it.</summary>
    public ObservableEvent CloseEvent { get; private set; } = new();

    public State CurrentState => _state;
    public float Height => _positionY;

    protected override void OnCloned()
    {
        base.OnCloned();
        CloseEvent = new ObservableEvent();
        _timer = new Timer();
        _timerHandler = null;
        _closeHandler = null;
        _deathHandler = null;
        _crumbledHandler = null;
    }

    protected override void Awake()
    {
        _audioSystem = Bound.Find<AudioSystem>();
        _time = _TOP_TIME;
        _positionY = _TOP_POSITION_Y;
        _position = new Vector3(_POSITION_X, _positionY, _POSITION_Z);
        if (_transform is not null) _transform.LocalPosition = _position;
        _state = State.Opened;
        _isSound = _doorItems.Count > 0;
        _closeHandler = ShutGroup;
        _deathHandler = HandleEnemyDeath;
        foreach (var door in _doorItems)
            if (door != null) door.CloseEvent.RequestedEvent += _closeHandler;
        foreach (var enemy in _enemyCharacters)
            if (enemy != null) enemy.DeathEvent.RequestedEvent += _deathHandler;
        _crumbledHandler = HandleCrumbled;
        foreach (var platform in _crumblingPlatformTraps)
            if (platform != null) platform.DestroyEvent.RequestedEvent += _crumbledHandler;
        SetObstacle(false);
    }

    protected override void OnEnable()
    {
        _timerHandler ??= StartRising;
        _timer.TimerFinishedEvent += _timerHandler;
    }

    protected override void OnDisable() => _timer.TimerFinishedEvent -= _timerHandler;

    protected override void OnDestroy()
    {
        if (_timer.IsActive) _timer.Pause();
        foreach (var door in _doorItems)
            if (door != null) door.CloseEvent.RequestedEvent -= _closeHandler;
        foreach (var enemy in _enemyCharacters)
            if (enemy != null) enemy.DeathEvent.RequestedEvent -= _deathHandler;
        foreach (var platform in _crumblingPlatformTraps)
            if (platform != null) platform.DestroyEvent.RequestedEvent -= _crumbledHandler;
    }

    /// <summary>The player walked into the room.</summary>
    public void Close()
    {
        if (_state != State.Opened) return;
        if (_doorItems.Count == 0) CloseEvent.OnRaise();
        else ShutGroup();
    }

    private void ShutGroup()
    {
        // A cleared room stays open, whichever of its gates the player walks through.
        if (_isCleared) return;
        foreach (var door in _doorItems)
            if (door != null) door.MoveBackward();
        _spawnTrap?.StartSpawm();
    }

    public override void MoveBackward()
    {
        CancelTimer();
        if (_state != State.Closed) PlaySound(_moveSound, AudioSystem.SPATIAL_BLEND_1);
        _state = State.MoveBottom;
        SetObstacle(true);
    }

    public override void MoveForward()
    {
        if (_doorItems.Count == 0)
        {
            Rise();
            return;
        }
        foreach (var door in _doorItems)
        {
            if (door == null) continue;
            if (ReferenceEquals(door, this)) Rise();
            else door.MoveForward();
        }
    }

    public override void Stop() { }

    // A shut gate rises after a short pause; one still coming down turns back at once, so a room cleared while its
    // gates were dropping never keeps the player in.
    private void Rise()
    {
        switch (_state)
        {
            case State.Closed: StartTimer(_START_TIME); break;
            case State.MoveBottom: StartRising(); break;
        }
    }

    private void StartRising()
    {
        CancelTimer();
        if (_state != State.Opened) PlaySound(_moveSound, AudioSystem.SPATIAL_BLEND_1);
        _state = State.MoveTop;
        SetObstacle(false);
    }

    private void HandleEnemyDeath(EnemyCharacter enemy)
    {
        enemy.DeathEvent.RequestedEvent -= _deathHandler;
        _enemyCharacters.Remove(enemy);
        if (_enemyCharacters.Count == 0) OpenGroup();
    }

    private void HandleCrumbled(CrumblingPlatformTrap platform)
    {
        platform.DestroyEvent.RequestedEvent -= _crumbledHandler;
        _crumblingPlatformTraps.Remove(platform);
        if (_crumblingPlatformTraps.Count == 0) OpenGroup();
    }

    /// <summary>The room is cleared: every gate of the group goes up and stays up, even one that has not come down yet.</summary>
    private void OpenGroup()
    {
        _isCleared = true;
        if (_doorItems.Count == 0)
        {
            Clear();
            return;
        }
        foreach (var door in _doorItems)
            if (door != null) door.Clear();
    }

    private void Clear()
    {
        _isCleared = true;
        if (_state == State.Opened) _state = State.Complete;
        else Rise();
    }

    protected override void Update()
    {
        switch (_state)
        {
            case State.MoveBottom:
                _time -= _MOVE_BOTTOM_VELOCITY * Time.DeltaTime;
                if (_time <= _BOTTOM_TIME)
                {
                    _time = _BOTTOM_TIME;
                    _state = State.Closed;
                    if (_isSound) PlaySound(_secretSound, AudioSystem.SPATIAL_BLEND_0);
                }
                break;
            case State.MoveTop:
                _time += Time.DeltaTime;
                if (_time >= _TOP_TIME)
                {
                    _time = _TOP_TIME;
                    _state = State.Complete;
                    if (_isSound) PlaySound(_openSound, AudioSystem.SPATIAL_BLEND_0);
                }
                break;
            default:
                return;
        }
        _ratioTime = _time / _TOP_TIME;
        _positionY = _TOP_POSITION_Y * _animationCurve.Evaluate(_ratioTime);
        _position = new Vector3(_POSITION_X, _positionY, _POSITION_Z);
        if (_transform is not null) _transform.LocalPosition = _position;
    }

    private void StartTimer(float seconds)
    {
        if (!_timer.IsActive)
        {
            _timer.Start(seconds);
            return;
        }
        _timer.SetTime(seconds);
        if (_timer.IsPaused) _timer.Unpause();
    }

    // Dropped without its finished event, which would start the gate rising.
    private void CancelTimer()
    {
        if (_timer.IsActive && !_timer.IsPaused) _timer.Pause();
    }

    private void SetObstacle(bool on)
    {
        if (_navObstacle is not null) _navObstacle.Enabled = on;
    }

    private void PlaySound(AudioClip? clip, float spatialBlend)
    {
        if (_audioSource is null || clip is null) return;
        _audioSource.SpatialBlend = spatialBlend;
        _audioSource.Clip = clip;
        if (_audioSystem is not null) _audioSystem.PlaySound(_audioSource, false);
        else _audioSource.Play();
    }
}

/// <summary>The trigger inside a trap room: the player's body or feet entering it shut the room.</summary>
public sealed class DoorItemCollider4 : Component
{
    public DoorItem4? _doorItem;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Tags.NOOB) || other.CompareTag(Tags.NOOB_LEGS)) _doorItem?.Close();
    }
}
