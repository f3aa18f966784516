using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Physics;

namespace Morvane.Game;

/// <summary>
/// An end of an elevator's shaft: every physics step it feels for the lift's body in a thin box and tells its call
/// button whether the lift is there.
/// </summary>
public sealed class ElevatorCollider : Component
{
    private static readonly Vector3 _boxHalfExtents = new(1.5f, 1.5f, 0.08f);

    public int _layerMask = LayerMask.GetMask((int)Layers.Trap);
    public Direction _direction = Direction.Top;
    public ElevatorButtonItem? _button;
    public Transform? _transform;
    private bool _isContact;

    public static Vector3 BoxHalfExtents => _boxHalfExtents;
    public bool IsContact => _isContact;

    protected override void Awake() => _transform ??= Transform;

    protected override void FixedUpdate()
    {
        var t = _transform ?? Transform;
        _isContact = Physics.CheckBox(t.Position, _boxHalfExtents, t.Rotation, _layerMask, QueryTriggerInteraction.Ignore);
        _button?.SetContact(_direction, _isContact);
    }
}

/// <summary>An end of a mobile platform's travel along one axis: it locks its joystick button while it touches the platform.</summary>
public sealed class AxisPlatformCollider : Component
{
    private static readonly Vector3 _boxHalfExtents = new(1.6f, 0.3f, 0.05f);

    public int _layerMask = LayerMask.GetMask((int)Layers.Trap);
    public JoystickButtonItem? _button;
    public Transform? _transform;
    private bool _isContact;

    public static Vector3 BoxHalfExtents => _boxHalfExtents;
    public bool IsContact => _isContact;

    protected override void Awake() => _transform ??= Transform;

    protected override void FixedUpdate()
    {
        var t = _transform ?? Transform;
        _isContact = Physics.CheckBox(t.Position, _boxHalfExtents, t.Rotation, _layerMask, QueryTriggerInteraction.Ignore);
        _button?.SetContact(_isContact);
    }
}
