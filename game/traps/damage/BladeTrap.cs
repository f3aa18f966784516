using Morvane.Engine;
using Morvane.Engine.Audio;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>
/// A blade on a pivot: it swings between its left and right angles on the hold / move rhythm, or spins on and on.
/// <see cref="Type.Type1"/> is laid flat and sweeps round the vertical axis; <see cref="Type.Type2"/> hangs and swings
/// like a pendulum. Its blade's trigger kills the player.
/// </summary>
public sealed class BladeTrap : ShuttleTrap, IHittable
{
    public enum Type { Type1 = 0, Type2 = 1 }

    public enum State { StopLeft = 0, MoveRight = 1, StopRight = 2, MoveLeft = 3 }

    // The fixed parts of the two mountings.
    private const float _ROTATION_A_X = -90f;
    private const float _ROTATION_A_Z = 0f;
    private const float _ROTATION_B_X = 0f;
    private const float _ROTATION_B_Y = 0f;

    // Set in the level.
    public Transform? _transform;
    public AudioSource? _audioSource;
    public AudioClip? _hitSound;
    public Type _type;
    public bool _isRotation;
    public float _velocity = 180f;
    public float _leftAngle = -60f;
    public float _rightAngle = 60f;

    private float _angle;
    private AudioSystem? _audioSystem;

    public State CurrentState => (State)(int)Phase;

    /// <summary>The blade's angle now, in degrees.</summary>
    public float Angle => _isRotation ? _angle : Value;

    protected override float StartValue => _leftAngle;
    protected override float EndValue => _rightAngle;

    protected override void Wake()
    {
        _audioSystem = Bound.Find<AudioSystem>();
        _transform ??= Transform;
        if (_isRotation)
        {
            _angle = 0f;
            Apply(true);
            return;
        }
        // Inverted angles swing all the same, the other way round; the level is told once.
        if (_rightAngle < _leftAngle) Log.PrintError("BladeTrap: Angle error", this);
        Begin();
    }

    protected override void Advance(float deltaTime)
    {
        if (_isRotation) _angle = MathX.Wrap360(_angle + _velocity * deltaTime);
    }

    protected override void Apply(bool isPlace)
    {
        if (_transform is null) return;
        float angle = Angle;
        _transform.LocalRotation = _type == Type.Type1
            ? MathX.Euler(_ROTATION_A_X, angle, _ROTATION_A_Z)
            : MathX.Euler(_ROTATION_B_X, _ROTATION_B_Y, angle);
    }

    public void Hit(IDamagable damagable)
    {
        damagable.Damage(false, Shake.Damage);
        TrapAudio.Play(_audioSystem, _audioSource, _hitSound, false);
    }
}
