/*
 * Checks the containers that reveal a hidden item, and the sink, by ticking a bare Runtime without
 * a level. Make builds a container but leaves it inactive, so a test can attach the item before
 * switching it on. Aimable then stands in for the player's aim, and the tests call Select and
 * Interact on what it finds. Containers open once for good, whereas the sink toggles with each
 * use.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Tests.Art;

namespace Morvane.Game.Tests.Doors;

public sealed class ContainerTests
{
    private const float DT = 1f / 60f;

    private static void Run(Runtime rt, float seconds)
    {
        // Rounding keeps a division that lands just under a whole number from losing a frame: 0.1
        // seconds gives 6 frames.
        for (int i = 0; i < (int)MathF.Round(seconds / DT); i++)
        {
            rt.Tick(DT);
            rt.Render();
        }
    }

    /// <summary>A key hidden until shown, as level files put them in containers.</summary>
    internal static KeyItem HiddenKey(Vector3 at, PickupItem.Type type = PickupItem.Type.HiddenStop)
    {
        var o = new SceneObject("Key");
        // The object stays inactive while it is put together, so the key starts with its position
        // and type already set. Switching it on at the end does not leave it in view: a HiddenStop
        // key is inactive again once frames have run.
        o.SetActive(false);
        o.Transform.Position = at;
        var key = ItemTemplates.Pickup<KeyItem>(o, ItemModels.Key(o.Transform), type, ItemSounds.Key);
        o.SetActive(true);
        return key;
    }

    /// <summary>
    /// An offset from the container, not a world position: a container at (2, 0, 3) shows its item
    /// at (2, 0.6, 3).
    /// </summary>
    private static readonly Vector3 SPOT = new(0f, 0.6f, 0f);

    /// <summary>
    /// Returns the container inactive; the caller sets its item and then activates it. Any kind not
    /// named in the switch becomes a toilet.
    /// </summary>
    private static ContainerItem Make(string kind, Vector3 at)
    {
        var o = new SceneObject(kind);
        o.SetActive(false);
        o.Transform.Position = at;
        ContainerItem c = kind switch
        {
            "Cabinet" => DoorBuilders.Container<CabinetItem>(o, ContainerModels.Cabinet, ContainerSounds.CupboardOpen, SPOT),
            "Cache" => DoorBuilders.Container<CacheItem>(o, ContainerModels.Cache, ContainerSounds.HatchOpen, SPOT),
            "Flag" => DoorBuilders.Container<FlagItem>(o, ContainerModels.Flag, ContainerSounds.FlagRoll, SPOT),
            _ => DoorBuilders.Toilet(o, SPOT),
        };
        return c;
    }

    /// <summary>What the player's ray finds on the container: its own collider while closed, else the toilet's bowl.</summary>
    private static IInteractable? Aimable(ContainerItem c)
    {
        // A box counts only if it is enabled, carries the item tag and has the interactable on its
        // own object. With none left the result is null, which is normal for an opened container.
        foreach (var box in c.SceneObject.GetComponentsInChildren<Morvane.Engine.Physics.BoxCollider>())
            if (box.IsActiveAndEnabled && box.CompareTag(Tags.ITEM) && box.GetComponent<IInteractable>() is { } i) return i;
        return null;
    }

    [Theory]
    [InlineData("Cabinet")]
    [InlineData("Cache")]
    [InlineData("Flag")]
    [InlineData("Toilet")]
    public void A_container_opens_once_and_shows_its_item_at_its_spot(string kind)
    {
        using var rt = new Runtime();
        using var log = new LogLines();
        var at = new Vector3(2f, 0f, 3f);
        var container = Make(kind, at);
        var key = HiddenKey(at);
        container._item = key;
        container.SceneObject.SetActive(true);
        Run(rt, 0.1f);
        Assert.False(key.SceneObject.ActiveSelf);

        var aim = Aimable(container)!;
        // Holding a box gives no action; an empty hand does, and selecting with it also lights the
        // outline, which opening puts out again.
        Assert.Equal(InteractState.Null, aim.Select(WeaponState.Box));
        Assert.Equal(InteractState.Action, aim.Select(WeaponState.Hand));
        Assert.True(container._outline!.ActiveSelf);
        aim.Interact(false, Vector3.Zero, null);
        Assert.Equal(ContainerItem.State.Open, container.CurrentState);
        Assert.False(container._outline.ActiveSelf);
        Assert.True(key.SceneObject.ActiveSelf);
        Assert.Equal(at + SPOT, key.Transform.Position);
        Assert.True(container._audioSource!.IsPlaying);

        // Open: the closed collider is gone (the toilet's bowl still answers), and a second use does nothing.
        if (kind == "Toilet") Assert.False(((ToiletItem)container)._collider!.ActiveSelf);
        else Assert.False(container._boxCollider!.Enabled);
        Run(rt, ContainerModels.OPEN_TIME + 0.1f);
        // The opening sound is stopped first, so a second opening would betray itself by playing
        // again. The use is tried both through the aim, which may find nothing, and directly on
        // the container.
        container._audioSource.Stop();
        Aimable(container)?.Interact(false, Vector3.Zero, null);
        container.Interact(false, Vector3.Zero, null);
        Assert.False(container._audioSource.IsPlaying);
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void The_sink_turns_its_water_on_and_off_with_every_use()
    {
        using var rt = new Runtime();
        var o = new SceneObject("Sink");
        o.SetActive(false);
        var sink = DoorBuilders.Sink(o);
        o.SetActive(true);
        // The player's use lands on the basin, whose collider component passes it on to the sink.
        var basin = o.Transform.Find("Basin")!.SceneObject.GetComponent<SinkItemCollider>()!;
        Run(rt, 0.1f);
        Assert.False(sink._water!.ActiveSelf);

        for (int use = 1; use <= 3; use++)
        {
            // Silencing the handle before each use proves that this use started its sound.
            sink._handleAudioSource!.Stop();
            basin.Interact(false, Vector3.Zero, null);
            // The sink starts closed, so uses 1 and 3 turn the water on and use 2 turns it off.
            bool running = use % 2 == 1;
            Assert.Equal(running ? SinkItem.State.Open : SinkItem.State.Closed, sink.CurrentState);
            Assert.Equal(running, sink._water.ActiveSelf);
            Assert.Equal(running, sink._particleSystem!.IsPlaying);
            Assert.Equal(running, sink._waterAudioSource!.IsPlaying);
            Assert.True(sink._handleAudioSource.IsPlaying);
            Run(rt, 0.2f);
        }
        Assert.True(sink._waterAudioSource!.Loop);
        Assert.Equal(InteractState.Null, basin.Select(WeaponState.Box));
        Assert.Equal(InteractState.Action, basin.Select(WeaponState.Torch));
    }
}
