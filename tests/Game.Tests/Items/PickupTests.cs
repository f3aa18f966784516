/*
 * Covers the life of a pickup through its key: hidden, shown, taken and finally destroyed, with
 * the sound and sparkle that go with each stage. Key builds the item for a given type, and the
 * type decides whether it wakes hidden, rises when shown or lies masked. Tests that depend on time
 * advance the bed by steps; the others check what a call changes at once.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Audio;
using Morvane.Game.Tests.Characters;

namespace Morvane.Game.Tests.Items;

public sealed class PickupTests
{
    // A pickup put together inactive, so it wakes with its type already set.
    private static KeyItem Key(PickupItem.Type type, Vector3 at)
    {
        var o = new SceneObject("Key");
        o.SetActive(false);
        o.Transform.Position = at;
        var key = ItemTemplates.Pickup<KeyItem>(o, ItemModels.Key(o.Transform), type, ItemSounds.Key);
        o.SetActive(true);
        return key;
    }

    [Fact]
    public void A_key_taken_while_it_rises_stays_taken_and_goes_once_its_sound_has_played()
    {
        using var bed = new PlayerBed();
        var key = Key(PickupItem.Type.HiddenMove, new Vector3(4f, 0f, 4f));
        Assert.False(key.SceneObject.ActiveSelf);
        key.SetPosition(new Vector3(5f, 0.5f, 5f));
        key.Show();
        Assert.Equal(PickupItem.State.ShowMove, key.CurrentState);
        Assert.Equal(new Vector3(5f, 0.5f, 5f), key.Transform.Position);
        // Ten steps are 0.2 seconds, so the key is taken in the middle of its rise.
        bed.Steps(10);

        bed.Noob.ContactItem(key, Vector3.Zero);
        Assert.True(bed.Noob.HasKey);
        // With the ten before, 30 steps make 0.6 seconds. A rise that still ran to its end would
        // by now have replaced the Delete state.
        bed.Steps(20);
        // Past its 0.5 s rise: no sparkle, nothing resting at the empty spot.
        Assert.Equal(PickupItem.State.Delete, key.CurrentState);
        Assert.False(key._particleSystem!.IsPlaying);
        Assert.False(key._key!.ActiveSelf);
        // Rounding up covers the last part of a step, so the clip has surely run out before the
        // key is checked.
        bed.Steps((int)MathF.Ceiling(ItemSounds.Key.Length / PlayerBed.STEP));
        // The reference itself is not null; the engine object converts to false once it has been
        // destroyed.
        Assert.False(key);
    }

    [Fact]
    public void The_take_sound_cuts_in_over_the_show_sound()
    {
        using var bed = new PlayerBed();
        var key = Key(PickupItem.Type.HiddenStop, new Vector3(4f, 0f, 4f));
        key.Show();
        var audio = key.GetComponent<AudioSource>()!;
        Assert.Same(ItemSounds.Show, audio.Clip);
        Assert.True(audio.IsPlaying);
        key.Interact(false, Vector3.Zero, null);
        Assert.Same(ItemSounds.Key, audio.Clip);
        Assert.True(audio.IsPlaying);
        // Taken once: a second take in the same frame does nothing.
        int calls = 0;
        key.Interact(false, Vector3.Zero, (_, _) => calls++);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void A_pickup_answers_take_to_the_hand_and_null_to_the_box_and_a_masked_one_never_sparkles_until_shown()
    {
        using var bed = new PlayerBed();
        var masked = Key(PickupItem.Type.Masked, new Vector3(4f, 0f, 4f));
        // The key was placed at height 0, so a masked one lifts itself by 0.2 as it wakes.
        Assert.Equal(new Vector3(4f, 0.2f, 4f), masked.Transform.Position);
        Assert.False(masked._particleSystem!.IsPlaying);
        Assert.Equal(InteractState.Null, masked.Select(WeaponState.Box));
        Assert.Equal(InteractState.Take, masked.Select(WeaponState.Hand));
        // Letting go of a pickup normally starts its sparkle again, as the end of this test shows;
        // before Show that must not happen.
        masked.Deselect();
        Assert.False(masked._particleSystem.IsPlaying);
        masked.Show();
        masked.Deselect();
        Assert.True(masked._particleSystem.IsPlaying);
    }
}
