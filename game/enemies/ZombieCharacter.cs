using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Physics;
using Morvane.Engine.Rendering;

namespace Morvane.Game;

/// <summary>
/// The zombie: 10 health; any arrow or thrown box kills it, four punches do. Dead, it goes limp as a ragdoll of jointed
/// bodies, lies for 3 s, then fades out over 2 s and is removed.
/// </summary>
public sealed class ZombieCharacter : EnemyCharacter
{
    public const float _HEALTH = 10f;
    public const float _HEAD_DAMAGE = 10f;
    public const float _BODY_DAMAGE = 10f;
    public const float _HIT_DAMAGE = 3f;
    public const float _DEATH_TIME = 3.0f;
    public const float _ALPHA = 1.0f;
    public const float _FADE_SPEED = 0.5f;
    // The limp body tips over, away from the player, rather than folding straight down.
    private const float _TOPPLE_SPEED = 1.5f;

    /// <summary>Every visible part of the zombie; they fade together.</summary>
    public MeshRenderer[] _meshRenderers = Array.Empty<MeshRenderer>();
    /// <summary>The see-through material the parts take while fading (its colour is replaced per part).</summary>
    public Material? _ragdollMaterial;
    public BoxCollider? _headBoxCollider;
    public Rigidbody[] _rigidbodies = Array.Empty<Rigidbody>();
    /// <summary>The ragdoll's colliders; off while the zombie walks, so only its body and head are targets.</summary>
    public Collider[] _ragdollColliders = Array.Empty<Collider>();
    public BallSocketJoint[] _ragdollJoints = Array.Empty<BallSocketJoint>();

    private Color _color;
    private float _alpha;
    private Material[]? _fadeMaterials;
    private Color[]? _fadeColors;

    public float Alpha => _alpha;

    protected override bool IdleOnlySetsStateWhileHidden => true;

    protected override void InitializeKind()
    {
        _color = _meshRenderers.Length > 0 && _meshRenderers[0] != null ? _meshRenderers[0].SharedMaterial?.Color ?? Color.White : Color.White;
        _alpha = _ALPHA;
        _health = _HEALTH;
    }

    public override void Damage(bool isHead, Shake state)
    {
        if (_state is ZombieState.Damage or ZombieState.Death or ZombieState.Hide) return;
        _health -= isHead ? _HEAD_DAMAGE : _BODY_DAMAGE;
        if (_health <= 0f) Die();
        PlaySound(RandomDamageSound(), false);
    }

    public override void HitDamage(Vector3 point)
    {
        if (_state is ZombieState.Damage or ZombieState.Death or ZombieState.Hide) return;
        _health -= _HIT_DAMAGE;
        if (_health <= 0f)
        {
            Die();
            PlaySound(_damageSound1, false);
        }
        else PlaySound(_hitSound, false);
        CreateHitEffect(point);
    }

    private void Die()
    {
        SetDamageState();
        if (_headBoxCollider is not null) _headBoxCollider.Enabled = false;
        if (_bodyBoxCollider is not null) _bodyBoxCollider.Enabled = false;
    }

    protected override void LateUpdate()
    {
        switch (_state)
        {
            case ZombieState.Damage:
                _state = ZombieState.Death;
                SetRagdoll(true);
                DeathEvent.OnRaise(this);
                // The idle or patrol count-down still running is set afresh, so it cannot cut the lying time short.
                Cancel(_attackTimer);
                Restart(_moveTimer, _DEATH_TIME);
                break;
            case ZombieState.Hide:
                Fade(Time.DeltaTime);
                break;
        }
    }

    protected override void HandleMoveTimerInOtherState()
    {
        if (_state != ZombieState.Death) return;
        _state = ZombieState.Hide;
        UseFadeMaterials();
    }

    // Each part gets a see-through copy of its own colour, made once when the fade begins.
    private void UseFadeMaterials()
    {
        int n = _meshRenderers.Length;
        _fadeMaterials = new Material[n];
        _fadeColors = new Color[n];
        for (int i = 0; i < n; i++)
        {
            var r = _meshRenderers[i];
            if (r == null) continue;
            var source = r.SharedMaterial;
            var m = _ragdollMaterial is not null ? new Material(_ragdollMaterial) : new Material("Zombie Fade");
            m.Transparent = true;
            m.Texture = source?.Texture;
            var c = source?.Color ?? _color;
            _fadeColors[i] = c;
            m.Color = new Color(c.R, c.G, c.B, _alpha);
            _fadeMaterials[i] = m;
            r.SharedMaterial = m;
        }
    }

    private void Fade(float deltaTime)
    {
        _alpha -= _FADE_SPEED * deltaTime;
        if (_fadeMaterials is not null && _fadeColors is not null)
        {
            float a = MathF.Max(0f, _alpha);
            for (int i = 0; i < _fadeMaterials.Length; i++)
            {
                var m = _fadeMaterials[i];
                if (m is null) continue;
                var c = _fadeColors[i];
                m.Color = new Color(c.R, c.G, c.B, a);
            }
        }
        if (_alpha <= 0f) Destroy(SceneObject);
    }

    // Away from the player (the blow came from there), else backwards, a little to one side.
    private Vector3 ToppleVelocity()
    {
        if (_transform is null) return Vector3.Zero;
        var away = -_transform.Forward;
        if (_noobCharacter is { } noob && noob)
        {
            var d = _transform.Position - noob.Position;
            d.Y = 0f;
            if (d.LengthSquared() > 1e-4f) away = d;
        }
        away.Y = 0f;
        if (away.LengthSquared() < 1e-6f) away = Vector3.UnitZ;
        var side = Rng.InsideUnitCircle * 0.3f;
        return (Vector3.Normalize(away) + new Vector3(side.X, 0f, side.Y)) * _TOPPLE_SPEED;
    }

    protected override void SetRagdoll(bool flag)
    {
        if (flag)
        {
            foreach (var piece in _sceneObjects)
            {
                if (piece is null) continue;
                piece.Tag = Tags.ENEMY;
                piece.Layer = (int)Layers.Enemy;
            }
        }
        // The limp body lies where it falls; the player walks into it without being shoved about by it.
        var player = _noobCharacter is { } noob && noob ? noob._characterController : null;
        foreach (var c in _ragdollColliders)
        {
            if (c is null) continue;
            c.Enabled = flag;
            if (flag && player is not null) Physics.IgnoreCollision(c, player);
        }
        var push = flag ? ToppleVelocity() : Vector3.Zero;
        foreach (var body in _rigidbodies)
        {
            if (body is null) continue;
            body.IsKinematic = !flag;
            if (flag && body.Transform.Position.Y > (_transform?.Position.Y ?? 0f) + 1f) body.AddForce(push, ForceMode.VelocityChange);
        }
        foreach (var joint in _ragdollJoints)
            if (joint is not null) joint.Enabled = flag;
    }
}
