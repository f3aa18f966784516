/*
 * Builds the looping idle, walk, run and attack clips of the skeleton and the zombie out of keyed
 * joint angles, and ties them to the animator's "State" number. Each public method writes its four
 * clips for one kind of enemy and hands them to Map, which registers and maps them the same way
 * for both. The tracks find their joints by path, so they depend on the joint names and hip
 * heights that EnemyModels builds. Nothing is kept here between calls: the clips belong to the
 * animator passed in.
 */
using System.Numerics;
using Morvane.Engine.Animation;

namespace Morvane.Game;

/// <summary>
/// The enemies' clips on their model joints, played by the animator's "State": 0 idle, 1 walk (patrol), 2 run (chase),
/// 3 attack. Limbs hang down, so a negative turn about X swings an arm or a leg forward; a positive one leans the
/// chest or the head forward.
/// </summary>
public static class EnemyClips
{
    public const string IDLE = "Idle";
    public const string WALK = "Walk";
    public const string RUN = "Run";
    public const string ATTACK = "Attack";

    /// <summary>
    /// Paths start at the "Model" object, so the left shin is "Model/Hips/LeftLeg/LeftShin". The
    /// builders name some joints with literals of their own, so a renamed joint must change both
    /// there and in the EnemyModels constants.
    /// </summary>
    private const string M = EnemyModels.MODEL + "/";
    private const string HIPS = M + EnemyModels.HIPS;
    private const string CHEST = M + EnemyModels.CHEST;
    private const string HEAD = M + EnemyModels.HEAD;
    private const string L_ARM = M + EnemyModels.LEFT_ARM;
    private const string R_ARM = M + EnemyModels.RIGHT_ARM;
    private const string L_FOREARM = M + EnemyModels.LEFT_FOREARM;
    private const string R_FOREARM = M + EnemyModels.RIGHT_FOREARM;
    private const string L_LEG = M + EnemyModels.LEFT_LEG;
    private const string R_LEG = M + EnemyModels.RIGHT_LEG;
    private const string L_SHIN = M + EnemyModels.LEFT_SHIN;
    private const string R_SHIN = M + EnemyModels.RIGHT_SHIN;

    /// <summary>
    /// One key: a time in seconds and turns in degrees about X, Y and Z. An axis left out is keyed
    /// as 0, not left alone, so a track that needs a steady tilt must repeat it in each key.
    /// </summary>
    private static TrackKey<Vector3> K(float t, float x, float y = 0f, float z = 0f) => new(t, new Vector3(x, y, z));

    /// <summary>
    /// Given a single key, the track simply holds that pose, as with the bent forearms of the idle
    /// clips. With several, the last key repeats the first so that the loop closes without a jump.
    /// </summary>
    private static EulerRotationTrack Rot(string path, params TrackKey<Vector3>[] keys) => new(path, keys);

    /// <summary>A joint swinging between two angles about X over one period (a, b, a).</summary>
    private static EulerRotationTrack Swing(string path, float period, float a, float b, float y = 0f, float z = 0f)
        => Rot(path, K(0f, a, y, z), K(period * 0.5f, b, y, z), K(period, a, y, z));

    /// <summary>
    /// Two rises of the hips per period, one for each step. The skeleton's walk (0.9 s, 0.88, 0.03)
    /// goes 0.88, 0.91 at 0.225 s, 0.88 at 0.45 s, 0.91 at 0.675 s and back to 0.88, so the body is
    /// highest as the legs pass each other. A negative amount makes it sink instead. The keys hold
    /// the whole local position, not an offset, so height must include the hips' own height.
    /// </summary>
    private static PositionTrack Bob(float period, float height, float amount)
        => new(HIPS, new TrackKey<Vector3>(0f, new Vector3(0f, height, 0f)),
            new TrackKey<Vector3>(period * 0.25f, new Vector3(0f, height + amount, 0f)),
            new TrackKey<Vector3>(period * 0.5f, new Vector3(0f, height, 0f)),
            new TrackKey<Vector3>(period * 0.75f, new Vector3(0f, height + amount, 0f)),
            new TrackKey<Vector3>(period, new Vector3(0f, height, 0f)));

