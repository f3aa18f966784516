/*
 * Registers builders for pickups, save points, the exit door and metal boxes, and holds the Level
 * fields that keep the exit door and save points. Pickups share one generic builder, which joins a
 * model, a type and a sound. Save points and the exit door reach the Level through WhenDone, which
 * hands them the Level, and Level.Initialize later sets up the save points.
 */
using Morvane.Engine;

namespace Morvane.Game;

/// <summary>How the items placed in level files become scene objects: pickups, save points, the exit door, metal boxes.</summary>
public static class ItemBuilders
{
    public static void Register()
    {
        LevelBuilder.Register(ObjectCatalog.KEY, (p, c) => Pickup<KeyItem>(p, c, ItemModels.Key, ItemSounds.Key));
        LevelBuilder.Register(ObjectCatalog.COIN, (p, c) =>
        {
            var o = Pickup<CoinItem>(p, c, ItemModels.Coin, ItemSounds.Coin);
            // Relies on Pickup having left a CoinItem on the object; without one this would throw.
            o.GetComponent<CoinItem>()!._number = p.Int("number");
            return o;
        });
        LevelBuilder.Register("Torch", (p, c) => Pickup<TorchItem>(p, c, ItemModels.Torch, ItemSounds.Pickup));
        LevelBuilder.Register("Crossbow", (p, c) => Pickup<CrossbowItem>(p, c, ItemModels.Crossbow, ItemSounds.Pickup));
        LevelBuilder.Register("Arrows", (p, c) => Pickup<ArrowsItem>(p, c, ItemModels.Arrows, ItemSounds.Pickup));
        LevelBuilder.Register(ObjectCatalog.SAVE_POINT, (p, c) =>
        {
            var o = c.Place(p, p.Id);
            var save = ItemTemplates.SavePoint(o, p.Vector("size"));
            c.WhenDone(level => level.AddSaveItem(save));
            return o;
        });
        LevelBuilder.Register(ObjectCatalog.EXIT_DOOR, (p, c) =>
        {
            // Placed under the level root with a fixed name rather than its id.
            var o = c.Place(p, "ExitDoor", c.Root.Transform);
            var door = ItemTemplates.ExitDoor(o);
            // The Level has a single slot, so with two exit doors the callback that runs last
            // wins.
            c.WhenDone(level => level._doorItem = door);
            return o;
        });
        LevelBuilder.Register("MetalBox", (p, c) =>
        {
            var o = c.Place(p, "MetalBox");
            ItemTemplates.BuildMetalBox(o);
            return o;
        });
    }

    private static SceneObject Pickup<T>(PlacedObject placed, LevelBuildContext context, Func<Transform?, ItemModel> model,
        Engine.Audio.AudioClip takeSound) where T : PickupItem, new()
    {
        var o = context.Place(placed, placed.Id);
        var type = placed.Choice<PickupItem.Type>("type");
        // The model is built under the placed object before the template method is entered, as its
        // result is an argument.
        ItemTemplates.Pickup<T>(o, model(o.Transform), type, takeSound);
        return o;
    }
}

// The level's item parts: its exit door and its save points.
public sealed partial class Level
{
    public DoorItem1? _doorItem;
    public SaveItem[] _saveItems = Array.Empty<SaveItem>();

    /// <summary>The exit door of this level, or null.</summary>
    public DoorItem1? DoorItem => _doorItem;

    internal void AddSaveItem(SaveItem save)
    {
        // Grows the array by one and puts the new save point last, so the order of the calls is
        // kept.
        Array.Resize(ref _saveItems, _saveItems.Length + 1);
        _saveItems[^1] = save;
    }

    partial void InitializeSaveItems()
    {
        foreach (var save in _saveItems)
            if (save != null) save.Initialize();
    }
}
