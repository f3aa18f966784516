using System.Numerics;

namespace Morvane.Engine.UI;

/// <summary>What a graphic needs to draw itself this frame.</summary>
public readonly struct UIDrawContext
{
    public UIDrawContext(RectF rect, Vector2 pixelsPerUnit, float alpha)
    {
        Rect = rect;
        PixelsPerUnit = pixelsPerUnit;
        Alpha = alpha;
    }

    /// <summary>The element's rect in window pixels (Y down).</summary>
    public RectF Rect { get; }

    /// <summary>Window pixels per local unit on each axis (canvas scale times local scales).</summary>
    public Vector2 PixelsPerUnit { get; }

    /// <summary>Opacity of the canvas groups above.</summary>
    public float Alpha { get; }
}

/// <summary>
/// Base of everything drawn on a canvas (images, text). Drawn in hierarchy order: later siblings and
/// children on top. With <see cref="RaycastTarget"/> it catches pointers and hides whatever lies beneath.
/// </summary>
public abstract class Graphic : Component
{
    private UIRect? _rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Receives pointer hits (and so blocks elements beneath it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Multiplier set by a button's colour transition.</summary>
    public Color StateTint { get; set; } = Color.White;

    public UIRect Rect
    {
        get
        {
            if (_rect is null || _rect.IsDestroyed || !ReferenceEquals(_rect.SceneObject, SceneObject)) _rect = UIRect.Of(SceneObject);
            return _rect;
        }
    }

    /// <summary>The colour to draw with: own colour × state tint × group alpha.</summary>
    protected Color EffectiveColor(in UIDrawContext ctx)
    {
        var c = Color * StateTint;
        return c with { A = c.A * ctx.Alpha };
    }

    public abstract void Draw(IGraphics graphics, in UIDrawContext ctx);

    /// <summary>Whether a window point inside the rect counts as a hit (images may refine this).</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint, RectF rect) => true;

    protected internal override void Awake() => _ = Rect;

    protected internal override void OnCloned() => _rect = null;
}
