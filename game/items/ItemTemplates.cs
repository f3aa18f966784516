using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Audio;
using Morvane.Engine.Physics;

namespace Morvane.Game;

/// <summary>
/// Scene objects of the items: the pickups, the save point and the exit door as level parts, and the templates made
/// at run time (the flying arrow, the metal box, the impact effects).
/// </summary>
public static class ItemTemplates
{
    public const string ARROW_WEAPON_PATH = "Templates/Items/ArrowWeapon";
    public const string METAL_BOX_PATH = "Templates/Items/MetalBoxItem";
    public const string ARROW_HIT_EFFECT_PATH = "Templates/Items/ArrowHitEffect";
    public const string BOX_HIT_EFFECT_PATH = "Templates/Items/BoxHitEffect";
    public const string DEBUG_HIT_PATH = "Templates/Items/DebugHit";

    /// <summary>What the arrow weighs: with its one push of 2000 over a 0.02 s step it leaves at 40 units a second.</summary>
    public const float ARROW_MASS = 1f;
    /// <summary>A thrown box (one push of 400) leaves at 4 units a second; put down, it just drops.</summary>
    public const float METAL_BOX_MASS = 2f;
    public const float METAL_BOX_SIZE = 0.6f;

    /// <summary>The pickup's body: the player's ray and its walk both meet it.</summary>
    public static readonly Vector3 PICKUP_SIZE = new(0.6f, 0.6f, 0.6f);

    public static void Register()
    {
        Resources.Register(ARROW_WEAPON_PATH, BuildArrowWeapon);
        Resources.Register(METAL_BOX_PATH, BuildMetalBoxTemplate);
        Resources.Register(ARROW_HIT_EFFECT_PATH, () => Effect("ArrowHitEffect", ItemEffects.ArrowImpact));
        Resources.Register(BOX_HIT_EFFECT_PATH, () => Effect("BoxHitEffect", ItemEffects.BoxImpact));
        Resources.Register(DEBUG_HIT_PATH, BuildDebugHit);
        ButtonModels.Register();
        ItemBuilders.Register();
        DoorBuilders.Register();
        ButtonBuilders.Register();
    }

    // --- Pickups ---------------------------------------------------------------------------------------------

    /// <summary>Makes <paramref name="o"/> a pickup of kind <typeparamref name="T"/> around <paramref name="model"/>.</summary>
    public static T Pickup<T>(SceneObject o, ItemModel model, PickupItem.Type type, AudioClip takeSound) where T : PickupItem, new()
    {
        o.Tag = Tags.ITEM;
        SetLayer(o, (int)Layers.Item);
        var item = o.AddComponent<T>();
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = PICKUP_SIZE;
        box.Center = new Vector3(0f, PICKUP_SIZE.Y * 0.5f, 0f);
        var audio = o.AddComponent<AudioSource>();
        audio.SpatialBlend = AudioSystem.SPATIAL_BLEND_0;
        item._outline = model.Outline;
        item._animator = model.Animator;
        item._boxCollider = box;
        item._particleSystem = model.Sparkle;
        // The pickup starts and stops its own sparkle (a masked one starts without).
        if (model.Sparkle is not null) model.Sparkle.PlayOnAwake = false;
        item._audioSource = audio;
        item._showSound = ItemSounds.Show;
        item._takeSound = takeSound;
        item._type = type;
        switch (item)
        {
            case KeyItem k: k._key = model.Visual; break;
            case CoinItem c: c._coin = model.Visual; break;
            case TorchItem t: t._torch = model.Visual; break;
            case CrossbowItem b: b._crossbow = model.Visual; break;
            case ArrowsItem a: a._arrow = model.Visual; break;
        }
        return item;
    }

    /// <summary>A save point: its model and the trigger the player's body walks through.</summary>
    public static SaveItem SavePoint(SceneObject o, Vector3 size)
    {
        SetLayer(o, (int)Layers.Trigger);
        ItemModels.SavePoint(o.Transform);
        SetLayer(o, (int)Layers.Trigger);
        var trigger = o.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = size;
        trigger.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        return o.AddComponent<SaveItem>();
    }

