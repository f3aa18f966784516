/*
 * Enters a level or challenge through ScreenDriver.InLevel, writes progress and language to the
 * StorageSystem, and only then opens the pause menu or kills the player, so the window appears
 * with those values in place. The checks read the window rectangle, the title and the objects that
 * depend on language. Passing `--phone` at the start selects the mobile layout, and the desktop
 * one is used without it.
 */
using Morvane.Framework;

namespace Morvane.Game.Tests.Screens;

/// <summary>Which openings of the pause menu offer the skip, and how the dialogs size themselves by language and platform.</summary>
public sealed class SkipAndSizeTests
{
    /// <summary>
    /// The skip needs the index to equal the stored progress: level 3 with progress 4 has none.
    /// Equality alone is not enough, as level 11 with progress 11 shows. The skip adds height only,
    /// 825 − 751 = 74 on desktop and 986 − 916 = 70 on a phone, while the width follows language
    /// and platform.
    /// </summary>
    public static TheoryData<GameplayType, int, int, string, bool, bool, float, float> PauseCases() => new()
    {
        // type, index, stored progress, language, phone, skip offered, width, height
        { GameplayType.Level, 4, 4, "en", false, true, 660f, 825f },
        { GameplayType.Level, 3, 4, "en", false, false, 660f, 751f },
        { GameplayType.Level, 11, 11, "en", false, false, 660f, 751f },
        { GameplayType.Level, 4, 4, "ru", false, true, 736f, 825f },
        { GameplayType.Challenge, 2, 2, "ru", true, true, 816f, 986f },
        { GameplayType.Challenge, 1, 3, "en", true, false, 816f, 916f },
    };

    [Theory]
    [MemberData(nameof(PauseCases))]
    public void The_pause_menu_offers_the_skip_only_in_the_highest_unlocked_level_and_sizes_itself(
        GameplayType type, int index, int progress, string language, bool phone, bool skip, float width, float height)
    {
        var args = phone ? new[] { "--phone" } : Array.Empty<string>();
        var (h, levelManager) = ScreenDriver.InLevel(index, type, args);
        using var _ = h;
        var store = h.Get<StorageSystem>()!;
        // Levels and challenges keep separate progress, so the value has to go to the counter that
        // matches the type being played.
        if (type == GameplayType.Level) store.SetUnlockedLevelIndex(progress);
        else store.SetUnlockedChallengeIndex(progress);
        store.SetLanguage(language);

        var menu = h.Get<MenuManager>()!.ShowWindow<MenuScreenView>()!;
        Assert.Equal(skip, menu.IsSkip);
        Assert.Equal((width, height), (menu.WindowRect!.SizeDelta.X, menu.WindowRect.SizeDelta.Y));
        string prefix = phone ? "Mobile" : "Desktop";
        // Single throws on no match and on two. The parent's name ties the search to the layout in
        // use, so a panel of the same name in the other layout is not counted.
        Assert.Equal(skip && language == "en", menu.SceneObject.SelfAndDescendants().Single(o => o.Name == "EnglishSkipPanel" && o.Transform.Parent!.SceneObject.Name == prefix + "Window").ActiveSelf);
        // Checking both languages' panels shows that the wrong one stays hidden, and that neither
        // is active when no skip is offered.
        Assert.Equal(skip && language == "ru", menu.SceneObject.SelfAndDescendants().Single(o => o.Name == "RussianSkipPanel" && o.Transform.Parent!.SceneObject.Name == prefix + "Window").ActiveSelf);
        Assert.Equal(language == "en" ? "Menu" : "Меню", menu.Shown<Morvane.Engine.UI.Text>("Title").Value);
        Assert.Equal(type == GameplayType.Challenge ? ScreenArt.WindowPanels[1] : ScreenArt.WindowPanels[0],
            (phone ? menu._mobileWindowImage : menu._desktopWindowImage)!.Sprite);
    }

    /// <summary>
    /// Russian needs the wider window on both platforms: 766 − 666 = 100 more on desktop and 842 −
    /// 756 = 86 more on a phone.
    /// </summary>
    [Theory]
    [InlineData("en", false, 666f)]
    [InlineData("ru", false, 766f)]
    [InlineData("en", true, 756f)]
    [InlineData("ru", true, 842f)]
    public void The_defeat_window_is_as_wide_as_its_continue_button_needs(string language, bool phone, float width)
    {
        var args = phone ? new[] { "--phone" } : Array.Empty<string>();
        var (h, _) = ScreenDriver.InLevel(2, GameplayType.Level, args);
        using var __ = h;
        // Stored before the player dies, so that the defeat window opens in this language and
        // takes its width from it.
        h.Get<StorageSystem>()!.SetLanguage(language);
        h.Die();
        var defeat = h.Window<DefeatScreenView>();
        Assert.Equal(width, defeat.WindowRect!.SizeDelta.X);
        Assert.Equal(language == "en" ? "Defeat" : "Поражение", defeat.Shown<Morvane.Engine.UI.Text>("Title").Value);
        // The result is dropped on purpose: looking up the button of the current language is the
        // point of this line.
        defeat.Shown<Morvane.Engine.UI.Button>(language == "en" ? "EnglishContinueButton" : "RussianContinueButton");
    }
}
