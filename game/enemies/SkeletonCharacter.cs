using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Physics;

namespace Morvane.Game;

/// <summary>
/// The skeleton: 15 health; an arrow or box on the skull knocks the head off (10), on the bones takes 5, a punch 2.
/// Dead, it falls apart into its loose bones, which stay where they land; a shot-off skull rolls away on its own.
/// </summary>
public sealed class SkeletonCharacter : EnemyCharacter
{
    public const float _HEALTH = 15f;
    public const float _HEAD_DAMAGE = 10f;
    public const float _BODY_DAMAGE = 5f;
    public const float _HIT_DAMAGE = 2f;
    public const int _DEATH_HEAD_INDEX = 10;
    // Loose bones fly apart a little as the skeleton collapses, a knocked-off skull a little more.
    private const float _SCATTER_SPEED = 1.2f;
    private const float _HEAD_SPEED = 2.2f;

    /// <summary>The skull while it is on the shoulders (its collider is the "Head" target).</summary>
    public SceneObject? _headObject;

    private bool _isHead = true;

    /// <summary>The skull is still on.</summary>
    public bool HasHead => _isHead;

    protected override void InitializeKind()
    {
        _health = _HEALTH;
        _isHead = _headObject is not null && _headObject.ActiveSelf;
    }

    public override void Damage(bool isHead, Shake state)
    {
        if (_state is ZombieState.Damage or ZombieState.Death) return;
        if (isHead)
        {
            if (_isHead) KnockHeadOff();
            _health -= _HEAD_DAMAGE;
            PlaySound(RandomDamageSound(), false);
        }
        else
        {
            _health -= _BODY_DAMAGE;
            if (_isHead) PlaySound(RandomDamageSound(), false);
        }
        if (_health > 0f) return;
        SetDamageState();
        if (_bodyBoxCollider is not null) _bodyBoxCollider.Enabled = false;
        if (_isHead) PlaySound(RandomDamageSound(), false);
    }

    public override void HitDamage(Vector3 point)
    {
        if (_state is ZombieState.Damage or ZombieState.Death) return;
        _health -= _HIT_DAMAGE;
        if (_health <= 0f)
        {
            SetDamageState();
            if (_bodyBoxCollider is not null) _bodyBoxCollider.Enabled = false;
            PlaySound(_damageSound1, false);
        }
        else PlaySound(_hitSound, false);
        CreateHitEffect(point);
    }

    // The skull drops off the shoulders and keeps going on its own; the headless body walks on.
    private void KnockHeadOff()
    {
        _isHead = false;
        _headObject?.SetActive(false);
        var head = LooseHead;
        if (head is null) return;
        Loosen(head, _HEAD_SPEED);
    }

    private SceneObject? LooseHead => _sceneObjects.Length > _DEATH_HEAD_INDEX ? _sceneObjects[_DEATH_HEAD_INDEX] : null;

    /// <summary>After the frame: a skeleton whose health ran out falls apart and goes, leaving its bones.</summary>
    protected override void LateUpdate()
    {
        if (_state != ZombieState.Damage) return;
        _state = ZombieState.Death;
        Cancel(_moveTimer);
        Cancel(_attackTimer);
        SetRagdoll(true);
        DeathEvent.OnRaise(this);
        Destroy(SceneObject);
    }

    protected override void SetRagdoll(bool flag)
    {
        if (flag) SeparateBones();
        for (int i = 0; i < _sceneObjects.Length; i++)
        {
            if (i == _DEATH_HEAD_INDEX) continue;
            var piece = _sceneObjects[i];
            if (piece is null) continue;
            if (flag) Loosen(piece, _SCATTER_SPEED);
            else piece.SetActive(false);
        }
        // The loose skull is only this skeleton's while the skull is still on.
        if (!_isHead || LooseHead is not { } head) return;
        _headObject?.SetActive(!flag);
        if (flag)
        {
            _isHead = false;
            Loosen(head, _SCATTER_SPEED);
        }
        else head.SetActive(false);
    }

    // The bones start where the figure stood, overlapping at every joint: they must not burst apart pushing each other
    // out, so the bones of one skeleton pass through one another (they still land on the floor and on other things).
    private void SeparateBones()
    {
        int n = _sceneObjects.Length;
        for (int i = 0; i < n; i++)
        {
            var a = _sceneObjects[i] != null ? _sceneObjects[i].GetComponent<Collider>() : null;
            if (a is null) continue;
            for (int j = i + 1; j < n; j++)
            {
                var b = _sceneObjects[j] != null ? _sceneObjects[j].GetComponent<Collider>() : null;
                if (b is not null) Physics.IgnoreCollision(a, b);
            }
        }
    }

    // A bone leaves the skeleton for the level, where it stays, tumbling off with a little push.
    private void Loosen(SceneObject piece, float speed)
    {
        piece.Transform.SetParent(_transform?.Parent, true);
        piece.SetActive(true);
        if (piece.GetComponent<Rigidbody>() is not { } body) return;
        var away = piece.Transform.Position - (_transform?.Position ?? Vector3.Zero);
        away.Y = 0f;
        var push = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Rng.InsideUnitSphere;
        push = (push + Rng.InsideUnitSphere * 0.6f + new Vector3(0f, 0.5f, 0f)) * speed;
        body.AddForce(push, ForceMode.VelocityChange);
        body.AddTorque(Rng.InsideUnitSphere * 6f, ForceMode.VelocityChange);
    }
}
