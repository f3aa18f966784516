/*
 * Feeds mouse input to a Runtime with a 1280 × 720 surface and checks how two pointer components
 * react. ButtonTextHandler swaps a normal and a pressed label and lowers the caption while the
 * button is held; MenuPointerHandler tells whether a point lies over an element on the UI layer.
 * Bed owns the runtime, the input module and the canvas, and its mouse helpers set the raw state
 * and then tick one frame, so an assertion can follow each step directly.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Input;
using Morvane.Engine.UI;

namespace Morvane.Framework.Tests.Windows;

public sealed class PointerHandlerTests
{
    private sealed class Bed : IDisposable
    {
        public readonly Runtime Rt = new();
        public readonly InputModule Input;
        public readonly Canvas Canvas;

        public Bed()
        {
            // This size puts (640, 360) in the centre of the window, which is where the button
            // sits.
            Rt.Graphics = new NullGraphics { Width = 1280, Height = 720 };
            Input = Rt.GetModule<InputModule>();
            Canvas = UIBuild.Canvas("Canvas", 0);
        }

        public void MoveTo(float x, float y) { Input.Raw.MousePosition = new Vector2(x, y); Rt.Tick(1f / 60f); }
        public void Down() { Input.Raw.SetMouseButton(MouseButton.Left, true); Rt.Tick(1f / 60f); }
        public void Up() { Input.Raw.SetMouseButton(MouseButton.Left, false); Rt.Tick(1f / 60f); }
        public void Dispose() => Rt.Dispose();
    }

    // A 400 × 200 button in the middle of the 1280 × 720 window, its caption 6 units lower while pressed.
    private static (ButtonTextHandler handler, SceneObject normal, SceneObject pressed, UIRect caption) Button(Bed bed, bool labels, bool element)
    {
        var button = UIBuild.Button("Play", bed.Canvas.Transform, null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        var caption = UIBuild.Element("Caption", button.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(300, 100));
        var normal = UIBuild.Stretched("Normal", caption.Transform).SceneObject;
        var pressed = UIBuild.Stretched("Pressed", caption.Transform).SceneObject;
        // The fields are filled in before AddComponent, so the handler has them from the moment it
        // joins the button. Null stands for a part that is not there.
        var handler = new ButtonTextHandler
        {
            _normalText = labels ? normal : null,
            _pressedText = labels ? pressed : null,
            _rectTransform = element ? caption : null,
            _pressedPositionY = 6
        };
        button.SceneObject.AddComponent(handler);
        return (handler, normal, pressed, caption);
    }

    [Fact]
    public void A_held_button_keeps_its_pressed_look_off_the_button_and_loses_it_on_release()
    {
        using var bed = new Bed();
        var (_, normal, pressed, caption) = Button(bed, labels: true, element: true);
        // No frame has run yet: adding the handler was enough to show the normal label and hide
        // the pressed one.
        Assert.True(normal.ActiveSelf);
        Assert.False(pressed.ActiveSelf);

        bed.MoveTo(640, 360);
        bed.Down();
        Assert.False(normal.ActiveSelf);
        Assert.True(pressed.ActiveSelf);
        // The caption rests at y = 10 and is lowered by 6, which gives 4.
        Assert.Equal(new Vector2(0, 4), caption.AnchoredPosition);

        // The button spans x 440 to 840 and y 260 to 460, so this point is well outside it.
        bed.MoveTo(50, 50);
        Assert.True(pressed.ActiveSelf);
        Assert.Equal(new Vector2(0, 4), caption.AnchoredPosition);

        // The release comes while the pointer is off the button, and the handler still has to
        // receive it to restore the look.
        bed.Up();
        Assert.True(normal.ActiveSelf);
        Assert.False(pressed.ActiveSelf);
        Assert.Equal(new Vector2(0, 10), caption.AnchoredPosition);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void A_button_without_labels_or_without_an_element_does_what_it_can(bool labels, bool element)
    {
        using var bed = new Bed();
        var (_, normal, pressed, caption) = Button(bed, labels, element);
        // Labels the handler does not know about are left alone (both start active).
        bed.MoveTo(640, 360);
        bed.Down();
        Assert.Equal(element ? new Vector2(0, 4) : new Vector2(0, 10), caption.AnchoredPosition);
        // Known labels are swapped, so the normal one goes off. Unknown ones both stay on, so the
        // pressed label is active in either case.
        Assert.Equal(!labels, normal.ActiveSelf);
        Assert.True(pressed.ActiveSelf);
        bed.Up();
        Assert.Equal(new Vector2(0, 10), caption.AnchoredPosition);
        Assert.True(normal.ActiveSelf);
        Assert.Equal(!labels, pressed.ActiveSelf);
        // No exception counted by the runtime shows that the handler skips the fields left null.
        Assert.Equal(0, bed.Rt.ExceptionCount);
    }

    [Fact]
    public void Only_elements_on_the_interface_layer_count_as_over_the_menu()
    {
        using var bed = new Bed();
        // Anchors count y upwards and pointer positions count it downwards, so the anchor (0, 1)
        // is the top left corner, where (40, 40) falls.
        var menu = UIBuild.Image("Menu", bed.Canvas.Transform, null, new Vector2(0, 1), new Vector2(0, 0), new Vector2(300, 300));
        menu.SceneObject.Layer = LayerNames.UI;
        // Given no layer here, it lies under (1240, 680) in the opposite corner: an element is hit
        // there, but it must not count as menu.
        UIBuild.Image("World", bed.Canvas.Transform, null, new Vector2(1, 0), Vector2.Zero, new Vector2(300, 300));
        var handler = new SceneObject("Pointer").AddComponent<MenuPointerHandler>();
        bed.Rt.Tick(1f / 60f);

        Assert.True(handler.IsPointerOverMenu(new Vector2(40, 40)));
        Assert.False(handler.IsPointerOverMenu(new Vector2(1240, 680)));
        Assert.False(handler.IsPointerOverMenu(new Vector2(640, 360)));
    }
}
