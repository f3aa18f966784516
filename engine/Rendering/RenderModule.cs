using System.Numerics;

namespace Morvane.Engine.Rendering;

/// <summary>Counts of the last rendered frame.</summary>
public struct RenderStats
{
    public int Renderers;
    public int Culled;
    public int DrawCalls;
    public int Triangles;
    /// <summary>Small draws joined into shared per-material meshes this frame.</summary>
    public int Batched;
    /// <summary>Joined groups merged again this frame (something in them moved, came or went), and their vertices.</summary>
    public int BatchesBuilt;
    public int BatchedVertices;
    /// <summary>Joined groups drawn from last frame's merged meshes, untouched.</summary>
    public int BatchesKept;
}

/// <summary>
/// Draws the 3D scene. Renderers and cameras list themselves here while enabled; each frame the
/// module culls renderers by the main camera's layer mask and view volume, then draws the opaque
/// queue (near to far) and the blended queue (back to front).
/// Small opaque meshes (moving boxes, the parts of blocky figures) are joined each frame into one
/// mesh per material on the CPU: a software renderer pays far more per draw call than per vertex.
/// Its <see cref="Order"/> is 100: modules that draw the interface use a higher order, so they
/// draw after the scene, over it.
/// </summary>
public sealed partial class RenderModule : EngineModule
{
    public const int ORDER = 100;

    private struct DrawItem
    {
        public Mesh Mesh;
        public Material Material;
        public Matrix4x4 Matrix;
        /// <summary>-1: no lightmap.</summary>
        public int Lightmap;
        public Vector4 LightmapScaleOffset;
    }

    private static readonly Vector4 IDENTITY_SCALE_OFFSET = new(1f, 1f, 0f, 0f);

    private readonly List<Renderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private DrawItem[] _items = new DrawItem[1024];
    private long[] _keys = new long[1024];
    private int[] _order = new int[1024];
    private int _count;
    private readonly RenderContext _ctx;

    /// <summary>Join small opaque draws per material (on by default).</summary>
    public bool DynamicBatching { get; set; } = true;

    public RenderModule()
    {
        _ctx = new RenderContext(this);
        MakeSpareGroups();
    }

    public override int Order => ORDER;

    /// <summary>Light and fog (see <see cref="RenderSettings"/>).</summary>
    public Lighting Lighting = Lighting.Default;

    private LightmapData[] _lightmaps = Array.Empty<LightmapData>();
    private LightmapsMode _lightmapsMode;
    private Scene? _lightmapScene;

    /// <summary>The lightmaps of the active scene (see <see cref="LightmapSettings"/>); empty once another scene is active.</summary>
    internal LightmapData[] CurrentLightmaps
    {
        get
        {
            if (!ReferenceEquals(_lightmapScene, Runtime.Scenes.ActiveScene))
            {
                _lightmaps = Array.Empty<LightmapData>();
                _lightmapsMode = LightmapsMode.NonDirectional;
                _lightmapScene = Runtime.Scenes.ActiveScene;
            }
            return _lightmaps;
        }
    }

    internal void SetLightmaps(LightmapData[] lightmaps)
    {
        _ = CurrentLightmaps;
        _lightmaps = lightmaps;
    }

    internal LightmapsMode LightmapsMode
    {
        get
        {
            _ = CurrentLightmaps;
            return _lightmapsMode;
        }
        set
        {
            _ = CurrentLightmaps;
            _lightmapsMode = value;
        }
    }

    /// <summary>When set, the scene is drawn from this camera instead of <see cref="MainCamera"/> (free-look screenshots).</summary>
    public Camera? CameraOverride { get; set; }

    /// <summary>False skips drawing the scene (the interface still draws).</summary>
    public bool DrawScene { get; set; } = true;

    public RenderStats LastFrame { get; private set; }

    public IReadOnlyList<Renderer> Renderers => _renderers;
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>The current runtime's module, created on first use.</summary>
    public static RenderModule Of(Runtime runtime) => runtime.GetModule<RenderModule>();

