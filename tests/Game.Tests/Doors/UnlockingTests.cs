/*
 * Runs chests and a padlock inside a started level, where using a locked one opens the unlocking
 * window and stops level input. The first test goes through chest variants and cancels the window
 * whenever it appears. The second accepts the advertisement and follows the result to the chest's
 * coin or the padlock's door. Objects are built inactive, given their item, number or door, and
 * then activated, followed by a few frames before they are used.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.UI;
using Morvane.Game.Tests.Screens;

namespace Morvane.Game.Tests.Doors;

/// <summary>Chests and the padlock in a running level, with the unlocking window and the advertising stand-in.</summary>
public sealed class UnlockingTests
{
    private static CoinItem HiddenCoin(Vector3 at, int number)
    {
        var o = new SceneObject("Coin");
        o.SetActive(false);
        o.Transform.Position = at;
        var coin = ItemTemplates.Pickup<CoinItem>(o, ItemModels.Coin(o.Transform), PickupItem.Type.HiddenStop, ItemSounds.Coin);
        // The number identifies the coin within its level and decides whether the storage counts
        // it as collected, so it is set before activation.
        coin._number = number;
        o.SetActive(true);
        return coin;
    }

    private static ChestItem Chest(Vector3 at, bool locked, bool empty, ShowableItem? item)
    {
        var o = new SceneObject("Chest");
        o.SetActive(false);
        o.Transform.Position = at;
        var chest = DoorBuilders.Chest(o, new Vector3(0f, 0.4f, 0f), locked, empty);
        chest._item = item;
        o.SetActive(true);
        return chest;
    }

    /// <summary>
    /// Waits until the window accepts input before clicking, then until it has closed and the level
    /// takes input again. Returning earlier would let the next case begin with the window still up.
    /// </summary>
    private static void Cancel(GameHarness h, LevelManager levelManager)
    {
        var view = h.UntilInput<UnlockingScreenView>(v => v.IsInput);
        h.Click(view.Shown<Button>("CancelButton"));
        h.Until(() => !view.IsActive && levelManager.IsInputEnabled, 5f, "the unlocking window to close");
    }

    [Fact]
    public void A_chest_opens_at_once_unless_locked_and_a_coin_taken_before_buys_off_its_lock()
    {
        var (h, levelManager) = ScreenDriver.InLevel(1, GameplayType.Level, "--ads", "ok");
        using var _ = h;
        var storage = h.Get<StorageSystem>()!;
        // Each row gives the chest's lock, content, whether the coin was collected before, the
        // empty mark, and then the two expected results: opening at once and the sigh of an empty
        // chest.
        var cases = new (string name, bool locked, string item, bool collected, bool empty, bool opens, bool sighs)[]
        {
            ("open chest with a coin", false, "coin", false, false, true, false),
            ("locked chest with a coin", true, "coin", false, false, false, false),
            ("locked chest with a coin taken before", true, "coin", true, false, true, false),
            ("locked chest with the key", true, "key", false, false, false, false),
            ("empty chest marked empty", false, "none", false, true, true, true),
            ("empty chest not marked", false, "none", false, false, true, false),
        };
        for (int i = 0; i < cases.Length; i++)
        {
            var c = cases[i];
            // Chests stand 3 apart, from x = 60 to x = 75, so each case has its own place in the
            // shared level.
            var at = new Vector3(60f + 3f * i, 0f, 60f);
            // Marks coin 2 of level 1, the level being played, as collected. The other coins carry
            // number 3, which is not added here, so the locked chest with a new coin stays locked.
            if (c.collected) storage.AddCoin(1, 2);
            ShowableItem? item = c.item switch
            {
                "coin" => HiddenCoin(at, c.collected ? 2 : 3),
                "key" => ContainerTests.HiddenKey(at),
                _ => null
            };
            var chest = Chest(at, c.locked, c.empty, item);
            h.Frames(2);

            Assert.Equal(InteractState.Action, chest.Select(WeaponState.Hand));
            chest.Interact(true, Vector3.Zero, null);
            Assert.True(c.opens == (chest.CurrentState == ChestItem.State.Open), c.name);
            var window = h.Window<UnlockingScreenView>();
            // Exactly one of the two happens: the chest opens, or the window does.
            Assert.True(c.opens != window.IsActive, c.name);
            if (!c.opens)
            {
                Assert.False(levelManager.IsInputEnabled, c.name);
                Cancel(h, levelManager);
                // Cancelling must leave the lock as it was.
                Assert.Equal(ChestItem.State.Closed, chest.CurrentState);
                continue;
            }
            // The item comes into view, except a coin that was collected before.
            if (item is not null) Assert.True(item.SceneObject.ActiveSelf == !c.collected, c.name);
            Assert.Same(ContainerSounds.ChestOpen, chest._audioSource!.Clip);
            // The closed chest's collider gives way to the two used for the open one.
            Assert.False(chest._boxCollider!.Enabled);
            Assert.True(chest._boxColliderA!.Enabled && chest._boxColliderB!.Enabled);
            // The sigh replaces the opening clip only after a while, so the clip is checked again
            // 0.6 seconds later. A chest that is empty but not marked so keeps silent.
            h.Seconds(0.6f);
            Assert.True(c.sighs == (chest._audioSource.Clip == ContainerSounds.ChestEmpty), c.name);
        }
        Assert.Equal(0, EngineLog.ErrorCount);
    }

    [Theory]
    [InlineData("chest")]
    [InlineData("padlock")]
    public void The_advertisement_watched_in_the_unlocking_window_opens_the_chest_or_springs_the_padlock(string what)
    {
        var (h, levelManager) = ScreenDriver.InLevel(1, GameplayType.Level, "--ads", "ok");
        using var _ = h;
        var at = new Vector3(60f, 0f, 60f);
        var coin = HiddenCoin(at, 3);
        // Chest and padlock exist in both rows, so the padlock row can also check that the chest
        // stayed closed.
        var chest = Chest(at, locked: true, empty: false, coin);
        var doorObject = new SceneObject("RisingDoor");
        doorObject.SetActive(false);
        doorObject.Transform.Position = at + new Vector3(4f, 0f, 0f);
        var door = DoorBuilders.RisingDoor(doorObject, DoorItem3.Type.A, false);
        var padlockObject = new SceneObject("Padlock");
        padlockObject.SetActive(false);
        var padlock = DoorBuilders.Padlock(padlockObject);
        // The padlock opens its door through this reference.
        padlock._doorItem = door;
        doorObject.SetActive(true);
        padlockObject.SetActive(true);
        h.Frames(2);

        IInteractable target = what == "chest" ? chest : padlock;
        target.Interact(false, Vector3.Zero, null);
        var view = h.UntilInput<UnlockingScreenView>(v => v.IsInput);
        Assert.False(levelManager.IsInputEnabled);
        // The game's time stands still while the window is open and has to run again after it
        // closes.
        Assert.Equal(0f, Time.TimeScale);
        h.Click(view.Shown<Button>("UnlockButton"));
        // The click on the unlock button brings up the advertisement card; the window goes on to
        // close once the card is dismissed.
        h.CloseAdCard();
        h.Until(() => !view.IsActive, 5f, "the unlocking window to close");
        Assert.True(levelManager.IsInputEnabled);
        Assert.Equal(1f, Time.TimeScale);
        if (what == "chest")
        {
            Assert.Equal(ChestItem.State.Open, chest.CurrentState);
            Assert.True(coin.SceneObject.ActiveSelf);
        }
        else
        {
            Assert.Equal(LockItem1.State.Open, padlock.CurrentState);
            Assert.False(padlock._meshCollider!.Enabled);
            // The padlock springs at once, but the door still needs its start delay and its rise,
            // which 1.2 seconds covers.
            h.Seconds(1.2f);
            Assert.Equal(DoorItem3.State.Opened, door.CurrentState);
            Assert.Equal(ChestItem.State.Closed, chest.CurrentState);
        }
        Assert.Equal(0, EngineLog.ErrorCount);
    }
}