    public static void AddSkeletonClips(Animator animator)
    {
        // The same height at which EnemyModels.Skeleton places the hips; if the two differ, the
        // feet float or sink once a clip plays.
        const float H = 0.88f;
        // Standing, swaying a little, the skull turning to look about.
        var idle = new AnimationClip(IDLE, loop: true)
            .Add(Rot(HEAD, K(0f, 0f, -20f), K(1.2f, 6f, 0f), K(2.4f, 0f, 25f), K(3.6f, -4f, 0f), K(4.8f, 0f, -20f)))
            .Add(Rot(CHEST, K(0f, 4f, 0f, -2f), K(2.4f, 6f, 0f, 2f), K(4.8f, 4f, 0f, -2f)))
            .Add(Swing(L_ARM, 2.4f, 4f, -4f, 0f, -6f)).Add(Swing(R_ARM, 2.4f, -4f, 4f, 0f, 6f))
            .Add(Rot(L_FOREARM, K(0f, -14f))).Add(Rot(R_FOREARM, K(0f, -14f)))
            .Add(Rot(L_LEG, K(0f, 0f, 0f, -3f))).Add(Rot(R_LEG, K(0f, 0f, 0f, 3f)))
            .Add(Rot(L_SHIN, K(0f, 4f))).Add(Rot(R_SHIN, K(0f, 4f)))
            .Add(Bob(2.4f, H, -0.012f));
        // A stiff, rattling walk: arms swinging opposite the legs, knees bending on the way back.
        const float W = 0.9f;
        // Left and right run half a period apart. At 0 s the left leg is forward (-28) and the
        // left arm back (24), while the right knee is bent to 40 behind; at 0.45 s the sides have
        // changed places.
        var walk = new AnimationClip(WALK, loop: true)
            .Add(Swing(L_LEG, W, -28f, 24f)).Add(Swing(R_LEG, W, 24f, -28f))
            .Add(Rot(L_SHIN, K(0f, 4f), K(W * 0.25f, 10f), K(W * 0.5f, 40f), K(W * 0.75f, 8f), K(W, 4f)))
            .Add(Rot(R_SHIN, K(0f, 40f), K(W * 0.25f, 8f), K(W * 0.5f, 4f), K(W * 0.75f, 10f), K(W, 40f)))
            .Add(Swing(L_ARM, W, 24f, -26f, 0f, -5f)).Add(Swing(R_ARM, W, -26f, 24f, 0f, 5f))
            .Add(Rot(L_FOREARM, K(0f, -10f), K(W * 0.5f, -35f), K(W, -10f)))
            .Add(Rot(R_FOREARM, K(0f, -35f), K(W * 0.5f, -10f), K(W, -35f)))
            .Add(Rot(CHEST, K(0f, 6f, 8f), K(W * 0.5f, 6f, -8f), K(W, 6f, 8f)))
            .Add(Rot(HEAD, K(0f, 4f, -6f, 4f), K(W * 0.5f, 4f, 6f, -4f), K(W, 4f, -6f, 4f)))
            .Add(Bob(W, H, 0.03f));
        // The chase: bent forward, long strides, arms reaching out ahead, jaw up.
        const float R = 0.5f;
        // The head hangs from the chest, so their turns add up: a chest leaning 18 and a head at
        // -14 leave the skull only about 4 forward, looking ahead. The hips ride lower than in the
        // walk, from 0.84 up to 0.90.
        var run = new AnimationClip(RUN, loop: true)
            .Add(Swing(L_LEG, R, -48f, 34f)).Add(Swing(R_LEG, R, 34f, -48f))
            .Add(Rot(L_SHIN, K(0f, 10f), K(R * 0.25f, 20f), K(R * 0.5f, 75f), K(R * 0.75f, 30f), K(R, 10f)))
            .Add(Rot(R_SHIN, K(0f, 75f), K(R * 0.25f, 30f), K(R * 0.5f, 10f), K(R * 0.75f, 20f), K(R, 75f)))
            .Add(Swing(L_ARM, R, -30f, -95f, 0f, -8f)).Add(Swing(R_ARM, R, -95f, -30f, 0f, 8f))
            .Add(Rot(L_FOREARM, K(0f, -30f), K(R * 0.5f, -10f), K(R, -30f)))
            .Add(Rot(R_FOREARM, K(0f, -10f), K(R * 0.5f, -30f), K(R, -10f)))
            .Add(Rot(CHEST, K(0f, 18f, 10f), K(R * 0.5f, 18f, -10f), K(R, 18f, 10f)))
            .Add(Rot(HEAD, K(0f, -14f), K(R * 0.5f, -8f), K(R, -14f)))
            .Add(Bob(R, H - 0.04f, 0.06f));
        // Both arms raised high and brought down in a raking claw, the chest throwing its weight behind them.
        const float A = 0.45f;
        // The arms take turns: the right comes down from -160 to -30 by about 0.2 s, while the
        // left rises from -40 to -150 by 0.225 s. Chest and head reach their furthest forward with
        // the right arm's blow. The legs hold one braced stance, left foot ahead.
        var attack = new AnimationClip(ATTACK, loop: true)
            .Add(Rot(R_ARM, K(0f, -160f, 0f, 10f), K(A * 0.45f, -30f, 0f, -10f), K(A, -160f, 0f, 10f)))
            .Add(Rot(L_ARM, K(0f, -40f, 0f, -10f), K(A * 0.5f, -150f, 0f, -10f), K(A, -40f, 0f, -10f)))
            .Add(Rot(R_FOREARM, K(0f, -40f), K(A * 0.45f, -5f), K(A, -40f)))
            .Add(Rot(L_FOREARM, K(0f, -5f), K(A * 0.5f, -40f), K(A, -5f)))
            .Add(Rot(CHEST, K(0f, -6f, -12f), K(A * 0.45f, 22f, 14f), K(A, -6f, -12f)))
            .Add(Rot(HEAD, K(0f, -18f), K(A * 0.45f, 6f), K(A, -18f)))
            .Add(Rot(L_LEG, K(0f, -20f))).Add(Rot(R_LEG, K(0f, 16f)))
            .Add(Rot(L_SHIN, K(0f, 20f))).Add(Rot(R_SHIN, K(0f, 14f)))
            .Add(Bob(A, H - 0.05f, -0.03f));
        Map(animator, idle, walk, run, attack);
    }

