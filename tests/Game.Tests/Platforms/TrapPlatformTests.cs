/*
 * Covers platforms that give way under the player: falling ones linked as partners, a popup one
 * that returns, and crumbling ones that break and can open a gate. Each test places the player
 * with PlatformBed.Put, lets time pass and reads the trap's state, depth or event count. Standing
 * is felt through physics, and Put includes one step, so times on a platform run about 0.02 s
 * longer than the Seconds call says. Level.Load plays the part of continuing after a defeat, and
 * the traps must come out of it whole.
 */
using System.Numerics;

namespace Morvane.Game.Tests.Platforms;

public sealed class TrapPlatformTests
{
    // Two platforms listing each other, and a popup one on its own, side by side over the test floor.
    private const string FALLING = """
        object FallingPlatform id=a at=0,3,0 max=4 partners=b
        object FallingPlatform id=b at=3.2,3,0 max=4 start=2 partners=a
        object FallingPlatform id=pop at=-3.2,3,0 max=2 popup=true
        """;

    [Fact]
    public void Stepping_on_a_falling_platform_sinks_it_and_raises_its_partner_and_stepping_off_freezes_both()
    {
        using var bed = new PlatformBed();
        bed.Build(FALLING);
        var a = bed.Get<FallingPlatformTrap>("a");
        var b = bed.Get<FallingPlatformTrap>("b");
        // A platform that starts two segments down stands there from the first frame.
        Assert.Equal(3f - 1.6f, bed.Part("b").Position.Y, 3);

        bed.Put(new Vector3(0f, 3.45f, 0f));
        bed.Seconds(0.5f);
        Assert.Equal(FallingPlatformTrap.State.MoveBottom, a.CurrentState);
        Assert.Equal(FallingPlatformTrap.State.MoveTop, b.CurrentState);
        // a sinks from 0 and b rises from 1.6, both by about 1.6 × 0.5 = 0.8, so the two depths
        // meet here.
        Assert.InRange(a.Depth, 0.7f, 0.9f);
        Assert.InRange(b.Depth, 0.7f, 0.9f);
        // The player went down with it, standing.
        Assert.InRange(bed.Noob.Position.Y - bed.Part("a").Position.Y, 0.4f, 0.5f);
        Assert.True(bed.Noob.IsGrounded);

        // Off (the mutual lists call no one without end): both hold where they are.
        bed.Put(new Vector3(0f, 0.05f, -3f));
        // Gives both traps time to notice the player's leaving before their depths are taken as
        // the reference.
        bed.Steps(2);
        float da = a.Depth, db = b.Depth;
        bed.Seconds(1f);
        Assert.Equal(FallingPlatformTrap.State.Stop, a.CurrentState);
        Assert.Equal(FallingPlatformTrap.State.Stop, b.CurrentState);
        Assert.Equal(da, a.Depth, 4);
        Assert.Equal(db, b.Depth, 4);
    }

    [Fact]
    public void A_popup_platform_sinks_to_its_deepest_and_rises_back_by_itself()
    {
        using var bed = new PlatformBed();
        bed.Build(FALLING);
        var pop = bed.Get<FallingPlatformTrap>("pop");
        bed.Put(new Vector3(-3.2f, 3.45f, 0f));
        // Two segments are 1.6 units, about one second's travel, so it has been waiting at the
        // bottom under the player for a while.
        bed.Seconds(2f);
        Assert.Equal(1.6f, pop.Depth, 3);
        Assert.Equal(FallingPlatformTrap.State.Stop, pop.CurrentState);
        // Riding it down left the player standing on it.
        Assert.InRange(bed.Noob.Position.Y - bed.Part("pop").Position.Y, 0.4f, 0.5f);
        bed.Put(new Vector3(-3.2f, 0.05f, -3f));
        // Leaving starts the rise, which again needs about one second.
        bed.Seconds(1.5f);
        Assert.Equal(0f, pop.Depth, 3);
    }

