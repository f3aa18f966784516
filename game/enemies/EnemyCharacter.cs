using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Animation;
using Morvane.Engine.Audio;
using Morvane.Engine.Navigation;
using Morvane.Engine.Physics;
using Morvane.Framework;
using Timer = Morvane.Framework.Timer;

namespace Morvane.Game;

/// <summary>States of both enemy kinds (the zombie alone uses <see cref="Hide"/>); 0 … 3 are also the animator's "State".</summary>
public enum ZombieState
{
    Idle = 0,
    Patrol = 1,
    Chase = 2,
    Attack = 3,
    Damage = 4,
    Death = 5,
    Hide = 6,
}

/// <summary>What the level asks of its enemies.</summary>
public interface IEnemyCharacter
{
    void Initialize();
    void SetNoob(bool isAlive);
}

/// <summary>
/// An enemy on the navigation surface: idles, patrols between waypoints, chases the player once it comes near and
/// kills it with a short attack ray; announces its death through <see cref="DeathEvent"/>. The kinds differ in how
/// they take damage and how they die.
/// </summary>
public abstract class EnemyCharacter : Component, IEnemyCharacter, IDamagable, IInteractable
{
    protected const string _ANIMATOR_STATE = "State";
    protected const float _MIN_IDLE_TIME = 1.0f;
    protected const float _MAX_IDLE_TIME = 4.0f;
    protected const float _MIN_PATROL_TIME = 4.0f;
    protected const float _MAX_PATROL_TIME = 8.0f;
    protected const float _ATTACK_TIME = 0.2f;
    protected const float _PATROL_SPEED = 2.0f;
    protected const float _CHASE_SPEED = 3.0f;
    public const float _START_ATTACK_DISTANCE = 1.1f;
    public const float _STOP_ATTACK_DISTANCE = 1.2f;
    public const float _END_LEVEL_DISTANCE = 1000.0f;
    public const float _RAY_DISTANCE = 1.8f;
    // A chaser re-plans only when the player has moved this far since the last plan.
    private const float _REPLAN_DISTANCE = 0.2f;

    /// <summary>Set in the level: the enemy starts hidden and a spawn trap releases it.</summary>
    public bool _isSpawn;

    public Animator? _animator;
    public NavAgent? _navigationAgent;
    public BoxCollider? _bodyBoxCollider;
    public Transform? _rayTransform;
    public int _rayLayerMask = Physics.ALL_LAYERS;
    /// <summary>Ragdoll pieces: a skeleton's loose bones, a zombie's bones.</summary>
    public SceneObject[] _sceneObjects = Array.Empty<SceneObject>();
    /// <summary>Resource path of the burst made where a punch lands.</summary>
    public string _hitEffectTemplate = "";
    public AudioSource? _audioSource;
    public AudioClip? _chaseSound1, _chaseSound2, _attackSound1, _attackSound2, _damageSound1, _damageSound2, _hitSound;
    public List<Transform> _points = new();
    public float _startChaseDistance = 6f;
    /// <summary>Set in the level with the chase distance; kept for the level's own use.</summary>
    public float _stopChaseDistance = 12f;

    protected AudioSystem? _audioSystem;
    protected SceneObject? _sceneObject;
    protected Transform? _transform;
    protected CharacterAssets? _characterAssets;
    protected NoobCharacter? _noobCharacter;
    protected Timer _moveTimer = new();
    protected Timer _attackTimer = new();
    protected float _health;
    protected float _distance;
    protected ZombieState _state;
    protected bool _isNoobAlive;

    private Action? _moveTimerHandler, _attackTimerHandler;
    private Vector3 _destination;
    private bool _isDestinationPending;
    private Vector3 _plannedTarget;
    private bool _hasPlannedTarget;

    /// <summary>Raised once, with the dying enemy, when its death is processed.</summary>
    public ObservableEvent<EnemyCharacter> DeathEvent { get; private set; } = new();

    public ZombieState State => _state;
    public float Health => _health;
    public bool IsNoobAlive => _isNoobAlive;
    public float Distance => _distance;

    // A clone must have its own event and timers, not its template's.
    protected override void OnCloned()
    {
        DeathEvent = new ObservableEvent<EnemyCharacter>();
        _moveTimer = new Timer();
        _attackTimer = new Timer();
        _moveTimerHandler = null;
        _attackTimerHandler = null;
    }

    protected override void Awake()
    {
        _sceneObject = SceneObject;
        _transform = Transform;
    }

    protected override void OnEnable()
    {
        _moveTimerHandler ??= HandleMoveTimerFinished;
        _attackTimerHandler ??= HandleAttackTimerFinished;
        _moveTimer.TimerFinishedEvent += _moveTimerHandler;
        _attackTimer.TimerFinishedEvent += _attackTimerHandler;
        // A destination set while the enemy was hidden is walked to once it shows.
        if (_isDestinationPending) SetDestination(_destination);
    }

    protected override void OnDisable()
    {
        _moveTimer.TimerFinishedEvent -= _moveTimerHandler;
        _attackTimer.TimerFinishedEvent -= _attackTimerHandler;
    }

