using System.Numerics;

namespace Morvane.Engine.UI;

public enum RectAxis { Horizontal, Vertical }

/// <summary>Where a rect sits in canvas units: its lower-left corner (Y up from the canvas bottom), its size and the scale it is drawn at.</summary>
internal struct RectFrame
{
    public Vector2 Min;
    public Vector2 Size;
    /// <summary>Product of the local scales above and including this rect.</summary>
    public Vector2 Scale;
    /// <summary>Window pixels per canvas unit.</summary>
    public float PixelsPerUnit;
    public float ScreenHeight;

    /// <summary>The frame in window pixels (Y down).</summary>
    public readonly RectF ToPixels()
    {
        float k = PixelsPerUnit;
        return new RectF(Min.X * k, ScreenHeight - (Min.Y + Size.Y) * k, Size.X * k, Size.Y * k);
    }
}

/// <summary>
/// Layout of a user-interface element inside its parent's rect, in canvas units with Y up (anchor (0,0) is the
/// parent's lower-left corner): anchors, pivot, anchored position (pivot offset from the anchor point) and size delta.
/// The Transform's local scale scales the element and its children about the pivot; position and rotation are not used.
/// </summary>
public sealed class UIRect : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    public Vector2 AnchorMin { get => _anchorMin; set => _anchorMin = value; }
    public Vector2 AnchorMax { get => _anchorMax; set => _anchorMax = value; }
    public Vector2 Pivot { get => _pivot; set => _pivot = value; }

    /// <summary>Offset of the pivot from the anchor reference point, in the parent's units (Y up).</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => _anchoredPosition = value; }

    /// <summary>Size minus the size of the anchor rectangle: with both anchors together, simply the size.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set => _sizeDelta = value; }

    /// <summary>The element's size in its own units.</summary>
    public Vector2 Size
    {
        get
        {
            var parent = ParentFrame();
            var local = parent.Size / parent.Scale;
            return (_anchorMax - _anchorMin) * local + _sizeDelta;
        }
    }

    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>The rect in its own units relative to the pivot (Y up), like a local bounding box.</summary>
    public RectF Rect
    {
        get
        {
            var s = Size;
            return new RectF(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Where the element is drawn, in window pixels (Y down).</summary>
    public RectF WorldRect => ComputeFrame().ToPixels();

    /// <summary>The root canvas above this element (null when there is none).</summary>
    public Canvas? Canvas => Canvas.RootOf(SceneObject);

    public void SetAnchors(Vector2 min, Vector2 max)
    {
        _anchorMin = min;
        _anchorMax = max;
    }

    /// <summary>Stretches over the whole parent.</summary>
    public void FillParent()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = Vector2.Zero;
    }

    /// <summary>Anchored at one point of the parent (0..1 each axis), with the pivot there too.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        _anchorMin = _anchorMax = _pivot = anchor;
        _anchoredPosition = position;
        _sizeDelta = size;
    }

    /// <summary>Gives the element this size on one axis, keeping its anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parent = ParentFrame();
        var local = parent.Size / parent.Scale;
        int i = (int)axis;
        float anchorSpan = (i == 0 ? _anchorMax.X - _anchorMin.X : _anchorMax.Y - _anchorMin.Y) * (i == 0 ? local.X : local.Y);
        if (i == 0) _sizeDelta.X = size - anchorSpan;
        else _sizeDelta.Y = size - anchorSpan;
    }

    /// <summary>
    /// Converts a window pixel (Y down) into this element's local units relative to its pivot (Y up);
    /// true when the point lies inside the rect.
    /// </summary>
    public bool ScreenToLocal(Vector2 screenPoint, out Vector2 local)
    {
        var f = ComputeFrame();
        float k = f.PixelsPerUnit;
        var canvasPoint = new Vector2(screenPoint.X / k, (f.ScreenHeight - screenPoint.Y) / k);
        var pivotPoint = f.Min + f.Size * _pivot;
        local = (canvasPoint - pivotPoint) / f.Scale;
        var inside = canvasPoint - f.Min;
        return inside.X >= 0 && inside.Y >= 0 && inside.X <= f.Size.X && inside.Y <= f.Size.Y;
    }

    /// <summary>The opposite of <see cref="ScreenToLocal"/>: a local point (relative to the pivot, Y up) in window pixels.</summary>
    public Vector2 LocalToScreen(Vector2 local)
    {
        var f = ComputeFrame();
        var canvasPoint = f.Min + f.Size * _pivot + local * f.Scale;
        return new Vector2(canvasPoint.X * f.PixelsPerUnit, f.ScreenHeight - canvasPoint.Y * f.PixelsPerUnit);
    }

    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenToLocal(screenPoint, out _);

    // --- Layout ----------------------------------------------------------------

    internal RectFrame ComputeFrame()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is not null && canvas.IsRoot) return canvas.RootFrame();
        return ComputeIn(ParentFrame());
    }

    /// <summary>This rect placed inside a parent frame.</summary>
    internal RectFrame ComputeIn(in RectFrame parent)
    {
        var local = parent.Size / parent.Scale;
        var aMin = _anchorMin * local;
        var aMax = _anchorMax * local;
        var size = aMax - aMin + _sizeDelta;
        var pivotPoint = aMin + (aMax - aMin) * _pivot + _anchoredPosition;
        var min = pivotPoint - size * _pivot;
        var ls = Transform.LocalScale;
        var s = new Vector2(ls.X, ls.Y);
        min = pivotPoint + (min - pivotPoint) * s;
        size *= s;
        return new RectFrame
        {
            Min = parent.Min + min * parent.Scale,
            Size = size * parent.Scale,
            Scale = parent.Scale * s,
            PixelsPerUnit = parent.PixelsPerUnit,
            ScreenHeight = parent.ScreenHeight
        };
    }

    private RectFrame ParentFrame()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var so = t.SceneObject;
            var c = so.GetComponent<Canvas>();
            if (c is not null && c.IsRoot) return c.RootFrame();
            var r = so.GetComponent<UIRect>();
            if (r is not null) return r.ComputeFrame();
        }
        return Canvas.ScreenFrame(1f);
    }

    /// <summary>The UIRect of an object, added when it has none.</summary>
    public static UIRect Of(SceneObject obj) => obj.GetComponent<UIRect>() ?? obj.AddComponent<UIRect>();
}
