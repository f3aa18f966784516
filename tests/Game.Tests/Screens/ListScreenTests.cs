/*
 * Checks the level list and the challenge list against the progress, coins and unlocked pages in
 * the saves. OpenList boots the game, writes the saves, shows the list and waits until it takes
 * input, so a test passes its starting saves in through prepare. Look then folds each button into
 * one letter, which lets a whole list be compared as a string. The other checks act through clicks
 * and drags, then read the page strip, the lock panels and the saves.
 */
using Morvane.Engine;
using Morvane.Engine.UI;
using Morvane.Framework;

namespace Morvane.Game.Tests.Screens;

public sealed class ListScreenTests
{
    /// <summary>The main screen gone, the list of type T slid in, for the saves set by <paramref name="prepare"/>.</summary>
    private static (GameHarness h, T list) OpenList<T>(Action<StorageSystem> prepare, Func<T, bool> isInput) where T : class, IWindow
    {
        var (h, _) = ScreenDriver.AtMainScreen();
        prepare(h.Get<StorageSystem>()!);
        h.Get<MenuManager>()!.ShowWindow<T>();
        return (h, h.UntilInput(isInput));
    }

    // F finished, C current, L locked: the picture, whether it takes a click and whether its number shows.
    private static string Look(Button b, Sprite[] entry, Sprite locked, Text number)
    {
        // Finished needs sprites 0 and 1, current needs 2 and 3; a button that mixes the two pairs
        // becomes '?' and matches no expected string.
        char look = b.NormalSprite == entry[0] && b.PressedSprite == entry[1] ? 'F'
            : b.NormalSprite == entry[2] && b.PressedSprite == entry[3] ? 'C'
            : b.NormalSprite == locked ? 'L' : '?';
        bool open = look != 'L';
        // A mark is added when the click state or the number disagrees with the picture. A locked
        // button that still takes clicks gives "L!", which breaks the string comparison.
        return b.Interactable == open && number.Enabled == open ? look.ToString() : look + "!";
    }

    /// <summary>
    /// Progress is one past the last finished level, so 11 means that all ten are done. At 6 with
    /// page 2 closed, level 6 is next but still looks locked, and the list opens on page index 1
    /// all the same.
    /// </summary>
    public static TheoryData<int, bool, string, int> LevelCases() => new()
    {
        // unlocked level, page 2 bought, looks of levels 1 … 10, page shown
        { 1, false, "CLLLL LLLLL", 0 },
        { 3, false, "FFCLL LLLLL", 0 },
        { 6, false, "FFFFF LLLLL", 1 },
        { 6, true, "FFFFF CLLLL", 1 },
        { 11, true, "FFFFF FFFFF", 1 },
    };

    [Theory]
    [MemberData(nameof(LevelCases))]
    public void Level_buttons_show_finished_current_and_locked_levels_by_progress_and_page(int unlocked, bool pageTwo, string looks, int page)
    {
        var (h, list) = OpenList<LevelsScreenView>(s =>
        {
            s.SetUnlockedLevelIndex(unlocked);
            if (pageTwo) s.SetUnlock(1);
            // Levels and coins count from 1, the icons from 0 with three to a level: coin 1 of
            // level 2 is icon (2 - 1) * 3 + 0 = 3, and coin 3 is icon 5.
            s.AddCoin(2, 1);
            s.AddCoin(2, 3);
        }, l => l.IsInput);
        using var _ = h;
        var entry = ScreenArt.EntryButton("level");
        var locked = ScreenArt.EntryLocked("level");
        var shown = string.Join("", list._levelButtons.Select((b, k) => Look(b, entry, locked, list._levelTexts[k])));
        Assert.Equal(looks.Replace(" ", ""), shown);
        Assert.Equal(page, list._levelsPagesHandler!.Index);
        Assert.Equal(!pageTwo, list._lockPanels[1].ActiveSelf);
        Assert.False(list._lockPanels[0].ActiveSelf);
        // Coins 1 and 3 of level 2, and no other.
        Assert.Equal(new[] { 3, 5 }, list._levelCoinIcons.Select((c, i) => (c, i)).Where(x => x.c.ActiveSelf).Select(x => x.i));
        Assert.Equal("2", list._desktopCoinsText!.Value);
    }

