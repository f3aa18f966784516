using System.Numerics;
using Morvane.Engine.Rendering;

namespace Morvane.Engine.Effects;

/// <summary>
/// A ribbon left behind a moving object (an arrow in flight): points are dropped as the object moves
/// and fade out after <see cref="Time"/> seconds of game time; the ribbon turns to face the camera.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private const int MAX_POINTS = 256;

    private readonly Vector3[] _points = new Vector3[MAX_POINTS];
    private readonly float[] _stamps = new float[MAX_POINTS];
    private int _first;
    private int _count;
    private Mesh? _mesh;
    private Bounds _bounds;
    private static Material? _defaultMaterial;

    /// <summary>The world-space mesh it drew last (null before its first draw or when empty); for tools that redraw a still scene.</summary>
    public Mesh? LastDrawnMesh => _count > 0 ? _mesh : null;

    /// <summary>Seconds a point lives.</summary>
    public float Time { get; set; } = 0.5f;
    public float StartWidth { get; set; } = 0.08f;
    public float EndWidth { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = new(1f, 1f, 1f, 0f);

    /// <summary>How far the object must move before a new point is dropped.</summary>
    public float MinVertexDistance { get; set; } = 0.05f;

    /// <summary>False stops dropping new points; the existing ones still fade.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Null: a plain unlit blended material shared by every trail that leaves it null.</summary>
    public Material? Material { get; set; }

    public int PositionCount => _count;

    public override Bounds Bounds => _bounds;

    public static Material DefaultMaterial => _defaultMaterial ??= new Material("Trail", Color.White)
    {
        Unlit = true,
        Transparent = true,
        Cull = CullMode.Off
    };

    /// <summary>Drops every point (after a teleport, so no ribbon stretches across the jump).</summary>
    public void Clear()
    {
        _first = 0;
        _count = 0;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Clear();
    }

    /// <summary>Its mesh (and the shared default material) are made at the start rather than on its first draw.</summary>
    protected internal override void Start()
    {
        _mesh ??= NewMesh();
        if (Material is null) _ = DefaultMaterial;
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        _mesh = null;
        Clear();
    }

    protected internal override void LateUpdate()
    {
        float now = Engine.Time.TimeSinceStart;
        // Age out the oldest points.
        while (_count > 0 && now - _stamps[_first] > Time)
        {
            _first = (_first + 1) % MAX_POINTS;
            _count--;
        }
        var p = Transform.Position;
        if (Emitting && (_count == 0 || Vector3.DistanceSquared(Last, p) >= MinVertexDistance * MinVertexDistance))
        {
            if (_count == MAX_POINTS)
            {
                _first = (_first + 1) % MAX_POINTS;
                _count--;
            }
            int i = (_first + _count) % MAX_POINTS;
            _points[i] = p;
            _stamps[i] = now;
            _count++;
        }
        RefreshBounds(p);
    }

    // With room for the points its lifetime holds at 60 frames a second: grown a step at a time, a flying arrow's
    // trail allocated in several frames of its flight.
    private Mesh NewMesh()
    {
        var mesh = new Mesh($"{Name} trail") { Dynamic = true };
        int points = Math.Clamp((int)MathF.Ceiling(Time * 60f) + 2, 2, MAX_POINTS) + 1;
        mesh.EnsureCapacity(points * 2, (points - 1) * 6);
        return mesh;
    }

    private Vector3 Last => _points[(_first + _count - 1) % MAX_POINTS];

    private void RefreshBounds(Vector3 head)
    {
        var min = head;
        var max = head;
        for (int k = 0; k < _count; k++)
        {
            var q = _points[(_first + k) % MAX_POINTS];
            min = Vector3.Min(min, q);
            max = Vector3.Max(max, q);
        }
        float w = MathF.Max(StartWidth, EndWidth) * 0.5f;
        _bounds = Bounds.FromMinMax(min - new Vector3(w), max + new Vector3(w));
    }

    internal override void WarmMaterials(List<Material> into) => into.Add(Material ?? DefaultMaterial);

    internal override void Collect(RenderContext ctx)
    {
        // The ribbon runs from the oldest point to the object itself.
        int n = _count + 1;
        if (_count == 0 || !ctx.IsVisible(_bounds)) return;
        IsVisible = true;
        var mesh = _mesh ??= NewMesh();
        mesh.EnsureCapacity(n * 2, (n - 1) * 6);
        float now = Engine.Time.TimeSinceStart;
        var head = Transform.Position;
        var pos = mesh.Positions;
        var nrm = mesh.Normals;
        var uv = mesh.Uvs;
        var col = mesh.Colors;
        for (int k = 0; k < n; k++)
        {
            var p = k < _count ? _points[(_first + k) % MAX_POINTS] : head;
            var next = k + 1 < _count ? _points[(_first + k + 1) % MAX_POINTS] : head;
            var prev = k > 0 ? _points[(_first + k - 1) % MAX_POINTS] : p;
            var along = (k + 1 < n ? next : p) - (k > 0 ? prev : p);
            if (along.LengthSquared() < 1e-10f) along = Transform.Forward;
            var toCamera = ctx.CameraPosition - p;
            var side = Vector3.Cross(along, toCamera);
            side = side.LengthSquared() > 1e-10f ? Vector3.Normalize(side) : ctx.CameraRight;
            // 0 at the head, 1 at the oldest end.
            float age = k < _count ? (now - _stamps[(_first + k) % MAX_POINTS]) : 0f;
            float t = Time > 0f ? MathX.Clamp01(age / Time) : 1f;
            float half = MathX.LerpUnclamped(StartWidth, EndWidth, t) * 0.5f;
            var c = Color.Lerp(StartColor, EndColor, t).ToColor32();
            int v = k * 2;
            pos[v] = p - side * half;
            pos[v + 1] = p + side * half;
            var facing = toCamera.LengthSquared() > 1e-10f ? Vector3.Normalize(toCamera) : -ctx.CameraForward;
            nrm[v] = nrm[v + 1] = facing;
            float u = (float)k / (n - 1);
            uv[v] = new Vector2(u, 1f);
            uv[v + 1] = new Vector2(u, 0f);
            col[v] = col[v + 1] = c;
        }
        var idx = mesh.Indices;
        for (int k = 0; k < n - 1; k++)
        {
            int v = k * 2, s = k * 6;
            idx[s] = (ushort)v; idx[s + 1] = (ushort)(v + 1); idx[s + 2] = (ushort)(v + 3);
            idx[s + 3] = (ushort)v; idx[s + 4] = (ushort)(v + 3); idx[s + 5] = (ushort)(v + 2);
        }
        mesh.VertexCount = n * 2;
        mesh.IndexCount = (n - 1) * 6;
        mesh.Bounds = _bounds;
        mesh.MarkChanged();
        ctx.Draw(mesh, Material ?? DefaultMaterial, Matrix4x4.Identity, _bounds);
    }
}
