using System.Numerics;
using Morvane.Engine.Input;
using Morvane.Engine.Rendering;

namespace Morvane.Engine.UI;

/// <summary>
/// The root of a user-interface tree that stands in the 3D world: its elements are laid out in a rect of
/// <see cref="Size"/> canvas units (Y up, like any canvas) and drawn on the plane of this object's transform,
/// canvas X along the transform's right, canvas Y along its up, <see cref="MetresPerUnit"/> metres per unit,
/// with <see cref="Pivot"/> at the transform's position. Walls in front hide it. Pointers reach its raycast targets
/// when no screen canvas takes them (with a locked cursor, the pointer is the screen centre).
/// Graphics under it draw only here, never on the screen canvases.
/// </summary>
public sealed class WorldCanvas : Component
{
    public Vector2 Size { get; set; } = new(400f, 300f);

    public float MetresPerUnit { get; set; } = 0.005f;

    /// <summary>The canvas point at the transform's position, (0, 0) lower left … (1, 1) upper right.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>
    /// The world point of a canvas point given in layout pixels: X right and Y down from the canvas's top-left
    /// corner, one pixel per canvas unit (the frame graphics draw in).
    /// </summary>
    public Vector3 CanvasToWorld(Vector2 pixel) => CanvasToWorld(pixel, Transform.LocalToWorld);

    internal Vector3 CanvasToWorld(Vector2 pixel, in Matrix4x4 localToWorld)
    {
        var local = new Vector3((pixel.X - Pivot.X * Size.X) * MetresPerUnit, ((1f - Pivot.Y) * Size.Y - pixel.Y) * MetresPerUnit, 0f);
        return Vector3.Transform(local, localToWorld);
    }

    /// <summary>
    /// Where a world ray meets the canvas plane, in layout pixels (see <see cref="CanvasToWorld"/>); false when it
    /// runs along the plane, points away from it, or meets it outside the canvas rect.
    /// </summary>
    public bool RayToCanvas(Ray ray, out Vector2 pixel, out float distance)
    {
        pixel = default;
        distance = 0f;
        var m = Transform.LocalToWorld;
        var origin = Vector3.Transform(Vector3.Zero, m);
        var ax = Vector3.TransformNormal(Vector3.UnitX, m);
        var ay = Vector3.TransformNormal(Vector3.UnitY, m);
        var normal = Vector3.Cross(ax, ay);
        float denom = Vector3.Dot(normal, ray.Direction);
        if (MathF.Abs(denom) < 1e-8f) return false;
        distance = Vector3.Dot(origin - ray.Origin, normal) / denom;
        if (distance < 0f) return false;
        var d = ray.Origin + ray.Direction * distance - origin;
        // Plane coordinates along the (possibly scaled) axes.
        float lx = Vector3.Dot(d, ax) / MathF.Max(ax.LengthSquared(), 1e-12f);
        float ly = Vector3.Dot(d, ay) / MathF.Max(ay.LengthSquared(), 1e-12f);
        float k = MathF.Max(MetresPerUnit, 1e-9f);
        pixel = new Vector2(lx / k + Pivot.X * Size.X, (1f - Pivot.Y) * Size.Y - ly / k);
        return pixel.X >= 0f && pixel.Y >= 0f && pixel.X <= Size.X && pixel.Y <= Size.Y;
    }

    internal RectFrame RootFrame() => new()
    {
        Min = Vector2.Zero,
        Size = Size,
        Scale = Vector2.One,
        PixelsPerUnit = 1f,
        ScreenHeight = Size.Y
    };

    /// <summary>A sphere holding the whole canvas, for culling.</summary>
    internal Bounds WorldBounds()
    {
        var c = CanvasToWorld(Size * 0.5f);
        var corner = CanvasToWorld(Vector2.Zero);
        float r = Vector3.Distance(c, corner);
        return new Bounds(c, new Vector3(r * 2f));
    }

    protected internal override void Awake() => UIRect.Of(SceneObject);

    protected internal override void OnEnable() => Runtime.Current.GetModule<WorldCanvasModule>().Register(this);

    protected internal override void OnDisable()
    {
        if (Runtime.HasCurrent) Runtime.Current.FindModule<WorldCanvasModule>()?.Unregister(this);
    }
}

