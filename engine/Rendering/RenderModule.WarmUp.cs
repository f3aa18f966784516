using System.Numerics;

namespace Morvane.Engine.Rendering;

// Software OpenGL compiles a shader the first time it meets a draw state (shader, blending, depth test, texture
// sampling): tens of milliseconds that would land on a frame of play the first time a flame, a ghost platform or a
// torch-lit wall shows. The frame after the scene is prepared behind the loading cover draws a speck of every state
// the scene's renderers can ask for, in view or not, active or not, so those compiles happen there.
public sealed partial class RenderModule
{
    private readonly List<(Material material, bool lightmapped)> _warmUps = new();
    private readonly HashSet<int> _warmStates = new();
    private readonly List<Material> _warmMaterials = new();
    private Mesh? _warmSpeck;
    private Texture? _warmLightmap;

    /// <summary>The draw states of everything under the scenes' roots (inactive objects too), each once.</summary>
    private void GatherWarmUps()
    {
        // The lightmaps may still be baking on workers: static geometry will take them, so it warms the lightmapped
        // shaders either way.
        bool lightmaps = Lighting.BakedLight;
        AddWarmUp(ParticleSystemDefaults(), false);
        foreach (var root in Runtime.Scenes.AllRoots())
        {
            foreach (var r in root.GetComponentsInChildren<Renderer>(includeInactive: true))
            {
                _warmMaterials.Clear();
                r.WarmMaterials(_warmMaterials);
                bool lightmapped = lightmaps && r is MeshRenderer { LightmapIndex: >= 0 } or MeshRenderer { IsStatic: true };
                for (int i = 0; i < _warmMaterials.Count; i++) AddWarmUp(_warmMaterials[i], lightmapped && _warmMaterials[i].Shader.IsLit);
            }
        }
        _warmMaterials.Clear();
    }

    private static Material? ParticleSystemDefaults() => Effects.ParticleSystem.DefaultMaterial;

    private void AddWarmUp(Material? material, bool lightmapped)
    {
        if (material is null) return;
        int blend = material.Additive ? 2 : material.IsBlended ? 1 : 0;
        var t = material.Texture;
        int sampling = t is null ? 0 : 1 + (t.PointFilter ? 1 : 0) + (t.Repeat ? 2 : 0);
        int state = (material.Shader.IsLit ? 1 : 0) | (lightmapped ? 2 : 0) | (blend << 2) | (material.DepthTest ? 16 : 0) | (sampling << 5);
        if (_warmStates.Add(state)) _warmUps.Add((material, lightmapped));
    }

    /// <summary>Draws the gathered states once, as a speck just in front of the camera, and forgets them.</summary>
    private void DrawWarmUps(IGraphics g, Camera camera)
    {
        if (_warmUps.Count == 0) return;
        _warmSpeck ??= Speck();
        var t = camera.Transform;
        // Facing the camera, a few pixels across.
        var at = Matrix4x4.CreateScale(0.004f) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position + t.Forward * MathF.Max(1f, camera.NearClip * 2f));
        var lightmaps = CurrentLightmaps;
        // Sampled as a lightmap is (smooth, clamped), which is what the compiled shader depends on.
        var lightmap = lightmaps.Length > 0 && lightmaps[0]?.Color is { } first ? first : _warmLightmap ??= StandInLightmap();
        for (int i = 0; i < _warmUps.Count; i++)
        {
            var (material, lightmapped) = _warmUps[i];
            if (lightmapped) g.WarmUp(_warmSpeck, material, at, new LightmapDraw(lightmap, IDENTITY_SCALE_OFFSET));
            else g.DrawMesh(_warmSpeck, material, at);
        }
        _warmUps.Clear();
        _warmStates.Clear();
    }

    private static Texture StandInLightmap()
    {
        var t = new Texture(1, 1, "Warm-up lightmap") { PointFilter = false, Repeat = false };
        t.Pixels[0] = new Color32(128, 128, 128);
        return t;
    }

    /// <summary>One small square with every vertex stream, lightmap coordinates too.</summary>
    private static Mesh Speck()
    {
        var b = new MeshBuilder();
        var white = new Color32(255, 255, 255);
        b.AddQuad(new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(1f, 1f, 0f), new Vector3(0f, 1f, 0f), -Vector3.UnitZ,
            Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY, white);
        var mesh = b.ToMesh("Warm-up speck");
        mesh.EnsureUv2();
        return mesh;
    }
}
