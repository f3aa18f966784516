using Morvane.Engine;
using Morvane.Engine.Animation;
using Morvane.Engine.Audio;
using Morvane.Engine.Physics;
using Timer = Morvane.Framework.Timer;

namespace Morvane.Game;

/// <summary>
/// Spikes that shoot up out of a floor plate and sink again on an off / on rhythm. While they are up their trigger
/// kills the player, also one already standing on the plate when they come up. The animator's "State" shows the state.
/// </summary>
public sealed class SpikeTrap : Component, IHittable
{
    /// <summary>0 is the value before the trap has started.</summary>
    public enum State { Off = 1, MoveOn = 2, On = 3, MoveOff = 4 }

    private const string _ANIMATOR_STATE = "State";

    // Set in the level.
    public Animator? _animator;
    public BoxCollider? _boxCollider;
    public AudioSource? _audioSource;
    public AudioClip? _spikeMoveSound, _spikeHitSound;
    public float _offsetTime;
    public float _offTime = 1f;
    public float _onTime = 1f;

    private AudioSystem? _audioSystem;
    private Timer? _timer;
    private Action? _timerFinishedHandler;
    private State _state;

    public State CurrentState => _state;

    /// <summary>Deadly now: the trigger is on.</summary>
    public bool IsOn => _boxCollider is not null && _boxCollider.Enabled;

    public float TimeLeft => _timer?.Value ?? 0f;

    protected override void Awake()
    {
        _audioSystem = Bound.Find<AudioSystem>();
        _timer = new Timer();
        _timerFinishedHandler = HandleTimerFinished;
        bool changes = TwoPhaseRhythm.Start(_offsetTime, _offTime, _onTime, out bool isOn, out float left);
        SetState(isOn ? State.On : State.Off, isOn);
        if (changes) _timer.Start(left);
    }

    protected override void OnEnable()
    {
        if (_timer is null) return;
        _timer.TimerFinishedEvent += _timerFinishedHandler;
        _timer.Unpause();
    }

    protected override void OnDisable()
    {
        if (_timer is null) return;
        _timer.TimerFinishedEvent -= _timerFinishedHandler;
        _timer.Pause();
    }

    protected override void OnDestroy()
    {
        if (_timer is null) return;
        _timer.TimerFinishedEvent -= _timerFinishedHandler;
        _timer.Stop();
    }

    private void HandleTimerFinished()
    {
        if (_state is State.Off or State.MoveOff)
        {
            SetState(State.MoveOn, true);
            _timer!.Start(_onTime);
            TrapAudio.Play(_audioSystem, _audioSource, _spikeMoveSound, true);
        }
        else
        {
            SetState(State.MoveOff, false);
            _timer!.Start(_offTime);
        }
    }

    private void SetState(State state, bool isOn)
    {
        _state = state;
        if (_boxCollider is not null) _boxCollider.Enabled = isOn;
        _animator?.SetInteger(_ANIMATOR_STATE, (int)state);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.NOOB) || !IsOn) return;
        var damagable = other.GetComponent<IDamagable>();
        if (damagable is not null) Hit(damagable);
    }

    public void Hit(IDamagable damagable)
    {
        damagable.Damage(false, Shake.Damage);
        TrapAudio.Play(_audioSystem, _audioSource, _spikeHitSound, false);
    }
}
