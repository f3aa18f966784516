using Morvane.Engine;
using Morvane.Engine.Audio;

namespace Morvane.Game;

/// <summary>
/// A turnable selector in the middle of four arms of columns. Each press turns it a quarter; while it turns every
/// column sinks, and when it comes to rest the arms its shape points along rise again. It says when a turn ends, so a
/// gold button can re-arm.
/// </summary>
public sealed class CompassTrap : OperableItem
{
    public enum Shape { Line = 0, Beam = 1, Corner = 2 }

    public enum State { Right = 0, Bottom = 1, Left = 2, Top = 3 }

    private const float _ROTATION_X = 0f;
    private const float _ROTATION_Z = 0f;
    private const float _MIN_ANGLE = 0f;
    private const float _MAX_ANGLE = 360f;
    private const float _ANGULAR_VELOCITY = 90f;

    private static readonly float[] _angles = { 0f, 90f, 180f, 270f };

    // Per state, one flag per arm in the order right, bottom, left, top: 1 raises that arm, 0 sinks it.
    private static readonly int[][] _lineMask = { new[] { 1, 0, 1, 0 }, new[] { 0, 1, 0, 1 }, new[] { 1, 0, 1, 0 }, new[] { 0, 1, 0, 1 } };
    private static readonly int[][] _beamMask = { new[] { 1, 0, 0, 0 }, new[] { 0, 1, 0, 0 }, new[] { 0, 0, 1, 0 }, new[] { 0, 0, 0, 1 } };
    private static readonly int[][] _cornerMask = { new[] { 1, 1, 0, 0 }, new[] { 0, 1, 1, 0 }, new[] { 0, 0, 1, 1 }, new[] { 1, 0, 0, 1 } };

    // Set in the level.
    public Transform? _transformCompass;
    public SceneObject? _lineCompass, _beamCompass, _cornerCompass;
    public AudioSource? _audioSource;
    public AudioClip? _moveSound;
    public OperableColumnTrap[] _rightTraps = Array.Empty<OperableColumnTrap>();
    public OperableColumnTrap[] _bottomTraps = Array.Empty<OperableColumnTrap>();
    public OperableColumnTrap[] _leftTraps = Array.Empty<OperableColumnTrap>();
    public OperableColumnTrap[] _topTraps = Array.Empty<OperableColumnTrap>();
    public int _bottomPositionY = -3;
    public int _velocity = 2;
    public Shape _shape;
    /// <summary>The direction it starts in.</summary>
    public State _state;

    private AudioSystem? _audioSystem;
    private int[][] _mask = _lineMask;
    private float _currentAngle;
    private float _nextAngle;
    private bool _isRotate;

    public State CurrentState => _state;
    public float CurrentAngle => _currentAngle;
    public bool IsRotate => _isRotate;

    /// <summary>The raise (1) or sink (0) flag of each arm for a shape facing a direction: right, bottom, left, top.</summary>
    public static IReadOnlyList<int> Mask(Shape shape, State state) => MaskOf(shape)[(int)state];

    protected override void Awake()
    {
        _audioSystem = Bound.Find<AudioSystem>();
        Initialize();
    }

    /// <summary>Hands every column its depth and speed, shows the shape, and sets the arms for the starting direction.</summary>
    public void Initialize()
    {
        ForEachColumn(InitializeColumn);
        _lineCompass?.SetActive(_shape == Shape.Line);
        _beamCompass?.SetActive(_shape == Shape.Beam);
        _cornerCompass?.SetActive(_shape == Shape.Corner);
        _mask = MaskOf(_shape);
        // It starts at its direction's angle, so the first turn goes on from there.
        _currentAngle = _angles[(int)_state];
        _nextAngle = _currentAngle;
        ApplyRotation();
        SetArms(false);
        _isRotate = false;
    }

    /// <summary>A quarter turn on; ignored while a turn is under way.</summary>
    public override void MoveForward()
    {
        if (_isRotate) return;
        _isRotate = true;
        _state = (State)(((int)_state + 1) % 4);
        _nextAngle = _state == State.Right ? _MAX_ANGLE : _angles[(int)_state];
        TrapAudio.Play(_audioSystem, _audioSource, _moveSound, true);
        ForEachColumn(SinkColumn);
    }

    public override void MoveBackward() { }

    public override void Stop() { }

    protected override void Update()
    {
        if (!_isRotate) return;
        _currentAngle += _ANGULAR_VELOCITY * Time.DeltaTime;
        if (_currentAngle >= _nextAngle)
        {
            _currentAngle = _nextAngle >= _MAX_ANGLE ? _MIN_ANGLE : _nextAngle;
            _isRotate = false;
            ApplyRotation();
            SetArms(true);
            StopEvent.OnRaise();
            return;
        }
        ApplyRotation();
    }

    private void ApplyRotation()
    {
        if (_transformCompass is not null) _transformCompass.LocalRotation = MathX.Euler(_ROTATION_X, _currentAngle, _ROTATION_Z);
    }

    private void SetArms(bool isMove)
    {
        var flags = _mask[(int)_state];
        SetArm(_rightTraps, flags[0] == 1, isMove);
        SetArm(_bottomTraps, flags[1] == 1, isMove);
        SetArm(_leftTraps, flags[2] == 1, isMove);
        SetArm(_topTraps, flags[3] == 1, isMove);
    }

    private static void SetArm(OperableColumnTrap[] arm, bool isOn, bool isMove)
    {
        foreach (var column in arm)
            if (column != null) column.SetToggle(isOn, isMove);
    }

    private void InitializeColumn(OperableColumnTrap column) => column.Initialize(_bottomPositionY, _velocity);

    private static void SinkColumn(OperableColumnTrap column) => column.SetToggle(false, true);

    private void ForEachColumn(Action<OperableColumnTrap> action)
    {
        foreach (var arm in new[] { _rightTraps, _bottomTraps, _leftTraps, _topTraps })
            foreach (var column in arm)
                if (column != null) action(column);
    }

    private static int[][] MaskOf(Shape shape) => shape switch
    {
        Shape.Beam => _beamMask,
        Shape.Corner => _cornerMask,
        _ => _lineMask,
    };
}
