using System.Numerics;
using Morvane.Engine.Rendering;

namespace Morvane.Engine.Effects;

/// <summary>
/// A highlight round an object (the thing the player aims at): each mesh of the target is drawn again,
/// slightly enlarged about its centre, in a flat colour with its front faces culled, so only a rim shows
/// round the object. Enable or disable the component (or its object) to show or hide it.
/// </summary>
public sealed class Outline : Renderer
{
    private readonly List<MeshRenderer> _targets = new();
    private Material? _material;
    private Color _color = new(1f, 0.85f, 0.2f);
    private Bounds _bounds;

    /// <summary>Whose meshes are outlined: this object and its children when null.</summary>
    public SceneObject? Target { get; set; }

    public Color Color
    {
        get => _color;
        set
        {
            _color = value;
            if (_material is not null) _material.Color = value;
        }
    }

    /// <summary>Thickness of the rim in world units.</summary>
    public float Width { get; set; } = 0.025f;

    public override Bounds Bounds => _bounds;

    /// <summary>Finds the target's renderers again (after parts were added or removed).</summary>
    public void Refresh()
    {
        _targets.Clear();
        var root = Target ?? SceneObject;
        if (root == null) return;
        // Straight into the kept list: an outline is switched on each time the player aims at something.
        root.CollectInChildren(_targets, includeInactive: true);
    }

    /// <summary>
    /// The rim's material is made with the outline (an outline waits switched off until the player aims at its
    /// object, which is in the middle of play).
    /// </summary>
    protected internal override void Awake() => _material ??= NewMaterial();

    private Material NewMaterial() => new("Outline", _color) { Unlit = true, Cull = CullMode.Front, Fog = true, RenderQueue = Material.QUEUE_OPAQUE + 10 };

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        _material = NewMaterial();
        _targets.Clear();
    }

    internal override void Collect(RenderContext ctx)
    {
        var material = _material ??= NewMaterial();
        bool first = true;
        for (int i = 0; i < _targets.Count; i++)
        {
            var r = _targets[i];
            if (r == null || !r.IsActiveAndEnabled || r.Mesh is not { IndexCount: > 0 } mesh) continue;
            var b = r.Bounds;
            b.Expand(Width * 2f);
            if (first) { _bounds = b; first = false; }
            else _bounds.Encapsulate(b);
            if (!ctx.IsVisible(b)) continue;
            IsVisible = true;
            ctx.Draw(mesh, material, Enlarged(mesh.Bounds, r.Transform), b);
        }
    }

    /// <summary>The renderer's matrix with the mesh grown by <see cref="Width"/> world units on every side, about its own centre.</summary>
    private Matrix4x4 Enlarged(in Bounds local, Transform t)
    {
        var world = t.LossyScale;
        var size = local.Size;
        static float Grow(float size, float scale, float width)
        {
            float s = MathF.Abs(size * scale);
            return s > 1e-5f ? 1f + 2f * width / s : 1f;
        }
        var grow = new Vector3(Grow(size.X, world.X, Width), Grow(size.Y, world.Y, Width), Grow(size.Z, world.Z, Width));
        var c = local.Center;
        return Matrix4x4.CreateTranslation(-c) * Matrix4x4.CreateScale(grow) * Matrix4x4.CreateTranslation(c) * t.LocalToWorld;
    }
}
