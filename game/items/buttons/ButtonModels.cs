using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Animation;
using Morvane.Engine.Audio;
using Morvane.Engine.Effects;
using Morvane.Engine.Physics;
using Morvane.Engine.Rendering;

namespace Morvane.Game;

/// <summary>The colours a button cap comes in; a button shows one at a time.</summary>
public enum CapColor { Off = 0, Red = 1, Green = 2, Gold = 3, GoldOff = 4, Blue = 5 }

/// <summary>Where a button stands: on a wall facing +Z, on a waist-high pedestal, or flat on the floor.</summary>
public enum ButtonMount { Wall = 0, Pedestal = 1, Floor = 2 }

/// <summary>What <see cref="ButtonModels.Build"/> made: the parts a button component is wired to.</summary>
public sealed class ButtonModel
{
    private readonly SceneObject?[] _caps = new SceneObject?[ButtonModels.COLOR_COUNT];

    internal ButtonModel(SceneObject root, SceneObject visual, SceneObject caps)
    {
        Root = root;
        Visual = visual;
        Caps = caps;
    }

    public SceneObject Root { get; }
    /// <summary>Everything drawn (the outline follows it).</summary>
    public SceneObject Visual { get; }
    /// <summary>The part the press clip moves; the colour caps are its children.</summary>
    public SceneObject Caps { get; }
    public SceneObject Outline { get; internal set; } = null!;
    public Animator Animator { get; internal set; } = null!;
    /// <summary>On the root, tagged "Button": what the player's ray and arrows hit.</summary>
    public BoxCollider ItemBoxCollider { get; internal set; } = null!;
    /// <summary>On the "Surface" child, untagged and off until pressed: blocks without being aimable.</summary>
    public BoxCollider SurfaceBoxCollider { get; internal set; } = null!;
    public AudioSource AudioSource { get; internal set; } = null!;

    /// <summary>The cap of that colour, or null when the model was built without it.</summary>
    public SceneObject? Cap(CapColor color) => _caps[(int)color];

    internal void SetCap(CapColor color, SceneObject cap) => _caps[(int)color] = cap;

    /// <summary>Shows that colour's cap and hides the others (for previews; components keep their own fields).</summary>
    public void ShowOnly(CapColor color)
    {
        for (int i = 0; i < _caps.Length; i++) _caps[i]?.SetActive(i == (int)color);
    }
}

/// <summary>
/// The blocky push button every pressable kind shares: a base (wall plate, pedestal or floor plate), one cap per colour
/// on a part the press clip pushes in, the item and surface colliders, the outline, the press sound on an audio source
/// and an animator whose "State" 0 rests and 1 plays the press, which calls <c>HandlePressedState</c> when it ends.
/// </summary>
public static class ButtonModels
{
    public const string HIT_EFFECT_PATH = "Templates/Items/ButtonHitEffect";
    public const string FLAME_ON_EFFECT_PATH = "Templates/Items/BrazierFlameOn";
    public const string FLAME_OFF_EFFECT_PATH = "Templates/Items/BrazierFlameOff";

    public const string VISUAL = "Visual";
    public const string FACE = VISUAL + "/Face";
    public const string CAPS = FACE + "/Caps";
    public const string OUTLINE = "Outline";
    public const string SURFACE = "Surface";
    public const string BODY = "Body";

    public const string STATE = "State";
    public const string NORMAL = "Normal";
    public const string PRESSED = "Pressed";
    public const int NORMAL_STATE = 0;
    public const int PRESSED_STATE = 1;
    /// <summary>The animation event at the end of the press.</summary>
    public const string HANDLE_PRESSED_STATE = "HandlePressedState";

    /// <summary>Seconds the press takes, in and out again.</summary>
    public const float PRESS_TIME = 0.3f;
    public const float PRESS_DEPTH = 0.045f;

    internal const int COLOR_COUNT = 6;
    /// <summary>The rim of an aimed button: thin, since its caps are flat.</summary>
    public const float BUTTON_OUTLINE_WIDTH = 0.014f;
    /// <summary>Warm yellow, so the rim stands out on red and green caps alike.</summary>
    public static readonly Color BUTTON_OUTLINE_COLOR = new(1f, 0.86f, 0.2f);

