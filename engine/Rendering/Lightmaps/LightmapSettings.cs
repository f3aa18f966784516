namespace Morvane.Engine.Rendering;

/// <summary>
/// One baked lightmap: the light that reaches each texel (<see cref="Color"/>), and optionally the main
/// direction it comes from and a shadow mask for lights that also shine in real time.
/// </summary>
public sealed class LightmapData
{
    /// <summary>Light as colour over <see cref="LightmapSettings.LIGHT_RANGE"/> (so 255 is twice white: sunlit can exceed 1).</summary>
    public Texture? Color { get; set; }

    /// <summary>Main incoming direction per texel; carried for the mode, not sampled (our surfaces have no normal maps, so it would change nothing).</summary>
    public Texture? Direction { get; set; }

    /// <summary>Per-texel occlusion of mixed lights; carried with the lightmap.</summary>
    public Texture? ShadowMask { get; set; }

    public override string ToString() => $"Lightmap '{Color?.Name}'";
}

public enum LightmapsMode
{
    NonDirectional,
    Directional
}

/// <summary>
/// The current scene's lightmaps. A renderer's <see cref="MeshRenderer.LightmapIndex"/> points into
/// <see cref="Lightmaps"/>. The list belongs to the active scene: loading another scene starts it empty
/// (that scene's build, or the templates it instantiates, fill it again).
/// </summary>
public static class LightmapSettings
{
    /// <summary>A lightmap texel of 255 means this much light (white is 1).</summary>
    public const float LIGHT_RANGE = 2f;

    /// <summary>A copy of the list; setting replaces it (null: empty).</summary>
    public static LightmapData[] Lightmaps
    {
        get => (LightmapData[])RenderModule.Of(Runtime.Current).CurrentLightmaps.Clone();
        set => RenderModule.Of(Runtime.Current).SetLightmaps(value is null ? Array.Empty<LightmapData>() : (LightmapData[])value.Clone());
    }

    public static LightmapsMode Mode
    {
        get => RenderModule.Of(Runtime.Current).LightmapsMode;
        set => RenderModule.Of(Runtime.Current).LightmapsMode = value;
    }
}
