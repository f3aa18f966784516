/*
 * Turns a level's data and live objects into three wire sets and a list of labels, all queued by
 * Draw. Draw compares the level, the navigation surface and the surface's carve version with those
 * it last built from, and rebuilds only what has changed. Scan collects triggers and agents at
 * intervals, while BuildMoving redraws them from their current state on each call. DebugHud calls
 * Draw each frame while the overlay is shown.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Navigation;
using Morvane.Engine.Physics;
using Morvane.Engine.Rendering;
using Morvane.Engine.UI;

namespace Morvane.Game;

/// <summary>
/// What a level hides, drawn into it for whoever builds it: the navigation surface's cells, the trigger volumes,
/// the waypoints with their ids, each enemy's patrol route and the path its agent follows now, the spawn point.
/// Still parts are built once per level (the surface again when obstacles carve it); moving parts every frame.
/// </summary>
internal sealed class LevelDrawings
{
    public static readonly Color NAV = new(0.30f, 0.95f, 0.45f, 0.55f);
    public static readonly Color TRIGGER = new(1f, 0.60f, 0.15f, 0.9f);
    public static readonly Color WAYPOINT = new(0.30f, 0.85f, 1f);
    public static readonly Color ROUTE = new(0.95f, 0.40f, 0.90f, 0.9f);
    public static readonly Color PATH = new(1f, 0.95f, 0.35f);
    public static readonly Color SPAWN = new(1f, 1f, 1f);

    /// <summary>
    /// Lifts the cell lines off the ground, which would otherwise cover them or flicker through
    /// them, as they lie at the same height.
    /// </summary>
    private const float NAV_LIFT = 0.03f;
    private const float RESCAN_SECONDS = 1f;
    private const float LABEL_RANGE = 40f;
    private const float LABEL_SIZE = 20f;

    private readonly WireSet _nav = new(8192);
    private readonly WireSet _still = new(512) { Width = 2f };
    /// <summary>
    /// Drawn without the depth test, so triggers and agent paths stay visible behind walls.
    /// </summary>
    private readonly WireSet _moving = new(512) { DepthTest = false };
    private readonly List<Collider> _triggers = new();
    private readonly List<NavAgent> _agents = new();
    private readonly List<(Vector3 at, string text)> _labels = new();
    /// <summary>
    /// What the sets were last built from. Draw compares _level and _surface by reference, and
    /// _surfaceVersion catches a surface that was carved in place.
    /// </summary>
    private Level? _level;
    private NavSurface? _surface;
    private int _surfaceVersion = -1;
    private float _nextScan;

    public int NavLines => _nav.LineCount;
    /// <summary>
    /// Counts the triggers found by the last Scan, including any disabled since then, which
    /// BuildMoving leaves out.
    /// </summary>
    public int TriggerCount => _triggers.Count;
    public int WaypointCount { get; private set; }
    public int RouteCount { get; private set; }

    /// <summary>Queues this frame's drawings of <paramref name="level"/> (nothing when there is none).</summary>
    public void Draw(Level? level, Camera? camera)
    {
        if (level is null || !level)
        {
            // Forgetting the level makes BuildStill run again when one comes back, even if it is
            // the same one.
            _level = null;
            return;
        }
        if (!ReferenceEquals(level, _level))
        {
            _level = level;
            BuildStill(level);
            // Forces a Scan in this same call, so triggers and agents of the previous level are
            // not kept until the timer runs out.
            _nextScan = 0f;
        }
        var surface = NavigationModule.Current.Surface;
        // A surface that has gone away also counts as a change: BuildNav then clears the old cells
        // and returns.
        if (!ReferenceEquals(surface, _surface) || (surface is not null && surface.CarveVersion != _surfaceVersion)) BuildNav(surface);
        if (Time.UnscaledTime >= _nextScan)
        {
            _nextScan = Time.UnscaledTime + RESCAN_SECONDS;
            Scan();
        }
        BuildMoving();
        Gizmos.Draw(_nav);
        Gizmos.Draw(_still);
        Gizmos.Draw(_moving);
        if (camera is not null) DrawLabels(camera);
    }

    private void BuildNav(NavSurface? surface)
    {
        _surface = surface;
        _surfaceVersion = surface?.CarveVersion ?? -1;
        _nav.Clear();
        if (surface is null) return;
        float h = surface.CellSize * 0.5f;
        for (int n = 0; n < surface.NodeCount; n++)
        {
            if (!surface.IsNodeUsable(n)) continue;
            var c = surface.NodePosition(n) + new Vector3(0f, NAV_LIFT, 0f);
            var sw = c + new Vector3(-h, 0f, -h);
            var se = c + new Vector3(h, 0f, -h);
            var nw = c + new Vector3(-h, 0f, h);
            var ne = c + new Vector3(h, 0f, h);
            // Each cell draws its west and south sides; the east and north ones only at the edge of the walkable ground.
            _nav.Line(sw, nw, NAV);
            _nav.Line(sw, se, NAV);
            // Neighbour 0 is the cell on the +X side and 1 the one on the +Z side. Shared sides
            // are thus drawn once: two usable cells side by side along X take 7 lines instead of
            // 8, and a lone cell takes 4.
            if (!surface.IsNodeUsable(surface.Neighbour(n, 0))) _nav.Line(se, ne, NAV);
            if (!surface.IsNodeUsable(surface.Neighbour(n, 1))) _nav.Line(nw, ne, NAV);
        }
    }

    private void BuildStill(Level level)
    {
        // Emptied before the check for data, so a level without placed objects shows nothing of
        // the one before it.
        _still.Clear();
        _labels.Clear();
        WaypointCount = RouteCount = 0;
        var data = level.GetComponent<PlacedObjects>()?.Level;
        if (data is null) return;
        if (data.HasSpawn)
        {
            var s = data.Spawn + new Vector3(0f, 0.05f, 0f);
            _still.Line(s + new Vector3(-0.4f, 0f, 0f), s + new Vector3(0.4f, 0f, 0f), SPAWN);
            _still.Line(s + new Vector3(0f, 0f, -0.4f), s + new Vector3(0f, 0f, 0.4f), SPAWN);
            _still.Line(s, s + new Vector3(0f, 1.8f, 0f), SPAWN);
            _labels.Add((data.Spawn + new Vector3(0f, 2f, 0f), "spawn"));
        }
        foreach (var o in data.OfType("Waypoint"))
        {
            var p = o.Position + new Vector3(0f, 0.05f, 0f);
            _still.Ring(p, 0.35f, WAYPOINT);
            _still.Line(p, p + new Vector3(0f, 1.2f, 0f), WAYPOINT);
            _labels.Add((o.Position + new Vector3(0f, 1.4f, 0f), o.Id));
            WaypointCount++;
        }
        foreach (var enemy in data.Enemies)
        {
            var points = enemy.Links("points");
            if (points.Count == 0) continue;
            // Enemies pick their next waypoint at random: the route is the ring through all of them.
            var lift = new Vector3(0f, 0.12f, 0f);
            var first = data.Find(points[0]);
            // An enemy whose first point cannot be found is left out whole: no route, no label,
            // and it is not counted.
            if (first is null) continue;
            _still.Line(enemy.Position + lift, first.Position + lift, ROUTE with { A = 0.45f });
            for (int i = 0; i < points.Count; i++)
            {
                var a = data.Find(points[i]);
                // The remainder closes the ring: three points give 0 to 1, 1 to 2 and 2 to 0. With
                // a single point a and b are the same object, so no arrow is drawn.
                var b = data.Find(points[(i + 1) % points.Count]);
                if (a is null || b is null || ReferenceEquals(a, b)) continue;
                _still.Arrow(a.Position + lift, b.Position + lift, ROUTE, 0.4f);
            }
            _labels.Add((enemy.Position + new Vector3(0f, 2.2f, 0f), enemy.Id));
            RouteCount++;
        }
    }

    /// <summary>
    /// Searches all objects of the runtime, so it runs on a timer and not every frame; a new
    /// trigger or agent can take up to RESCAN_SECONDS to appear.
    /// </summary>
    private void Scan()
    {
        _triggers.Clear();
        foreach (var c in Runtime.Current.FindObjectsOfType<Collider>())
            if (c.IsTrigger) _triggers.Add(c);
        _agents.Clear();
        _agents.AddRange(Runtime.Current.FindObjectsOfType<NavAgent>());
    }

    private void BuildMoving()
    {
        _moving.Clear();
        for (int i = 0; i < _triggers.Count; i++)
        {
            var c = _triggers[i];
            // The list can be up to a scan old, so each entry may have been destroyed or disabled
            // in the meantime.
            if (c == null || !c.IsActiveAndEnabled) continue;
            // Box colliders are drawn through their transform and keep their rotation; other
            // shapes show only their bounds.
            if (c is BoxCollider box) _moving.Box(box.Transform.LocalToWorld, box.Center, box.Size, TRIGGER);
            else
            {
                var b = c.Bounds;
                _moving.Box(b.Center, b.Size, TRIGGER);
            }
        }
        for (int i = 0; i < _agents.Count; i++)
        {
            var agent = _agents[i];
            if (agent == null || !agent.IsActiveAndEnabled || !agent.HasPath) continue;
            // The path starts at the agent itself and then runs from corner to corner, so the
            // first line shortens as the agent walks.
            var from = agent.Transform.Position + new Vector3(0f, 0.2f, 0f);
            var corners = agent.Corners;
            for (int k = 0; k < corners.Count; k++)
            {
                var to = corners[k] + new Vector3(0f, 0.2f, 0f);
                _moving.Line(from, to, PATH);
                from = to;
            }
        }
    }

    private void DrawLabels(Camera camera)
    {
        var eye = camera.Transform.Position;
        for (int i = 0; i < _labels.Count; i++)
        {
            var (at, text) = _labels[i];
            // Compares squares to save a root: the limit is 40 × 40 = 1600.
            if (Vector3.DistanceSquared(at, eye) > LABEL_RANGE * LABEL_RANGE) continue;
            var screen = camera.WorldToScreenPoint(at);
            // A depth of zero or less lies behind the camera, where the projected point would put
            // the label in a false place.
            if (screen.Z <= 0f) continue;
            DebugOverlay.Label(new RectF(screen.X - 60f, screen.Y - LABEL_SIZE, 240f, LABEL_SIZE * 1.3f), text, WAYPOINT, LABEL_SIZE);
        }
    }
}
