using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Physics;

namespace Morvane.Game;

/// <summary>
/// Which scene objects of a level came from which lines of its file, so the overlay can name what the player aims
/// at. Put on a level's root only in debug runs; its lists are cloned with the level, so they point at the instance.
/// </summary>
public sealed class PlacedObjects : Component
{
    /// <summary>Room for the hits of one <see cref="AlongRay"/>.</summary>
    public const int RAY_HITS = 16;

    public LevelData? _level;
    public List<SceneObject> _objects = new();
    public List<PlacedObject> _placed = new();
    private Dictionary<SceneObject, PlacedObject>? _byObject;

    public LevelData? Level => _level;

    /// <summary>Records what the builders made for each placed object of <paramref name="context"/>'s level.</summary>
    public static PlacedObjects Attach(LevelBuildContext context)
    {
        var map = context.Root.AddComponent<PlacedObjects>();
        map._level = context.Level;
        foreach (var placed in context.Level.Objects)
        {
            if (!context.ById.TryGetValue(placed.Id, out var built)) continue;
            map._objects.Add(built);
            map._placed.Add(placed);
        }
        return map;
    }

    /// <summary>The placed object <paramref name="obj"/> belongs to: itself or the nearest parent that a builder made.</summary>
    public PlacedObject? Find(SceneObject? obj)
    {
        if (_byObject is null)
        {
            _byObject = new Dictionary<SceneObject, PlacedObject>(_objects.Count);
            for (int i = 0; i < _objects.Count && i < _placed.Count; i++)
                if (_objects[i] is { } o) _byObject[o] = _placed[i];
        }
        for (var t = obj?.Transform; t is not null; t = t.Parent)
            if (_byObject.TryGetValue(t.SceneObject, out var placed)) return placed;
        return null;
    }

    /// <summary>The scene object built for <paramref name="placed"/>, or null.</summary>
    public SceneObject? ObjectOf(PlacedObject placed)
    {
        int i = _placed.IndexOf(placed);
        return i >= 0 && i < _objects.Count ? _objects[i] : null;
    }

    /// <summary>
    /// The nearest placed object along a ray, not counting the trigger volumes the ray starts in (the save point the
    /// player stands on) nor triggers no level line made; the first solid hit no level line made (a wall, the floor)
    /// ends the search. <paramref name="hits"/> is scratch room.
    /// </summary>
    public PlacedObject? AlongRay(Vector3 origin, Vector3 direction, float distance, int layerMask, RaycastHit[] hits)
    {
        int count = Physics.RaycastNonAlloc(origin, direction, hits, distance, layerMask, QueryTriggerInteraction.Collide);
        Array.Sort(hits, 0, count, HitDistance.Instance);
        PlacedObject? found = null;
        for (int i = 0; i < count; i++)
        {
            var collider = hits[i].Collider;
            if (collider is null || (collider.IsTrigger && collider.Bounds.Contains(origin))) continue;
            found = Find(collider.SceneObject);
            if (found is not null || !collider.IsTrigger) break;
        }
        Array.Clear(hits, 0, count);
        return found;
    }

    protected override void OnCloned() => _byObject = null;

    private sealed class HitDistance : IComparer<RaycastHit>
    {
        public static readonly HitDistance Instance = new();
        public int Compare(RaycastHit a, RaycastHit b) => a.Distance.CompareTo(b.Distance);
    }
}
