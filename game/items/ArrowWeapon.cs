using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Audio;
using Morvane.Engine.Effects;
using Morvane.Engine.Physics;
using Morvane.Engine.Rendering;
using Morvane.Framework;
using Timer = Morvane.Framework.Timer;

namespace Morvane.Game;

/// <summary>
/// A flying arrow: pushed once, turns along its flight, and on its first impact hurts an enemy (when fast enough, or
/// just fired), strikes a box, presses a button or hits a platform. Spent, it stays stuck until 3 s after the shot.
/// </summary>
public sealed class ArrowWeapon : Component
{
    private const float _FORCE = 2000f;
    private const float _DAMAGE_FORCE = 3.0f;
    private const float _LIFE_TIME = 3.0f;
    private const float _START_TIME = 2.9f;

    public MeshRenderer? _meshRenderer;
    public TrailRenderer? _trailRenderer;
    public Rigidbody? _rigidbody;
    /// <summary>Resource path of the impact effect.</summary>
    public string _hitEffectTemplate = ItemTemplates.ARROW_HIT_EFFECT_PATH;
    public AudioSource? _audioSource;
    public AudioClip? _surfaceHitSound, _enemyHitSound;
    /// <summary>Resource path of the marker <see cref="DebugShot"/> leaves.</summary>
    public string _debugHitTemplate = ItemTemplates.DEBUG_HIT_PATH;
    private SceneObject? _sceneObject;
    private Transform? _transform;
    private AudioSystem? _audioSystem;
    private Timer? _timer;
    private Action? _timerFinishedHandler;
    private float _collisionForce;
    private bool _isCollision;

    public bool IsCollision => _isCollision;
    public float CollisionForce => _collisionForce;
    /// <summary>Seconds left of the arrow's life.</summary>
    public float LifeTime => _timer?.Value ?? 0f;

    protected override void Awake()
    {
        _sceneObject = SceneObject;
        _transform = Transform;
        _audioSystem = Injector.GetVariable<AudioSystem>();
        _timer = new Timer();
        _timerFinishedHandler = HandleTimerFinished;
    }

    protected override void OnEnable()
    {
        if (_timer is not null) _timer.TimerFinishedEvent += _timerFinishedHandler;
    }

    protected override void OnDisable()
    {
        if (_timer is not null) _timer.TimerFinishedEvent -= _timerFinishedHandler;
    }

    protected override void OnDestroy() => _timer?.Stop();

    public void Shot(Vector3 direction)
    {
        var d = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : Vector3.Zero;
        _rigidbody?.AddForce(d * _FORCE, ForceMode.Force);
        _timer?.Start(_LIFE_TIME);
    }

    /// <summary>Leaves a marker where a shot would land, for checking aim by eye.</summary>
    public void DebugShot(Vector3 point)
    {
        var template = Resources.Load<SceneObject>(_debugHitTemplate);
        if (template is not null) SceneObject.Instantiate(template, null, point, Quaternion.Identity, true);
    }

    private void HandleTimerFinished()
    {
        if (_sceneObject is not null) Destroy(_sceneObject);
    }

    protected override void FixedUpdate()
    {
        if (_isCollision || _rigidbody is null || _transform is null) return;
        var v = _rigidbody.Velocity;
        if (v.LengthSquared() < 1e-8f) return;
        _transform.Rotation = MathX.LookRotation(Vector3.Normalize(v), Vector3.UnitY);
    }

    protected override void OnCollisionEnter(Collision collision)
        => Strike(collision.Collider, collision.ContactPoint, collision.RelativeVelocity.Length());

    /// <summary>The first impact, on <paramref name="other"/> at <paramref name="point"/>; later ones are ignored.</summary>
    internal void Strike(Collider other, Vector3 point, float impactSpeed)
    {
        if (_isCollision) return;
        _isCollision = true;
        if (_sceneObject is not null) _sceneObject.Layer = (int)Layers.Item;
        _collisionForce = impactSpeed;
        switch (other.Tag)
        {
            case Tags.ENEMY:
                HitEnemy(other.GetComponent<IDamagable>(), point, false);
                break;
            case Tags.HEAD:
                HitEnemy(other.GetComponentInParent<IDamagable>(), point, true);
                break;
            case Tags.BOX:
                // One blow to a wooden box; a metal box (same tag) is not taken by an arrow.
                if (other.GetComponent<IInteractable>() is { } box and not MetalBoxItem) box.Interact(false, point, null);
                break;
            case Tags.BUTTON:
                other.GetComponent<IInteractable>()?.Interact(false, point, null);
                break;
            case Tags.PLATFORM:
                other.GetComponent<IInteractable>()?.Interact(true, point, null);
                break;
            default:
                PlaySound(_surfaceHitSound);
                return;
        }
        // The source plays what it holds: the enemy-hit sound after a hit, otherwise the clip it was given.
        if (_audioSource is not null)
        {
            if (_audioSystem is not null) _audioSystem.PlaySound(_audioSource, false);
            else _audioSource.Play();
        }
    }

    /// <summary>Damage goes through only for an arrow still fast, or one that has only just left the crossbow.</summary>
    public static bool Hurts(float impactSpeed, float lifeLeft) => lifeLeft > _START_TIME || impactSpeed >= _DAMAGE_FORCE;

    private void HitEnemy(IDamagable? enemy, Vector3 point, bool isHead)
    {
        if (enemy is null || !Hurts(_collisionForce, LifeTime)) return;
        enemy.Damage(isHead, Shake.Null);
        Hit(point, isHead);
    }

    private void Hit(Vector3 point, bool isHead)
    {
        var effect = Resources.Load<SceneObject>(_hitEffectTemplate);
        if (effect is not null) SceneObject.Instantiate(effect, null, point, Quaternion.Identity, true);
        GameplayHud.ShowHitMark(point, isHead);
        if (_meshRenderer is not null) _meshRenderer.Enabled = false;
        if (_trailRenderer is not null) _trailRenderer.Enabled = false;
        if (_audioSource is not null) _audioSource.Clip = _enemyHitSound;
        if (_sceneObject is not null) Destroy(_sceneObject, _enemyHitSound?.Length ?? 0f);
    }

    private void PlaySound(AudioClip? clip)
    {
        if (_audioSource is null || clip is null) return;
        _audioSource.Clip = clip;
        if (_audioSystem is not null) _audioSystem.PlaySound(_audioSource, false);
        else _audioSource.Play();
    }
}
