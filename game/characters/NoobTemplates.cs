using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Animation;
using Morvane.Engine.Audio;
using Morvane.Engine.Physics;
using Morvane.Engine.Rendering;

namespace Morvane.Game;

/// <summary>
/// The player template and the two scripted figures, built from boxes: the player with its controller, feet
/// trigger, camera anchor, ray origin, death body and sounds; the running figure of the end shot; the crying
/// figure of the menu backdrop.
/// </summary>
public static class NoobTemplates
{
    public const string NOOB_CHARACTER_PATH = "Templates/Characters/NoobCharacter";
    public const string RUNNING_NOOB_PATH = "Templates/Characters/RunningNoobCharacter";
    public const string CRYING_NOOB_PATH = "Templates/Characters/CryingNoobCharacter";

    /// <summary>Eye height: the camera anchor and the ray origin stand here.</summary>
    public const float EYE_HEIGHT = 1.45f;
    /// <summary>With the 0.08 skin the player is 0.76 wide: one-cell passages (0.8) let it through.</summary>
    public const float CONTROLLER_RADIUS = 0.3f;
    public const float CONTROLLER_HEIGHT = 1.7f;
    public const float STEP_OFFSET = 0.3f;
    /// <summary>Centre of the ground-check sphere above the feet: its 0.4 radius reaches 0.15 below them, past the
    /// controller's 0.08 hover, and no further, so the player does not float down its last half unit.</summary>
    public const float GROUND_CHECK_HEIGHT = 0.25f;

    /// <summary>What the player stands on: level blocks, props, items, traps and platforms, doors. Never its own layer.</summary>
    public static int GroundMask => LayerMask.GetMask((int)Layers.Default, (int)Layers.Surface, (int)Layers.Item,
        (int)Layers.Trap, (int)Layers.Props, (int)Layers.Door);

    public static void Register()
    {
        Resources.Register(NOOB_CHARACTER_PATH, BuildNoobCharacter);
        Resources.Register(RUNNING_NOOB_PATH, BuildRunningNoob);
        Resources.Register(CRYING_NOOB_PATH, BuildCryingNoobTemplate);
        LevelBuilder.Register("CryingNoob", (placed, context) =>
        {
            var figure = context.Place(placed, "CryingNoob");
            BuildCryingNoob(figure);
            return figure;
        });
    }

    // --- The player -----------------------------------------------------------------------------------------

