using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Animation;
using Morvane.Engine.Navigation;
using Morvane.Engine.Rendering;

namespace Morvane.Game;

/// <summary>
/// The first level built in a process paid for loading the types, resolving the ahead-of-time code and compiling
/// what that code lacks on the main thread, behind the cover. A worker walks the same CPU-only steps once at
/// start-up instead: a level file read and checked, its geometry merged and meshed (no GPU upload), its walkable
/// surface baked, and what copying each component type takes worked out. Nothing it makes is kept.
/// </summary>
public static class LevelWarmUp
{
    // A level with most of the object kinds, so its validation and geometry take the paths the others do.
    private const int STORY_LEVEL = 6;

    private static Task? _task;
    private static (LevelKind kind, int index) _first = (LevelKind.Story, 1);
    private static readonly ManualResetEventSlim _buildersReady = new();

    /// <summary>Starts the warm-up once per process; a second call does nothing.</summary>
    public static void Start()
    {
        if (_task is not null) return;
        _task = Task.Run(Run);
    }

    /// <summary>Starts the warm-up with the level the run will build first (a fresh save's first level otherwise).</summary>
    public static void Start(LevelKind kind, int index)
    {
        if (_task is null) _first = (kind, index);
        Start();
    }

    /// <summary>Called once the object builders are registered: the warm-up may then build the first level's objects.</summary>
    public static void BuildersRegistered() => _buildersReady.Set();

    /// <summary>Waits for the warm-up (tests and benchmarks that want it out of their figures).</summary>
    public static void Wait() => _task?.Wait();

    /// <summary>Whether the warm-up ran to its end (false while it runs, or when a step failed and it stopped).</summary>
    public static bool Completed { get; private set; }

