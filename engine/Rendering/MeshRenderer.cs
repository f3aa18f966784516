using System.Numerics;

namespace Morvane.Engine.Rendering;

/// <summary>
/// Draws a <see cref="Rendering.Mesh"/> at its object's transform with one or more materials (each draws the whole mesh).
/// <see cref="SharedMaterial"/> is the asset, possibly used by many renderers; reading <see cref="Material"/>
/// gives this renderer its own copy first, so changing it (colour, alpha) changes this object only.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    private Mesh? _mesh;
    private Material?[] _materials = { null };
    private bool[] _owned = { false };
    private Bounds _worldBounds;
    private int _boundsTransformVersion = -1;
    private int _boundsMeshVersion = -1;
    private Mesh? _boundsMesh;
    // Frames the matrix has stayed as it is (counted while drawn), up to the render module's threshold.
    private Matrix4x4 _lastWorld;
    private int _stillFrames;

    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            _boundsTransformVersion = -1;
        }
    }

    /// <summary>Which entry of <see cref="LightmapSettings.Lightmaps"/> lights it; -1 (the default): none, lit as usual.</summary>
    public int LightmapIndex { get; set; } = -1;

    /// <summary>Where its mesh's lightmap layout (<see cref="Mesh.Uv2"/>) sits in the lightmap: scale in xy, offset in zw.</summary>
    public Vector4 LightmapScaleOffset { get; set; } = new(1f, 1f, 0f, 0f);

    /// <summary>Static geometry never moves; <see cref="StaticBatcher"/> merges it.</summary>
    public bool IsStatic { get; set; }

    /// <summary>Set when its geometry was merged into a static batch: the batch draws it from then on.</summary>
    public bool IsBatched { get; internal set; }

    internal override bool ShouldRegister => !IsBatched;

    /// <summary>The mesh was made for this renderer alone (a static batch): its GPU copy goes when the renderer does.</summary>
    internal bool OwnsMesh;

    protected internal override void OnDestroy()
    {
        if (OwnsMesh) _mesh?.Release();
    }

    /// <summary>The first material, shared with whoever else uses it. Setting it swaps the material.</summary>
    public Material? SharedMaterial
    {
        get => _materials[0];
        set
        {
            _materials[0] = value;
            _owned[0] = false;
        }
    }

    /// <summary>All materials (a copy of the list); setting replaces them all with shared ones.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set
        {
            _materials = value is { Length: > 0 } ? (Material?[])value.Clone() : new Material?[] { null };
            _owned = new bool[_materials.Length];
        }
    }

    public int MaterialCount => _materials.Length;

    /// <summary>
    /// This renderer's own first material: made as a copy of the shared one on first use, so changes stay
    /// on this object. Setting it swaps the material (the renderer then owns what it was given).
    /// </summary>
    public Material Material
    {
        get => OwnMaterial(0);
        set
        {
            _materials[0] = value;
            _owned[0] = true;
        }
    }

    /// <summary>The material in <paramref name="slot"/>, copied for this renderer first (see <see cref="Material"/>).</summary>
    public Material OwnMaterial(int slot)
    {
        if (!_owned[slot] || _materials[slot] is null)
        {
            var source = _materials[slot];
            var copy = source is null ? new Material("Default") : new Material(source) { Name = source.Name + " (Instance)" };
            _materials[slot] = copy;
            _owned[slot] = true;
        }
        return _materials[slot]!;
    }

    public Material? GetSharedMaterial(int slot) => _materials[slot];

    public void SetSharedMaterial(int slot, Material? material)
    {
        _materials[slot] = material;
        _owned[slot] = false;
    }

    /// <summary>Sets the colour of this renderer's own materials (all slots), leaving shared ones alone.</summary>
    public void SetColor(Color color)
    {
        for (int i = 0; i < _materials.Length; i++) OwnMaterial(i).Color = color;
    }

    public override Bounds Bounds
    {
        get
        {
            if (_mesh is null) return new Bounds(Transform.Position, default);
            var t = Transform;
            if (_boundsTransformVersion != t.Version || _boundsMeshVersion != _mesh.Version || !ReferenceEquals(_boundsMesh, _mesh))
            {
                _worldBounds = _mesh.Bounds.Transform(t.LocalToWorld);
                _boundsTransformVersion = t.Version;
                _boundsMeshVersion = _mesh.Version;
                _boundsMesh = _mesh;
            }
            return _worldBounds;
        }
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        // A clone starts with copies of the original's own materials, never the very same objects.
        _materials = (Material?[])_materials.Clone();
        _owned = (bool[])_owned.Clone();
        for (int i = 0; i < _materials.Length; i++)
            if (_owned[i] && _materials[i] is { } m) _materials[i] = new Material(m);
        _boundsTransformVersion = -1;
    }

    internal override void WarmMaterials(List<Material> into)
    {
        for (int i = 0; i < _materials.Length; i++)
            if (_materials[i] is { } m) into.Add(m);
    }

    internal override void Collect(RenderContext ctx)
    {
        var mesh = _mesh;
        if (mesh is null || mesh.IndexCount == 0) return;
        var bounds = Bounds;
        if (!ctx.IsVisible(bounds)) return;
        IsVisible = true;
        var world = Transform.LocalToWorld;
        if (world == _lastWorld)
        {
            if (_stillFrames < RenderModule.STILL_FRAMES) _stillFrames++;
        }
        else
        {
            _lastWorld = world;
            _stillFrames = 0;
        }
        bool still = _stillFrames >= RenderModule.STILL_FRAMES;
        for (int i = 0; i < _materials.Length; i++)
        {
            var m = _materials[i];
            if (m is not null) ctx.Draw(mesh, m, world, bounds, LightmapIndex, LightmapScaleOffset, still);
        }
    }
}
