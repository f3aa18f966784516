using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Audio;

namespace Morvane.Game;

/// <summary>
/// A motor along one axis: buttons run it forwards or backwards at <see cref="_velocity"/> or stop it; an elevator or a
/// mobile platform reads <see cref="Translation"/>, its displacement per physics step.
/// </summary>
public sealed class AxisPlatform : OperableItem
{
    public enum Axis { X = 0, Y = 1, Z = 2 }

    public AudioSource? _audioSource;
    public AudioClip? _moveSound;
    public AudioClip? _stopSound;
    public Axis _axis;
    public float _velocity = 1.6f;

    private AudioSystem? _audioSystem;
    private Vector3 _translation;
    private Vector3 _stepTranslation;
    private bool _isMove;

    /// <summary>The displacement per physics step while it runs; zero at rest.</summary>
    public Vector3 Translation => _stepTranslation;

    public bool IsMove => _isMove;

    protected override void Awake()
    {
        _audioSystem = Bound.Find<AudioSystem>();
        _translation = _axis switch
        {
            Axis.X => Vector3.UnitX,
            Axis.Y => Vector3.UnitY,
            _ => Vector3.UnitZ
        };
        _stepTranslation = Vector3.Zero;
        _isMove = false;
    }

    public override void MoveForward() => Run(_translation);

    public override void MoveBackward() => Run(-_translation);

    public override void Stop()
    {
        _stepTranslation = Vector3.Zero;
        _isMove = false;
    }

    /// <summary>The stop sound, when a sensor halts the motor at the end of its travel.</summary>
    public void PlayStopSound()
    {
        if (_isMove) PlatformAudio.Play(_audioSystem, _audioSource, _stopSound, true);
    }

    private void Run(Vector3 direction)
    {
        // Along its own axes, so a turned platform drives along its turned sides.
        _stepTranslation = Transform.TransformDirection(direction) * (_velocity * Time.FixedDeltaTime);
        _isMove = true;
        PlatformAudio.Play(_audioSystem, _audioSource, _moveSound, true);
    }
}
