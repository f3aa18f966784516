using System.Diagnostics;
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Navigation;
using Morvane.Engine.Physics;
using Morvane.Engine.Rendering;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>
/// Turns a parsed level file into a level template: merged block meshes per material, box colliders,
/// the navigation boxes, and the placed objects through their registered builders.
/// </summary>
public static class LevelBuilder
{
    /// <summary>Builds the scene objects for one placed object under the level; null when it makes none.</summary>
    public delegate SceneObject? ObjectBuilder(PlacedObject placed, LevelBuildContext context);

    private static readonly Dictionary<string, ObjectBuilder> _builders = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, ObjectBuilder> _beforeBake = new(StringComparer.Ordinal);

    /// <summary>Registers how a placed object type becomes scene objects (items, traps, figures register themselves).</summary>
    public static void Register(string type, ObjectBuilder builder) => _builders[type] = builder;

    /// <summary>
    /// Registers a builder that runs before the light bake, its objects under the level's static geometry, so
    /// that the bake sees them: lamps and the light they give.
    /// </summary>
    public static void RegisterBeforeBake(string type, ObjectBuilder builder) => _beforeBake[type] = builder;

    public static bool IsRegistered(string type) => _builders.ContainsKey(type) || _beforeBake.ContainsKey(type);

    /// <summary>Every level file as a template under its resource path.</summary>
    public static void RegisterTemplates()
    {
        LevelCatalog.InstallProvider(buildable: IsRegistered);
        foreach (var (kind, index) in LevelCatalog.All())
        {
            var k = kind;
            var i = index;
            Resources.Register(LevelCatalog.TemplatePath(k, i), () => BuildTemplate(k, i)!);
        }
    }

    // Null when the file cannot be played (its problems are logged): no half-built level; the flow goes back to the
    // menu. Nothing is cached then, so a mended file is read again on the next try.
    private static SceneObject? BuildTemplate(LevelKind kind, int index)
    {
        var level = Resources.Load<LevelData>(LevelCatalog.DataPath(kind, index));
        if (level is null)
        {
            EngineLog.Error($"[LevelBuilder] {LevelCatalog.FileName(kind, index)} cannot be played; it is not built.");
            return null;
        }
        return Build(level);
    }

