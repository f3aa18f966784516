using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Audio;
using Morvane.Engine.Physics;
using Morvane.Engine.Rendering;
using Morvane.Framework;
using Timer = Morvane.Framework.Timer;

namespace Morvane.Game;

/// <summary>
/// A platform that gives way 0.6 s after the player has stood on it for 0.6 s in all (the visits add up): it breaks
/// into falling fragments and raises <see cref="DestroyEvent"/>. After a defeat it comes back whole; its standing
/// time is kept, so a restored platform that had broken goes 0.6 s after its first touch.
/// </summary>
public sealed class CrumblingPlatformTrap : Component
{
    private const float _TIME = 0.6f;

    public MeshRenderer[] _meshRenderers = Array.Empty<MeshRenderer>();
    public BoxCollider? _boxCollider;
    /// <summary>The object holding the contact trigger.</summary>
    public SceneObject? _collider;
    /// <summary>The broken platform: a root holding <see cref="FragmentItem"/> pieces.</summary>
    public SceneObject? _destroyedCrumblingPlatformTemplate;
    public AudioSource? _audioSource;
    public AudioClip? _contactSound;
    public AudioClip? _destroySound;
    public Transform? _transform;

    private AudioSystem? _audioSystem;
    private Timer? _timer;
    private Action? _timerFinishedHandler;
    private float _time;
    private bool _isContact;
    private bool _isBroken;
    private bool _isReported;
    private bool _isCancelling;

    /// <summary>Raised with the platform when it breaks (once, however often it is restored and broken again).</summary>
    public ObservableEvent<CrumblingPlatformTrap> DestroyEvent { get; private set; } = new();

    public float StoodTime => _time;
    public bool IsContact => _isContact;
    public bool IsBroken => _isBroken;
    public bool IsBreaking => _timer is { IsActive: true };

    protected override void Awake()
    {
        _audioSystem = Bound.Find<AudioSystem>();
        _transform ??= Transform;
        _timer = new Timer();
        _timerFinishedHandler = HandleTimerFinished;
        _collider?.SetActive(true);
        _time = 0f;
        _isContact = false;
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

    protected override void OnCloned() => DestroyEvent = new ObservableEvent<CrumblingPlatformTrap>();

    /// <summary>The player's feet on (true) or off (false) its contact trigger.</summary>
    public void SetContact(bool isContact)
    {
        if (isContact && !_isContact) PlatformAudio.Play(_audioSystem, _audioSource, _contactSound, true);
        _isContact = isContact;
    }

    protected override void Update()
    {
        if (!_isContact || _isBroken) return;
        _time += Time.DeltaTime;
        if (_time <= _TIME) return;
        _collider?.SetActive(false);
        _isContact = false;
        _timer?.Start(_TIME);
    }

    private void HandleTimerFinished()
    {
        if (_isCancelling || _isBroken) return;
        _isBroken = true;
        SetWhole(false);
        PlatformAudio.Play(_audioSystem, _audioSource, _destroySound, true);
        var t = _transform ?? Transform;
        if (_destroyedCrumblingPlatformTemplate is not null)
        {
            var broken = SceneObject.Instantiate(_destroyedCrumblingPlatformTemplate, t.Parent, t.Position, t.Rotation, true);
            // The pieces have moved up out of it as they woke.
            Destroy(broken);
        }
        if (_isReported) return;
        _isReported = true;
        DestroyEvent.OnRaise(this);
    }

    /// <summary>Play resumes after a defeat: whole again, with no countdown left over from before.</summary>
    public void Load()
    {
        if (_timer is { IsActive: true })
        {
            _isCancelling = true;
            _timer.Stop();
            _isCancelling = false;
        }
        _isBroken = false;
        _isContact = false;
        SetWhole(true);
        _collider?.SetActive(true);
    }

    private void SetWhole(bool whole)
    {
        foreach (var r in _meshRenderers)
            if (r != null) r.Enabled = whole;
        if (_boxCollider != null) _boxCollider.Enabled = whole;
    }
}

/// <summary>The contact trigger of a crumbling platform: the player's feet count its standing time.</summary>
public sealed class CrumblingPlatformCollider : Component
{
    public CrumblingPlatformTrap? _crumblingPlatformTrap;
    private NoobCharacter? _noobCharacter;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != Tags.NOOB_LEGS) return;
        _noobCharacter = other.GetComponentInParent<NoobCharacter>();
        _crumblingPlatformTrap?.SetContact(true);
        _noobCharacter?.SetCameraShake(Shake.Platform);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Tag != Tags.NOOB_LEGS) return;
        _noobCharacter = null;
        _crumblingPlatformTrap?.SetContact(false);
    }

    // The trigger switched off with the player on it reports no exit: the platform counts no further either way.
    protected override void OnDisable() => _noobCharacter = null;
}
