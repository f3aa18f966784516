/*
 * Builds enemies, their waypoints, spawn traps and trap room gates from level files, and holds the
 * part of Level that keeps the enemies. Each builder places its object and reads settings and link
 * ids at once; WhenDone callbacks then look the ids up in ById and skip those that do not resolve.
 * The same callbacks put enemies into the Level's array through AddEnemy, and Level.Initialize and
 * Level.SetNoob later walk that array. An enemy added after Initialize has run would therefore not
 * be set up by it.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Audio;
using Morvane.Engine.Navigation;
using Morvane.Engine.Physics;

namespace Morvane.Game;

/// <summary>
/// How the enemies' family of level objects becomes scene objects: skeletons and zombies with their waypoints, spawn
/// traps, and the trap room's gates and triggers. Links are resolved once every object of the level is built.
/// </summary>
public static class EnemyBuilders
{
    public const string SKELETON = "Skeleton";
    public const string ZOMBIE = "Zombie";
    public const string WAYPOINT = "Waypoint";
    public const string TRAP_DOOR = "TrapDoor";
    public const string TRAP_DOOR_TRIGGER = "TrapDoorTrigger";
    /// <summary>
    /// Height left open under the gate's collider, taken off its lower end only.
    /// </summary>
    private const float GATE_GAP = 0.25f;

    public static void Register()
    {
        EnemyTemplates.Register();
        LevelBuilder.Register(SKELETON, (p, c) => Enemy(p, c, EnemyTemplates.Skeleton));
        LevelBuilder.Register(ZOMBIE, (p, c) => Enemy(p, c, EnemyTemplates.Zombie));
        // A waypoint gets no component here; enemies use nothing but its transform, found by id.
        LevelBuilder.Register(WAYPOINT, (p, c) => c.Place(p, p.Id));
        LevelBuilder.Register(ObjectCatalog.SPAWN_TRAP, SpawnTrap);
        LevelBuilder.Register(TRAP_DOOR, TrapDoor);
        LevelBuilder.Register(TRAP_DOOR_TRIGGER, TrapDoorTrigger);
    }

    private static SceneObject Enemy<T>(PlacedObject placed, LevelBuildContext context, Func<SceneObject, T> build) where T : EnemyCharacter
    {
        var o = context.Place(placed, placed.Id);
        var enemy = build(o);
        // Set after the template has built the enemy, so the values from the level file replace
        // any the template gave these fields.
        enemy._isSpawn = placed.Bool("spawn");
        enemy._startChaseDistance = placed.Float("chase");
        enemy._stopChaseDistance = placed.Float("stopChase");
        var points = placed.Links("points");
        context.WhenDone(level =>
        {
            // Points are added in the order the level file lists them; an id with no object is
            // left out and the rest close up.
            foreach (var id in points)
                if (context.ById.TryGetValue(id, out var point)) enemy._points.Add(point.Transform);
            level.AddEnemy(enemy);
        });
        return o;
    }

    private static SceneObject SpawnTrap(PlacedObject placed, LevelBuildContext context)
    {
        var o = context.Place(placed, placed.Id);
        var trap = o.AddComponent<SpawnTrap>();
        var enemies = placed.Links("enemies");
        var intervals = placed.Floats("intervals");
        context.WhenDone(_ =>
        {
            var entries = new List<SpawnTrap.SpawnEnemyCharacter>();
            for (int i = 0; i < enemies.Count; i++)
            {
                // Intervals are matched by position in the level file, not in the result, so a
                // skipped enemy does not shift the others. With enemies a, b, c and intervals 1,
                // 2, a missing b gives a with 1 and c with 0, as c has no interval of its own.
                if (!context.ById.TryGetValue(enemies[i], out var e) || e.GetComponent<EnemyCharacter>() is not { } enemy) continue;
                entries.Add(new SpawnTrap.SpawnEnemyCharacter { EnemyCharacter = enemy, Interval = i < intervals.Count ? intervals[i] : 0f });
            }
            trap._spawnEnemyCharacters = entries.ToArray();
        });
        return o;
    }

    private static SceneObject TrapDoor(PlacedObject placed, LevelBuildContext context)
    {
        var o = context.Place(placed, placed.Id);
        o.Layer = (int)Layers.Door;
        var leaf = TrapDoorModel.Build(o.Transform);
        // Runs before the Obstacle object below exists, which is why that one copies the layer
        // itself.
        foreach (var part in o.Transform.Children) SetLayer(part.SceneObject, (int)Layers.Door);
        // The bars stop short of the spikes, so the raised gate clears the player's head; down, the gap is too low to pass.
        var box = leaf.AddComponent<BoxCollider>();
        // Shifting the centre up by half the gap while shortening the box by the whole gap keeps
        // the top at HEIGHT and lifts the bottom to GATE_GAP. For a height of 3 the centre is
        // 1.625 and the size 2.75, so the box spans 0.25 to 3.
        box.Center = new Vector3(TrapDoorModel.WIDTH * 0.5f, (TrapDoorModel.HEIGHT + GATE_GAP) * 0.5f, 0f);
        box.Size = new Vector3(TrapDoorModel.WIDTH, TrapDoorModel.HEIGHT - GATE_GAP, 0.16f);
        // The way the enemies may not take while the gate is down (a fixed box in the doorway, not on the moving leaf).
        var block = new SceneObject("Obstacle", o.Transform) { Layer = o.Layer };
        var obstacle = block.AddComponent<NavObstacle>();
        obstacle.Center = new Vector3(TrapDoorModel.WIDTH * 0.5f, TrapDoorModel.HEIGHT * 0.5f, 0f);
        // Unlike the collider this covers the full height, without the gap, and is 0.8 deep
        // instead of 0.16.
        obstacle.Size = new Vector3(TrapDoorModel.WIDTH, TrapDoorModel.HEIGHT, 0.8f);
        var audio = o.AddComponent<AudioSource>();
        audio.SpatialBlend = AudioSystem.SPATIAL_BLEND_1;
        var door = o.AddComponent<DoorItem4>();
        door._transform = leaf.Transform;
        door._navObstacle = obstacle;
        door._audioSource = audio;
        door._moveSound = EnemySounds.GateMove;
        door._secretSound = EnemySounds.GateShut;
        door._openSound = EnemySounds.GateOpen;
        var doors = placed.Links("doors");
        var spawner = placed.Link("spawner");
        var enemies = placed.Links("enemies");
        var crumbling = placed.Links("crumbling");
        context.WhenDone(_ =>
        {
            foreach (var id in crumbling)
                if (context.ById.TryGetValue(id, out var c) && c.GetComponent<CrumblingPlatformTrap>() is { } platform) door._crumblingPlatformTraps.Add(platform);
            // Every gate is built by now, so gates may list each other whichever comes first in
            // the level file.
            foreach (var id in doors)
                if (context.ById.TryGetValue(id, out var d) && d.GetComponent<DoorItem4>() is { } listed) door._doorItems.Add(listed);
            if (spawner is not null && context.ById.TryGetValue(spawner, out var s)) door._spawnTrap = s.GetComponent<SpawnTrap>();
            foreach (var id in enemies)
                if (context.ById.TryGetValue(id, out var e) && e.GetComponent<EnemyCharacter>() is { } enemy) door._enemyCharacters.Add(enemy);
        });
        return o;
    }

    private static SceneObject TrapDoorTrigger(PlacedObject placed, LevelBuildContext context)
    {
        var o = context.Place(placed, placed.Id);
        o.Layer = (int)Layers.Trigger;
        var size = placed.Vector("size");
        var trigger = o.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = size;
        // Raises the box by half its height so that it stands on the object's origin: a size of 2
        // in Y spans 0 to 2.
        trigger.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        var collider = o.AddComponent<DoorItemCollider4>();
        var door = placed.Link("door");
        context.WhenDone(_ =>
        {
            if (door is not null && context.ById.TryGetValue(door, out var d)) collider._doorItem = d.GetComponent<DoorItem4>();
        });
        return o;
    }

    private static void SetLayer(SceneObject o, int layer)
    {
        o.Layer = layer;
        foreach (var child in o.Transform.Children) SetLayer(child.SceneObject, layer);
    }
}

// The level's enemies: set up once the player exists, told whether it lives.
public sealed partial class Level
{
    public EnemyCharacter[] _enemyCharacters = Array.Empty<EnemyCharacter>();

    internal void AddEnemy(EnemyCharacter enemy)
    {
        // Makes a new array one longer on each call, so a reference to the array taken earlier
        // does not see the new enemy.
        Array.Resize(ref _enemyCharacters, _enemyCharacters.Length + 1);
        _enemyCharacters[^1] = enemy;
    }

    partial void InitializeEnemies()
    {
        // Called from Level.Initialize after save points and portals and before springboards.
        // Empty entries in the public array are passed over.
        foreach (var enemy in _enemyCharacters)
            if (enemy != null) enemy.Initialize();
    }

    partial void SetNoobOnEnemies(bool isAlive)
    {
        foreach (var enemy in _enemyCharacters)
            if (enemy != null) enemy.SetNoob(isAlive);
    }
}
