using Morvane.Engine;
using Morvane.Engine.Rendering;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>
/// A level's light bake running on worker threads while the level is built and put in place for play. The level
/// flow asks for it (<see cref="LevelBuilder.BakeInBackground"/>) when it builds a level behind the transition cover:
/// the build does not wait for the bake, the level stands unlit under the cover, and once the bake is done its
/// lightmaps go onto the template (for the next instances) and onto the live level, and the cover may lift. Built
/// any other way, a level is baked before its template is handed out, as before.
/// </summary>
public sealed class LevelLightBake
{
    private readonly Task<LightmapBakeResult> _task;
    private readonly SceneObject _template;

    private LevelLightBake(SceneObject template, Task<LightmapBakeResult> task)
    {
        _template = template;
        _task = task;
    }

    /// <summary>The bake still running for a template, or null.</summary>
    public static LevelLightBake? Of(SceneObject template) => template.GetComponent<Level>()?._lightBake;

    internal static void Start(Level level, SceneObject template, LightmapBakeInput input)
    {
        // The worker reads the geometry's meshes and writes their lightmap coordinates; nothing else touches that
        // subtree until the bake is applied on the main thread.
        level._lightBake = new LevelLightBake(template, Task.Run(input.Bake));
    }

    public bool IsDone => _task.IsCompleted;

    /// <summary>
    /// In a window only: a headless run's frames are not paced by a clock, so a bake on workers would hold the cover
    /// for however many frames the machine's load makes it, and scripts and tests count frames. Headless, the build
    /// waits for its bake, as before.
    /// </summary>
    public static bool Wanted => Runtime.HasCurrent && !Runtime.Current.IsHeadless;

    /// <summary>
    /// On the main thread once <see cref="IsDone"/>: records the bake on the template and lights
    /// <paramref name="instance"/> (an instance of it; null when it is gone) with the same maps.
    /// </summary>
    public void Apply(SceneObject? instance)
    {
        if (_template.GetComponent<Level>() is { } templateLevel && ReferenceEquals(templateLevel._lightBake, this))
            templateLevel._lightBake = null;
        LightmapBakeResult bake;
        try { bake = _task.GetAwaiter().GetResult(); }
        catch (Exception e)
        {
            EngineLog.Exception(e, $"[LevelBuilder] The light bake of '{_template.Name}'");
            return;
        }
        var data = TemplateLightmapData.Record(_template, bake);
        if (data is null || instance is null || !instance.IsAlive) return;

        // The instance is a copy of the template: the same renderer or light sits at the same place in its tree.
        var renderers = new List<TemplateLightmapData.RendererInfo>();
        foreach (var info in data.Renderers)
        {
            var own = Counterpart(info.Renderer, instance)?.GetComponent<MeshRenderer>();
            if (own is null) continue;
            renderers.Add(new TemplateLightmapData.RendererInfo { Renderer = own, LightmapIndex = info.LightmapIndex, LightmapOffsetScale = info.LightmapOffsetScale });
            // Its lightmap coordinates were written on the worker, maybe after the mesh went to the device.
            own.Mesh?.MarkChanged();
        }
        var lights = new List<TemplateLightmapData.LightInfo>();
        foreach (var info in data.Lights)
        {
            var own = Counterpart(info.Light, instance)?.GetComponent<Light>();
            if (own is not null) lights.Add(new TemplateLightmapData.LightInfo { Light = own, LightmapBakeType = info.LightmapBakeType, MixedLightingMode = info.MixedLightingMode });
        }
        var live = instance.GetComponent<TemplateLightmapData>() ?? instance.AddComponent<TemplateLightmapData>();
        live.SetData(renderers.ToArray(), ToArray(data.Lightmaps), ToArray(data.LightmapsDir), ToArray(data.ShadowMasks), lights.ToArray());
        live.Initialize();
    }

    private static Texture[] ToArray(IReadOnlyList<Texture> list)
    {
        var a = new Texture[list.Count];
        for (int i = 0; i < a.Length; i++) a[i] = list[i];
        return a;
    }

    /// <summary>The object at the same place under <paramref name="instance"/> as <paramref name="c"/>'s under the template.</summary>
    private SceneObject? Counterpart(Component? c, SceneObject instance)
    {
        if (c is null) return null;
        var path = new List<int>();
        for (var t = c.Transform; t is not null && !ReferenceEquals(t, _template.Transform); t = t.Parent)
        {
            if (t.Parent is null) return null;
            path.Add(IndexOf(t.Parent, t));
        }
        var at = instance.Transform;
        for (int i = path.Count - 1; i >= 0; i--)
        {
            if (path[i] < 0 || path[i] >= at.ChildCount) return null;
            at = at.GetChild(path[i]);
        }
        return at.SceneObject;
    }

    private static int IndexOf(Transform parent, Transform child)
    {
        for (int i = 0; i < parent.ChildCount; i++)
            if (ReferenceEquals(parent.GetChild(i), child)) return i;
        return -1;
    }
}

public sealed partial class Level
{
    /// <summary>The light bake still running for this template (copied into instances, which leave it alone).</summary>
    internal LevelLightBake? _lightBake;
}
