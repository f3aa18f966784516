namespace Morvane.Engine.Rendering;

public enum LightType
{
    /// <summary>Parallel light along the object's forward (+Z), like the sun.</summary>
    Directional,
    /// <summary>Light from the object's position, fading to nothing at <see cref="Light.Range"/>.</summary>
    Point
}

/// <summary>How a light reaches the scene.</summary>
public enum LightBakeType
{
    /// <summary>Not in the lightmaps.</summary>
    Realtime = 0,
    /// <summary>Baked into the lightmaps and, where the renderer can, also drawn live.</summary>
    Mixed = 1,
    /// <summary>Only in the lightmaps.</summary>
    Baked = 2
}

/// <summary>For mixed lights: what of them the lightmaps hold.</summary>
public enum MixedLightingMode
{
    IndirectOnly = 0,
    Shadowmask = 1,
    Subtractive = 2
}

/// <summary>What the last bake made of a light (recorded with baked templates and given back to their lights).</summary>
public struct LightBakingOutput
{
    public bool IsBaked;
    public LightBakeType BakeType;
    public MixedLightingMode MixedMode;
    public int ProbeOcclusionLightIndex;
    public int OcclusionMaskChannel;
}

/// <summary>
/// A light source. Lights marked <see cref="LightBakeType.Baked"/> or <see cref="LightBakeType.Mixed"/> reach
/// static surfaces through the lightmaps made by <see cref="LightmapBaker"/>; realtime and mixed point lights
/// also light what moves, the few nearest the camera each frame (<see cref="Lighting.MAX_POINT_LIGHTS"/>),
/// beside the scene's sun (<see cref="RenderSettings"/>).
/// </summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Point;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    /// <summary>Point lights: the distance where the light has faded out.</summary>
    public float Range { get; set; } = 5f;

    /// <summary>Whether the bake includes it.</summary>
    public LightBakeType BakeType { get; set; } = LightBakeType.Realtime;

    public MixedLightingMode MixedMode { get; set; } = MixedLightingMode.IndirectOnly;

    /// <summary>Set by bakes (or by a template's recorded bake when it is instantiated).</summary>
    public LightBakingOutput Baking { get; set; }

    /// <summary>Included in a bake.</summary>
    public bool IsBakedLight => BakeType != LightBakeType.Realtime;

    /// <summary>Drawn live on surfaces without a lightmap.</summary>
    public bool IsLiveLight => Type == LightType.Point && BakeType != LightBakeType.Baked;

    protected internal override void OnEnable() => RenderModule.Of(Runtime.Current).AddLight(this);

    protected internal override void OnDisable() => RenderModule.Find()?.RemoveLight(this);
}
