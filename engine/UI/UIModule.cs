using System.Numerics;

namespace Morvane.Engine.UI;

/// <summary>
/// Lays out and draws every canvas after the 3D scene: canvases in sort order, inside each the hierarchy
/// in order (parents before children, earlier siblings first), then the debug labels on top.
/// The same draw list, walked backwards, answers pointer raycasts.
/// </summary>
public sealed class UIModule : EngineModule
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<DrawItem> _items = new();
    private readonly List<RectF> _clips = new();
    private int _sequence;
    private bool _sorted = true;

    public override int Order => 200;

    public static UIModule Current => Runtime.Current.GetModule<UIModule>();

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Graphics drawn in the last layout pass.</summary>
    public int DrawnCount => _items.Count;

    internal readonly DebugLabels DebugLabels = new();

    /// <summary>Set once a world canvas exists; until then raycasts never look at the world.</summary>
    internal WorldCanvasModule? WorldCanvases;

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.Sequence = ++_sequence;
        _canvases.Add(c);
        _sorted = false;
        Runtime.GetModule<EventSystem>();
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    public override void FrameStart() => DebugLabels.BeginFrame();

    public override void ObjectDestroyed(EngineObject obj)
    {
        if (obj is Canvas c) _canvases.Remove(c);
    }

    public override void Render(IGraphics g)
    {
        Rebuild();
        int clip = -1;
        for (int i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            if (it.Clip != clip)
            {
                if (clip >= 0) g.PopClip();
                clip = it.Clip;
                if (clip >= 0) g.PushClip(_clips[clip]);
            }
            if (it.Graphic is null)
            {
                FocusFrame.Draw(g, it.Rect, it.PixelsPerUnit.X, it.Alpha);
                continue;
            }
            long probe = Runtime.ProbeStart();
            try { it.Graphic.Draw(g, new UIDrawContext(it.Rect, it.PixelsPerUnit, it.Alpha)); }
            catch (Exception e) { Runtime.Report(e, it.Graphic); }
            Runtime.ProbeEnd(it.Graphic, probe);
        }
        if (clip >= 0) g.PopClip();
        DebugLabels.Draw(g);
    }

    /// <summary>Every raycast target under a window point, topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        Rebuild();
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var it = _items[i];
            if (it.Graphic is null || !it.BlocksRaycasts || !it.Graphic.RaycastTarget) continue;
            if (!it.Rect.Contains(screenPoint)) continue;
            if (it.Clip >= 0 && !_clips[it.Clip].Contains(screenPoint)) continue;
            if (!it.Graphic.IsRaycastLocationValid(screenPoint, it.Rect)) continue;
            results.Add(new RaycastResult(it.Graphic!.SceneObject, it.Graphic, it.SortOrder, i, screenPoint));
        }
        if (results.Count == 0 && WorldCanvases?.RaycastTop(screenPoint) is { IsValid: true } world) results.Add(world);
    }

    /// <summary>The topmost raycast target under a window point (invalid when there is none).</summary>
    public RaycastResult RaycastTop(Vector2 screenPoint)
    {
        Rebuild();
        return RaycastTopLaidOut(screenPoint);
    }

    /// <summary>The same on the layout as it was last built (no layout pass: for many questions in one frame).</summary>
    /// <summary>Only the panels standing in the world (for a locked cursor, which aims from the screen centre).</summary>
    internal RaycastResult RaycastWorld(Vector2 screenPoint) => WorldCanvases?.RaycastTop(screenPoint) ?? default;

    internal RaycastResult RaycastTopLaidOut(Vector2 screenPoint)
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var it = _items[i];
            if (it.Graphic is null || !it.BlocksRaycasts || !it.Graphic.RaycastTarget) continue;
            if (!it.Rect.Contains(screenPoint)) continue;
            if (it.Clip >= 0 && !_clips[it.Clip].Contains(screenPoint)) continue;
            if (!it.Graphic.IsRaycastLocationValid(screenPoint, it.Rect)) continue;
            return new RaycastResult(it.Graphic!.SceneObject, it.Graphic, it.SortOrder, i, screenPoint);
        }
        // Panels standing in the world take what no screen canvas took.
        return WorldCanvases?.RaycastTop(screenPoint) ?? default;
    }

    /// <summary>Lays every canvas out again at the current window size.</summary>
    public void Rebuild()
    {
        OrientationLayout.ApplyAll();
        _items.Clear();
        _clips.Clear();
        if (!_sorted)
        {
            _canvases.Sort(CanvasOrder.Instance);
            _sorted = true;
        }
        _focusTarget = Runtime.FindModule<EventSystem>()?.FrameTarget;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled || !c.IsRoot) continue;
            var frame = c.RootFrame();
            Walk(c.SceneObject, frame, 1f, true, -1, c.SortOrder, true);
        }
    }

    /// <summary>Sort orders changed: sort the canvases again.</summary>
    public void MarkOrderChanged() => _sorted = false;

    private void Walk(SceneObject obj, RectFrame frame, float alpha, bool blocks, int clip, int sortOrder, bool isRoot)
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
                if (clip >= 0) px = Intersect(_clips[clip], px);
                _clips.Add(px);
                clip = _clips.Count - 1;
            }
        }
        var pixels = frame.ToPixels();
        var ppu = frame.Scale * frame.PixelsPerUnit;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && !g.IsDestroyed && g.Enabled)
                _items.Add(new DrawItem(g, pixels, ppu, alpha, blocks, clip, sortOrder));
        }
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            Walk(children[i].SceneObject, frame, alpha, blocks, clip, sortOrder, false);
        // The focus frame goes over the focused element and its contents, under whatever is drawn after it.
        if (_focusTarget is not null && ReferenceEquals(obj, _focusTarget))
            _items.Add(new DrawItem(null, pixels, ppu, alpha, false, clip, sortOrder));
    }

    private SceneObject? _focusTarget;

    private static RectF Intersect(RectF a, RectF b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    public override void Shutdown()
    {
        _canvases.Clear();
        _items.Clear();
    }

    private readonly record struct DrawItem(Graphic? Graphic, RectF Rect, Vector2 PixelsPerUnit, float Alpha, bool BlocksRaycasts, int Clip, int SortOrder);

    private sealed class CanvasOrder : IComparer<Canvas>
    {
        public static readonly CanvasOrder Instance = new();
        public int Compare(Canvas? a, Canvas? b)
        {
            int c = a!.SortOrder.CompareTo(b!.SortOrder);
            return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
        }
    }
}
