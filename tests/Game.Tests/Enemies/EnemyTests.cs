/*
 * Plays skeletons and zombies in a running level and checks how they are hurt, die, chase, attack,
 * patrol and wait behind a spawn trap. Most tests start an EnemyBed with the same pair of enemies,
 * steer them by teleporting the player or changing chase distances, and let frames run before
 * reading the state. Hit delivers blows without any aiming or flight. Timing matters throughout:
 * some results are read in the same frame as the blow, others only after a frame or after seconds
 * of game time.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Navigation;
using Morvane.Engine.Physics;

namespace Morvane.Game.Tests.Enemies;

public sealed class EnemyTests
{
    // A skeleton and a zombie standing apart at the far end of the room, each with a waypoint of its own.
    private const string PAIR = """
        object Waypoint id=wpS at=4.4,0,10
        object Waypoint id=wpZ at=-2.8,0,10
        object Skeleton id=skeleton at=4.4,0,9 rot=180 chase=3 points=wpS
        object Zombie id=zombie at=-2.8,0,9 rot=180 chase=3 points=wpZ
        """;

    /// <summary>One blow: an arrow or a thrown box on the head or the body, or a punch.</summary>
    private static void Hit(EnemyCharacter enemy, string blow)
    {
        // Head and body are separate colliders, and the one handed to Strike decides which was
        // hit. The skeleton's head collider is fetched from its head object, the zombie's is held
        // in a field.
        var body = enemy.GetComponent<BoxCollider>()!;
        var head = enemy switch
        {
            SkeletonCharacter s => s._headObject!.GetComponent<BoxCollider>()!,
            ZombieCharacter z => z._headBoxCollider!,
            _ => throw new ArgumentException(enemy.Name),
        };
        // Head and body blows share this point, 1 above the feet, so its height does not tell a
        // headshot from a body hit.
        var point = enemy.Transform.Position + new Vector3(0f, 1f, 0f);
        switch (blow)
        {
            case "punch":
                // Through the contract the player's ray uses.
                ((IInteractable)enemy).Interact(false, point, null);
                break;
            case "arrow-head":
            case "arrow-body":
                var arrow = SceneObject.Instantiate(Resources.Load<SceneObject>(ItemTemplates.ARROW_WEAPON_PATH)!, null, point - Vector3.UnitZ, Quaternion.Identity, true);
                // Strike is called directly with the chosen collider, so the arrow need not fly
                // and cannot miss; the box below is handled the same way.
                arrow.GetComponent<ArrowWeapon>()!.Strike(blow == "arrow-head" ? head : body, point, 30f);
                break;
            case "box-head":
            case "box-body":
                var box = SceneObject.Instantiate(Resources.Load<SceneObject>(ItemTemplates.METAL_BOX_PATH)!, null, point - Vector3.UnitZ * 2f, Quaternion.Identity, true);
                box.GetComponent<MetalBoxItem>()!.Strike(blow == "box-head" ? head : body, point, 4f);
                break;
            default: throw new ArgumentException(blow);
        }
    }

    /// <summary>
    /// Feeds Each_kind_takes_its_number_of_blows. The skeleton's headshots are left out because
    /// they take the skull off first, which has a test of its own.
    /// </summary>
    public static TheoryData<string, string, int> Blows => new()
    {
        // kind, blow, how many of them kill (one fewer leaves it standing)
        { "skeleton", "arrow-body", 3 },
        { "skeleton", "box-body", 3 },
        { "skeleton", "punch", 8 },
        { "zombie", "punch", 4 },
        { "zombie", "arrow-body", 1 },
        { "zombie", "arrow-head", 1 },
        { "zombie", "box-body", 1 },
        { "zombie", "box-head", 1 },
    };

    [Theory]
    [MemberData(nameof(Blows))]
    public void Each_kind_takes_its_number_of_blows(string kind, string blow, int lethal)
    {
        using var bed = new EnemyBed(PAIR);
        EnemyCharacter enemy = kind == "skeleton" ? bed.Enemy<SkeletonCharacter>("skeleton") : bed.Enemy<ZombieCharacter>("zombie");
        EnemyCharacter? died = null;
        enemy.DeathEvent.RequestedEvent += e => died = e;
        // Delivers all but the last blow: with lethal 3 it runs for i = 1 and 2, with lethal 1 not
        // at all.
        for (int i = 1; i < lethal; i++)
        {
            Hit(enemy, blow);
            bed.Frames(1);
            // Relies on the order of ZombieState, where the states of a living enemy come before
            // Damage.
            Assert.True(enemy.State < ZombieState.Damage, $"down after {i} of {lethal}");
        }
        Hit(enemy, blow);
        // The state changes within the killing blow itself, while the death event is only looked
        // for after a frame has run.
        Assert.Equal(ZombieState.Damage, enemy.State);
        bed.Frames(1);
        Assert.Same(enemy, died);
        Assert.Equal(0, EngineLog.ErrorCount);
    }

    [Fact]
    public void A_headshot_knocks_the_skull_off_and_one_body_hit_then_kills_the_skeleton_silently()
    {
        using var bed = new EnemyBed(PAIR);
        var skeleton = bed.Enemy<SkeletonCharacter>("skeleton");
        var audio = skeleton.GetComponent<Engine.Audio.AudioSource>()!;
        Hit(skeleton, "arrow-head");
        // The headshot leaves a health of 5, which the single body arrow further down is enough to
        // use up.
        Assert.Equal(5f, skeleton.Health);
        Assert.False(skeleton.HasHead);
        Assert.False(skeleton._headObject!.ActiveSelf);
        // The loose skull is the level's now and falls on its own.
        var skull = skeleton._sceneObjects[SkeletonCharacter._DEATH_HEAD_INDEX];
        Assert.True(skull.ActiveInHierarchy);
        Assert.False(skull.Transform.IsChildOf(skeleton.Transform));
        Assert.True(audio.IsPlaying);

        // The headshot's sound has to end first; otherwise the silence checked after the killing
        // arrow could not be told from a sound left over.
        bed.Until(() => !audio.IsPlaying, 3f, "the damage sound to end");
        Hit(skeleton, "arrow-body");
        Assert.Equal(ZombieState.Damage, skeleton.State);
        Assert.False(audio.IsPlaying);
        // Gives the loose skull time to fall; it must end below 0.4, close to the floor at 0.
        bed.Seconds(2f);
        Assert.True(skull.Transform.Position.Y < 0.4f, $"the skull did not fall: {skull.Transform.Position}");
    }

    [Fact]
    public void A_dead_skeleton_leaves_its_bones_on_the_floor_and_a_dead_zombie_goes_limp()
    {
        using var bed = new EnemyBed(PAIR);
        var skeleton = bed.Enemy<SkeletonCharacter>("skeleton");
        var zombie = bed.Enemy<ZombieCharacter>("zombie");
        // The array is taken before the kill, because the skeleton is destroyed during the wait
        // and its bones are to be checked afterwards.
        var bones = skeleton._sceneObjects;
        Assert.True(bones.Length >= 11);
        Assert.All(bones, b => Assert.False(b.ActiveSelf));
        Assert.All(zombie._rigidbodies, b => Assert.True(b.IsKinematic));
        // Three body arrows are what a skeleton takes, one is enough for a zombie; they all land
        // before another frame runs.
        for (int i = 0; i < 3; i++) Hit(skeleton, "arrow-body");
        Hit(zombie, "arrow-body");
        bed.Seconds(2.5f);

        // A destroyed engine object converts to false, so this passes only once the skeleton has
        // been removed. The bones tested below must still convert to true, which shows they do not
        // go with it.
        Assert.False(skeleton, "the skeleton itself is removed");
        foreach (var bone in bones)
        {
            Assert.True(bone && bone.ActiveInHierarchy, bone.Name);
            Assert.InRange(bone.Transform.Position.Y, -0.05f, 0.6f);
            Assert.True(bone.GetComponent<Rigidbody>()!.Velocity.Length() < 0.5f, $"{bone.Name} still moving");
        }
        // At 2.5 seconds the zombie is still within its three seconds of lying, so it has not
        // begun to fade and its parts can be measured.
        Assert.Equal(ZombieState.Death, zombie.State);
        Assert.All(zombie._rigidbodies, b => Assert.False(b.IsKinematic));
        Assert.All(zombie._sceneObjects, b => Assert.Equal(Tags.ENEMY, b.Tag));
        // Lying down: the head has come down from 1.6 to the floor, still jointed to the chest.
        var head = zombie._rigidbodies[2].Transform;
        var chest = zombie._rigidbodies[1].Transform;
        Assert.True(head.Position.Y < 0.7f, $"head at {head.Position}");
        // A lower bound as well as an upper one: the joint may neither collapse the head into the
        // chest nor let it drift away.
        Assert.InRange(Vector3.Distance(head.Position, chest.Position), 0.3f, 0.8f);
    }

    /// <summary>
    /// Kills the zombie while the timer of its earlier state is still running, so a leftover
    /// count-down would show up as a wrong time for Hide or for the removal. Both starting states
    /// must give the same schedule after death.
    /// </summary>
    [Theory]
    [InlineData(ZombieState.Patrol)]
    [InlineData(ZombieState.Idle)]
    public void A_zombie_killed_while_idle_or_patrolling_lies_three_seconds_then_fades_for_two(ZombieState before)
    {
        using var bed = new EnemyBed(PAIR);
        var zombie = bed.Enemy<ZombieCharacter>("zombie");
        bed.Until(() => zombie.State == before, 12f, $"the zombie to be in {before}");
        // Half a second into its idle or patrol time, whose count-down is still running.
        bed.Seconds(0.5f);
        Hit(zombie, "punch");
        Hit(zombie, "punch");
        Hit(zombie, "punch");
        Hit(zombie, "punch");
        bed.Frames(1);
        Assert.Equal(ZombieState.Death, zombie.State);
        // Counted from the kill, the checks fall at about 2.97 s (still lying), 3.07 s (fading),
        // 4.07 s (half faded), 4.97 s (still there) and 5.17 s (gone), so each change is bracketed
        // closely on both sides.
        bed.Seconds(2.95f);
        Assert.Equal(ZombieState.Death, zombie.State);
        bed.Seconds(0.1f);
        Assert.Equal(ZombieState.Hide, zombie.State);
        bed.Seconds(1f);
        // The fade has run for about 1.07 of its 2 seconds, which leaves an alpha near 0.47 if it
        // falls evenly from 1.
        Assert.InRange(zombie.Alpha, 0.4f, 0.6f);
        Assert.All(zombie._meshRenderers, r => Assert.True(r.SharedMaterial!.Transparent));
        bed.Seconds(0.9f);
        Assert.True(zombie);
        bed.Seconds(0.2f);
        Assert.False(zombie);
    }

    /// <summary>
    /// The two thresholds keep the skeleton from flickering between states at the edge. Between 1.1
    /// and 1.2 it keeps the state it has: at 1.15 it goes on chasing if it was chasing, and goes on
    /// attacking if it was attacking.
    /// </summary>
    [Fact]
    public void The_chase_turns_to_attack_at_one_point_one_and_back_at_one_point_two()
    {
        // A slab at chest height in front of the skeleton takes its swipes, so the player lives through the attack.
        using var bed = new EnemyBed(PAIR + "\nprop stone 3.6 1.0 8.4 5.2 1.4 8.5\n");
        var skeleton = bed.Enemy<SkeletonCharacter>("skeleton");
        // Held where it stands, it must turn on distance alone.
        skeleton.GetComponent<NavAgent>()!.IsStopped = true;
        // The agent is stopped, so this position stays valid and each teleport below sets an exact
        // distance from it.
        var at = skeleton.Transform.Position;
        bed.Teleport(at + new Vector3(0f, 0f, -1.15f));
        bed.Frames(2);
        Assert.Equal(ZombieState.Chase, skeleton.State);
        bed.Seconds(1f);
        Assert.Equal(ZombieState.Chase, skeleton.State);
        // 1.05 is under 1.1, so the chase becomes an attack within two frames.
        bed.Teleport(at + new Vector3(0f, 0f, -1.05f));
        bed.Frames(2);
        Assert.Equal(ZombieState.Attack, skeleton.State);
        // The same 1.15 as before, now reached from the attack, must not end it.
        bed.Teleport(at + new Vector3(0f, 0f, -1.15f));
        bed.Seconds(1f);
        Assert.Equal(ZombieState.Attack, skeleton.State);
        Assert.False(bed.Noob.IsDeath);
        // 1.25 is past 1.2, so the skeleton goes back to chasing.
        bed.Teleport(at + new Vector3(0f, 0f, -1.25f));
        bed.Frames(2);
        Assert.Equal(ZombieState.Chase, skeleton.State);
    }

    public static TheoryData<string, bool> Shields => new()
    {
        // what stands between a zombie and the player, at its chest → whether the player dies
        { "", true },
        { "prop stone -3.6 0 8.4 -2.0 2.4 8.5", false },
        { "object ExitDoor id=door at=-3.6,0,8.5", false },
        { "object MetalBox id=box at=-2.8,0.9,8.6", false },
    };

    [Theory]
    [MemberData(nameof(Shields))]
    public void The_attack_ray_kills_only_when_it_meets_the_player_first(string shield, bool dies)
    {
        using var bed = new EnemyBed(PAIR + "\n" + shield + "\n");
        var zombie = bed.Enemy<ZombieCharacter>("zombie");
        // It stays where it stands, 1.06 from the player, swiping every 0.2 s.
        zombie.GetComponent<NavAgent>()!.IsStopped = true;
        // A kinematic body is not moved by gravity, so the box hangs at chest height in the ray's
        // way instead of dropping to the floor.
        if (shield.Contains("MetalBox")) bed.Find<Rigidbody>("MetalBox").IsKinematic = true;
        // 1.06 lies inside the 1.1 at which a chase turns to attack, so the zombie starts swiping
        // without having to move. Feet at z 7.94 and 9 leave the shields, around z 8.5, in
        // between.
        bed.Teleport(zombie.Transform.Position + new Vector3(0f, 0f, -1.06f));
        bed.Seconds(1.5f);
        Assert.Equal(dies, bed.Noob.IsDeath);
        // A kill ends the attack; a shielded player is still being swiped at.
        Assert.Equal(dies ? ZombieState.Patrol : ZombieState.Attack, zombie.State);
    }

    [Fact]
    public void Once_the_player_is_killed_every_enemy_patrols_and_after_a_reload_they_hunt_again()
    {
        using var bed = new EnemyBed(PAIR);
        var skeleton = bed.Enemy<SkeletonCharacter>("skeleton");
        var zombie = bed.Enemy<ZombieCharacter>("zombie");
        // The player spawns about 10.7 from the skeleton and 11.0 from the zombie, far outside the
        // chase=3 of the level text; 12 brings both within reach from the start.
        skeleton._startChaseDistance = zombie._startChaseDistance = 12f;
        bed.Until(() => skeleton.State == ZombieState.Chase && zombie.State == ZombieState.Chase, 1f, "both to chase");
        bed.Until(() => bed.Noob.IsDeath, 10f, "the player to be caught");
        bed.Frames(1);
        Assert.Equal(ZombieState.Patrol, skeleton.State);
        Assert.Equal(ZombieState.Patrol, zombie.State);
        bed.Seconds(3f);
        // A patrol may give way to idling within these three seconds, so either state is accepted;
        // a chase of the dead player is not.
        Assert.True(skeleton.State is ZombieState.Patrol or ZombieState.Idle);
        Assert.True(zombie.State is ZombieState.Patrol or ZombieState.Idle);

        // The same two enemy references are read after the load, so this also requires that
        // reloading keeps the enemies and does not replace them.
        bed.Manager.Load();
        bed.Until(() => skeleton.State == ZombieState.Chase && zombie.State == ZombieState.Chase, 10f, "the hunt to start again");
        Assert.False(bed.Noob.IsDeath);
    }

    [Fact]
    public void The_exit_door_turns_chasers_to_patrol_for_good()
    {
        using var bed = new EnemyBed(PAIR);
        var skeleton = bed.Enemy<SkeletonCharacter>("skeleton");
        // 20 covers the whole way to the player's spawn, so distance alone would keep the chase
        // going and only the door can end it.
        skeleton._startChaseDistance = 20f;
        bed.Until(() => skeleton.State == ZombieState.Chase, 1f, "the chase");
        bed.Level.DoorItem!.Interact(true, Vector3.Zero, null);
        bed.Frames(2);
        Assert.Equal(ZombieState.Patrol, skeleton.State);
        // The distance reads as the end-of-level constant and no longer as the real way to the
        // player, who has not been moved.
        Assert.Equal(EnemyCharacter._END_LEVEL_DISTANCE, skeleton.Distance);
        // Looks once a second for four seconds, so that a chase taken up again later is caught
        // too.
        for (int i = 0; i < 4; i++)
        {
            bed.Seconds(1f);
            Assert.True(skeleton.State is ZombieState.Patrol or ZombieState.Idle);
        }
    }

    [Fact]
    public void Enemies_released_by_a_spawn_trap_wait_idle_until_the_player_comes_near()
    {
        using var bed = new EnemyBed("""
            object Waypoint id=wp at=-2.8,0,4
            object Skeleton id=skeleton at=4.4,0,10 chase=6 spawn=true points=wp
            object Zombie id=zombie at=-2.8,0,10 chase=6 spawn=true points=wp
            object SpawnTrap id=trap at=0,0,0 enemies=skeleton,zombie intervals=0,0
            """);
        var skeleton = bed.Enemy<SkeletonCharacter>("skeleton");
        var zombie = bed.Enemy<ZombieCharacter>("zombie");
        Assert.False(skeleton.SceneObject.ActiveSelf);
        Assert.False(zombie.SceneObject.ActiveSelf);
        bed.Seconds(5f);
        bed.Find<SpawnTrap>("trap").StartSpawm();
        // Both intervals are 0, so the enemies are out as soon as the call returns, before a frame
        // has run.
        Assert.True(skeleton.SceneObject.ActiveSelf && zombie.SceneObject.ActiveSelf);
        // The skeleton was sent to its own feet while hidden; it has that path once it shows.
        var agent = skeleton.GetComponent<NavAgent>()!;
        Assert.True(agent.HasPath);
        Assert.Equal(skeleton.Transform.Position, agent.Destination);
        // The player is still at the spawn, more than 11 away and beyond chase=6, so nothing may
        // wake them for six seconds.
        for (int i = 0; i < 6; i++)
        {
            bed.Seconds(1f);
            Assert.Equal(ZombieState.Idle, skeleton.State);
            Assert.Equal(ZombieState.Idle, zombie.State);
        }
        // This point is about 4.1 from each enemy, 3.6 across and 2 along, which is inside their
        // chase distance of 6.
        bed.Teleport(new Vector3(0.8f, 0f, 8f));
        bed.Frames(2);
        Assert.Equal(ZombieState.Chase, skeleton.State);
        Assert.Equal(ZombieState.Chase, zombie.State);
    }
}
