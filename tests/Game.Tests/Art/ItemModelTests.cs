/*
 * Builds the game's item models, weapons, effects and sounds without a display and checks how they
 * behave over simulated time. Most tests create a Runtime and a LogLines, build a model, set the
 * animator's state integer and call Run, then measure transforms, particles or clip names. Time
 * moves only through Run, so each check sees the pose left by the steps before it. Many tests end
 * by requiring an empty problem log, which catches faults that the engine reports without
 * throwing.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Animation;
using Morvane.Engine.Audio;
using Morvane.Engine.Effects;
using Morvane.Engine.Rendering;

namespace Morvane.Game.Tests.Art;

public class ItemModelTests
{
    private const float DT = 1f / 60f;

    private static void Run(Runtime rt, float seconds)
    {
        // Rounding comes before the cast because the division may land just under a whole number,
        // and truncating would lose a frame. For 0.6 seconds this gives 36 frames, for 0.05
        // seconds 3.
        for (int i = 0; i < (int)MathF.Round(seconds / DT); i++)
        {
            rt.Tick(DT);
            rt.Render();
        }
    }

    public static TheoryData<string> Pickups => new() { "Key", "Coin", "Torch", "Crossbow", "Arrows" };

    /// <summary>
    /// Arrows is the default arm, so a name added to Pickups needs an arm of its own or it would
    /// test the arrows again.
    /// </summary>
    private static ItemModel Pickup(string name) => name switch
    {
        "Key" => ItemModels.Key(),
        "Coin" => ItemModels.Coin(),
        "Torch" => ItemModels.Torch(),
        "Crossbow" => ItemModels.Crossbow(),
        _ => ItemModels.Arrows()
    };

    [Theory]
    [MemberData(nameof(Pickups))]
    public void A_pickup_has_its_model_outline_sparkle_and_the_four_state_clips(string name)
    {
        using var rt = new Runtime();
        using var log = new LogLines();
        var m = Pickup(name);
        Assert.NotEmpty(m.Visual.GetComponentsInChildren<MeshRenderer>());
        // The outline object exists from the start but is switched off, while the sparkle is
        // already playing.
        Assert.False(m.Outline!.ActiveSelf);
        Assert.NotNull(m.Outline.GetComponent<Outline>());
        Assert.True(m.Sparkle!.IsPlaying);
        var animator = m.Animator!;
        var visual = m.Visual.Transform;

        // Resting: the model spins about its own vertical axis.
        animator.SetInteger(ItemClips.STATE, ItemClips.IDLE_STATE);
        Run(rt, 0.6f);
        Assert.Equal(ItemClips.IDLE, animator.CurrentClipName);
        // 0.6 / 2.4 of a turn is 90 degrees, and the range leaves 30 either way. Wrap360 makes the
        // result independent of the sign in which the angle is stored.
        Assert.InRange(MathX.Wrap360(visual.LocalEulerAngles.Y), 60f, 120f); // a quarter turn of 2.4 s

        // Taken: it shrinks away and flies up.
        animator.SetInteger(ItemClips.STATE, ItemClips.TAKE_STATE);
        // The same model goes on from its resting pose, so this also covers the change from one
        // state to the next.
        Run(rt, 0.5f);
        Assert.True(visual.LocalScale.X < 0.05f);
        Assert.True(visual.LocalPosition.Y > 0.5f);

        // Rising out of a container starts below and ends in place at full size.
        animator.SetInteger(ItemClips.STATE, ItemClips.RISE_STATE);
        // A single frame catches the model near the start of the clip, before it has risen out of
        // its low position.
        Run(rt, DT);
        Assert.True(visual.LocalPosition.Y < -0.2f);
        Run(rt, 0.6f);
        // Position and scale are compared without a tolerance, so the clip has to finish exactly
        // on its end values.
        Assert.Equal(Vector3.Zero, visual.LocalPosition);
        Assert.Equal(Vector3.One, visual.LocalScale);
        Assert.Empty(log.Problems); // every clip found the parts it animates
    }

    [Fact]
    public void The_exit_door_opens_both_leaves_away_from_the_player()
    {
        using var rt = new Runtime();
        using var log = new LogLines();
        var door = ItemModels.ExitDoor();
        var left = Find(door.Root.Transform, ItemModels.LEFT_LEAF);
        var right = Find(door.Root.Transform, ItemModels.RIGHT_LEAF);
        Run(rt, 0.2f);
        // WrapAngle gives a signed angle, so a leaf turned the other way compares as a negative
        // angle and not as one near 360. The last argument is the number of decimals compared.
        Assert.Equal(0f, MathX.WrapAngle(left.LocalEulerAngles.Y), 2);

        door.Animator!.SetInteger(ItemClips.STATE, ItemClips.OPEN_STATE);
        // The extra 0.3 seconds lets the clip finish before the final angle is read.
        Run(rt, ItemClips.DOOR_OPEN_TIME + 0.3f);
        Assert.Equal(ItemClips.DOOR_OPEN_ANGLE, MathX.WrapAngle(left.LocalEulerAngles.Y), 1);
        Assert.Equal(-ItemClips.DOOR_OPEN_ANGLE, MathX.WrapAngle(right.LocalEulerAngles.Y), 1);
        // The free edge of each leaf has swung behind the door (−Z), out of the doorway the player walks through.
        Assert.True(left.TransformPoint(new Vector3(0.8f, 1f, 0f)).Z < -0.6f);
        // The right leaf extends from its hinge towards negative X, so its free edge has the
        // opposite sign to the left one's.
        Assert.True(right.TransformPoint(new Vector3(-0.8f, 1f, 0f)).Z < -0.6f);
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void Models_built_into_templates_work_in_their_clones()
    {
        using var rt = new Runtime();
        using var log = new LogLines();
        // The models are built under templates and only the clones are run. This shows that
        // animator, clips and particles find their parts in the copied hierarchy.
        var keyTemplate = SceneObject.CreateTemplate("KeyTemplate");
        ItemModels.Key(keyTemplate.Transform);
        var torchTemplate = SceneObject.CreateTemplate("TorchTemplate");
        ItemModels.TorchWeapon(torchTemplate.Transform, lit: true);
        var impactTemplate = SceneObject.CreateTemplate("ImpactTemplate");
        ItemEffects.ArrowImpact(impactTemplate.Transform);

        var key = SceneObject.Instantiate(keyTemplate);
        var torch = SceneObject.Instantiate(torchTemplate);
        var impact = SceneObject.Instantiate(impactTemplate);
        var animator = key.GetComponentInChildren<Animator>()!;
        animator.SetInteger(ItemClips.STATE, ItemClips.IDLE_STATE);
        Run(rt, 0.3f);
        // At 2.4 seconds a turn, 0.3 seconds gives about 45 degrees, well clear of the zero that a
        // still clone would show.
        Assert.NotEqual(0f, MathX.WrapAngle(key.Transform.FindDeep(ItemModels.VISUAL)!.LocalEulerAngles.Y));
        Assert.True(key.GetComponentInChildren<ParticleSystem>()!.ParticleCount > 0);
        Assert.True(torch.GetComponentInChildren<ParticleSystem>()!.ParticleCount > 0);
        // An impact may hold several particle systems, and one with live particles is enough.
        Assert.Contains(impact.GetComponentsInChildren<ParticleSystem>(), p => p.ParticleCount > 0);
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void The_crossbow_string_meets_the_arrow_when_charged()
    {
        using var rt = new Runtime();
        using var log = new LogLines();
        var bow = ItemModels.CrossbowWeapon();
        bow.Animator!.SetInteger(ItemClips.STATE, 1);
        Run(rt, ItemClips.CHARGING_TIME + 0.2f);
        // The inner end of each string half sits at the stock's centre line, just behind the arrow's nock.
        var root = bow.Root.Transform;
        foreach (var (path, side) in new[] { (ItemModels.LEFT_STRING, -1f), (ItemModels.RIGHT_STRING, 1f) })
        {
            var half = Find(root, path);
            // The sign picks the inner end: side -1 gives local X +0.353 and side 1 gives -0.353.
            // Going through world space into the root's space lets both halves be measured against
            // the same centre line.
            var end = root.InverseTransformPoint(half.TransformPoint(new Vector3(-side * 0.353f, 0, 0)));
            Assert.InRange(end.X, -0.02f, 0.02f);
            Assert.InRange(end.Z, -0.03f, 0.04f);
        }
        Assert.NotNull(bow.LoadedArrow);
        Assert.Empty(log.Problems);
    }

    private static Transform Find(Transform root, string path)
    {
        var t = root;
        // Walks down one level for each part of the path. A missing part leaves t null, so the
        // walk fails at the next part, or the caller receives null if it was the last.
        foreach (var part in path.Split('/')) t = t.Find(part)!;
        return t;
    }

    [Fact]
    public void Weapons_box_save_point_and_effects_build_headless_without_complaint()
    {
        using var rt = new Runtime();
        using var log = new LogLines();
        var lit = ItemModels.TorchWeapon(lit: true);
        var unlit = ItemModels.TorchWeapon(lit: false);
        var arrow = ItemModels.Arrow();
        var box = ItemModels.MetalBox();
        var save = ItemModels.SavePoint();
        // The results are not kept: these effects only have to build and run without adding to the
        // problem log.
        ItemEffects.ArrowImpact();
        ItemEffects.BoxImpact();
        Run(rt, 0.2f);
        for (int i = 0; i < 10; i++)
        {
            // The trail needs movement to gain points, so the arrow moves 0.2 along Z per frame,
            // from 0 to 1.8 over the ten frames.
            arrow.Root.Transform.Position = new Vector3(0, 1, i * 0.2f); // in flight
            Run(rt, DT);
        }
        Assert.True(lit.Flame!.ParticleCount > 0);
        // The unlit torch still has a flame system, but one that emits nothing.
        Assert.Equal(0, unlit.Flame!.ParticleCount);
        Assert.True(arrow.Trail!.PositionCount >= 2);
        Assert.NotNull(box.Outline!.GetComponent<Outline>());
        save.Animator!.SetInteger(ItemClips.STATE, 1);
        Run(rt, 0.4f);
        Assert.Equal(ItemClips.ACTIVATE, save.Animator.CurrentClipName);
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void Item_sounds_are_short_level_and_start_and_end_in_silence()
    {
        foreach (var (name, get) in ItemSounds.All)
        {
            var clip = get();
            var s = clip.Samples;
            Assert.InRange(clip.Length, 0.15f, 1.5f);
            float peak = 0f;
            foreach (var x in s)
            {
                // A NaN sample would also turn the peak into NaN; checking here makes the failure
                // name the sound.
                Assert.False(float.IsNaN(x), name);
                peak = MathF.Max(peak, MathF.Abs(x));
            }
            // The peak is compared to two decimals, which keeps the sounds at a common level.
            Assert.Equal(0.75f, peak, 2);
            // A jump between silence and a loud sample is heard as a click, so both ends must be
            // near zero. The start is allowed more, 0.05 against 0.01.
            Assert.True(MathF.Abs(s[^1]) < 0.01f, $"{name} ends with a click");
            Assert.True(MathF.Abs(s[0]) < 0.05f, $"{name} starts with a click");
        }
    }

    [Fact]
    public void The_gallery_builds_and_turns_its_pages_headless()
    {
        using var rt = new Runtime();
        using var log = new LogLines();
        var root = ArtGallery.Build();
        var gallery = root.GetComponent<ArtGallery>()!;
        for (int p = 0; p < ArtGallery.PAGE_COUNT; p++)
        {
            gallery.ShowPage(p);
            Run(rt, 0.05f);
        }
        Assert.Equal(ArtGallery.PAGE_COUNT - 1, gallery.Page);
        // PAGE_COUNT is one past the last index, and ShowPage must wrap it to page 0.
        gallery.ShowPage(ArtGallery.PAGE_COUNT);
        Assert.Equal(0, gallery.Page);
        // Fails on a problem line without the [Audio] tag; audio complaints are tolerated here.
        Assert.DoesNotContain(log.Problems, l => !l.Contains("[Audio]"));
    }
}
