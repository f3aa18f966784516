/*
 * Boots the whole game and checks what startup leaves behind: the long-lived systems, the save
 * keys and the handling of an unreadable save file. The systems live in the kept scene and outlast
 * a reload of the game scene, while the level manager belongs to that scene and is built anew. The
 * save tests run a few frames first, then read the preferences or the files in the save folder.
 */
using Morvane.Engine;
using Morvane.Framework;

namespace Morvane.Game.Tests.Core;

public class StartupTests
{
    [Fact]
    public void Systems_are_created_once_in_order_and_survive_a_second_load_of_the_game_scene()
    {
        using var h = GameHarness.Boot();
        h.Frames(10);
        var roots = h.Runtime.Scenes.Kept.RootObjects.Select(o => o.Name).ToList();
        // Comparing the filtered names as a sequence checks the order of creation as well as the
        // count.
        Assert.Equal(new[] { "[AdsSystem]", "[StorageSystem]", "[AudioSystem]" }, roots.Where(n => n.StartsWith("[") && n.EndsWith("System]")).ToArray());
        Assert.Equal(1, h.Runtime.Scenes.ActiveScene.BuildIndex);
        var ads = h.Get<AdsSystem>();
        var store = h.Get<StorageSystem>();
        var audio = h.Get<AudioSystem>();
        var firstManager = h.Get<LevelManager>();
        Assert.NotNull(firstManager);

        // Loading the scene that is already active must not create the systems a second time.
        Game.LoadSceneSync((int)SceneIndex.GameScene);
        h.Frames(10);
        Assert.Same(ads, h.Get<AdsSystem>());
        Assert.Same(store, h.Get<StorageSystem>());
        Assert.Same(audio, h.Get<AudioSystem>());
        var secondManager = h.Get<LevelManager>();
        Assert.NotNull(secondManager);
        Assert.NotSame(firstManager, secondManager);
        Assert.Single(h.Runtime.Scenes.Kept.RootObjects, o => o.Name == "[StorageSystem]");
    }

    [Fact]
    public void A_fresh_save_folder_gets_every_key_with_its_default_and_the_chosen_language()
    {
        using var h = GameHarness.Boot(null, "--lang", "ru");
        h.Frames(5);
        var prefs = Morvane.Engine.Platform.Preferences.Current;
        // The prefix leaves out preferences that do not belong to the save data.
        var keys = prefs.Keys().Where(k => k.StartsWith(SavesData.PREFIX)).ToList();
        // Eight settings and progress counters, the field of view, inverted look and fullscreen; keys are only
        // written once the player moves one.
        Assert.Equal(8 + 3 + Pages.SAVE_COINS_COUNT + Pages.PAGES_COUNT, keys.Count);
        Assert.Equal("ru", prefs.GetString("storage_data_Language"));
        Assert.Equal("False", prefs.GetString("storage_data_IsFirstSession"));
        // Booleans are stored as text, and a new game has only the first of these two levels
        // unlocked.
        Assert.Equal("True", prefs.GetString("storage_data_Unlocks0"));
        Assert.Equal("False", prefs.GetString("storage_data_Unlocks1"));
        Assert.True(File.Exists(Path.Combine(h.SaveDir, "preferences.json")));
    }

    [Fact]
    public void A_corrupt_save_file_is_moved_aside_and_the_game_starts_with_defaults()
    {
        var dir = GameProcess.TempDir("corrupt");
        File.WriteAllText(Path.Combine(dir, "preferences.json"), "{ this is not json");
        // The block disposes the harness before the folder is inspected, so anything written at
        // shutdown is included.
        using (var h = GameHarness.Boot(dir))
        {
            h.Frames(5);
            Assert.Equal(1, h.Get<StorageSystem>()!.UnlockedLevelIndex);
            // The broken file has to be handled without an exception reaching the runtime.
            Assert.Equal(0, h.Runtime.ExceptionCount);
        }
        Assert.Single(Directory.GetFiles(dir, "preferences.json.corrupt-*"));
        // A new file with default keys takes the old name, next to the copy that was set aside.
        Assert.Contains("storage_data_Look", File.ReadAllText(Path.Combine(dir, "preferences.json")));
    }
}
