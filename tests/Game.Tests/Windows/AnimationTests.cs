/*
 * Drives the window, image and button animations frame by frame on an AnimationBed and compares
 * positions, sprites and callbacks with values worked out by hand. Each test fills the component's
 * layout fields before adding it to its object, then ticks the bed with a fixed frame time. The
 * tests cover timing, callback order, the ads pause flag, a time scale of zero and the looping
 * sprite timelines.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Animation;
using Morvane.Engine.UI;

namespace Morvane.Game.Tests.Windows;

public sealed class AnimationTests
{
    /// <summary>
    /// A sixteenth of a second is exact in binary floating point, so sums of frames carry no
    /// rounding error and positions can be compared for equality. A show time of 0.5 s is 8 such
    /// steps.
    /// </summary>
    private const float DT = 1f / 16f;

    [Fact]
    public void An_image_animation_picks_its_frames_by_elapsed_time_and_calls_back_once_at_the_end()
    {
        using var bed = new AnimationBed();
        var image = bed.Image();
        var sprites = AnimationBed.Sprites(6);
        // Layout values are set before the component wakes, as a template gives them.
        var anim = new ImageAnimation
        {
            _image = image,
            _sprites = sprites,
            _showSpriteIndexes = new[] { 1, 2, 3, 4, 5 },
            _hideSpriteIndexes = new[] { 5, 3, 0 },
            _showTime = 0.5f,
            _hideTime = 0.25f
        };
        image.SceneObject.AddComponent(anim);
        int shown = 0, hidden = 0;

        // Elapsed k/16 s shows entry trunc(k/16 × 2 × 4); the last entry only once 0.5 s is reached.
        int[] expectedEntry = { 0, 0, 1, 1, 2, 2, 3, 3, 4 };
        var seen = new List<int>();
        // The first step runs inside Show and adds that frame's time, so start after one frame.
        bed.Frame(DT);
        anim.Show(() => shown++);
        seen.Add(anim.SpriteIndex);
        // Runs three frames beyond the last expected entry, so a callback that fired again after
        // the end would be counted.
        for (int k = 1; k < expectedEntry.Length + 3; k++)
        {
            bed.Frame(DT);
            if (k < expectedEntry.Length) seen.Add(anim.SpriteIndex);
        }
        // Entry e of the show list holds sprite e + 1, so entry 0 is seen as sprite 1 and entry 4
        // as sprite 5.
        Assert.Equal(expectedEntry.Select(e => e + 1), seen);
        Assert.Equal(1, shown);
        Assert.Equal(ImageAnimation.State.Idle, anim.CurrentState);
        Assert.Same(sprites[5], image.Sprite);

        anim.Hide(() => hidden++, null);
        // Eight frames are 0.5 s, twice the hide time, which leaves room for a repeated callback
        // to show up.
        for (int k = 0; k < 8; k++) bed.Frame(DT);
        Assert.Equal(1, hidden);
        Assert.False(image.Enabled);
        Assert.Same(sprites[0], image.Sprite);
        // Hiding ended with the image disabled, so a new show has to enable it again before its
        // first frame can be seen.
        anim.Show(null);
        Assert.True(image.Enabled);
    }

    /// <summary>
    /// Builds a window with its dimmer and returns both with the animation. The desktop and mobile
    /// heights differ in size and sign, so a resting position tells which one was used. The linear
    /// curve keeps expected positions easy to work out: each step of DT moves the window an eighth
    /// of the way while showing.
    /// </summary>
    private static (WindowAnimation anim, UIRect window, Image background) Window(AnimationBed bed)
    {
        var window = UIBuild.Element("Window", bed.Canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 600));
        var background = bed.Image("Dimmer");
        var anim = new WindowAnimation
        {
            _windowRectTransform = window,
            _backgroundImage = background,
            _backgroundSprites = AnimationBed.Sprites(4),
            _showSpriteIndexes = new[] { 0, 1, 2, 3 },
            _hideSpriteIndexes = new[] { 3, 2, 1, 0 },
            _animationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f),
            _desktopWindowY = 1200,
            _mobileWindowY = -1500,
            _showTime = 0.5f,
            _hideTime = 0.25f
        };
        window.SceneObject.AddComponent(anim);
        return (anim, window, background);
    }

    [Fact]
    public void A_window_slides_from_its_phone_height_to_rest_and_back_then_calls_hide_before_gameplay()
    {
        using var bed = new AnimationBed(EnvironmentMode.Mobile);
        var (anim, window, background) = Window(bed);
        var calls = new List<string>();

        anim.Show(() => calls.Add("shown"));
        Assert.Equal(-1500f, window.AnchoredPosition.Y);
        var ys = new List<float>();
        // The first frame still draws elapsed zero, so 8 steps need 9 frames. At k = 3 the elapsed
        // time is 0.1875 s, the value is 1 − 0.375 = 0.625, and the height is −937.5.
        for (int k = 0; k < 9; k++) { bed.Frame(DT); ys.Add(window.AnchoredPosition.Y); }
        // Linear curve: value 1 − t/0.5 at elapsed t = k/16.
        Assert.Equal(new[] { -1500f, -1312.5f, -1125f, -937.5f, -750f, -562.5f, -375f, -187.5f, 0f }, ys);
        Assert.Equal(new[] { "shown" }, calls);
        Assert.Same(anim._backgroundSprites[3], background.Sprite);

        anim.Hide(() => calls.Add("hidden"), () => calls.Add("gameplay"));
        Assert.Equal(0f, window.AnchoredPosition.Y);
        for (int k = 0; k < 6; k++) bed.Frame(DT);
        Assert.Equal(-1500f, window.AnchoredPosition.Y);
        Assert.Equal(new[] { "shown", "hidden", "gameplay" }, calls);
        Assert.Same(anim._backgroundSprites[0], background.Sprite);
        // Unlike the image animation above, a hidden window leaves its background image enabled,
        // resting on the last hide sprite.
        Assert.True(background.Enabled);
    }

    [Fact]
    public void While_ads_pause_a_window_holds_still_and_then_resumes_where_it_stopped()
    {
        using var bed = new AnimationBed(EnvironmentMode.Desktop);
        var (anim, window, _) = Window(bed);
        anim.Show(null);
        bed.Frame(DT);
        bed.Frame(DT);
        // Two frames have run, the first at elapsed zero, so the window is one eighth of the way
        // in, at 1050.
        float y = window.AnchoredPosition.Y;
        bed.LevelManager!.IsAdsPause = true;
        for (int k = 0; k < 20; k++) bed.Frame(DT);
        Assert.Equal(y, window.AnchoredPosition.Y);
        bed.LevelManager.IsAdsPause = false;
        bed.Frame(DT);
        // One frame after the pause the elapsed time is 2/16 s, which gives 900. Had the 20 paused
        // frames counted, the window would already be at rest.
        Assert.Equal(1200f * (1f - 2f / 8f), window.AnchoredPosition.Y);
    }

    [Fact]
    public void At_time_scale_zero_windows_keep_moving_while_image_and_loop_animations_stand_still()
    {
        using var bed = new AnimationBed(EnvironmentMode.Desktop);
        var (window, rect, _) = Window(bed);
        var image = bed.Image();
        var sequence = new ImageAnimation
        {
            _image = image,
            _sprites = AnimationBed.Sprites(5),
            _showSpriteIndexes = new[] { 0, 1, 2, 3, 4 },
            _hideSpriteIndexes = new[] { 4 },
            _showTime = 0.5f,
            _hideTime = 0.5f
        };
        image.SceneObject.AddComponent(sequence);
        var loopImage = bed.Image("Loop");
        var loop = new ImageLoopAnimation { _image = loopImage, _sprites = AnimationBed.Sprites(3), _frameRate = 5 };
        loopImage.SceneObject.AddComponent(loop);
        // One frame at normal speed leaves the loop on sprite 0, because 1/16 s is shorter than
        // its 0.2 s period.
        bed.Frame(DT);

        Time.TimeScale = 0f;
        window.Show(null);
        sequence.Show(null);
        // Twelve frames are 0.75 s of unscaled time, longer than the 0.5 s show time, so a window
        // that ignores the time scale has come to rest by the end.
        for (int k = 0; k < 12; k++) bed.Frame(DT);
        Assert.Equal(0f, rect.AnchoredPosition.Y);
        Assert.Equal(0, sequence.SpriteIndex);
        Assert.Equal(0, loop.Index);

        Time.TimeScale = 1f;
        for (int k = 0; k < 9; k++) bed.Frame(DT);
        Assert.Equal(ImageAnimation.State.Idle, sequence.CurrentState);
        Assert.NotEqual(0, loop.Index);
    }

    /// <summary>
    /// Each row gives the kind, sprite count, frame rate and the expected runs as (sprite index,
    /// seconds). Neighbouring periods on the same sprite are written as one run, because Timeline
    /// merges them: 0.3 s and 1.0 s on sprite 0 become 1.3 s.
    /// </summary>
    public static TheoryData<string, int, int, (int, float)[]> Loops => new()
    {
        // Sprite 0 for 0.3 s, 1.0 s more, then 1, 2, 3 for 0.1 s each; sprite 4 never stays on screen.
        { "start", 5, 10, new[] { (0, 1.3f), (1, 0.1f), (2, 0.1f), (3, 0.1f), (0, 1.0f), (1, 0.1f) } },
        { "rate", 4, 10, new[] { (0, 0.9f), (1, 0.1f), (2, 0.1f), (0, 0.6f), (1, 0.1f) } },
        // Sprite 0 for 0.25 s, 1 and 2 once each, then 1 for two periods (3 is replaced at once), 2 for one, ...
        { "more", 4, 10, new[] { (0, 0.25f), (1, 0.1f), (2, 0.1f), (1, 0.2f), (2, 0.1f), (1, 0.2f) } },
        { "loop", 3, 5, new[] { (0, 0.2f), (1, 0.2f), (2, 0.2f), (0, 0.2f), (1, 0.2f) } },
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void Looping_sprites_follow_their_timelines(string kind, int count, int frameRate, (int, float)[] expected)
    {
        using var bed = new AnimationBed();
        var image = bed.Image();
        var sprites = AnimationBed.Sprites(count);
        Component c = kind switch
        {
            "start" => new StartButtonAnimation { _image = image, _sprites = sprites, _frameRate = frameRate },
            "rate" => new RateButtonAnimation { _image = image, _sprites = sprites, _frameRate = frameRate },
            "more" => new MoreGamesButtonAnimation { _image = image, _sprites = sprites, _frameRate = frameRate },
            _ => new ImageLoopAnimation { _image = image, _sprites = sprites, _frameRate = frameRate }
        };
        image.SceneObject.AddComponent(c);
        // The extra 0.05 s makes sure the last expected run has begun. For "loop" the runs add up
        // to 1.0 s, so 1.05 s are played.
        float total = expected.Sum(e => e.Item2) + 0.05f;
        var runs = bed.Timeline(image, sprites, total);

        // Runs beyond the expected ones are ignored, since the extra time may start another.
        // Timeline ticks at 1/64 s and sees a change only after a frame, hence the tolerance in
        // the check below.
        Assert.Equal(expected.Select(e => e.Item1), runs.Take(expected.Length).Select(r => r.sprite));
        // Each run to within two frames; the last one may still be running.
        for (int i = 0; i < expected.Length - 1; i++)
            Assert.InRange(runs[i].seconds, expected[i].Item2 - 0.02f, expected[i].Item2 + 0.035f);
    }
}
