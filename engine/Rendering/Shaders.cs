namespace Morvane.Engine.Rendering;

/// <summary>
/// The scene's shaders. The light is worked out per vertex (the models are flat-faced boxes, so
/// per-pixel light would look the same) to keep the per-pixel work small on software renderers.
/// The bodies are written once and given a GLSL 330 or GLSL ES 100 header. The fog's distance ramp is worked out per
/// vertex too (the eye depth is linear across a triangle, so only its clamp is left to each pixel).
/// The lit shader also adds the few point lights nearest the camera (<see cref="Lighting.MAX_POINT_LIGHTS"/>),
/// so moving things pass through the lamplight the lightmaps hold for the level.
/// Lightmapped surfaces use their own pair: the lightmap texel replaces the sun and ambient term
/// (it already holds both, with shadows and ambient occlusion), and the vertex colours' corner
/// shading is left out so occlusion is not counted twice. It costs one more texture read per pixel; only the draws
/// that a point light not in the lightmaps reaches use the variant that adds those lights per pixel. The material's
/// colour is folded into the light's scale and bias on the CPU (its alpha per vertex): fewer multiplies per pixel.
/// </summary>
internal static class Shaders
{
    // How far light wraps round the dark side, so shapes stay readable away from the sun (the bake uses it too).
    internal const float SUN_WRAP = 0.45f;
    private static readonly string WRAP = SUN_WRAP.ToString("0.0#####", System.Globalization.CultureInfo.InvariantCulture);

    private static readonly string VERTEX_LIT = @"
ATTR vec3 vertexPosition;
ATTR vec2 vertexTexCoord;
ATTR vec3 vertexNormal;
ATTR vec4 vertexColor;
uniform mat4 mvp;
uniform vec3 fogParams;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec4 pointPos[4];
uniform vec3 pointColor[4];
uniform vec3 sunDir;
uniform vec3 sunColor;
uniform vec3 ambientColor;
uniform vec3 emission;
uniform float bakedLight;
VARY_OUT vec2 fragTexCoord;
VARY_OUT vec4 fragLight;
VARY_OUT float fragFog;
void main()
{
    vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
    float wrapped = clamp((dot(n, -sunDir) + " + WRAP + @") / (1.0 + " + WRAP + @"), 0.0, 1.0);
    float sky = 0.85 + 0.15 * n.y;
    vec3 baked = mix(vec3(1.0), vertexColor.rgb, bakedLight);
    vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
    vec3 lamps = vec3(0.0);
    for (int i = 0; i < 4; i++)
    {
        vec3 d = pointPos[i].xyz - world;
        float fall = clamp(1.0 - dot(d, d) * pointPos[i].w, 0.0, 1.0);
        float facing = clamp(dot(n, normalize(d + vec3(0.0, 0.0001, 0.0))) * 0.7 + 0.3, 0.0, 1.0);
        lamps += pointColor[i] * (fall * fall * facing);
    }
    fragLight = vec4((ambientColor * sky + sunColor * wrapped + lamps) * baked + emission, vertexColor.a);
    fragTexCoord = vertexTexCoord;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
    fragFog = (gl_Position.w - fogParams.x) * fogParams.y * fogParams.z;
}
";

    private const string VERTEX_UNLIT = @"
ATTR vec3 vertexPosition;
ATTR vec2 vertexTexCoord;
ATTR vec4 vertexColor;
uniform mat4 mvp;
uniform vec3 fogParams;
uniform vec3 emission;
VARY_OUT vec2 fragTexCoord;
VARY_OUT vec4 fragLight;
VARY_OUT float fragFog;
void main()
{
    fragLight = vec4(vertexColor.rgb + emission, vertexColor.a);
    fragTexCoord = vertexTexCoord;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
    fragFog = (gl_Position.w - fogParams.x) * fogParams.y * fogParams.z;
}
";

    private const string FRAGMENT = @"
VARY_IN vec2 fragTexCoord;
VARY_IN vec4 fragLight;
VARY_IN float fragFog;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 fogColor;
void main()
{
    vec4 c = TEX(texture0, fragTexCoord) * colDiffuse;
    float fog = clamp(fragFog, 0.0, 1.0);
    OUT_COLOR = vec4(mix(c.rgb * fragLight.rgb, fogColor, fog), c.a * fragLight.a);
}
";

