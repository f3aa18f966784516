using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Audio;
using Morvane.Engine.Physics;

namespace Morvane.Game;

/// <summary>
/// A solid column that sinks into the floor and rises again on the hold / move rhythm. It moves as a kinematic body,
/// so whatever stands on it rides along.
/// </summary>
public sealed class ColumnTrap : ShuttleTrap
{
    public enum State { StopTop = 0, MoveDown = 1, StopBottom = 2, MoveUp = 3 }

    private const float _POSITION_X = 0f;
    private const float _POSITION_Z = 0f;

    // Set in the level.
    public Transform? _transform;
    public Rigidbody? _rigidbody;
    public AudioSource? _audioSource;
    public AudioClip? _moveSound;
    public int _segments = 1;

    private float _height;
    private AudioSystem? _audioSystem;

    public State CurrentState => (State)(int)Phase;

    /// <summary>Local height of the column: 0 at the top, −segments × 0.8 sunk.</summary>
    public float PositionY => Value;

    protected override float StartValue => 0f;
    protected override float EndValue => -_height;

    protected override void Wake()
    {
        _audioSystem = Bound.Find<AudioSystem>();
        _transform ??= Transform;
        _height = Math.Max(0, _segments) * LevelGeometry.CELL;
        Begin();
    }

    protected override void OnMoveStarted(ShuttleMotion.Phase phase) => TrapAudio.Play(_audioSystem, _audioSource, _moveSound, true);

    protected override void Apply(bool isPlace)
    {
        if (_transform is null) return;
        var p = new Vector3(_POSITION_X, Value, _POSITION_Z);
        if (isPlace) TrapMover.PlaceLocal(_transform, p);
        else TrapMover.MoveLocal(_transform, _rigidbody, p);
    }
}
