using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Animation;
using Morvane.Engine.Audio;
using Morvane.Engine.Physics;

namespace Morvane.Game;

/// <summary>
/// The player template's weapons: the crossbow and the torch in the right hand, the carried metal box in front of the
/// view, the ray mask, the punch and weapon-change sounds, the animation handler and the clips of the weapon states.
/// </summary>
public static class NoobWeapons
{
    /// <summary>
    /// What the interaction ray and the crossbow's aim see: everything solid and every target, an unlit ghost platform
    /// too (the torch must find it to light it), never the player.
    /// </summary>
    public static int RayMask => LayerMask.GetMask((int)Layers.Default, (int)Layers.Surface, (int)Layers.Item,
        (int)Layers.Trap, (int)Layers.Props, (int)Layers.Enemy, (int)Layers.Door, (int)Layers.Ghost);

    private const string HAND = "CameraAnchor/Hands/RightHand";
    private static readonly Vector3 CROSSBOW_IN_HAND = new(0.02f, 0.07f, 0.3f);
    // Held at arm's length, a little smaller than the pickup, so it frames the view instead of filling it.
    private const float CROSSBOW_SCALE = 0.75f;
    private static readonly Vector3 TORCH_IN_HAND = new(0f, -0.05f, 0.14f);
    private static readonly Vector3 BOX_IN_HANDS = new(-0.05f, -0.45f, 0.8f);

    private static readonly Lazy<AudioClip> _punch = new(() => AudioClip.Deferred("Punch", MakePunch));
    private static readonly Lazy<AudioClip> _change = new(() => AudioClip.Deferred("ChangeWeapon", MakeChange));

    public static AudioClip PunchSound => _punch.Value;
    public static AudioClip ChangeSound => _change.Value;

    /// <summary>Adds the weapons to the player template <paramref name="root"/>.</summary>
    public static void Add(SceneObject root, NoobCharacter noob, Animator animator)
    {
        var hand = root.Transform.Find("CameraAnchor")?.Find("Hands")?.Find("RightHand");
        var hands = root.Transform.Find("CameraAnchor")?.Find("Hands");
        if (hand is null || hands is null) throw new InvalidOperationException("The player template has no right hand for its weapons.");
        int layer = root.Layer;

        // The crossbow: its component and sound stay on a holder that never hides, so its timer keeps its state.
        var crossbowHolder = new SceneObject("CrossbowHolder", hand) { Layer = layer };
        crossbowHolder.Transform.LocalPosition = CROSSBOW_IN_HAND;
        crossbowHolder.Transform.LocalScale = new Vector3(CROSSBOW_SCALE);
        var crossbowModel = ItemModels.CrossbowWeapon(crossbowHolder.Transform);
        var crossbow = crossbowHolder.AddComponent<CrossbowWeapon>();
        var crossbowAudio = crossbowHolder.AddComponent<AudioSource>();
        crossbowAudio.SpatialBlend = AudioSystem.SPATIAL_BLEND_0;
        crossbow._animator = crossbowModel.Animator;
        crossbow._arrowWeapon = crossbowModel.LoadedArrow;
        crossbow._audioSource = crossbowAudio;
        crossbow._chargingSound = ItemSounds.CrossbowCharge;
        crossbow._shotSound = ItemSounds.CrossbowShot;
        crossbow._rayLayerMask = RayMask;
        crossbow._sceneObject = crossbowModel.Root;
        crossbowModel.Root.SetActive(false);

        var torchHolder = new SceneObject("TorchHolder", hand) { Layer = layer };
        torchHolder.Transform.LocalPosition = TORCH_IN_HAND;
        var torchModel = ItemModels.TorchWeapon(torchHolder.Transform);
        var torch = torchHolder.AddComponent<TorchWeapon>();
        torch._particleSystem = torchModel.Flame;
        torch._light = torchModel.FlameLight;
        torch._sceneObject = torchModel.Root;
        torchModel.Root.SetActive(false);

        var box = ItemTemplates.CarriedMetalBox(hands);
        box.Transform.LocalPosition = BOX_IN_HANDS;
        box.SetActive(false);

        noob._metalBoxObject = box;
        noob._rayLayerMask = RayMask;
        noob._crossbowWeapon = crossbow;
        noob._torchWeapon = torch;
        noob._hitHandSound = PunchSound;
        noob._changeWeaponSound = ChangeSound;
        root.AddComponent<NoobCharacterHandler>()._noobCharacter = noob;
        AddClips(animator);
    }