    public static SceneObject BuildNoobCharacter()
    {
        int layer = (int)Layers.Noob;
        var root = SceneObject.CreateTemplate("NoobCharacter");
        root.Tag = Tags.NOOB;
        root.Layer = layer;

        var controller = root.AddComponent<CharacterController>();
        controller.Radius = CONTROLLER_RADIUS;
        controller.Height = CONTROLLER_HEIGHT;
        controller.Center = new Vector3(0f, CONTROLLER_HEIGHT * 0.5f, 0f);
        controller.StepOffset = STEP_OFFSET;
        controller.SlopeLimit = 45f;

        var noob = root.AddComponent<NoobCharacter>();
        var input = root.AddComponent<InputController>();
        var audio = root.AddComponent<AudioSource>();
        audio.SpatialBlend = AudioSystem.SPATIAL_BLEND_0;
        var animator = root.AddComponent<Animator>();

        // The body the others see; the head stays hidden, since the eyes look out from inside it.
        var model = new SceneObject("Model", root.Transform) { Layer = layer };
        BlockyModel.BuildHumanoid(model.Transform, FigureStyle.Player);
        model.Transform.Find(BlockyModel.HEAD)!.SceneObject.SetActive(false);

        var camera = Child(root, "CameraAnchor", new Vector3(0f, EYE_HEIGHT, 0f));
        var hands = Child(camera, "Hands", Vector3.Zero);
        // A blocky forearm: the shirt's sleeve behind a yellow fist.
        var hand = Child(hands, "RightHand", HAND_REST);
        hand.Transform.LocalRotation = MathX.Euler(HAND_REST_ANGLES);
        BlockyModel.AddPart(hand.Transform, "Sleeve", new Vector3(0f, 0f, -0.1f), new Vector3(0.14f, 0.14f, 0.26f), Vector3.Zero,
            BlockyModel.PartMaterial(FigureStyle.Player.Torso, FirstPersonView.SleeveTexture()));
        BlockyModel.AddPart(hand.Transform, "Fist", new Vector3(0f, 0f, 0.1f), new Vector3(0.13f, 0.13f, 0.14f), Vector3.Zero,
            BlockyModel.PartMaterial(FigureStyle.Player.Arms, FirstPersonView.FistTexture()));
        var ray = Child(root, "Ray", new Vector3(0f, EYE_HEIGHT, 0f));
        var ground = Child(root, "GroundCheck", new Vector3(0f, GROUND_CHECK_HEIGHT, 0f));

        var legs = Child(root, "NoobLegs", Vector3.Zero);
        legs.Tag = Tags.NOOB_LEGS;
        var feet = legs.AddComponent<BoxCollider>();
        feet.IsTrigger = true;
        feet.Size = new Vector3(0.5f, 0.3f, 0.5f);
        feet.Center = new Vector3(0f, 0.0f, 0f);

        // The head that drops and tumbles when the player dies; the view goes with it.
        var death = Child(root, "DeathBody", new Vector3(0f, EYE_HEIGHT, 0f));
        death.Layer = (int)Layers.Fragment;
        BlockyModel.AddPart(death.Transform, "Head", Vector3.Zero, new Vector3(0.4f, 0.4f, 0.4f), Vector3.Zero,
            BlockyModel.PartMaterial(FigureStyle.Player.Head)).Layer = death.Layer;
        var deathBox = death.AddComponent<BoxCollider>();
        deathBox.Size = new Vector3(0.4f, 0.4f, 0.4f);
        var deathBody = death.AddComponent<Rigidbody>();
        deathBody.Mass = 2f;
        var shake = Child(death, "Shake", Vector3.Zero);
        death.SetActive(false);

        noob._characterController = controller;
        noob._deathObject = death;
        noob._deathRigidbody = deathBody;
        noob._cameraTransform = camera.Transform;
        noob._shakeTransform = shake.Transform;
        noob._rayTransform = ray.Transform;
        noob._sphereTransform = ground.Transform;
        noob._sphereLayerMask = GroundMask;
        noob._inputController = input;
        noob._audioSource = audio;
        noob._animator = animator;
        noob._jumpSound = NoobSounds.Jump;
        noob._longJumpSound = NoobSounds.LongJump;
        noob._landingSound = NoobSounds.Landing;
        noob._fallSound = NoobSounds.Fall;
        noob._leftStepSound = NoobSounds.LeftStep;
        noob._rightStepSound = NoobSounds.RightStep;

        AddPlayerClips(animator);
        NoobWeapons.Add(root, noob, animator);
        FirstPersonView.AddTo(root);
        return root;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var o = new SceneObject(name, parent.Transform) { Layer = parent.Layer };
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    // The first-person hand: low on the right of the view, reaching forward.
    private static readonly Vector3 HAND_REST = new(0.3f, -0.27f, 0.5f);
    private static readonly Vector3 HAND_REST_ANGLES = new(-4f, -10f, -8f);
    private const string HAND = "CameraAnchor/Hands/RightHand";

    private static void AddPlayerClips(Animator animator)
    {
        static TrackKey<Vector3> K(float t, Vector3 v) => new(t, v);
        var rest = HAND_REST;
        var angles = HAND_REST_ANGLES;

        var idle = new AnimationClip("Idle", loop: true)
            .Add(new PositionTrack(HAND, K(0f, rest)));
        // A slow breath of the hand while nothing happens.
        var hand = new AnimationClip("Hand", loop: true)
            .Add(new PositionTrack(HAND, K(0f, rest), K(1f, rest + new Vector3(0f, 0.012f, 0f)), K(2f, rest)))
            .Add(new EulerRotationTrack(HAND, K(0f, angles)));
        // A jab forward and back; the end hands back to the bare-hand state.
        var hit = new AnimationClip("Hit")
            .Add(new PositionTrack(HAND, K(0f, rest), K(0.1f, rest + new Vector3(-0.12f, 0.1f, 0.3f)), K(0.3f, rest)))
            .Add(new EulerRotationTrack(HAND, K(0f, angles), K(0.1f, angles + new Vector3(-8f, -14f, 0f)), K(0.3f, angles)))
            .AddEvent(0.3f, "HandleHandState");
        // Reaching out to take or use something.
        var action = new AnimationClip("Action")
            .Add(new PositionTrack(HAND, K(0f, rest), K(0.15f, rest + new Vector3(-0.05f, 0.05f, 0.2f)), K(0.35f, rest)))
            .Add(new EulerRotationTrack(HAND, K(0f, angles), K(0.15f, angles + new Vector3(-20f, 0f, 30f)), K(0.35f, angles)))
            .AddEvent(0.35f, "HandleHandState");
        // The hand drops out of view, the weapon swaps half-way, the new one comes up.
        var low = rest + new Vector3(0f, -0.35f, -0.1f);
        var weapon = new AnimationClip("Weapon")
            .Add(new PositionTrack(HAND, K(0f, rest), K(0.2f, low), K(0.4f, rest)))
            .AddEvent(0.2f, "HandleWeaponState")
            .AddEvent(0.4f, "HandleNoobState");
        // Back after a defeat: the hand rises into view.
        var load = new AnimationClip("Load")
            .Add(new PositionTrack(HAND, K(0f, low), K(0.4f, rest)))
            .Add(new EulerRotationTrack(HAND, K(0f, angles)));

        animator.AddClip(hand).AddClip(idle).AddClip(hit).AddClip(action).AddClip(weapon).AddClip(load);
        animator.DefaultClip = "Hand";
        animator.MapInteger("State", (int)NoobState.Idle, "Idle", 0.1f);
        animator.MapInteger("State", (int)NoobState.Hand, "Hand", 0.1f);
        animator.MapInteger("State", (int)NoobState.Hit, "Hit");
        animator.MapInteger("State", (int)NoobState.Action, "Action");
        animator.MapInteger("State", (int)NoobState.Weapon, "Weapon");
        animator.MapInteger("State", (int)NoobState.Load, "Load");
    }

    // --- The scripted figures -----------------------------------------------------------------------------

    public static SceneObject BuildRunningNoob()
    {
        var root = SceneObject.CreateTemplate("RunningNoobCharacter");
        BlockyModel.BuildHumanoid(root.Transform, FigureStyle.Player);
        var animator = root.AddComponent<Animator>();
        animator.AddClip(RunClip()).AddClip(StandClip());
        animator.MapInteger("State", (int)NoobState.Run, "Run");
        animator.DefaultClip = "Stand";
        var runner = root.AddComponent<RunningNoobCharacter>();
        runner._animator = animator;
        return root;
    }

    private static SceneObject BuildCryingNoobTemplate()
    {
        var root = SceneObject.CreateTemplate("CryingNoobCharacter");
        BuildCryingNoob(root);
        return root;
    }

    /// <summary>Adds the crying figure's model, animator and component under <paramref name="root"/>.</summary>
    public static void BuildCryingNoob(SceneObject root)
    {
        var body = new SceneObject("Body", root.Transform);
        BlockyModel.BuildHumanoid(body.Transform, FigureStyle.Player);
        var animator = root.AddComponent<Animator>();
        animator.AddClip(CryClip()).AddClip(StandClip());
        animator.MapInteger("State", (int)NoobState.Cry, "Cry");
        animator.DefaultClip = "Stand";
        var crying = root.AddComponent<CryingNoobCharacter>();
        crying._animator = animator;
    }

    private static AnimationClip StandClip() => new("Stand", loop: true);

    // Arms and legs swing in opposition, the body bounces twice per stride.
    private static AnimationClip RunClip()
    {
        const float T = 0.5f;
        static TrackKey<Vector3> K(float t, float x) => new(t, new Vector3(x, 0f, 0f));
        EulerRotationTrack Swing(string part, float a) => new(part, K(0f, a), K(T * 0.5f, -a), K(T, a));
        return new AnimationClip("Run", loop: true)
            .Add(Swing(BlockyModel.LEFT_LEG, 40f)).Add(Swing(BlockyModel.RIGHT_LEG, -40f))
            .Add(Swing(BlockyModel.LEFT_ARM, -45f)).Add(Swing(BlockyModel.RIGHT_ARM, 45f));
    }

    // Sitting with the legs forward, hands at the face, the head shaking with sobs.
    private static AnimationClip CryClip()
    {
        static TrackKey<Vector3> K(float t, Vector3 v) => new(t, v);
        const string B = "Body/";
        var arm = new Vector3(-150f, 0f, 0f);
        return new AnimationClip("Cry", loop: true)
            .Add(new PositionTrack("Body", K(0f, new Vector3(0f, -0.5f, 0f))))
            .Add(new EulerRotationTrack(B + BlockyModel.LEFT_LEG, K(0f, new Vector3(-90f, -6f, 0f))))
            .Add(new EulerRotationTrack(B + BlockyModel.RIGHT_LEG, K(0f, new Vector3(-90f, 6f, 0f))))
            .Add(new EulerRotationTrack(B + BlockyModel.LEFT_ARM, K(0f, arm + new Vector3(0f, 0f, 18f)), K(0.3f, arm + new Vector3(6f, 0f, 14f)), K(0.6f, arm + new Vector3(0f, 0f, 18f))))
            .Add(new EulerRotationTrack(B + BlockyModel.RIGHT_ARM, K(0f, arm + new Vector3(0f, 0f, -18f)), K(0.3f, arm + new Vector3(6f, 0f, -14f)), K(0.6f, arm + new Vector3(0f, 0f, -18f))))
            .Add(new EulerRotationTrack(B + BlockyModel.HEAD, K(0f, new Vector3(18f, 0f, 0f)), K(0.15f, new Vector3(24f, 0f, 4f)), K(0.3f, new Vector3(18f, 0f, 0f)), K(0.45f, new Vector3(24f, 0f, -4f)), K(0.6f, new Vector3(18f, 0f, 0f))));
    }
}
