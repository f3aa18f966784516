/*
 * Turns the doors, locks, containers and fixtures named in a level file into scene objects with
 * working components. Register ties each type name to a build function, which places the object,
 * reads its settings and passes them to a public method; that method needs only a SceneObject and
 * plain arguments, so it also works without a level file. Links to other objects are ids read at
 * build time but resolved in WhenDone callbacks, because the target may not be built yet. Until
 * those callbacks run, a returned object still lacks its door, item or enemies.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Audio;
using Morvane.Engine.Physics;

namespace Morvane.Game;

/// <summary>
/// How the doors, locks, containers and fixtures placed in level files become scene objects: rising doors, padlocks,
/// cabinets, caches, flags, toilets, chests, wooden boxes and sinks, with their items linked by id.
/// </summary>
public static class DoorBuilders
{
    public static void Register()
    {
        ContainerModels.Register();
        LevelBuilder.Register("RisingDoor", BuildRisingDoor);
        LevelBuilder.Register("Padlock", BuildPadlock);
        // Cabinet, cache and flag need only the common ContainerModel parts, so one generic
        // builder serves them and the type argument picks the component. Toilets, chests and
        // crates fill further fields and have builders of their own.
        LevelBuilder.Register("Cabinet", (p, c) => Container<CabinetItem>(p, c, ContainerModels.Cabinet, ContainerSounds.CupboardOpen));
        LevelBuilder.Register("Cache", (p, c) => Container<CacheItem>(p, c, ContainerModels.Cache, ContainerSounds.HatchOpen));
        LevelBuilder.Register("Flag", (p, c) => Container<FlagItem>(p, c, ContainerModels.Flag, ContainerSounds.FlagRoll));
        LevelBuilder.Register("Toilet", BuildToilet);
        LevelBuilder.Register("Chest", BuildChest);
        LevelBuilder.Register(ObjectCatalog.CRATE, BuildCrate);
        LevelBuilder.Register("Sink", BuildSink);
    }

    // --- Doors -------------------------------------------------------------------------------------------------

    private static SceneObject BuildRisingDoor(PlacedObject p, LevelBuildContext c)
    {
        var o = c.Place(p, p.Id);
        var door = RisingDoor(o, p.Choice<DoorItem3.Type>("type"), p.Bool("opened"));
        // An id that matches no built object, or an object without an EnemyCharacter, is skipped,
        // so the door's list can be shorter than the one in the level file. With no links at all,
        // no callback is queued.
        var enemies = p.Links("enemies");
        if (enemies.Count > 0)
            c.WhenDone(_ =>
            {
                foreach (var id in enemies)
                    if (Find<EnemyCharacter>(c, id) is { } enemy) door._enemyCharacters.Add(enemy);
            });
        return o;
    }

    /// <summary>Makes <paramref name="o"/> a rising door of <paramref name="type"/>: model, leaf collider, sounds, component.</summary>
    public static DoorItem3 RisingDoor(SceneObject o, DoorItem3.Type type, bool opened)
    {
        o.Layer = (int)Layers.Door;
        var model = DoorModels.RisingDoor(o.Transform, type);
        // Has to follow the model build: SetLayer reaches only the children that exist when it
        // runs, and the layer set on the root above is not shown to spread by itself.
        SetLayer(o, (int)Layers.Door);
        var audio = o.AddComponent<AudioSource>();
        audio.SpatialBlend = AudioSystem.SPATIAL_BLEND_1;
        var door = o.AddComponent<DoorItem3>();
        // The component sits on the root but is given the leaf's transform, so whatever it does
        // through this field affects the leaf and leaves the frame of reference, the root, where
        // it was placed.
        door._transform = model.Leaf;
        door._audioSource = audio;
        door._moveSound = DoorSounds.Move;
        door._openSound = DoorSounds.Top;
        door._type = type;
        door._isOpened = opened;
        return door;
    }

    private static SceneObject BuildPadlock(PlacedObject p, LevelBuildContext c)
    {
        var o = c.Place(p, p.Id);
        var padlock = Padlock(o);
        string? doorId = p.Link("door");
        // Queued even without a link: Find returns null for a null id, so a padlock with no door,
        // or with an id that leads to no DoorItem3, ends up with a null _doorItem.
        c.WhenDone(_ => padlock._doorItem = Find<DoorItem3>(c, doorId));
        return o;
    }

    /// <summary>Makes <paramref name="o"/> a padlock (its door is linked separately).</summary>
    public static LockItem1 Padlock(SceneObject o)
    {
        o.Tag = Tags.ITEM;
        o.Layer = (int)Layers.Props;
        var model = DoorModels.Padlock(o.Transform);
        SetLayer(o, (int)Layers.Props);
        var audio = o.AddComponent<AudioSource>();
        audio.SpatialBlend = AudioSystem.SPATIAL_BLEND_0;
        var padlock = o.AddComponent<LockItem1>();
        // Collider, outline and animator come from the model just built, so the component and the
        // visible padlock share the same parts; replacing the model later would mean assigning
        // these again.
        padlock._meshCollider = model.Collider;
        padlock._outline = model.Outline;
        padlock._animator = model.Animator;
        padlock._audioSource = audio;
        padlock._openSound = DoorSounds.PadlockOpen;
        return padlock;
    }

    // --- Containers --------------------------------------------------------------------------------------------

    private static SceneObject Container<T>(PlacedObject p, LevelBuildContext c, Func<SceneObject, ContainerModel> model, AudioClip openSound)
        where T : ContainerItem, new()
    {
        var o = c.Place(p, p.Id);
        // Picks the public overload, whose first parameter is a SceneObject. The item is linked
        // afterwards because that overload knows nothing of level files or ids.
        var container = Container<T>(o, model, openSound, p.Vector("spot"));
        LinkItem(c, p, item => container._item = item);
        return o;
    }

    /// <summary>Makes <paramref name="o"/> a container of kind <typeparamref name="T"/>; its item comes into view at <paramref name="spot"/> (local).</summary>
    public static T Container<T>(SceneObject o, Func<SceneObject, ContainerModel> model, AudioClip openSound, Vector3 spot)
        where T : ContainerItem, new()
    {
        // The model comes first because the fields below are filled from the parts it returns.
        var m = model(o);
        var container = o.AddComponent<T>();
        container._boxCollider = m.ClosedCollider;
        container._outline = m.Outline;
        container._transform = Spot(o, spot);
        container._animator = m.Animator;
        container._audioSource = Audio(o);
        container._openSound = openSound;
        return container;
    }

    private static SceneObject BuildToilet(PlacedObject p, LevelBuildContext c)
    {
        var o = c.Place(p, p.Id);
        var toilet = Toilet(o, p.Vector("spot"));
        // The setter captures this toilet, so the callback can fill its field long after this
        // method has returned.
        LinkItem(c, p, item => toilet._item = item);
        return o;
    }

    /// <summary>Makes <paramref name="o"/> a toilet: the lid's collider and the bowl both answer for it.</summary>
    public static ToiletItem Toilet(SceneObject o, Vector3 spot)
    {
        var m = ContainerModels.Toilet(o);
        var toilet = o.AddComponent<ToiletItem>();
        toilet._collider = m.Lid;
        toilet._outline = m.Outline;
        toilet._transform = Spot(o, spot);
        toilet._animator = m.Animator;
        toilet._audioSource = Audio(o);
        toilet._openSound = ContainerSounds.ToiletLid;
        // Both forwarders point back to the one ToiletItem, so either part leads to the same
        // state. The model must supply Lid and Second: the null-forgiving marks check nothing at
        // run time, and a missing part would throw here.
        m.Lid!.AddComponent<ToiletItemCollider>()._toiletItem = toilet;
        m.Second!.AddComponent<ToiletItemCollider>()._toiletItem = toilet;
        return toilet;
    }

    private static SceneObject BuildChest(PlacedObject p, LevelBuildContext c)
    {
        var o = c.Place(p, p.Id);
        var chest = Chest(o, p.Vector("spot"), p.Bool("locked"), p.Bool("empty"));
        // Linking does not look at the empty flag, so a chest marked empty still receives its item
        // if the level file names one.
        LinkItem(c, p, item => chest._item = item);
        return o;
    }

    /// <summary>Makes <paramref name="o"/> a chest; a locked one wears a padlock and opens through the unlocking window.</summary>
    public static ChestItem Chest(SceneObject o, Vector3 spot, bool locked, bool empty)
    {
        // The locked flag goes to the model here and to _isLocked below. Keep the two equal, or a
        // chest could show a padlock that its component knows nothing of, or the reverse.
        var m = ContainerModels.Chest(o, locked);
        var chest = o.AddComponent<ChestItem>();
        // A chest takes three colliders, one for the closed shape and two for the open one, where
        // the generic containers take only the closed one.
        chest._boxCollider = m.ClosedCollider;
        chest._boxColliderA = m.OpenColliderA;
        chest._boxColliderB = m.OpenColliderB;
        chest._outline = m.Outline;
        chest._transform = Spot(o, spot);
        chest._animator = m.Animator;
        chest._audioSource = Audio(o);
        chest._openSound = ContainerSounds.ChestOpen;
        chest._cancelSound = ContainerSounds.ChestEmpty;
        chest._isLocked = locked;
        chest._isEmpty = empty;
        return chest;
    }

    private static SceneObject BuildCrate(PlacedObject p, LevelBuildContext c)
    {
        var o = c.Place(p, p.Id);
        var box = Crate(o, p.Bool("kinematic"));
        LinkItem(c, p, item => box._item = item);
        return o;
    }

    /// <summary>Makes <paramref name="o"/> a breakable wooden box; a kinematic one stays put, a loose one can be knocked about.</summary>
    public static BoxItem Crate(SceneObject o, bool kinematic)
    {
        var m = ContainerModels.Crate(o);
        var body = o.AddComponent<Rigidbody>();
        body.Mass = 6f;
        // The same flag is stored on the body and again in the box's own _isKinematic, so a change
        // to one here must be made to the other.
        body.IsKinematic = kinematic;
        var box = o.AddComponent<BoxItem>();
        box._outline = m.Outline;
        box._meshRenderer = m.Renderer;
        box._materials = ContainerModels.CrateMaterials();
        box._rigidbody = body;
        box._boxCollider = m.ClosedCollider;
        box._audioSource = Audio(o);
        box._hitSound = ContainerSounds.CrateHit;
        box._destroySound = ContainerSounds.CrateBreak;
        box._isKinematic = kinematic;
        return box;
    }

    private static SceneObject BuildSink(PlacedObject p, LevelBuildContext c)
    {
        var o = c.Place(p, p.Id);
        // A sink has no item link, so nothing is queued and the object is complete once this call
        // returns.
        Sink(o);
        return o;
    }

    /// <summary>Makes <paramref name="o"/> a sink with its tap, running water and two sources (tap and water).</summary>
    public static SinkItem Sink(SceneObject o)
    {
        var m = ContainerModels.Sink(o);
        var sink = o.AddComponent<SinkItem>();
        sink._water = m.Water;
        sink._outline = m.Outline;
        sink._particleSystem = m.Splash;
        // This object ends up with two audio sources, one for the handle and one for the water.
        // Each is kept in its own field, since asking the object for its AudioSource could not
        // tell them apart.
        sink._handleAudioSource = Audio(o);
        // On the root, not on the water it belongs to: the sink switches that object off.
        var water = o.AddComponent<AudioSource>();
        water.Loop = true;
        water.SpatialBlend = AudioSystem.SPATIAL_BLEND_1;
        sink._waterAudioSource = water;
        sink._handleSound = ContainerSounds.SinkHandle;
        sink._waterSound = ContainerSounds.SinkWater;
        m.Second!.AddComponent<SinkItemCollider>()._sinkItem = sink;
        return sink;
    }

    // --- Shared ------------------------------------------------------------------------------------------------

    private static Transform Spot(SceneObject o, Vector3 local)
    {
        // The marker takes the parent's layer as it is at this moment, and its position is set
        // after parenting, so it is relative to the container and follows its placement and
        // rotation.
        var spot = new SceneObject("Spot", o.Transform) { Layer = o.Layer };
        spot.Transform.LocalPosition = local;
        return spot.Transform;
    }

    private static AudioSource Audio(SceneObject o)
    {
        // Adds a new source on each call rather than reusing one, so call it once for each sound
        // channel an object needs.
        var audio = o.AddComponent<AudioSource>();
        audio.SpatialBlend = AudioSystem.SPATIAL_BLEND_0;
        return audio;
    }

    private static void LinkItem(LevelBuildContext c, PlacedObject p, Action<ShowableItem?> set)
    {
        string? id = p.Link("item");
        // Without a link the setter is never called and the field keeps its default. With a link
        // that leads to no ShowableItem, the setter is called with null.
        if (id is null) return;
        c.WhenDone(_ => set(Find<ShowableItem>(c, id)));
    }

    /// <summary>The component <typeparamref name="T"/> of the object built for <paramref name="id"/>, or null.</summary>
    internal static T? Find<T>(LevelBuildContext c, string? id) where T : class
        => id is not null && c.ById.TryGetValue(id, out var o) ? o.GetComponent<T>() : null;

    private static void SetLayer(SceneObject o, int layer)
    {
        // Goes through the whole subtree depth first and overwrites any layer a child had, so a
        // part that needs a different layer must be given it after this call.
        o.Layer = layer;
        foreach (var child in o.Transform.Children) SetLayer(child.SceneObject, layer);
    }
}
