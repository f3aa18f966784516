/*
 * Starts whole levels through Play and compares a run with --debug to one without. With it, Tap
 * presses the toggle key and the test reads the overlay's text lines, its drawing counts and the
 * line and label totals of the last frame, then hides it and expects those totals back at zero.
 * Without it, the session, its tools object, the placed panel and the world canvas module must all
 * be absent, and the same key must draw nothing.
 */
using Morvane.Engine;
using Morvane.Engine.Input;
using Morvane.Engine.Rendering;
using Morvane.Engine.UI;
using Morvane.Framework;

namespace Morvane.Game.Tests.Debug;

/// <summary>The real game, headless, with and without --debug.</summary>
public class DebugRunTests
{
    /// <summary>
    /// Returns once the level has started, failing after ten seconds; two more frames let the first
    /// updates run.
    /// </summary>
    private static GameHarness Play(params string[] args)
    {
        var h = GameHarness.Boot(null, args);
        h.Until(() => h.Get<LevelManager>()?.GameplayState == GameplayState.Started, 10f, "play to start");
        h.Frames(2);
        return h;
    }

    /// <summary>
    /// The key is down for a single frame, so it counts as one press. The 20 frames after it give
    /// the overlay time to fill or clear before it is read.
    /// </summary>
    private static void Tap(GameHarness h, Key key)
    {
        var raw = InputModule.Current.Raw;
        raw.SetKey(key, true);
        h.Frames(1);
        raw.SetKey(key, false);
        h.Frames(20);
    }

    [Fact]
    public void F3_shows_the_overlay_with_the_player_windows_and_the_level_drawn_into_it_and_hides_it_again()
    {
        using var h = Play("--debug", "--level", "3");
        var hud = DebugSession.Current!.Hud!;
        Assert.False(hud.IsShown);
        Assert.Equal(0, Gizmos.LastFrameLines);

        Tap(h, DebugHud.TOGGLE_KEY);
        Assert.True(hud.IsShown);
        var noob = h.Get<CharacterAssets>()!.NoobCharacter!;
        // Formatted without regard to the locale, so the decimal point matches on any machine.
        Assert.Equal(FormattableString.Invariant($"player {noob.Position.X:F2}, {noob.Position.Y:F2}, {noob.Position.Z:F2} · {noob.NoobState}"),
            hud[DebugHud.Line.Player]);
        Assert.StartsWith("ground yes", hud[DebugHud.Line.Motion]);
        Assert.Contains("GameplayScreenView", hud[DebugHud.Line.Windows]);
        Assert.StartsWith("level Level 3 · Started · level-03.lvl", hud[DebugHud.Line.Level]);

        // The surface the level baked survives the menu backdrop that was there before it.
        var data = LevelCatalog.Load(LevelKind.Story, 3).Level!;
        var drawings = hud.Drawings;
        Assert.True(drawings.NavLines > 100, $"only {drawings.NavLines} navigation lines");
        Assert.Equal(data.OfType("Waypoint").Count, drawings.WaypointCount);
        Assert.Equal(data.Enemies.Count, drawings.RouteCount);
        Assert.True(drawings.TriggerCount > 0);
        // The frame's total also holds routes, triggers and waypoints, so the navigation lines are
        // only its lower bound.
        Assert.True(Gizmos.LastFrameLines >= drawings.NavLines);
        Assert.True(DebugOverlay.PendingCount > 8, "the overlay's lines and the waypoint ids are labels");

        Tap(h, DebugHud.TOGGLE_KEY);
        Assert.False(hud.IsShown);
        Assert.Equal(0, Gizmos.LastFrameLines);
        Assert.Equal(0, DebugOverlay.PendingCount);
    }

    [Fact]
    public void Without_debug_nothing_of_it_exists_and_F3_does_nothing()
    {
        // Level 1 places a debug panel.
        using var h = Play("--level", "1");
        Assert.Null(DebugSession.Current);
        Assert.Null(h.Runtime.Find(DebugSession.TOOLS_NAME));
        var level = h.Get<LevelManager>()!.LevelAssets!.Level!;
        Assert.Null(level.GetComponent<PlacedObjects>());
        // Inactive objects are included, as a panel that is merely hidden would still be a
        // leftover of debug mode.
        Assert.Empty(h.Runtime.FindObjectsOfType<DebugCanvas>(includeInactive: true));
        Assert.Empty(h.Runtime.FindObjectsOfType<DebugText>(includeInactive: true));
        Assert.Null(h.Runtime.FindModule<WorldCanvasModule>());

        Tap(h, DebugHud.TOGGLE_KEY);
        Assert.Equal(0, Gizmos.LastFrameLines);
        Assert.Equal(0, h.Runtime.ExceptionCount);
    }
}
