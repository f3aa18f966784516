/*
 * Moves a wall between two fixed heights according to the colour last given by the buttons.
 * Initialize snaps it to one end, SetButtonState only picks a direction, and Update then carries
 * the height that way each frame until it reaches the end and stops. The navigation obstacle
 * switches only at the ends, so a wall coming up from the floor blocks enemies once it is fully
 * raised.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Audio;
using Morvane.Engine.Navigation;
using Morvane.Engine.Physics;
using Morvane.Engine.Rendering;

namespace Morvane.Game;

/// <summary>
/// A barrier wall of one colour, driven by the barrier buttons: when the buttons show its colour it sinks into the
/// floor, otherwise it rises. While it stands (or is still sinking) it also blocks the enemies' way.
/// </summary>
public sealed class BarrierTrap : Component
{
    public enum State { StopTop = 0, MoveDown = 1, StopBottom = 2, MoveUp = 3 }

    private const float _POSITION_X = 0f;
    private const float _POSITION_Z = 0f;
    private const float _TOP_POSITION_Y = 0f;
    private const float _BOTTOM_POSITION_Y = -2.4f;
    /// <summary>
    /// Units per second: the full travel of 2.4 units takes 1.5 seconds.
    /// </summary>
    private const float _VELOCITY = 1.6f;

    // Set in the level.
    public Transform? _transform;
    public Rigidbody? _rigidbody;
    public MeshRenderer? _baseMeshRenderer;
    public MeshRenderer? _barrierMeshRenderer;
    /// <summary>The panel's and the frame's looks, by colour.</summary>
    public Material[] _materials = Array.Empty<Material>();
    public Material[] _baseMaterials = Array.Empty<Material>();
    public NavObstacle? _navigationObstacle;
    public AudioSource? _audioSource;
    public AudioClip? _moveSound;
    public BarrierButtonState _type;
    public bool _isSound;

    private AudioSystem? _audioSystem;
    private float _positionY;
    private State _state;

    public State CurrentState => _state;
    public BarrierButtonState Type => _type;
    public float PositionY => _positionY;
    public bool IsBlocking => _navigationObstacle is not null && _navigationObstacle.Enabled;

    protected override void Awake()
    {
        _audioSystem = Bound.Find<AudioSystem>();
        _transform ??= Transform;
        int i = (int)_type;
        if (_barrierMeshRenderer is not null && i < _materials.Length) _barrierMeshRenderer.SharedMaterial = _materials[i];
        if (_baseMeshRenderer is not null)
        {
            // The frame falls back to the panel's material when its own list is too short: with
            // index 2, one base material and three panel materials, it takes _materials[2]. If
            // both lists are too short, the renderer keeps the material it has.
            var frame = i < _baseMaterials.Length ? _baseMaterials[i] : i < _materials.Length ? _materials[i] : null;
            if (frame is not null) _baseMeshRenderer.SharedMaterial = frame;
        }
    }

    /// <summary>The group's starting colour: a barrier of that colour starts sunk, any other standing.</summary>
    public void Initialize(BarrierButtonState state)
    {
        bool down = state == _type;
        _positionY = down ? _BOTTOM_POSITION_Y : _TOP_POSITION_Y;
        _state = down ? State.StopBottom : State.StopTop;
        SetObstacle(!down);
        if (_transform is not null) TrapMover.PlaceLocal(_transform, LocalPosition);
    }

    /// <summary>The buttons switched to <paramref name="state"/>.</summary>
    public void SetButtonState(BarrierButtonState state)
    {
        var before = _state;
        if (state == _type)
        {
            // Only the state changes here, not the height, so a wall caught halfway up turns round
            // from where it is. One already at the bottom stays at rest.
            if (_state != State.StopBottom) _state = State.MoveDown;
        }
        else if (_state != State.StopTop) _state = State.MoveUp;
        // Comparing with the earlier state keeps a repeated call with the same colour silent.
        if (_state != before && _isSound) TrapAudio.Play(_audioSystem, _audioSource, _moveSound, true);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (_state == State.MoveUp)
        {
            _positionY += _VELOCITY * dt;
            if (_positionY >= _TOP_POSITION_Y)
            {
                // A frame's step can overshoot, so the height is pinned to the exact end before
                // Move applies it.
                _positionY = _TOP_POSITION_Y;
                _state = State.StopTop;
                SetObstacle(true);
            }
            Move();
        }
        else if (_state == State.MoveDown)
        {
            _positionY -= _VELOCITY * dt;
            if (_positionY <= _BOTTOM_POSITION_Y)
            {
                _positionY = _BOTTOM_POSITION_Y;
                _state = State.StopBottom;
                // The way opens only now, at the bottom. A wall sent back up before this point has
                // kept its obstacle on throughout.
                SetObstacle(false);
            }
            Move();
        }
    }

    private Vector3 LocalPosition => new(_POSITION_X, _positionY, _POSITION_Z);

    private void Move()
    {
        if (_transform is not null) TrapMover.MoveLocal(_transform, _rigidbody, LocalPosition);
    }

    private void SetObstacle(bool isOn)
    {
        if (_navigationObstacle is not null) _navigationObstacle.Enabled = isOn;
    }
}
