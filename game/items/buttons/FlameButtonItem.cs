using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Audio;
using Morvane.Framework;
using Timer = Morvane.Framework.Timer;

namespace Morvane.Game;

/// <summary>
/// A brazier, lit and used with the torch. A burning torch lights it; an unlit torch takes its flame. A master counts the
/// lit braziers of its group: when all burn at once they burn for good and every item goes forward. A timer brazier goes
/// out after its time unless its group was completed first.
/// </summary>
public sealed class FlameButtonItem : Component, IInteractable
{
    public enum Type { Const = 0, Switch = 1, Timer = 2 }

    public SceneObject? _buttonOff;
    public SceneObject? _buttonOn;
    public SceneObject? _buttonOutline;
    /// <summary>Where the flame effects appear.</summary>
    public Transform? _effectTransform;
    public string _onFlameEffectTemplate = ButtonModels.FLAME_ON_EFFECT_PATH;
    public string _offFlameEffectTemplate = ButtonModels.FLAME_OFF_EFFECT_PATH;
    public AudioSource? _audioSource;
    public AudioClip? _onFlameSound, _offFlameSound;
    public bool _isMaster;
    public Type _type = Type.Switch;
    /// <summary>Seconds a timer brazier burns.</summary>
    public int _time = 10;
    public FlameButtonItem[] _flameButtonItems = Array.Empty<FlameButtonItem>();
    public OperableItem[] _items = Array.Empty<OperableItem>();
    private AudioSystem? _audioSystem;
    private Timer? _timer;
    private int _buttonsCount;
    private int _onCount;
    private bool _isComplete;
    private Action? _onHandler, _offHandler, _timerFinishedHandler;

    public bool IsFlame { get; private set; }
    public Type BrazierType => _type;
    public int OnCount => _onCount;

    public ObservableEvent OnEvent { get; private set; } = new();
    public ObservableEvent OffEvent { get; private set; } = new();

    protected override void OnCloned()
    {
        OnEvent = new ObservableEvent();
        OffEvent = new ObservableEvent();
    }

    protected override void Awake()
    {
        _audioSystem = Bound.Find<AudioSystem>();
        _timer = new Timer();
        _timerFinishedHandler = HandleTimerFinished;
        _buttonOutline?.SetActive(false);
        _buttonsCount = _flameButtonItems.Length;
        _onCount = 0;
        if (_isMaster)
        {
            _onHandler = HandleOn;
            _offHandler = HandleOff;
            foreach (var brazier in _flameButtonItems)
                if (brazier)
                {
                    brazier.OnEvent.RequestedEvent += _onHandler;
                    brazier.OffEvent.RequestedEvent += _offHandler;
                    // One that woke and caught fire before its master listened still counts.
                    if (brazier.IsFlame) _onCount++;
                }
        }
        if (_type == Type.Const) On(isNotify: true, isSound: false);
        else Off(isNotify: false, isSound: false);
        if (_isMaster) CheckComplete();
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
        StopTimer();
        if (_onHandler is null) return;
        foreach (var brazier in _flameButtonItems)
            if (brazier is not null)
            {
                brazier.OnEvent.RequestedEvent -= _onHandler;
                brazier.OffEvent.RequestedEvent -= _offHandler;
            }
    }

    public InteractState Select(WeaponState weaponState)
    {
        if (weaponState != WeaponState.Torch) return InteractState.Null;
        _buttonOutline?.SetActive(true);
        return InteractState.Flame;
    }

    public void Deselect() => _buttonOutline?.SetActive(false);

    /// <summary>The torch struck: <paramref name="flag"/> is true when it burns. An arrow (no callback) leaves the brazier alone.</summary>
    public void Interact(bool flag, Vector3 point, Action<int, int>? callback)
    {
        if (flag && !IsFlame)
        {
            On(isNotify: true, isSound: true);
            return;
        }
        if (!flag && IsFlame && callback is not null)
        {
            callback(Indexes.FLAME, 0);
            CreateEffect(_onFlameEffectTemplate);
            Play(_onFlameSound);
        }
    }

    public void On(bool isNotify, bool isSound)
    {
        SetModels(true);
        IsFlame = true;
        if (isNotify) OnEvent.OnRaise();
        if (_type == Type.Timer && _timer is not null)
        {
            StopTimer();
            _timer.Start(_time);
        }
        if (!isSound) return;
        CreateEffect(_onFlameEffectTemplate);
        Play(_onFlameSound);
    }

    public void Off(bool isNotify, bool isSound)
    {
        SetModels(false);
        IsFlame = false;
        if (isNotify) OffEvent.OnRaise();
        if (!isSound) return;
        CreateEffect(_offFlameEffectTemplate);
        Play(_offFlameSound);
    }

    /// <summary>Burns for good: a timer already running is stopped, so the flame never goes out.</summary>
    public void SetConstType()
    {
        _type = Type.Const;
        StopTimer();
    }

    private void HandleTimerFinished()
    {
        if (_type == Type.Timer && IsFlame) Off(isNotify: true, isSound: true);
    }

    private void HandleOn()
    {
        _onCount++;
        CheckComplete();
    }

    private void HandleOff() => _onCount--;

    private void CheckComplete()
    {
        if (_isComplete || _buttonsCount == 0 || _onCount < _buttonsCount) return;
        _isComplete = true;
        foreach (var brazier in _flameButtonItems)
            if (brazier) brazier.SetConstType();
        foreach (var item in _items)
            if (item) item.MoveForward();
    }

    private void StopTimer()
    {
        if (_timer is not { IsActive: true }) return;
        // Stopping raises the finished event; a stopped brazier must not go out for it.
        _timer.TimerFinishedEvent -= _timerFinishedHandler;
        _timer.Stop();
        if (IsActiveAndEnabled) _timer.TimerFinishedEvent += _timerFinishedHandler;
    }

    private void SetModels(bool lit)
    {
        _buttonOn?.SetActive(lit);
        _buttonOff?.SetActive(!lit);
    }

    private void CreateEffect(string path)
    {
        if (string.IsNullOrEmpty(path)) return;
        var template = Resources.Load<SceneObject>(path);
        var at = _effectTransform ?? Transform;
        if (template is not null) SceneObject.Instantiate(template, null, at.Position, Quaternion.Identity, true);
    }

    private void Play(AudioClip? clip)
    {
        if (_audioSource is null || clip is null || _audioSource.IsPlaying) return;
        _audioSource.Clip = clip;
        if (_audioSystem is not null) _audioSystem.PlaySound(_audioSource, true);
        else _audioSource.Play();
    }
}
