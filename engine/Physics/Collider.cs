using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Morvane.Engine.Physics;

namespace Morvane.Engine;

// Members shared by every collision volume; the shapes live in Morvane.Engine.Physics.
public abstract partial class Collider
{
    private bool _isTrigger;
    private float _friction = 0.5f;
    private float _bounciness;

    // Runtime state: which Jitter body carries our shape. Cleared on clones.
    internal PhysicsModule? Module;
    internal RigidBody? Body;
    internal RigidBodyShape? Shape;
    internal bool OwnsBody;
    internal Rigidbody? Attached;
    internal bool Registered;
    internal bool Pending;
    internal int Index = -1;
    internal int TriggerIndex = -1;
    internal int SyncedVersion;
    internal Vector3 BuiltScale;
    internal Vector3 AttachedOffset;
    internal Quaternion AttachedRotation = Quaternion.Identity;

    /// <summary>The rigid body or character controller this collider moves with; null for static colliders.
    /// Only movers start trigger contacts, and colliders of the same mover never touch each other.</summary>
    internal Transform? MoverRoot;

    // The trigger pass's memory: the body pose and layer last seen, the step it was last seen to change, and (on a trigger) the
    // colliders it reported overlapping in its last full look, in the order found.
    internal Jitter2.LinearMath.JVector SeenPosition;
    internal Jitter2.LinearMath.JQuaternion SeenOrientation;
    internal int SeenLayer;
    internal int MovedStamp;
    internal List<Collider>? TriggerOthers;

    /// <summary>A trigger reports overlaps (enter, stay, exit) and never blocks anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Rebuild();
        }
    }

    /// <summary>Friction coefficient of the surface (0 slides freely).</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = MathF.Max(0f, value);
            Rebuild();
        }
    }

    /// <summary>Bounciness 0..1 (0 no bounce, 1 fully elastic).</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = Math.Clamp(value, 0f, 1f);
            Rebuild();
        }
    }

    /// <summary>The layer of the owning object (0..31).</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>The rigid body this collider moves with: on this object or the nearest parent; null for static colliders.</summary>
    public Rigidbody? AttachedRigidbody => Registered ? Attached : FindRigidbody();

    /// <summary>World-space box around the collider; empty at the object's position while the collider is not in the world.</summary>
    public Bounds Bounds
    {
        get
        {
            if (Registered && Shape is not null)
            {
                var bb = Shape.WorldBoundingBox;
                return Bounds.FromMinMax(bb.Min.ToN(), bb.Max.ToN());
            }
            return new Bounds(Transform.Position, Vector3.Zero);
        }
    }

    /// <summary>The nearest point on the collider to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        if (!Registered || Shape is null) return point;
        return Module!.ClosestPoint(this, point);
    }

    // --- Shape description, given by each kind -------------------------------

    /// <summary>Builds the Jitter shape, centred on the collider's shape origin, for this world scale.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>Centre of the shape in the object's local space.</summary>
    internal virtual Vector3 LocalCenter => Vector3.Zero;

    /// <summary>Rotation of the shape relative to the object (a capsule lying along X, say).</summary>
    internal virtual Quaternion ShapeRotation => Quaternion.Identity;

    /// <summary>Where the shape sits in the world.</summary>
    internal virtual void GetShapePose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        position = t.TransformPoint(LocalCenter);
        rotation = Quaternion.Normalize(t.Rotation * ShapeRotation);
    }

    internal Rigidbody? FindRigidbody()
    {
        if (this is CharacterController) return null;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.IsActiveAndEnabled) return rb;
        }
        return null;
    }

    /// <summary>Shape settings changed: rebuild the shape before the next step or query.</summary>
    protected void Rebuild()
    {
        if (Registered || Pending) Module?.MarkPending(this);
    }

    protected internal override void OnEnable() => PhysicsModule.Current.MarkPending(this);

    protected internal override void OnDisable() => Module?.Unregister(this);

    protected internal override void OnCloned()
    {
        Module = null;
        Body = null;
        Shape = null;
        OwnsBody = false;
        Attached = null;
        Registered = false;
        Pending = false;
        Index = -1;
        TriggerIndex = -1;
        SyncedVersion = 0;
        MoverRoot = null;
        MovedStamp = 0;
        TriggerOthers = null;
    }
}
