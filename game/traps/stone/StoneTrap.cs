using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Audio;
using Morvane.Engine.Physics;

namespace Morvane.Game;

/// <summary>
/// One stone of the push-stone puzzle. The player, standing behind one of its faces, strikes that face with the action
/// input and the stone slides one tile away, if its master allows it. A stone moves once; after that it is spent.
/// </summary>
public sealed class StoneTrap : Component, IInteractable
{
    public enum State { Idle = 0, Move = 1, Stop = 2 }

    /// <summary>The side of one tile of the grid.</summary>
    public const float SIZE = 1.2f;
    private const float _POSITION_Y = 0f;
    private const float _VELOCITY = 1.6f;

    // Set in the template.
    public Transform? _transform;
    public Rigidbody? _rigidbody;
    /// <summary>Untouched, and pushed or refused.</summary>
    public SceneObject? _stoneOn, _stoneOff;
    public SceneObject? _outline;
    public AudioSource? _audioSource;
    public AudioClip? _moveSound, _cancelSound;

    private AudioSystem? _audioSystem;
    private StoneTrapMaster? _stoneTrapMaster;
    private int _row, _column;
    private float _positionX, _positionZ;
    private float _deltaPosition;
    private float _stopPosition;
    private bool _isRight, _isBottom, _isLeft, _isTop;
    private Direction _direction;
    private State _state;

    public State CurrentState => _state;
    public int Row => _row;
    public int Column => _column;
    public Direction Direction => _direction;

    /// <summary>Whether the player stands in the zone for pushing towards <paramref name="direction"/>.</summary>
    public bool IsSide(Direction direction) => direction switch
    {
        Direction.Right => _isRight,
        Direction.Bottom => _isBottom,
        Direction.Left => _isLeft,
        _ => _isTop,
    };

    private bool AnySide => _isRight || _isBottom || _isLeft || _isTop;

    protected override void Awake()
    {
        _transform ??= Transform;
        _audioSystem = Bound.Find<AudioSystem>();
        ShowLook(true);
        _outline?.SetActive(false);
        StoneHint.Hide();
        _state = State.Idle;
    }

    /// <summary>Binds the stone to its puzzle and its place on the grid.</summary>
    public void Initialize(StoneTrapMaster master, int row, int column)
    {
        _stoneTrapMaster = master;
        _row = row;
        _column = column;
        _isRight = _isBottom = _isLeft = _isTop = false;
    }

    public void SetDirection(Direction direction, bool flag)
    {
        switch (direction)
        {
            case Direction.Right: _isRight = flag; break;
            case Direction.Bottom: _isBottom = flag; break;
            case Direction.Left: _isLeft = flag; break;
            default: _isTop = flag; break;
        }
        // Stepped out of every zone while still aiming at it: it can no longer be pushed from here.
        if (!AnySide && _outline is not null && _outline.ActiveSelf) Deselect();
    }

    public InteractState Select(WeaponState weaponState)
    {
        if (weaponState == WeaponState.Box || _state != State.Idle || !AnySide) return InteractState.Null;
        _outline?.SetActive(true);
        StoneHint.Show();
        return InteractState.Action;
    }

    public void Deselect()
    {
        _outline?.SetActive(false);
        StoneHint.Hide();
    }

    /// <summary>
    /// The direction a strike at <paramref name="point"/> pushes the stone: away from the struck face, along X when the
    /// point is at least as far off along X as along Z.
    /// </summary>
    public static Direction PushDirection(float dx, float dz)
    {
        if (MathF.Abs(dx) >= MathF.Abs(dz)) return dx > 0f ? Direction.Left : Direction.Right;
        return dz > 0f ? Direction.Bottom : Direction.Top;
    }

    public void Interact(bool flag, Vector3 point, Action<int, int>? callback)
    {
        if (!AnySide) return;
        var t = _transform!;
        // The strike in the puzzle's own frame, so a turned puzzle pushes along its own grid.
        var offset = point - t.Position;
        var frame = t.Parent;
        if (frame is not null) offset = frame.InverseTransformDirection(offset);
        _direction = PushDirection(offset.X, offset.Z);
        if (!IsSide(_direction)) return;
        if (_state != State.Idle || _stoneTrapMaster is null
            || !_stoneTrapMaster.Move(_row, _column, _direction, out int nextRow, out int nextColumn))
        {
            Refuse();
            return;
        }
        _row = nextRow;
        _column = nextColumn;
        var p = t.LocalPosition;
        _positionX = p.X;
        _positionZ = p.Z;
        _deltaPosition = 0f;
        _stopPosition = SIZE;
        _state = State.Move;
        // Spent from now on: no outline, no use hint, even while the player keeps aiming at it.
        _outline?.SetActive(false);
        StoneHint.Hide();
        TrapAudio.Play(_audioSystem, _audioSource, _moveSound, true);
    }

    private void Refuse()
    {
        ShowLook(false);
        TrapAudio.Play(_audioSystem, _audioSource, _cancelSound, true);
    }

    protected override void Update()
    {
        if (_state != State.Move) return;
        _deltaPosition += _VELOCITY * Time.DeltaTime;
        bool done = _deltaPosition >= _stopPosition;
        if (done) _deltaPosition = _stopPosition;
        var position = _direction switch
        {
            Direction.Right => new Vector3(_positionX + _deltaPosition, _POSITION_Y, _positionZ),
            Direction.Bottom => new Vector3(_positionX, _POSITION_Y, _positionZ - _deltaPosition),
            Direction.Left => new Vector3(_positionX - _deltaPosition, _POSITION_Y, _positionZ),
            _ => new Vector3(_positionX, _POSITION_Y, _positionZ + _deltaPosition),
        };
        TrapMover.MoveLocal(_transform!, _rigidbody, position);
        if (!done) return;
        ShowLook(false);
        _state = State.Stop;
        TrapAudio.Play(_audioSystem, _audioSource, _cancelSound, true);
    }

    private void ShowLook(bool on)
    {
        _stoneOn?.SetActive(on);
        _stoneOff?.SetActive(!on);
    }
}

/// <summary>The stone's solid body: the player's ray meets this, and it hands everything to the stone.</summary>
public sealed class StoneTrapCollider : Component, IInteractable
{
    public StoneTrap? _stoneTrap;

    // The stone's own answer: a spent or sliding stone says Null, so no use hint shows for it.
    public InteractState Select(WeaponState weaponState) => _stoneTrap?.Select(weaponState) ?? InteractState.Null;

    public void Deselect() => _stoneTrap?.Deselect();

    public void Interact(bool flag, Vector3 point, Action<int, int>? callback) => _stoneTrap?.Interact(false, point, callback);
}

/// <summary>The zone behind one face of a stone: standing in it lets the player push the stone towards <see cref="_direction"/>.</summary>
public sealed class StoneTrapDirectionCollider : Component
{
    public Direction _direction;
    public StoneTrap? _stoneTrap;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Tags.NOOB)) _stoneTrap?.SetDirection(_direction, true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(Tags.NOOB)) _stoneTrap?.SetDirection(_direction, false);
    }
}

/// <summary>The gameplay screen's stone hint, looked up on each use: a stone on a test floor simply has no screen.</summary>
internal static class StoneHint
{
    public static void Show() => Bound.Find<GameplayScreenView>()?.ShowStoneTrapGameplayInfo();
    public static void Hide() => Bound.Find<GameplayScreenView>()?.HideStoneTrapGameplayInfo();
}
