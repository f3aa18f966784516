/*
 * Checks the crossbow, the torch, a fired arrow and the metal box on a PlayerBed, which supplies a
 * player and moves the engine on by whole steps. Timed changes are bracketed: a test steps to just
 * before the moment, checks the old state, then steps past it and checks the new one. Crossbow and
 * torch are the player's own weapons, while arrows and boxes are held still high above the floor
 * and get their impacts through Strike. Impact speed and struck collider therefore come from the
 * data rows and not from a simulated flight.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Physics;
using Morvane.Game.Tests.Characters;

namespace Morvane.Game.Tests.Items;

public sealed class WeaponTests
{
    [Fact]
    public void The_crossbow_charges_in_point_seven_fires_once_and_recharges_while_arrows_last()
    {
        using var bed = new PlayerBed();
        var crossbow = bed.Noob.CrossbowWeapon!;
        var eye = bed.Noob.RayTransform!;
        // SetActive is what gives the player the weapon together with its first five arrows;
        // without it the count stays 0, as the test of the empty crossbow shows.
        crossbow.SetActive();
        Assert.Equal(5, crossbow.ArrowsCount);
        crossbow.Show();
        Assert.Equal(CrossbowWeapon.CrossbowState.Charging, crossbow.State);
        // A shot while still charging must cost no arrow, so the count is checked again right
        // after it.
        crossbow.Shot(eye.Position, eye.Forward);
        Assert.Equal(5, crossbow.ArrowsCount);
        // 33 steps end before the charge does and 37 end after it. With a step of about 0.02 s
        // that is 0.66 s and 0.74 s, on either side of 0.7 s.
        bed.Steps(33);
        Assert.Equal(CrossbowWeapon.CrossbowState.Charging, crossbow.State);
        bed.Steps(4);
        Assert.Equal(CrossbowWeapon.CrossbowState.Charged, crossbow.State);

        // Shot at 0 s, charging again at 0.8 s, charged at 1.5 s; presses in between do nothing.
        for (int shot = 1; shot <= 5; shot++)
        {
            // Every pass starts Charged. The second Shot below comes while the state is still Shot
            // and must leave the count alone.
            crossbow.Shot(eye.Position, eye.Forward);
            Assert.Equal(CrossbowWeapon.CrossbowState.Shot, crossbow.State);
            Assert.Equal(5 - shot, crossbow.ArrowsCount);
            Assert.NotNull(crossbow.LastArrow);
            crossbow.Shot(eye.Position, eye.Forward);
            Assert.Equal(5 - shot, crossbow.ArrowsCount);
            // Steps add up from the shot: 38 (0.76 s) is still Shot, 42 (0.84 s) is Charging, 72
            // (1.44 s) is still Charging and 80 (1.6 s) is Charged.
            bed.Steps(38);
            Assert.Equal(CrossbowWeapon.CrossbowState.Shot, crossbow.State);
            bed.Steps(4);
            // The fifth shot takes the last arrow, so no charge follows; the loop ends here and
            // leaves the state for the check below it.
            if (shot == 5) break;
            Assert.Equal(CrossbowWeapon.CrossbowState.Charging, crossbow.State);
            bed.Steps(30);
            Assert.Equal(CrossbowWeapon.CrossbowState.Charging, crossbow.State);
            bed.Steps(8);
            Assert.Equal(CrossbowWeapon.CrossbowState.Charged, crossbow.State);
        }

        // Empty: it stays discharged and cannot fire; arrows picked up in hand charge it at once.
        Assert.Equal(CrossbowWeapon.CrossbowState.Discharged, crossbow.State);
        crossbow.Shot(eye.Position, eye.Forward);
        Assert.Equal(0, crossbow.ArrowsCount);
        // One call takes the count from 0 to 5, so a pickup is a bundle and not a single arrow.
        crossbow.AddArrow();
        Assert.Equal(CrossbowWeapon.CrossbowState.Charging, crossbow.State);
        Assert.Equal(5, crossbow.ArrowsCount);
    }

    [Fact]
    public void The_torch_lights_the_dark_round_the_player_only_while_it_burns_in_hand()
    {
        using var bed = new PlayerBed();
        var noob = bed.Noob;
        var torch = noob.TorchWeapon!;
        var light = torch._light!;
        Assert.False(light.IsBakedLight);                 // it goes where it is carried, so no lightmap holds it
        torch.SetActive();
        noob.SetNextWeapon(WeaponState.Torch);
        bed.H.Until(() => noob.NoobState == NoobState.Torch, 2f, "the torch in hand");
        Assert.False(light.IsActiveAndEnabled);           // in hand but cold

        torch.SetFlame(true);
        Assert.True(light.IsActiveAndEnabled);
        // The brightness is checked as a band of 15 percent either way, because the burning light
        // need not sit exactly at its nominal intensity.
        bed.Steps(10);
        Assert.InRange(light.Intensity, ItemModels.TORCH_LIGHT_INTENSITY * 0.85f, ItemModels.TORCH_LIGHT_INTENSITY * 1.15f);

        // Put away, it gives no light; taken up again, still burning, it does.
        noob.SetNextWeapon(WeaponState.Hand);
        bed.H.Until(() => noob.NoobState == NoobState.Hand, 2f, "the hand");
        Assert.False(light.IsActiveAndEnabled);
        bed.Steps(30);
        noob.SetNextWeapon(WeaponState.Torch);
        bed.H.Until(() => noob.NoobState == NoobState.Torch, 2f, "the torch in hand again");
        Assert.True(light.IsActiveAndEnabled);
    }

    [Fact]
    public void A_crossbow_without_arrows_stays_discharged_and_cannot_fire()
    {
        using var bed = new PlayerBed();
        var crossbow = bed.Noob.CrossbowWeapon!;
        // SetActive is not called in this test, so the crossbow is not owned and holds no arrows
        // when it is shown.
        Assert.False(crossbow.IsActive);
        crossbow.Show();
        Assert.Equal(CrossbowWeapon.CrossbowState.Discharged, crossbow.State);
        // 60 steps are well over the 37 that complete a charge when arrows are there, so a charge
        // started by mistake would have shown itself.
        bed.Steps(60);
        crossbow.Shot(Vector3.Zero, Vector3.UnitZ);
        Assert.Equal(0, crossbow.ArrowsCount);
        Assert.Null(crossbow.LastArrow);
    }

    [Fact]
    public void The_aim_point_lifts_a_hit_by_five_percent_of_its_distance_and_a_miss_far_up()
    {
        using var bed = new PlayerBed();
        // The wall is 1 thick and centred at z = 40.5, so its near face is at z = 40, the distance
        // expected below.
        bed.Block(new Vector3(0f, 2f, 40.5f), new Vector3(4f, 4f, 1f), "Wall");
        bed.Steps(1);
        var origin = new Vector3(0f, 1f, 0f);
        // The direction has length 2 on purpose: the hit must still be 40 away, so the lift is 40
        // * 0.05 = 2 and y becomes 3.
        var hit = CrossbowWeapon.AimPoint(origin, new Vector3(0f, 0f, 2f), Physics.ALL_LAYERS);
        Assert.Equal(40f, hit.Z, 3);
        Assert.Equal(1f + 40f * 0.05f, hit.Y, 3);
        var miss = CrossbowWeapon.AimPoint(origin, Vector3.UnitX, Physics.ALL_LAYERS);
        // A miss counts as 1000 units along the ray and gets the same five percent: 1 + 1000 *
        // 0.05 = 51.
        Assert.Equal(new Vector3(1000f, 51f, 0f), miss);
    }

    /// <summary>
    /// At 0.2 s the speed decides: 2.9 does nothing and 3.0 hurts. At 0 s and 0.05 s even 1.0 and
    /// 0.5 hurt, so the grace after a shot ends somewhere between 0.05 s and 0.2 s.
    /// </summary>
    public static TheoryData<float, float, string, int, int> ArrowHits => new()
    {
        // seconds after the shot, impact speed, tag struck → body and head damage dealt
        { 0.0f, 1.0f, Tags.ENEMY, 1, 0 },
        { 0.2f, 1.0f, Tags.ENEMY, 0, 0 },
        { 0.2f, 3.0f, Tags.ENEMY, 1, 0 },
        { 0.2f, 2.9f, Tags.HEAD, 0, 0 },
        { 0.2f, 5.0f, Tags.HEAD, 0, 1 },
        { 0.05f, 0.5f, Tags.HEAD, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(ArrowHits))]
    public void An_arrow_hurts_when_fast_enough_or_just_fired(float age, float speed, string tag, int body, int head)
    {
        using var bed = new PlayerBed();
        var (enemy, bodyCollider, headCollider) = ItemBeds.Enemy(new Vector3(5f, 1f, 5f));
        var arrow = Arrow(bed);
        // Age is turned into whole steps counted from the Shot call inside Arrow, so it is only as
        // exact as one step.
        bed.Steps((int)MathF.Round(age / PlayerBed.STEP));
        arrow.Strike(tag == Tags.HEAD ? headCollider : bodyCollider, new Vector3(5f, 1f, 5f), speed);
        Assert.Equal(body, enemy.Body);
        Assert.Equal(head, enemy.Head);
        // Only the first impact counts.
        arrow.Strike(bodyCollider, Vector3.Zero, 10f);
        // Speed 10 would hurt by itself, so an unchanged body count shows that the first Strike
        // used the arrow up, even when it did no damage.
        Assert.Equal(body, enemy.Body);
    }

    [Fact]
    public void A_spent_arrow_that_hurt_nothing_is_removed_three_seconds_after_the_shot()
    {
        using var bed = new PlayerBed();
        var arrow = Arrow(bed);
        var wall = ItemBeds.Target(new Vector3(0f, 50f, 2f), "Untagged", (int)Layers.Surface).GetComponent<BoxCollider>()!;
        arrow.Strike(wall, Vector3.Zero, 40f);
        // 145 steps fall just short of three seconds and 155 go just past. The arrow converts to
        // true while it exists and to false once destroyed, although the C# reference itself is
        // not null.
        bed.Steps(145);
        Assert.True(arrow);
        bed.Steps(10);
        Assert.False(arrow);
    }

    // An arrow held high above the floor, its life started but no push: impacts are handed to it directly.
    private static ArrowWeapon Arrow(PlayerBed bed)
    {
        var template = Resources.Load<SceneObject>(ItemTemplates.ARROW_WEAPON_PATH)!;
        var arrow = SceneObject.Instantiate(template, null, new Vector3(0f, 50f, 0f), Quaternion.Identity, true).GetComponent<ArrowWeapon>()!;
        // Kinematic keeps gravity from moving the arrow during the steps, so it cannot strike
        // something before the test does.
        arrow.GetComponent<Rigidbody>()!.IsKinematic = true;
        arrow.Shot(Vector3.Zero);
        return arrow;
    }

    /// <summary>
    /// The rows pin each limit from both sides: damage between 2.4 and 2.5, clang between 2.9 and
    /// 3.0. A head gives sparks even at 1.0, where it takes no damage, and a platform stays silent
    /// even at 5.0.
    /// </summary>
    public static TheoryData<string, float, int, int, bool, bool> BoxHits => new()
    {
        // tag struck, impact speed → body damage, head damage, sparks made, clang
        { Tags.ENEMY, 2.4f, 0, 0, false, false },
        { Tags.ENEMY, 2.5f, 1, 0, true, false },
        { Tags.ENEMY, 3.0f, 1, 0, true, true },
        { Tags.HEAD, 1.0f, 0, 0, true, false },
        { Tags.HEAD, 2.6f, 0, 1, true, false },
        { "Untagged", 2.9f, 0, 0, false, false },
        { "Untagged", 3.0f, 0, 0, false, true },
        { Tags.PLATFORM, 5.0f, 0, 0, false, false },
    };

    [Theory]
    [MemberData(nameof(BoxHits))]
    public void A_metal_box_hurts_from_two_and_a_half_and_clangs_from_three(string tag, float speed, int body, int head, bool sparks, bool clang)
    {
        using var bed = new PlayerBed();
        var (enemy, bodyCollider, headCollider) = ItemBeds.Enemy(new Vector3(5f, 1f, 5f));
        Collider other = tag switch
        {
            Tags.ENEMY => bodyCollider,
            Tags.HEAD => headCollider,
            _ => ItemBeds.Target(new Vector3(-5f, 1f, 5f), tag, (int)Layers.Surface).GetComponent<BoxCollider>()!
        };
        var boxObject = new SceneObject("MetalBox");
        boxObject.Transform.Position = new Vector3(0f, 50f, 0f);
        var box = ItemTemplates.BuildMetalBox(boxObject);
        box.GetComponent<Rigidbody>()!.IsKinematic = true;
        bed.Steps(1);
        box.Strike(other, new Vector3(5f, 1f, 5f), speed);
        bed.Steps(1);
        Assert.Equal(body, enemy.Body);
        Assert.Equal(head, enemy.Head);
        // Any ImpactEffect in the runtime counts as sparks, so nothing else in this bed may create
        // one.
        Assert.Equal(sparks, bed.H.Runtime.FindObjectsOfType<ImpactEffect>().Length > 0);
        Assert.Equal(clang, box.GetComponent<Engine.Audio.AudioSource>()!.IsPlaying);
    }
}
