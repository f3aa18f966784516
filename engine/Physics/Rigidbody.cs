using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Morvane.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> interprets its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the next physics step (mass matters).</summary>
    Force = 0,
    /// <summary>An acceleration in m/s², applied over the next step (mass ignored).</summary>
    Acceleration = 1,
    /// <summary>An instant impulse in N·s (mass matters).</summary>
    Impulse = 2,
    /// <summary>An instant change of velocity in m/s (mass ignored).</summary>
    VelocityChange = 3
}

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation
}

public enum CollisionDetectionMode
{
    Discrete = 0,
    /// <summary>Sweeps the body each step so small fast bodies (arrows) cannot pass through thin walls.</summary>
    Continuous = 1
}

/// <summary>
/// Puts an object under the physics simulation. Colliders on this object and its children (down to the next
/// rigid body) move with it. A kinematic body is moved only by <see cref="MovePosition"/>, <see cref="MoveRotation"/>
/// or its transform, and pushes dynamic bodies out of its way.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private RigidbodyConstraints _constraints;
    private CollisionDetectionMode _detection;

    // Runtime state, cleared on clones.
    internal PhysicsModule? Module;
    internal RigidBody? Body;
    internal bool Registered;
    internal bool Pending;
    internal int Index = -1;
    internal int Depth;
    internal int SyncedVersion;
    internal List<Collider> Colliders = new();
    internal bool WasActive;
    internal Vector3 PreStepVelocity;
    internal bool KinematicMoving;

    private Vector3 _force, _acceleration, _impulse, _velocityChange;
    private Vector3 _torque, _angularAcceleration, _angularImpulse, _angularVelocityChange;
    private bool _hasInputs;
    private Vector3 _pendingVelocity, _pendingAngularVelocity;
    private Vector3 _carry, _carryVelocity;
    private Vector3 _targetPosition;
    private Quaternion _targetRotation = Quaternion.Identity;
    private bool _hasTargetPosition, _hasTargetRotation;
    private float _dampingDt = -1f;

    public float Mass
    {
        get => _mass;
        set
        {
            _mass = value > 1e-6f ? value : 1e-6f;
            if (Body is not null) RefreshMass();
        }
    }

    /// <summary>Linear drag: the velocity loses about Drag × dt of itself each step.</summary>
    public float Drag { get => _drag; set { _drag = MathF.Max(0f, value); _dampingDt = -1f; } }

    public float AngularDrag { get => _angularDrag; set { _angularDrag = MathF.Max(0f, value); _dampingDt = -1f; } }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is not null) Body.AffectedByGravity = value;
        }
    }

    /// <summary>Kinematic bodies ignore forces and gravity; switching back makes the body dynamic at once.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body is not null) ApplyMotionType();
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body is not null) Body.AllowedMotion = AllowedMotion();
        }
    }

    public CollisionDetectionMode CollisionDetection
    {
        get => _detection;
        set
        {
            _detection = value;
            if (Body is not null) Body.EnableCcd = value == CollisionDetectionMode.Continuous;
        }
    }

    /// <summary>Linear velocity in m/s.</summary>
    public Vector3 Velocity
    {
        get => Body is not null ? Body.Velocity.ToN() : _pendingVelocity;
        set
        {
            if (Body is not null) Body.Velocity = value.ToJ();
            else _pendingVelocity = value;
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is not null ? Body.AngularVelocity.ToN() : _pendingAngularVelocity;
        set
        {
            if (Body is not null) Body.AngularVelocity = value.ToJ();
            else _pendingAngularVelocity = value;
        }
    }

    /// <summary>Body position (the transform's, when game code moved that since the last step); setting it teleports both.</summary>
    public Vector3 Position
    {
        get => Body is not null && SyncedVersion == Transform.Version ? Body.Position.ToN() : Transform.Position;
        set
        {
            Transform.Position = value;
            if (Body is not null)
            {
                Body.Position = value.ToJ();
                SyncedVersion = Transform.Version;
            }
        }
    }

    public Quaternion Rotation
    {
        get => Body is not null && SyncedVersion == Transform.Version ? Body.Orientation.ToN() : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            if (Body is not null)
            {
                Body.Orientation = Quaternion.Normalize(value).ToJ();
                SyncedVersion = Transform.Version;
            }
        }
    }

    public bool IsSleeping => Body is not null && !Body.IsActive;

    public void Sleep() => Body?.SetActivationState(false);

    public void WakeUp() => Body?.SetActivationState(true);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _acceleration += force; break;
            case ForceMode.Impulse: _impulse += force; break;
            default: _velocityChange += force; break;
        }
        _hasInputs = true;
    }

    /// <summary>A force at a world point: it also turns the body about its centre.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - Position, force), mode);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: _torque += torque; break;
            case ForceMode.Acceleration: _angularAcceleration += torque; break;
            case ForceMode.Impulse: _angularImpulse += torque; break;
            default: _angularVelocityChange += torque; break;
        }
        _hasInputs = true;
    }

    /// <summary>Moves the body to <paramref name="position"/> during the next step; a kinematic body pushes what is in the way.</summary>
    public void MovePosition(Vector3 position)
    {
        _targetPosition = position;
        _hasTargetPosition = true;
    }

    public void MoveRotation(Quaternion rotation)
    {
        _targetRotation = Quaternion.Normalize(rotation);
        _hasTargetRotation = true;
    }

    /// <summary>
    /// Carries the body by <paramref name="displacement"/> over the next step on top of its own motion, as a moving
    /// platform under it would. The solver sees it moving along with its carrier, so contacts and friction act on
    /// its motion relative to the carrier and what rests on a platform stays put on it. A kinematic body simply
    /// moves that much further.
    /// </summary>
    public void Carry(Vector3 displacement) => _carry += displacement;

    // --- Module side -----------------------------------------------------------

    internal void BuildBody(Jitter2.World world)
    {
        var body = world.CreateRigidBody();
        body.Tag = this;
        var t = Transform;
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        body.AffectedByGravity = _useGravity;
        body.EnableCcd = _detection == CollisionDetectionMode.Continuous;
        Body = body;
        RefreshMass();
        body.AllowedMotion = AllowedMotion();
        ApplyMotionType();
        if (!_isKinematic)
        {
            if (_pendingVelocity != Vector3.Zero) body.Velocity = _pendingVelocity.ToJ();
            if (_pendingAngularVelocity != Vector3.Zero) body.AngularVelocity = _pendingAngularVelocity.ToJ();
        }
        _pendingVelocity = _pendingAngularVelocity = Vector3.Zero;
        SyncedVersion = t.Version;
        _dampingDt = -1f;
        WasActive = true;
    }

    internal void DropBody()
    {
        if (Body is not null)
        {
            _pendingVelocity = Body.Velocity.ToN();
            _pendingAngularVelocity = Body.AngularVelocity.ToN();
        }
        Body = null;
        KinematicMoving = false;
    }

    internal void RefreshMass()
    {
        var body = Body!;
        body.SetMassInertia(_mass);
        // The first solid collider decides the surface; triggers do not touch anything.
        for (int i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            if (c.IsTrigger) continue;
            body.Friction = c.Friction;
            body.Restitution = c.Bounciness;
            break;
        }
    }

    private void ApplyMotionType()
    {
        var body = Body!;
        if (_isKinematic)
        {
            body.MotionType = MotionType.Kinematic;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        else
        {
            body.MotionType = MotionType.Dynamic;
            body.SetMassInertia(_mass);
            body.SetActivationState(true);
        }
        KinematicMoving = false;
    }

    private MotionAxes AllowedMotion() => (MotionAxes)((int)MotionAxes.All & ~((int)_constraints >> 1));

    /// <summary>Turns the queued forces and moves into velocities for the coming step of <paramref name="dt"/> seconds.</summary>
    internal void BeforeStep(float dt)
    {
        var body = Body!;
        if (_isKinematic)
        {
            if (_carry != Vector3.Zero)
            {
                if (!_hasTargetPosition) _targetPosition = body.Position.ToN();
                _targetPosition += _carry;
                _hasTargetPosition = true;
                _carry = Vector3.Zero;
            }
            if (_hasTargetPosition || _hasTargetRotation)
            {
                var v = _hasTargetPosition ? (_targetPosition - body.Position.ToN()) / dt : Vector3.Zero;
                var w = _hasTargetRotation ? JitterMath.AngularVelocity(body.Orientation.ToN(), _targetRotation, dt) : Vector3.Zero;
                body.Velocity = v.ToJ();
                body.AngularVelocity = w.ToJ();
                KinematicMoving = true;
            }
            else if (KinematicMoving)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                KinematicMoving = false;
            }
            PreStepVelocity = body.Velocity.ToN();
            ClearInputs();
            return;
        }

        if (_hasTargetPosition) body.Position = _targetPosition.ToJ();
        if (_hasTargetRotation) body.Orientation = _targetRotation.ToJ();
        _hasTargetPosition = _hasTargetRotation = false;

        if (_dampingDt != dt)
        {
            body.Damping = (DampingFactor(_drag, dt), DampingFactor(_angularDrag, dt));
            _dampingDt = dt;
        }

        if (_hasInputs)
        {
            float invMass = 1f / _mass;
            var dv = (_force * invMass + _acceleration) * dt + _impulse * invMass + _velocityChange;
            var dw = InverseInertiaWorld(_torque * dt + _angularImpulse) + _angularAcceleration * dt + _angularVelocityChange;
            ClearInputs();
            if (dv != Vector3.Zero) body.Velocity = (body.Velocity.ToN() + dv).ToJ();
            if (dw != Vector3.Zero) body.AngularVelocity = (body.AngularVelocity.ToN() + dw).ToJ();
            if (!body.IsActive) body.SetActivationState(true);
        }
        if (_carry != Vector3.Zero)
        {
            // Only for the step: taken off again afterwards, so the body keeps its own velocity.
            _carryVelocity = _carry / dt;
            _carry = Vector3.Zero;
            body.Velocity = (body.Velocity.ToN() + _carryVelocity).ToJ();
            if (!body.IsActive) body.SetActivationState(true);
        }
        PreStepVelocity = body.Velocity.ToN();
    }

    internal void AfterStep()
    {
        _hasTargetPosition = _hasTargetRotation = false;
        if (_carryVelocity != Vector3.Zero && Body is { } body && !_isKinematic)
            body.Velocity = (body.Velocity.ToN() - _carryVelocity).ToJ();
        _carryVelocity = Vector3.Zero;
    }

    private void ClearInputs()
    {
        _force = _acceleration = _impulse = _velocityChange = Vector3.Zero;
        _torque = _angularAcceleration = _angularImpulse = _angularVelocityChange = Vector3.Zero;
        _hasInputs = false;
    }

    // Velocity keeps 1 / (1 + drag dt) of itself per step.
    private static float DampingFactor(float drag, float dt) => drag <= 0f ? 0f : Math.Clamp(drag * dt / (1f + drag * dt), 0f, 1f);

    private Vector3 InverseInertiaWorld(Vector3 angularImpulse)
    {
        if (angularImpulse == Vector3.Zero) return Vector3.Zero;
        var body = Body!;
        var q = body.Orientation.ToN();
        var l = Vector3.Transform(angularImpulse, Quaternion.Conjugate(q));
        var m = body.InverseInertia;
        var r = new Vector3(
            m.M11 * l.X + m.M12 * l.Y + m.M13 * l.Z,
            m.M12 * l.X + m.M22 * l.Y + m.M23 * l.Z,
            m.M13 * l.X + m.M23 * l.Y + m.M33 * l.Z);
        return Vector3.Transform(r, q);
    }

    protected internal override void OnEnable() => PhysicsModule.Current.MarkPending(this);

    protected internal override void OnDisable() => Module?.Unregister(this);

    protected internal override void OnCloned()
    {
        Module = null;
        Body = null;
        Registered = Pending = false;
        Index = -1;
        SyncedVersion = 0;
        Colliders = new List<Collider>();
        WasActive = KinematicMoving = false;
        ClearInputs();
        _carry = _carryVelocity = Vector3.Zero;
        _hasTargetPosition = _hasTargetRotation = false;
        _dampingDt = -1f;
    }
}
