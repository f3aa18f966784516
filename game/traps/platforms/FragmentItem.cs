/*
 * Runs a loose chunk from the moment it wakes until it removes itself. Awake does the whole setup:
 * it changes the parent, applies the random impulses and starts a timer of random length. When the
 * timer ends, its handler only raises a flag and makes the material transparent; from then on
 * Update lowers the alpha until it reaches zero and destroys the object. Collisions play a sound
 * on the side and do not alter that course.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Audio;
using Morvane.Engine.Physics;
using Morvane.Engine.Rendering;
using Timer = Morvane.Framework.Timer;

namespace Morvane.Game;

/// <summary>
/// A piece of a broken platform: it leaves the broken root for the level, flies off with a random push and spin,
/// knocks when it strikes something, and after a while fades out and goes.
/// </summary>
public sealed class FragmentItem : Component
{
    private const float _MIN_FORCE = 1.0f;
    private const float _MAX_FORCE = 5.0f;
    private const float _TORQUE = 0.1f;
    private const float _MIN_TIME = 0.5f;
    private const float _MAX_TIME = 1.5f;
    private const float _ALPHA = 1.0f;
    /// <summary>
    /// Alpha lost per second: from 1.0 the fade takes about 0.67 s, so a piece lasts roughly 1.2 to
    /// 2.2 s in all.
    /// </summary>
    private const float _FADE_SPEED = 1.5f;
    private const float _HIT_FORCE = 1.0f;

    public MeshRenderer? _meshRenderer;
    public Rigidbody? _rigidbody;
    public AudioSource? _audioSource;
    public AudioClip? _hitSound;

    private SceneObject? _sceneObject;
    private Transform? _transform;
    private AudioSystem? _audioSystem;
    private Color _color;
    private Timer? _timer;
    private Action? _timerFinishedHandler;
    private float _alpha;
    private float _collisionForce;
    private bool _isFading;
    private bool _isDestroyed;

    public float Alpha => _alpha;
    public bool IsFading => _isFading;

    protected override void Awake()
    {
        _sceneObject = SceneObject;
        _transform = Transform;
        _audioSystem = Bound.Find<AudioSystem>();
        // Out of the broken root, which goes at the end of this frame.
        var parent = _transform.Parent;
        _transform.SetParent(parent?.Parent, true);
        if (_meshRenderer is not null) _color = _meshRenderer.Material.Color;
        _alpha = _ALPHA;
        _isFading = false;
        _timer = new Timer();
        _timerFinishedHandler = HandleTimerFinished;
        _timer.TimerFinishedEvent += _timerFinishedHandler;
        // The random point may lie anywhere inside the unit sphere, so the push can be weaker than
        // the minimum force: its strength runs from 0 up to 5.
        _rigidbody?.AddForce(Rng.InsideUnitSphere * Rng.Range(_MIN_FORCE, _MAX_FORCE), ForceMode.Impulse);
        _rigidbody?.AddTorque(new Vector3(Rng.Range(-_TORQUE, _TORQUE), Rng.Range(-_TORQUE, _TORQUE), Rng.Range(-_TORQUE, _TORQUE)), ForceMode.Impulse);
        _timer.Start(Rng.Range(_MIN_TIME, _MAX_TIME));
    }

    protected override void OnDestroy()
    {
        if (_timer is null) return;
        _timer.TimerFinishedEvent -= _timerFinishedHandler;
        _timer.Pause();
    }

    private void HandleTimerFinished()
    {
        _isFading = true;
        if (_meshRenderer is not null) _meshRenderer.Material.Transparent = true;
    }

    protected override void Update()
    {
        if (!_isFading || _isDestroyed) return;
        _alpha -= _FADE_SPEED * Time.DeltaTime;
        if (_meshRenderer is not null) _meshRenderer.Material.Color = _color.WithAlpha(MathF.Max(0f, _alpha));
        if (_alpha > 0f) return;
        // Keeps Update from asking for the destruction again if it still runs before the object is
        // gone.
        _isDestroyed = true;
        if (_sceneObject is not null) Destroy(_sceneObject);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        // The measure is the speed of impact: below 1.0 the piece lands in silence.
        _collisionForce = collision.RelativeVelocity.Length();
        if (_collisionForce >= _HIT_FORCE) PlatformAudio.Play(_audioSystem, _audioSource, _hitSound, true);
    }
}
