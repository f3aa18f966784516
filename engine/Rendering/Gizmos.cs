using System.Numerics;

namespace Morvane.Engine.Rendering;

/// <summary>
/// Line segments in our world frame, built once and drawn every frame they are queued with
/// <see cref="Gizmos.Draw(WireSet)"/> (a level's navigation grid, its trigger boxes). Adding never allocates once
/// the set has grown to its size.
/// </summary>
public sealed class WireSet
{
    private LineVertex[] _vertices;
    private int _count;

    public WireSet(int capacity = 64) => _vertices = new LineVertex[Math.Max(2, capacity & ~1)];

    /// <summary>When false the lines show through walls.</summary>
    public bool DepthTest { get; set; } = true;

    /// <summary>Line width in window pixels.</summary>
    public float Width { get; set; } = 1f;

    public int LineCount => _count / 2;

    public ReadOnlySpan<LineVertex> Vertices => _vertices.AsSpan(0, _count);

    public void Clear() => _count = 0;

    public void Line(Vector3 a, Vector3 b, Color color)
    {
        if (_count + 2 > _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        var c = color.ToColor32();
        _vertices[_count++] = new LineVertex(a, c);
        _vertices[_count++] = new LineVertex(b, c);
    }

    /// <summary>The twelve edges of an axis-aligned box.</summary>
    public void Box(Vector3 center, Vector3 size, Color color) => Box(Matrix4x4.Identity, center, size, color);

    /// <summary>The twelve edges of a box given in the local frame of <paramref name="localToWorld"/>.</summary>
    public void Box(in Matrix4x4 localToWorld, Vector3 center, Vector3 size, Color color)
    {
        var h = size * 0.5f;
        Span<Vector3> p = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var local = center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            p[i] = Vector3.Transform(local, localToWorld);
        }
        // Corners differ in one bit along each edge: x (1), y (2), z (4).
        for (int i = 0; i < 8; i++)
        {
            if ((i & 1) == 0) Line(p[i], p[i | 1], color);
            if ((i & 2) == 0) Line(p[i], p[i | 2], color);
            if ((i & 4) == 0) Line(p[i], p[i | 4], color);
        }
    }

    /// <summary>A flat ring about a vertical axis (a point on the floor).</summary>
    public void Ring(Vector3 center, float radius, Color color, int segments = 16)
    {
        segments = Math.Max(3, segments);
        var prev = center + new Vector3(radius, 0f, 0f);
        for (int i = 1; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var next = center + new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius);
            Line(prev, next, color);
            prev = next;
        }
    }

    /// <summary>A line with a small head at <paramref name="to"/>, lying flat (routes along the floor).</summary>
    public void Arrow(Vector3 from, Vector3 to, Color color, float head = 0.3f)
    {
        Line(from, to, color);
        var d = to - from;
        d.Y = 0f;
        float len = d.Length();
        if (len < 1e-4f) return;
        d /= len;
        head = MathF.Min(head, len * 0.5f);
        var side = new Vector3(-d.Z, 0f, d.X);
        Line(to, to - d * head + side * head * 0.5f, color);
        Line(to, to - d * head - side * head * 0.5f, color);
    }
}

/// <summary>
/// Wire drawing for debugging, immediate mode: lines, boxes and whole <see cref="WireSet"/>s queued during a frame
/// are drawn inside that frame's 3D scene, then forgotten. Nothing is drawn, and nothing costs, unless something is queued.
/// </summary>
public static class Gizmos
{
    public static void Line(Vector3 a, Vector3 b, Color color, bool depthTest = true)
        => Module.Immediate(depthTest).Line(a, b, color);

    public static void WireBox(Vector3 center, Vector3 size, Color color, bool depthTest = true)
        => Module.Immediate(depthTest).Box(center, size, color);

    public static void WireBox(in Matrix4x4 localToWorld, Vector3 center, Vector3 size, Color color, bool depthTest = true)
        => Module.Immediate(depthTest).Box(localToWorld, center, size, color);

    /// <summary>Queues a prepared set for this frame.</summary>
    public static void Draw(WireSet set) => Module.Queue(set);

    /// <summary>Lines drawn in the last frame the scene was drawn.</summary>
    public static int LastFrameLines => Runtime.HasCurrent ? Runtime.Current.FindModule<GizmoModule>()?.LastFrameLines ?? 0 : 0;

    private static GizmoModule Module => Runtime.Current.GetModule<GizmoModule>();
}

/// <summary>Holds this frame's gizmos and draws them as an overlay of the scene.</summary>
internal sealed class GizmoModule : EngineModule, ISceneOverlay
{
    private readonly WireSet _tested = new(256);
    private readonly WireSet _onTop = new(256) { DepthTest = false };
    private readonly List<WireSet> _sets = new();
    private bool _registered;

    public int LastFrameLines { get; private set; }

    public WireSet Immediate(bool depthTest)
    {
        Register();
        return depthTest ? _tested : _onTop;
    }

    public void Queue(WireSet set)
    {
        Register();
        if (!_sets.Contains(set)) _sets.Add(set);
    }

    private void Register()
    {
        if (_registered) return;
        RenderModule.Of(Runtime).AddOverlay(this);
        _registered = true;
    }

    /// <summary>Gizmos last one frame.</summary>
    public override void FrameStart()
    {
        _tested.Clear();
        _onTop.Clear();
        _sets.Clear();
    }

    public void DrawInScene(IGraphics graphics, Camera camera)
    {
        int lines = 0;
        for (int i = 0; i < _sets.Count; i++)
        {
            var set = _sets[i];
            if (set.LineCount == 0) continue;
            graphics.DrawLines(set.Vertices, set.DepthTest, set.Width);
            lines += set.LineCount;
        }
        if (_tested.LineCount > 0) graphics.DrawLines(_tested.Vertices, true);
        if (_onTop.LineCount > 0) graphics.DrawLines(_onTop.Vertices, false);
        LastFrameLines = lines + _tested.LineCount + _onTop.LineCount;
    }

    public override void Shutdown()
    {
        FrameStart();
        _registered = false;
    }
}