    /// <summary>Builds a template (detached, never awake) from a level.</summary>
    public static SceneObject Build(LevelData level)
    {
        var clock = Stopwatch.StartNew();
        // Code compiled on first use shows as a slow cold build: the log line says how much of it was that.
        var jitBefore = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        long jitMethods = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var laps = new System.Text.StringBuilder();
        long mark = Stopwatch.GetTimestamp();
        // The shipped lightmaps are read and unpacked on a worker while the geometry is made.
        var shippedLight = SkipLightBake ? null : LevelLightmaps.Read(level);
        var root = SceneObject.CreateTemplate(LevelCatalog.Stem(level.Kind, level.Index));
        var component = root.AddComponent<Level>();
        component.Look = level.Look;

        var geometry = LevelGeometry.Build(level);
        Lap(laps, ref mark, "geometry");
        var world = new SceneObject("Geometry", root.Transform) { Layer = (int)Layers.Surface };
        if (!SkipDrawing) BuildMeshes(level, geometry, world);
        Lap(laps, ref mark, "meshes");
        var boxes = BuildColliders(geometry, world);
        component._navigationBoxes = boxes;
        if (boxes.Length > 0) component._navigationBake = Task.Run(() => NavSurface.Bake(boxes));
        Lap(laps, ref mark, "colliders");

        var items = new SceneObject("Items", root.Transform);
        component._items = items;
        var context = new LevelBuildContext(level, geometry, root, items.Transform);
        context.StaticParent = world.Transform;
        foreach (var placed in level.Objects)
        {
            if (!_beforeBake.TryGetValue(placed.Type, out var build)) continue;
            try { build(placed, context); }
            catch (Exception e) { EngineLog.Exception(e, $"[LevelBuilder] {level.FileName}:{placed.Line}: {placed}"); }
        }
        context.StaticParent = null;
        Lap(laps, ref mark, "lamps");
        // The shipped lightmaps are matched and laid out on a worker while the other objects are built.
        var input = shippedLight is null ? null : LightmapBaker.Prepare(world, BakeSettings(level));
        var shippedBake = input is null ? null : LevelLightmaps.Match(shippedLight!, input);
        Lap(laps, ref mark, "prepare");

        var byType = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (var placed in level.Objects)
        {
            if (_beforeBake.ContainsKey(placed.Type)) continue;
            if (_builders.TryGetValue(placed.Type, out var build))
            {
                long started = Stopwatch.GetTimestamp();
                try { build(placed, context); }
                catch (Exception e) { EngineLog.Exception(e, $"[LevelBuilder] {level.FileName}:{placed.Line}: {placed}"); }
                byType.TryGetValue(placed.Type, out double spent);
                byType[placed.Type] = spent + Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            }
            else
            {
                // Shipped levels are refused before this (the loader checks the builders); a level built directly is not.
                EngineLog.Error($"[LevelBuilder] {level.FileName}:{placed.Line}: {placed}: no builder makes '{placed.Type}' objects; it is left out.");
            }
        }
        if (level.ExitDoor is { } door)
        {
            var anchor = new SceneObject("ExitDoorAnchor", root.Transform);
            anchor.Transform.SetLocalPose(door.Position, door.Rotation);
            component._exitDoorAnchor = anchor.Transform;
        }
        context.Finish(component);
        DebugBuilders.AfterBuild(context);
        Lap(laps, ref mark, "objects");
        Slowest(laps, byType);
        string light = Light(level, root, component, input, shippedBake);
        Lap(laps, ref mark, "light");
        var jit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jitBefore;
        jitMethods = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - jitMethods;
        EngineLog.Info($"[LevelBuilder] Built {level.FileName} in {clock.Elapsed.TotalMilliseconds:F0} ms ({light};{laps}; {jitMethods} methods compiled in {jit.TotalMilliseconds:F1} ms).");
        return root;
    }

    /// <summary>
    /// Builds a level's meshes and placed objects into a throwaway template on the calling thread (the start-up
    /// warm-up's worker) and matches its shipped lightmaps: the code, the object kinds' shared models, materials and
    /// clips are then ready for the real build. No mesh or map reaches the device (that happens at the first draw,
    /// of what the real build made) and nothing built is kept.
    /// </summary>
    internal static void WarmObjects(LevelData level)
    {
        var root = SceneObject.CreateTemplate("WarmUp");
        var component = root.AddComponent<Level>();
        var geometry = LevelGeometry.Build(level);
        var world = new SceneObject("Geometry", root.Transform);
        var items = new SceneObject("Items", root.Transform);
        if (!SkipDrawing) BuildMeshes(level, geometry, world);
        var context = new LevelBuildContext(level, geometry, root, items.Transform) { StaticParent = world.Transform };
        foreach (var placed in level.Objects)
            if (_beforeBake.TryGetValue(placed.Type, out var build)) build(placed, context);
        context.StaticParent = null;
        // The shipped lightmaps matched to the meshes, as the build does on its worker, and recorded on the throwaway.
        if (!SkipLightBake
            && LevelLightmaps.Match(LevelLightmaps.Read(level), LightmapBaker.Prepare(world, BakeSettings(level))).Result.bake is { } bake)
            TemplateLightmapData.Record(root, bake);
        foreach (var placed in level.Objects)
            if (!_beforeBake.ContainsKey(placed.Type) && _builders.TryGetValue(placed.Type, out var build)) build(placed, context);
        context.Finish(component);
        // Copied once as the level manager will copy the real template: the copy's reflection over these component
        // types and the generic lists they hold are then ready. Not headless, where the build does not wait for this.
        if (!SkipDrawing) SceneObject.CloneTemplate(root);
    }

