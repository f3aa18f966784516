using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Audio;

namespace Morvane.Game;

/// <summary>
/// A heavy roller rolling along its track and back on the hold / move rhythm. It turns exactly as far as it rolls,
/// so its turn follows its travel without a snap when it comes back. Its trigger kills the player.
/// </summary>
public sealed class RollerTrap : ShuttleTrap, IHittable
{
    public enum State { StopLeft = 0, MoveRight = 1, StopRight = 2, MoveLeft = 3 }

    private const float _RADIUS = 0.3f;
    private const float _PERIMETER = 1.8849558f;
    private const float _POSITION_Y = 0.3f;
    private const float _POSITION_Z = 0f;

    // Set in the level.
    public Transform? _transform;
    public AudioSource? _audioSource;
    public AudioClip? _moveSound, _hitSound;
    public int _segments = 1;

    private float _width;
    private AudioSystem? _audioSystem;

    public State CurrentState => (State)(int)Phase;

    /// <summary>Local x of the roller along its track, 0 … segments × 0.8.</summary>
    public float PositionX => Value;

    /// <summary>
    /// The turn in degrees: rolling along +X turns it clockwise about its axis by the distance over the radius.
    /// Taken from where it stands, so rolling back undoes the turn.
    /// </summary>
    public float RollAngle => -(Value % _PERIMETER) / _RADIUS * MathX.Rad2Deg;

    protected override float StartValue => 0f;
    protected override float EndValue => _width;

    protected override void Wake()
    {
        _audioSystem = Bound.Find<AudioSystem>();
        _transform ??= Transform;
        _width = Math.Max(0, _segments) * LevelGeometry.CELL;
        Begin();
    }

    protected override void OnMoveStarted(ShuttleMotion.Phase phase) => TrapAudio.Play(_audioSystem, _audioSource, _moveSound, true);

    protected override void Apply(bool isPlace)
    {
        if (_transform is null) return;
        _transform.SetLocalPose(new Vector3(Value, _POSITION_Y, _POSITION_Z), MathX.Euler(0f, 0f, RollAngle));
    }

    public void Hit(IDamagable damagable)
    {
        damagable.Damage(false, Shake.Damage);
        TrapAudio.Play(_audioSystem, _audioSource, _hitSound, false);
    }
}
