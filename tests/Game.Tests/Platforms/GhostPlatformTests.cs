/*
 * Takes a ghost platform through its cycle of Off, FadeIn, On and FadeOut, and checks what lights
 * it, when it bears the player and how long it lasts. The tests light it through Interact, On(), a
 * real torch swing or a flying object, then move the player on and off with PlatformBed.Put and
 * read CurrentState after timed waits. Put runs one physics step itself, so contact is already
 * updated when it returns, and that step counts towards the times measured. Two limits keep the
 * platform lit: two seconds from lighting and two seconds from the player's leaving, whichever
 * ends later.
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Game.Tests.Platforms;

public sealed class GhostPlatformTests
{
    private const string GHOST = "object GhostPlatform id=ghost at=0,3,0 size=1.6,0.4,1.6";
    /// <summary>
    /// The platform's top is at 3 + 0.4 = 3.4, so the feet start 0.05 above it; Aside is as far
    /// above the floor and clear of the platform's 1.6 width.
    /// </summary>
    private static readonly Vector3 OnTop = new(0f, 3.45f, 0f);
    private static readonly Vector3 Aside = new(3f, 0.05f, 3f);

    /// <summary>
    /// Reads the alpha from the material actually drawn, so a fade that changed only the state
    /// would not pass.
    /// </summary>
    private static float DrawnAlpha(GhostPlatformTrap g) => g._meshRenderers[0].Material.Alpha;

    [Fact]
    public void Lit_by_a_burning_torch_it_fades_in_holds_while_stood_on_and_fades_two_seconds_after_the_player_leaves()
    {
        using var bed = new PlatformBed();
        bed.Build(GHOST);
        var ghost = bed.Get<GhostPlatformTrap>("ghost");
        Assert.Equal(InteractState.Flame, ghost.Select(WeaponState.Torch));
        Assert.Equal(InteractState.Null, ghost.Select(WeaponState.Hand));
        Assert.Equal(GhostPlatformTrap.OFF_ALPHA, DrawnAlpha(ghost), 1);

        // Unlit, the player falls through it; an unlit torch changes nothing.
        bed.Put(OnTop);
        bed.Seconds(0.5f);
        Assert.True(bed.Noob.Position.Y < 1f);
        ghost.Interact(false, Vector3.Zero, null);
        Assert.Equal(GhostPlatformTrap.State.Off, ghost.CurrentState);

        ghost.Interact(true, Vector3.Zero, null);
        Assert.Equal(GhostPlatformTrap.State.FadeIn, ghost.CurrentState);
        bed.Seconds(0.25f);
        // A wide range, since the check is only that the alpha is between its ends halfway through
        // a fade of about half a second.
        Assert.InRange(DrawnAlpha(ghost), 0.35f, 0.9f);
        Assert.True(ghost._meshRenderers[0].Material.Transparent);
        bed.Seconds(0.3f);
        Assert.Equal(GhostPlatformTrap.State.On, ghost.CurrentState);
        Assert.InRange(DrawnAlpha(ghost), 0.9f, 1f);

        bed.Put(OnTop);
        // Longer than the two lit seconds, so only the player's weight can be keeping it on.
        bed.Seconds(3f);
        Assert.Equal(GhostPlatformTrap.State.On, ghost.CurrentState);
        Assert.InRange(bed.Noob.Position.Y, 3.4f, 3.5f);
        // Lit again underfoot: it stays solid, it does not fade in again.
        ghost.Interact(true, Vector3.Zero, null);
        bed.Steps(1);
        Assert.Equal(GhostPlatformTrap.State.On, ghost.CurrentState);
        bed.Seconds(3f);

        bed.Put(Aside);
        // With the step inside Put this is about 1.92 s after leaving, just short of the limit;
        // the next 0.2 s passes it.
        bed.Seconds(1.9f);
        Assert.Equal(GhostPlatformTrap.State.On, ghost.CurrentState);
        bed.Seconds(0.2f);
        Assert.Equal(GhostPlatformTrap.State.FadeOut, ghost.CurrentState);
        bed.Seconds(1.1f);
        Assert.Equal(GhostPlatformTrap.State.Off, ghost.CurrentState);
        Assert.Equal(GhostPlatformTrap.OFF_ALPHA, DrawnAlpha(ghost), 1);
    }

    [Fact]
    public void The_players_aim_finds_an_unlit_one_and_a_swing_of_the_burning_torch_lights_it()
    {
        using var bed = new PlatformBed();
        // Across the player's line of sight, 0.6 ahead of the eye.
        bed.Build("object GhostPlatform id=ghost at=0,1.2,1.4 size=1.6,0.4,1.6");
        var ghost = bed.Get<GhostPlatformTrap>("ghost");
        var noob = bed.Noob;
        noob.TorchWeapon!.SetActive();
        noob.TorchWeapon.SetFlame(true);
        noob.SetNextWeapon(WeaponState.Torch);
        // Changing weapons takes time, so the swing has to wait until the torch is really in hand,
        // at most 2 s.
        bed.Player.H.Until(() => noob.NoobState == NoobState.Torch, 2f, "the torch in hand");
        Assert.Equal(InteractState.Flame, noob.InteractState);
        noob.SetHitInput();
        bed.Steps(1);
        Assert.Equal(GhostPlatformTrap.State.FadeIn, ghost.CurrentState);
    }

    [Fact]
    public void Left_early_it_still_stays_its_two_lit_seconds_and_two_more_after_the_player()
    {
        using var bed = new PlatformBed();
        bed.Build(GHOST);
        var ghost = bed.Get<GhostPlatformTrap>("ghost");
        // Lights it directly, without a torch, and starts the first of the two limits.
        ghost.On();
        bed.Seconds(0.6f);
        bed.Put(OnTop);
        bed.Seconds(0.4f);
        bed.Put(Aside);
        // Lit 1 s ago, left just now: not before 2 s from now.
        bed.Seconds(1.8f);
        Assert.Equal(GhostPlatformTrap.State.On, ghost.CurrentState);
        // Now about 2.1 s after leaving but over 3 s after lighting: the later limit, the one from
        // leaving, decided.
        bed.Seconds(0.3f);
        Assert.Equal(GhostPlatformTrap.State.FadeOut, ghost.CurrentState);

        // Stepped on while it fades: solid again at once.
        bed.Put(OnTop);
        // Put has run a single step, so this one step must be enough to bring it back from
        // FadeOut.
        Assert.Equal(GhostPlatformTrap.State.On, ghost.CurrentState);
        bed.Seconds(2f);
        Assert.InRange(bed.Noob.Position.Y, 3.4f, 3.5f);
    }

    [Theory]
    [InlineData("arrow", true)]
    [InlineData("thrown box", true)]
    [InlineData("dropped box", false)]
    public void An_arrow_or_a_hard_thrown_box_lights_it_and_a_box_set_down_on_it_does_not(string what, bool lights)
    {
        using var bed = new PlatformBed();
        bed.Build(GHOST);
        var ghost = bed.Get<GhostPlatformTrap>("ghost");
        switch (what)
        {
            case "arrow":
            {
                var template = Resources.Load<SceneObject>(ItemTemplates.ARROW_WEAPON_PATH)!;
                // Flies along +Z at height 3.2, inside the slab's 3 to 3.4, so it meets the side
                // of the platform.
                var arrow = SceneObject.Instantiate(template, null, new Vector3(0f, 3.2f, -4f), Quaternion.Identity, true);
                arrow.GetComponent<ArrowWeapon>()!.Shot(Vector3.UnitZ);
                break;
            }
            case "thrown box":
                bed.Box(new Vector3(0f, 3.1f, -1.6f)).Shot(Vector3.UnitZ);
                break;
            default:
                // Let go just 0.15 above the top, so it arrives slowly, unlike the box sent off by
                // Shot.
                bed.Box(new Vector3(0f, 3.55f, 0f));
                break;
        }
        bed.Seconds(1f);
        // Compares with Off alone, because after a second a lit platform may be in any later
        // state.
        Assert.Equal(lights, ghost.CurrentState != GhostPlatformTrap.State.Off);
    }
}
