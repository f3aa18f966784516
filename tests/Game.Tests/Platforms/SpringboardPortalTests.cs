/*
 * Checks the two objects that throw or move the player at a touch, the springboard and the portal.
 * Both tests build one in a PlatformBed, let the player reach it by falling or by walking with a
 * simulated key, and watch the player step by step. The springboard test counts changes between
 * neighbouring steps, so it must sample after every single one.
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Game.Tests.Platforms;

public sealed class SpringboardPortalTests
{
    [Fact]
    public void A_springboard_launches_the_long_jump_once_for_every_landing_on_it()
    {
        using var bed = new PlatformBed();
        bed.Build("object Springboard id=spring at=0,0,0");
        var spring = bed.Get<SpringboardTrap>("spring");
        bed.Put(new Vector3(0f, 1.2f, 0f));
        int launches = 0, landings = 0;
        float peak = 0f, lastVy = bed.Noob.VerticalVelocity;
        bool wasGrounded = false;
        for (int i = 0; i < 300; i++)
        {
            bed.Steps(1);
            float vy = bed.Noob.VerticalVelocity;
            // A launch is a jump in vertical speed from falling or resting to above 5 within one
            // step, so the rest of the climb is not counted again.
            if (vy > 5f && lastVy <= 0f) launches++;
            if (bed.Noob.IsGrounded && !wasGrounded) landings++;
            wasGrounded = bed.Noob.IsGrounded;
            lastVy = vy;
            peak = MathF.Max(peak, bed.Noob.Position.Y);
        }
        // Every landing on it sends the player up the springboard's 3.5 again, and only once.
        Assert.True(launches >= 3, $"{launches} launches");
        // The loop may end just after a landing whose launch is still to come, hence a difference
        // of one.
        Assert.InRange(landings - launches, 0, 1);
        Assert.InRange(peak, PlatformModels.SPRINGBOARD_HEIGHT + 3.3f, PlatformModels.SPRINGBOARD_HEIGHT + 3.7f);

        // Stepped off sideways in the air, the next landing on the floor is an ordinary one.
        bed.Put(new Vector3(3f, 0.05f, 0f));
        bed.Seconds(1f);
        Assert.False(spring.IsOn);
        Assert.True(bed.Noob.IsGrounded);
        // A grounded player keeps a downward speed; a leftover launch would show as a positive
        // one.
        Assert.True(bed.Noob.VerticalVelocity < 0f);
    }

    [Fact]
    public void A_portal_puts_the_player_at_its_exit_facing_the_exit_way()
    {
        using var bed = new PlatformBed();
        bed.Build("""
            object Portal id=gate at=0,0,2.4 exit=out
            object PortalExit id=out at=12,0,-6 rot=135
            """);
        var input = Morvane.Engine.Input.InputModule.Current.Raw;
        input.SetKey(Morvane.Engine.Input.Key.W, true);
        // Only the portal can bring X past 6, as the walk runs along Z; the 100 steps bound the
        // wait if it never does.
        for (int i = 0; i < 100 && bed.Noob.Position.X < 6f; i++) bed.Steps(1);
        // Released at once, or the player would walk on from the exit and miss the 0.15 tolerance.
        input.SetKey(Morvane.Engine.Input.Key.W, false);
        bed.Steps(2);
        var p = bed.Noob.Position;
        Assert.True(new Vector2(p.X - 12f, p.Z + 6f).Length() < 0.15f, $"the player is at {p}");
        Assert.Equal(135f, MathX.ToEuler(bed.Noob.Transform.Rotation).Y, 0);
        Assert.Equal("Portal", bed.Get<PortalTrap>("gate")._audioSource!.Clip!.Name);
    }
}
