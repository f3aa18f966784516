/*
 * Keeps the local position, rotation and scale as the stored truth and treats the world matrix and
 * world rotation as caches built from them. Local setters write their field and call MarkDirty,
 * which flags the whole subtree; reading a world value calls Refresh, which brings the parent up
 * to date first. World setters convert the value into the parent's space and store it as a local
 * one. Code that writes a local field directly must therefore call MarkDirty afterwards. AttachTo
 * changes the parent link and the child lists together, so the two stay in step.
 */
using System.Numerics;

namespace Morvane.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the hierarchy itself.
/// World values are cached and recomputed lazily when something above changes.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    internal readonly List<Transform> ChildList = new();

    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    /// <summary>
    /// Starts true so the first world read builds the caches. Refreshing a child also refreshes its
    /// parents, so a transform that is clean has clean ancestors.
    /// </summary>
    private bool _dirty = true;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    /// <summary>Set whenever this transform or an ancestor changed; consumers (physics) clear it.</summary>
    public bool HasChanged { get; set; } = true;

    /// <summary>Bumped on every change of this transform's world pose.</summary>
    public int Version { get; private set; }

    public Transform? Parent => _parent;
    public IReadOnlyList<Transform> Children => ChildList;
    public int ChildCount => ChildList.Count;
    public Transform GetChild(int index) => ChildList[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int SiblingIndex
    {
        get => _parent is null ? SceneObject.RootIndex() : _parent.ChildList.IndexOf(this);
        set
        {
            if (_parent is null) { SceneObject.SetRootIndex(value); return; }
            var list = _parent.ChildList;
            // Removal comes first, so the clamp uses the shortened list: with three children,
            // int.MaxValue becomes 2 and the insert lands at the end.
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalising on write keeps rounding errors from building up when Rotate multiplies onto
        // the stored value again and again.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(_localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get { Refresh(); return _world; }
    }

    /// <summary>
    /// Inverted anew on each read, so keep the result in a local when converting many points.
    /// </summary>
    public Matrix4x4 WorldToLocal
    {
        get
        {
            Matrix4x4.Invert(LocalToWorld, out var inv);
            return inv;
        }
    }

    public Vector3 Position
    {
        get { Refresh(); return _world.Translation; }
        set
        {
            if (_parent is null) LocalPosition = value;
            else LocalPosition = Vector3.Transform(value, _parent.WorldToLocal);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            if (_parent is null) LocalRotation = value;
            else LocalRotation = Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    /// <summary>Approximate world scale (ignores skew from rotated, non-uniformly scaled parents).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p is not null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// Writes both fields before a single MarkDirty, so the subtree is walked and Version rises
    /// once, not twice.
    /// </summary>
    public void SetLocalPose(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    public void Rotate(Vector3 eulerDegrees, bool world = false)
    {
        var q = MathX.Euler(eulerDegrees);
        // The right-hand quaternion acts first, so q on the left turns about world axes and q on
        // the right about the object's own axes.
        if (world) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    public void LookAt(Vector3 worldPoint) => Rotation = MathX.LookRotation(worldPoint - Position);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    /// <summary>
    /// The walk starts at this transform, so it counts as its own child; SetParent relies on that
    /// to refuse parenting an object to itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public Transform? Find(string name)
    {
        foreach (var c in ChildList)
            if (c.SceneObject.Name == name) return c;
        return null;
    }

    /// <summary>
    /// Depth first: a match deep under the first child wins over a direct second child of the same
    /// name.
    /// </summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in ChildList)
        {
            if (c.SceneObject.Name == name) return c;
            var d = c.FindDeep(name);
            if (d is not null) return d;
        }
        return null;
    }

    /// <summary>Re-parents; with <paramref name="keepWorldPose"/> the object stays where it is in the world.</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (ReferenceEquals(parent, _parent)) return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{SceneObject.Name}' under its own descendant.");
        // Read before Reparent, because these values are worked out through the old parent chain.
        Vector3 wp = Position;
        Quaternion wr = Rotation;
        Vector3 ws = LossyScale;
        SceneObject.Reparent(parent);
        if (keepWorldPose)
        {
            Position = wp;
            Rotation = wr;
            var ps = parent?.LossyScale ?? Vector3.One;
            // Divides out the new parents' scale: a world scale of 6 under a parent scale of 2
            // gives 3. The field is written directly, so the MarkDirty below must follow.
            _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        MarkDirty();
    }

    /// <summary>
    /// A parent scale near zero cannot be divided out, so the world value is kept as it is.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < MathX.Epsilon ? a : a / b;

    internal void AttachTo(Transform? parent, int index = -1)
    {
        _parent?.ChildList.Remove(this);
        _parent = parent;
        if (parent is not null)
        {
            // A negative index, or one past the end once the old link is removed, appends.
            if (index < 0 || index > parent.ChildList.Count) parent.ChildList.Add(this);
            else parent.ChildList.Insert(index, this);
        }
        MarkDirty();
    }

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }

    private void MarkDirty()
    {
        _dirty = true;
        HasChanged = true;
        Version++;
        // Goes down even through children already dirty, since their Version and HasChanged must
        // record this change too.
        for (int i = 0; i < ChildList.Count; i++) ChildList[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // Matrices here apply left to right, local before parent, while the quaternion product
            // below puts the parent on the left for the same order.
            _world = local * _parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _dirty = false;
    }
}
