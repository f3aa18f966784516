/*
 * Builds the visible geometry of the platforms and the clips that animate some of it. A builder
 * method collects boxes in a BoxBatch, placing them by the given size, and Build turns them into
 * renderers under a parent; private helpers add the shapes that recur, such as frames, seams and
 * square rings. Materials come from PlatformMaterials, which keeps its own ones in a locked cache
 * tied to the current runtime. The clip methods rely on other code: the swirl clip finds its part
 * by the names Portal gives, and the ghost clips drive GhostPlatformTrap through a fade value and
 * end events.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Animation;
using Morvane.Engine.Effects;
using Morvane.Engine.Rendering;

namespace Morvane.Game;

/// <summary>What a platform is made of, as the player sees it.</summary>
public enum PlatformStyle { Wood = 0, Metal = 1, Stone = 2 }

/// <summary>
/// Blocky models of the platforms, springboards and portals, built from boxes in code. A slab stands on the centre of
/// its underside (its top at <c>size.Y</c>) and keeps within its size, so what the player sees is what it stands on.
/// </summary>
public static class PlatformModels
{
    /// <summary>
    /// VISUAL and SWIRL also form the animation path in AddSwirlClip, so the objects Portal creates
    /// must go on using these constants.
    /// </summary>
    public const string VISUAL = "Visual";
    public const string OFF = "Off";
    public const string ON = "On";
    public const string SWIRL = "Swirl";

    /// <summary>The springboard's pad when up: the solid part stays low enough to walk onto (0.25 under the 0.3 step).</summary>
    public const float SPRINGBOARD_HEIGHT = 0.25f;
    /// <summary>
    /// Side of the square base; the pad is 0.1 narrower (1.1) and the light patch on it half as
    /// wide as the base (0.6).
    /// </summary>
    public const float SPRINGBOARD_SIZE = 1.2f;
    /// <summary>The portal's opening: 1.6 wide and 2.2 high between its pillars.</summary>
    public const float PORTAL_WIDTH = 1.6f;
    public const float PORTAL_HEIGHT = 2.2f;

    private static Vector3 V3(float x, float y, float z) => new(x, y, z);

    /// <summary>A moving platform's slab: planks on beams, a riveted steel plate with warning stripes, or dressed stone.</summary>
    public static List<MeshRenderer> Slab(Transform parent, Vector3 size, PlatformStyle style, bool stripes = false)
    {
        var b = new BoxBatch();
        float w = size.X, h = size.Y, d = size.Z;
        float top = h;
        switch (style)
        {
            case PlatformStyle.Metal:
                b.Add(PlatformMaterials.Steel, V3(0, h * 0.5f, 0), size);
                // Thin layers stack up over the plate, and their heights decide which one is seen:
                // the frame ends at top + 0.019, the stripes at top + 0.023 and the rivets at top
                // + 0.035.
                Frame(b, PlatformMaterials.Iron, w, d, top, 0.1f, 0.02f);
                for (int i = 0; i < 4; i++)
                {
                    // The two low bits of i pick the corner: bit 0 the side in X, bit 1 the side
                    // in Z, so 0 to 3 give (-,-), (+,-), (-,+) and (+,+).
                    float sx = (i & 1) == 0 ? -1 : 1, sz = (i & 2) == 0 ? -1 : 1;
                    b.Add(PlatformMaterials.Rivet, V3(sx * (w * 0.5f - 0.05f), top + 0.025f, sz * (d * 0.5f - 0.05f)), V3(0.05f, 0.02f, 0.05f));
                }
                // Ribs underneath, seen from below and from the side.
                b.Add(PlatformMaterials.Iron, V3(0, h * 0.25f, 0), V3(w * 0.9f, h * 0.5f + 0.02f, 0.12f));
                // The second rib crosses the first in the middle. Both run from 0.01 below the
                // underside to 0.01 above half height, so the plate hides all but that lowest
                // strip.
                b.Add(PlatformMaterials.Iron, V3(0, h * 0.25f, 0), V3(0.12f, h * 0.5f + 0.02f, d * 0.9f));
                // The flag counts for steel only; the other styles ignore it.
                if (stripes) Stripes(b, w, d, top);
                break;
            case PlatformStyle.Stone:
                b.Add(PlatformMaterials.Slate, V3(0, h * 0.5f, 0), size);
                Frame(b, PlatformMaterials.SlateDark, w, d, top, 0.12f, 0.015f);
                // A darker foot over the lowest 30% of the height, 0.02 larger than the slab so
                // that it stands 0.01 proud on every side and its faces do not coincide with the
                // slab's.
                b.Add(PlatformMaterials.SlateDark, V3(0, h * 0.15f, 0), V3(w + 0.02f, h * 0.3f, d + 0.02f));
                break;
            // Wood, and also any style value without a case of its own.
            default:
                // Planks across, two beams below them and a darker rim.
                b.Add(PlatformMaterials.Planks, V3(0, h * 0.65f, 0), V3(w, h * 0.7f, d));
                // The beams fill the lowest 30% of the height and the planks the 70% above, so
                // they meet without overlapping: at h = 0.3 the joint lies at 0.09.
                b.Add(PlatformMaterials.Beam, V3(0, h * 0.15f, -d * 0.32f), V3(w, h * 0.3f, 0.18f));
                b.Add(PlatformMaterials.Beam, V3(0, h * 0.15f, d * 0.32f), V3(w, h * 0.3f, 0.18f));
                b.Add(PlatformMaterials.Beam, V3(-w * 0.5f + 0.06f, top + 0.01f, 0), V3(0.12f, 0.02f, d));
                b.Add(PlatformMaterials.Beam, V3(w * 0.5f - 0.06f, top + 0.01f, 0), V3(0.12f, 0.02f, d));
                // Rivets every 0.4 along both rims, starting 0.2 from one end and stopping at
                // least 0.1 short of the other: a depth of 2 gives five a side, from z = -0.8 to
                // 0.8.
                for (float z = -d * 0.5f + 0.2f; z < d * 0.5f - 0.1f; z += 0.4f)
                {
                    b.Add(PlatformMaterials.Rivet, V3(-w * 0.5f + 0.06f, top + 0.025f, z), V3(0.035f, 0.012f, 0.035f));
                    b.Add(PlatformMaterials.Rivet, V3(w * 0.5f - 0.06f, top + 0.025f, z), V3(0.035f, 0.012f, 0.035f));
                }
                break;
        }
        return b.Build(parent, "Slab");
    }

    /// <summary>A crumbling slab: pale cracked sandstone with chipped corners and dark cracks across its top.</summary>
    public static List<MeshRenderer> CrumblingSlab(Transform parent, Vector3 size)
    {
        var b = new BoxBatch();
        float w = size.X, h = size.Y, d = size.Z;
        // Three overlapping blocks make the worn outline. This one has the full height but stays
        // 0.04 inside the edges; the next two reach the edges in one direction each, stop 0.1
        // short of the corners and end at 90% of the height. That leaves notched corners and a
        // small step round the top. Width and depth must exceed 0.2, or a block's size drops to
        // zero or below.
        b.Add(PlatformMaterials.Sandstone, V3(0, h * 0.5f, 0), V3(w - 0.08f, h, d - 0.08f));
        b.Add(PlatformMaterials.Sandstone, V3(0, h * 0.45f, 0), V3(w, h * 0.9f, d - 0.2f));
        b.Add(PlatformMaterials.Sandstone, V3(0, h * 0.45f, 0), V3(w - 0.2f, h * 0.9f, d));
        // Seen from the side, this dark foot shows only in the notched corners, where it reaches
        // 0.02 further out than the full-height block; elsewhere the wider blocks cover it.
        b.Add(PlatformMaterials.SandstoneDark, V3(0, h * 0.12f, 0), V3(w - 0.04f, h * 0.24f, d - 0.04f));
        // The cracks: a zigzag across and a branch, each a dark seam just proud of the top.
        float t = h + 0.004f;
        var crack = PlatformMaterials.Crack;
        // The points are fractions of the slab's width and depth, so the pattern stretches with
        // it. A seam starts exactly where the one before it ended, and both branches leave from
        // those same joints; move a joint in all the calls that use it.
        Seam(b, crack, V3(-w * 0.45f, t, -d * 0.1f), V3(-w * 0.15f, t, d * 0.08f));
        Seam(b, crack, V3(-w * 0.15f, t, d * 0.08f), V3(w * 0.1f, t, -d * 0.12f));
        Seam(b, crack, V3(w * 0.1f, t, -d * 0.12f), V3(w * 0.44f, t, d * 0.15f));
        Seam(b, crack, V3(-w * 0.15f, t, d * 0.08f), V3(-w * 0.05f, t, d * 0.44f));
        Seam(b, crack, V3(w * 0.1f, t, -d * 0.12f), V3(w * 0.2f, t, -d * 0.44f));
        return b.Build(parent, "Slab");
    }

    /// <summary>A ghost slab: a glassy glowing block with a brighter rim; its materials fade with the platform.</summary>
    public static List<MeshRenderer> GhostSlab(Transform parent, Vector3 size)
    {
        var b = new BoxBatch();
        float w = size.X, h = size.Y, d = size.Z;
        // The core is 0.02 short of the top and bottom and 0.03 short of the sides, so the rim
        // bars, flush with the full size, stand out round it.
        b.Add(PlatformMaterials.Ghost, V3(0, h * 0.5f, 0), V3(w - 0.06f, h - 0.04f, d - 0.06f));
        var rim = PlatformMaterials.GhostRim;
        foreach (float y in new[] { 0.02f, h - 0.02f })
        {
            // Four bars at the bottom and four at the top; with the corner posts below they
            // outline all twelve edges of the block.
            b.Add(rim, V3(0, y, -d * 0.5f + 0.03f), V3(w, 0.04f, 0.06f));
            b.Add(rim, V3(0, y, d * 0.5f - 0.03f), V3(w, 0.04f, 0.06f));
            b.Add(rim, V3(-w * 0.5f + 0.03f, y, 0), V3(0.06f, 0.04f, d));
            b.Add(rim, V3(w * 0.5f - 0.03f, y, 0), V3(0.06f, 0.04f, d));
        }
        foreach (float x in new[] { -1f, 1f })
            foreach (float z in new[] { -1f, 1f })
                b.Add(rim, V3(x * (w * 0.5f - 0.03f), h * 0.5f, z * (d * 0.5f - 0.03f)), V3(0.06f, h, 0.06f));
        // A rune on top.
        b.Add(rim, V3(0, h + 0.002f, 0), V3(w * 0.3f, 0.004f, 0.06f));
        // The second bar of a flat cross, each bar 30% of the slab's extent along its own axis.
        b.Add(rim, V3(0, h + 0.002f, 0), V3(0.06f, 0.004f, d * 0.3f));
        return b.Build(parent, "Slab");
    }

    /// <summary>The four clips of a ghost platform: unlit, fading in, lit, fading out (flickering as it goes).</summary>
    public static void AddGhostClips(Animator animator)
    {
        static AnimationCurve Curve(params (float t, float v)[] keys)
        {
            var c = new AnimationCurve();
            foreach (var (t, v) in keys) c.AddKey(t, v);
            return c;
        }
        // The empty path makes the track act on the animator's own object, where ApplyFade looks
        // for the GhostPlatformTrap; if the trap sat on another object, the clips would change
        // nothing.
        FloatTrack Fade(AnimationCurve c) => new("", c, GhostPlatformTrap.ApplyFade);
        // A slow pulse that starts and ends at 0, so the loop has no jump. At its peak of 0.08 the
        // trap draws an alpha of 0.2 + 0.8 × 0.08 = 0.264.
        var off = new AnimationClip("Off", loop: true).Add(Fade(Curve((0f, 0f), (1f, 0.08f), (2f, 0f))));
        // The event at the last key moves the trap on to On, which makes its body solid. Without
        // it, a platform nobody touches would stay in FadeIn until its timer sent it to FadeOut.
        var fadeIn = new AnimationClip("FadeIn").Add(Fade(Curve((0f, 0f), (0.45f, 1f)))).AddEvent(0.45f, nameof(GhostPlatformTrap.HandleFadeInState));
        // Above 1 the alpha stays at 1 and only the glow grows: its factor goes from 0.60 at fade
        // 1 to 0.69 at 1.2.
        var on = new AnimationClip("On", loop: true).Add(Fade(Curve((0f, 1f), (0.8f, 1.2f), (1.6f, 1f))));
        // The value falls with two rebounds and reaches 0 after 1 s. The body counts as solid
        // during all of FadeOut, so it is the event at the end, not the fade, that lets the player
        // fall through; keep its time equal to that of the last key.
        var fadeOut = new AnimationClip("FadeOut")
            .Add(Fade(Curve((0f, 1f), (0.25f, 0.55f), (0.4f, 0.9f), (0.65f, 0.35f), (0.8f, 0.7f), (1f, 0f))))
            .AddEvent(1f, nameof(GhostPlatformTrap.HandleFadeOutState));
        animator.AddClip(off).AddClip(fadeIn).AddClip(on).AddClip(fadeOut);
        // The trap's SetState writes its state number to the animator under this same parameter
        // name, and the mapping turns it into a clip. A new state needs a mapping here, and the
        // name must match the trap's constant.
        animator.MapInteger("State", (int)GhostPlatformTrap.State.Off, "Off");
        animator.MapInteger("State", (int)GhostPlatformTrap.State.FadeIn, "FadeIn");
        animator.MapInteger("State", (int)GhostPlatformTrap.State.On, "On");
        animator.MapInteger("State", (int)GhostPlatformTrap.State.FadeOut, "FadeOut");
        animator.DefaultClip = "Off";
    }

    /// <summary>The pieces a crumbling slab of <paramref name="size"/> breaks into, each with its centre and size.</summary>
    public static List<(Vector3 center, Vector3 size)> FragmentPieces(Vector3 size)
    {
        var pieces = new List<(Vector3, Vector3)>();
        // Chunks about half a metre across: a slab of two cells breaks into nine.
        int nx = Math.Clamp((int)MathF.Round(size.X / 0.55f), 1, 5), nz = Math.Clamp((int)MathF.Round(size.Z / 0.55f), 1, 5);
        // Size of a grid cell. A side of 1.6 gives 1.6 / 0.55 = 2.9, rounded to 3 cells of 0.53; a
        // side of 0.2 rounds to 0 and is raised to 1, which also keeps this division from meeting
        // zero. With at most 5 a side, a slab yields no more than 25 pieces.
        float px = size.X / nx, pz = size.Z / nz;
        for (int i = 0; i < nx; i++)
            for (int k = 0; k < nz; k++)
            {
                // Uneven chunks, so the break does not read as a grid.
                float shrink = 0.78f + 0.16f * (((i * 7 + k * 3) % 5) / 4f);
                // The remainders stand in for chance, so a given size breaks into the same pieces
                // every time. Heights are 60, 80 or 100% of the slab's and widths 78 to 94% of the
                // cell, so neighbours never overlap: for i = 1, k = 0 the chunk is 0.86 of the
                // cell wide and 80% high.
                float hy = size.Y * (0.6f + 0.4f * (((i + k * 2) % 3) / 2f));
                // The vertical terms add up to half the slab's height whatever hy is, so a lower
                // chunk leaves equal gaps above and below: with a height of 0.3 and hy = 0.24,
                // 0.12 + 0.03 = 0.15.
                var c = V3(-size.X * 0.5f + px * (i + 0.5f), hy * 0.5f + (size.Y - hy) * 0.5f, -size.Z * 0.5f + pz * (k + 0.5f));
                pieces.Add((c, V3(px * shrink, hy, pz * shrink)));
            }
        return pieces;
    }

    /// <summary>One fragment's look: a chunk of the same sandstone, cracked on top.</summary>
    public static MeshRenderer Fragment(Transform parent, Vector3 size, int index)
    {
        var b = new BoxBatch();
        // The box is centred on the parent's origin, unlike the slabs, which matches the centres
        // FragmentPieces returns. Every third index is dark, starting with 0.
        b.Add(index % 3 == 0 ? PlatformMaterials.SandstoneDark : PlatformMaterials.Sandstone, Vector3.Zero, size);
        // The batch holds a single box, so the first renderer is taken as the whole chunk.
        return b.Build(parent, "Chunk")[0];
    }

    /// <summary>A springboard: a steel base, springs and a red pad; <see cref="OFF"/> pressed down, <see cref="ON"/> sprung up.</summary>
    public static (SceneObject off, SceneObject on) Springboard(Transform parent)
    {
        float s = SPRINGBOARD_SIZE;
        // The layer is copied from the parent by hand here and again on the objects below.
        var visual = new SceneObject(VISUAL, parent) { Layer = parent.SceneObject.Layer };
        new BoxBatch()
            .Add(PlatformMaterials.Iron, V3(0, 0.04f, 0), V3(s, 0.08f, s))
            .Add(PlatformMaterials.Stripe, V3(0, 0.081f, -s * 0.5f + 0.05f), V3(s, 0.004f, 0.1f))
            .Add(PlatformMaterials.Stripe, V3(0, 0.081f, s * 0.5f - 0.05f), V3(s, 0.004f, 0.1f))
            .Build(visual.Transform, "Base");
        var off = new SceneObject(OFF, visual.Transform) { Layer = visual.Layer };
        // Both pads start at 0.08, the top of the base. Pressed down, the pad's top is at 0.25
        // over two coils; sprung up, it is at 0.62 over four.
        SpringPad(off.Transform, 0.08f, SPRINGBOARD_HEIGHT, 2);
        var on = new SceneObject(ON, visual.Transform) { Layer = visual.Layer };
        SpringPad(on.Transform, 0.08f, 0.62f, 4);
        // The springboard starts pressed down. Whoever switches it must turn one object off and
        // the other on, as the two occupy the same place.
        on.SetActive(false);
        return (off, on);
    }

    /// <summary>
    /// Fills the space between bottom and the underside of the pad with four springs, each an iron
    /// rod inside evenly spaced square rings. The top must lie more than the pad's 0.1 above the
    /// bottom, or the rods get no height.
    /// </summary>
    private static void SpringPad(Transform parent, float bottom, float top, int coils)
    {
        var b = new BoxBatch();
        float s = SPRINGBOARD_SIZE, pad = 0.1f;
        float coilTop = top - pad;
        // Height given to one coil: (0.15 - 0.08) / 2 = 0.035 for the pressed pad and (0.52 -
        // 0.08) / 4 = 0.11 for the raised one. A ring takes at most 60% of it, so the rings stay
        // apart: 0.021 thick when pressed, 0.05 when raised.
        float step = (coilTop - bottom) / coils;
        foreach (float x in new[] { -0.3f, 0.3f })
            foreach (float z in new[] { -0.3f, 0.3f })
            {
                b.Add(PlatformMaterials.Iron, V3(x, (bottom + coilTop) * 0.5f, z), V3(0.05f, coilTop - bottom, 0.05f));
                for (int i = 0; i < coils; i++)
                    Ring(b, PlatformMaterials.Spring, V3(x, bottom + step * (i + 0.5f), z), 0.22f, MathF.Min(0.05f, step * 0.6f));
            }
        b.Add(PlatformMaterials.Pad, V3(0, top - pad * 0.5f, 0), V3(s - 0.1f, pad, s - 0.1f));
        b.Add(PlatformMaterials.PadLight, V3(0, top + 0.002f, 0), V3(s * 0.5f, 0.004f, s * 0.5f));
        b.Build(parent, "Spring");
    }

    /// <summary>A portal: a stone arch with glowing runes round a turning swirl of light.</summary>
    public static (SceneObject swirl, ParticleSystem motes) Portal(Transform parent)
    {
        var visual = new SceneObject(VISUAL, parent) { Layer = parent.SceneObject.Layer };
        float half = PORTAL_WIDTH * 0.5f, h = PORTAL_HEIGHT;
        var b = new BoxBatch();
        foreach (float sx in new[] { -1f, 1f })
        {
            // The pillar is 0.36 wide and its centre lies 0.18 beyond the opening, so its inner
            // face stands exactly at half the portal's width.
            b.Add(PlatformMaterials.PortalStone, V3(sx * (half + 0.18f), h * 0.5f, 0), V3(0.36f, h, 0.44f));
            b.Add(PlatformMaterials.PortalStone, V3(sx * (half + 0.18f), 0.1f, 0), V3(0.5f, 0.2f, 0.56f));
            // Four runes, from 0.45 to 1.8 above the floor, lie on the pillar's face at z = 0.22;
            // only the +Z side of the arch carries them.
            for (int i = 0; i < 4; i++)
                b.Add(PlatformMaterials.Rune, V3(sx * (half + 0.18f), 0.45f + i * 0.45f, 0.225f), V3(0.12f, 0.14f, 0.01f));
        }
        // The lintel rests on the pillars at the opening's height and is 2.5 wide against 2.32
        // across them, an overhang of 0.09 at each end.
        b.Add(PlatformMaterials.PortalStone, V3(0, h + 0.2f, 0), V3(PORTAL_WIDTH + 0.9f, 0.4f, 0.5f));
        b.Add(PlatformMaterials.Rune, V3(0, h + 0.2f, 0.255f), V3(0.5f, 0.14f, 0.01f));
        b.Add(PlatformMaterials.PortalStone, V3(0, 0.03f, 0), V3(PORTAL_WIDTH, 0.06f, 0.5f));
        b.Build(visual.Transform, "Arch");

        // The swirl is an object of its own, with its origin at the middle of the light, so that a
        // rotation spins it in place while the arch stands still.
        var swirl = new SceneObject(SWIRL, visual.Transform) { Layer = visual.Layer };
        swirl.Transform.LocalPosition = V3(0, h * 0.5f + 0.05f, 0);
        var sb = new BoxBatch();
        // Arms of light: thin boxes fanned round the centre, brighter towards it.
        for (int i = 0; i < 10; i++)
        {
            float a = i * 36f * MathX.Deg2Rad;
            // Arm centres lie 0.25, 0.30 or 0.35 from the middle in turn. The furthest corner of
            // an arm comes to about 0.71, inside the 0.8 half-width, so the arms clear the pillars
            // at any angle; check this when changing their length.
            float r = 0.25f + 0.05f * (i % 3);
            // The extra 0.5 rad tilts the arm off its radius by about 29°, which gives the fan its
            // pinwheel look.
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a + 0.5f);
            sb.Add(i % 2 == 0 ? PlatformMaterials.Swirl : PlatformMaterials.SwirlLight, V3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0), V3(0.75f, 0.09f, 0.02f), rot);
        }
        // The hub is a square turned by 45° and 0.01 thicker than the arms, so it shows in front
        // of them on both sides.
        sb.Add(PlatformMaterials.SwirlLight, Vector3.Zero, V3(0.22f, 0.22f, 0.03f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.785f));
        sb.Build(swirl.Transform, "Light");
        // The veil filling the arch stays put; only the arms of light turn on it.
        new BoxBatch().Add(PlatformMaterials.SwirlCore, V3(0, h * 0.5f + 0.05f, 0), V3(PORTAL_WIDTH - 0.02f, h - 0.1f, 0.01f))
            .Build(visual.Transform, "Veil");

        var so = new SceneObject("Motes", visual.Transform) { Layer = visual.Layer };
        so.Transform.LocalPosition = V3(0, h * 0.5f, 0);
        var ps = so.AddComponent<ParticleSystem>();
        ps.Material = ItemEffects.Glow;
        ps.Shape = EmitShape.Box;
        ps.BoxSize = V3(PORTAL_WIDTH - 0.2f, h - 0.3f, 0.1f);
        // With lives of at most 1.4 s, 14 motes a second keep fewer than 20 alive, so the limit of
        // 28 does not cut the stream.
        ps.RateOverTime = 14f;
        ps.StartLifetime = new MinMax(0.8f, 1.4f);
        ps.StartSpeed = new MinMax(0.05f, 0.2f);
        ps.StartSize = new MinMax(0.05f, 0.1f);
        ps.StartColor = new Color(0.8f, 0.5f, 1f);
        ps.StartColorAlt = new Color(0.5f, 0.9f, 1f);
        ps.EndColor = new Color(0.6f, 0.3f, 1f, 0f);
        // Negative, so gravity lifts the motes slightly instead of pulling them down.
        ps.GravityModifier = -0.05f;
        ps.MaxParticles = 28;
        return (swirl, ps);
    }

    /// <summary>The swirl turning for good: one turn every 3 s.</summary>
    public static void AddSwirlClip(Animator animator)
    {
        static TrackKey<Vector3> K(float t, float z) => new(t, V3(0, 0, z));
        // The path starts at the animator's object, which must therefore be the parent that was
        // handed to Portal. The track holds angles because 0° and -360° are the same orientation:
        // the loop closes without a jump, yet the values in between still make a full turn.
        var spin = new AnimationClip("Spin", loop: true)
            .Add(new EulerRotationTrack(VISUAL + "/" + SWIRL, K(0f, 0f), K(3f, -360f)));
        animator.AddClip(spin);
        animator.DefaultClip = "Spin";
    }

    /// <summary>Where a portal puts the player: a glowing ring on the floor with rising motes.</summary>
    public static void PortalExit(Transform parent)
    {
        var visual = new SceneObject(VISUAL, parent) { Layer = parent.SceneObject.Layer };
        var b = new BoxBatch();
        Ring(b, PlatformMaterials.SwirlLight, V3(0, 0.015f, 0), 0.9f, 0.03f);
        // Raised 0.005 above the outer ring, from which it is also set in by 0.15 on each side.
        Ring(b, PlatformMaterials.Rune, V3(0, 0.02f, 0), 0.6f, 0.03f);
        // An arrow on the floor: the way the player will face.
        b.Add(PlatformMaterials.SwirlLight, V3(0, 0.02f, 0.1f), V3(0.08f, 0.01f, 0.35f));
        b.Add(PlatformMaterials.SwirlLight, V3(-0.07f, 0.02f, 0.22f), V3(0.08f, 0.01f, 0.16f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.7f));
        b.Add(PlatformMaterials.SwirlLight, V3(0.07f, 0.02f, 0.22f), V3(0.08f, 0.01f, 0.16f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f));
        b.Build(visual.Transform, "Ring");
        ItemEffects.Sparkle(visual.Transform, 0.4f, new Color(0.7f, 0.5f, 1f));
    }

    /// <summary>Railings on two sides of a lift, posts at the corners (looks only).</summary>
    public static void Railings(Transform parent, Vector3 size, bool alongX)
    {
        var b = new BoxBatch();
        float w = size.X, d = size.Z, top = size.Y;
        foreach (float s in new[] { -1f, 1f })
        {
            // Offset of one side's rail from the lift's middle, 0.05 inside the edge. With alongX
            // the rails run along X at the two Z edges; otherwise they run along Z at the two X
            // edges, and the other pair of sides stays open.
            var post = alongX ? V3(0, 0, s * (d * 0.5f - 0.05f)) : V3(s * (w * 0.5f - 0.05f), 0, 0);
            var rail = alongX ? V3(w, 0.06f, 0.06f) : V3(0.06f, 0.06f, d);
            foreach (float e in new[] { -1f, 1f })
            {
                var p = alongX ? V3(e * (w * 0.5f - 0.05f), 0, post.Z) : V3(post.X, 0, e * (d * 0.5f - 0.05f));
                b.Add(PlatformMaterials.Stripe, p + V3(0, top + 0.5f, 0), V3(0.07f, 1f, 0.07f));
            }
            b.Add(PlatformMaterials.Stripe, post + V3(0, top + 1f, 0), rail);
            // The middle rail reuses the handrail's length and depth; the product works per
            // component, so only its height shrinks, from 0.06 to 0.036.
            b.Add(PlatformMaterials.Iron, post + V3(0, top + 0.55f, 0), rail * V3(1, 0.6f, 1));
        }
        b.Build(parent, "Railings");
    }

    /// <summary>Painted arrows on a mobile platform's top, one per way it can be driven.</summary>
    public static void DriveArrows(Transform parent, Vector3 size)
    {
        var b = new BoxBatch();
        // The paint spans top + 0.021 to top + 0.027, just above a steel slab's frame, which ends
        // at top + 0.019.
        float t = size.Y + 0.024f;
        foreach (var dir in new[] { V3(1, 0, 0), V3(-1, 0, 0), V3(0, 0, 1), V3(0, 0, -1) })
        {
            // The shorter side sets the distance in all four directions, so the arrows form an
            // even cross on an oblong platform: 2 by 1.6 puts each centre 0.48 from the middle.
            var c = dir * MathF.Min(size.X, size.Z) * 0.3f + V3(0, t, 0);
            var along = MathF.Abs(dir.X) > 0 ? V3(0.28f, 0.006f, 0.07f) : V3(0.07f, 0.006f, 0.28f);
            b.Add(PlatformMaterials.Stripe, c, along);
            // Angle about Y that turns +Z into dir, for instance a quarter turn for (1, 0, 0). The
            // offsets of the two head strokes are written once for +Z and turned by it.
            float yaw = MathF.Atan2(dir.X, dir.Z);
            var tip = c + dir * 0.14f;
            b.Add(PlatformMaterials.Stripe, tip - Vector3.Transform(V3(0.05f, 0, 0.05f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw)), V3(0.16f, 0.006f, 0.06f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw + 0.785f));
            b.Add(PlatformMaterials.Stripe, tip - Vector3.Transform(V3(-0.05f, 0, 0.05f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw)), V3(0.16f, 0.006f, 0.06f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw - 0.785f));
        }
        b.Build(parent, "Arrows");
    }

    // --- Pieces -------------------------------------------------------------------------------------------------

    private static void Frame(BoxBatch b, Material m, float w, float d, float top, float width, float height)
    {
        // Sunk 0.001 into the slab, so the frame's underside does not lie in the same plane as the
        // slab's top.
        float y = top + height * 0.5f - 0.001f;
        b.Add(m, V3(0, y, -d * 0.5f + width * 0.5f), V3(w, height, width));
        b.Add(m, V3(0, y, d * 0.5f - width * 0.5f), V3(w, height, width));
        // These two strips are shortened by both widths, so they end where the full-length ones
        // begin and the corners are covered once.
        b.Add(m, V3(-w * 0.5f + width * 0.5f, y, 0), V3(width, height, d - 2f * width));
        b.Add(m, V3(w * 0.5f - width * 0.5f, y, 0), V3(width, height, d - 2f * width));
    }

    // Yellow and black chevrons along the two edges a player steps over.
    private static void Stripes(BoxBatch b, float w, float d, float top)
    {
        // The boxes are 0.004 high and start at top + 0.019, exactly on the steel frame, whose
        // width of 0.1 they share.
        float y = top + 0.021f;
        // Whole cells of about 0.2, never fewer than two so that both colours appear. The width is
        // then shared out evenly: 1.5 gives 7 cells of 0.214, and 0.3 gives 2 of 0.15.
        int n = Math.Max(2, (int)(w / 0.2f));
        float cell = w / n;
        for (int i = 0; i < n; i++)
        {
            var m = i % 2 == 0 ? PlatformMaterials.Stripe : PlatformMaterials.StripeDark;
            float x = -w * 0.5f + cell * (i + 0.5f);
            b.Add(m, V3(x, y, -d * 0.5f + 0.05f), V3(cell, 0.004f, 0.1f));
            b.Add(m, V3(x, y, d * 0.5f - 0.05f), V3(cell, 0.004f, 0.1f));
        }
    }

    /// <summary>
    /// Lays a thin bar from one point to the other on a horizontal surface. Length and yaw come
    /// from X and Z only, so both ends should have the same height.
    /// </summary>
    private static void Seam(BoxBatch b, Material m, Vector3 from, Vector3 to)
    {
        var d = to - from;
        float len = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        float yaw = MathF.Atan2(d.X, d.Z);
        // The bar's long side is Z before the turn, which is why the yaw is measured from +Z. The
        // added 0.02 carries it 0.01 past each end, so seams that share a joint overlap there
        // instead of leaving a gap.
        b.Add(m, (from + to) * 0.5f, V3(0.03f, 0.006f, len + 0.02f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
    }

    /// <summary>
    /// A square ring of four bars lying flat, centred on c in height too. The size is the outer
    /// side and must be more than twice the thickness, or the two shortened bars vanish.
    /// </summary>
    private static void Ring(BoxBatch b, Material m, Vector3 c, float size, float thick)
    {
        float h = size * 0.5f;
        b.Add(m, c + V3(0, 0, -h + thick * 0.5f), V3(size, thick, thick));
        b.Add(m, c + V3(0, 0, h - thick * 0.5f), V3(size, thick, thick));
        b.Add(m, c + V3(-h + thick * 0.5f, 0, 0), V3(thick, thick, size - 2f * thick));
        b.Add(m, c + V3(h - thick * 0.5f, 0, 0), V3(thick, thick, size - 2f * thick));
    }
}

/// <summary>The platforms' materials, shared by every platform of a run and made again for a new runtime.</summary>
public static class PlatformMaterials
{
    /// <summary>
    /// This one and the others taken from ItemMaterials bypass the cache below; a change to them
    /// belongs in that class.
    /// </summary>
    public static Material Planks => ItemMaterials.Planks;
    public static Material Beam => ItemMaterials.DarkWood;
    public static Material Iron => ItemMaterials.Iron;
    public static Material Steel => Get("Platform Steel", () => new Material("Platform Steel", Color.FromHex("#8E9AAA"), TextureLibrary.Get("metal")));
    public static Material Rivet => ItemMaterials.Silver;
    public static Material Slate => Get("Platform Slate", () => new Material("Platform Slate", Color.FromHex("#A7A39A"), TextureLibrary.Get("cobble")));
    public static Material SlateDark => Get("Platform Slate Dark", () => new Material("Platform Slate Dark", Color.FromHex("#6E6A64"), TextureLibrary.Get("stone")));
    public static Material Sandstone => Get("Platform Sandstone", () => new Material("Platform Sandstone", Color.FromHex("#D8C39A"), TextureLibrary.Get("stone")));
    public static Material SandstoneDark => Get("Platform Sandstone Dark", () => new Material("Platform Sandstone Dark", Color.FromHex("#A88E64"), TextureLibrary.Get("stone")));
    public static Material Crack => Get("Platform Crack", () => new Material("Platform Crack", Color.FromHex("#3A2E22")));
    public static Material Stripe => Get("Platform Stripe", () => new Material("Platform Stripe", Color.FromHex("#F2C12E")) { Emission = new Color(0.08f, 0.06f, 0f) });
    public static Material StripeDark => Get("Platform Stripe Dark", () => new Material("Platform Stripe Dark", Color.FromHex("#24221E")));
    public static Material Spring => Get("Platform Spring", () => new Material("Platform Spring", Color.FromHex("#D9DEE6"), TextureLibrary.Get("metal")));
    public static Material Pad => Get("Platform Pad", () => new Material("Platform Pad", Color.FromHex("#E03A2E")) { Emission = new Color(0.12f, 0.02f, 0.01f) });
    public static Material PadLight => Get("Platform Pad Light", () => new Material("Platform Pad Light", Color.FromHex("#FFE7A0")) { Unlit = true });
    public static Material PortalStone => Get("Platform Portal Stone", () => new Material("Platform Portal Stone", Color.FromHex("#6A6278"), TextureLibrary.Get("brick")));
    public static Material Rune => Get("Platform Rune", () => new Material("Platform Rune", Color.FromHex("#C890FF")) { Unlit = true });
    /// <summary>
    /// Culling is off for the three swirl materials, so their faces are drawn from either side of
    /// the portal.
    /// </summary>
    public static Material Swirl => Get("Platform Swirl", () => new Material("Platform Swirl", new Color(0.42f, 0.18f, 0.7f, 0.8f)) { Unlit = true, Additive = true, Cull = CullMode.Off });
    public static Material SwirlLight => Get("Platform Swirl Light", () => new Material("Platform Swirl Light", new Color(0.3f, 0.55f, 0.7f, 0.9f)) { Unlit = true, Additive = true, Cull = CullMode.Off });
    public static Material SwirlCore => Get("Platform Swirl Core", () => new Material("Platform Swirl Core", new Color(0.28f, 0.12f, 0.5f, 0.55f)) { Unlit = true, Transparent = true, Cull = CullMode.Off });
    /// <summary>
    /// Transparent from the start; the trap's SetFade later sets transparency, alpha and emission
    /// on its renderers' materials as the platform fades.
    /// </summary>
    public static Material Ghost => Get("Platform Ghost", () => new Material("Platform Ghost", new Color(0.45f, 0.85f, 1f)) { Transparent = true, Emission = new Color(0.1f, 0.35f, 0.45f) });
    public static Material GhostRim => Get("Platform Ghost Rim", () => new Material("Platform Ghost Rim", new Color(0.75f, 1f, 1f)) { Transparent = true, Emission = new Color(0.3f, 0.6f, 0.7f) });

    /// <summary>
    /// Serves as both the store and the lock object; it and _owner are only touched inside Get
    /// while the lock is held.
    /// </summary>
    private static readonly Dictionary<string, Material> _cache = new(StringComparer.Ordinal);
    private static Runtime? _owner;

    /// <summary>
    /// Returns the material stored under the key and calls make only when there is none. Keys must
    /// be unique among the properties: with a repeated key, the second property would receive the
    /// first one's material and its own make would not run.
    /// </summary>
    private static Material Get(string key, Func<Material> make)
    {
        lock (_cache)
        {
            // With no current runtime the owner is null, which counts as an owner like any other:
            // materials made then are reused until a runtime appears.
            var rt = Runtime.HasCurrent ? Runtime.Current : null;
            if (!ReferenceEquals(rt, _owner))
            {
                // Everything goes at once when the runtime changes, so materials made under
                // different runtimes are never mixed in the cache. The entries are only dropped
                // here; renderers that still hold them are not updated.
                _cache.Clear();
                _owner = rt;
            }
            if (!_cache.TryGetValue(key, out var m)) _cache[key] = m = make();
            return m;
        }
    }
}
