using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Animation;
using Morvane.Engine.Audio;
using Morvane.Engine.Physics;
using Morvane.Framework;
using Timer = Morvane.Framework.Timer;

namespace Morvane.Game;

/// <summary>
/// A chest with a lid. An unlocked chest opens with the action input; a locked one opens the unlocking window and only
/// the rewarded advertisement watched there opens it, unless the coin it holds was collected in an earlier play.
/// An empty chest marked so sighs with its cancel sound once it stands open.
/// </summary>
public sealed class ChestItem : Component, IInteractable, IUnlockable
{
    public enum State { Closed = 0, Open = 1 }

    private const string _ANIMATOR_STATE = "State";
    private const float _TIMER = 0.5f;

    public BoxCollider? _boxCollider;
    public BoxCollider? _boxColliderA;
    public BoxCollider? _boxColliderB;
    public SceneObject? _outline;
    /// <summary>The spot where the hidden item comes into view.</summary>
    public Transform? _transform;
    public Animator? _animator;
    public AudioSource? _audioSource;
    public AudioClip? _openSound;
    public AudioClip? _cancelSound;
    public ShowableItem? _item;
    private MenuManager? _menuManager;
    private LevelManager? _levelManager;
    private UnlockingScreenView? _unlockingScreenView;
    private StorageSystem? _crazySystem;
    private AudioSystem? _audioSystem;
    private Timer? _timer;
    private State _state;
    public bool _isEmpty;
    public bool _isLocked;
    private Action? _timerFinishedHandler;

    public State CurrentState => _state;
    public bool IsLocked => _isLocked;

    protected override void Awake()
    {
        _crazySystem = Bound.Find<StorageSystem>();
        _audioSystem = Bound.Find<AudioSystem>();
        _menuManager = Bound.Find<MenuManager>();
        _timer = new Timer();
        _timerFinishedHandler = HandleTimerFinished;
        SetOpenColliders(false);
        _state = State.Closed;
        _outline?.SetActive(false);
        _item?.SetPosition((_transform ?? Transform).Position);
    }

    protected override void OnEnable()
    {
        if (_timer is not null) _timer.TimerFinishedEvent += _timerFinishedHandler;
    }

    protected override void OnDisable()
    {
        if (_timer is not null) _timer.TimerFinishedEvent -= _timerFinishedHandler;
    }

    protected override void OnDestroy()
    {
        if (_timer is null) return;
        _timer.TimerFinishedEvent -= _timerFinishedHandler;
        _timer.Stop();
    }

    public InteractState Select(WeaponState weaponState)
    {
        if (weaponState == WeaponState.Box) return InteractState.Null;
        if (_state == State.Closed) _outline?.SetActive(true);
        return InteractState.Action;
    }

    public void Deselect()
    {
        if (_state == State.Closed) _outline?.SetActive(false);
    }

    public void Interact(bool flag, Vector3 point, Action<int, int>? callback)
    {
        // A coin collected in an earlier play is not sold twice.
        if (_item is CoinItem coin && coin.Check()) _isLocked = false;
        if (_state == State.Open) return;
        if (!_isLocked)
        {
            Unlock();
            return;
        }
        _unlockingScreenView = UnlockingWindow.Open(this, ref _menuManager, ref _levelManager);
    }

    public void Unlock()
    {
        if (_state == State.Open) return;
        _outline?.SetActive(false);
        SetOpenColliders(true);
        _state = State.Open;
        _animator?.SetInteger(_ANIMATOR_STATE, (int)State.Open);
        ContainerSound.Play(_audioSystem, _audioSource, _openSound, true);
        if (_item is not null) _item.Show();
        else if (_isEmpty) _timer?.Start(_TIMER);
    }

    private void SetOpenColliders(bool open)
    {
        if (_boxCollider is not null) _boxCollider.Enabled = !open;
        if (_boxColliderA is not null) _boxColliderA.Enabled = open;
        if (_boxColliderB is not null) _boxColliderB.Enabled = open;
    }

    private void HandleTimerFinished() => ContainerSound.Play(_audioSystem, _audioSource, _cancelSound, true);
}
