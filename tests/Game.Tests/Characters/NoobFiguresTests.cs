/*
 * Checks two scripted figures spawned from templates. The crying one stays in the backdrop but
 * removes itself within a frame in a numbered level, and the running one moves along its facing at
 * 2 units a second however long the frames are.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Animation;

namespace Morvane.Game.Tests.Characters;

public sealed class NoobFiguresTests
{
    [Fact]
    public void The_crying_figure_cries_in_the_backdrop_and_leaves_any_other_level()
    {
        using var h = GameHarness.Boot();
        var m = h.Get<LevelManager>()!;
        h.Frames(2);
        var crying = m.LevelAssets!.Level!.GetComponentInChildren<CryingNoobCharacter>();
        Assert.NotNull(crying);
        Assert.Equal(NoobState.Cry, crying!.State);
        Assert.Equal((int)NoobState.Cry, crying.GetComponent<Animator>()!.GetInteger("State"));

        m.Clear();
        m.Create(1, GameplayType.Level, MenuState.Gameplay, false);
        var stray = SceneObject.Instantiate(Resources.Load<SceneObject>(NoobTemplates.CRYING_NOOB_PATH)!);
        // A scene object converts to true while it exists, so the same reference turns false once
        // it is destroyed.
        Assert.True(stray);
        h.Frames(1);
        Assert.False(stray);
    }

    [Fact]
    public void The_running_figure_covers_six_units_in_three_seconds_at_any_frame_rate()
    {
        using var h = GameHarness.Boot();
        var runner = SceneObject.Instantiate(Resources.Load<SceneObject>(NoobTemplates.RUNNING_NOOB_PATH)!,
            new Vector3(1f, 0f, 2f), MathX.Euler(0f, 90f, 0f));
        Assert.Equal(NoobState.Run, runner.GetComponent<RunningNoobCharacter>()!.State);
        var random = new Random(7);
        float elapsed = 0f;
        while (elapsed < 3f - 1e-4f)
        {
            // The seed makes the uneven frame lengths repeatable, and the minimum trims the last
            // one so they add up to 3 s.
            float dt = MathF.Min(3f - elapsed, (float)(1.0 / 144 + random.NextDouble() * (1.0 / 20 - 1.0 / 144)));
            h.Runtime.Tick(dt);
            elapsed += dt;
        }
        // A yaw of 90 degrees faces +X: 1 + 6 = 7, with Z unchanged.
        Assert.Equal(7f, runner.Transform.Position.X, 3);
        Assert.Equal(2f, runner.Transform.Position.Z, 3);
    }
}
