/*
 * Draws a 3D scene through Raylib: keeps GPU copies of meshes, four scene shaders and the draw
 * state last sent to the device. BeginScene frees released meshes, loads the shaders on first use,
 * saves the 2D matrices and sends the frame's light and fog values; the DrawMesh overloads and
 * WarmUp then choose a shader and pass to Draw, and EndScene puts the 2D state back. Draws outside
 * that pair, or after a shader failed to load, are dropped. Draw uploads a mesh or texture only
 * when its version has moved on, and skips state and material values the device already has.
 * Dispose3D frees what is left.
 */
using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;

namespace Morvane.Engine.Rendering;

// The 3D part of the desktop device: meshes on the GPU, the scene shaders, draw state.
public sealed partial class RaylibGraphics
{
    private const int CULL_FACE_BACK = 1;

    /// <summary>A mesh's GPU copy: Raylib's mesh (with a native copy of the indices) and the room it was made with.</summary>
    private sealed class GpuMesh
    {
        public RlMesh Mesh;
        /// <summary>
        /// Room in the device buffers, not what is in use: UploadMesh refreshes in place while the
        /// mesh's counts fit, and Draw sends the mesh's real counts.
        /// </summary>
        public int VertexCapacity;
        public int IndexCapacity;
        /// <summary>
        /// Whether a second UV buffer was made with the copy. It cannot be added later, so gaining
        /// or losing Uv2 makes UploadMesh build a new copy.
        /// </summary>
        public bool HasUv2;
    }

    /// <summary>
    /// A loaded scene shader, the locations of its uniforms, and the values last sent to it. A
    /// location is -1 where the shader has no such uniform, so setters test it first. The Last
    /// values are kept per shader because uniform values belong to the shader program and survive
    /// switching to another one.
    /// </summary>
    private sealed class SceneShader
    {
        public RlShader Shader;
        public int SunDir, SunColor, AmbientColor, Emission, BakedLight, FogColor, FogParams, LightmapST, PointPos, PointColor;
        public int LivePos, LiveColor, LiveCount, LightScale, LightBias;
        /// <summary>
        /// NaN compares unequal to everything, itself included, so the first comparison fails and
        /// the first real value is sent.
        /// </summary>
        public Vector3 LastEmission = new(float.NaN);
        public Color32 LastColor;
        public Vector3 LastBiasEmission = new(float.NaN);
        public float LastFog = float.NaN;
    }

    /// <summary>
    /// Meshes that have a copy on the device, each listed once, so that Dispose3D can find them.
    /// </summary>
    private readonly List<Mesh> _gpuMeshes = new();
    /// <summary>
    /// Scratch list that DrainMeshReleases fills and empties; kept as a field so it can be reused.
    /// </summary>
    private readonly List<Mesh> _releases = new();
    private SceneShader? _lit;
    private SceneShader? _unlit;
    private SceneShader? _lightmapped;
    private SceneShader? _lightmappedLive;
    /// <summary>
    /// Set once when any scene shader fails to load, so that the load is not tried and logged again
    /// at every BeginScene.
    /// </summary>
    private bool _shadersFailed;
    /// <summary>
    /// One material shared by all draws: Draw overwrites its shader, textures and colour each time,
    /// so nothing in it carries meaning from one draw to the next.
    /// </summary>
    private RlMaterial _material;
    private bool _materialReady;
    private Matrix4x4 _savedProjection, _savedModelview;
    /// <summary>
    /// Fog start, 1 / fog length, and 1 or 0 for fog on or off. Draw swaps only the third value per
    /// material.
    /// </summary>
    private Vector3 _fogParams;
    private bool _inScene;
    private readonly Vector4[] _pointPos = new Vector4[Lighting.MAX_POINT_LIGHTS];
    private readonly Vector3[] _pointColor = new Vector3[Lighting.MAX_POINT_LIGHTS];
    private readonly Vector4[] _livePos = new Vector4[Lighting.MAX_UNBAKED_ON_LIGHTMAPS];
    private readonly Vector3[] _liveColor = new Vector3[Lighting.MAX_UNBAKED_ON_LIGHTMAPS];
    // The same lights in the world frame (centre, range), to see which lightmapped draws they reach.
    private readonly Vector4[] _liveReach = new Vector4[Lighting.MAX_UNBAKED_ON_LIGHTMAPS];
    /// <summary>
    /// Entries in use at the front of _livePos, _liveColor and _liveReach, which share their
    /// indices; what lies beyond is left from earlier scenes.
    /// </summary>
    private int _liveCount;

