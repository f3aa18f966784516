/*
 * Drives buttons and sliders through UITestBed's simulated mouse and checks what they show and
 * which listeners they call. MakeButton gives each button state a sprite with its own name, and
 * Shown reads that name back, so a state is recognised by its picture. The windows are 1920×1080,
 * where canvas units and pixels match, so pointer positions can be worked out from the widget
 * sizes.
 */
using System.Numerics;
using Morvane.Engine.UI;

namespace Morvane.Engine.Tests.UI;

public class WidgetTests
{
    private static Sprite S(string name) => new(new Texture(4, 4, name), new RectF(0, 0, 4, 4), default, name);

    /// <summary>
    /// The button is 300×100 around the screen centre, so it covers x from 810 to 1110 and y from
    /// 490 to 590. The tests use (960, 540) as inside and (10, 10) as outside.
    /// </summary>
    private static Button MakeButton(UITestBed bed)
    {
        var b = UIBuild.Button("Button", bed.Canvas.Transform, S("normal"), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 100));
        b.HighlightedSprite = S("highlighted");
        b.PressedSprite = S("pressed");
        b.SelectedSprite = S("selected");
        b.DisabledSprite = S("disabled");
        return b;
    }

    /// <summary>
    /// Reads the sprite the graphic is showing, not the button's state, so a state change that
    /// fails to reach the picture is caught.
    /// </summary>
    private static string Shown(Button b) => b.TargetGraphic!.ActiveSprite!.Name;

    [Fact]
    public void Button_swaps_sprites_with_its_state()
    {
        using var bed = new UITestBed(1920, 1080);
        var b = MakeButton(bed);
        var centre = new Vector2(960, 540);
        bed.MoveTo(new Vector2(10, 10));
        Assert.Equal("normal", Shown(b));
        bed.MoveTo(centre);
        Assert.Equal("highlighted", Shown(b));
        bed.Down();
        Assert.Equal("pressed", Shown(b));
        bed.MoveTo(new Vector2(10, 10));    // held but outside
        // The press has already selected the button, so leaving it while held shows the selected
        // picture, not the normal one.
        Assert.Equal("selected", Shown(b));
        bed.Up();
        bed.MoveTo(centre);
        bed.Down();
        bed.Up();
        // The pointer is still over the button, yet selected wins over highlighted.
        Assert.Equal(SelectionState.Selected, b.CurrentState);
        b.Interactable = false;
        Assert.Equal("disabled", Shown(b));

        // Normal and pressed pictures replaced from code; the others stay.
        b.Interactable = true;
        b.NormalSprite = S("normal2");
        b.PressedSprite = S("pressed2");
        bed.Click(new Vector2(10, 10));      // pressing nothing clears the selection
        Assert.Equal("normal2", Shown(b));
        bed.MoveTo(centre);
        bed.Down();
        Assert.Equal("pressed2", Shown(b));
        Assert.Equal("highlighted", b.HighlightedSprite!.Name);
    }

    [Fact]
    public void Click_listeners_run_per_registration_and_not_when_disabled()
    {
        using var bed = new UITestBed(1920, 1080);
        var b = MakeButton(bed);
        var centre = new Vector2(960, 540);
        int a = 0, c = 0;
        Action la = () => a++;
        Action lc = () => c++;
        // The same delegate registered twice runs twice per click, hence 2 for a and 1 for c.
        b.OnClick.AddListener(la);
        b.OnClick.AddListener(la);
        b.OnClick.AddListener(lc);
        bed.Click(centre);
        Assert.Equal((2, 1), (a, c));

        b.OnClick.RemoveListener(la);
        b.OnClick.RemoveListener(la); // removing what is gone is harmless
        bed.Click(centre);
        // No registration of la is left, so a stays at 2 while lc takes c from 1 to 2.
        Assert.Equal((2, 2), (a, c));

        // Released outside: no click.
        bed.MoveTo(centre);
        bed.Down();
        bed.MoveTo(new Vector2(10, 10));
        bed.Up();
        Assert.Equal(2, c);

        // Tries two ways of disabling in turn: the button's own flag, then a CanvasGroup on its
        // object with the button's flag set back to true. The count stays at 2 through both.
        b.Interactable = false;
        bed.Click(centre);
        b.Interactable = true;
        b.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        bed.Click(centre);
        Assert.Equal(2, c);
    }

    [Fact]
    public void Cloned_button_has_its_own_listeners()
    {
        using var bed = new UITestBed(1920, 1080);
        var b = MakeButton(bed);
        int n = 0;
        b.OnClick.AddListener(() => n++);
        var copy = SceneObject.Instantiate(b.SceneObject, bed.Canvas.Transform).GetComponent<Button>()!;
        copy.OnClick.AddListener(() => n += 100);
        // A listener added to the copy does not reach the original, so this press adds just 1.
        b.Press();
        Assert.Equal(1, n);
        copy.Press();
        // The copy starts with the listener registered before cloning and has its own besides, so
        // its press adds 1 + 100 and n goes from 1 to 102.
        Assert.Equal(102, n);
    }

    [Fact]
    public void Slider_follows_the_pointer_and_reports_changes_and_release()
    {
        using var bed = new UITestBed(1920, 1080);
        var s = UIBuild.Slider("Slider", bed.Canvas.Transform, null, null, null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 40), 40);
        var values = new List<float>();
        int released = 0;
        s.OnValueChanged.AddListener(values.Add);
        s.OnPointerReleased.AddListener(() => released++);

        // Moves the value and the fill but tells no listener.
        s.SetValueWithoutNotify(0.25f);
        Assert.Empty(values);
        Assert.Equal(0.25f, s.Value);
        Assert.Equal(0.25f, s.FillRect!.AnchorMax.X);
        s.Value = 0.5f;
        Assert.Equal(new[] { 0.5f }, values);

        // The handle slides over 600 - 40 px centred at x = 960: from 680 to 1240.
        bed.MoveTo(new Vector2(680 + 560 * 0.1f, 540));
        bed.Down();
        // Pressing the track at x = 736 moves the value there at once: (736 - 680) / 560 = 0.1.
        Assert.Equal(0.1f, s.Value, 3);
        bed.MoveTo(new Vector2(680 + 560 * 0.9f, 560));   // drifting off vertically still drags
        Assert.Equal(0.9f, s.Value, 3);
        // Far beyond the right end at 1240, the value stops at 1.
        bed.MoveTo(new Vector2(5000, 560));
        Assert.Equal(1f, s.Value);
        bed.Up();
        Assert.Equal(1, released);
        Assert.Equal(1f, s.HandleRect!.AnchorMin.X);
        // The four reports are 0.5 from the assignment, then 0.1, 0.9 and 1 from the pointer. The
        // silent set and the release add none.
        Assert.Equal(4, values.Count);

        // Values set from code are clamped as well.
        s.Value = -3f;
        Assert.Equal(0f, s.Value);
    }
}
