using System.Numerics;

namespace Morvane.Game.Tests.Platforms;

public sealed class CarryingTests
{
    // A shuttle of 3 segments (2.4 units) with the player and a metal box on it, over a whole there-and-back.
    [Theory]
    [InlineData("X", 0)]
    [InlineData("Y", 0)]
    [InlineData("Z", 90)]
    public void A_shuttle_carries_the_player_and_a_box_by_exactly_its_displacement(string axis, int yaw)
    {
        using var bed = new PlatformBed();
        bed.Build($"object Platform id=ride at=0,3,0 rot={yaw} axis={axis} segments=3 stop=0.4 move=1.2 size=2.4,0.4,2.4");
        var part = bed.Part("ride");
        bed.Put(new Vector3(-0.5f, 3.45f, -0.5f));
        var box = bed.Box(new Vector3(0.5f, 3.42f, 0.5f));
        bed.Steps(10);
        var trap = bed.Get<PlatformTrap>("ride");
        Assert.Equal(PlatformTrap.State.StopStart, trap.CurrentState);

        var start = part.Position;
        var noobOffset = bed.Noob.Position - start;
        var boxOffset = box.Transform.Position - start;
        float worstNoob = 0f, worstBox = 0f, farthest = 0f;
        var lastPart = part.Position;
        var lastNoob = bed.Noob.Position;
        var lastBox = box.Transform.Position;
        for (int i = 0; i < 160; i++)
        {
            bed.Steps(1);
            var d = part.Position - lastPart;
            worstNoob = MathF.Max(worstNoob, Vector3.Distance(bed.Noob.Position - lastNoob, d));
            worstBox = MathF.Max(worstBox, Vector3.Distance(box.Transform.Position - lastBox, d));
            farthest = MathF.Max(farthest, Vector3.Distance(part.Position, start));
            lastPart = part.Position;
            lastNoob = bed.Noob.Position;
            lastBox = box.Transform.Position;
        }

        Assert.Equal(2.4f, farthest, 2);
        Assert.True(worstNoob < 2e-3f, $"the player's step differed from the platform's by {worstNoob}");
        Assert.True(worstBox < 2e-3f, $"the box's step differed from the platform's by {worstBox}");
        // Back at the start, both are where they stood on it: nothing slid.
        Assert.True(Vector3.Distance(bed.Noob.Position - part.Position, noobOffset) < 0.01f);
        Assert.True(Vector3.Distance(box.Transform.Position - part.Position, boxOffset) < 0.01f);
        Assert.Same(bed.Get<PlatformCollider>("ride"), box.Platform);
        Assert.True(bed.Noob.IsGrounded);
    }

    // Frames of a 60 Hz display over 50 Hz physics: the view glides between steps, yet rides the platform whole, so a
    // player standing on a moving platform sees it hold still under its feet.
    [Fact]
    public void The_view_of_a_player_riding_a_platform_stays_fixed_to_it_between_physics_steps()
    {
        using var bed = new PlatformBed();
        bed.Build("object Platform id=ride at=0,3,0 axis=X segments=4 stop=0.2 move=1.5 size=2.4,0.4,2.4");
        var part = bed.Part("ride");
        bed.Put(new Vector3(0f, 3.45f, 0f));
        bed.Steps(5);
        var view = bed.Noob.GetComponent<FirstPersonView>()!;
        float worst = 0f;
        Vector3? last = null;
        for (int i = 0; i < 90; i++)
        {
            bed.Player.H.Runtime.Tick(1f / 60f);
            var offset = view.DrawnEyePosition - part.Position;
            if (last is { } l) worst = MathF.Max(worst, Vector3.Distance(offset, l));
            last = offset;
        }
        Assert.True(worst < 2e-3f, $"the view shifted {worst} against the platform between frames");
    }
}