    public static void AddZombieClips(Animator animator)
    {
        // Matches the hips joint in EnemyModels.Zombie, which stands lower than the skeleton's.
        const float H = 0.84f;
        // Swaying on the spot, head lolling, arms hanging heavy.
        var idle = new AnimationClip(IDLE, loop: true)
            .Add(Rot(HEAD, K(0f, 18f, 0f, -14f), K(1.5f, 24f, 10f, 8f), K(3f, 18f, 0f, -14f)))
            .Add(Rot(CHEST, K(0f, 12f, 0f, 4f), K(1.5f, 14f, 0f, -4f), K(3f, 12f, 0f, 4f)))
            .Add(Swing(L_ARM, 3f, -8f, -2f, 0f, -4f)).Add(Swing(R_ARM, 3f, -2f, -10f, 0f, 4f))
            .Add(Rot(L_FOREARM, K(0f, -10f))).Add(Rot(R_FOREARM, K(0f, -18f)))
            .Add(Rot(L_LEG, K(0f, 4f, 0f, -4f))).Add(Rot(R_LEG, K(0f, -6f, 0f, 4f)))
            .Add(Rot(L_SHIN, K(0f, 8f))).Add(Rot(R_SHIN, K(0f, 10f)))
            .Add(Bob(3f, H, -0.02f));
        // The shamble: arms stretched out in front, one foot dragging, the body rolling from side to side.
        const float W = 1.1f;
        // The limp comes from uneven legs: the left swings through 44 degrees, the right through
        // only 34, and the right knee bends to 22 against the left's 34. The head rolls against
        // the chest, -10 to its 7, so it stays nearly upright as the body sways.
        var walk = new AnimationClip(WALK, loop: true)
            .Add(Swing(L_LEG, W, -26f, 18f)).Add(Swing(R_LEG, W, 14f, -20f))
            .Add(Rot(L_SHIN, K(0f, 6f), K(W * 0.5f, 34f), K(W, 6f)))
            .Add(Rot(R_SHIN, K(0f, 22f), K(W * 0.5f, 6f), K(W, 22f)))
            .Add(Swing(L_ARM, W, -82f, -74f, 0f, -6f)).Add(Swing(R_ARM, W, -72f, -86f, 0f, 6f))
            .Add(Rot(L_FOREARM, K(0f, -6f))).Add(Rot(R_FOREARM, K(0f, -12f)))
            .Add(Rot(CHEST, K(0f, 14f, 6f, 7f), K(W * 0.5f, 14f, -6f, -7f), K(W, 14f, 6f, 7f)))
            .Add(Rot(HEAD, K(0f, 16f, 0f, -10f), K(W * 0.5f, 12f, 0f, 10f), K(W, 16f, 0f, -10f)))
            .Add(Bob(W, H, 0.025f));
        // Lurching after the player: a faster, wider stagger, arms grasping up and down.
        const float R = 0.7f;
        // Unlike in the walk, both legs swing equally far here, from -40 to 30, half a period
        // apart.
        var run = new AnimationClip(RUN, loop: true)
            .Add(Swing(L_LEG, R, -40f, 30f)).Add(Swing(R_LEG, R, 30f, -40f))
            .Add(Rot(L_SHIN, K(0f, 10f), K(R * 0.5f, 55f), K(R, 10f)))
            .Add(Rot(R_SHIN, K(0f, 55f), K(R * 0.5f, 10f), K(R, 55f)))
            .Add(Swing(L_ARM, R, -100f, -70f, 0f, -8f)).Add(Swing(R_ARM, R, -70f, -100f, 0f, 8f))
            .Add(Rot(L_FOREARM, K(0f, -20f), K(R * 0.5f, -4f), K(R, -20f)))
            .Add(Rot(R_FOREARM, K(0f, -4f), K(R * 0.5f, -20f), K(R, -4f)))
            .Add(Rot(CHEST, K(0f, 24f, 10f, 8f), K(R * 0.5f, 24f, -10f, -8f), K(R, 24f, 10f, 8f)))
            .Add(Rot(HEAD, K(0f, 4f, 0f, -8f), K(R * 0.5f, 0f, 0f, 8f), K(R, 4f, 0f, -8f)))
            .Add(Bob(R, H - 0.03f, 0.05f));
        // Clawing and biting: arms high, then down together, the head lunging in.
        const float A = 0.5f;
        // Arms, chest and head share the key at 0.225 s, so they strike as one; chest 30 and head
        // 28 add up to a lunge of about 58 degrees. Keep these times together when changing the
        // pace.
        var attack = new AnimationClip(ATTACK, loop: true)
            .Add(Rot(L_ARM, K(0f, -150f, 0f, -12f), K(A * 0.45f, -40f, 0f, 10f), K(A, -150f, 0f, -12f)))
            .Add(Rot(R_ARM, K(0f, -150f, 0f, 12f), K(A * 0.45f, -40f, 0f, -10f), K(A, -150f, 0f, 12f)))
            .Add(Rot(L_FOREARM, K(0f, -30f), K(A * 0.45f, -50f), K(A, -30f)))
            .Add(Rot(R_FOREARM, K(0f, -30f), K(A * 0.45f, -50f), K(A, -30f)))
            .Add(Rot(CHEST, K(0f, 0f), K(A * 0.45f, 30f), K(A, 0f)))
            .Add(Rot(HEAD, K(0f, -16f), K(A * 0.45f, 28f), K(A, -16f)))
            .Add(Rot(L_LEG, K(0f, -22f))).Add(Rot(R_LEG, K(0f, 18f)))
            .Add(Rot(L_SHIN, K(0f, 24f))).Add(Rot(R_SHIN, K(0f, 16f)))
            .Add(Bob(A, H - 0.05f, -0.03f));
        Map(animator, idle, walk, run, attack);
    }

    /// <summary>
    /// Clips are mapped by name, so each name must be one the clips above were made with. Only the
    /// four living states are mapped; Damage, Death and Hide get no clip here.
    /// </summary>
    private static void Map(Animator animator, AnimationClip idle, AnimationClip walk, AnimationClip run, AnimationClip attack)
    {
        animator.AddClip(idle).AddClip(walk).AddClip(run).AddClip(attack);
        animator.DefaultClip = IDLE;
        // Casting the enum keeps these numbers in step with ZombieState if its members are ever
        // reordered.
        animator.MapInteger("State", (int)ZombieState.Idle, IDLE, 0.25f);
        animator.MapInteger("State", (int)ZombieState.Patrol, WALK, 0.25f);
        animator.MapInteger("State", (int)ZombieState.Chase, RUN, 0.15f);
        animator.MapInteger("State", (int)ZombieState.Attack, ATTACK, 0.1f);
    }
}
