using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Hosting;
using Morvane.Engine.Input;
using Morvane.Engine.Rendering;
using Morvane.Game.Tests.Characters;
using Morvane.Game.Tests.Screens;

namespace Morvane.Game.Tests.Desktop;

/// <summary>What the player sees of itself, and how soon and how smoothly the view follows the keys.</summary>
public sealed class FirstPersonTests
{
    private static RawInput Raw => InputModule.Current.Raw;

    [Fact]
    public void A_move_key_pressed_on_a_frame_moves_the_player_in_that_frames_step()
    {
        using var bed = new PlayerBed();
        var start = bed.Noob.Position;
        Raw.SetKey(Key.W, true);
        // Frames of exactly one physics step each: the first one with W down already walks.
        bed.Steps(1);
        Assert.True(bed.Noob.Position.Z > start.Z + 1e-4f, "W acted a step late");
        Raw.SetKey(Key.W, false);
        bed.Steps(1);
        var stopped = bed.Noob.Position;
        bed.Steps(1);
        Assert.Equal(stopped.Z, bed.Noob.Position.Z, 4);
    }

    [Fact]
    public void Walking_under_a_sixty_hertz_display_moves_the_view_every_frame_by_an_even_amount()
    {
        // A flat floor and the first-person rig on the player's eyes.
        using var bed = new PlayerBed();
        var h = bed.H;
        var assets = bed.Manager.CameraAssets!;
        assets.Create(1, GameplayType.Level);
        assets._virtualCamera!.Follow = bed.Noob.GetCameraTransform();
        var camera = assets.GameCamera!.Transform;
        Raw.SetKey(Key.W, true);
        h.Seconds(0.5f);
        var steps = new List<float>();
        var last = camera.Position;
        for (int i = 0; i < 30; i++)
        {
            h.Frames(1);
            steps.Add(Vector3.Distance(camera.Position, last));
            last = camera.Position;
        }
        Raw.SetKey(Key.W, false);
        // 50 physics steps under 60 frames a second: drawn as they come, one frame in six would stand still.
        float mean = steps.Average();
        Assert.True(mean > 0.03f, $"the player hardly walked ({mean:0.000} a frame)");
        Assert.All(steps, s => Assert.InRange(s, mean * 0.6f, mean * 1.4f));
    }

    [Fact]
    public void The_hand_is_drawn_by_the_overlay_camera_and_the_own_body_by_no_camera_of_the_player()
    {
        using var h = GameHarness.Boot();
        var m = h.Get<LevelManager>()!;
        m.Clear();
        m.Create(1, GameplayType.Level, MenuState.Gameplay, false);
        h.Frames(2);
        var noob = m.CharacterAssets!.NoobCharacter!;
        var main = m.CameraAssets!.GameCamera!;
        var overlay = noob.GetComponentInChildren<Camera>()!;
        Assert.True(overlay.Overlay);
        Assert.NotSame(overlay, Camera.Main);

        bool Sees(Camera c, int layer) => (c.CullingMask & (1 << layer)) != 0;
        var deathBody = noob._deathObject!.Transform;
        foreach (var r in noob.SceneObject.GetComponentsInChildren<MeshRenderer>(true))
        {
            // The head that tumbles on death is seen from outside, as the view falls with it.
            if (r.Transform.IsChildOf(deathBody)) continue;
            int layer = r.SceneObject.Layer;
            bool hand = r.Transform.IsChildOf(noob.GetCameraTransform()!);
            Assert.Equal(hand, Sees(overlay, layer));
            Assert.False(Sees(main, layer), $"the game camera draws '{r.SceneObject.Name}'");
        }
    }
}
