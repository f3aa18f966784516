using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Audio;

namespace Morvane.Game;

/// <summary>
/// A spinning saw sliding back and forth along its slot in the floor: from one segment short of one end to one
/// segment short of the other, on the hold / move rhythm. It spins all the time; its trigger kills the player.
/// </summary>
public sealed class SawTrap : ShuttleTrap, IHittable
{
    public enum State { StopLeft = 0, MoveRight = 1, StopRight = 2, MoveLeft = 3 }

    private const float _ANGLE_VELOCITY = 540f;
    private const float _POSITION_Y = 0.3f;
    private const float _POSITION_Z = 0f;
    private const float _ROTATION_X = 0f;
    private const float _ROTATION_Y = 0f;

    // Set in the level. The carriage slides; the disc on it spins.
    public Transform? _transform;
    public Transform? _discTransform;
    public AudioSource? _audioSource;
    public AudioClip? _hitSound;
    public int _segments = 3;

    private float _width;
    private float _angle;
    private AudioSystem? _audioSystem;

    public State CurrentState => (State)(int)Phase;

    /// <summary>Local x of the saw on its slot.</summary>
    public float PositionX => Value;

    /// <summary>Spin angle in degrees, 0 … 360.</summary>
    public float SpinAngle => _angle;

    protected override float StartValue => -_width * 0.5f;
    protected override float EndValue => _width * 0.5f;

    protected override void Wake()
    {
        _audioSystem = Bound.Find<AudioSystem>();
        _transform ??= Transform;
        _width = Math.Max(0, _segments - 2) * LevelGeometry.CELL;
        Begin();
    }

    protected override void Advance(float deltaTime) => _angle = MathX.Wrap360(_angle + _ANGLE_VELOCITY * deltaTime);

    protected override void Apply(bool isPlace)
    {
        if (_transform is null) return;
        _transform.LocalPosition = new Vector3(Value, _POSITION_Y, _POSITION_Z);
        var spin = MathX.Euler(_ROTATION_X, _ROTATION_Y, _angle);
        if (_discTransform is not null) _discTransform.LocalRotation = spin;
        else _transform.LocalRotation = spin;
    }

    public void Hit(IDamagable damagable)
    {
        damagable.Damage(false, Shake.Damage);
        TrapAudio.Play(_audioSystem, _audioSource, _hitSound, false);
    }
}
