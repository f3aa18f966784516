/*
 * Keeps a Jitter2 world in step with the scene's colliders, rigid bodies and joints. Enabled
 * components are queued by MarkPending and built by Flush, bodies before colliders and joints
 * last, while Unregister takes them out at once. Contacts found while the world steps are only
 * recorded, and their callbacks run after the new poses are written back. Transform versions tell
 * movement made by game code from movement written by the simulation. Registered colliders and
 * bodies store their own list positions, so they must enter and leave the lists through the
 * register and detach methods here.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Morvane.Engine.Physics;

/// <summary>
/// Runs the Jitter2 world in the fixed step: pushes transforms to bodies, steps, writes dynamic bodies back to their
/// transforms, then raises collision and trigger callbacks. Colliders, rigid bodies and joints register themselves
/// when enabled and leave at once when disabled or destroyed.
/// </summary>
public sealed partial class PhysicsModule : EngineModule
{
    internal readonly World World;
    internal readonly Dictionary<ulong, Collider> ByShape = new();
    /// <summary>
    /// Bit b of row a says whether layer a collides with layer b. LayersCollide reads only the row
    /// of its first argument, so a change must be made in both rows to hold in either order.
    /// </summary>
    internal readonly uint[] LayerCollisions = new uint[LayerMask.LAYER_COUNT];

    /// <summary>
    /// Unordered, because removal moves the last element into the gap; each collider's Index is its
    /// position here.
    /// </summary>
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _pendingColliders = new();
    private readonly List<Rigidbody> _pendingBodies = new();
    private readonly List<BallSocketJoint> _joints = new();
    private readonly HashSet<ulong> _ignoredColliders = new();
    /// <summary>
    /// Derived from the joints and cleared by RebuildJoints, so an entry added anywhere else would
    /// be lost at the next rebuild.
    /// </summary>
    private readonly HashSet<ulong> _ignoredBodies = new();
    private readonly List<ContactEvent> _contactEvents = new();
    private readonly Comparison<Rigidbody> _byDepth = (a, b) => a.Depth.CompareTo(b.Depth);
    private bool _bodiesUnsorted;
    private bool _jointsDirty;
    private bool _disposed;

    public PhysicsModule()
    {
        World = TakePreparedWorld() ?? new World();
        World.Gravity = new JVector(0f, -9.81f, 0f);
        World.BroadPhaseFilter = new ContactFilter(this);
        // All bits set: each layer collides with each other one until a bit is cleared.
        Array.Fill(LayerCollisions, uint.MaxValue);
        InitQueries();
        InitControllerQueries();
    }

    private static Task<World>? _preparedWorld;

    /// <summary>
    /// Starts making a physics world on a worker (its buffers and the library's first use take tens of milliseconds),
    /// for the next module created to take instead of making its own: a start-up calls this before its window opens.
    /// </summary>
    public static void PrepareWorld()
    {
        // Created without being started, so a call that loses the exchange below just drops its
        // task and no second world is built.
        var task = new Task<World>(() => new World());
        if (Interlocked.CompareExchange(ref _preparedWorld, task, null) is not null) return;
        task.Start();
        // After the world, so the module never waits on the warm-up for it.
        task.ContinueWith(static _ => WarmUp(), TaskScheduler.Default);
    }

    private static int _warmedUp;

    private static void WarmUp()
    {
        // Lets the warm-up run once per process, even if PrepareWorld is called again after a
        // module has taken the first world.
        if (Interlocked.Exchange(ref _warmedUp, 1) != 0) return;
        try { PhysicsWarmUp.Run(); }
        catch (Exception e) { EngineLog.Exception(e, "[Physics] Warming up the solver"); }
    }

    private static World? TakePreparedWorld()
    {
        // The exchange hands a prepared world to one module only; a later module finds null and
        // makes its own.
        var task = Interlocked.Exchange(ref _preparedWorld, null);
        if (task is null) return null;
        // Blocks until the worker is done if it is still building. A failure is logged and gives
        // null, so the constructor falls back to building a world itself.
        try { return task.GetAwaiter().GetResult(); }
        catch (Exception e)
        {
            EngineLog.Exception(e, "[Physics] Making the world ahead of time");
            return null;
        }
    }

    /// <summary>The physics of the current runtime (created on first use).</summary>
    public static PhysicsModule Current => Runtime.Current.GetModule<PhysicsModule>();

    /// <summary>Queries see triggers unless told otherwise.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Solver substeps per fixed step: more is stiffer stacking at more cost.</summary>
    public int Substeps
    {
        get => World.SubstepCount;
        set => World.SubstepCount = Math.Max(1, value);
    }

    public Vector3 Gravity
    {
        get => World.Gravity.ToN();
        set => World.Gravity = value.ToJ();
    }

    /// <summary>Time the Jitter2 world took for the last step, in milliseconds (the rest of the step is ours).</summary>
    public double SimulationMilliseconds { get; private set; }

    /// <summary>Bodies and colliders in the world, for diagnostics.</summary>
    public int BodyCount => _bodies.Count;
    public int ColliderCount => _colliders.Count;

    /// <summary>
    /// The casts to uint turn a negative layer into a huge number, so -1 fails the range check and
    /// gives false instead of indexing the array.
    /// </summary>
    internal bool LayersCollide(int a, int b)
        => (uint)a < LayerMask.LAYER_COUNT && (uint)b < LayerMask.LAYER_COUNT && (LayerCollisions[a] & (1u << b)) != 0;

    /// <summary>
    /// The smaller id goes in the high half, so argument order does not matter: (7, 3) and (3, 7)
    /// both give 3 * 2^32 + 7 = 12884901895. The uint casts stop a negative id from spreading its
    /// sign bits over the other half.
    /// </summary>
    internal static ulong PairKey(int a, int b)
        => a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;

    private static ulong BodyPairKey(RigidBody a, RigidBody b)
        => a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId << 32) ^ b.RigidBodyId : (b.RigidBodyId << 32) ^ a.RigidBodyId;

    internal void SetIgnoreCollision(Collider a, Collider b, bool ignore)
    {
        ulong key = PairKey(a.InstanceId, b.InstanceId);
        // Ending an ignore can make a pair overlap without anything having moved, which a resting
        // trigger would not notice unless told to look afresh.
        CollidersChanged();
        if (ignore) _ignoredColliders.Add(key);
        else _ignoredColliders.Remove(key);
    }

    internal bool IsIgnored(Collider a, Collider b)
    {
        if (_ignoredColliders.Count > 0 && _ignoredColliders.Contains(PairKey(a.InstanceId, b.InstanceId))) return true;
        // Joints whose EnableCollision is off put their two bodies in this set, which covers all
        // colliders on both bodies at once.
        if (_ignoredBodies.Count > 0 && a.Body is not null && b.Body is not null && _ignoredBodies.Contains(BodyPairKey(a.Body, b.Body))) return true;
        return false;
    }

    // --- The step --------------------------------------------------------------------

    public override void FixedStep(float dt)
    {
        if (_disposed || dt <= 0f) return;
        SyncTransforms();
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].BeforeStep(dt);
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        World.Step(dt, false);
        SimulationMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        // Poses are written before callbacks run, so handlers see the transforms of this step. A
        // body's transform moved by a handler gets a version that differs from SyncedVersion, and
        // the next sync pushes it to the body.
        WriteBack();
        DispatchContacts();
        // Follows the contact callbacks, so colliders they unregistered are already gone. The
        // trigger events are recorded in full before DispatchTriggers runs any handler, so
        // handlers cannot disturb the comparison of pairs.
        UpdateTriggers();
        DispatchTriggers();
    }

    /// <summary>Registers what was enabled and pushes every moved transform to its body, at once.</summary>
    public void SyncTransforms()
    {
        // Flushed first so that components enabled since the last call have bodies for the loops
        // below; the flush at the end rebuilds the colliders those loops mark.
        Flush();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var t = rb.Transform;
            if (t.Version != rb.SyncedVersion)
            {
                // Moved by game code: teleport.
                rb.Body!.Position = t.Position.ToJ();
                rb.Body.Orientation = t.Rotation.ToJ();
                rb.SyncedVersion = t.Version;
                // Makes WriteBack write this body after the next step even if it is asleep by
                // then.
                rb.WasActive = true;
            }
            var cs = rb.Colliders;
            for (int k = 0; k < cs.Count; k++)
            {
                var c = cs[k];
                var ct = c.Transform;
                // A collider on the body's own object cannot shift against it; only those on other
                // objects need the check below.
                if (ReferenceEquals(ct, t) || ct.Version == c.SyncedVersion) continue;
                c.SyncedVersion = ct.Version;
                c.GetShapePose(out var p, out var r);
                var rot = t.Rotation;
                // Position in the body's own frame. With an unrotated body at x = 10 and a
                // collider at x = 12 the offset is 2, and it stays 2 when both move by 5, so no
                // rebuild follows.
                var offset = Vector3.Transform(p - t.Position, Quaternion.Conjugate(rot));
                var relRot = Quaternion.Conjugate(rot) * r;
                // The absolute value is needed because q and -q are the same rotation. The limits
                // allow a shift of about 0.00001 units and a turn of about 0.16 degrees, so
                // rounding noise does not rebuild shapes.
                if (Vector3.DistanceSquared(offset, c.AttachedOffset) > 1e-10f || MathF.Abs(Quaternion.Dot(relRot, c.AttachedRotation)) < 0.999999f
                    || !SameScale(ct.LossyScale, c.BuiltScale))
                    MarkPending(c);
            }
        }
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            // Colliders attached to a rigid body were handled above; what remains are static
            // colliders and character controllers, which have a body of their own.
            if (!c.OwnsBody) continue;
            var t = c.Transform;
            if (t.Version == c.SyncedVersion) continue;
            c.SyncedVersion = t.Version;
            // Scale is baked into the shape, so a change needs a rebuild. Character controllers
            // are built at unit scale and only have their pose updated.
            if (c is not CharacterController && !SameScale(t.LossyScale, c.BuiltScale))
            {
                MarkPending(c);
                continue;
            }
            c.GetShapePose(out var p, out var r);
            c.Body!.Position = p.ToJ();
            c.Body.Orientation = r.ToJ();
        }
        Flush();
    }

    private static bool SameScale(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    private void WriteBack()
    {
        if (_bodiesUnsorted)
        {
            // Parents first, so a child's world pose is written after its parent moved.
            _bodies.Sort(_byDepth);
            // Sorting moves the bodies, and Unregister relies on Index to remove the right one.
            for (int i = 0; i < _bodies.Count; i++) _bodies[i].Index = i;
            _bodiesUnsorted = false;
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            bool write;
            if (rb.IsKinematic) write = rb.KinematicMoving || body.Velocity.LengthSquared() > 0f || body.AngularVelocity.LengthSquared() > 0f;
            else
            {
                bool active = body.IsActive;
                // Also writes once in the step where the body falls asleep: active in step 10 and
                // asleep in step 11, it is written in 11 but not in 12.
                write = active || rb.WasActive;
                rb.WasActive = active;
            }
            if (write) rb.Transform.SetPositionAndRotation(body.Position.ToN(), body.Orientation.ToN());
            rb.AfterStep();
        }
        // A second pass, so no later write in the first one can outdate a recorded version.
        // Without it the next SyncTransforms would take the simulation's own movement for game
        // code's and teleport the bodies.
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            rb.SyncedVersion = rb.Transform.Version;
            var cs = rb.Colliders;
            for (int k = 0; k < cs.Count; k++) cs[k].SyncedVersion = cs[k].Transform.Version;
        }
    }

    // --- Registration ----------------------------------------------------------------

    internal void MarkPending(Collider c)
    {
        c.Module = this;
        // The flag keeps a component from being queued twice without searching the list. A
        // collider that is already registered may be queued too, which asks for a rebuild.
        if (c.Pending) return;
        c.Pending = true;
        _pendingColliders.Add(c);
    }

    internal void MarkPending(Rigidbody rb)
    {
        rb.Module = this;
        if (rb.Pending) return;
        rb.Pending = true;
        _pendingBodies.Add(rb);
    }

    /// <summary>Builds the bodies and shapes of everything enabled since the last call.</summary>
    internal void Flush()
    {
        if (_pendingBodies.Count > 0)
        {
            for (int i = 0; i < _pendingBodies.Count; i++)
            {
                var rb = _pendingBodies[i];
                rb.Pending = false;
                if (!rb.Registered && rb.IsActiveAndEnabled) Register(rb);
            }
            _pendingBodies.Clear();
        }
        if (_pendingColliders.Count > 0)
        {
            // The count is read again on each pass because registering a collider can register its
            // rigid body, which queues further colliders, possibly this one again; they are
            // handled in this same loop.
            for (int i = 0; i < _pendingColliders.Count; i++)
            {
                var c = _pendingColliders[i];
                c.Pending = false;
                // Being registered already means a rebuild was asked for: the old shape leaves,
                // and a new one is built from the current pose, scale and parent body if the
                // collider is still enabled.
                if (c.Registered) Detach(c, false);
                if (c.IsActiveAndEnabled) Register(c);
            }
            _pendingColliders.Clear();
        }
        // Comes last so that joints are refreshed with the bodies registered above in place.
        if (_jointsDirty) RebuildJoints();
    }

    private void Register(Rigidbody rb)
    {
        rb.Module = this;
        // Flush clears the flag before it calls this, so the list it is walking is not changed
        // here.
        if (rb.Pending)
        {
            rb.Pending = false;
            _pendingBodies.Remove(rb);
        }
        rb.BuildBody(World);
        var body = rb.Body!;
        body.BeginCollide += a => OnBeginCollide(body, a);
        rb.Registered = true;
        rb.Index = _bodies.Count;
        _bodies.Add(rb);
        int depth = 0;
        // Counts the ancestors: a root object gets 0, its grandchild 2. WriteBack sorts by this
        // number.
        for (var p = rb.Transform.Parent; p is not null; p = p.Parent) depth++;
        rb.Depth = depth;
        _bodiesUnsorted = true;
        _jointsDirty = true;
        // Colliders below now move with this body.
        var below = rb.SceneObject.GetComponentsInChildren<Collider>();
        // This includes colliders already registered as static; the flush detaches them and
        // registers them again, so that they can join this body.
        foreach (var c in below)
            if (c.IsActiveAndEnabled && c is not CharacterController) MarkPending(c);
    }

    private void Register(Collider c)
    {
        c.Module = this;
        var rb = c.FindRigidbody();
        if (rb is not null && !rb.Registered) Register(rb);
        var scale = c is CharacterController ? Vector3.One : c.Transform.LossyScale;
        RigidBodyShape shape;
        // Nothing of this collider has been added to the world or the lists yet, so an unusable
        // shape can be left out by simply returning. It is tried again only when the collider is
        // next marked pending.
        try
        {
            shape = c.CreateShape(scale);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            EngineLog.Error($"{c.GetType().Name} on '{c.SceneObject.Name}' left out of physics: {e.Message}.");
            return;
        }
        c.GetShapePose(out var pos, out var rot);
        if (rb is null)
        {
            var body = World.CreateRigidBody();
            // The tag is a collider and not a Rigidbody, so VelocityBeforeStep gives zero for this
            // body.
            body.Tag = c;
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            body.Position = pos.ToJ();
            body.Orientation = rot.ToJ();
            body.MotionType = c is CharacterController ? MotionType.Kinematic : MotionType.Static;
            body.Friction = c.Friction;
            body.Restitution = c.Bounciness;
            body.BeginCollide += a => OnBeginCollide(body, a);
            c.Body = body;
            c.OwnsBody = true;
            c.Attached = null;
        }
        else
        {
            var t = rb.Transform;
            var rbRot = t.Rotation;
            var offset = Vector3.Transform(pos - t.Position, Quaternion.Conjugate(rbRot));
            var relRot = Quaternion.Normalize(Quaternion.Conjugate(rbRot) * rot);
            // A shape that sits at the body's origin is added as it is, which saves the wrapper.
            // The wrapper has its own shape id, so it must replace the variable before the shape
            // is added and entered in ByShape.
            if (offset.LengthSquared() > 1e-12f || MathF.Abs(relRot.W) < 0.9999999f)
                shape = new TransformedShape(shape, offset.ToJ(), JMatrix.CreateFromQuaternion(relRot.ToJ()));
            rb.Body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            rb.Colliders.Add(c);
            rb.RefreshMass();
            c.Body = rb.Body;
            c.OwnsBody = false;
            c.Attached = rb;
            // Kept so that SyncTransforms can tell whether the collider has since shifted against
            // its body.
            c.AttachedOffset = offset;
            c.AttachedRotation = relRot;
        }
        c.Shape = shape;
        ByShape[shape.ShapeId] = c;
        c.Index = _colliders.Count;
        _colliders.Add(c);
        if (c.IsTrigger)
        {
            c.TriggerIndex = _triggers.Count;
            _triggers.Add(c);
            // Made with the trigger, so its first overlap in play allocates nothing.
            c.TriggerOthers ??= new List<Collider>(8);
        }
        c.BuiltScale = scale;
        c.SyncedVersion = c.Transform.Version;
        // The transform that carries this collider: its rigid body's, else a character
        // controller's, else null for static ones. The trigger pass skips pairs that are both null
        // or share the same root.
        c.MoverRoot = rb?.Transform ?? (c is CharacterController ? c.Transform : c.GetComponentInParent<CharacterController>()?.Transform);
        c.Registered = true;
        CollidersChanged();
    }

    internal void Unregister(Collider c)
    {
        // A collider waiting for a rebuild is both pending and registered, so both states are
        // undone in turn.
        if (c.Pending)
        {
            c.Pending = false;
            _pendingColliders.Remove(c);
        }
        if (c.Registered) Detach(c, false);
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.Pending)
        {
            rb.Pending = false;
            _pendingBodies.Remove(rb);
        }
        if (!rb.Registered) return;
        // A copy, because Detach removes each collider from rb.Colliders while the loop runs.
        var attached = rb.Colliders.ToArray();
        foreach (var c in attached)
        {
            // Passing true leaves the shape on the body, since the whole body is removed from the
            // world below.
            Detach(c, true);
            // Still here: becomes static, or joins a rigid body further up.
            if (c.IsActiveAndEnabled) MarkPending(c);
        }
        var body = rb.Body!;
        rb.DropBody();
        World.Remove(body);
        RemoveAt(_bodies, rb.Index, static (x, i) => x.Index = i);
        rb.Index = -1;
        rb.Registered = false;
        // Removal puts the last body in the gap, which can break the parents-first order.
        _bodiesUnsorted = true;
        _jointsDirty = true;
    }

    /// <summary>Takes the collider's shape out of the world.</summary>
    private void Detach(Collider c, bool bodyGone)
    {
        CollidersChanged();
        if (c.Shape is not null) ByShape.Remove(c.Shape.ShapeId);
        if (!bodyGone)
        {
            // An owned body goes out together with its shape; a shared one only loses this shape
            // and has its mass refreshed for what remains.
            if (c.OwnsBody) World.Remove(c.Body!);
            else if (c.Attached is { } rb && rb.Body is not null)
            {
                rb.Body.RemoveShape(c.Shape!, MassInertiaUpdateMode.Preserve);
                rb.Colliders.Remove(c);
                rb.RefreshMass();
            }
        }
        else c.Attached?.Colliders.Remove(c);
        RemoveAt(_colliders, c.Index, static (x, i) => x.Index = i);
        // Goes by the stored index and not by IsTrigger, so a flag changed since registration
        // still finds the right list.
        if (c.TriggerIndex >= 0) RemoveAt(_triggers, c.TriggerIndex, static (x, i) => x.TriggerIndex = i);
        c.Index = c.TriggerIndex = -1;
        c.Body = null;
        c.Shape = null;
        c.OwnsBody = false;
        c.Attached = null;
        c.MoverRoot = null;
        c.Registered = false;
    }

    /// <summary>
    /// Removes without shifting the rest: taking index 1 from A, B, C, D leaves A, D, C, and
    /// setIndex tells D it is now at 1. An index out of range, such as -1, does nothing.
    /// </summary>
    private static void RemoveAt<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        int last = list.Count - 1;
        if (index < 0 || index > last) return;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }

    public override void ObjectDestroyed(EngineObject obj)
    {
        switch (obj)
        {
            case Collider c: Unregister(c); break;
            case Rigidbody rb: Unregister(rb); break;
            case BallSocketJoint j: RemoveJoint(j); break;
        }
    }

    public override void Shutdown()
    {
        if (_disposed) return;
        // Also makes any later FixedStep return before it touches the disposed world.
        _disposed = true;
        World.Dispose();
    }

    // --- Joints ----------------------------------------------------------------------

    internal void AddJoint(BallSocketJoint j)
    {
        j.Module = this;
        if (!_joints.Contains(j)) _joints.Add(j);
        _jointsDirty = true;
    }

    internal void RemoveJoint(BallSocketJoint j)
    {
        if (_joints.Remove(j)) j.DropConstraint(World);
        _jointsDirty = true;
    }

    internal void JointChanged() => _jointsDirty = true;

    private void RebuildJoints()
    {
        // Cleared before the work, so a change flagged during a joint's Refresh is kept for the
        // next flush.
        _jointsDirty = false;
        CollidersChanged();
        _ignoredBodies.Clear();
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            j.Refresh(World);
            // One joint with EnableCollision off is enough to stop its two bodies colliding,
            // whatever other joints between them say.
            if (j.Constraint is { IsValid: true } c && !j.EnableCollision) _ignoredBodies.Add(BodyPairKey(c.Body1, c.Body2));
        }
    }

    // --- Contacts --------------------------------------------------------------------

    private struct ContactEvent
    {
        /// <summary>
        /// Ids and not colliders, so that DispatchContacts can look them up and skip any that were
        /// unregistered in the meantime.
        /// </summary>
        public ulong Shape1, Shape2;
        public RigidBody Body1;
        public Vector3 RelativeVelocity, Point, Normal;
    }

    // Runs inside World.Step: only record.
    private void OnBeginCollide(RigidBody self, Arbiter arbiter)
    {
        // Both bodies have this handler attached; only the call for the first body records, so a
        // contact is not reported twice.
        if (!ReferenceEquals(arbiter.Body1, self)) return;
        ref var cd = ref arbiter.Handle.Data;
        var e = new ContactEvent
        {
            Shape1 = cd.Key.Key1,
            Shape2 = cd.Key.Key2,
            Body1 = arbiter.Body1,
            // Velocities from before the step: contacts found ahead of time may already have slowed the bodies.
            RelativeVelocity = VelocityBeforeStep(arbiter.Body1) - VelocityBeforeStep(arbiter.Body2)
        };
        uint used = cd.UsageMask;
        ref var contact = ref cd.Contact0;
        // Picks the lowest slot in use: a mask of 6 has bit 0 clear and bit 1 set, so Contact1 is
        // read.
        if ((used & 1) == 0)
        {
            if ((used & 2) != 0) contact = ref cd.Contact1;
            else if ((used & 4) != 0) contact = ref cd.Contact2;
            else if ((used & 8) != 0) contact = ref cd.Contact3;
        }
        e.Point = (arbiter.Body1.Position + contact.RelativePosition1).ToN();
        e.Normal = contact.Normal.ToN();
        _contactEvents.Add(e);
    }

    private static Vector3 VelocityBeforeStep(RigidBody body) => body.Tag is Rigidbody rb ? rb.PreStepVelocity : Vector3.Zero;

    private void DispatchContacts()
    {
        if (_contactEvents.Count == 0) return;
        for (int i = 0; i < _contactEvents.Count; i++)
        {
            var e = _contactEvents[i];
            // A handler called earlier in this loop may have disabled or destroyed either
            // collider.
            if (!ByShape.TryGetValue(e.Shape1, out var c1) || !ByShape.TryGetValue(e.Shape2, out var c2)) continue;
            var rv = e.RelativeVelocity;
            var n = e.Normal;
            // The velocity and normal were recorded relative to Body1, so c1 must be the collider
            // on that body or both would have the wrong sign.
            if (!ReferenceEquals(c1.Body, e.Body1))
            {
                (c1, c2) = (c2, c1);
            }
            // The normal pushes body 2 away from body 1.
            var to1 = new Collision(c1, c2, rv, e.Point, -n);
            // The second collider sees everything reversed: if body 1 falls at (0, -5, 0) onto a
            // static one, c1 gets that velocity and c2 gets (0, 5, 0).
            var to2 = new Collision(c2, c1, -rv, e.Point, n);
            Deliver(c1, to1);
            Deliver(c2, to2);
        }
        _contactEvents.Clear();
    }

    private void Deliver(Collider receiver, Collision collision)
    {
        var so = receiver.SceneObject;
        DeliverTo(so, collision);
        var rbo = receiver.Attached?.SceneObject;
        // A collider on a child object also informs the object holding its rigid body; when both
        // are the same object it is told only once.
        if (rbo is not null && !ReferenceEquals(rbo, so)) DeliverTo(rbo, collision);
    }

    private void DeliverTo(SceneObject so, Collision collision)
    {
        if ((so.ContactCallbacks & ComponentCallbacks.CollisionEnter) == 0) return;
        var comps = so.Components;
        int n = comps.Count;
        // The fixed n leaves out components added by a handler, and the live count guards against
        // running past the end when a handler removes some.
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var comp = comps[i];
            if (!comp.IsActiveAndEnabled) continue;
            long probe = Runtime.ProbeStart();
            try { comp.OnCollisionEnter(collision); }
            catch (Exception ex) { Runtime.Report(ex, comp); }
            Runtime.ProbeEnd(comp, probe);
        }
    }

    private sealed class ContactFilter : IBroadPhaseFilter
    {
        private readonly PhysicsModule _m;

        public ContactFilter(PhysicsModule m) => _m = m;

        /// <summary>
        /// Returning false drops the pair before any contact is worked out. It reads the layer
        /// table and ignore sets on each call, so changes there need no new filter.
        /// </summary>
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return false;
            var ba = sa.RigidBody;
            var bb = sb.RigidBody;
            if (ba is null || bb is null) return false;
            // Without a dynamic body on either side, as with a character controller against static
            // geometry, the solver has nothing to move.
            if (ba.MotionType != MotionType.Dynamic && bb.MotionType != MotionType.Dynamic) return false;
            if (!_m.ByShape.TryGetValue(sa.ShapeId, out var ca) || !_m.ByShape.TryGetValue(sb.ShapeId, out var cb)) return false;
            if (ca.IsTrigger || cb.IsTrigger) return false;
            if (!_m.LayersCollide(ca.SceneObject.Layer, cb.SceneObject.Layer)) return false;
            return !_m.IsIgnored(ca, cb);
        }
    }
}
