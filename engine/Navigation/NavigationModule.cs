namespace Morvane.Engine.Navigation;

/// <summary>
/// Holds the current navigation surface and steps the agents after Update (after game code has set
/// their destinations). Obstacles are brought up to date first, so agents re-plan in the same frame.
/// </summary>
public sealed class NavigationModule : EngineModule
{
    private readonly List<NavAgent?> _agents = new();
    private readonly List<NavObstacle?> _obstacles = new();
    private int _agentHoles;
    private int _obstacleHoles;

    public override int Order => 50;

    /// <summary>The module of the current runtime.</summary>
    public static NavigationModule Current => Runtime.Current.GetModule<NavigationModule>();

    public NavSurface? Surface { get; private set; }

    /// <summary>Bakes a surface from the level's static boxes and makes it current.</summary>
    public NavSurface Bake(IReadOnlyList<NavBox> walkable, IReadOnlyList<NavBox>? blocking = null,
        IReadOnlyList<NavTriangle>? triangles = null, NavBuildSettings? settings = null)
    {
        var surface = NavSurface.Bake(walkable, blocking, triangles, settings);
        SetSurface(surface);
        return surface;
    }

    /// <summary>Makes <paramref name="surface"/> current (null: none); obstacles move onto it and agents re-plan.</summary>
    public void SetSurface(NavSurface? surface)
    {
        if (ReferenceEquals(surface, Surface)) return;
        Surface = surface;
        for (int i = 0; i < _obstacles.Count; i++) _obstacles[i]?.Refresh(surface);
    }

    internal void Register(NavAgent agent) => Add(_agents, agent, ref agent.ModuleSlot);
    internal void Unregister(NavAgent agent) => Remove(_agents, agent, ref agent.ModuleSlot, ref _agentHoles);
    internal void Register(NavObstacle obstacle) => Add(_obstacles, obstacle, ref obstacle.ModuleSlot);
    internal void Unregister(NavObstacle obstacle) => Remove(_obstacles, obstacle, ref obstacle.ModuleSlot, ref _obstacleHoles);

    private static void Add<T>(List<T?> list, T item, ref int slot) where T : class
    {
        if (slot >= 0) return;
        slot = list.Count;
        list.Add(item);
    }

    private static void Remove<T>(List<T?> list, T item, ref int slot, ref int holes) where T : class
    {
        if (slot < 0 || slot >= list.Count || !ReferenceEquals(list[slot], item)) return;
        list[slot] = null;
        slot = -1;
        holes++;
    }

    public override void PostUpdate()
    {
        var surface = Surface;
        for (int i = 0; i < _obstacles.Count; i++)
        {
            var o = _obstacles[i];
            if (o is null) continue;
            try { o.Refresh(surface); }
            catch (Exception e) { Runtime.Report(e, o); }
        }
        float dt = Time.DeltaTime;
        int n = _agents.Count;
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            if (a is null) continue;
            try { a.Step(surface, dt); }
            catch (Exception e) { Runtime.Report(e, a); }
        }
        if (_agentHoles > 0) { Compact(_agents, static (a, s) => a.ModuleSlot = s); _agentHoles = 0; }
        if (_obstacleHoles > 0) { Compact(_obstacles, static (o, s) => o.ModuleSlot = s); _obstacleHoles = 0; }
    }

    public override void ObjectDestroyed(EngineObject obj)
    {
        // Destroyed obstacles free their cells at once, not at the end of the frame.
        switch (obj)
        {
            case NavObstacle o:
                Unregister(o);
                o.Release();
                break;
            case NavAgent a:
                Unregister(a);
                break;
        }
    }

    private static void Compact<T>(List<T?> list, Action<T, int> setSlot) where T : class
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var item = list[r];
            if (item is null) continue;
            setSlot(item, w);
            list[w++] = item;
        }
        list.RemoveRange(w, list.Count - w);
    }

    public override void Shutdown()
    {
        _agents.Clear();
        _obstacles.Clear();
        Surface = null;
    }
}
