using System.Numerics;
using System.Runtime.CompilerServices;

namespace Morvane.Engine.Rendering;

/// <summary>One point light as the device draws it on moving things: world position, colour × intensity, range.</summary>
public struct PointLightData
{
    public Vector3 Position;
    public Color Color;
    public float Range;
    /// <summary>The lightmaps already hold it (mixed): lightmapped surfaces add only the lights that are not.</summary>
    public bool InLightmaps;
}

/// <summary>The few point lights nearest the camera that light moving things this frame (the level itself has them baked).</summary>
[InlineArray(Lighting.MAX_POINT_LIGHTS)]
public struct PointLightSet
{
    private PointLightData _first;
}

/// <summary>The light and fog of the scene, as one value the device receives each frame.</summary>
public struct Lighting
{
    public const int MAX_POINT_LIGHTS = 4;
    /// <summary>How many of the picked lights that the lightmaps do not hold a lightmapped surface adds.</summary>
    public const int MAX_UNBAKED_ON_LIGHTMAPS = 2;

    /// <summary>Direction the sunlight travels (towards the ground), world frame, unit length.</summary>
    public Vector3 SunDirection;
    public Color SunColor;
    public Color AmbientColor;
    public bool FogEnabled;
    public Color FogColor;
    /// <summary>Distances from the camera where the fog starts and where it hides everything.</summary>
    public float FogStart;
    public float FogEnd;
    /// <summary>Multiply lit surfaces by their vertex colours (baked light and corner shading) and draw lightmaps; off: live light only.</summary>
    public bool BakedLight;
    /// <summary>
    /// Live point lights on surfaces without a lightmap; the first <see cref="PointLightCount"/> are used. Lightmapped
    /// surfaces add, per pixel, only those not <see cref="PointLightData.InLightmaps"/> (a carried torch, say).
    /// </summary>
    public PointLightSet PointLights;
    public int PointLightCount;

    public static Lighting Default => new()
    {
        SunDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f)),
        SunColor = new Color(0.70f, 0.66f, 0.58f),
        AmbientColor = new Color(0.40f, 0.43f, 0.50f),
        FogEnabled = true,
        FogColor = new Color(0.53f, 0.70f, 0.86f),
        FogStart = 18f,
        FogEnd = 60f,
        BakedLight = true
    };
}

/// <summary>The current scene's light and fog (kept by the runtime's render module, so each run starts from the defaults).</summary>
public static class RenderSettings
{
    private static ref Lighting L => ref RenderModule.Of(Runtime.Current).Lighting;

    public static Vector3 SunDirection
    {
        get => L.SunDirection;
        set => L.SunDirection = value.LengthSquared() > 0f ? Vector3.Normalize(value) : -Vector3.UnitY;
    }

    /// <summary>Points the sun: <paramref name="elevation"/> degrees above the horizon, coming from compass <paramref name="yaw"/>.</summary>
    public static void SetSunAngles(float elevation, float yaw)
    {
        float e = elevation * MathX.Deg2Rad, y = yaw * MathX.Deg2Rad;
        var toSun = new Vector3(MathF.Sin(y) * MathF.Cos(e), MathF.Sin(e), MathF.Cos(y) * MathF.Cos(e));
        SunDirection = -toSun;
    }

    public static Color SunColor { get => L.SunColor; set => L.SunColor = value; }
    public static Color AmbientColor { get => L.AmbientColor; set => L.AmbientColor = value; }
    public static bool FogEnabled { get => L.FogEnabled; set => L.FogEnabled = value; }
    public static Color FogColor { get => L.FogColor; set => L.FogColor = value; }
    public static float FogStart { get => L.FogStart; set => L.FogStart = value; }
    public static float FogEnd { get => L.FogEnd; set => L.FogEnd = value; }
    public static bool BakedLight { get => L.BakedLight; set => L.BakedLight = value; }

    public static void Reset() => L = Lighting.Default;
}