    private static void Run()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            PrepareCloning();
            CompileShared();
            var level = LevelCatalog.Load(LevelKind.Story, STORY_LEVEL).Level;
            if (level is null) throw new InvalidDataException($"{LevelCatalog.FileName(LevelKind.Story, STORY_LEVEL)} cannot be read");
            var geometry = LevelGeometry.Build(level);
            MeshBlocks(level, geometry);
            var boxes = geometry.ColliderBoxes();
            var nav = new NavBox[boxes.Count];
            for (int i = 0; i < nav.Length; i++) nav[i] = new NavBox(boxes[i].Min, boxes[i].Max);
            if (nav.Length > 0) NavSurface.Bake(nav);
            PrepareCode();
            Completed = true;
            EngineLog.Info($"[LevelWarmUp] Done in {clock.Elapsed.TotalMilliseconds:F0} ms.");
        }
        catch (Exception e)
        {
            // Only time is at stake: the level build does the same work again and reports its own faults.
            EngineLog.Warning($"[LevelWarmUp] Skipped: {e.Message}");
        }
        WarmObjects();
    }

    // The first level's objects built once into a throwaway template: their kinds' first use (shared materials and
    // clips, type loading, generic lookups) then falls here rather than in the build behind the cover. Only with the
    // game's runtime up and its builders registered; the caches it fills are locked, and belong to that runtime.
    private static void WarmObjects()
    {
        if (!_buildersReady.Wait(TimeSpan.FromSeconds(2)) || !Runtime.HasCurrent) return;
        WarmObjects(_first.kind, _first.index);
        // A headless run builds its level at once, while this worker is still on it: more here would only compete.
        if (!LevelBuilder.SkipDrawing) WarmPlayer();
        // The level finishing this one leads to is built behind the cover while the first is played.
        int next = _first.index + 1;
        if (next <= (_first.kind == LevelKind.Challenge ? LevelCatalog.CHALLENGES_COUNT : Levels.STORY_LEVELS_COUNT))
            WarmObjects(_first.kind, next);
        // What was built here is garbage now: collected while it is young, the first build reuses its memory
        // rather than adding its own on top. Only a window's size counts; a headless run keeps its pace.
        if (!LevelBuilder.SkipDrawing) GC.Collect(0, GCCollectionMode.Forced, blocking: true);
    }

    private static void WarmObjects(LevelKind kind, int index)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            var level = LevelCatalog.Load(kind, index).Level;
            if (level is null) return;
            LevelBuilder.WarmObjects(level);
            EngineLog.Info($"[LevelWarmUp] {level.FileName}'s objects built in {clock.Elapsed.TotalMilliseconds:F0} ms.");
        }
        catch (Exception e)
        {
            EngineLog.Warning($"[LevelWarmUp] Objects skipped: {e.Message}");
        }
    }

    // The player is built and copied in every level: its template's first build, its copy and its input set's file
    // read and parse were a cold level's slowest steps after the level itself.
    private static void WarmPlayer()
    {
        try
        {
            SceneObject.CloneTemplate(NoobTemplates.BuildNoobCharacter());
            _ = new GameInput();
        }
        catch (Exception e)
        {
            EngineLog.Warning($"[LevelWarmUp] Player skipped: {e.Message}");
        }
    }

    // Code the ahead-of-time images cannot hold and the main thread would otherwise compile in the first build: the
    // runtime's sorts with a comparison (one per key type), the item clips (data kept for the process) and the
    // framework's vector and fill routines over our types.
    private static void CompileShared()
    {
        var v = new TrackKey<Vector3>[] { new(0f, Vector3.Zero), new(1f, Vector3.One) };
        _ = new PositionTrack("warm", v);
        _ = new EulerRotationTrack("warm", v);
        _ = new ScaleTrack("warm", v);
        _ = new RotationTrack("warm", new TrackKey<Quaternion>(0f, Quaternion.Identity), new TrackKey<Quaternion>(1f, Quaternion.Identity));
        _ = new ColorTrack("warm", new TrackKey<Color>(0f, Color.White), new TrackKey<Color>(1f, Color.White));
        _ = new AlphaTrack("warm", new TrackKey<float>(0f, 0f), new TrackKey<float>(1f, 1f));
        _ = new ActiveTrack("warm", new TrackKey<bool>(0f, false), new TrackKey<bool>(1f, true));
        _ = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f));
        _ = ItemClips.Pop; _ = ItemClips.Idle; _ = ItemClips.Take;
        _ = ItemClips.DoorClosed; _ = ItemClips.DoorOpen; _ = ItemClips.DoorRattle;
        for (int s = 0; s < 4; s++) _ = ItemClips.Crossbow(s);
        _ = ItemClips.SavePointIdle; _ = ItemClips.SavePointActivate;
        _ = DoorModels.PadlockShut; _ = DoorModels.PadlockOpen;

        var keys = new long[] { 3, 1, 2 };
        var items = new int[] { 0, 1, 2 };
        Array.Sort(keys);
        Array.Sort(keys, items);
        Array.Fill(new Color32[4], default);
        // The renderer's count of what each joined group needs, behind the cover of every build.
        var needs = new Dictionary<long, (int, int, int, bool)>();
        needs[1L] = needs.GetValueOrDefault(1L);
        _ = Vector3.Transform(Vector3.UnitX, Quaternion.Identity);
        _ = Vector4.Transform(new Vector4(1f), Quaternion.Identity);
        Parallel.For(0, 2, _ => { });
    }

    private static void MeshBlocks(LevelData level, LevelGeometry geometry)
    {
        var materials = new Material[Math.Max(1, level.Materials.Count)];
        for (int i = 0; i < materials.Length; i++) materials[i] = new Material("WarmUp");
        var grid = new BlockGrid(LevelGeometry.CELL);
        var merged = geometry.MaterialBoxes();
        int gridBoxes = merged.Count - geometry.Props.Count;
        for (int b = 0; b < gridBoxes; b++)
        {
            var box = merged[b];
            var min = box.Min / LevelGeometry.CELL;
            var size = box.Size / LevelGeometry.CELL;
            grid.AddBox((int)MathF.Round(min.X), (int)MathF.Round(min.Y), (int)MathF.Round(min.Z),
                (int)MathF.Round(size.X), (int)MathF.Round(size.Y), (int)MathF.Round(size.Z),
                materials[Math.Clamp(box.Material, 0, materials.Length - 1)]);
        }
        grid.BuildMeshes();
    }

    // Every method of the engine, the framework and the game made ready to run: its ahead-of-time code found and
    // bound, or, where the image holds none, compiled here rather than on the main thread at its first call.
    // Generic code waits for its instantiations, and platform calls for their first use.
    private static void PrepareCode()
    {
        const System.Reflection.BindingFlags ALL = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static
            | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
        foreach (var assembly in Assemblies())
            foreach (var type in assembly.GetTypes())
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(ALL))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters
                        || (method.Attributes & System.Reflection.MethodAttributes.PinvokeImpl) != 0
                        || (method.MethodImplementationFlags & System.Reflection.MethodImplAttributes.InternalCall) != 0) continue;
                    try { System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(method.MethodHandle); }
                    catch (Exception) { }
                }
                foreach (var ctor in type.GetConstructors(ALL))
                {
                    if (ctor.IsStatic) continue;
                    try { System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(ctor.MethodHandle); }
                    catch (Exception) { }
                }
            }
    }

    private static System.Reflection.Assembly[] Assemblies()
        => new[] { typeof(Component).Assembly, typeof(Morvane.Framework.TemplateLightmapData).Assembly, typeof(Level).Assembly };

    // Every component type of the engine, the framework and the game.
    private static void PrepareCloning()
    {
        foreach (var assembly in Assemblies())
            foreach (var type in assembly.GetTypes())
                if (!type.IsAbstract && !type.ContainsGenericParameters && typeof(Component).IsAssignableFrom(type))
                    CloningPreparation.Prepare(type);
    }
}
