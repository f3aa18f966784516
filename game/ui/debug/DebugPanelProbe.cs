using System.Numerics;
using System.Text;
using static System.FormattableString;
using Morvane.Engine;
using Morvane.Engine.Navigation;
using Morvane.Engine.Physics;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>
/// Fills a placed debug panel's five lines with what a level builder wants to know about the spot it stands on:
/// its level-file line and point, the player's distance and motion, whether enemies can walk there, the nearest
/// placed object and the trigger volumes around it. Refreshed four times a second; debug runs only.
/// </summary>
public sealed class DebugPanelProbe : Component
{
    private const float _REFRESH_SECONDS = 0.25f;
    private const float _NAV_SEARCH = 3f;

    public DebugCanvas? _panel;
    public string _file = "";
    public int _line;
    private PlacedObjects? _map;
    private float _nextRefresh;
    private readonly Collider[] _overlaps = new Collider[16];
    private readonly StringBuilder _sb = new();

    protected override void Start()
    {
        // Stops at the closest parent that has a map. If none has one, _map stays null: Nearest
        // answers with a dash and Triggers falls back to scene object names.
        for (var t = Transform.Parent; t is not null && _map is null; t = t.Parent) _map = t.SceneObject.GetComponent<PlacedObjects>();
    }

    protected override void Update()
    {
        if (_panel is null || Time.UnscaledTime < _nextRefresh) return;
        _nextRefresh = Time.UnscaledTime + _REFRESH_SECONDS;
        Refresh(_panel);
    }

    private void Refresh(DebugCanvas panel)
    {
        var at = Transform.Position;
        panel[0] = Invariant($"{_file}:{_line} · at {at.X:F2}, {at.Y:F2}, {at.Z:F2}");

        var noob = Bound.Find<CharacterAssets>()?.NoobCharacter;
        panel[1] = noob is null || !noob
            ? "player: none"
            : Invariant($"player {Vector3.Distance(noob.Position, at):F1} m · {(noob.IsGrounded ? "grounded" : "in the air")} · {noob.Speed:F2} m/s");

        // The cases go from best to worst: walkable at the point itself, then the nearest walkable
        // spot within _NAV_SEARCH, then none.
        var surface = NavigationModule.Current.Surface;
        if (surface is null) panel[2] = "navigation: no surface";
        else if (surface.IsWalkable(at, 0.3f)) panel[2] = "navigation: walkable here";
        else if (surface.SamplePosition(at, _NAV_SEARCH, out var hit)) panel[2] = Invariant($"navigation: nearest walkable {hit.Distance:F1} m");
        else panel[2] = Invariant($"navigation: none within {_NAV_SEARCH:F0} m");

        panel[3] = Nearest(at);
        panel[4] = Triggers(at);
    }

    private string Nearest(Vector3 at)
    {
        var level = _map?.Level;
        if (level is null) return "nearest: -";
        PlacedObject? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var o in level.Objects)
        {
            // Skips every debug panel, or this one would report itself at distance zero.
            if (o.Type == ObjectCatalog.DEBUG_PANEL) continue;
            var obj = _map!.ObjectOf(o);
            // Prefers the built object's present position, so something that has moved is measured
            // where it is now; the position in the file serves only when there is no object.
            var p = obj != null ? obj.Transform.Position : o.Position;
            float d = Vector3.Distance(p, at);
            if (d < bestDistance) { bestDistance = d; best = o; }
        }
        return best is null ? "nearest: nothing placed" : Invariant($"nearest: {best.Type} '{best.Id}' {bestDistance:F1} m");
    }

    private string Triggers(Vector3 at)
    {
        // A sphere of radius 0.1 centred 0.1 above the point spans heights 0 to 0.2, so it just
        // touches the point. Solid colliders can be returned too and take up slots of the buffer;
        // the loop drops them.
        int n = Physics.OverlapSphereNonAlloc(at + new Vector3(0f, 0.1f, 0f), 0.1f, _overlaps, Physics.ALL_LAYERS, QueryTriggerInteraction.Collide);
        _sb.Clear();
        for (int i = 0; i < n; i++)
        {
            var c = _overlaps[i];
            if (c is null || !c.IsTrigger) continue;
            var placed = _map?.Find(c.SceneObject);
            if (_sb.Length > 0) _sb.Append(", ");
            _sb.Append(placed is null ? c.SceneObject.Name : $"{placed.Type} '{placed.Id}'");
        }
        // Drops the references, so the buffer does not keep colliders alive between refreshes.
        Array.Clear(_overlaps);
        return _sb.Length == 0 ? "triggers here: none" : "triggers here: " + _sb;
    }
}
