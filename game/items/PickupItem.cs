using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Animation;
using Morvane.Engine.Audio;
using Morvane.Engine.Effects;
using Morvane.Engine.Physics;
using Morvane.Framework;
using Timer = Morvane.Framework.Timer;

namespace Morvane.Game;

/// <summary>
/// The pickups' shared behaviour: start visible (sparkling or masked) or hidden in a container, pop up or rise
/// when shown, highlight while aimed at, and go when taken (by the action input or by walking into them),
/// reporting their code to the player.
/// </summary>
public abstract class PickupItem : ShowableItem, IInteractable
{
    /// <summary>How the item starts (set in the level).</summary>
    public enum Type { Idle = 0, Masked = 1, HiddenStop = 2, HiddenMove = 3, Box = 4 }

    public enum State { Hidden = 0, ShowMove = 1, ShowStop = 2, Idle = 3, Delete = 4 }

    protected const string _ANIMATOR_STATE = "State";

    private readonly Vector3 _offset = new(0f, 0.2f, 0f);

    public SceneObject? _outline;
    public Animator? _animator;
    public BoxCollider? _boxCollider;
    public ParticleSystem? _particleSystem;
    public AudioSource? _audioSource;
    public AudioClip? _showSound, _takeSound;
    protected AudioSystem? _audioSystem;
    protected SceneObject? _sceneObject;
    protected Transform? _transform;
    protected Vector3 _position;
    protected Timer? _timer;
    protected State _state;
    public Type _type;

    private Action? _timerFinishedHandler;

    /// <summary>The visible model, hidden when taken.</summary>
    protected abstract SceneObject? Visual { get; }

    /// <summary>Seconds between rising out of a container and coming to rest.</summary>
    protected abstract float RiseTime { get; }

    /// <summary>The interaction result this item reports when taken, and its number.</summary>
    protected abstract (int code, int number) Result { get; }

    public State CurrentState => _state;
    public Type StartType => _type;

    protected override void Awake()
    {
        _timer = new Timer();
        _timerFinishedHandler = HandleTimerFinished;
        if (!WakesOnFirstFrame) Wake();
    }

    protected override void OnEnable()
    {
        if (_timer is not null) _timer.TimerFinishedEvent += _timerFinishedHandler;
    }

    protected override void OnDisable()
    {
        if (_timer is not null) _timer.TimerFinishedEvent -= _timerFinishedHandler;
    }

    /// <summary>The coin waits for its first frame, when the level it belongs to is known.</summary>
    protected virtual bool WakesOnFirstFrame => false;

    protected override void Start()
    {
        if (WakesOnFirstFrame) Wake();
    }

    // Level parts wake with their level; built outside a game (a level check, a preview) they simply find no systems.
    private void Wake()
    {
        _audioSystem = Bound.Find<AudioSystem>();
        FetchSystems();
        _sceneObject = SceneObject;
        _transform = Transform;
        switch (_type)
        {
            case Type.HiddenStop:
            case Type.HiddenMove:
            case Type.Box:
                _state = State.Hidden;
                _sceneObject.SetActive(false);
                break;
            case Type.Masked:
                Idle();
                _particleSystem?.Stop(true);
                break;
            default:
                Idle();
                _particleSystem?.Play();
                break;
        }
        _outline?.SetActive(false);
    }

    protected virtual void FetchSystems() { }

    // A rising item removed with its level must not keep a running timer ticking.
    protected override void OnDestroy()
    {
        if (_timer is not null) _timer.TimerFinishedEvent -= _timerFinishedHandler;
        _timer?.Stop();
    }

    /// <summary>False when the item must stay away (a coin taken before, or the menu backdrop).</summary>
    protected virtual bool MayShow() => true;

    public override void Idle()
    {
        if (!MayShow())
        {
            SceneObject.SetActive(false);
            return;
        }
        SceneObject.SetActive(true);
        Transform.Position += _offset;
        _state = State.Idle;
        _animator?.SetInteger(_ANIMATOR_STATE, (int)State.Idle);
    }

    public override void SetPosition(Vector3 position)
    {
        if (IsHiddenType) _position = position;
    }

    private bool IsHiddenType => _type is Type.HiddenStop or Type.HiddenMove or Type.Box;

    public override void Show()
    {
        if (!MayShow())
        {
            SceneObject.SetActive(false);
            return;
        }
        SceneObject.SetActive(true);
        if (IsHiddenType) Transform.Position = _position;
        if (_type == Type.HiddenMove)
        {
            _state = State.ShowMove;
            _particleSystem?.Stop(true);
            _timer?.Start(RiseTime);
            _animator?.SetInteger(_ANIMATOR_STATE, (int)State.ShowMove);
            _type = Type.Idle;
            return;
        }
        _state = State.ShowStop;
        if (_type == Type.Masked) _particleSystem?.Play();
        PlaySound(_showSound, true);
        _animator?.SetInteger(_ANIMATOR_STATE, (int)State.ShowStop);
        _type = Type.Idle;
    }

    // Come to rest after rising; the animator stays on its rising clip, which ends at rest.
    private void HandleTimerFinished()
    {
        // Taken while it rose: nothing comes back at the empty spot.
        if (_state == State.Delete) return;
        _state = State.Idle;
        _particleSystem?.Play();
        PlaySound(_showSound, true);
    }

    public InteractState Select(WeaponState weaponState)
    {
        if (weaponState == WeaponState.Box || _state == State.Delete) return InteractState.Null;
        _outline?.SetActive(true);
        _particleSystem?.Stop(true);
        return InteractState.Take;
    }

    public void Deselect()
    {
        if (_state == State.Delete) return;
        _outline?.SetActive(false);
        if (_type != Type.Masked) _particleSystem?.Play();
    }

    public void Interact(bool flag, Vector3 point, Action<int, int>? callback)
    {
        if (_state == State.Delete) return;
        _state = State.Delete;
        _timer?.Stop();
        if (_boxCollider is not null) _boxCollider.Enabled = false;
        Visual?.SetActive(false);
        _outline?.SetActive(false);
        _particleSystem?.Stop(true);
        // The take sound cuts in over a show sound still sounding; the object lives until it has played.
        PlaySound(_takeSound, false);
        Destroy(SceneObject, _takeSound?.Length ?? 0f);
        var (code, number) = Result;
        callback?.Invoke(code, number);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.NOOB)) return;
        other.GetComponent<NoobCharacter>()?.ContactItem(this, Vector3.Zero);
    }

    private void PlaySound(AudioClip? clip, bool isCheckPlaying)
    {
        if (_audioSource is null || clip is null) return;
        if (isCheckPlaying && _audioSource.IsPlaying) return;
        _audioSource.Clip = clip;
        if (_audioSystem is not null) _audioSystem.PlaySound(_audioSource, isCheckPlaying);
        else _audioSource.Play();
    }
}