    // The object types that took longest to build, for the log line (picked by hand: a generic sort would be
    // compiled on first use, in the cold build it reports on).
    private static void Slowest(System.Text.StringBuilder laps, Dictionary<string, double> byType)
    {
        laps.Append(" [");
        var shown = new HashSet<string>(StringComparer.Ordinal);
        for (int n = 0; n < 4; n++)
        {
            string? best = null;
            double bestMs = -1;
            foreach (var (type, ms) in byType)
                if (ms > bestMs && !shown.Contains(type)) (best, bestMs) = (type, ms);
            if (best is null) break;
            shown.Add(best);
            laps.Append(n > 0 ? ", " : "").Append(best).Append(' ').Append(bestMs.ToString("F1"));
        }
        laps.Append(']');
    }

    // A step of the build: in the report's phases when built inside a level manager's Create, and in the log line.
    private static void Lap(System.Text.StringBuilder laps, ref long mark, string step)
    {
        long now = Stopwatch.GetTimestamp();
        laps.Append(' ').Append(step).Append(' ').Append(Stopwatch.GetElapsedTime(mark, now).TotalMilliseconds.ToString("F1"));
        mark = now;
        LevelBuildTimes.Mark("template." + step);
    }

    private static void BuildMeshes(LevelData level, LevelGeometry geometry, SceneObject world)
    {
        var materials = new Material[level.Materials.Count];
        for (int i = 0; i < materials.Length; i++) materials[i] = SurfaceMaterial(level.Materials[i]);

        var grid = new BlockGrid(LevelGeometry.CELL);
        var merged = geometry.MaterialBoxes();
        // The merged grid boxes come first; the freeform props follow and are meshed separately below.
        int gridBoxes = merged.Count - geometry.Props.Count;
        for (int b = 0; b < gridBoxes; b++)
        {
            var box = merged[b];
            if (box.Material < 0 || box.Material >= materials.Length) continue;
            var min = box.Min / LevelGeometry.CELL;
            var size = box.Size / LevelGeometry.CELL;
            int x = (int)MathF.Round(min.X), y = (int)MathF.Round(min.Y), z = (int)MathF.Round(min.Z);
            int sx = (int)MathF.Round(size.X), sy = (int)MathF.Round(size.Y), sz = (int)MathF.Round(size.Z);
            grid.AddBox(x, y, z, sx, sy, sz, materials[box.Material]);
        }
        grid.Build(world, "Blocks");

        // Freeform props (steps, crates, trees) are not on the grid: one merged mesh per material.
        if (geometry.Props.Count == 0) return;
        var props = new SceneObject("Props", world.Transform) { Layer = world.Layer };
        foreach (var prop in geometry.Props)
        {
            if (prop.Material < 0 || prop.Material >= materials.Length) continue;
            var o = new SceneObject("Prop", props.Transform) { Layer = world.Layer };
            o.Transform.LocalPosition = prop.Center;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = MeshBuilder.Box(prop.Size);
            r.SharedMaterial = materials[prop.Material];
            r.IsStatic = true;
        }
        StaticBatcher.Merge(props);
    }

    /// <summary>
    /// Set by the level flow around a build behind the transition cover: the light bake then runs on workers while the
    /// rest is built, and the flow applies it when it is done (see <see cref="LevelLightBake"/>).
    /// </summary>
    public static bool BakeInBackground { get; set; }

    /// <summary>
    /// Set for a headless run of the game (no window: nobody sees the light): levels are built without a light bake,
    /// which was a tenth of a finishing script's wall time. Tests that build levels in a headless runtime still bake.
    /// </summary>
    public static bool SkipLightBake { get; set; }

    /// <summary>
    /// Set for a headless run of the game: the level's block and prop meshes and its lamps are left out, since only
    /// a window draws them. The colliders and the walkable surface come from the geometry, not the meshes, so play,
    /// physics and navigation are the same. Tests that build levels in a headless runtime still get the meshes.
    /// </summary>
    public static bool SkipDrawing { get; set; }

    private static LightBakeSettings BakeSettings(LevelData level)
    {
        var (sunDirection, sun, ambient) = Morvane.Game.Level.Lighting(level.Look);
        // Four texels per metre keeps the blocky look and the largest level inside its build budget.
        return new LightBakeSettings { SunDirection = sunDirection, SunColor = sun, AmbientColor = ambient, TexelsPerUnit = 4f };
    }

