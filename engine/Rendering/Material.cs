namespace Morvane.Engine.Rendering;

/// <summary>Which triangle sides are skipped when drawing.</summary>
public enum CullMode
{
    /// <summary>Skip faces turned away (the normal case for closed models).</summary>
    Back,
    /// <summary>Skip faces turned towards the camera (outlines drawn as an enlarged shell).</summary>
    Front,
    /// <summary>Draw both sides (thin quads, particles, trails).</summary>
    Off
}

/// <summary>
/// How a surface looks: colour × texture × vertex colour, lit by the sun and the ambient light
/// unless <see cref="Unlit"/>, plus <see cref="Emission"/> as light of its own, fogged with distance.
/// A material is an asset shared by every renderer that uses it; change a copy
/// (<see cref="MeshRenderer.Material"/>) to change one object only.
/// </summary>
public sealed class Material
{
    public const int QUEUE_OPAQUE = 2000;
    public const int QUEUE_TRANSPARENT = 3000;
    public const int QUEUE_OVERLAY = 4000;

    private static int _nextId;
    private int? _renderQueue;

    public Material(string name = "Material") => Name = name;

    public Material(string name, Color color, Texture? texture = null) : this(name)
    {
        Color = color;
        Texture = texture;
    }

    /// <summary>A copy with its own identity (what a per-object material is made from).</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Color = source.Color;
        Texture = source.Texture;
        Transparent = source.Transparent;
        Shader = source.Shader;
        Additive = source.Additive;
        Emission = source.Emission;
        Cull = source.Cull;
        DepthTest = source.DepthTest;
        Fog = source.Fog;
        _renderQueue = source._renderQueue;
    }

    public string Name { get; set; }

    /// <summary>Stable per process; draw sorting groups by it.</summary>
    public int Id { get; } = Interlocked.Increment(ref _nextId);

    public Color Color { get; set; } = Color.White;

    /// <summary>Null: the plain colour.</summary>
    public Texture? Texture { get; set; }

    /// <summary>Blended over what is behind it, drawn after the opaque scene from back to front.</summary>
    public bool Transparent { get; set; }

    /// <summary>Adds its colour to what is behind it (fire, sparks, glows) instead of covering it; drawn in the blended pass.</summary>
    public bool Additive { get; set; }

    /// <summary>Which of the scene shaders draws it (<see cref="Shader.Lit"/> unless set).</summary>
    public Shader Shader { get; set; } = Shader.Lit;

    /// <summary>Ignores the sun, ambient and baked light (effects, glowing things): the unlit shader.</summary>
    public bool Unlit
    {
        get => !Shader.IsLit;
        set => Shader = value ? Shader.Unlit : Shader.Lit;
    }

    /// <summary>Light of its own, added to the sun and ambient light (lava glows in the dark).</summary>
    public Color Emission { get; set; } = Color.Black;

    public CullMode Cull { get; set; } = CullMode.Back;

    /// <summary>False: drawn over everything (markers that must stay visible).</summary>
    public bool DepthTest { get; set; } = true;

    /// <summary>False: distance fog leaves it alone (the sky, interface markers).</summary>
    public bool Fog { get; set; } = true;

    /// <summary>Opacity, the colour's alpha; below 1 it only shows when <see cref="Transparent"/>.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Draw order: lower first. Defaults to opaque (2000) or transparent (3000).</summary>
    public int RenderQueue
    {
        get => _renderQueue ?? (Transparent || Additive ? QUEUE_TRANSPARENT : QUEUE_OPAQUE);
        set => _renderQueue = value;
    }

    /// <summary>Whether it is drawn in the blended pass (after the opaque scene, sorted back to front).</summary>
    public bool IsBlended => Transparent || Additive || RenderQueue >= QUEUE_TRANSPARENT - 500;

    public Material Clone() => new(this);

    public override string ToString() => $"Material '{Name}'";
}

/// <summary>
/// One of the scene shaders, by name. The device picks the program from the shader and the draw (a renderer
/// with a lightmap draws with the lit shader's lightmapped variant), so assigning a material its shader again
/// is enough for it to take up baked light.
/// </summary>
public sealed class Shader
{
    public static readonly Shader Lit = new("Morvane/Lit", true);
    public static readonly Shader Unlit = new("Morvane/Unlit", false);

    private static readonly Shader[] _all = { Lit, Unlit };

    private Shader(string name, bool isLit)
    {
        Name = name;
        IsLit = isLit;
    }

    public string Name { get; }

    /// <summary>Takes the sun, ambient and baked light.</summary>
    public bool IsLit { get; }

    /// <summary>The shader called <paramref name="name"/>, or null when there is none.</summary>
    public static Shader? Find(string? name)
    {
        foreach (var s in _all)
            if (s.Name == name) return s;
        return null;
    }

    public override string ToString() => $"Shader '{Name}'";
}
