using System.Numerics;

namespace Morvane.Engine.Rendering;

/// <summary>
/// Anything that draws in the 3D scene. While enabled and active it is listed with the runtime's
/// <see cref="RenderModule"/>, which asks it each frame what to draw.
/// Subclasses that override OnEnable / OnDisable / OnCloned must call the base.
/// </summary>
public abstract class Renderer : Component
{
    internal int RegistryIndex = -1;

    /// <summary>The box around what it draws, in world space.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Whether the last rendered frame drew it (it passed the camera's layer mask and view volume).</summary>
    public bool IsVisible { get; internal set; }

    protected internal override void OnEnable()
    {
        if (ShouldRegister) RenderModule.Of(Runtime.Current).Register(this);
    }

    protected internal override void OnDisable() => RenderModule.Find()?.Unregister(this);

    protected internal override void OnCloned() => RegistryIndex = -1;

    /// <summary>False keeps it off the module's list (a renderer merged into a static batch).</summary>
    internal virtual bool ShouldRegister => true;

    /// <summary>The materials it may draw with, for the render module's warm-up of draw states.</summary>
    internal virtual void WarmMaterials(List<Material> into) { }

    /// <summary>Hands what should be drawn this frame to <paramref name="ctx"/>.</summary>
    internal abstract void Collect(RenderContext ctx);
}

/// <summary>What the render module gives renderers while it gathers a frame.</summary>
public sealed class RenderContext
{
    private readonly RenderModule _module;

    internal RenderContext(RenderModule module) => _module = module;

    public Camera Camera { get; internal set; } = null!;
    public Vector3 CameraPosition { get; internal set; }
    public Vector3 CameraForward { get; internal set; }
    public Vector3 CameraRight { get; internal set; }
    public Vector3 CameraUp { get; internal set; }
    public Frustum Frustum;

    public bool IsVisible(in Bounds worldBounds) => CullNothing || Frustum.Intersects(worldBounds);

    /// <summary>Set while the module prepares its batches for everything the scene has (see <see cref="RenderModule.PrepareBatches"/>).</summary>
    internal bool CullNothing;

    /// <summary>Queues one draw, sorted by <see cref="SortDepth"/>.</summary>
    public void Draw(Mesh mesh, Material material, in Matrix4x4 localToWorld, in Bounds worldBounds)
    {
        if (mesh.IndexCount == 0) return;
        _module.Queue(mesh, material, localToWorld, SortDepth(material, worldBounds, CameraPosition, CameraForward), -1, default);
    }

    /// <summary>The same, lit by entry <paramref name="lightmapIndex"/> of the lightmaps (-1: none) through the mesh's second coordinates.</summary>
    public void Draw(Mesh mesh, Material material, in Matrix4x4 localToWorld, in Bounds worldBounds, int lightmapIndex, Vector4 lightmapScaleOffset)
        => Draw(mesh, material, localToWorld, worldBounds, lightmapIndex, lightmapScaleOffset, false);

    /// <summary>The same; <paramref name="still"/> says its matrix has not changed for a while (small draws joined apart from moving ones).</summary>
    internal void Draw(Mesh mesh, Material material, in Matrix4x4 localToWorld, in Bounds worldBounds, int lightmapIndex, Vector4 lightmapScaleOffset, bool still)
    {
        if (mesh.IndexCount == 0) return;
        _module.Queue(mesh, material, localToWorld, SortDepth(material, worldBounds, CameraPosition, CameraForward), lightmapIndex, lightmapScaleOffset, still);
    }

    /// <summary>
    /// Blended draws sort by the depth of their centre (back to front). Opaque ones sort near to far, so a software
    /// rasteriser's depth test rejects what they hide before it is shaded: first the boxes the camera stands in (the
    /// merged level meshes around it), nearest centre first, as a negative value; then the others by the squared
    /// distance to the nearest point of their box.
    /// </summary>
    internal static float SortDepth(Material material, in Bounds b, Vector3 eye, Vector3 forward)
    {
        if (material.IsBlended) return Vector3.Dot(b.Center - eye, forward);
        var toCentre = eye - b.Center;
        var outside = Vector3.Max(Vector3.Abs(toCentre) - b.Extents, Vector3.Zero);
        float near = outside.LengthSquared();
        return near > 0f ? near : -1f - toCentre.LengthSquared();
    }
}
