/*
 * Turns a level object into a skeleton or zombie by adding components in code and wiring them into
 * the enemy's fields. Both kinds follow one path: Body, the model, the enemy component, Common,
 * then the kind's own pieces, effect path and sounds. Body has to run before Common, which reads
 * back the collider and layer it set. Register separately ties the hit-effect paths to factories;
 * an enemy carries just its path, which CreateHitEffect loads when called. The returned enemy
 * still needs Initialize, which looks up the player and enters the idle state.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Animation;
using Morvane.Engine.Audio;
using Morvane.Engine.Navigation;
using Morvane.Engine.Physics;

namespace Morvane.Game;

/// <summary>
/// Puts an enemy together on a level object: the model and its clips, the agent that walks it, the body and head
/// colliders the weapons and the player's ray look for, the attack ray's origin, the voice; and the hit-effect templates.
/// </summary>
public static class EnemyTemplates
{
    public const string BONE_CHIPS_PATH = "Templates/Enemies/BoneChips";
    public const string GRAVE_DUST_PATH = "Templates/Enemies/GraveDust";

    /// <summary>The attack ray leaves from the chest, level with the ground.</summary>
    public const float RAY_HEIGHT = 1.2f;
    /// <summary>
    /// A chaser halts about 0.4 from its planned point and re-plans once the player is 0.2 away
    /// from that point, so it ends up within about 0.6 of the player, inside the 1.1 that starts an
    /// attack. A value near 1 could leave it standing out of reach.
    /// </summary>
    public const float AGENT_STOPPING_DISTANCE = 0.4f;

    /// <summary>What the attack ray meets: the player and everything solid that can stand in the way.</summary>
    public static int AttackMask => LayerMask.GetMask((int)Layers.Default, (int)Layers.Surface, (int)Layers.Noob, (int)Layers.Item,
        (int)Layers.Trap, (int)Layers.Props, (int)Layers.Door);

    public static void Register()
    {
        Resources.Register(BONE_CHIPS_PATH, () => Effect("BoneChips", EnemyEffects.BoneChips));
        Resources.Register(GRAVE_DUST_PATH, () => Effect("GraveDust", EnemyEffects.GraveDust));
    }

    private static SceneObject Effect(string name, Func<Transform?, SceneObject> build)
    {
        var root = SceneObject.CreateTemplate(name);
        // The return value is dropped: the pieces go under the root passed in, and the root is
        // what gets cloned.
        build(root.Transform);
        root.AddComponent<ParticleEffect>()._time = EnemyEffects.HIT_LIFETIME;
        return root;
    }

    public static SkeletonCharacter Skeleton(SceneObject o)
    {
        // The centre is half the height, 1.42 / 2 = 0.71, so the box stands on the object's
        // origin; change both together.
        Body(o, new Vector3(0f, 0.71f, 0f), new Vector3(0.5f, 1.42f, 0.34f));
        var model = EnemyModels.Skeleton(o.Transform);
        var skeleton = o.AddComponent<SkeletonCharacter>();
        Common(o, skeleton, EnemyClips.AddSkeletonClips);
        // Punches on the head reach the enemy through this reference; without it Select answers
        // Null and Interact does nothing.
        model.Head.AddComponent<SkeletonCharacterHead>()._enemyCharacter = skeleton;
        skeleton._headObject = model.Head;
        skeleton._sceneObjects = model.LoosePieces;
        skeleton._hitEffectTemplate = BONE_CHIPS_PATH;
        skeleton._chaseSound1 = EnemySounds.SkeletonChase1;
        skeleton._chaseSound2 = EnemySounds.SkeletonChase2;
        skeleton._attackSound1 = EnemySounds.SkeletonAttack1;
        skeleton._attackSound2 = EnemySounds.SkeletonAttack2;
        skeleton._damageSound1 = EnemySounds.SkeletonDamage1;
        skeleton._damageSound2 = EnemySounds.SkeletonDamage2;
        skeleton._hitSound = EnemySounds.SkeletonHit;
        return skeleton;
    }

    public static ZombieCharacter Zombie(SceneObject o)
    {
        Body(o, new Vector3(0f, 0.72f, 0f), new Vector3(0.56f, 1.44f, 0.4f));
        var model = EnemyModels.Zombie(o.Transform);
        var zombie = o.AddComponent<ZombieCharacter>();
        Common(o, zombie, EnemyClips.AddZombieClips);
        model.Head.AddComponent<ZombieCharacterHead>()._enemyCharacter = zombie;
        zombie._headBoxCollider = model.HeadCollider;
        zombie._sceneObjects = model.Bones;
        zombie._rigidbodies = model.Bodies;
        zombie._ragdollColliders = model.BoneColliders;
        zombie._ragdollJoints = model.Joints;
        zombie._meshRenderers = model.Renderers;
        zombie._ragdollMaterial = EnemyMaterials.Ragdoll;
        zombie._hitEffectTemplate = GRAVE_DUST_PATH;
        zombie._chaseSound1 = EnemySounds.ZombieChase1;
        zombie._chaseSound2 = EnemySounds.ZombieChase2;
        zombie._attackSound1 = EnemySounds.ZombieAttack1;
        zombie._attackSound2 = EnemySounds.ZombieAttack2;
        zombie._damageSound1 = EnemySounds.ZombieDamage1;
        zombie._damageSound2 = EnemySounds.ZombieDamage2;
        zombie._hitSound = EnemySounds.ZombieHit;
        return zombie;
    }

    private static void Body(SceneObject o, Vector3 center, Vector3 size)
    {
        o.Tag = Tags.ENEMY;
        o.Layer = (int)Layers.Enemy;
        var body = o.AddComponent<BoxCollider>();
        body.Center = center;
        body.Size = size;
    }

    private static void Common(SceneObject o, EnemyCharacter enemy, Action<Animator> clips)
    {
        var agent = o.AddComponent<NavAgent>();
        // Holds until the first patrol or chase, which set 2 and 3 themselves.
        agent.Speed = 2f;
        agent.AngularSpeed = 360f;
        agent.Acceleration = 10f;
        agent.StoppingDistance = AGENT_STOPPING_DISTANCE;
        var animator = o.AddComponent<Animator>();
        clips(animator);
        var audio = o.AddComponent<AudioSource>();
        audio.SpatialBlend = AudioSystem.SPATIAL_BLEND_1;
        // As a child it turns with the enemy, so FacePlayer aims the ray too.
        var ray = new SceneObject("Ray", o.Transform) { Layer = o.Layer };
        ray.Transform.LocalPosition = new Vector3(0f, RAY_HEIGHT, 0f);
        enemy._bodyBoxCollider = o.GetComponent<BoxCollider>();
        enemy._animator = animator;
        enemy._navigationAgent = agent;
        enemy._audioSource = audio;
        enemy._rayTransform = ray.Transform;
        // The mask omits the Enemy layer, so the ray, which starts inside the enemy's own body
        // box, is not stopped by it.
        enemy._rayLayerMask = AttackMask;
    }
}
