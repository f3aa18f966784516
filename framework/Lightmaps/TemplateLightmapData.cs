using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Rendering;

namespace Morvane.Framework;

/// <summary>
/// Baked light carried by a template. Lightmaps belong to a scene, so an instantiated template would
/// otherwise come out unlit: on waking, and again after every scene load (a load replaces the list),
/// this merges the template's lightmaps into the current list and points its renderers and lights at them.
/// Sits on the template's root; <see cref="Record"/> fills it from a bake.
/// </summary>
public sealed class TemplateLightmapData : Component
{
    [Serializable]
    public struct RendererInfo
    {
        public MeshRenderer Renderer;
        /// <summary>Index into this component's own lightmaps.</summary>
        public int LightmapIndex;
        /// <summary>Scale (xy) and offset (zw) of the renderer's rectangle in its lightmap.</summary>
        public Vector4 LightmapOffsetScale;
    }

    [Serializable]
    public struct LightInfo
    {
        public Light Light;
        public int LightmapBakeType;
        public int MixedLightingMode;
    }

    private RendererInfo[] _rendererInfo = Array.Empty<RendererInfo>();
    private Texture[] _lightmaps = Array.Empty<Texture>();
    private Texture[] _lightmapsDir = Array.Empty<Texture>();
    private Texture[] _shadowMasks = Array.Empty<Texture>();
    private LightInfo[] _lightInfo = Array.Empty<LightInfo>();

    public IReadOnlyList<RendererInfo> Renderers => _rendererInfo;
    public IReadOnlyList<Texture> Lightmaps => _lightmaps;
    public IReadOnlyList<Texture> LightmapsDir => _lightmapsDir;
    public IReadOnlyList<Texture> ShadowMasks => _shadowMasks;
    public IReadOnlyList<LightInfo> Lights => _lightInfo;

    protected override void Awake() => Initialize();

    protected override void OnEnable() => Runtime.Current.Scenes.SceneLoaded += HandleSceneLoaded;

    protected override void OnDisable()
    {
        if (Runtime.HasCurrent) Runtime.Current.Scenes.SceneLoaded -= HandleSceneLoaded;
    }

    private void HandleSceneLoaded(Scene scene) => Initialize();

    /// <summary>Sets the recorded arrays (what a bake step stores with the template).</summary>
    public void SetData(RendererInfo[]? rendererInfo, Texture[]? lightmaps, Texture[]? lightmapsDir, Texture[]? shadowMasks, LightInfo[]? lightInfo)
    {
        _rendererInfo = rendererInfo ?? Array.Empty<RendererInfo>();
        _lightmaps = lightmaps ?? Array.Empty<Texture>();
        _lightmapsDir = lightmapsDir ?? Array.Empty<Texture>();
        _shadowMasks = shadowMasks ?? Array.Empty<Texture>();
        _lightInfo = lightInfo ?? Array.Empty<LightInfo>();
    }

    /// <summary>Merges the lightmaps into the current list (each one once) and applies the renderer and light entries.</summary>
    public void Initialize()
    {
        if (_rendererInfo.Length == 0) return;

        var current = LightmapSettings.Lightmaps;
        int count = current.Length;
        var offsets = new int[_lightmaps.Length];
        var added = new List<LightmapData>();
        bool withDir = _lightmapsDir.Length == _lightmaps.Length;
        bool withMask = _shadowMasks.Length == _lightmaps.Length;
        for (int i = 0; i < _lightmaps.Length; i++)
        {
            int found = -1;
            for (int k = 0; k < current.Length; k++)
                if (current[k] is not null && ReferenceEquals(current[k].Color, _lightmaps[i])) found = k;
            if (found >= 0)
            {
                offsets[i] = found;
                continue;
            }
            offsets[i] = count;
            added.Add(new LightmapData
            {
                Color = _lightmaps[i],
                Direction = withDir ? _lightmapsDir[i] : null,
                ShadowMask = withMask ? _shadowMasks[i] : null
            });
            count++;
        }

        var combined = new LightmapData[count];
        Array.Copy(current, combined, current.Length);
        added.CopyTo(combined, current.Length);

        bool directional = withDir && _lightmapsDir.All(t => t is not null);
        LightmapSettings.Mode = directional ? LightmapsMode.Directional : LightmapsMode.NonDirectional;

        ApplyRendererInfo(_rendererInfo, offsets, _lightInfo);
        LightmapSettings.Lightmaps = combined;
    }