    private static readonly Lazy<AnimationClip> _normal = new(() => new AnimationClip(NORMAL)
        .Add(new PositionTrack(CAPS, new TrackKey<Vector3>(0f, Vector3.Zero))));

    private static readonly Lazy<AnimationClip> _pressed = new(() => new AnimationClip(PRESSED)
        .Add(new PositionTrack(CAPS, new[]
        {
            new TrackKey<Vector3>(0f, Vector3.Zero), new TrackKey<Vector3>(0.08f, new Vector3(0f, -PRESS_DEPTH, 0f)),
            new TrackKey<Vector3>(0.14f, new Vector3(0f, -PRESS_DEPTH, 0f)), new TrackKey<Vector3>(PRESS_TIME, Vector3.Zero)
        }, Interpolation.Smooth))
        .AddEvent(PRESS_TIME, HANDLE_PRESSED_STATE));

    public static AnimationClip NormalClip => _normal.Value;
    public static AnimationClip PressedClip => _pressed.Value;

    /// <summary>The press sound every kind uses unless it has its own.</summary>
    public static AudioClip PressSound => ButtonSounds.Press;

    /// <summary>Registers the hit-effect template (the burst where a button is struck).</summary>
    public static void Register()
    {
        Resources.Register(HIT_EFFECT_PATH, BuildHitEffect);
        Resources.Register(FLAME_ON_EFFECT_PATH, BuildFlameOnEffect);
        Resources.Register(FLAME_OFF_EFFECT_PATH, BuildFlameOffEffect);
    }

    /// <summary>
    /// Builds the button on <paramref name="root"/> (tag "Button", layer Item) with a cap for each of
    /// <paramref name="colors"/>; the first is shown, the others hidden.
    /// </summary>
    public static ButtonModel Build(SceneObject root, ButtonMount mount, params CapColor[] colors)
    {
        root.Tag = Tags.BUTTON;
        root.Layer = (int)Layers.Item;
        var visual = new SceneObject(VISUAL, root.Transform) { Layer = root.Layer };
        var face = new SceneObject("Face", visual.Transform) { Layer = root.Layer };
        var caps = new SceneObject("Caps", face.Transform) { Layer = root.Layer };
        var m = new ButtonModel(root, visual, caps);

        Vector3 capSize;
        Vector3 itemCenter, itemSize, surfaceCenter, surfaceSize;
        switch (mount)
        {
            case ButtonMount.Pedestal:
                new BoxBatch { Tile = 0.4f }
                    .Add(ButtonMaterials.Stone, new Vector3(0f, 0.04f, 0f), new Vector3(0.5f, 0.08f, 0.5f))
                    .Add(ButtonMaterials.Iron, new Vector3(0f, 0.5f, 0f), new Vector3(0.2f, 0.84f, 0.2f))
                    .Add(ButtonMaterials.Iron, new Vector3(0f, 0.95f, 0f), new Vector3(0.46f, 0.1f, 0.46f))
                    .Add(ButtonMaterials.Bezel, new Vector3(0f, 1.005f, 0f), new Vector3(0.36f, 0.012f, 0.36f))
                    .Build(visual.Transform, "Base");
                face.Transform.LocalPosition = new Vector3(0f, 1.01f, 0f);
                capSize = new Vector3(0.26f, 0.08f, 0.26f);
                itemCenter = new Vector3(0f, 1.04f, 0f);
                itemSize = new Vector3(0.46f, 0.14f, 0.46f);
                surfaceCenter = new Vector3(0f, 1.0f, 0f);
                surfaceSize = new Vector3(0.46f, 0.04f, 0.46f);
                AddBody(root, new Vector3(0f, 0.485f, 0f), new Vector3(0.46f, 0.97f, 0.46f));
                break;
            case ButtonMount.Floor:
                new BoxBatch { Tile = 0.4f }
                    .Add(ButtonMaterials.Stone, new Vector3(0f, 0.025f, 0f), new Vector3(0.7f, 0.05f, 0.7f))
                    .Add(ButtonMaterials.Bezel, new Vector3(0f, 0.051f, 0f), new Vector3(0.58f, 0.004f, 0.58f))
                    .Build(visual.Transform, "Base");
                face.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
                capSize = new Vector3(0.5f, 0.07f, 0.5f);
                itemCenter = new Vector3(0f, 0.06f, 0f);
                itemSize = new Vector3(0.7f, 0.12f, 0.7f);
                surfaceCenter = new Vector3(0f, 0.035f, 0f);
                surfaceSize = new Vector3(0.7f, 0.07f, 0.7f);
                break;
            default:
                new BoxBatch { Tile = 0.4f }
                    .Add(ButtonMaterials.Iron, new Vector3(0f, 0f, 0.025f), new Vector3(0.44f, 0.44f, 0.05f))
                    .Add(ButtonMaterials.Bezel, new Vector3(0f, 0f, 0.055f), new Vector3(0.34f, 0.34f, 0.012f))
                    .Add(ButtonMaterials.Silver, new Vector3(-0.17f, 0.17f, 0.055f), new Vector3(0.03f, 0.03f, 0.02f))
                    .Add(ButtonMaterials.Silver, new Vector3(0.17f, 0.17f, 0.055f), new Vector3(0.03f, 0.03f, 0.02f))
                    .Add(ButtonMaterials.Silver, new Vector3(-0.17f, -0.17f, 0.055f), new Vector3(0.03f, 0.03f, 0.02f))
                    .Add(ButtonMaterials.Silver, new Vector3(0.17f, -0.17f, 0.055f), new Vector3(0.03f, 0.03f, 0.02f))
                    .Build(visual.Transform, "Base");
                face.Transform.LocalPosition = new Vector3(0f, 0f, 0.06f);
                // The face's +Y points out of the wall, so one press clip serves every mount.
                face.Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);
                capSize = new Vector3(0.24f, 0.08f, 0.24f);
                itemCenter = new Vector3(0f, 0f, 0.08f);
                itemSize = new Vector3(0.44f, 0.44f, 0.16f);
                surfaceCenter = new Vector3(0f, 0f, 0.04f);
                surfaceSize = new Vector3(0.44f, 0.44f, 0.08f);
                break;
        }