    [Fact]
    public void A_crumbling_platform_counts_standing_across_visits_breaks_into_fragments_and_reports_once()
    {
        using var bed = new PlatformBed();
        bed.Build("object CrumblingPlatform id=slab at=0,3,0 size=1.6,0.4,1.6");
        var slab = bed.Get<CrumblingPlatformTrap>("slab");
        int reports = 0;
        slab.DestroyEvent.RequestedEvent += _ => reports++;
        var on = new Vector3(0f, 3.45f, 0f);
        var off = new Vector3(3f, 0.05f, 3f);

        bed.Put(on);
        bed.Seconds(0.3f);
        bed.Put(off);
        bed.Seconds(1f);
        Assert.False(slab.IsBreaking);
        // The first visit of about 0.32 s is kept through a second away: standing time neither
        // runs on nor resets while the player is off.
        Assert.InRange(slab.StoodTime, 0.25f, 0.35f);
        bed.Put(on);
        // Brings the total to about 0.70 s, enough to start the breaking, though neither visit
        // lasted that long alone.
        bed.Seconds(0.36f);
        Assert.True(slab.IsBreaking);
        Assert.False(slab.IsBroken);
        // Breaking is a stage of its own, and the report comes once it is over.
        bed.Seconds(0.62f);
        Assert.True(slab.IsBroken);
        Assert.Equal(1, reports);
        var fragments = bed.Player.H.Runtime.FindObjectsOfType<FragmentItem>();
        Assert.True(fragments.Length >= 4, $"{fragments.Length} fragments");
        // The player drops through where it was; the pieces fade and go within two seconds.
        bed.Seconds(0.5f);
        Assert.True(bed.Noob.Position.Y < 3f);
        bed.Seconds(2.2f);
        Assert.Empty(bed.Player.H.Runtime.FindObjectsOfType<FragmentItem>());

        // Continued after a defeat: whole again, and it goes 0.6 s after the first touch, without a second report.
        bed.Level!.GetComponent<Level>()!.Load();
        Assert.False(slab.IsBroken);
        bed.Put(on);
        // About 0.57 s after the touch it still holds and by 0.77 s it is gone, well short of the
        // two stages of the first time.
        bed.Seconds(0.55f);
        Assert.False(slab.IsBroken);
        bed.Seconds(0.2f);
        Assert.True(slab.IsBroken);
        Assert.Equal(1, reports);
    }

    [Fact]
    public void A_defeat_during_the_breaking_countdown_leaves_no_countdown_behind()
    {
        using var bed = new PlatformBed();
        bed.Build("object CrumblingPlatform id=slab at=0,3,0");
        var slab = bed.Get<CrumblingPlatformTrap>("slab");
        bed.Put(new Vector3(0f, 3.45f, 0f));
        bed.Seconds(0.7f);
        Assert.True(slab.IsBreaking);
        // The player must be off before Load, or standing there could start a new countdown and
        // hide what became of the old one.
        bed.Put(new Vector3(3f, 0.05f, 3f));
        bed.Level!.GetComponent<Level>()!.Load();
        // Longer than the whole breaking stage, so a countdown that survived Load would have
        // broken the slab by now.
        bed.Seconds(1.5f);
        Assert.False(slab.IsBreaking);
        Assert.False(slab.IsBroken);
    }

    [Fact]
    public void A_trap_room_gate_listing_a_crumbling_platform_opens_when_it_gives_way()
    {
        using var bed = new PlatformBed();
        bed.Build("""
            object CrumblingPlatform id=slab at=0,3,0
            object TrapDoor id=gate at=4,0,4 doors=gate crumbling=slab
            """);
        var gate = bed.Get<DoorItem4>("gate");
        // Shut explicitly, so that a later opening can only come from the slab; the second that
        // follows shows it does not open by itself.
        gate.Close();
        bed.Seconds(1f);
        Assert.Equal(DoorItem4.State.Closed, gate.CurrentState);
        bed.Put(new Vector3(0f, 3.45f, 0f));
        // Standing and breaking together take at most about 1.3 s, which leaves the slab broken
        // here; the wait after it is for the gate's own movement.
        bed.Seconds(1.5f);
        Assert.True(bed.Get<CrumblingPlatformTrap>("slab").IsBroken);
        bed.Seconds(1.5f);
        Assert.Equal(DoorItem4.State.Complete, gate.CurrentState);
    }
}