/// <summary>Lays out and draws the world canvases inside the 3D scene, and answers pointer raycasts on them.</summary>
public sealed class WorldCanvasModule : EngineModule, ISceneOverlay
{
    private readonly List<WorldCanvas> _canvases = new();
    private readonly List<Item> _items = new();
    private readonly List<RectF> _clips = new();
    private readonly QuadCollector _collector = new();
    private bool _registered;

    public IReadOnlyList<WorldCanvas> Canvases => _canvases;

    /// <summary>Canvases drawn in the last frame (the others were off screen).</summary>
    public int DrawnCanvases { get; private set; }

    internal void Register(WorldCanvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
        if (_registered) return;
        RenderModule.Of(Runtime).AddOverlay(this);
        Runtime.GetModule<UIModule>().WorldCanvases = this;
        Runtime.GetModule<EventSystem>();
        _registered = true;
    }

    internal void Unregister(WorldCanvas canvas) => _canvases.Remove(canvas);

    public override void ObjectDestroyed(EngineObject obj)
    {
        if (obj is WorldCanvas c) _canvases.Remove(c);
    }

    public void DrawInScene(IGraphics graphics, Camera camera)
    {
        int drawn = 0;
        var frustum = camera.Frustum;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (canvas.IsDestroyed || !canvas.IsActiveAndEnabled) continue;
            if ((camera.CullingMask & (1 << (canvas.SceneObject.Layer & 31))) == 0) continue;
            if (!frustum.Intersects(canvas.WorldBounds())) continue;
            Layout(canvas);
            _collector.Begin(canvas);
            for (int j = 0; j < _items.Count; j++)
            {
                var it = _items[j];
                _collector.Clip = it.Clip >= 0 ? _clips[it.Clip] : null;
                try { it.Graphic.Draw(_collector, new UIDrawContext(it.Rect, it.PixelsPerUnit, it.Alpha)); }
                catch (Exception e) { Runtime.Report(e, it.Graphic); }
            }
            graphics.DrawWorldQuads(_collector.Quads);
            drawn++;
        }
        _items.Clear();
        DrawnCanvases = drawn;
    }

    /// <summary>
    /// The topmost raycast target of the nearest world canvas under a window point, seen from the camera the
    /// scene is drawn from (invalid when there is none).
    /// </summary>
    public RaycastResult RaycastTop(Vector2 screenPoint)
    {
        if (_canvases.Count == 0) return default;
        var camera = RenderModule.Find()?.DrawingCamera;
        if (camera is null) return default;
        var input = Runtime.FindModule<InputModule>();
        var aim = input is not null && input.Mouse.CursorLocked && !input.MouseAsTouch
            ? new Vector2(camera.PixelWidth * 0.5f, camera.PixelHeight * 0.5f)
            : screenPoint;
        var ray = camera.ScreenPointToRay(aim);
        RaycastResult best = default;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (canvas.IsDestroyed || !canvas.IsActiveAndEnabled) continue;
            if (!canvas.RayToCanvas(ray, out var pixel, out float distance) || distance >= bestDistance) continue;
            Layout(canvas);
            for (int j = _items.Count - 1; j >= 0; j--)
            {
                var it = _items[j];
                if (!it.BlocksRaycasts || !it.Graphic.RaycastTarget || !it.Rect.Contains(pixel)) continue;
                if (it.Clip >= 0 && !_clips[it.Clip].Contains(pixel)) continue;
                if (!it.Graphic.IsRaycastLocationValid(pixel, it.Rect)) continue;
                best = new RaycastResult(it.Graphic.SceneObject, it.Graphic, 0, j, screenPoint);
                bestDistance = distance;
                break;
            }
        }
        _items.Clear();
        return best;
    }

    private void Layout(WorldCanvas canvas)
    {
        _items.Clear();
        _clips.Clear();
        Walk(canvas.SceneObject, canvas.RootFrame(), 1f, true, -1, true);
    }

    // The screen canvases' walk, in the canvas's own layout pixels.
    private void Walk(SceneObject obj, RectFrame frame, float alpha, bool blocks, int clip, bool isRoot)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var comps = obj.Components;
        if (!isRoot)
        {
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is UIRect r && !r.IsDestroyed) { frame = r.ComputeIn(frame); break; }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp.IsDestroyed || !comp.Enabled) continue;
            if (comp is CanvasGroup group)
            {
                alpha *= Math.Clamp(group.Alpha, 0f, 1f);
                blocks &= group.BlocksRaycasts;
            }
            else if (comp is RectMask)
            {
                var px = frame.ToPixels();
                if (clip >= 0) px = QuadCollector.Intersect(_clips[clip], px);
                _clips.Add(px);
                clip = _clips.Count - 1;
            }
        }
        var pixels = frame.ToPixels();
        var ppu = frame.Scale * frame.PixelsPerUnit;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && !g.IsDestroyed && g.Enabled)
                _items.Add(new Item(g, pixels, ppu, alpha, blocks, clip));
        }
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            Walk(children[i].SceneObject, frame, alpha, blocks, clip, false);
    }

    public override void Shutdown()
    {
        _canvases.Clear();
        _items.Clear();
        _registered = false;
    }

    private readonly record struct Item(Graphic Graphic, RectF Rect, Vector2 PixelsPerUnit, float Alpha, bool BlocksRaycasts, int Clip);

    /// <summary>
    /// The device the graphics of a world canvas draw into: every 2D quad (in layout pixels) becomes a
    /// world quad on the canvas plane, clipped on the CPU.
    /// </summary>
    private sealed class QuadCollector : IGraphics
    {
        private WorldQuad[] _quads = new WorldQuad[256];
        private int _count;
        private WorldCanvas? _canvas;
        private Matrix4x4 _localToWorld;

        public RectF? Clip { get; set; }

        public ReadOnlySpan<WorldQuad> Quads => _quads.AsSpan(0, _count);

        public bool IsAvailable => true;
        public int Width => (int)(_canvas?.Size.X ?? 1f);
        public int Height => (int)(_canvas?.Size.Y ?? 1f);

        public void Begin(WorldCanvas canvas)
        {
            _canvas = canvas;
            _localToWorld = canvas.Transform.LocalToWorld;
            _count = 0;
            Clip = null;
        }

        public void BeginFrame(Color clear) { }
        public void EndFrame() { }
        public bool SaveScreenshot(string path) => false;
        public void PushClip(RectF rect) { }
        public void PopClip() { }

        public void DrawQuad(Texture? texture, RectF source, RectF dest, Color tint)
        {
            if (_canvas is null || dest.Width <= 0f || dest.Height <= 0f) return;
            if (Clip is { } clip)
            {
                var cut = Intersect(clip, dest);
                if (cut.Width <= 0f || cut.Height <= 0f) return;
                if (cut != dest)
                {
                    // Keep the same texels under each pixel: shrink the source in proportion.
                    float sx = source.Width / dest.Width, sy = source.Height / dest.Height;
                    source = new RectF(source.X + (cut.X - dest.X) * sx, source.Y + (cut.Y - dest.Y) * sy, cut.Width * sx, cut.Height * sy);
                    dest = cut;
                }
            }
            Add(texture, source, new Vector2(dest.X, dest.Y), new Vector2(dest.XMax, dest.Y),
                new Vector2(dest.XMax, dest.YMax), new Vector2(dest.X, dest.YMax), tint);
        }

        public void DrawQuadRotated(Texture? texture, RectF source, RectF dest, Vector2 pivot, float degrees, Color tint)
        {
            if (degrees == 0f)
            {
                DrawQuad(texture, source, dest, tint);
                return;
            }
            if (_canvas is null) return;
            float a = degrees * MathX.Deg2Rad, cos = MathF.Cos(a), sin = MathF.Sin(a);
            Vector2 Turn(float x, float y)
            {
                float dx = x - pivot.X, dy = y - pivot.Y;
                return new Vector2(pivot.X + dx * cos - dy * sin, pivot.Y + dx * sin + dy * cos);
            }
            Add(texture, source, Turn(dest.X, dest.Y), Turn(dest.XMax, dest.Y), Turn(dest.XMax, dest.YMax), Turn(dest.X, dest.YMax), tint);
        }

        private void Add(Texture? texture, RectF source, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Color tint)
        {
            if (_count == _quads.Length) Array.Resize(ref _quads, _count * 2);
            var c = _canvas!;
            _quads[_count++] = new WorldQuad(texture, source, c.CanvasToWorld(tl, _localToWorld), c.CanvasToWorld(tr, _localToWorld),
                c.CanvasToWorld(br, _localToWorld), c.CanvasToWorld(bl, _localToWorld), tint.ToColor32());
        }

        public static RectF Intersect(RectF a, RectF b)
        {
            float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
            float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
            return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }
    }
}
