using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Audio;
using Morvane.Engine.Physics;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>
/// A heavy box lying in the level: taken into the player's hands (the box itself goes; the player carries a model
/// of it), put down or thrown as a new box, and on impact hurts enemies when fast and clangs when faster.
/// </summary>
public sealed class MetalBoxItem : Component, IInteractable
{
    private const float _FORCE = 400f;
    private const float _DAMAGE_FORCE = 2.5f;
    private const float _HIT_FORCE = 3.0f;

    public SceneObject? _outline;
    public Rigidbody? _rigidbody;
    public AudioSource? _audioSource;
    public AudioClip? _hitSound;
    /// <summary>Resource path of the sparks made where the box strikes an enemy.</summary>
    public string _hitEffectTemplate = ItemTemplates.BOX_HIT_EFFECT_PATH;
    private AudioSystem? _audioSystem;
    private SceneObject? _sceneObject;
    private Transform? _transform;
    private PlatformCollider? _platformCollider;
    private float _collisionForce;
    private bool _isIdle;

    public bool IsIdle => _isIdle;
    public float CollisionForce => _collisionForce;
    public PlatformCollider? Platform => _platformCollider;

    protected override void Awake()
    {
        _audioSystem = Bound.Find<AudioSystem>();
        _sceneObject = SceneObject;
        _transform = Transform;
        _isIdle = true;
        _outline?.SetActive(false);
    }

    public InteractState Select(WeaponState weaponState)
    {
        if (weaponState == WeaponState.Box) return InteractState.Null;
        if (_isIdle) _outline?.SetActive(true);
        return InteractState.Take;
    }

    public void Deselect() => _outline?.SetActive(false);

    public void Interact(bool flag, Vector3 point, Action<int, int>? callback)
    {
        if (!_isIdle) return;
        if (_platformCollider != null) _platformCollider.RemoveMetalBoxItem(this);
        _platformCollider = null;
        if (_sceneObject is not null) Destroy(_sceneObject);
        _outline?.SetActive(false);
        _isIdle = false;
        callback?.Invoke(Indexes.BOX, 0);
    }

    /// <summary>Thrown along <paramref name="direction"/>.</summary>
    public void Shot(Vector3 direction) => _rigidbody?.AddForce(direction * _FORCE, ForceMode.Force);

    /// <summary>The moving platform that carries the box (kept until the box is taken).</summary>
    public void SetPlatform(PlatformCollider platformCollider) => _platformCollider = platformCollider;

    /// <summary>
    /// Carried by a moving platform by its movement of the coming physics step. The box rides the step along with the
    /// platform's body rather than being set down ahead of it: the solver then sees no slip between the two, so the
    /// box moves exactly as far as the platform, going up, down or sideways.
    /// </summary>
    public void MovePlatform(Vector3 translation)
    {
        if (_rigidbody is not null && _rigidbody.IsActiveAndEnabled)
        {
            _rigidbody.Carry(translation);
            return;
        }
        var t = _transform ?? Transform;
        t.Position += translation;
        Physics.SyncTransforms();
    }

    protected override void OnCollisionEnter(Collision collision)
        => Strike(collision.Collider, collision.ContactPoint, collision.RelativeVelocity.Length());

    /// <summary>An impact on <paramref name="other"/> at <paramref name="point"/> at <paramref name="impactSpeed"/>.</summary>
    internal void Strike(Collider other, Vector3 point, float impactSpeed)
    {
        _collisionForce = impactSpeed;
        bool hurts = impactSpeed >= _DAMAGE_FORCE;
        switch (other.Tag)
        {
            case Tags.ENEMY:
                if (other.GetComponent<IDamagable>() is { } body && hurts)
                {
                    body.Damage(false, Shake.Null);
                    CreateHitEffect(point);
                }
                break;
            case Tags.HEAD:
                if (other.GetComponentInParent<IDamagable>() is { } head && hurts) head.Damage(true, Shake.Null);
                CreateHitEffect(point);
                break;
            case Tags.PLATFORM:
                // A platform never clangs; a hard enough throw lights a ghost platform.
                if (hurts && other.GetComponentInParent<GhostPlatformTrap>() is { } ghost) ghost.On();
                return;
        }
        if (impactSpeed >= _HIT_FORCE && _audioSource is not null && !_audioSource.IsPlaying)
        {
            _audioSource.Clip = _hitSound;
            if (_audioSystem is not null) _audioSystem.PlaySound(_audioSource, true);
            else _audioSource.Play();
        }
    }

    private void CreateHitEffect(Vector3 point)
    {
        var effect = Resources.Load<SceneObject>(_hitEffectTemplate);
        if (effect is not null) SceneObject.Instantiate(effect, null, point, Quaternion.Identity, true);
    }
}
