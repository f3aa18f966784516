/*
 * Boots the headless game and drives StorageSystem through its public calls, then compares three
 * views of the same data: the properties in memory, the raw strings in Preferences, and in one
 * case a second store opened on the save directory. Resets and damaged saves are checked the same
 * way. The last class goes through the level and the character instead, to show which kind of play
 * stores a coin at all. Preferences are read through Pref after a boot.
 */
using System.Globalization;
using Morvane.Engine.Platform;

namespace Morvane.Game.Tests.Core;

public class StorageSystemTests
{
    /// <summary>
    /// The marker default tells a key that was never written from one that holds "False" or "0".
    /// </summary>
    private static string Pref(string key) => Preferences.Current.GetString(SavesData.PREFIX + key, "<missing>");

    /// <summary>
    /// Ukrainian and Belarusian get Russian, a region suffix such as in "ru-RU" does not matter,
    /// and anything else, the empty string included, ends at English.
    /// </summary>
    [Theory]
    [InlineData("ru", "ru")]
    [InlineData("uk", "ru")]
    [InlineData("be", "ru")]
    [InlineData("ru-RU", "ru")]
    [InlineData("fr", "en")]
    [InlineData("en", "en")]
    [InlineData("", "en")]
    public void First_run_language_follows_the_system_language(string system, string expected)
        => Assert.Equal(expected, StorageSystem.ChooseLanguage(system));

    [Fact]
    public void Coins_pages_and_unlocked_indices_are_written_through()
    {
        using var h = GameHarness.Boot();
        h.Frames(3);
        var s = h.Get<StorageSystem>()!;
        // Levels and coins count from 1 with three coins to a level, so level 10, coin 3 is slot
        // (10 - 1) * 3 + 3 - 1 = 29.
        s.AddCoin(10, 3);
        Assert.True(s.Coins[29]);
        Assert.Equal("True", Pref("Coins29"));
        Assert.False(s.GetCoin(1, 1));
        s.AddCoin(1, 1);
        Assert.True(s.GetCoin(1, 1));
        Assert.Equal(2, s.GetCoins());

        // Out-of-range slots are refused instead of corrupting a neighbour.
        s.AddCoin(0, 3);
        // By the same sum, (0, 3) would land on slot -1 and (19, 1) on slot 54, one step beyond
        // either end of slots 0 to 53.
        s.AddCoin(19, 1);
        Assert.False(s.GetCoin(0, 1));
        Assert.Equal(2, s.GetCoins());

        s.SetUnlock(1);
        Assert.Equal("True", Pref("Unlocks1"));

        s.SetUnlockedLevelIndex(5);
        // The lower index comes second on purpose: replaying an earlier level must not lock later
        // ones again.
        s.SetUnlockedLevelIndex(4);
        Assert.Equal(5, s.UnlockedLevelIndex);
        Assert.Equal("5", Pref("UnlockedLevelIndex"));
        Assert.Equal(2, s.IncrementUnlockedChallengeIndex());
        Assert.Equal("2", Pref("UnlockedChallengeIndex"));
        Assert.Equal("6", Pref("NewChallenges"));

        // Every change is on disk at once.
        var onDisk = Preferences.Open(h.SaveDir);
        // The key is spelled out here, so a changed prefix, which Pref would simply follow, fails
        // the test instead of orphaning existing saves.
        Assert.Equal("True", onDisk.GetString("storage_data_Coins29"));
    }

    [Fact]
    public void Delete_in_normal_mode_restores_defaults_and_in_debug_mode_opens_everything()
    {
        using var h = GameHarness.Boot(null, "--lang", "en");
        h.Frames(3);
        var s = h.Get<StorageSystem>()!;
        s.AddCoin(2, 2);
        s.SetLanguage("ru");
        s.IncrementUnlockedLevelIndex();
        s.Delete();
        Assert.Equal(0, s.GetCoins());
        Assert.Equal(1, s.UnlockedLevelIndex);
        Assert.Equal("False", Pref("IsFirstSession"));
        Assert.Equal("en", s.Language);

        // Delete looks at the level manager's reset mode when it is called, so the same call now
        // fills the storage instead of emptying it.
        h.Get<LevelManager>()!._reset = ResetMode.Debug;
        s.Delete();
        Assert.Equal(54, s.GetCoins());
        Assert.Equal(10, s.UnlockedLevelIndex);
        Assert.Equal(6, s.UnlockedChallengeIndex);
        Assert.True(s.Unlocks.All(u => u));
        Assert.Equal("True", Pref("Coins53"));
        // The opened level index lives in memory here while its key stays unwritten, unlike the
        // coins, which are stored.
        Assert.Equal("<missing>", Pref("UnlockedLevelIndex"));
    }

    [Fact]
    public void Floats_round_trip_under_a_comma_locale_and_damaged_values_fall_back()
    {
        var dir = GameProcess.TempDir("damaged");
        var old = CultureInfo.CurrentCulture;
        try
        {
            // The locale is set before the boot so that loading and saving both run under a
            // decimal comma. It is restored in the finally block because later tests may share the
            // thread.
            CultureInfo.CurrentCulture = new CultureInfo("ru-RU");
            var prefs = Preferences.Open(dir);
            prefs.SetString("storage_data_Look", "0,25");       // written by an older build in a comma locale
            prefs.SetString("storage_data_Music", "perhaps");
            prefs.SetString("storage_data_UnlockedLevelIndex", "7x");
            prefs.SetString("storage_data_Language", "de");
            // The game opens the directory itself, so the values must have reached the disk before
            // it boots.
            prefs.Flush();

            using var h = GameHarness.Boot(dir);
            h.Frames(3);
            var s = h.Get<StorageSystem>()!;
            Assert.Equal(0.25f, s.Look);
            Assert.True(s.Music);
            Assert.Equal(1, s.UnlockedLevelIndex);
            Assert.Equal("en", s.Language);
            // The fallback is also written back, replacing the damaged text.
            Assert.Equal("True", Pref("Music"));
            s.SetLook(0.75f);
            Assert.Equal("0.75", Pref("Look"));
            Assert.Equal(0, h.Runtime.ExceptionCount);
        }
        finally { CultureInfo.CurrentCulture = old; }
    }
}

public class CoinSlotTests
{
    // A coin taken in challenge 2 must not fill story level 2's slot; the same coin in level 2 does.
    [Theory]
    [InlineData(GameplayType.Challenge, false)]
    [InlineData(GameplayType.Level, true)]
    public void Only_a_story_level_stores_the_coins_taken_in_it(GameplayType type, bool stored)
    {
        using var h = GameHarness.Boot(null, "--ads", "none");
        var m = h.Get<LevelManager>()!;
        m.Clear();
        m.Create(2, type, MenuState.Gameplay, false);
        h.Frames(2);
        // The coin is taken through the character, not through AddCoin, because the choice by
        // gameplay type is made on that path. For level 2, coin 3 the slot is (2 - 1) * 3 + 3 - 1
        // = 5.
        m.CharacterAssets!.NoobCharacter!.TakeCoin(3);
        var s = h.Get<StorageSystem>()!;
        Assert.Equal(stored, s.GetCoin(2, 3));
        Assert.Equal(stored ? 1 : 0, s.GetCoins());
    }
}
