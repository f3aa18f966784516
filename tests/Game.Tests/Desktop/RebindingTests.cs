/*
 * Tests how KeyBindings decides which keys a command may take, and how a choice travels from there
 * to the controls window, the save and play. The first two tests work on KeyBindings alone,
 * without starting the game. The restart test sets a key through the window, ends that run, reads
 * the stored value and starts a second run on the same save directory. The last test hands
 * bindings straight to the storage and checks the hint picture shown in play.
 */
using Morvane.Engine;
using Morvane.Engine.Input;
using Morvane.Engine.Platform;
using Morvane.Game.Tests.Characters;
using Morvane.Game.Tests.Screens;

namespace Morvane.Game.Tests.Desktop;

/// <summary>Moving the desktop scheme's commands to other keys: the rules, the controls window, the save, a restart.</summary>
public sealed class RebindingTests
{
    private static RawInput Raw => InputModule.Current.Raw;

    /// <summary>
    /// The last column is the slot reported back through the out value: the slot that already holds
    /// the key when it is in use, otherwise the slot being rebound. For example, E asked for Jump
    /// reports Action, while F11 asked for Menu reports Menu itself.
    /// </summary>
    [Theory]
    [InlineData(BindingSlot.Jump, "<Keyboard>/j", KeyBindings.Refusal.None, BindingSlot.Jump)]
    [InlineData(BindingSlot.Jump, "<Keyboard>/space", KeyBindings.Refusal.None, BindingSlot.Jump)]
    [InlineData(BindingSlot.Jump, "<Mouse>/rightButton", KeyBindings.Refusal.None, BindingSlot.Jump)]
    [InlineData(BindingSlot.Jump, "<Keyboard>/e", KeyBindings.Refusal.InUse, BindingSlot.Action)]
    [InlineData(BindingSlot.MoveForward, "<Mouse>/leftButton", KeyBindings.Refusal.InUse, BindingSlot.Hit)]
    [InlineData(BindingSlot.Menu, "<Keyboard>/f11", KeyBindings.Refusal.Reserved, BindingSlot.Menu)]
    [InlineData(BindingSlot.Weapon, "<Keyboard>/enter", KeyBindings.Refusal.Reserved, BindingSlot.Weapon)]
    [InlineData(BindingSlot.Weapon, "<Mouse>/delta", KeyBindings.Refusal.NotAKey, BindingSlot.Weapon)]
    public void A_key_is_given_unless_another_command_or_the_window_has_it(BindingSlot slot, string path, KeyBindings.Refusal expected, BindingSlot holder)
    {
        var b = new KeyBindings();
        var before = b.PathOf(slot);
        Assert.Equal(expected, b.TryRebind(slot, path, out var who));
        Assert.Equal(holder, who);
        // A refusal must leave the old path in place, so the expected path depends on the outcome.
        Assert.Equal(expected == KeyBindings.Refusal.None ? path : before, b.PathOf(slot));
    }

    [Fact]
    public void Saved_keys_that_are_not_keys_or_clash_fall_back_to_the_defaults()
    {
        // Slots left null have no saved choice and take their defaults.
        var stored = new string?[KeyBindings.Slots.Length];
        stored[(int)BindingSlot.Jump] = "<Keyboard>/j";
        // An unreadable entry costs only its own slot: Action returns to E while Jump keeps J.
        stored[(int)BindingSlot.Action] = "garbage";
        var b = KeyBindings.FromStored(stored);
        Assert.Equal("<Keyboard>/j", b.PathOf(BindingSlot.Jump));
        Assert.Equal("<Keyboard>/e", b.PathOf(BindingSlot.Action));

        // Weapon now wants the same J as Jump. A clash drops the whole stored set, so Jump loses
        // its J as well.
        stored[(int)BindingSlot.Weapon] = "<Keyboard>/j";
        var clash = KeyBindings.FromStored(stored);
        Assert.True(clash.IsDefault);
    }

    [Fact]
    public void A_key_set_in_the_controls_window_is_saved_and_still_jumps_after_a_restart()
    {
        var (h, _) = ScreenDriver.AtMainScreen();
        // The directory is noted here because the second run needs it after the harness is
        // disposed.
        string save = h.SaveDir;
        using (h)
        {
            GameBoot.RegisterScriptSteps();
            h.Play("press MainScreenView/SettingsButton\npress SettingsScreenView/ControlsButton");
            var controls = h.UntilInput<ControlsScreenView>(c => c.IsInput);

            // Jump to J: click its key, press J.
            h.Click(controls._keyButtons[(int)BindingSlot.Jump]);
            // The click makes the window wait for a key for this slot; the next accepted key ends
            // the wait and Capturing returns to null.
            Assert.Equal(BindingSlot.Jump, controls.Capturing);
            h.Play("tap j");
            Assert.Null(controls.Capturing);
            Assert.Equal("J", controls._keyTexts[(int)BindingSlot.Jump].Value);

            // E belongs to "Use / take": refused, named, and nothing changes.
            h.Click(controls._keyButtons[(int)BindingSlot.Jump]);
            h.Play("tap e");
            Assert.Contains("Use / take", controls._messageText!.Value);
            Assert.Equal("<Keyboard>/j", h.Get<StorageSystem>()!.KeyBindings.PathOf(BindingSlot.Jump));
        }

        Assert.Equal("<Keyboard>/j", Preferences.Open(save).GetString(SavesData.PREFIX + "BindingJump"));
        using var bed = new PlayerBed(null, new[] { "--save-dir", save });
        bed.Steps(20);
        // Samples the vertical velocity seven steps after the press, two held and five released,
        // then runs 60 more steps so that one jump does not disturb the next measurement.
        float Rise(Key key)
        {
            Raw.SetKey(key, true);
            bed.Steps(2);
            Raw.SetKey(key, false);
            bed.Steps(5);
            float v = bed.Noob.VerticalVelocity;
            bed.Steps(60);
            return v;
        }
        Assert.True(Rise(Key.Space) <= 0f, "Space still jumps");
        Assert.True(Rise(Key.J) > 0f, "J does not jump");
    }

    [Fact]
    public void The_hints_of_play_name_the_players_own_keys()
    {
        var (h, _) = ScreenDriver.AtMainScreen();
        using var run = h;
        var storage = h.Get<StorageSystem>()!;
        // The change is made on a clone and takes effect through SetKeyBindings, before play
        // starts and the hints are shown.
        var keys = storage.KeyBindings.Clone();
        Assert.Equal(KeyBindings.Refusal.None, keys.TryRebind(BindingSlot.Jump, "<Keyboard>/j", out _));
        storage.SetKeyBindings(keys);
        GameBoot.RegisterScriptSteps();
        h.Play("press MainScreenView/StartButton\nuntil window GameplayScreenView");
        h.UntilUncovered();
        var hud = h.Window<GameplayScreenView>();
        // Compares by reference, so KeyedHints.For has to return the same sprite object for the
        // same hint, keys and language.
        Assert.Same(KeyedHints.For("hint.jump", keys, storage.Language)[0], hud._desktopJumpGameplayInfo!._image!.Sprite);
        // With the default keys the drawn caption pictures stay.
        Assert.Same(CaptionPictures.Get("hint.jump", "en"), KeyedHints.For("hint.jump", new KeyBindings(), "en")[0]);
    }
}