    protected override void OnDestroy()
    {
        // A finished count-down must not call into a removed enemy.
        if (_moveTimer.IsActive) _moveTimer.Pause();
        if (_attackTimer.IsActive) _attackTimer.Pause();
    }

    // --- Contracts ---------------------------------------------------------------------------------------

    /// <summary>Called once by the level after the player exists.</summary>
    public void Initialize()
    {
        _sceneObject = SceneObject;
        _transform = Transform;
        if (_isSpawn) _sceneObject.SetActive(false);
        _audioSystem = Injector.GetVariable<AudioSystem>();
        _characterAssets = Injector.GetVariable<CharacterAssets>();
        _noobCharacter = _characterAssets?.NoobCharacter;
        InitializeKind();
        SetRagdoll(false);
        SetIdleState();
    }

    public void SetNoob(bool isAlive) => _isNoobAlive = isAlive;

    public abstract void Damage(bool isHead, Shake state);

    /// <summary>A punch landing at <paramref name="point"/>.</summary>
    public abstract void HitDamage(Vector3 point);

    public InteractState Select(WeaponState weaponState) => weaponState == WeaponState.Hand ? InteractState.Hit : InteractState.Null;

    public void Deselect() { }

    public void Interact(bool flag, Vector3 point, Action<int, int>? callback) => HitDamage(point);

    /// <summary>Health, colour and the like of the kind, at initialisation.</summary>
    protected abstract void InitializeKind();

    protected abstract void SetRagdoll(bool flag);

    // --- Every frame ----------------------------------------------------------------------------------------

    protected override void Update()
    {
        if (_state >= ZombieState.Damage) return;
        _distance = MeasureDistance();
        switch (_state)
        {
            case ZombieState.Idle:
                if (_isNoobAlive && _distance <= _startChaseDistance) SetChaseState();
                break;
            case ZombieState.Patrol:
                if (HasArrived()) SetDestination(RandomPoint());
                if (_isNoobAlive && _distance <= _startChaseDistance) SetChaseState();
                break;
            case ZombieState.Chase:
                if (!_isNoobAlive)
                {
                    SetPatrolState();
                    break;
                }
                Chase();
                if (_distance <= _START_ATTACK_DISTANCE) SetAttackState();
                break;
            case ZombieState.Attack:
                if (!_isNoobAlive)
                {
                    SetPatrolState();
                    break;
                }
                FacePlayer();
                if (_distance >= _STOP_ATTACK_DISTANCE) SetChaseState();
                break;
        }
    }

    // The agent halts a hair short of its stopping distance, so the two are compared with a little slack.
    private bool HasArrived()
        => _navigationAgent is not null && _navigationAgent.RemainingDistance <= _navigationAgent.StoppingDistance + 0.01f;

    /// <summary>Straight-line distance to the player; 1000 while it is being removed, which also ends a chase.</summary>
    private float MeasureDistance()
    {
        var noob = _noobCharacter;
        if (noob is null || !noob || noob.IsDestroy)
        {
            if (_state is ZombieState.Chase or ZombieState.Attack) SetPatrolState();
            return _END_LEVEL_DISTANCE;
        }
        return Vector3.Distance(_transform!.Position, noob.Position);
    }

    private void Chase()
    {
        var target = _noobCharacter!.Position;
        // The path is planned at once; it only needs planning again once the player has moved.
        if (_hasPlannedTarget && Vector3.DistanceSquared(target, _plannedTarget) < _REPLAN_DISTANCE * _REPLAN_DISTANCE
            && _navigationAgent is { HasPath: true }) return;
        SetDestination(target);
        _plannedTarget = target;
        _hasPlannedTarget = true;
    }

    private void FacePlayer()
    {
        var to = _noobCharacter!.Position - _transform!.Position;
        if (to.X * to.X + to.Z * to.Z < 1e-8f) return;
        _transform.Rotation = MathX.Euler(0f, MathX.Yaw(to), 0f);
    }

    // --- Entering states ------------------------------------------------------------------------------------

    protected void SetIdleState()
    {
        _state = ZombieState.Idle;
        SetAnimatorState(ZombieState.Idle);
        if (IdleOnlySetsStateWhileHidden && !_sceneObject!.ActiveSelf) return;
        SetDestination(_transform!.Position);
        Restart(_moveTimer, Rng.Range(_MIN_IDLE_TIME, _MAX_IDLE_TIME));
    }

    /// <summary>A hidden zombie waits for its spawn trap without an idle timer.</summary>
    protected virtual bool IdleOnlySetsStateWhileHidden => false;

    protected void SetPatrolState()
    {
        if (_state == ZombieState.Patrol) return;
        _state = ZombieState.Patrol;
        SetAnimatorState(ZombieState.Patrol);
        _hasPlannedTarget = false;
        if (_navigationAgent is not null) _navigationAgent.Speed = _PATROL_SPEED;
        SetDestination(RandomPoint());
        Restart(_moveTimer, Rng.Range(_MIN_PATROL_TIME, _MAX_PATROL_TIME));
    }