    // Current draw state, so unchanged state is not set again every draw.
    private int _cull = -2;
    private int _blend = -1;
    private int _depthTest = -1;

    /// <summary>
    /// Opens the scene; EndScene must follow before 2D drawing goes on. The order matters: pending
    /// 2D draws are flushed while their own matrices are still set, and those matrices are saved
    /// before the scene's replace them.
    /// </summary>
    public void BeginScene(in SceneView view)
    {
        DrainMeshReleases();
        EnsureShaders();
        // A scene that clears to its background first thing in the frame stands in for the frame's own clear.
        if (view.Clear == CameraClear.SolidColor) _clearPending = false;
        else ClearIfPending();
        Rlgl.DrawRenderBatchActive();
        if (view.Clear == CameraClear.SolidColor)
        {
            // The background's alpha is ignored: the screen is cleared opaque. ClearScreenBuffers
            // resets depth along with colour.
            var c = view.Background.ToColor32();
            Rlgl.ClearColor(c.R, c.G, c.B, 255);
            Rlgl.ClearScreenBuffers();
        }
        _savedProjection = Rlgl.GetMatrixProjection();
        _savedModelview = Rlgl.GetMatrixModelview();
        // Raylib's matrices are column-vector (the transpose of ours).
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.View));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // 2D drawing and EndScene change the device without touching these fields, so they are set
        // to values that match no mode, and the first draw sets everything afresh.
        _cull = -2;
        _blend = _depthTest = -1;
        _inScene = true;

        var l = view.Lighting;
        // The floor keeps the division finite when the fog ends at or before its start. With start
        // 10 and end 50 the range is 40 and the second value 0.025; with both at 10 it is 1000, a
        // nearly hard edge.
        float range = MathF.Max(0.001f, l.FogEnd - l.FogStart);
        _fogParams = new Vector3(l.FogStart, 1f / range, l.FogEnabled ? 1f : 0f);
        if (_lit is not null) SetFrameUniforms(_lit, l);
        if (_unlit is not null) SetFrameUniforms(_unlit, l);
        if (_lightmapped is not null) SetFrameUniforms(_lightmapped, l);
        if (_lightmappedLive is not null) SetFrameUniforms(_lightmappedLive, l);
        // Must come before SetUnbakedLights, which sends what this picks, and before any
        // lightmapped draw, since LiveLightReaches reads the same list.
        PickUnbakedLights(l);
        if (_lightmappedLive is not null) SetUnbakedLights(_lightmappedLive);
    }

    /// <summary>
    /// Sends the values that hold for the whole scene to one shader, and resets its Last values to
    /// match what the shader now has.
    /// </summary>
    private void SetFrameUniforms(SceneShader s, in Lighting l)
    {
        SetVec3(s.Shader, s.FogColor, ToVec3(l.FogColor));
        SetVec3(s.Shader, s.FogParams, _fogParams);
        s.LastFog = _fogParams.Z;
        SetVec3(s.Shader, s.SunDir, DeviceFrame.ToDevice(l.SunDirection));
        SetVec3(s.Shader, s.SunColor, ToVec3(l.SunColor));
        SetVec3(s.Shader, s.AmbientColor, ToVec3(l.AmbientColor));
        if (s.BakedLight >= 0) Raylib.SetShaderValue(s.Shader, s.BakedLight, l.BakedLight ? 1f : 0f, ShaderUniformDataType.Float);
        if (s.PointPos >= 0 && s.PointColor >= 0)
        {
            // The whole array is sent, not just the lights in use, so no light of an earlier scene
            // stays behind in the shader.
            for (int i = 0; i < Lighting.MAX_POINT_LIGHTS; i++)
            {
                if (i < l.PointLightCount)
                {
                    var p = l.PointLights[i];
                    // The fourth value is 1 / range², worked out once here: a range of 5 gives
                    // 0.04.
                    _pointPos[i] = new Vector4(DeviceFrame.ToDevice(p.Position), 1f / (p.Range * p.Range));
                    _pointColor[i] = ToVec3(p.Color);
                }
                else
                {
                    // An empty slot is a black light very far below the scene, so it adds nothing
                    // even though the slot is filled.
                    _pointPos[i] = new Vector4(0f, -1e6f, 0f, 1f);
                    _pointColor[i] = Vector3.Zero;
                }
            }
            Raylib.SetShaderValueV(s.Shader, s.PointPos, _pointPos, ShaderUniformDataType.Vec4, Lighting.MAX_POINT_LIGHTS);
            Raylib.SetShaderValueV(s.Shader, s.PointColor, _pointColor, ShaderUniformDataType.Vec3, Lighting.MAX_POINT_LIGHTS);
        }
        // Makes the next draw send its emission, and its light scale and bias, again. LastColor
        // needs no reset, since SetLightScale skips only when the colour and the emission both
        // match.
        s.LastEmission = new Vector3(float.NaN);
        s.LastBiasEmission = new Vector3(float.NaN);
    }

    // The picked lights that the lightmaps do not hold, for the lightmapped surfaces they reach.
    private void PickUnbakedLights(in Lighting l)
    {
        int count = 0;
        for (int i = 0; i < l.PointLightCount && count < Lighting.MAX_UNBAKED_ON_LIGHTMAPS; i++)
        {
            var p = l.PointLights[i];
            // Lights already in the lightmaps would be counted twice, and black ones would take up
            // a slot for nothing. Of the rest, the first in list order are kept until the slots
            // are full.
            if (p.InLightmaps || p.Color.R + p.Color.G + p.Color.B <= 0f) continue;
            _livePos[count] = new Vector4(DeviceFrame.ToDevice(p.Position), 1f / (p.Range * p.Range));
            _liveColor[count] = ToVec3(p.Color);
            // Kept in world space, unlike _livePos, because LiveLightReaches compares it with
            // world-space bounds.
            _liveReach[count] = new Vector4(p.Position, p.Range);
            count++;
        }
        _liveCount = count;
    }

    private void SetUnbakedLights(SceneShader s)
    {
        // The count is sent even when it is 0, or the shader would go on using the last scene's
        // lights. The arrays can then stay as they are, as only the first _liveCount entries are
        // filled.
        if (s.LiveCount >= 0) Raylib.SetShaderValue(s.Shader, s.LiveCount, _liveCount, ShaderUniformDataType.Int);
        if (_liveCount == 0) return;
        if (s.LivePos >= 0) Raylib.SetShaderValueV(s.Shader, s.LivePos, _livePos, ShaderUniformDataType.Vec4, _liveCount);
        if (s.LiveColor >= 0) Raylib.SetShaderValueV(s.Shader, s.LiveColor, _liveColor, ShaderUniformDataType.Vec3, _liveCount);
    }

    /// <summary>Whether one of this frame's unbaked live lights reaches the box <paramref name="local"/> placed by <paramref name="m"/>.</summary>
    private bool LiveLightReaches(in Bounds local, in Matrix4x4 m)
    {
        if (_liveCount == 0) return false;
        var world = local.Transform(m);
        var min = world.Min;
        var max = world.Max;
        for (int i = 0; i < _liveCount; i++)
        {
            var c = new Vector3(_liveReach[i].X, _liveReach[i].Y, _liveReach[i].Z);
            float r = _liveReach[i].W;
            // Clamping the centre to the box gives the box's nearest point, so d is the shortest
            // way to it, and zero when the light is inside. For a box from x = 0 to 2 and a light
            // at x = 5 with range 4, d is 3 and 9 < 16, so it reaches. A light that only just
            // touches does not count.
            var d = c - Vector3.Clamp(c, min, max);
            if (d.LengthSquared() < r * r) return true;
        }
        return false;
    }

    public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 localToWorld)
    {
        if (!_inScene || mesh.IndexCount == 0 || _lit is null || _unlit is null) return;
        Draw(mesh, material, localToWorld, material.Shader.IsLit ? _lit : _unlit, null);
    }

    /// <summary>
    /// Draws with baked light. An unlit material, or a mesh without a second UV set, cannot use the
    /// lightmap and takes the plain path. Otherwise the live-light shader is used only where an
    /// unbaked light reaches the mesh's bounds.
    /// </summary>
    public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 localToWorld, in LightmapDraw lightmap)
    {
        if (!_inScene || mesh.IndexCount == 0 || _lit is null || _unlit is null || _lightmapped is null || _lightmappedLive is null) return;
        if (!material.Shader.IsLit || mesh.Uv2 is null)
        {
            DrawMesh(mesh, material, localToWorld);
            return;
        }
        var shader = LiveLightReaches(mesh.Bounds, localToWorld) ? _lightmappedLive : _lightmapped;
        var st = lightmap.ScaleOffset;
        if (shader.LightmapST >= 0) Raylib.SetShaderValue(shader.Shader, shader.LightmapST, st, ShaderUniformDataType.Vec4);
        Draw(mesh, material, localToWorld, shader, lightmap.Color);
    }

    /// <summary>
    /// Draws the mesh with both lightmapped shaders, whichever lights reach it, so each has been
    /// used with this mesh and material. It really draws, so it needs an open scene like the other
    /// draws.
    /// </summary>
    public void WarmUp(Mesh mesh, Material material, in Matrix4x4 localToWorld, in LightmapDraw lightmap)
    {
        if (!_inScene || mesh.IndexCount == 0 || _lightmapped is null || _lightmappedLive is null) return;
        if (!material.Shader.IsLit || mesh.Uv2 is null)
        {
            DrawMesh(mesh, material, localToWorld);
            return;
        }
        Draw(mesh, material, localToWorld, _lightmapped, lightmap.Color);
        Draw(mesh, material, localToWorld, _lightmappedLive, lightmap.Color);
    }

    /// <summary>
    /// The common end of all draws. The caller has checked that a scene is open and the mesh has
    /// indices, and has chosen the shader; a null lightmap means none is bound.
    /// </summary>
    private void Draw(Mesh mesh, Material material, in Matrix4x4 localToWorld, SceneShader shader, Texture? lightmap)
    {
        var gpu = UploadMesh(mesh);

        SetCull(DeviceFrame.DeviceCullFace(material.Cull));
        // Additive is tested first, so a material that is both additive and blended is drawn
        // additively.
        SetBlend(material.Additive ? 2 : material.IsBlended ? 1 : 0);
        SetDepthTest(material.DepthTest ? 1 : 0);

        var emission = ToVec3(material.Emission);
        if (emission != shader.LastEmission)
        {
            SetVec3(shader.Shader, shader.Emission, emission);
            shader.LastEmission = emission;
        }
        // Only shaders with a lightScale uniform take the colour this way; the colour set on the
        // material below goes to all of them.
        if (shader.LightScale >= 0) SetLightScale(shader, material.Color.ToColor32(), emission);
        // Fog fades additive colours to nothing, so it must not add its own colour to them.
        float fog = material.Fog && !material.Additive ? _fogParams.Z : 0f;
        if (fog != shader.LastFog)
        {
            SetVec3(shader.Shader, shader.FogParams, new Vector3(_fogParams.X, _fogParams.Y, fog));
            shader.LastFog = fog;
        }

        unsafe
        {
            _material.Shader = shader.Shader;
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = material.Texture is null ? WhiteTexture() : Upload(material.Texture);
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(material.Color);
            // The second map is the lightmap sampler (texture1); an id of 0 leaves the slot unbound.
            _material.Maps[(int)MaterialMapIndex.Metalness].Texture = lightmap is null ? default : Upload(lightmap);
        }
        // A copy of the struct, so the counts set here do not touch the stored ones, which hold
        // the buffer's room. Without them a buffer with room for 128 vertices that now holds 100
        // would be drawn with its stale tail.
        var m = gpu.Mesh;
        m.VertexCount = mesh.VertexCount;
        m.TriangleCount = mesh.IndexCount / 3;
        Raylib.DrawMesh(m, _material, Matrix4x4.Transpose(DeviceFrame.ToDevice(localToWorld)));
    }

    // The lightmapped shaders take the material's colour folded into the light's scale and bias
    // (colour * (texel * range + emission)), the same 8-bit colour the device would hand the shader.
    private static void SetLightScale(SceneShader shader, Color32 color, Vector3 emission)
    {
        // Both must match, because the bias depends on the two together.
        if (color.Equals(shader.LastColor) && emission == shader.LastBiasEmission) return;
        shader.LastColor = color;
        shader.LastBiasEmission = emission;
        // Example: colour (255, 0, 0, 255) with emission 0.5 in each channel gives rgb (1, 0, 0),
        // a scale of (LIGHT_RANGE, 0, 0, 1) and a bias of (0.5, 0, 0). Alpha is passed through
        // without the light range.
        var rgb = new Vector3(color.R, color.G, color.B) / 255f;
        var scale = new Vector4(rgb * LightmapSettings.LIGHT_RANGE, color.A / 255f);
        Raylib.SetShaderValue(shader.Shader, shader.LightScale, scale, ShaderUniformDataType.Vec4);
        SetVec3(shader.Shader, shader.LightBias, rgb * emission);
    }

    public void EndScene()
    {
        // Without an open scene there are no saved matrices to go back to, so a stray call does
        // nothing.
        if (!_inScene) return;
        _inScene = false;
        // Anything still batched belongs to the scene and must be drawn before its matrices and
        // depth state are taken away.
        Rlgl.DrawRenderBatchActive();
        // Back to Raylib's 2D defaults: alpha blending, depth off, back faces culled.
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CULL_FACE_BACK);
        Rlgl.SetMatrixProjection(_savedProjection);
        Rlgl.SetMatrixModelView(_savedModelview);
    }

    /// <summary>
    /// A negative mode turns culling off; any other is the face to cull, in rlgl's numbering.
    /// </summary>
    private void SetCull(int mode)
    {
        if (mode == _cull) return;
        _cull = mode;
        if (mode < 0) Rlgl.DisableBackfaceCulling();
        else
        {
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(mode);
        }
    }

    /// <summary>
    /// Modes: 0 opaque, 1 alpha, 2 additive. The depth mask is changed here and nowhere else during
    /// a scene's draws, so it always follows the blend mode.
    /// </summary>
    private void SetBlend(int mode)
    {
        if (mode == _blend) return;
        _blend = mode;
        // Opaque surfaces skip blending (cheaper per pixel) and write depth; blended ones read depth only.
        if (mode != 0)
        {
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(mode == 2 ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.DisableDepthMask();
        }
        else
        {
            Rlgl.DisableColorBlend();
            Rlgl.EnableDepthMask();
        }
    }

    private void SetDepthTest(int on)
    {
        if (on == _depthTest) return;
        _depthTest = on;
        if (on == 1) Rlgl.EnableDepthTest();
        else Rlgl.DisableDepthTest();
    }

    /// <summary>
    /// Loads the four shaders once, all or none: if one fails, all four fields go back to null, and
    /// the null checks in the draw methods then skip every mesh. It needs a live graphics context,
    /// so it runs from BeginScene and not at construction.
    /// </summary>
    private void EnsureShaders()
    {
        if (_lit is not null || _shadersFailed) return;
        bool es = Rlgl.GetVersion() == GlVersion.OpenGlEs20;
        _lit = LoadSceneShader(Shaders.Vertex(true, es), Shaders.Fragment(es), "lit");
        _unlit = LoadSceneShader(Shaders.Vertex(false, es), Shaders.Fragment(es), "unlit");
        _lightmapped = LoadSceneShader(Shaders.VertexLightmapped(es, false), Shaders.FragmentLightmapped(es, false), "lightmapped");
        _lightmappedLive = LoadSceneShader(Shaders.VertexLightmapped(es, true), Shaders.FragmentLightmapped(es, true), "lightmapped live-light");
        if (_lit is null || _unlit is null || _lightmapped is null || _lightmappedLive is null)
        {
            _shadersFailed = true;
            _lit = _unlit = _lightmapped = _lightmappedLive = null;
            EngineLog.Error("The scene shaders did not compile; the 3D scene will not be drawn (see the Raylib log above).");
            return;
        }
        _material = Raylib.LoadMaterialDefault();
        _materialReady = true;
    }

    private static SceneShader? LoadSceneShader(string vs, string fs, string name)
    {
        var shader = Raylib.LoadShaderFromMemory(vs, fs);
        // Raylib hands back its default shader when compiling fails, which counts as valid, so the
        // id has to be compared too.
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            EngineLog.Error($"The {name} scene shader failed to compile.");
            return null;
        }
        return new SceneShader
        {
            Shader = shader,
            SunDir = Raylib.GetShaderLocation(shader, "sunDir"),
            SunColor = Raylib.GetShaderLocation(shader, "sunColor"),
            AmbientColor = Raylib.GetShaderLocation(shader, "ambientColor"),
            Emission = Raylib.GetShaderLocation(shader, "emission"),
            BakedLight = Raylib.GetShaderLocation(shader, "bakedLight"),
            FogColor = Raylib.GetShaderLocation(shader, "fogColor"),
            FogParams = Raylib.GetShaderLocation(shader, "fogParams"),
            LightmapST = Raylib.GetShaderLocation(shader, "lightmapST"),
            PointPos = Raylib.GetShaderLocation(shader, "pointPos"),
            PointColor = Raylib.GetShaderLocation(shader, "pointColor"),
            LivePos = Raylib.GetShaderLocation(shader, "livePos"),
            LiveColor = Raylib.GetShaderLocation(shader, "liveColor"),
            LiveCount = Raylib.GetShaderLocation(shader, "liveCount"),
            LightScale = Raylib.GetShaderLocation(shader, "lightScale"),
            LightBias = Raylib.GetShaderLocation(shader, "lightBias")
        };
    }

    /// <summary>
    /// A location of -1 means that the shader lacks the uniform or the compiler dropped it as
    /// unused; such values are skipped.
    /// </summary>
    private static void SetVec3(RlShader s, int loc, Vector3 v)
    {
        if (loc >= 0) Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3);
    }

    private static Vector3 ToVec3(Color c) => new(c.R, c.G, c.B);

    /// <summary>
    /// Raylib's built-in 1x1 white texture, which leaves the material's colour as it is when
    /// multiplied in. It belongs to Raylib, so it must never be unloaded or stored as a texture's
    /// device copy.
    /// </summary>
    private static Texture2D WhiteTexture() => new()
    {
        Id = Rlgl.GetTextureIdDefault(),
        Width = 1,
        Height = 1,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8
    };

    /// <summary>The GPU copy of a mesh, made or refreshed when its data changed.</summary>
    private unsafe GpuMesh UploadMesh(Mesh mesh)
    {
        // Three outcomes: the version matches and the copy is used as it is; a dynamic mesh that
        // still fits is rewritten in place; anything else gets a new copy.
        var gpu = mesh.DeviceHandle as GpuMesh;
        if (gpu is not null && mesh.DeviceVersion == mesh.Version) return gpu;
        int vCap = mesh.Dynamic ? DeviceRoom(mesh.VertexCount, mesh.VertexCapacity) : mesh.VertexCount;
        int iCap = mesh.Dynamic ? DeviceRoom(mesh.IndexCount, mesh.IndexCapacity) : mesh.IndexCount;
        bool hasUv2 = mesh.Uv2 is not null;
        // A mesh that is not dynamic is rebuilt on any change, since its buffers were made exactly
        // to size and not for rewriting.
        if (gpu is not null && (gpu.VertexCapacity < mesh.VertexCount || gpu.IndexCapacity < mesh.IndexCount || !mesh.Dynamic || gpu.HasUv2 != hasUv2))
        {
            FreeGpu(gpu);
            gpu = null;
        }
        if (gpu is null)
        {
            gpu = new GpuMesh { VertexCapacity = vCap, IndexCapacity = iCap, HasUv2 = hasUv2 };
            var m = new RlMesh { VertexCount = vCap, TriangleCount = iCap / 3 };
            // Two bytes per index. Taken from Raylib's allocator because UnloadMesh later frees it
            // with Raylib's own.
            m.Indices = (ushort*)Raylib.MemAlloc((uint)(iCap * 2));
            CopyIndices(mesh, m.Indices);
            // The vertex streams go to the device straight from the mesh's own arrays (at least vCap long): a native
            // copy of them would only sit beside the device's.
            fixed (Vector3* pos = mesh.Positions)
            fixed (Vector3* nor = mesh.Normals)
            fixed (Vector2* uv = mesh.Uvs)
            fixed (Color32* col = mesh.Colors)
            fixed (Vector2* uv2 = mesh.Uv2)
            {
                m.Vertices = (float*)pos;
                m.Normals = (float*)nor;
                m.TexCoords = (float*)uv;
                m.Colors = (byte*)col;
                m.TexCoords2 = hasUv2 ? (float*)uv2 : null;
                Raylib.UploadMesh(ref m, mesh.Dynamic);
                // These pointers are valid only inside the fixed block and point into managed
                // arrays. Left in place, UnloadMesh would try to free them. Indices stays, as
                // native memory the copy owns.
                m.Vertices = m.Normals = m.TexCoords = m.TexCoords2 = null;
                m.Colors = null;
            }
            gpu.Mesh = m;
            // When an old copy was freed just above, DeviceHandle still holds it, and the mesh is
            // already listed; only a mesh without any copy is added, which keeps the list free of
            // duplicates.
            if (mesh.DeviceHandle is null) _gpuMeshes.Add(mesh);
            mesh.DeviceHandle = gpu;
        }
        else
        {
            var m = gpu.Mesh;
            // The native indices are refreshed first, since the last step of this branch sends
            // them to the device from there.
            CopyIndices(mesh, m.Indices);
            int nv = mesh.VertexCount, ni = mesh.IndexCount;
            // Sizes are in bytes: 12 for a Vector3, 8 for a Vector2, 4 for a Color32. Only the
            // used part is sent, so 100 vertices of a larger buffer cost 1200 bytes of positions.
            fixed (Vector3* pos = mesh.Positions) Raylib.UpdateMeshBuffer(m, RlMesh.VboIdIndexVertices, pos, nv * 12, 0);
            fixed (Vector2* uv = mesh.Uvs) Raylib.UpdateMeshBuffer(m, RlMesh.VboIdIndexTexCoords, uv, nv * 8, 0);
            fixed (Vector3* nor = mesh.Normals) Raylib.UpdateMeshBuffer(m, RlMesh.VboIdIndexNormals, nor, nv * 12, 0);
            fixed (Color32* col = mesh.Colors) Raylib.UpdateMeshBuffer(m, RlMesh.VboIdIndexColors, col, nv * 4, 0);
            if (hasUv2) fixed (Vector2* uv2 = mesh.Uv2) Raylib.UpdateMeshBuffer(m, RlMesh.VboIdIndexTexCoords2, uv2, nv * 8, 0);
            Rlgl.UpdateVertexBufferElements(m.VboId[RlMesh.VboIdIndexIndices], m.Indices, ni * 2, 0);
        }
        mesh.DeviceVersion = mesh.Version;
        return gpu;
    }

    /// <summary>
    /// The room a changing mesh's device copy is made with: what it holds now, rounded up to a power of two, not the
    /// room of its CPU arrays. Joined groups reserve room for every draw of their material, and on the device (with a
    /// native copy beside it) that was several times the vertices they ever hold; outgrowing it makes a copy twice as big.
    /// </summary>
    internal static int DeviceRoom(int used, int cpuCapacity)
    {
        // Examples: 100 used with a CPU room of 1024 gives 128; 5 used gives the minimum of 16;
        // 100 used with a CPU room of 110 gives 110. The CPU room is the upper limit because the
        // upload reads that many entries from the mesh's arrays, and the result is never below
        // what is used.
        int room = (int)Math.Max(MIN_DEVICE_ROOM, System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(used, 1)));
        return Math.Max(used, Math.Min(room, cpuCapacity));
    }

    private const int MIN_DEVICE_ROOM = 16;

    // Raylib draws a mesh indexed only while it has its indices on the CPU side, so those keep a native copy.
    private static unsafe void CopyIndices(Mesh mesh, ushort* to)
    {
        // The target must have room for IndexCount indices; UploadMesh makes sure of it by
        // rebuilding the copy when they no longer fit.
        long bytes = (long)mesh.IndexCount * 2;
        fixed (ushort* p = mesh.Indices) Buffer.MemoryCopy(p, to, bytes, bytes);
    }

    /// <summary>
    /// Frees the device buffers and the native indices together. The mesh's DeviceHandle is left to
    /// the caller, which must clear or replace it.
    /// </summary>
    private static void FreeGpu(GpuMesh gpu) => Raylib.UnloadMesh(gpu.Mesh);

    /// <summary>
    /// Frees the copies of meshes given back since the last call. Clearing the handle and version
    /// lets a released mesh be drawn again: UploadMesh then sees no copy, makes one and lists the
    /// mesh anew.
    /// </summary>
    private void DrainMeshReleases()
    {
        Mesh.DrainReleases(_releases);
        foreach (var mesh in _releases)
        {
            if (mesh.DeviceHandle is GpuMesh gpu) FreeGpu(gpu);
            mesh.DeviceHandle = null;
            mesh.DeviceVersion = -1;
            _gpuMeshes.Remove(mesh);
        }
        _releases.Clear();
    }

    private void Dispose3D()
    {
        foreach (var mesh in _gpuMeshes)
        {
            if (mesh.DeviceHandle is GpuMesh gpu) FreeGpu(gpu);
            // The mesh objects can outlive the device, so they must not keep a handle to freed
            // buffers.
            mesh.DeviceHandle = null;
            mesh.DeviceVersion = -1;
        }
        _gpuMeshes.Clear();
        if (_lit is not null) Raylib.UnloadShader(_lit.Shader);
        if (_unlit is not null) Raylib.UnloadShader(_unlit.Shader);
        if (_lightmapped is not null) Raylib.UnloadShader(_lightmapped.Shader);
        if (_lightmappedLive is not null) Raylib.UnloadShader(_lightmappedLive.Shader);
        _lit = _unlit = _lightmapped = _lightmappedLive = null;
        // The material's shader field still names the scene shader last drawn with, unloaded just
        // above, so unloading the material as a whole would free that shader twice.
        if (_materialReady)
        {
            // The default material's only texture is Raylib's own; free just the map array.
            unsafe { Raylib.MemFree(_material.Maps); }
            _materialReady = false;
        }
    }
}
