using Morvane.Engine;
using Morvane.Engine.Audio;
using Morvane.Engine.Effects;
using Morvane.Engine.Physics;
using Morvane.Engine.Rendering;
using Timer = Morvane.Framework.Timer;

namespace Morvane.Game;

/// <summary>
/// A flame grill on an off / on rhythm: when on, flames roar up through the grate and its trigger kills the player,
/// also one already standing on it when it lights. The bars glow as they heat and fade as they cool.
/// </summary>
public sealed class GrillTrap : Component, IHittable
{
    // How fast the bars heat up and cool down, in shares of full glow per second.
    private const float _HEAT_RATE = 4f;
    private const float _COOL_RATE = 1.2f;

    // Set in the level.
    public BoxCollider? _boxCollider;
    public ParticleSystem? _particleSystem;
    public AudioSource? _audioSource;
    public AudioClip? _onFlameSound;
    public float _offsetTime;
    public float _offTime = 1f;
    public float _onTime = 1f;
    /// <summary>The bars and coals that glow while hot, and their glow at full heat.</summary>
    public MeshRenderer[] _glowRenderers = Array.Empty<MeshRenderer>();
    public Color _hotEmission = new(1f, 0.35f, 0.05f);

    private AudioSystem? _audioSystem;
    private Timer? _timer;
    private Action? _timerFinishedHandler;
    private Material[] _glowMaterials = Array.Empty<Material>();
    private Color[] _coldEmissions = Array.Empty<Color>();
    private bool _isOn;
    private float _heat = -1f;

    public bool IsOn => _isOn;

    /// <summary>How hot the bars look, 0 … 1.</summary>
    public float Heat => _heat;

    public float TimeLeft => _timer?.Value ?? 0f;

    protected override void Awake()
    {
        _audioSystem = Bound.Find<AudioSystem>();
        _timer = new Timer();
        _timerFinishedHandler = HandleTimerFinished;
        _glowMaterials = new Material[_glowRenderers.Length];
        _coldEmissions = new Color[_glowRenderers.Length];
        for (int i = 0; i < _glowRenderers.Length; i++)
        {
            // Each grill heats on its own copy of the material.
            _glowMaterials[i] = _glowRenderers[i].Material;
            _coldEmissions[i] = _glowMaterials[i].Emission;
        }
        bool changes = TwoPhaseRhythm.Start(_offsetTime, _offTime, _onTime, out bool isOn, out float left);
        SetOn(isOn, false);
        _heat = isOn ? 1f : 0f;
        ApplyHeat();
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

    protected override void Update()
    {
        float target = _isOn ? 1f : 0f;
        if (_heat == target) return;
        float rate = _isOn ? _HEAT_RATE : _COOL_RATE;
        _heat = MathX.MoveTowards(_heat, target, rate * Time.DeltaTime);
        ApplyHeat();
    }

    private void HandleTimerFinished()
    {
        SetOn(!_isOn, true);
        _timer!.Start(_isOn ? _onTime : _offTime);
    }

    private void SetOn(bool isOn, bool isSound)
    {
        _isOn = isOn;
        if (_boxCollider is not null) _boxCollider.Enabled = isOn;
        if (_particleSystem is not null)
        {
            if (isOn) _particleSystem.Play();
            else _particleSystem.Stop();
        }
        if (isOn && isSound) TrapAudio.Play(_audioSystem, _audioSource, _onFlameSound, false);
    }

    private void ApplyHeat()
    {
        for (int i = 0; i < _glowMaterials.Length; i++)
            _glowMaterials[i].Emission = Color.Lerp(_coldEmissions[i], _hotEmission, _heat);
    }

    public void Hit(IDamagable damagable)
    {
        damagable.Damage(false, Shake.Damage);
        TrapAudio.Play(_audioSystem, _audioSource, _onFlameSound, false);
    }
}