        for (int i = 0; i < colors.Length; i++)
        {
            var color = colors[i];
            if (m.Cap(color) is not null) continue;
            var cap = new SceneObject(color.ToString(), caps.Transform) { Layer = root.Layer };
            AddCap(cap.Transform, color, capSize);
            cap.SetActive(i == 0);
            m.SetCap(color, cap);
        }

        var item = root.AddComponent<BoxCollider>();
        item.Center = itemCenter;
        item.Size = itemSize;
        var surfaceObject = new SceneObject(SURFACE, root.Transform) { Layer = (int)Layers.Surface };
        var surface = surfaceObject.AddComponent<BoxCollider>();
        surface.Center = surfaceCenter;
        surface.Size = surfaceSize;
        surface.Enabled = false;
        m.ItemBoxCollider = item;
        m.SurfaceBoxCollider = surface;

        var audio = root.AddComponent<AudioSource>();
        audio.SpatialBlend = AudioSystem.SPATIAL_BLEND_1;
        audio.Clip = PressSound;
        m.AudioSource = audio;

        m.Outline = AddOutline(root, visual, BUTTON_OUTLINE_WIDTH, BUTTON_OUTLINE_COLOR);
        m.Animator = AddAnimator(root);
        return m;
    }

    /// <summary>Sets the fields every pressable kind shares from the model; the kind sets its own colour caps.</summary>
    public static void Wire(AnimatedButtonItem button, ButtonModel model)
    {
        button._animator = model.Animator;
        button._itemBoxCollider = model.ItemBoxCollider;
        button._surfaceBoxCollider = model.SurfaceBoxCollider;
        button._outline = model.Outline;
        button._hitEffectTemplate = HIT_EFFECT_PATH;
        button._audioSource = model.AudioSource;
        button._hitSound = PressSound;
    }

    /// <summary>What the brazier and the floor plate builders made.</summary>
    public sealed class FixtureModel
    {
        public SceneObject Off = null!;
        public SceneObject On = null!;
        public SceneObject Outline = null!;
        public Transform Effect = null!;
        public BoxCollider Collider = null!;
        public AudioSource AudioSource = null!;
    }

    /// <summary>
    /// A brazier on a stone stand, its iron bowl at 0.9: "Off" holds cold coals, "On" glowing coals and a burning flame.
    /// The root gets tag "Button", layer Item, its collider round the bowl and an audio source.
    /// </summary>
    public static FixtureModel Brazier(SceneObject root)
    {
        root.Tag = Tags.BUTTON;
        root.Layer = (int)Layers.Item;
        var visual = new SceneObject(VISUAL, root.Transform) { Layer = root.Layer };
        var stand = new BoxBatch { Tile = 0.4f }
            .Add(ButtonMaterials.Stone, new Vector3(0f, 0.06f, 0f), new Vector3(0.56f, 0.12f, 0.56f))
            .Add(ButtonMaterials.Stone, new Vector3(0f, 0.42f, 0f), new Vector3(0.26f, 0.6f, 0.26f))
            .Add(ButtonMaterials.Stone, new Vector3(0f, 0.76f, 0f), new Vector3(0.4f, 0.08f, 0.4f));
        // The bowl: a floor and four rims, iron, with rivets at the corners.
        stand.Add(ButtonMaterials.Iron, new Vector3(0f, 0.83f, 0f), new Vector3(0.56f, 0.06f, 0.56f));
        foreach (var (c, sz) in new[]
        {
            (new Vector3(0f, 0.92f, 0.28f), new Vector3(0.64f, 0.16f, 0.06f)), (new Vector3(0f, 0.92f, -0.28f), new Vector3(0.64f, 0.16f, 0.06f)),
            (new Vector3(0.28f, 0.92f, 0f), new Vector3(0.06f, 0.16f, 0.52f)), (new Vector3(-0.28f, 0.92f, 0f), new Vector3(0.06f, 0.16f, 0.52f)),
        })
            stand.Add(ButtonMaterials.Iron, c, sz);
        foreach (var x in new[] { -0.3f, 0.3f })
            foreach (var z in new[] { -0.3f, 0.3f })
                stand.Add(ButtonMaterials.Silver, new Vector3(x, 1.0f, z), new Vector3(0.05f, 0.03f, 0.05f));
        stand.Build(visual.Transform, "Stand");

        var off = new SceneObject("Off", visual.Transform) { Layer = root.Layer };
        new BoxBatch()
            .Add(ButtonMaterials.Coal, new Vector3(0f, 0.89f, 0f), new Vector3(0.46f, 0.06f, 0.46f))
            .Add(ButtonMaterials.Coal, new Vector3(0.08f, 0.93f, -0.05f), new Vector3(0.16f, 0.06f, 0.14f))
            .Add(ButtonMaterials.Ash, new Vector3(-0.1f, 0.925f, 0.08f), new Vector3(0.14f, 0.04f, 0.12f))
            .Build(off.Transform, "Coals");
        var on = new SceneObject("On", visual.Transform) { Layer = root.Layer };
        new BoxBatch()
            .Add(ButtonMaterials.Embers, new Vector3(0f, 0.89f, 0f), new Vector3(0.46f, 0.06f, 0.46f))
            .Add(ButtonMaterials.EmbersHot, new Vector3(0.08f, 0.93f, -0.05f), new Vector3(0.16f, 0.06f, 0.14f))
            .Add(ButtonMaterials.EmbersHot, new Vector3(-0.1f, 0.925f, 0.08f), new Vector3(0.14f, 0.04f, 0.12f))
            .Build(on.Transform, "Coals");
        var fire = new SceneObject("Fire", on.Transform) { Layer = root.Layer };
        fire.Transform.LocalPosition = new Vector3(0f, 0.94f, 0f);
        var flame = ItemEffects.Flame(fire.Transform, true);
        flame.BoxSize = new Vector3(0.34f, 0.02f, 0.34f);
        flame.RateOverTime = 70f;
        flame.StartSize = new MinMax(0.16f, 0.28f);
        flame.MaxParticles = 80;
        on.SetActive(false);

        var effect = new SceneObject("Effect", root.Transform) { Layer = root.Layer };
        effect.Transform.LocalPosition = new Vector3(0f, 1.05f, 0f);
        var box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.52f, 0f);
        box.Size = new Vector3(0.64f, 1.04f, 0.64f);
        var audio = root.AddComponent<AudioSource>();
        audio.SpatialBlend = AudioSystem.SPATIAL_BLEND_1;
        return new FixtureModel { Off = off, On = on, Outline = AddOutline(root, visual), Effect = effect.Transform, Collider = box, AudioSource = audio };
    }

    /// <summary>
    /// A floor plate 1.2 square in a stone frame: "Off" is the raised red plate, hidden while something stands on it to
    /// show the sunken green one. The plate is walkable (layer Surface); "Effect" marks the centre of the contact test.
    /// </summary>
    public static FixtureModel PressurePlate(SceneObject root)
    {
        root.Layer = (int)Layers.Surface;
        var visual = new SceneObject(VISUAL, root.Transform) { Layer = root.Layer };
        new BoxBatch { Tile = 0.4f }
            .Add(ButtonMaterials.Stone, new Vector3(0f, 0.02f, 0.66f), new Vector3(1.36f, 0.04f, 0.08f))
            .Add(ButtonMaterials.Stone, new Vector3(0f, 0.02f, -0.66f), new Vector3(1.36f, 0.04f, 0.08f))
            .Add(ButtonMaterials.Stone, new Vector3(0.66f, 0.02f, 0f), new Vector3(0.08f, 0.04f, 1.24f))
            .Add(ButtonMaterials.Stone, new Vector3(-0.66f, 0.02f, 0f), new Vector3(0.08f, 0.04f, 1.24f))
            .Build(visual.Transform, "Frame");
        var on = new SceneObject("On", visual.Transform) { Layer = root.Layer };
        new BoxBatch { Tile = 0.4f }
            .Add(ButtonMaterials.Cap(CapColor.Green), new Vector3(0f, 0.01f, 0f), new Vector3(1.22f, 0.02f, 1.22f))
            .Build(on.Transform, "Plate");
        var off = new SceneObject("Off", visual.Transform) { Layer = root.Layer };
        var plate = new BoxBatch { Tile = 0.4f }
            .Add(ButtonMaterials.Cap(CapColor.Red), new Vector3(0f, 0.04f, 0f), new Vector3(1.2f, 0.06f, 1.2f));
        foreach (var x in new[] { -0.45f, 0.45f })
            foreach (var z in new[] { -0.45f, 0.45f })
                plate.Add(ButtonMaterials.Iron, new Vector3(x, 0.072f, z), new Vector3(0.1f, 0.01f, 0.1f));
        plate.Add(ButtonMaterials.Glint, new Vector3(0f, 0.072f, 0f), new Vector3(0.5f, 0.006f, 0.08f));
        plate.Add(ButtonMaterials.Glint, new Vector3(0f, 0.072f, 0f), new Vector3(0.08f, 0.006f, 0.5f));
        plate.Build(off.Transform, "Plate");
        var box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.02f, 0f);
        box.Size = new Vector3(1.36f, 0.04f, 1.36f);
        var effect = new SceneObject("Contact", root.Transform) { Layer = root.Layer };
        effect.Transform.LocalPosition = new Vector3(0f, 0.16f, 0f);
        var audio = root.AddComponent<AudioSource>();
        audio.SpatialBlend = AudioSystem.SPATIAL_BLEND_1;
        return new FixtureModel { Off = off, On = on, Outline = AddOutline(root, visual), Effect = effect.Transform, Collider = box, AudioSource = audio };
    }

    /// <summary>An animator on <paramref name="root"/> with the rest and press clips mapped to "State" 0 and 1.</summary>
    public static Animator AddAnimator(SceneObject root)
    {
        var animator = root.AddComponent<Animator>();
        animator.AddClip(NormalClip).AddClip(PressedClip);
        animator.MapInteger(STATE, NORMAL_STATE, NORMAL);
        animator.MapInteger(STATE, PRESSED_STATE, PRESSED);
        animator.DefaultClip = NORMAL;
        return animator;
    }

    /// <summary>
    /// An inactive outline object round <paramref name="target"/>'s meshes, <paramref name="width"/> thick. The rim grows
    /// each mesh about its own centre, so flat parts (a button's cap) want a thin one.
    /// </summary>
    public static SceneObject AddOutline(SceneObject root, SceneObject target, float width = 0.02f, Color? color = null)
    {
        var so = new SceneObject(OUTLINE, root.Transform) { Layer = root.Layer };
        var outline = so.AddComponent<Outline>();
        outline.Target = target;
        outline.Color = color ?? new Color(1f, 1f, 0.92f);
        outline.Width = width;
        so.SetActive(false);
        return so;
    }

    /// <summary>The cap of one colour standing on its face's origin: a block with a glint on top.</summary>
    public static void AddCap(Transform parent, CapColor color, Vector3 size)
    {
        var material = ButtonMaterials.Cap(color);
        float h = size.Y;
        // One block: an outline grows each mesh about its own centre, which would lift a thin slab stacked on it into view.
        new BoxBatch { Tile = 0.4f }
            .Add(material, new Vector3(0f, h * 0.5f, 0f), new Vector3(size.X, h, size.Z))
            .Add(ButtonMaterials.Glint, new Vector3(-size.X * 0.25f, h + 0.002f, size.Z * 0.25f), new Vector3(size.X * 0.14f, 0.004f, size.Z * 0.14f))
            .Build(parent, "Cap");
    }

    /// <summary>A solid, unaimable body (a pedestal's post) that stays when the button is pressed.</summary>
    private static void AddBody(SceneObject root, Vector3 center, Vector3 size)
    {
        var body = new SceneObject(BODY, root.Transform) { Layer = (int)Layers.Surface };
        var box = body.AddComponent<BoxCollider>();
        box.Center = center;
        box.Size = size;
    }

    // A flame catching: a rising burst of sparks and fire.
    private static SceneObject BuildFlameOnEffect()
    {
        var root = SceneObject.CreateTemplate("BrazierFlameOn");
        var ps = root.AddComponent<ParticleSystem>();
        ps.Material = ItemEffects.Glow;
        ps.Looping = false;
        ps.Duration = 0.2f;
        ps.RateOverTime = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, 30));
        ps.Shape = EmitShape.Sphere;
        ps.ShapeRadius = 0.15f;
        ps.StartLifetime = new MinMax(0.3f, 0.7f);
        ps.StartSpeed = new MinMax(0.8f, 2f);
        ps.StartSize = new MinMax(0.08f, 0.18f);
        ps.StartColor = new Color(1f, 0.9f, 0.4f);
        ps.StartColorAlt = new Color(1f, 0.5f, 0.1f);
        ps.EndColor = new Color(1f, 0.2f, 0.05f, 0f);
        ps.GravityModifier = -0.5f;
        ps.Drag = 2f;
        ps.SimulationSpace = SimulationSpace.World;
        ps.MaxParticles = 30;
        root.AddComponent<OnFlameEffect>();
        return root;
    }

    // A flame going out: grey smoke curling up and thinning.
    private static SceneObject BuildFlameOffEffect()
    {
        var root = SceneObject.CreateTemplate("BrazierFlameOff");
        var ps = root.AddComponent<ParticleSystem>();
        // One puff, made as it is enabled: the effect stops emitting at once and lets it fade.
        ps.Looping = false;
        ps.Duration = 0.1f;
        ps.RateOverTime = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, 24));
        ps.Shape = EmitShape.Sphere;
        ps.ShapeRadius = 0.12f;
        ps.StartLifetime = new MinMax(0.9f, 1.8f);
        ps.StartSpeed = new MinMax(0.3f, 0.6f);
        ps.StartSize = new MinMax(0.12f, 0.22f);
        ps.StartColor = new Color(0.45f, 0.45f, 0.45f, 0.7f);
        ps.EndColor = new Color(0.6f, 0.6f, 0.6f, 0f);
        ps.EndSizeScale = 2.5f;
        ps.GravityModifier = -0.15f;
        ps.SimulationSpace = SimulationSpace.World;
        ps.MaxParticles = 40;
        root.AddComponent<OffFlameEffect>()._particleSystem = ps;
        return root;
    }

    private static SceneObject BuildHitEffect()
    {
        var root = SceneObject.CreateTemplate("ButtonHitEffect");
        var ps = root.AddComponent<ParticleSystem>();
        ps.Material = ItemEffects.Glow;
        ps.Looping = false;
        ps.Duration = 0.1f;
        ps.RateOverTime = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, 12));
        ps.Shape = EmitShape.Sphere;
        ps.ShapeRadius = 0.04f;
        ps.StartLifetime = new MinMax(0.2f, 0.45f);
        ps.StartSpeed = new MinMax(0.6f, 1.6f);
        ps.StartSize = new MinMax(0.03f, 0.06f);
        ps.StartColor = new Color(1f, 0.95f, 0.7f);
        ps.EndColor = new Color(1f, 0.7f, 0.3f, 0f);
        ps.GravityModifier = 0.6f;
        ps.Drag = 2f;
        ps.SimulationSpace = SimulationSpace.World;
        ps.MaxParticles = 12;
        root.AddComponent<ParticleEffect>()._time = 0.6f;
        return root;
    }
}