    [Theory]
    [InlineData(7, false)]
    [InlineData(8, true)]
    public void Buying_the_second_page_takes_eight_coins_and_spends_none(int coins, bool opens)
    {
        var (h, list) = OpenList<LevelsScreenView>(s =>
        {
            s.SetUnlockedLevelIndex(6);
            // Fills three coins per level: i = 7, the eighth coin, becomes coin 2 of level 3.
            for (int i = 0; i < coins; i++) s.AddCoin(i / 3 + 1, i % 3 + 1);
        }, l => l.IsInput);
        using var _ = h;
        var store = h.Get<StorageSystem>()!;
        var strip = list._levelsPagesHandler!;
        h.Click(list._desktopUnlockButtons[1]);
        h.Seconds(0.5f);

        Assert.Equal(opens, store.Unlocks[1]);
        Assert.Equal(!opens, list._lockPanels[1].ActiveSelf);
        // The same count is expected after success and refusal: eight is a threshold, and nothing
        // is deducted.
        Assert.Equal(coins, store.GetCoins());
        Assert.Equal(coins.ToString(), list._desktopCoinsText!.Value);
        Assert.Equal(opens, list._levelButtons[5].Interactable);
        Assert.Equal(!opens, list._errorWindowHandler!.SceneObject.ActiveSelf);
        // The strip is locked as long as the error window is up; OK must release it.
        Assert.Equal(!opens, strip.IsLocked);
        if (opens) return;
        Assert.Equal("Not enough\ncoins!", list._desktopErrorMessageText!.Value);
        h.Click(list._desktopOkButton!);
        h.Seconds(0.5f);
        Assert.False(list._errorWindowHandler.SceneObject.ActiveSelf);
        Assert.False(strip.IsLocked);
        Assert.False(store.Unlocks[1]);
    }

    /// <summary>
    /// Progress 7 means that all six are finished; the seventh button must then look locked, not
    /// current.
    /// </summary>
    [Theory]
    [InlineData(3, "FFCLLL LLLLLL")]
    [InlineData(7, "FFFFFF LLLLLL")]
    public void Challenge_buttons_never_offer_a_challenge_beyond_the_sixth(int progress, string looks)
    {
        var (h, list) = OpenList<ChallengesScreenView>(s => s.SetUnlockedChallengeIndex(progress), l => l.IsInput);
        using var _ = h;
        var entry = ScreenArt.EntryButton("challenge");
        var locked = ScreenArt.EntryLocked("challenge");
        var shown = string.Join("", list._challengeButtons.Select((b, k) => Look(b, entry, locked, list._challengeTexts[k])));
        Assert.Equal(looks.Replace(" ", ""), shown);

        // Drags are ignored on this list; the arrows move it.
        var strip = list._challengesPagesHandler!;
        h.Drag(list._challengeButtons[1], -400f);
        h.Seconds(1f);
        Assert.Equal(0, strip.Index);
        h.Click(list._desktopRightButton!);
        h.Seconds(1f);
        Assert.Equal(1, strip.Index);
        Assert.Equal(-strip.ScreenStep, strip._windowsPanelRectTransform!.AnchoredPosition.X, 0.01f);
    }

    /// <summary>
    /// The shares lie either side of 0.2. On the last page a long drag to the left has nowhere to
    /// go, so index 1 stays.
    /// </summary>
    public static TheoryData<int, float, int> DragCases() => new()
    {
        // page before, drag as a share of the window width (negative: to the left), page after
        { 0, -0.15f, 0 },
        { 0, -0.25f, 1 },
        { 1, -0.25f, 1 },
        { 1, 0.25f, 0 },
        { 1, 0.15f, 1 },
    };

    [Theory]
    [MemberData(nameof(DragCases))]
    public void A_drag_of_a_fifth_of_the_screen_turns_the_page_and_a_shorter_one_springs_back(int before, float share, int after)
    {
        var (h, list) = OpenList<LevelsScreenView>(s =>
        {
            // The saves pick the starting page: progress 1 opens on index 0, progress 6 with page
            // 2 unlocked on index 1.
            s.SetUnlockedLevelIndex(before == 0 ? 1 : 6);
            s.SetUnlock(1);
        }, l => l.IsInput);
        using var _ = h;
        var strip = list._levelsPagesHandler!;
        var rect = strip._windowsPanelRectTransform!;
        Assert.Equal(before, strip.Index);
        float width = h.Runtime.Graphics.Width;
        float scale = UIRect.Of(list.SceneObject).Canvas!.ScaleFactor;

        // Hold the pointer mid-drag: the strip follows it in canvas units, at most a fifth of the screen away.
        var centre = UIRect.Of(list._levelButtons[before * 5 + 1].SceneObject).WorldRect.Center;
        float dx = share * width;
        // The script has no release, so the button is still down when Play returns and the strip
        // can be measured mid-drag.
        h.Play(FormattableString.Invariant($"mdown {centre.X} {centre.Y}\nmove {dx / 2} 0\nmove {dx / 2} 0\n"));
        // With a width of 1000 pixels and a scale of 2, a share of -0.25 gives -250, clamped to
        // -200, shown as -100 canvas units.
        float shown = Math.Clamp(dx, -0.2f * width, 0.2f * width) / scale;
        Assert.Equal(-strip.ScreenStep * before + shown, rect.AnchoredPosition.X, 0.5f);

        h.Play(FormattableString.Invariant($"mup {centre.X + dx} {centre.Y}"));
        h.Seconds(1f);
        Assert.Equal(after, strip.Index);
        Assert.Equal(-strip.ScreenStep * after, rect.AnchoredPosition.X, 0.01f);
        Assert.Equal(PagesHandler.State.Idle, strip.CurrentState);
        // A drag that started on a level does not start it.
        Assert.Equal(MenuState.Loading, h.Get<LevelManager>()!.MenuState);
        Assert.Equal(TransitionWindow.State.Disable, TransitionWindow.Instance.CurrentState);
    }
}
