/*
 * Follows wooden crates from the first blow until their boards are gone, in one scenario on a
 * running player bed. Crate builds each box under a shared items transform; one hides a key and
 * takes two punches and an arrow, and two empty ones are broken with three blows each. The steps
 * build on one another: damage first, then the break and the freed key, then the boards' parent
 * and their disappearance.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Tests.Characters;

namespace Morvane.Game.Tests.Doors;

public sealed class WoodenBoxTests
{
    /// <summary>
    /// Builds the crate on an inactive object and activates it last, so it goes live with its
    /// position, parts and hidden item already set. A null item gives an empty crate.
    /// </summary>
    private static BoxItem Crate(Vector3 at, Transform items, ShowableItem? item = null)
    {
        var o = new SceneObject("Crate", items);
        o.SetActive(false);
        o.Transform.Position = at;
        var box = DoorBuilders.Crate(o, kinematic: true);
        box._item = item;
        o.SetActive(true);
        return box;
    }

    [Fact]
    public void Two_blows_crack_the_box_an_arrow_bursts_it_into_boards_that_stay_in_the_level_and_fade_away()
    {
        using var bed = new PlayerBed(new Vector3(-10f, 0f, -10f));
        var level = new SceneObject("Level");
        var items = new SceneObject("Items", level.Transform).Transform;
        var at = new Vector3(0f, 0f, 4f);
        var key = ContainerTests.HiddenKey(at, PickupItem.Type.Box);
        var box = Crate(at, items, key);
        var others = new[] { Crate(new Vector3(3f, 0f, 4f), items), Crate(new Vector3(6f, 0f, 4f), items) };
        bed.Steps(2);

        Assert.Equal(InteractState.Hit, box.Select(WeaponState.Hand));
        Assert.Equal(InteractState.Null, box.Select(WeaponState.Crossbow));
        var renderer = box._meshRenderer!;
        var looks = new List<Engine.Rendering.Material?> { renderer.SharedMaterial };
        for (int blow = 1; blow <= 2; blow++)
        {
            box.Interact(false, at + new Vector3(0f, 0.4f, -0.35f), null);
            looks.Add(renderer.SharedMaterial);
            Assert.Equal(BoxItem.State.Idle, box.CurrentState);
            Assert.Same(ContainerSounds.CrateHit, box._audioSource!.Clip);
        }
        // The untouched look plus one after each of the two blows makes three materials; a blow
        // that changed nothing would lower the distinct count.
        Assert.Equal(3, looks.Distinct().Count());
        Assert.False(key.SceneObject.ActiveSelf);

        // The third blow is an arrow, flying in from two metres away.
        var template = Resources.Load<SceneObject>(ItemTemplates.ARROW_WEAPON_PATH)!;
        var arrow = SceneObject.Instantiate(template, null, at + new Vector3(0f, 0.35f, -2f), Quaternion.Identity, true).GetComponent<ArrowWeapon>()!;
        arrow.Shot(Vector3.UnitZ);
        bed.H.Until(() => box.CurrentState == BoxItem.State.Destroyed, 2f, "the arrow to break the box");
        Assert.True(key.SceneObject.ActiveSelf);
        Assert.Equal(at, key.Transform.Position);
        Assert.False(box._boxCollider!.Enabled);

        foreach (var other in others)
            for (int blow = 0; blow < 3; blow++) other.Interact(false, other.Transform.Position, null);
        bed.Steps(2);
        var boards = bed.H.Runtime.FindObjectsOfType<BoardItem>();
        // Three crates are broken by now, so three full sets is the least to expect; the search
        // finds half boards as well, hence a minimum.
        Assert.True(boards.Length >= 3 * ContainerModels.BOARD_COUNT, $"{boards.Length} boards");
        Assert.Contains(boards, b => b._isHalf);
        // Whole boards and halves alike lie in the level's items, so clearing the level clears them.
        Assert.All(boards, b => Assert.Same(items, b.Transform.Parent));
        Assert.False(box.DestroyedBox);

        bed.Steps(60);
        Assert.All(bed.H.Runtime.FindObjectsOfType<BoardItem>(), b => Assert.Same(items, b.Transform.Parent));
        // They lie one to three seconds and fade over two.
        bed.Steps(270);
        // With the 2 and 60 steps before, 332 steps have passed since the last crate broke, which
        // has to outlast the longest board: 3 seconds lying plus 2 fading.
        Assert.Empty(bed.H.Runtime.FindObjectsOfType<BoardItem>());
        Assert.False(box);
    }
}