/// <summary>The buttons' materials, shared by every button of a run and made again for a new runtime.</summary>
public static class ButtonMaterials
{
    private static readonly Dictionary<string, Material> _cache = new(StringComparer.Ordinal);
    private static Runtime? _owner;

    public static Material Iron => ItemMaterials.Iron;
    public static Material Silver => ItemMaterials.Silver;
    public static Material Stone => ItemMaterials.Stone;
    public static Material Bezel => Get("Button Bezel", () => new Material("Button Bezel", Color.FromHex("#2A2D35")));
    public static Material Coal => ItemMaterials.Coal;
    public static Material Ash => Get("Button Ash", () => new Material("Button Ash", Color.FromHex("#6A645E")));
    public static Material Embers => Get("Button Embers", () => new Material("Button Embers", Color.FromHex("#8A2A10")) { Emission = new Color(0.9f, 0.25f, 0.05f) });
    public static Material EmbersHot => Get("Button Embers Hot", () => new Material("Button Embers Hot", Color.FromHex("#FFB030")) { Unlit = true });
    public static Material Glint => Get("Button Glint", () => new Material("Button Glint", new Color(1f, 1f, 1f, 1f)) { Unlit = true });

    /// <summary>The cap's material: bright, with a little light of its own so the colour reads in the shade.</summary>
    public static Material Cap(CapColor color) => color switch
    {
        CapColor.Red => Get("Button Red", () => Lit("Button Red", "#E5392F", 0.28f, 0.04f, 0.03f)),
        CapColor.Green => Get("Button Green", () => Lit("Button Green", "#3CD046", 0.05f, 0.25f, 0.06f)),
        CapColor.Gold => ItemMaterials.Gold,
        CapColor.GoldOff => Get("Button Gold Off", () => Lit("Button Gold Off", "#8C6B2C", 0.03f, 0.02f, 0f)),
        CapColor.Blue => Get("Button Blue", () => Lit("Button Blue", "#3C8CF0", 0.04f, 0.10f, 0.26f)),
        _ => Get("Button Off", () => Lit("Button Off", "#9AA0AA", 0.03f, 0.03f, 0.035f)),
    };

    private static Material Lit(string name, string hex, float r, float g, float b)
        => new(name, Color.FromHex(hex)) { Emission = new Color(r, g, b) };

    internal static Material Get(string key, Func<Material> make)
    {
        lock (_cache)
        {
            var rt = Runtime.HasCurrent ? Runtime.Current : null;
            if (!ReferenceEquals(rt, _owner))
            {
                _cache.Clear();
                _owner = rt;
            }
            if (!_cache.TryGetValue(key, out var m)) _cache[key] = m = make();
            return m;
        }
    }
}
