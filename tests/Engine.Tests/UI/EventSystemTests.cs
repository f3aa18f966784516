/*
 * Drives the UI event system with simulated mouse and touch input and checks which objects hear
 * which events, and in what order. UITestBed supplies a canvas and the input, Box places an image
 * with an EventLog on it, and the tests compare the logged names with the expected sequence. At
 * 1920 by 1080 the tests treat one canvas unit as one pixel, so an offset from the canvas centre
 * is added straight to (960, 540). Logs keep growing through a test unless it clears them.
 */
using System.Numerics;
using Morvane.Engine.UI;

namespace Morvane.Engine.Tests.UI;

public class EventSystemTests
{
    /// <summary>
    /// The position is measured from the parent's centre. The log sits on the same object as the
    /// image, so it hears whatever the image is hit by.
    /// </summary>
    private static (Image img, EventLog log) Box(UITestBed bed, string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var img = UIBuild.Image(name, parent, null, new Vector2(0.5f, 0.5f), pos, size);
        return (img, img.SceneObject.AddComponent<EventLog>());
    }

    [Fact]
    public void Only_the_topmost_target_hears_the_pointer_and_a_full_screen_image_blocks_everything()
    {
        using var bed = new UITestBed(1920, 1080);
        var (_, below) = Box(bed, "Below", bed.Canvas.Transform, Vector2.Zero, new Vector2(400, 400));
        var (_, above) = Box(bed, "Above", bed.Canvas.Transform, new Vector2(100, 0), new Vector2(400, 400));
        // Below covers x from 760 to 1160 and Above from 860 to 1260, so both lie under this
        // point. The later click at x = 780 is inside Below alone.
        var centre = new Vector2(960, 540);

        bed.Click(centre);
        Assert.Equal(new[] { "enter", "down", "up", "click" }, above.Events);
        Assert.Equal("Above", EventSystem.Current.GetPointer(0)!.PointerEnter!.Name);
        Assert.DoesNotContain("down", below.Events);

        // Where only the lower one lies, it gets the press.
        bed.Click(new Vector2(960 - 180, 540));
        Assert.Contains("click", below.Events);

        var hits = new List<RaycastResult>();
        EventSystem.Current.RaycastAll(centre, hits);
        // RaycastAll lists every target under the point, topmost first. Above was added after
        // Below to the same parent, so it lies on top.
        Assert.Equal(new[] { "Above", "Below" }, hits.Select(h => h.SceneObject!.Name));

        // A dimmer over everything on a canvas sorted above: nothing beneath reacts, even with the alpha at zero.
        var over = UIBuild.Canvas("Over", -5);
        over.SortOrder = 30;
        var dim = UIBuild.Stretched("Dim", over.Transform).SceneObject.AddComponent<Image>();
        dim.Color = Color.Clear;
        // Both logs hold the earlier clicks, and the checks below would fail on those if they were
        // not emptied.
        above.Events.Clear();
        below.Events.Clear();
        bed.Click(centre);
        Assert.DoesNotContain("down", above.Events);
        Assert.DoesNotContain("down", below.Events);
        // The list still holds the two earlier hits. Finding Dim at index 0 shows that the call
        // does not leave old results in front.
        EventSystem.Current.RaycastAll(centre, hits);
        Assert.Equal("Dim", hits[0].SceneObject!.Name);

        // The image stays active and enabled but no longer takes hits, so the click falls through
        // to the boxes.
        dim.RaycastTarget = false;
        bed.Click(centre);
        Assert.Contains("click", above.Events);
    }

