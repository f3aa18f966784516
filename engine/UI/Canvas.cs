using System.Numerics;

namespace Morvane.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>Scale = min(width / reference width, height / reference height): the reference layout always fits.</summary>
    Fit,
    /// <summary>Scale follows the window width.</summary>
    MatchWidth,
    /// <summary>Scale follows the window height.</summary>
    MatchHeight,
    /// <summary>One canvas unit is one pixel times <see cref="Canvas.ConstantScale"/>.</summary>
    ConstantPixelSize
}

/// <summary>
/// The root of a user-interface tree, drawn in <see cref="SortOrder"/> (higher on top). Its layout is a
/// reference resolution (1920×1080) scaled to the window with the aspect kept; the canvas rect grows on the
/// other axis so elements anchored to the edges reach the real window edges.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DEFAULT_REFERENCE = new(1920f, 1080f);

    private int _sortOrder;

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            _sortOrder = value;
            if (Runtime.HasCurrent) Runtime.Current.FindModule<UIModule>()?.MarkOrderChanged();
        }
    }
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.Fit;
    public Vector2 ReferenceResolution { get; set; } = DEFAULT_REFERENCE;

    /// <summary>
    /// The reference while the window is taller than wide (a phone held upright), or null to keep
    /// <see cref="ReferenceResolution"/>: with 1080 × 1920 a tall screen keeps the landscape's pixels per unit, and
    /// layouts rearrange for it (see <see cref="OrientationLayout"/>) instead of drawing the landscape one shrunk.
    /// </summary>
    public Vector2? PortraitReferenceResolution { get; set; }
    public float ConstantScale { get; set; } = 1f;

    /// <summary>Registration order, to keep canvases of equal sort order stable.</summary>
    internal int Sequence;

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor => ScaleFor(ScreenWidth, ScreenHeight);

    /// <summary>The window size in pixels.</summary>
    public Vector2 PixelSize => new(ScreenWidth, ScreenHeight);

    /// <summary>The whole window in pixels (the canvas always covers it).</summary>
    public RectF PixelRect => new(0, 0, ScreenWidth, ScreenHeight);

    /// <summary>The canvas size in canvas units (at least the reference size on one axis).</summary>
    public Vector2 Size => PixelSize / ScaleFactor;

    /// <summary>False for a canvas nested under another one: it is then drawn as part of its parent.</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    public float ScaleFor(float width, float height)
    {
        var r = PortraitReferenceResolution is { } tall && height > width ? tall : ReferenceResolution;
        float s = ScaleMode switch
        {
            CanvasScaleMode.MatchWidth => width / r.X,
            CanvasScaleMode.MatchHeight => height / r.Y,
            CanvasScaleMode.ConstantPixelSize => ConstantScale,
            _ => MathF.Min(width / r.X, height / r.Y)
        };
        return s > 1e-6f ? s : 1e-6f;
    }

    internal static int ScreenWidth => Runtime.HasCurrent ? Math.Max(1, Runtime.Current.Graphics.Width) : 1280;
    internal static int ScreenHeight => Runtime.HasCurrent ? Math.Max(1, Runtime.Current.Graphics.Height) : 720;

    internal RectFrame RootFrame()
    {
        float w = ScreenWidth, h = ScreenHeight;
        float k = ScaleFor(w, h);
        return new RectFrame { Min = Vector2.Zero, Size = new Vector2(w / k, h / k), Scale = Vector2.One, PixelsPerUnit = k, ScreenHeight = h };
    }

    internal static RectFrame ScreenFrame(float k)
    {
        float w = ScreenWidth, h = ScreenHeight;
        return new RectFrame { Min = Vector2.Zero, Size = new Vector2(w / k, h / k), Scale = Vector2.One, PixelsPerUnit = k, ScreenHeight = h };
    }

    /// <summary>The outermost canvas at or above <paramref name="obj"/>.</summary>
    public static Canvas? RootOf(SceneObject obj)
    {
        Canvas? found = null;
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }

    protected internal override void Awake() => UIRect.Of(SceneObject);

    protected internal override void OnEnable() => UIModule.Current.Register(this);

    protected internal override void OnDisable()
    {
        if (Runtime.HasCurrent) Runtime.Current.FindModule<UIModule>()?.Unregister(this);
    }
}

/// <summary>Fades and gates a whole subtree: its alpha multiplies every graphic below, and it can stop raycasts and interaction.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool BlocksRaycasts { get; set; } = true;
    public bool Interactable { get; set; } = true;
}

/// <summary>Clips everything below it to its rect, for drawing and for pointer hits.</summary>
public sealed class RectMask : Component { }