    // LIVE is defined for the draws that a live light not held by the lightmaps reaches; the rest skip the per-pixel
    // world position and normal (fewer varyings to interpolate on a software renderer) and the light loop.
    private const string VERTEX_LIGHTMAPPED = @"
ATTR vec3 vertexPosition;
ATTR vec2 vertexTexCoord;
ATTR vec2 vertexTexCoord2;
ATTR vec3 vertexNormal;
ATTR vec4 vertexColor;
uniform mat4 mvp;
uniform vec3 fogParams;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec4 lightmapST;
uniform vec4 lightScale;
VARY_OUT vec2 fragTexCoord;
VARY_OUT vec2 fragLightCoord;
VARY_OUT float fragAlpha;
VARY_OUT float fragFog;
#ifdef LIVE
VARY_OUT vec3 fragWorld;
VARY_OUT vec3 fragNormal;
#endif
void main()
{
    fragAlpha = vertexColor.a * lightScale.w;
#ifdef LIVE
    fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
    fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
#endif
    fragTexCoord = vertexTexCoord;
    fragLightCoord = vertexTexCoord2 * lightmapST.xy + lightmapST.zw;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
    fragFog = (gl_Position.w - fogParams.x) * fogParams.y * fogParams.z;
}
";

    // texture1 is where the device binds the second material map, the lightmap. The point lights the lightmaps do
    // not hold (a carried flame) are added per pixel, as merged faces are too large for light at their corners;
    // with none of them on, the loop ends at once.
    private const string FRAGMENT_LIGHTMAPPED = @"
VARY_IN vec2 fragTexCoord;
VARY_IN vec2 fragLightCoord;
VARY_IN float fragAlpha;
VARY_IN float fragFog;
#ifdef LIVE
VARY_IN vec3 fragWorld;
VARY_IN vec3 fragNormal;
uniform vec4 livePos[LIVE_COUNT];
uniform vec3 liveColor[LIVE_COUNT];
uniform int liveCount;
#endif
uniform sampler2D texture0;
uniform sampler2D texture1;
uniform vec4 lightScale;
uniform vec3 lightBias;
uniform vec3 fogColor;
void main()
{
    vec4 c = TEX(texture0, fragTexCoord);
    vec3 light = TEX(texture1, fragLightCoord).rgb * lightScale.rgb + lightBias;
#ifdef LIVE
    vec3 lamps = vec3(0.0);
    vec3 n = normalize(fragNormal);
    for (int i = 0; i < LIVE_COUNT; i++)
    {
        if (i >= liveCount) break;
        vec3 d = livePos[i].xyz - fragWorld;
        float fall = clamp(1.0 - dot(d, d) * livePos[i].w, 0.0, 1.0);
        float facing = clamp(dot(n, normalize(d + vec3(0.0, 0.0001, 0.0))) * 0.7 + 0.3, 0.0, 1.0);
        lamps += liveColor[i] * (fall * fall * facing);
    }
    light += lamps * (lightScale.rgb * INV_LIGHT_RANGE);
#endif
    float fog = clamp(fragFog, 0.0, 1.0);
    OUT_COLOR = vec4(mix(c.rgb * light, fogColor, fog), c.a * fragAlpha);
}
";

    private const string HEADER_330_VS = "#version 330\n#define ATTR in\n#define VARY_OUT out\n";
    // Scene textures have no mipmaps, so an explicit level 0 samples exactly what texture() would; the software
    // rasteriser then skips working out derivatives per pixel quad. A mipmapped scene texture would need texture() back.
    private const string HEADER_330_FS = "#version 330\n#define VARY_IN in\n#define TEX(s, uv) textureLod(s, uv, 0.0)\nout vec4 finalColor;\n#define OUT_COLOR finalColor\n";
    private const string HEADER_100_VS = "#version 100\nprecision mediump float;\n#define ATTR attribute\n#define VARY_OUT varying\n";
    private const string HEADER_100_FS = "#version 100\nprecision mediump float;\n#define VARY_IN varying\n#define TEX texture2D\n#define OUT_COLOR gl_FragColor\n";

    public static string Vertex(bool lit, bool es) => (es ? HEADER_100_VS : HEADER_330_VS) + (lit ? VERTEX_LIT : VERTEX_UNLIT);
    public static string Fragment(bool es) => (es ? HEADER_100_FS : HEADER_330_FS) + FRAGMENT;
    public static string VertexLightmapped(bool es, bool live) => (es ? HEADER_100_VS : HEADER_330_VS) + (live ? "#define LIVE\n" : "") + VERTEX_LIGHTMAPPED;
    public static string FragmentLightmapped(bool es, bool live) => (es ? HEADER_100_FS : HEADER_330_FS) + (live ? "#define LIVE\n" : "")
        + FRAGMENT_LIGHTMAPPED.Replace("INV_LIGHT_RANGE", (1f / LightmapSettings.LIGHT_RANGE).ToString("0.0#######", System.Globalization.CultureInfo.InvariantCulture))
            .Replace("LIVE_COUNT", Lighting.MAX_UNBAKED_ON_LIGHTMAPS.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
