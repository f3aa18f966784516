/*
 * Gives orders to platforms that move on command (a control platform, an elevator and a raft
 * worked by paired buttons) and checks where they stop and what their buttons then report. A test
 * builds its layout from level lines with PlatformBed.Build, fetches components by id, gives the
 * order by a direct call or a button's Interact, and runs physics with Steps or Seconds before
 * asserting. An order moves a platform only as steps run, so each wait is part of the check. The
 * expected ranges fit a speed of about 1.6 units a second.
 */
using System.Numerics;

namespace Morvane.Game.Tests.Platforms;

public sealed class DrivenPlatformTests
{
    [Fact]
    public void A_control_platform_starts_at_its_clamped_place_and_stops_once_at_each_end()
    {
        using var bed = new PlatformBed();
        // The far end, segment 3, lies at 2.4, so one segment is 0.8 units.
        bed.Build("object ControlPlatform id=cp at=0,3,0 axis=X end=3 start=5");
        var platform = bed.Get<ControlPlatform>("cp");
        var part = bed.Part("cp");
        int stops = 0;
        platform.StopEvent.RequestedEvent += () => stops++;
        // Segment 5 of 3 is segment 3, and that is where it stands before it ever moves.
        Assert.Equal(2.4f, part.Position.X, 3);

        platform.MoveBackward();
        bed.Seconds(1.0f);
        Assert.Equal(ControlPlatform.State.MoveBackward, platform.CurrentState);
        // One second at about 1.6 units a second leaves 2.4 - 1.6 = 0.8. The rest takes half a
        // second more, so the next wait ends with the platform at rest.
        Assert.InRange(part.Position.X, 0.7f, 0.9f);
        bed.Seconds(1.0f);
        Assert.Equal(0f, part.Position.X, 3);
        Assert.Equal(ControlPlatform.State.Stop, platform.CurrentState);
        Assert.Equal(1, stops);
        Assert.Equal("PlatformStop", platform._audioSource!.Clip!.Name);

        // Sent on past its end again it stops at once, and says so once.
        platform.MoveBackward();
        bed.Steps(3);
        Assert.Equal(2, stops);
        platform.MoveForward();
        bed.Seconds(0.5f);
        platform.Stop();
        float held = part.Position.X;
        bed.Seconds(0.5f);
        Assert.Equal(held, part.Position.X, 4);
        // A Stop() in mid-travel holds the platform without raising StopEvent, so the count keeps
        // its two end stops.
        Assert.Equal(2, stops);
    }

    // The lift's button rides on it; it goes up with the player aboard, stops at the top sensor, and the next press
    // brings both down again.
    [Fact]
    public void An_elevator_called_up_stops_at_its_top_sensor_and_the_next_press_sends_it_down()
    {
        using var bed = new PlatformBed();
        bed.Build("""
            object Elevator id=lift at=0,3,0 size=2.4,0.4,2.4
            object ElevatorButton id=call at=0.8,3.4,0.8 direction=Top item=lift
            object ElevatorSensor id=low at=0,3,0 direction=Bottom button=call
            object ElevatorSensor id=high at=0,6.2,0 direction=Top button=call
            """);
        var lift = bed.Get<Elevator>("lift");
        var motor = bed.Get<AxisPlatform>("lift");
        var button = bed.Get<ElevatorButtonItem>("call");
        bed.Put(new Vector3(-0.5f, 3.45f, -0.5f));
        bed.Steps(10);
        // The gap between feet and lift once the player has settled; finding the same gap at the
        // top and at the bottom shows that the player rode along.
        float stand = bed.Noob.Position.Y - lift.Transform.Position.Y;

        button.Interact(false, button.Transform.Position, null);
        Assert.True(button.IsGreen);
        bed.Seconds(1f);
        Assert.True(motor.IsMove);
        Assert.InRange(lift.Transform.Position.Y, 4.4f, 4.8f);
        int stopSounds = 0;
        for (int i = 0; i < 150; i++)
        {
            bed.Steps(1);
            // Counts a playback by its beginning: a step is 0.02 s, so the 0.021 limit keeps a
            // clip that is still playing in later steps from being counted again.
            if (motor._audioSource!.IsPlaying && motor._audioSource.Clip == PlatformSounds.Stop && motor._audioSource.Time < 0.021f) stopSounds++;
        }
        // The sensor at 6.2 acts only after contact, so the lift may run on by up to 0.07; the
        // descent below allows the same under 3.
        Assert.InRange(lift.Transform.Position.Y, 6.2f, 6.27f);
        Assert.False(motor.IsMove);
        Assert.False(button.IsGreen);
        Assert.Equal(1, stopSounds);
        Assert.Equal(Direction.Bottom, button.NextDirection);
        Assert.Equal(stand, bed.Noob.Position.Y - lift.Transform.Position.Y, 2);

        button.Interact(false, button.Transform.Position, null);
        bed.Seconds(3f);
        Assert.InRange(lift.Transform.Position.Y, 2.93f, 3.0f);
        Assert.Equal(stand, bed.Noob.Position.Y - lift.Transform.Position.Y, 2);
        Assert.True(bed.Noob.IsGrounded);
        Assert.Equal(Direction.Top, button.NextDirection);
    }

    [Fact]
    public void A_joystick_button_drives_its_axis_and_locks_while_its_sensor_touches_the_platform()
    {
        using var bed = new PlatformBed();
        bed.Build("""
            object MobilePlatform id=raft at=0,3,0 size=2.4,0.4,2.4
            object JoystickButton id=ahead at=0.8,3.4,0.8 direction=Forward axis=Z partner=back item=raft
            object JoystickButton id=back at=-0.8,3.4,0.8 direction=Backward axis=Z partner=ahead item=raft
            object AxisSensor id=far at=0,3,2.4 button=ahead
            object AxisSensor id=near at=0,3,0 button=back
            """);
        var raft = bed.Get<MobilePlatform>("raft").Transform;
        var ahead = bed.Get<JoystickButtonItem>("ahead");
        var back = bed.Get<JoystickButtonItem>("back");
        // The near sensor sits at the raft's own start, so the lock comes from contact that
        // physics must first report.
        bed.Steps(2);
        // At its near end: the way back is locked, and says so to the player's aim.
        Assert.True(back.IsLocked);
        Assert.Equal(InteractState.Null, back.Select(WeaponState.Hand));
        back.Interact(false, back.Transform.Position, null);
        Assert.False(back.IsGreen);

        ahead.Interact(false, ahead.Transform.Position, null);
        Assert.True(ahead.IsGreen);
        bed.Seconds(0.5f);
        Assert.False(back.IsLocked);
        Assert.InRange(raft.Position.Z, 0.7f, 0.9f);
        // About 1.6 units remain to the far sensor, one second's travel, so the raft has stopped
        // well before this wait ends.
        bed.Seconds(2f);
        // It feels the sensor a step or two after touching it.
        Assert.InRange(raft.Position.Z, 2.4f, 2.47f);
        Assert.True(ahead.IsLocked);
        Assert.False(ahead.IsGreen);

        // Pressing one way puts the other way's button off; a press while it runs stops it.
        back.Interact(false, back.Transform.Position, null);
        bed.Seconds(0.5f);
        Assert.True(back.IsGreen);
        back.Interact(false, back.Transform.Position, null);
        float held = raft.Position.Z;
        bed.Seconds(0.5f);
        Assert.Equal(held, raft.Position.Z, 4);
        // Half a second backward took the raft about 0.8 off the far sensor, which releases the
        // lock on the forward button.
        Assert.False(ahead.IsLocked);
        Assert.Equal(0f, raft.Position.X, 4);
    }
}