    protected void SetChaseState()
    {
        if (_state == ZombieState.Chase) return;
        _state = ZombieState.Chase;
        SetAnimatorState(ZombieState.Chase);
        if (_navigationAgent is not null) _navigationAgent.Speed = _CHASE_SPEED;
        _hasPlannedTarget = false;
        Chase();
        PlaySound(Rng.Value < 0.5f ? _chaseSound1 : _chaseSound2, false);
    }

    protected void SetAttackState()
    {
        if (_state == ZombieState.Attack) return;
        _state = ZombieState.Attack;
        SetAnimatorState(ZombieState.Attack);
        _hasPlannedTarget = false;
        SetDestination(_transform!.Position);
        Restart(_attackTimer, _ATTACK_TIME);
    }

    private Vector3 RandomPoint()
    {
        int n = _points.Count;
        if (n == 0) return _transform!.Position;
        var p = _points[Rng.Range(0, n)];
        return p != null ? p.Position : _transform!.Position;
    }

    /// <summary>Sends the agent; a hidden enemy keeps the destination and walks there once it shows.</summary>
    protected void SetDestination(Vector3 destination)
    {
        _destination = destination;
        var agent = _navigationAgent;
        if (agent is null || !agent.IsActiveAndEnabled)
        {
            _isDestinationPending = agent is not null && agent.Enabled && _state < ZombieState.Damage;
            return;
        }
        _isDestinationPending = false;
        agent.SetDestination(destination);
    }

    protected void SetAnimatorState(ZombieState state) => _animator?.SetInteger(_ANIMATOR_STATE, (int)state);

    /// <summary>Sets a count-down afresh, without the finished event a stop would raise.</summary>
    protected static void Restart(Timer timer, float seconds)
    {
        if (!timer.IsActive)
        {
            timer.Start(seconds);
            return;
        }
        timer.SetTime(seconds);
        if (timer.IsPaused) timer.Unpause();
    }

    /// <summary>Ends a count-down quietly (no finished event), as a death does with the idle or patrol timer.</summary>
    protected static void Cancel(Timer timer)
    {
        if (!timer.IsActive) return;
        timer.Pause();
        timer.SetTime(0f);
    }

    // --- Timers --------------------------------------------------------------------------------------------

    private void HandleMoveTimerFinished()
    {
        switch (_state)
        {
            case ZombieState.Patrol: SetIdleState(); break;
            case ZombieState.Idle: SetPatrolState(); break;
            default: HandleMoveTimerInOtherState(); break;
        }
    }

    /// <summary>The move timer ran out in a state other than idle or patrol (a dead zombie's lying time).</summary>
    protected virtual void HandleMoveTimerInOtherState() { }

    private void HandleAttackTimerFinished()
    {
        if (_state != ZombieState.Attack) return;
        Attack();
        if (_state == ZombieState.Attack) _attackTimer.Start(_ATTACK_TIME);
    }

    /// <summary>The attack ray kills only when the first thing it meets is the player: walls, doors and boxes shield it.</summary>
    private void Attack()
    {
        var ray = _rayTransform ?? _transform!;
        if (!Physics.Raycast(ray.Position, ray.Forward, out var hit, _RAY_DISTANCE, _rayLayerMask, QueryTriggerInteraction.Ignore)) return;
        var noob = hit.Collider.GetComponentInParent<NoobCharacter>();
        if (noob is null || !hit.Collider.CompareTag(Tags.NOOB)) return;
        noob.Damage(false, Shake.Damage);
        _isNoobAlive = false;
        PlaySound(Rng.Value < 0.5f ? _attackSound1 : _attackSound2, true);
        SetPatrolState();
    }

    // --- Shared by the kinds --------------------------------------------------------------------------------

    /// <summary>Health reached zero: the enemy stops where it is; its death follows at the end of the frame.</summary>
    protected void SetDamageState()
    {
        Log.Print($"[{GetType().Name}] '{Name}' is down.", this);
        _state = ZombieState.Damage;
        if (_animator is not null) _animator.Enabled = false;
        if (_navigationAgent is not null) _navigationAgent.Enabled = false;
        _isDestinationPending = false;
    }

    protected void PlaySound(AudioClip? clip, bool isCheckPlaying)
    {
        if (_audioSource is null || clip is null) return;
        if (isCheckPlaying && _audioSource.IsPlaying) return;
        _audioSource.Clip = clip;
        if (_audioSystem is not null) _audioSystem.PlaySound(_audioSource, isCheckPlaying);
        else _audioSource.Play();
    }

    protected AudioClip? RandomDamageSound() => Rng.Value < 0.5f ? _damageSound1 : _damageSound2;

    protected void CreateHitEffect(Vector3 point)
    {
        if (_hitEffectTemplate.Length == 0) return;
        var effect = Resources.Load<SceneObject>(_hitEffectTemplate);
        if (effect is not null) SceneObject.Instantiate(effect, null, point, Quaternion.Identity, true);
    }

    /// <summary>For tests: the player this enemy hunts.</summary>
    internal void SetNoobCharacter(NoobCharacter? noob) => _noobCharacter = noob;
}