    /// <summary>The exit door at <paramref name="o"/>: its model, the blocking collider across the opening and the door itself.</summary>
    public static DoorItem1 ExitDoor(SceneObject o)
    {
        SetLayer(o, (int)Layers.Door);
        var model = ItemModels.ExitDoor(o.Transform);
        SetLayer(o, (int)Layers.Door);
        var door = o.AddComponent<DoorItem1>();
        var audio = o.AddComponent<AudioSource>();
        audio.SpatialBlend = AudioSystem.SPATIAL_BLEND_0;

        var blocker = new SceneObject("Collider", o.Transform) { Tag = Tags.ITEM, Layer = (int)Layers.Door };
        var box = blocker.AddComponent<BoxCollider>();
        box.Size = new Vector3(ItemModels.DOOR_WIDTH, ItemModels.DOOR_HEIGHT, 0.2f);
        box.Center = new Vector3(ItemModels.DOOR_WIDTH * 0.5f, ItemModels.DOOR_HEIGHT * 0.5f, 0f);
        blocker.AddComponent<DoorItemCollider1>()._doorItem = door;

        door._collider = blocker;
        door._outline = model.Outline;
        door._animator = model.Animator;
        door._audioSource = audio;
        door._closedSound = ItemSounds.DoorLocked;
        door._openSound = ItemSounds.DoorOpen;
        return door;
    }

    // --- Run-time templates ------------------------------------------------------------------------------------

    private static SceneObject BuildArrowWeapon()
    {
        var root = SceneObject.CreateTemplate("ArrowWeapon");
        root.Layer = (int)Layers.Weapon;
        var model = ItemModels.Arrow(root.Transform);
        SetLayer(root, (int)Layers.Weapon);
        var body = root.AddComponent<Rigidbody>();
        body.Mass = ARROW_MASS;
        body.CollisionDetection = CollisionDetectionMode.Continuous;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.05f, 0.05f, 0.5f);
        var audio = root.AddComponent<AudioSource>();
        audio.SpatialBlend = AudioSystem.SPATIAL_BLEND_1;
        audio.Clip = ItemSounds.ArrowHit;
        var arrow = root.AddComponent<ArrowWeapon>();
        arrow._meshRenderer = model.Visual.GetComponentInChildren<Engine.Rendering.MeshRenderer>();
        arrow._trailRenderer = model.Trail;
        arrow._rigidbody = body;
        arrow._audioSource = audio;
        arrow._surfaceHitSound = ItemSounds.ArrowHit;
        arrow._enemyHitSound = ItemSounds.ArrowHitEnemy;
        return root;
    }

    private static SceneObject BuildMetalBoxTemplate()
    {
        var root = SceneObject.CreateTemplate("MetalBoxItem");
        BuildMetalBox(root);
        return root;
    }

    /// <summary>Adds the metal box's model, body and component to <paramref name="o"/>.</summary>
    public static MetalBoxItem BuildMetalBox(SceneObject o)
    {
        o.Tag = Tags.BOX;
        SetLayer(o, (int)Layers.Props);
        var model = ItemModels.MetalBox(o.Transform);
        SetLayer(o, (int)Layers.Props);
        var body = o.AddComponent<Rigidbody>();
        body.Mass = METAL_BOX_MASS;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(METAL_BOX_SIZE);
        box.Center = new Vector3(0f, METAL_BOX_SIZE * 0.5f, 0f);
        var audio = o.AddComponent<AudioSource>();
        audio.SpatialBlend = AudioSystem.SPATIAL_BLEND_1;
        var item = o.AddComponent<MetalBoxItem>();
        item._outline = model.Outline;
        item._rigidbody = body;
        item._audioSource = audio;
        item._hitSound = ItemSounds.BoxHit;
        return item;
    }

    /// <summary>The carried box: the same model without a body, for the player's hands.</summary>
    public static SceneObject CarriedMetalBox(Transform parent)
    {
        var model = ItemModels.MetalBox(parent);
        model.Outline?.SetActive(false);
        return model.Root;
    }

    private static SceneObject Effect(string name, Func<Transform?, SceneObject> build)
    {
        var root = SceneObject.CreateTemplate(name);
        build(root.Transform);
        root.AddComponent<ImpactEffect>();
        return root;
    }

    private static SceneObject BuildDebugHit()
    {
        var root = SceneObject.CreateTemplate("DebugHit");
        var part = Engine.Rendering.BlockyModel.AddPart(root.Transform, "Mark", Vector3.Zero, new Vector3(0.05f), Vector3.Zero,
            Engine.Rendering.BlockyModel.PartMaterial(new Color(1f, 0.1f, 0.6f), unlit: true));
        part.Layer = (int)Layers.Fragment;
        return root;
    }

    private static void SetLayer(SceneObject o, int layer)
    {
        o.Layer = layer;
        foreach (var child in o.Transform.Children) SetLayer(child.SceneObject, layer);
    }
}

/// <summary>A burst that removes itself once its particles have faded.</summary>
public sealed class ImpactEffect : Component
{
    protected override void Start() => Destroy(SceneObject, ItemEffects.IMPACT_LIFETIME);
}