    /// <summary>Sun, soft shadows and ambient occlusion in lightmaps that travel with the template: the shipped ones when they match.</summary>
    private static string Light(LevelData level, SceneObject root, Level component, LightmapBakeInput? input,
        Task<(LightmapBakeResult? bake, string? problem)>? shipped)
    {
        if (input is null || shipped is null) return "no light bake: headless";
        var (stored, problem) = shipped.GetAwaiter().GetResult();
        if (stored is not null)
        {
            TemplateLightmapData.Record(root, stored);
            return $"shipped lightmaps, {stored.Milliseconds:F1} ms on a worker";
        }
        if (problem is not null) LevelLightmaps.Warn(level, problem);
        if (BakeInBackground && LevelLightmaps.Baked is null)
        {
            LevelLightBake.Start(component, root, input);
            return "light bake on workers";
        }
        var bake = input.Bake();
        LevelLightmaps.Baked?.Invoke(level, input, bake);
        TemplateLightmapData.Record(root, bake);
        return $"light bake {bake.Milliseconds:F0} ms";
    }

    private static NavBox[] BuildColliders(LevelGeometry geometry, SceneObject world)
    {
        var boxes = geometry.ColliderBoxes();
        var colliders = new SceneObject("Colliders", world.Transform) { Layer = (int)Layers.Surface };
        var nav = new NavBox[boxes.Count];
        for (int i = 0; i < boxes.Count; i++)
        {
            var b = boxes[i];
            var c = colliders.AddComponent<BoxCollider>();
            c.Center = b.Center;
            c.Size = b.Size;
            nav[i] = new NavBox(b.Min, b.Max);
        }
        return nav;
    }

    /// <summary>The material of a palette entry: the surface's texture, tinted.</summary>
    public static Material SurfaceMaterial(LevelMaterial m)
    {
        string texture = m.Surface switch
        {
            SurfaceKind.Stone => "stone",
            SurfaceKind.Brick => "brick",
            SurfaceKind.Wood => "planks",
            SurfaceKind.Grass => "grass",
            SurfaceKind.Metal => "metal",
            SurfaceKind.Lava => "lava",
            SurfaceKind.Water => "water",
            SurfaceKind.Sand => "sand",
            _ => "stone"
        };
        var shared = TextureLibrary.GetMaterial(texture);
        if (m.Tint == Color.White) return shared;
        var tinted = shared.Clone();
        tinted.Name = $"{texture} {m.Name}";
        tinted.Color = new Color(shared.Color.R * m.Tint.R, shared.Color.G * m.Tint.G, shared.Color.B * m.Tint.B, shared.Color.A);
        return tinted;
    }
}

/// <summary>What an object builder may use: the level, its geometry, the level root and the items parent.</summary>
public sealed class LevelBuildContext
{
    private readonly List<Action<Level>> _finishers = new();

    internal LevelBuildContext(LevelData level, LevelGeometry geometry, SceneObject root, Transform items)
    {
        Level = level;
        Geometry = geometry;
        Root = root;
        Items = items;
    }

    public LevelData Level { get; }
    public LevelGeometry Geometry { get; }
    public SceneObject Root { get; }
    public Transform Items { get; }

    /// <summary>Objects built so far by id, so links can be resolved once everything exists.</summary>
    public Dictionary<string, SceneObject> ById { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// While builders registered with <see cref="LevelBuilder.RegisterBeforeBake"/> run: the level's static geometry,
    /// which the light bake reads (its renderers are baked and cast shadows, its lights are baked in). Null afterwards.
    /// </summary>
    public Transform? StaticParent { get; internal set; }

    /// <summary>Runs once every object is built (to resolve links and fill the level's lists).</summary>
    public void WhenDone(Action<Level> finish) => _finishers.Add(finish);

    internal void Finish(Level level)
    {
        foreach (var f in _finishers) f(level);
    }

    /// <summary>A child of the level root at the placed object's pose.</summary>
    public SceneObject Place(PlacedObject placed, string? name = null, Transform? parent = null)
    {
        var o = new SceneObject(name ?? placed.Type, parent ?? Items);
        o.Transform.SetLocalPose(placed.Position, placed.Rotation);
        ById[placed.Id] = o;
        return o;
    }
}
