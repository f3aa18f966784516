/*
 * Drives the player over the flat floor of a PlayerBed and checks walking, landing, jumping,
 * contact with walls and crates, looking and camera shake against worked numbers. Input enters
 * either as raw keys and mouse motion or directly through calls such as SetJumpInput. Steps then
 * runs frames of one 0.02 s physics step each, so times are counted in steps: 50 of them make a
 * second. Raw input is read late in a frame and moves the player from the next step on, which is
 * why many ranges allow for a lost step.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Audio;
using Morvane.Engine.Input;

namespace Morvane.Game.Tests.Characters;

public sealed class PlayerMovementTests
{
    /// <summary>
    /// Looked up on each use, so it follows whichever input module is current.
    /// </summary>
    private static RawInput Raw => InputModule.Current.Raw;

    private static AudioSource Voice(NoobCharacter noob) => noob.GetComponent<AudioSource>()!;

    [Fact]
    public void Full_input_walks_four_units_a_second_on_every_heading_and_release_stops_at_once()
    {
        // The controller's velocity is that of its last (vertical) move, so the blend always starts from rest:
        // 20 × 0.2 = 4 units per second on the 0.02 s step.
        using var bed = new PlayerBed();
        var start = bed.Noob.Position;
        Raw.SetKey(Key.W, true);
        bed.Steps(50);
        Assert.Equal(4f, bed.Noob.Speed, 3);
        // 50 steps of 0.08 make 4 units; with the first step lost to reading the key it is 49 ×
        // 0.08 = 3.92.
        Assert.InRange(bed.Noob.Position.Z - start.Z, 3.9f, 4.05f);

        Raw.SetKey(Key.D, true);
        // Devices are read in the frame's update, after its physics step: the new direction starts one step later.
        bed.Steps(1);
        var before = bed.Noob.Position;
        bed.Steps(25);
        var diagonal = bed.Noob.Position - before;
        // 25 steps at 4 units a second cover 2 units along the diagonal. Adding the two keys
        // without normalising would give about 2.83.
        Assert.InRange(new Vector2(diagonal.X, diagonal.Z).Length(), 1.95f, 2.02f);
        Assert.InRange(diagonal.X / diagonal.Z, 0.95f, 1.05f);

        Raw.SetKey(Key.W, false);
        Raw.SetKey(Key.D, false);
        // One step reads the release and the next acts on it, so the position taken after both
        // must not change again.
        bed.Steps(2);
        var stopped = bed.Noob.Position;
        bed.Steps(20);
        Assert.Equal(0f, bed.Noob.Speed);
        Assert.Equal(stopped.X, bed.Noob.Position.X, 4);
        Assert.Equal(stopped.Z, bed.Noob.Position.Z, 4);
    }

    [Theory]
    [InlineData(-10.5f, false, "Fall")]
    [InlineData(-9.5f, true, "Landing")]
    [InlineData(null, true, null)]
    public void Landing_speed_decides_between_death_a_thud_and_silence(float? landingVelocity, bool alive, string? sound)
    {
        using var bed = new PlayerBed();
        bed.Steps(30);
        // The two speeds bracket the deadly one: a step of gravity adds 0.196, so -9.5 lands at
        // about -9.7 and survives, while -10.5 kills. With null the player just keeps standing.
        if (landingVelocity is float v) bed.Noob.SetVerticalVelocity(v);
        var voice = Voice(bed.Noob);
        // Silences anything left from the spawn, so a playing voice can only come from the next
        // step.
        voice.Stop();
        bed.Steps(1);
        Assert.Equal(alive, !bed.Noob.IsDeath);
        if (sound is null)
        {
            // Standing: −2 − 0.196 at each check stays above −2.2, for as long as the player stands.
            for (int i = 0; i < 100; i++)
            {
                bed.Steps(1);
                Assert.False(voice.IsPlaying, $"a sound played while standing, step {i}");
            }
            return;
        }
        Assert.True(voice.IsPlaying);
        Assert.Equal(sound, voice.Clip!.Name);
    }

    [Fact]
    public void A_jump_in_mid_air_is_dropped_and_one_just_after_landing_waits_for_the_timeout()
    {
        using var bed = new PlayerBed(new Vector3(0f, 1.5f, 0f));
        bed.Noob.SetJumpInput();
        bed.H.Until(() => bed.Noob.IsGrounded && bed.Noob.VerticalVelocity < 0f, 3f, "the landing");
        bed.Steps(60);
        // A resting player hovers about 0.08 above the floor.
        Assert.InRange(bed.Noob.Position.Y, 0.07f, 0.09f);

        // Fall again and press jump on the first step on the ground.
        bed.Noob.Transform.Position = new Vector3(0f, 0.6f, 0f);
        // Lets the ground check notice the air; otherwise the loop below could end at once on the
        // old grounded state.
        bed.Steps(1);
        int steps = 0;
        while (!bed.Noob.IsGrounded && steps++ < 100) bed.Steps(1);
        bed.Noob.SetJumpInput();
        int waited = 0;
        // The jump is requested once, before this loop, so it can only happen if the request is
        // kept until the timeout runs out.
        while (bed.Noob.VerticalVelocity <= 0f && waited < 40)
        {
            bed.Steps(1);
            waited++;
        }
        // 0.2 s of timeout at 0.02 s a step.
        Assert.InRange(waited, 9, 12);
        Assert.Equal("Jump", Voice(bed.Noob).Clip!.Name);
    }

    [Theory]
    [InlineData(false, 0.7f)]
    [InlineData(true, 3.5f)]
    public void A_jump_rises_its_height_and_a_springboard_jumps_without_a_press(bool springboard, float height)
    {
        using var bed = new PlayerBed();
        // 0.4 s outlasts the 0.2 s jump timeout, so the jump starts on the very next step.
        bed.Steps(20);
        float floor = bed.Noob.Position.Y;
        if (springboard) bed.Noob.SetJumpHeight(true);
        else bed.Noob.SetJumpInput();
        bed.Steps(1);
        Assert.True(bed.Noob.VerticalVelocity > 0f);
        Assert.Equal(springboard ? "LongJump" : "Jump", Voice(bed.Noob).Clip!.Name);
        float peak = floor;
        // Gravity is 9.8, so a rise of 3.5 units takes about 0.85 s; 150 steps are 3 s and include
        // the peak of both jumps.
        for (int i = 0; i < 150; i++)
        {
            bed.Steps(1);
            peak = MathF.Max(peak, bed.Noob.Position.Y);
        }
        Assert.InRange(peak - floor, height - 0.12f, height + 0.05f);
    }

    [Fact]
    public void A_running_jump_climbs_a_step_of_one_cell()
    {
        using var bed = new PlayerBed();
        // The step spans z = 1.2 to 3.6 with its top at 0.8, slightly more than the nominal 0.7
        // rise of a jump.
        bed.Block(new Vector3(0f, 0.4f, 2.4f), new Vector3(4f, 0.8f, 2.4f), "Step");
        Raw.SetKey(Key.W, true);
        // About 0.9 units of run-up, which puts the take-off just before the face of the step.
        bed.Steps(12);
        bed.Noob.SetJumpInput();
        bed.Steps(25);
        Raw.SetKey(Key.W, false);
        bed.Steps(10);
        // On top: the block's 0.8 plus the controller's hover.
        Assert.InRange(bed.Noob.Position.Y, 0.87f, 0.89f);
        Assert.InRange(bed.Noob.Position.Z, 1.3f, 3.4f);
    }

    [Fact]
    public void The_player_fits_a_one_cell_passage_and_falls_freely_beside_its_walls()
    {
        using var bed = new PlayerBed(new Vector3(0f, 0f, -2f));
        // Walls 0.8 apart, like the catacombs' one-wide passages.
        bed.Block(new Vector3(-1.4f, 1.6f, 3f), new Vector3(2f, 3.2f, 6f), "West");
        bed.Block(new Vector3(1.4f, 1.6f, 3f), new Vector3(2f, 3.2f, 6f), "East");
        Raw.SetKey(Key.W, true);
        // 75 steps are 6 units less the lost first step, so from z = -2 the player ends near 3.9.
        // Catching on a wall would leave it short.
        bed.Steps(75);
        Raw.SetKey(Key.W, false);
        Assert.InRange(bed.Noob.Position.Z, 3.8f, 4.0f);

        // Pressed against a wall in mid-air the ground-check sphere touches it, but that is not ground.
        bed.Noob.Transform.Position = new Vector3(0f, 2.4f, 2f);
        Raw.SetKey(Key.D, true);
        float fastest = 0f;
        // Ends at the landing on the floor. Falling speeds are negative, so the minimum is the
        // fastest fall.
        for (int i = 0; i < 60 && !(bed.Noob.IsGrounded && bed.Noob.Position.Y < 0.1f); i++)
        {
            bed.Steps(1);
            fastest = MathF.Min(fastest, bed.Noob.VerticalVelocity);
        }
        Raw.SetKey(Key.D, false);
        // A free fall from 2.4 reaches between 6 and 7 units a second. If the wall counted as
        // ground, the speed would be held near -2.
        Assert.True(fastest < -6f, $"slid down the wall at {fastest} units/s");
        Assert.True(!bed.Noob.IsDeath);
    }

    [Fact]
    public void Walking_into_a_loose_box_pushes_it_away()
    {
        using var bed = new PlayerBed();
        var box = bed.Block(new Vector3(0.3f, 0.3f, 1.5f), new Vector3(0.6f, 0.6f, 0.6f), "Crate");
        // Block makes fixed level geometry on the surface layer; the props layer and a rigidbody
        // turn this one into a loose crate.
        box.SceneObject.Layer = (int)Layers.Props;
        var body = box.SceneObject.AddComponent<Morvane.Engine.Physics.Rigidbody>();
        bed.Steps(10);
        Raw.SetKey(Key.W, true);
        bed.Steps(60);
        Raw.SetKey(Key.W, false);
        // Pushed along the line from the player to where it touched: forward, and off to the right of centre.
        Assert.True(body.Position.Z > 1.7f, $"the crate is at {body.Position}");
        Assert.True(body.Position.X > 0.3f, $"the crate is at {body.Position}");
    }

    [Fact]
    public void The_view_stops_at_eighty_degrees_down_and_ignores_the_smallest_look()
    {
        using var bed = new PlayerBed();
        // The first motion after the cursor locks is the warp to the centre, not the player's.
        Raw.MoveMouse(new Vector2(1f, 0f));
        bed.Steps(1);
        var yaw = MathX.Yaw(bed.Noob.Transform.Forward);

        // One pixel each way is a look input of (0.05, 0.05): under the threshold.
        Raw.MoveMouse(new Vector2(1f, 1f));
        bed.Steps(1);
        Assert.Equal(0f, bed.Noob.CameraPitch);
        Assert.Equal(yaw, MathX.Yaw(bed.Noob.Transform.Forward), 3);

        // Each frame asks for 30 more degrees, so the limit is reached by the third and must hold
        // for the rest.
        for (int i = 0; i < 30; i++)
        {
            Raw.MoveMouse(new Vector2(0f, 200f));
            bed.Steps(1);
        }
        Assert.Equal(80f, bed.Noob.CameraPitch);
        var anchor = bed.Noob.GetCameraTransform()!;
        Assert.Equal(80f, MathX.ToEuler(anchor.LocalRotation).X, 2);
        // The ray transform takes the same pitch as the camera anchor, so what the player aims at
        // stays in line with the view.
        Assert.Equal(80f, MathX.ToEuler(bed.Noob.RayTransform!.LocalRotation).X, 2);

        // Yaw has no limit: 2400 pixels at 3.0 is 360 degrees.
        for (int i = 0; i < 12; i++)
        {
            Raw.MoveMouse(new Vector2(200f, 0f));
            bed.Steps(1);
        }
        Assert.Equal(MathX.Wrap360(yaw), MathX.Wrap360(MathX.Yaw(bed.Noob.Transform.Forward)), 1);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 3f)]
    [InlineData(1f, 5f)]
    public void The_look_setting_scales_the_turn(float setting, float sensitivity)
    {
        using var bed = new PlayerBed();
        bed.H.Get<StorageSystem>()!.SetLook(setting);
        // The player picks up the stored setting here. It maps to 1 + 4 × setting, so 0.5 gives 3.
        bed.Noob.SetLook();
        Assert.Equal(sensitivity, bed.Noob.RotationSpeed, 4);
        Raw.MoveMouse(new Vector2(1f, 0f));
        bed.Steps(1);
        float before = MathX.Yaw(bed.Noob.Transform.Forward);
        // 20 pixels = a look input of 1.0 = sensitivity degrees.
        Raw.MoveMouse(new Vector2(20f, 0f));
        bed.Steps(1);
        // Wrapping the difference keeps it right when the turn crosses the point where yaw jumps
        // by 360.
        Assert.Equal(sensitivity, MathX.WrapAngle(MathX.Yaw(bed.Noob.Transform.Forward) - before), 2);
    }

    [Fact]
    public void A_damage_shake_settles_while_time_stands_still()
    {
        using var bed = new PlayerBed();
        var shake = bed.Noob.GetComponent<NoobCharacter>()!._shakeTransform!;
        bed.Noob.SetCameraShake(Shake.Damage);
        // With time stopped, only a shake that runs on unscaled time can move the transform and
        // bring it back to zero.
        bed.Manager.SetTimePause(true);
        bed.H.Frames(2);
        Assert.NotEqual(Vector3.Zero, shake.LocalPosition);
        bed.H.Seconds(0.25f);
        Assert.Equal(Vector3.Zero, shake.LocalPosition);
        bed.Manager.SetTimePause(false);
    }
}
