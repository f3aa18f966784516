/*
 * Checks keyboard focus on a menu of seven buttons, and a layout that changes place between
 * upright and sideways screens. Menu builds the buttons, Tap sends one full key press, and Focused
 * reads the name of the button that shows the focus. The focus is read from the current
 * EventSystem, so the test bed must exist and must have run a frame before it is asked. The layout
 * test resizes the graphics under a living canvas and rebuilds the UI.
 */
using System.Numerics;
using Morvane.Engine.Input;
using Morvane.Engine.UI;

namespace Morvane.Engine.Tests.UI;

/// <summary>Focus navigation by keys and a gamepad, and layouts that take a second place on a tall screen.</summary>
public class NavigationTests
{
    // ┌start┐             [S]
    // [lv]  [ch]           [V]
    //     [mg]             [R]
    private static (UITestBed bed, Dictionary<string, Button> b) Menu()
    {
        var bed = new UITestBed();
        var t = bed.Canvas.Transform;
        var b = new Dictionary<string, Button>();
        void Add(string name, Vector2 at, Vector2 size) => b[name] = UIBuild.Button(name, t, null, new Vector2(0.5f, 0.5f), at, size);
        Add("start", new Vector2(0, 240), new Vector2(540, 210));
        Add("levels", new Vector2(-290, 0), new Vector2(420, 150));
        Add("challenges", new Vector2(290, 0), new Vector2(420, 150));
        Add("more", new Vector2(0, -260), new Vector2(150, 150));
        Add("settings", new Vector2(830, 340), new Vector2(170, 170));
        Add("vk", new Vector2(830, 150), new Vector2(170, 170));
        Add("rate", new Vector2(830, -40), new Vector2(170, 170));
        // Lets each button's graphic be hit. The cover test depends on what is reachable, so the
        // graphics must take part in hit testing.
        foreach (var x in b.Values) x.TargetGraphic!.RaycastTarget = true;
        b["start"].IsDefaultFocus = true;
        // One frame runs before the menu is handed over, so the first key press meets a UI that
        // has already been updated. The caller disposes the returned bed.
        bed.Frame();
        return (bed, b);
    }

    /// <summary>
    /// The key is down for one frame and up for the next, so that two taps of the same key count as
    /// two presses and not as one held key.
    /// </summary>
    private static void Tap(UITestBed bed, Key key)
    {
        bed.Input.Raw.SetKey(key, true);
        bed.Frame();
        bed.Input.Raw.SetKey(key, false);
        bed.Frame();
    }

    /// <summary>
    /// Null while no focus is shown, either because nothing can be reached or because the mouse has
    /// taken over.
    /// </summary>
    private static string? Focused => EventSystem.Current.FocusedSelectable?.SceneObject.Name;

    [Theory]
    [InlineData("", "start")]
    [InlineData("down", "levels")]
    [InlineData("down right", "challenges")]
    [InlineData("down right up", "start")]
    [InlineData("down down", "more")]
    [InlineData("right", "vk")]
    [InlineData("right up", "settings")]
    [InlineData("right down down", "rate")]
    [InlineData("left", "levels")]
    [InlineData("right down down down", "rate")]
    public void The_first_press_shows_the_focus_on_the_preferred_button_and_each_next_one_goes_to_the_nearest_in_line(string moves, string expected)
    {
        var (bed, _) = Menu();
        using var run = bed;
        // This press only brings up the focus on the default button and does not move it, which is
        // why an empty list of moves expects "start".
        Tap(bed, Key.DownArrow);
        Assert.Equal("start", Focused);
        foreach (var m in moves.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            Tap(bed, m switch { "down" => Key.DownArrow, "up" => Key.UpArrow, "left" => Key.LeftArrow, _ => Key.RightArrow });
        // From start at y = 240, right goes to vk at 150, which is 90 off the line, rather than
        // settings at 340, which is 100 off. A press with nothing further in line, such as the
        // third down in the right column, leaves the focus where it is.
        Assert.Equal(expected, Focused);
    }

    [Fact]
    public void Submit_presses_the_focused_button_a_covered_button_is_never_focused_and_the_mouse_hides_the_frame()
    {
        var (bed, b) = Menu();
        using var run = bed;
        int presses = 0;
        b["levels"].OnClick.AddListener(() => presses++);
        // The first tap shows the focus on start, the second moves it to levels, and Enter presses
        // that one.
        Tap(bed, Key.DownArrow);
        Tap(bed, Key.DownArrow);
        Tap(bed, Key.Enter);
        Assert.Equal(1, presses);

        // A full-screen layer over the menu (a dialog's dimmer) takes every element out of reach.
        var cover = UIBuild.Image("Dimmer", bed.Canvas.Transform, null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(4000, 4000));
        cover.RaycastTarget = true;
        bed.Frame();
        Assert.Null(Focused);
        // With no focus shown Enter has nothing to press, so the count stays at 1.
        Tap(bed, Key.Enter);
        Assert.Equal(1, presses);
        cover.SceneObject.SetActive(false);
        bed.Frame();
        // The covered button was remembered, not forgotten: the focus comes back to levels and not
        // to the default button.
        Assert.Equal("levels", Focused);

        // Three pixels of mouse movement, with no click, are enough to hide the focus.
        bed.Input.Raw.MoveMouse(new Vector2(3, 0));
        bed.Frame();
        Assert.Null(Focused);
    }

    [Fact]
    public void A_tall_screen_lays_out_on_its_own_reference_and_moves_a_rect_to_its_second_place()
    {
        using var bed = new UITestBed(720, 1280);
        bed.Canvas.PortraitReferenceResolution = new Vector2(1080, 1920);
        var rect = UIBuild.Element("Row", bed.Canvas.Transform, new Vector2(1f, 0.5f), new Vector2(-960, 0), new Vector2(100, 100));
        // Gives the rect a pose for an upright screen; the one it was created with remains its
        // pose for a sideways screen.
        OrientationLayout.Set(rect, RectPose.At(new Vector2(0.5f, 0.5f), new Vector2(0, 300), new Vector2(200, 100)));
        bed.Frame();
        UIModule.Current.Rebuild();
        // 720 / 1080 pixels per unit, as on a 1280 × 720 screen on its side.
        Assert.Equal(720f / 1080f, bed.Canvas.ScaleFactor, 4);
        // The window centre is at y = 640, and 300 units up at a scale of 2/3 is 200 pixels, so
        // the centre is expected at (360, 440).
        Near(new Vector2(360, 640 - 300 * 720f / 1080f), rect.WorldRect.Center);

        int version = OrientationLayout.Version;
        ((NullGraphics)bed.Rt.Graphics).Width = 1280;
        ((NullGraphics)bed.Rt.Graphics).Height = 720;
        UIModule.Current.Rebuild();
        // A changed version tells that poses were switched. The sideways pose has its right edge
        // 960 units in from the screen's right and its centre 50 further, so x is 1280 - 1010 *
        // 2/3, about 606.7.
        Assert.True(OrientationLayout.Version > version);
        // Back on its side: anchored to the right edge again, its pivot on its right side.
        Near(new Vector2(1280 - (960 + 50) * 720f / 1080f, 360), rect.WorldRect.Center);
    }

    private static void Near(Vector2 expected, Vector2 actual) => Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"{actual} is not {expected}");
}
