using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Animation;
using Morvane.Engine.Audio;
using Morvane.Engine.Rendering;
using Timer = Morvane.Framework.Timer;

namespace Morvane.Game;

/// <summary>
/// A platform that exists for a while after being lit by a burning torch, an arrow or a hard-thrown box: it fades in,
/// stays at least 2 s and while the player stands on it, and fades 2 s after the player has left. Its animator shows
/// the state; the ends of the fade clips call <see cref="HandleFadeInState"/> and <see cref="HandleFadeOutState"/>.
/// Unlit, its body is there only for arrows, boxes and the player's aim: the player passes through it.
/// </summary>
public sealed class GhostPlatformTrap : Component, IInteractable, IDamagable
{
    public enum State { Off = 0, FadeIn = 1, On = 2, FadeOut = 3 }

    private const string _ANIMATOR_STATE = "State";
    private const float _OFF_TIME = 2.0f;
    /// <summary>How much of it shows while unlit: a faint outline of where it will be.</summary>
    public const float OFF_ALPHA = 0.2f;

    public Animator? _animator;
    public AudioSource? _audioSource;
    public AudioClip? _onSound;
    /// <summary>The body the player stands on while it is lit, on <see cref="Layers.Ghost"/> otherwise.</summary>
    public SceneObject? _body;
    public MeshRenderer[] _meshRenderers = Array.Empty<MeshRenderer>();
    public Color _glowColor = new(0.25f, 0.85f, 1f);

    private AudioSystem? _audioSystem;
    private Timer? _timer;
    private Action? _timerFinishedHandler;
    private State _state;
    private bool _isContact;
    private int _contacts;
    private float _fade = -1f;

    public State CurrentState => _state;
    public bool IsContact => _isContact;
    /// <summary>0 unlit … 1 solid, as drawn now.</summary>
    public float Fade => Math.Clamp(_fade, 0f, 1f);
    public bool IsSolid => _state is State.On or State.FadeOut;
    public float TimeLeft => _timer is { IsActive: true } t ? t.Value : 0f;

    protected override void Awake()
    {
        _audioSystem = Bound.Find<AudioSystem>();
        _timer = new Timer();
        _timerFinishedHandler = HandleTimerFinished;
        _contacts = 0;
        _isContact = false;
        SetState(State.Off);
        SetFade(0f);
    }

    protected override void OnEnable()
    {
        if (_timer is not null && _timerFinishedHandler is not null) _timer.TimerFinishedEvent += _timerFinishedHandler;
    }

    protected override void OnDisable()
    {
        if (_timer is not null && _timerFinishedHandler is not null) _timer.TimerFinishedEvent -= _timerFinishedHandler;
    }

    protected override void OnDestroy() => _timer?.Pause();

    // --- What lights it ----------------------------------------------------------------------------------------

    public InteractState Select(WeaponState weaponState) => weaponState == WeaponState.Torch ? InteractState.Flame : InteractState.Null;

    public void Deselect() { }

    /// <summary><paramref name="flag"/>: a burning torch, or an arrow (always true); an unlit torch changes nothing.</summary>
    public void Interact(bool flag, Vector3 point, Action<int, int>? callback)
    {
        if (flag) On();
    }

    public void Damage(bool isHead, Shake state) => On();

    /// <summary>Lit: fades in and stays at least 2 s. Lit again while it stands, it only stays longer.</summary>
    public void On()
    {
        PlatformAudio.Play(_audioSystem, _audioSource, _onSound, false);
        RestartTimer(_OFF_TIME);
        // Fading in again under the player's feet would drop the player through it.
        if (_state is State.On or State.FadeIn) return;
        SetState(State.FadeIn);
    }

    // --- The player on it ------------------------------------------------------------------------------------

    /// <summary>The player's body or feet entering (true) or leaving (false) its contact trigger.</summary>
    public void SetContact(bool isContact)
    {
        _contacts = Math.Max(0, _contacts + (isContact ? 1 : -1));
        bool was = _isContact;
        _isContact = _contacts > 0;
        if (isContact)
        {
            if (_state != State.Off) SetState(State.On);
            return;
        }
        // The last of the player has left: 2 s from now at the earliest, never sooner than its lit time.
        if (was && !_isContact && _state != State.Off && (_timer is null || !_timer.IsActive || _timer.Value < _OFF_TIME))
            RestartTimer(_OFF_TIME);
    }

    private void HandleTimerFinished()
    {
        if (_isContact) return;
        if (_state is State.On or State.FadeIn) SetState(State.FadeOut);
    }

    /// <summary>The end of the fade-in clip.</summary>
    public void HandleFadeInState()
    {
        if (_state == State.FadeIn) SetState(State.On);
    }

    /// <summary>The end of the fade-out clip.</summary>
    public void HandleFadeOutState()
    {
        if (_state == State.FadeOut) SetState(State.Off);
    }

    private void RestartTimer(float seconds)
    {
        if (_timer is null) return;
        if (_timer.IsActive) _timer.SetTime(seconds);
        else _timer.Start(seconds);
    }

    private void SetState(State state)
    {
        _state = state;
        _animator?.SetInteger(_ANIMATOR_STATE, (int)state);
        // Only the body's own object: its contact trigger must keep meeting the player.
        if (_body is not null) _body.Layer = IsSolid ? (int)Layers.Trap : (int)Layers.Ghost;
    }

    // --- How it is drawn ---------------------------------------------------------------------------------------

    /// <summary>
    /// Called by its clips: 0 a faint outline, 1 solid, glowing more the more it is there; above 1 (a lit platform's
    /// shimmer) it only glows brighter, staying solid.
    /// </summary>
    public void SetFade(float fade)
    {
        fade = Math.Clamp(fade, 0f, 1.5f);
        if (MathF.Abs(fade - _fade) < 1e-4f) return;
        _fade = fade;
        float alpha = fade >= 1f ? 1f : OFF_ALPHA + (1f - OFF_ALPHA) * fade;
        var glow = _glowColor * (0.15f + 0.45f * fade);
        for (int i = 0; i < _meshRenderers.Length; i++)
        {
            var r = _meshRenderers[i];
            if (r is null) continue;
            var m = r.Material;
            m.Transparent = alpha < 0.995f;
            m.Alpha = alpha;
            m.Emission = glow;
        }
    }

    /// <summary>The clips' track: the fade of the ghost platform on the animator's object.</summary>
    internal static void ApplyFade(SceneObject target, float fade) => target.GetComponent<GhostPlatformTrap>()?.SetFade(fade);
}

/// <summary>
/// The contact trigger of a ghost platform: the player's body and feet hold it lit. It wraps the platform, so the
/// player's aim meets it first and it answers for the platform.
/// </summary>
public sealed class GhostPlatformCollider : Component, IInteractable
{
    public GhostPlatformTrap? _ghostPlatformTrap;

    public InteractState Select(WeaponState weaponState) => _ghostPlatformTrap?.Select(weaponState) ?? InteractState.Null;

    public void Deselect() => _ghostPlatformTrap?.Deselect();

    public void Interact(bool flag, Vector3 point, Action<int, int>? callback) => _ghostPlatformTrap?.Interact(flag, point, callback);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag is Tags.NOOB or Tags.NOOB_LEGS) _ghostPlatformTrap?.SetContact(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Tag is Tags.NOOB or Tags.NOOB_LEGS) _ghostPlatformTrap?.SetContact(false);
    }
}