    /// <summary>The current runtime's module, or null when there is no runtime or nothing made one yet.</summary>
    public static RenderModule? Find() => Runtime.HasCurrent ? Runtime.Current.FindModule<RenderModule>() : null;

    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            bool bestTagged = false;
            for (int i = 0; i < _cameras.Count; i++)
            {
                var c = _cameras[i];
                if (c.Overlay) continue;
                bool tagged = c.SceneObject.Tag == Camera.MAIN_CAMERA_TAG;
                if (best is null || (tagged && !bestTagged) || (tagged == bestTagged && c.Depth > best.Depth))
                {
                    best = c;
                    bestTagged = tagged;
                }
            }
            return best;
        }
    }

    internal void Register(Renderer r)
    {
        if (r.RegistryIndex >= 0 && r.RegistryIndex < _renderers.Count && ReferenceEquals(_renderers[r.RegistryIndex], r)) return;
        r.RegistryIndex = _renderers.Count;
        _renderers.Add(r);
    }

    internal void Unregister(Renderer r)
    {
        int i = r.RegistryIndex;
        if (i < 0 || i >= _renderers.Count || !ReferenceEquals(_renderers[i], r)) return;
        int last = _renderers.Count - 1;
        var moved = _renderers[last];
        _renderers[i] = moved;
        moved.RegistryIndex = i;
        _renderers.RemoveAt(last);
        r.RegistryIndex = -1;
        r.IsVisible = false;
    }

    internal void AddCamera(Camera c)
    {
        if (!_cameras.Contains(c)) _cameras.Add(c);
    }

    internal void RemoveCamera(Camera c) => _cameras.Remove(c);

    internal void AddLight(Light l)
    {
        if (!_lights.Contains(l)) _lights.Add(l);
    }

    internal void RemoveLight(Light l) => _lights.Remove(l);

    /// <summary>The live point lights that reach nearest the camera, in <paramref name="lighting"/>.</summary>
    private void PickPointLights(ref Lighting lighting, Vector3 eye)
    {
        Span<float> reach = stackalloc float[Lighting.MAX_POINT_LIGHTS];
        int count = 0;
        for (int i = 0; i < _lights.Count; i++)
        {
            var l = _lights[i];
            if (!l.IsLiveLight || l.IsDestroyed || !l.SceneObject.ActiveInHierarchy || l.Intensity <= 0f) continue;
            var pos = l.Transform.Position;
            // How far the camera is from where the light still reaches: lights around the player win.
            float d = Vector3.Distance(pos, eye) - l.Range;
            int slot = count;
            if (count < Lighting.MAX_POINT_LIGHTS) count++;
            else if (d >= reach[count - 1]) continue;
            else slot = count - 1;
            while (slot > 0 && reach[slot - 1] > d)
            {
                reach[slot] = reach[slot - 1];
                lighting.PointLights[slot] = lighting.PointLights[slot - 1];
                slot--;
            }
            reach[slot] = d;
            lighting.PointLights[slot] = new PointLightData
            {
                Position = pos, Color = l.Color * l.Intensity, Range = MathF.Max(1e-3f, l.Range), InLightmaps = l.IsBakedLight
            };
        }
        lighting.PointLightCount = count;
    }

    public override void ObjectDestroyed(EngineObject obj)
    {
        // Gone at once, not at the end of the frame.
        if (obj is Renderer r) Unregister(r);
        else if (obj is Camera c) RemoveCamera(c);
        if (ReferenceEquals(obj, CameraOverride)) CameraOverride = null;
    }

    public override void Render(IGraphics graphics)
    {
        var camera = CameraOverride is { IsActiveAndEnabled: true } ov ? ov : MainCamera;
        if (camera is null || !DrawScene)
        {
            LastFrame = default;
            return;
        }
        var stats = Gather(camera);
        Submit(graphics, camera, ref stats);
        if (!ReferenceEquals(camera, CameraOverride)) RenderOverlays(graphics, ref stats);
        LastFrame = stats;
    }

    private RenderStats Gather(Camera camera)
    {
        var t = camera.Transform;
        _ctx.Camera = camera;
        _ctx.CameraPosition = t.Position;
        _ctx.CameraForward = t.Forward;
        _ctx.CameraRight = t.Right;
        _ctx.CameraUp = t.Up;
        _ctx.Frustum = camera.Frustum;
        _count = 0;
        int mask = camera.CullingMask;
        var stats = new RenderStats { Renderers = _renderers.Count };
        // Collecting may not add or remove renderers; copy the count so a misbehaving one cannot loop us.
        int n = _renderers.Count;
        for (int i = 0; i < n && i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            r.IsVisible = false;
            if ((mask & (1 << (r.SceneObject.Layer & 31))) == 0) { stats.Culled++; continue; }
            r.Collect(_ctx);
            if (!r.IsVisible) stats.Culled++;
        }
        return stats;
    }

    internal void Queue(Mesh mesh, Material material, in Matrix4x4 world, float depth, int lightmap, Vector4 lightmapScaleOffset, bool still = false)
    {
        // Only lit surfaces with lightmap coordinates take baked light; the rest draw as if they had none.
        if (lightmap < 0 || mesh.Uv2 is null || !material.Shader.IsLit || !Lighting.BakedLight) lightmap = -1;
        if (DynamicBatching && Batchable(mesh, material, lightmap))
        {
            QueueSmall(mesh, material, world, lightmap, lightmapScaleOffset, still);
            return;
        }
        QueueItem(mesh, material, world, depth, lightmap, lightmapScaleOffset);
    }

    private void QueueItem(Mesh mesh, Material material, in Matrix4x4 world, float depth, int lightmap, Vector4 lightmapScaleOffset)
    {
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _count * 2);
            Array.Resize(ref _keys, _count * 2);
            Array.Resize(ref _order, _count * 2);
        }
        ref var item = ref _items[_count];
        item.Mesh = mesh;
        item.Material = material;
        item.Matrix = world;
        item.Lightmap = lightmap;
        item.LightmapScaleOffset = lightmapScaleOffset;
        _keys[_count] = SortKey(material, mesh, depth);
        _order[_count] = _count;
        _count++;
    }

    /// <summary>
    /// Queue first; then opaque near to far (a software rasteriser shades far less when the depth test rejects what
    /// is hidden; state changes cost little next to that, see <see cref="RenderContext.SortDepth"/>), ties by
    /// material and mesh; blended far to near.
    /// </summary>
    private static long SortKey(Material material, Mesh mesh, float depth)
    {
        long queue = Math.Clamp(material.RenderQueue, 0, 8191);
        long key = queue << 44;
        if (material.IsBlended)
        {
            uint bits = BitConverter.SingleToUInt32Bits(MathF.Max(depth, 0f));
            key |= (long)(uint.MaxValue - bits);
        }
        else
        {
            // Boxes around the camera (negative) first. A positive float's bits order as the float does; the top
            // 19 of them keep about three significant digits.
            long outside = depth >= 0f ? 1L : 0L;
            uint bits = BitConverter.SingleToUInt32Bits(MathF.Abs(depth));
            key |= (outside << 43) | ((long)(bits >> 13) << 24) | ((long)(material.Id & 0xFFF) << 12) | (long)(mesh.Id & 0xFFF);
        }
        return key;
    }

    private void Submit(IGraphics g, Camera camera, ref RenderStats stats)
    {
        BuildBatches(ref stats);
        Array.Sort(_keys, _order, 0, _count);
        var view = new SceneView
        {
            View = camera.DeviceViewMatrix,
            Projection = camera.DeviceProjectionMatrix,
            CameraPosition = camera.Transform.Position,
            Clear = camera.ClearFlags,
            Background = camera.BackgroundColor,
            Lighting = Lighting
        };
        PickPointLights(ref view.Lighting, view.CameraPosition);
        g.BeginScene(view);
        var lightmaps = CurrentLightmaps;
        for (int i = 0; i < _count; i++)
        {
            ref var item = ref _items[_order[i]];
            int lm = item.Lightmap;
            if (lm >= 0 && lm < lightmaps.Length && lightmaps[lm]?.Color is { } color)
                g.DrawMesh(item.Mesh, item.Material, item.Matrix, new LightmapDraw(color, item.LightmapScaleOffset));
            else
                g.DrawMesh(item.Mesh, item.Material, item.Matrix);
            stats.DrawCalls++;
            stats.Triangles += item.Mesh.TriangleCount;
        }
        DrawWarmUps(g, camera);
        if (!camera.Overlay) DrawOverlays(g, camera); // gizmos and world panels belong to the scene, not the hands
        g.EndScene();
        // Drop references so destroyed meshes and materials can be collected.
        for (int i = 0; i < _count; i++)
        {
            _items[i].Mesh = null!;
            _items[i].Material = null!;
        }
        _count = 0;
    }

    public override void Shutdown()
    {
        ReleaseBatches();
        _renderers.Clear();
        _cameras.Clear();
        _lights.Clear();
        CameraOverride = null;
    }
}