    [Fact]
    public void Handler_on_a_parent_receives_hits_on_its_children_and_enter_exit_follow_the_hierarchy()
    {
        using var bed = new UITestBed(1920, 1080);
        var (parentImg, parent) = Box(bed, "Parent", bed.Canvas.Transform, Vector2.Zero, new Vector2(400, 400));
        // The child has an image to be hit but no handler of its own, so its events have to climb
        // to the parent.
        var child = UIBuild.Image("Child", parentImg.Transform, null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        bed.MoveTo(new Vector2(960 + 150, 540));     // parent only
        bed.MoveTo(new Vector2(960, 540));           // onto the child: still inside the parent
        bed.Down();
        bed.Up();
        bed.MoveTo(new Vector2(100, 100));           // off both
        // A single enter and a single exit: going from the parent onto its child counts as staying
        // inside. The press landed on the child and was still reported here.
        Assert.Equal(new[] { "enter", "down", "up", "click", "exit" }, parent.Events);
        Assert.NotNull(child);
    }

    [Fact]
    public void Drag_reports_press_position_deltas_and_ends_on_release_without_a_click_on_what_was_pressed()
    {
        using var bed = new UITestBed(1920, 1080);
        var (stripImg, strip) = Box(bed, "Strip", bed.Canvas.Transform, Vector2.Zero, new Vector2(800, 400));
        // Turning the log off leaves DragOnly as the recorder on the strip. With no press or click
        // handlers there, those events belong to the button on top of it.
        strip.Enabled = false;
        stripImg.SceneObject.AddComponent<DragOnly>();
        var button = UIBuild.Image("Button", stripImg.Transform, null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100))
            .SceneObject.AddComponent<ClickLog>();
        var drag = stripImg.GetComponent<DragOnly>()!;

        bed.MoveTo(new Vector2(960, 540));
        bed.Down();
        bed.MoveTo(new Vector2(962, 540));   // under the threshold: no drag yet
        // The pointer has moved 2 pixels since the press, too little to count as a drag.
        Assert.Empty(drag.Events);
        // This move is 30 pixels across from the press, so it starts the drag and also delivers
        // the first drag event. The next move delivers the second.
        bed.MoveTo(new Vector2(990, 530));
        bed.MoveTo(new Vector2(1000, 530));
        bed.Up();
        Assert.Equal(new[] { "begin", "drag", "drag", "end" }, drag.Events);
        // The press position stays where the button went down, not where the threshold was
        // crossed. The delta covers the last move alone: 1000 - 990 = 10.
        Assert.Equal(new Vector2(960, 540), drag.Press);
        Assert.Equal(new Vector2(10, 0), drag.LastDelta);
        Assert.Equal(0, drag.Pointer);
        // The button got its press and was released when the drag began, with no click.
        Assert.Equal(new[] { "enter", "down", "up" }, button.Events);
    }

    [Fact]
    public void Two_fingers_drag_separately_in_the_phone_layout()
    {
        using var bed = new UITestBed(1920, 1080);
        // The mouse now acts as a finger with pointer id 0, so the second touch is given id 1.
        bed.Input.MouseAsTouch = true;
        var (leftImg, left) = Box(bed, "Left", bed.Canvas.Transform, new Vector2(-600, 0), new Vector2(400, 400));
        var (rightImg, right) = Box(bed, "Right", bed.Canvas.Transform, new Vector2(600, 0), new Vector2(400, 400));
        // The boxes are centred 600 units either side of 960, at x = 360 and x = 1560, so each
        // finger starts in the middle of its own box.
        bed.Input.Raw.MousePosition = new Vector2(360, 540);
        bed.Down();                                              // finger 0 on the left box
        bed.Input.Raw.SetTouch(1, new Vector2(1560, 540));       // finger 1 on the right box
        bed.Frame();
        // Both fingers move before the same frame, 20 pixels right and 40 along Y, so the two
        // drags start together and must not mix.
        bed.Input.Raw.MoveMouse(new Vector2(20, 0));
        bed.Input.Raw.SetTouch(1, new Vector2(1560, 580));
        bed.Frame();
        bed.Up();
        bed.Input.Raw.ReleaseTouch(1);
        bed.Frame();
        // Here the object pressed is also the one dragged, so it still gets its click, unlike the
        // button in the strip test. Up and click come before end, and exit follows because a
        // lifted finger is no longer over anything.
        Assert.Equal(new[] { "enter", "down", "begin", "drag", "up", "click", "end", "exit" }, left.Events);
        Assert.Equal(0, left.LastPointer);
        Assert.Equal(new[] { "enter", "down", "begin", "drag", "up", "click", "end", "exit" }, right.Events);
        Assert.Equal(1, right.LastPointer);
        Assert.Equal(new Vector2(0, 40), right.LastDelta);
        Assert.NotNull(leftImg);
        Assert.NotNull(rightImg);
    }

    [Fact]
    public void Inactive_and_disabled_elements_are_not_hit()
    {
        using var bed = new UITestBed(1920, 1080);
        var (img, log) = Box(bed, "Box", bed.Canvas.Transform, Vector2.Zero, new Vector2(400, 400));
        // Two ways of hiding are tried in turn: first the image component is disabled, then the
        // image is restored and its whole object is made inactive.
        img.Enabled = false;
        bed.Click(new Vector2(960, 540));
        Assert.Empty(log.Events);
        img.Enabled = true;
        img.SceneObject.SetActive(false);
        bed.Click(new Vector2(960, 540));
        Assert.Empty(log.Events);
        Assert.False(EventSystem.Current.IsPointerOverUI(new Vector2(960, 540)));
    }

    /// <summary>
    /// Handles drags only. Having no press or click handler is what lets a child keep those events
    /// while this component takes the drag.
    /// </summary>
    private sealed class DragOnly : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Events = new();
        public Vector2 Press, LastDelta;
        /// <summary>
        /// Starts at -1 so that a later 0 can only have come from a drag event.
        /// </summary>
        public int Pointer = -1;
        public void OnBeginDrag(PointerEventData e) { Events.Add("begin"); Press = e.PressPosition; }
        public void OnDrag(PointerEventData e) { Events.Add("drag"); LastDelta = e.Delta; Pointer = e.PointerId; }
        public void OnEndDrag(PointerEventData e) => Events.Add("end");
    }
}
