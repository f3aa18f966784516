/*
 * Checks what a continue restores after the player has died. Each test builds level 1 through
 * Level, kills the player with Damage and calls Load, then compares the position with the spawn of
 * the level in play. A save point belongs to one build of a level: after Clear and Create it no
 * longer decides where Load puts the player.
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Game.Tests.Characters;

public sealed class CharacterAssetsTests
{
    /// <summary>
    /// Replaces the booted backdrop with the given level and runs ten frames so its objects are
    /// awake. The caller owns the harness and must dispose it.
    /// </summary>
    private static (GameHarness h, LevelManager m) Level(int index)
    {
        var h = GameHarness.Boot();
        var m = h.Get<LevelManager>()!;
        m.Clear();
        m.Create(index, GameplayType.Level, MenuState.Gameplay, false);
        h.Frames(10);
        return (h, m);
    }

    [Fact]
    public void A_continue_before_any_save_point_stands_the_player_at_the_spawn_reset_and_looking_level()
    {
        var (h, m) = Level(1);
        using var _ = h;
        var noob = m.CharacterAssets!.NoobCharacter!;
        var anchor = noob.GetCameraTransform()!;
        var rest = anchor.LocalPosition;
        noob.Transform.Position = new Vector3(4f, 0.08f, 2f);
        // Looking down, then killed by a fall.
        Morvane.Engine.Input.InputModule.Current.Raw.MoveMouse(new Vector2(1f, 0f));
        h.Frames(1);
        // 200 pixels are a look input of 10, which at a sensitivity of 3 pitches the view by 30
        // degrees.
        Morvane.Engine.Input.InputModule.Current.Raw.MoveMouse(new Vector2(0f, 200f));
        h.Frames(1);
        Assert.True(noob.CameraPitch > 20f);
        noob.Damage(false, Shake.Fall);
        h.Seconds(1f);
        Assert.True(noob.IsDeath);
        // Death detaches the camera anchor, so Load has to reattach it as well as reset its pose.
        Assert.NotSame(noob.Transform, anchor.Parent);

        m.Load();
        Assert.False(noob.IsDeath);
        Assert.True(Vector3.Distance(new Vector3(1.2f, 0f, -1.2f), noob.Position) < 1e-3f, $"at {noob.Position}");
        Assert.Same(noob.Transform, anchor.Parent);
        Assert.Equal(rest, anchor.LocalPosition);
        Assert.Equal(Quaternion.Identity, anchor.LocalRotation);
        Assert.Equal(Quaternion.Identity, noob.RayTransform!.LocalRotation);
        Assert.Equal(0f, noob.CameraPitch);
        Assert.Equal(-2f, noob.VerticalVelocity);
        h.Seconds(0.5f);
        Assert.True(noob.IsGrounded && !noob.IsDeath);
    }

    [Fact]
    public void A_save_point_of_the_previous_level_is_forgotten_by_the_next_build()
    {
        var (h, m) = Level(1);
        using var _ = h;
        var mark = new SceneObject("SavePoint");
        mark.Transform.Position = new Vector3(4f, 0f, 2f);
        m.CharacterAssets!.Save(mark.Transform);
        Assert.Same(mark.Transform, m.CharacterAssets.SaveTransform);

        m.Clear();
        m.Create(2, GameplayType.Level, MenuState.Gameplay, false);
        h.Frames(5);
        var noob = m.CharacterAssets.NoobCharacter!;
        noob.Damage(false, Shake.Damage);
        h.Frames(5);
        m.Load();
        // This is the spawn of level 2; a remembered save point would give (4, 0, 2).
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -4.8f), noob.Position) < 1e-3f, $"at {noob.Position}");
    }
}
