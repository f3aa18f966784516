using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;

namespace Morvane.Engine.Physics;

/// <summary>
/// Pins this object's rigid body to <see cref="ConnectedBody"/> (or to the world when null) at <see cref="Anchor"/>,
/// leaving all rotation free: the joint of a ragdoll. Jointed bodies do not collide unless <see cref="EnableCollision"/>.
/// </summary>
public sealed class BallSocketJoint : Component
{
    private Rigidbody? _connectedBody;
    private Vector3 _anchor;
    private bool _enableCollision;

    internal PhysicsModule? Module;
    internal BallSocket? Constraint;

    public Rigidbody? ConnectedBody
    {
        get => _connectedBody;
        set { _connectedBody = value; Changed(); }
    }

    /// <summary>The pivot in this object's local space, taken when the joint is built.</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set { _anchor = value; Changed(); }
    }

    public bool EnableCollision
    {
        get => _enableCollision;
        set { _enableCollision = value; Changed(); }
    }

    /// <summary>True while the joint holds two bodies together in the simulation.</summary>
    public bool IsActive => Constraint is { IsValid: true };

    private void Changed()
    {
        if (Module is null) return;
        // Rebuild from scratch so the new anchor or body takes effect.
        Module.RemoveJoint(this);
        if (IsActiveAndEnabled) Module.AddJoint(this);
    }

    internal void Refresh(World world)
    {
        var own = SceneObject.GetComponent<Rigidbody>();
        var b1 = own is { Registered: true } ? own.Body : null;
        var b2 = _connectedBody is null ? world.NullBody : _connectedBody.Registered ? _connectedBody.Body : null;
        if (b1 is null || b2 is null || ReferenceEquals(b1, b2))
        {
            DropConstraint(world);
            return;
        }
        if (Constraint is { IsValid: true } c && ReferenceEquals(c.Body1, b1) && ReferenceEquals(c.Body2, b2)) return;
        DropConstraint(world);
        var joint = world.CreateConstraint<BallSocket>(b1, b2);
        joint.Initialize(Transform.TransformPoint(_anchor).ToJ());
        Constraint = joint;
    }

    internal void DropConstraint(World world)
    {
        if (Constraint is { IsValid: true } c) world.Remove(c);
        Constraint = null;
    }

    protected internal override void OnEnable() => PhysicsModule.Current.AddJoint(this);

    protected internal override void OnDisable() => Module?.RemoveJoint(this);

    protected internal override void OnCloned()
    {
        Module = null;
        Constraint = null;
    }
}