    // The holds of the three weapons and the torch swing; the rise after a defeat ends like a weapon change.
    private static void AddClips(Animator animator)
    {
        static TrackKey<Vector3> K(float t, Vector3 v) => new(t, v);
        var rest = new Vector3(0.33f, -0.3f, 0.58f);
        var angles = new Vector3(-6f, -8f, 0f);
        var hold = new AnimationClip("Hold", loop: true)
            .Add(new PositionTrack(HAND, K(0f, rest), K(1f, rest + new Vector3(0f, 0.01f, 0f)), K(2f, rest)))
            .Add(new EulerRotationTrack(HAND, K(0f, angles)));
        // Carrying the box, the hand drops out of the way.
        var box = new AnimationClip("Box", loop: true)
            .Add(new PositionTrack(HAND, K(0f, rest + new Vector3(0f, -0.3f, -0.1f))));
        var flame = new AnimationClip("Flame")
            .Add(new PositionTrack(HAND, K(0f, rest), K(0.15f, rest + new Vector3(-0.15f, 0.05f, 0.25f)), K(0.4f, rest)))
            .Add(new EulerRotationTrack(HAND, K(0f, angles), K(0.15f, angles + new Vector3(40f, -20f, 0f)), K(0.4f, angles)))
            .AddEvent(0.4f, "HandleTorchState");
        animator.AddClip(hold).AddClip(box).AddClip(flame);
        animator.MapInteger("State", (int)NoobState.Crossbow, "Hold", 0.1f);
        animator.MapInteger("State", (int)NoobState.Torch, "Hold", 0.1f);
        animator.MapInteger("State", (int)NoobState.Box, "Box", 0.1f);
        animator.MapInteger("State", (int)NoobState.Flame, "Flame");
        var load = animator.GetClip("Load");
        if (load is not null && load.Events.Count == 0) load.AddEvent(load.Length, "HandleNoobState");
    }

    // A dull thump of a fist.
    private static AudioClip MakePunch()
    {
        var thump = new Tone(Waveform.Sine, 140f, 0.08f) { EndFrequency = 70f, SweepTime = 0.08f, Volume = 0.8f, Envelope = new Adsr(0.002f, 0.08f, 0f, 0.02f) };
        var swish = new Tone(Waveform.Noise, 0f, 0.07f) { LowPass = 2500f, HighPass = 400f, Volume = 0.3f, Envelope = new Adsr(0.02f, 0.05f, 0f, 0.01f) };
        return Finish("Punch", Synth.Mix(Synth.Render(swish, seed: 3), Synth.Render(thump)), 0.6f);
    }

    // A short cloth-and-wood rustle.
    private static AudioClip MakeChange()
    {
        var rustle = new Tone(Waveform.Noise, 0f, 0.12f) { LowPass = 1800f, HighPass = 300f, Volume = 0.5f, Envelope = new Adsr(0.01f, 0.1f, 0f, 0.02f) };
        var knock = new Tone(Waveform.Triangle, 330f, 0.05f) { EndFrequency = 220f, SweepTime = 0.05f, Volume = 0.4f, Envelope = Adsr.Pluck };
        return Finish("ChangeWeapon", Synth.Mix(Synth.Render(rustle, seed: 7), Synth.Render(knock)), 0.45f);
    }

    private static AudioClip Finish(string name, float[] samples, float peak)
    {
        Synth.FadeOut(samples, 0.01f);
        Synth.Normalize(samples, peak);
        return AudioClip.Create(name, samples);
    }
}
