/*
 * Checks how animation layouts are read, first from the shipped data and then from a small inline
 * layout that the theory breaks in one place per row. The shipped layouts must load without errors
 * and hold the expected names. A broken row must give exactly one error and still yield values
 * that an animation can run on.
 */
namespace Morvane.Game.Tests.Windows;

public sealed class AnimationLayoutTests
{
    [Fact]
    public void The_shipped_layouts_read_without_errors_and_cover_every_animated_window_and_button()
    {
        var layouts = AnimationLayouts.Load();
        Assert.Empty(layouts.Errors);
        // Sorting makes the order in the layout data irrelevant, but the whole list is compared,
        // so adding or removing an animated window means changing this list too.
        Assert.Equal(new[]
        {
            "AdvertisingScreenView", "ControlsScreenView", "CreditsScreenView", "DefeatScreenView", "ErrorWindow", "LanguageScreenView", "MenuScreenView",
            "ResetScreenView", "RewardScreenView", "SettingsScreenView", "UnlockingScreenView"
        }, layouts.WindowNames.Order());
        Assert.Equal(new[] { "ChallengesScreenView", "GameplayScreenView", "LevelsScreenView", "MainScreenView" }, layouts.ScreenNames.Order());
        Assert.Equal(new[] { "MoreGamesButton", "RateButton", "StartButton" }, layouts.ButtonNames.Order());
        Assert.Equal(new TransitionLayout(20, 10), layouts.Transition);
        var pause = layouts.Window("MenuScreenView");
        Assert.Equal(6, pause.BackgroundSprites.Length);
        // The first pause background is fully transparent at its first pixel, so the dimming
        // starts from nothing.
        Assert.Equal(0f, pause.BackgroundSprites[0].Texture.Pixels[0].A);
        Assert.Equal(0f, layouts.Banner("RewardInfo").Evaluate(1f));
    }

    /// <summary>
    /// The curve 'bad' ends at 0.5 but no window uses it here, and the rows that break something
    /// else still expect a single error. The background 'dim' has 3 frames, which is why index 3 in
    /// a row is rejected with the range 0 to 2.
    /// </summary>
    private const string VALID = """
        {
          "curves": { "ease": [[0, 0, 0, 2], [1, 1, 0, 0]], "bad": [[0, 0], [1, 0.5]] },
          "backgrounds": { "dim": { "frames": 3, "alpha": 0.5 } },
          "windows": { "W": { "curve": "ease", "showTime": 0.3, "hideTime": 0.2, "desktopWindowY": 1200, "mobileWindowY": 1500,
                              "background": "dim", "showSpriteIndexes": [0, 1, 2], "hideSpriteIndexes": [2, 1, 0] } },
          "buttons": { "B": { "frameRate": 10, "sprites": 4 } },
          "transition": { "frameRate": 20, "frames": 10 }
        }
        """;

    [Theory]
    [InlineData("\"showTime\": 0.3", "\"showTime\": 0", "window 'W', field 'showTime': must be above zero, got 0")]
    [InlineData("\"showSpriteIndexes\": [0, 1, 2]", "\"showSpriteIndexes\": []", "window 'W', field 'showSpriteIndexes': must be a list of at least one frame index")]
    [InlineData("[2, 1, 0]", "[3, 1, 0]", "window 'W', field 'hideSpriteIndexes', entry 0: must be a frame index from 0 to 2, got 3")]
    [InlineData("\"curve\": \"ease\"", "\"curve\": \"bad\"", "window 'W', field 'curve': the curve 'bad' must run from 0 at 0 to 1 at 1, it runs from 0 to 0.5")]
    [InlineData("\"curve\": \"ease\"", "\"curve\": \"none\"", "window 'W', field 'curve': no curve named 'none'")]
    [InlineData("\"sprites\": 4", "\"sprites\": 1", "button 'B', field 'sprites': a button cycle needs at least two sprites, got 1")]
    [InlineData("\"frameRate\": 10", "\"frameRate\": 0", "button 'B', field 'frameRate': must be above zero, got 0")]
    [InlineData("\"frameRate\": 20", "\"frameRate\": -5", "transition window, field 'frameRate': must be above zero, got -5")]
    [InlineData("\"windows\": {", "\"windows\": [", "is not valid JSON")]
    public void A_broken_entry_is_reported_with_its_window_and_field_and_replaced_by_safe_values(string find, string replace, string expected)
    {
        // Replace returns the text unchanged when it finds nothing, so this catches a row that no
        // longer matches the layout above.
        Assert.Contains(find, VALID);
        var layouts = AnimationLayouts.Parse(VALID.Replace(find, replace), "broken.json");
        var error = Assert.Single(layouts.Errors);
        Assert.Contains(expected, error);
        Assert.StartsWith("[AnimationLayouts] 'broken.json': ", error);

        // These checks also run for the row with invalid JSON, where nothing could be read, so the
        // lookups by name must still answer with usable values.
        var window = layouts.Window("W");
        Assert.True(window.ShowTime > 0f && window.HideTime > 0f);
        Assert.Equal(0f, window.Curve.Evaluate(0f));
        Assert.Equal(1f, window.Curve.Evaluate(1f));
        // Frame indexes and background sprites must be both present or both absent, since indexes
        // without sprites would point at nothing.
        Assert.Equal(window.ShowSpriteIndexes.Length > 0, window.BackgroundSprites.Length > 0);
        Assert.True(layouts.Button("B").SpriteCount >= 2 && layouts.Button("B").FrameRate > 0);
        Assert.True(layouts.Transition.FrameRate > 0);
    }
}