    /// <summary>Points each renderer at its lightmap (through <paramref name="lightmapOffsetIndex"/>) and marks each light as baked.</summary>
    public static void ApplyRendererInfo(RendererInfo[] infos, int[] lightmapOffsetIndex, LightInfo[] lightsInfo)
    {
        foreach (var info in infos ?? Array.Empty<RendererInfo>())
        {
            var r = info.Renderer;
            if (r is null || !r.IsAlive) continue;
            if (lightmapOffsetIndex is null || info.LightmapIndex < 0 || info.LightmapIndex >= lightmapOffsetIndex.Length)
            {
                Log.PrintError($"[TemplateLightmapData] Renderer '{r.Name}' uses lightmap {info.LightmapIndex}, but the template has {lightmapOffsetIndex?.Length ?? 0}.", r);
                continue;
            }
            r.LightmapIndex = lightmapOffsetIndex[info.LightmapIndex];
            r.LightmapScaleOffset = info.LightmapOffsetScale;
            // Assigning the shader again makes the material take up the lightmap.
            for (int i = 0; i < r.MaterialCount; i++)
                if (r.GetSharedMaterial(i) is { } material && Shader.Find(material.Shader.Name) is { } shader)
                    material.Shader = shader;
        }

        foreach (var info in lightsInfo ?? Array.Empty<LightInfo>())
        {
            if (info.Light is null || !info.Light.IsAlive) continue;
            info.Light.Baking = new LightBakingOutput
            {
                IsBaked = true,
                BakeType = (LightBakeType)info.LightmapBakeType,
                MixedMode = (MixedLightingMode)info.MixedLightingMode,
                ProbeOcclusionLightIndex = 0,
                OcclusionMaskChannel = 0
            };
        }
    }

    /// <summary>
    /// Stores <paramref name="bake"/> on <paramref name="root"/> (adding the component when it has none), so the
    /// template carries its light into every instance. Renderers and lights outside the root are left out with a
    /// warning. On a live object the light is applied at once.
    /// </summary>
    public static TemplateLightmapData? Record(SceneObject root, LightmapBakeResult bake)
    {
        if (root is null || bake is null)
        {
            Log.PrintError("[TemplateLightmapData] Record needs a root object and a bake result.");
            return null;
        }
        var renderers = new List<RendererInfo>();
        foreach (var r in bake.Renderers)
        {
            if (r.Renderer is null || !r.Renderer.IsAlive) continue;
            if (!r.Renderer.Transform.IsChildOf(root.Transform))
            {
                Log.PrintWarning($"[TemplateLightmapData] Renderer '{r.Renderer.Name}' is not under '{root.Name}'; its baked light is not recorded.", root);
                continue;
            }
            renderers.Add(new RendererInfo { Renderer = r.Renderer, LightmapIndex = r.LightmapIndex, LightmapOffsetScale = r.ScaleOffset });
        }
        var lights = new List<LightInfo>();
        foreach (var l in bake.Lights)
        {
            if (l is null || !l.IsAlive) continue;
            if (!l.Transform.IsChildOf(root.Transform))
            {
                Log.PrintWarning($"[TemplateLightmapData] Light '{l.Name}' is not under '{root.Name}'; it is not recorded.", root);
                continue;
            }
            lights.Add(new LightInfo { Light = l, LightmapBakeType = (int)l.BakeType, MixedLightingMode = (int)l.MixedMode });
        }

        var maps = bake.Lightmaps;
        var colors = maps.Select(m => m.Color!).ToArray();
        // Direction maps and shadow masks are kept only when every lightmap has one (they run parallel to the colours).
        var dirs = maps.All(m => m.Direction is not null) ? maps.Select(m => m.Direction!).ToArray() : Array.Empty<Texture>();
        var masks = maps.All(m => m.ShadowMask is not null) ? maps.Select(m => m.ShadowMask!).ToArray() : Array.Empty<Texture>();

        var data = root.GetComponent<TemplateLightmapData>() ?? root.AddComponent<TemplateLightmapData>();
        data.SetData(renderers.ToArray(), colors, dirs, masks, lights.ToArray());
        if (data.IsActiveAndEnabled && !root.IsTemplate) data.Initialize();
        return data;
    }
}
