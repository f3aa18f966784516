/*
 * Checks how the canvas scale is chosen and how anchors, pivots and scales turn into window
 * rectangles. The tests create a UITestBed of a given window size, place elements through UIBuild
 * and read WorldRect. Anchored positions run upwards in canvas units, while window rectangles run
 * downwards in pixels, so vertical signs flip between the two.
 */
using System.Numerics;
using Morvane.Engine.UI;

namespace Morvane.Engine.Tests.UI;

public class LayoutTests
{
    [Theory]
    [InlineData(1280, 720, 0.6666667f, 1920f, 1080f)]
    [InlineData(1920, 1080, 1f, 1920f, 1080f)]
    [InlineData(1080, 2340, 0.5625f, 1920f, 4160f)]
    [InlineData(2340, 1080, 1f, 2340f, 1080f)]
    public void Canvas_fits_the_reference_layout_and_grows_on_the_other_axis(int w, int h, float scale, float cw, float ch)
    {
        using var bed = new UITestBed(w, h);
        // The scale is the smaller of width / 1920 and height / 1080. For 1080 by 2340 that is
        // 0.5625 against 2.1667, so the width decides and the canvas grows to 2340 / 0.5625 = 4160
        // units high.
        Assert.Equal(scale, bed.Canvas.ScaleFactor, 4);
        Assert.Equal(cw, bed.Canvas.Size.X, 1);
        Assert.Equal(ch, bed.Canvas.Size.Y, 1);
        Assert.Equal(new RectF(0, 0, w, h), bed.Canvas.PixelRect);

        // A 200x100 box anchored to the top-right corner, 20 units in from both edges.
        var corner = UIBuild.Element("Corner", bed.Canvas.Transform, new Vector2(1, 1), new Vector2(-20, -20), new Vector2(200, 100));
        var r = corner.WorldRect;
        Assert.Equal(w - 20 * scale, r.XMax, 2);
        // The offset of -20 points down from the top edge, which in window pixels is a positive
        // distance from zero.
        Assert.Equal(20 * scale, r.Y, 2);
        Assert.Equal(200 * scale, r.Width, 2);

        // A full-width bar across the bottom reaches both real edges.
        var bar = UIBuild.Stretched("Bar", bed.Canvas.Transform);
        // With both anchors at the bottom the bar no longer stretches in height, so SizeDelta.Y
        // becomes its height. X still stretches, where a delta of 0 means the full width. The
        // bottom pivot makes it grow upwards from the edge.
        bar.AnchorMax = new Vector2(1, 0);
        bar.SizeDelta = new Vector2(0, 80);
        bar.Pivot = new Vector2(0.5f, 0);
        var b = bar.WorldRect;
        Assert.Equal(0, b.X, 2);
        Assert.Equal(w, b.XMax, 2);
        Assert.Equal(h, b.YMax, 2);
        Assert.Equal(80 * scale, b.Height, 2);
    }

    [Fact]
    public void Match_width_and_height_modes_follow_one_axis()
    {
        using var bed = new UITestBed(1000, 1080);
        // On a window of 1000 by 1080 the two modes give different scales, 1 and about 0.52, so
        // one cannot pass for the other.
        bed.Canvas.ScaleMode = CanvasScaleMode.MatchHeight;
        Assert.Equal(1f, bed.Canvas.ScaleFactor, 4);
        bed.Canvas.ScaleMode = CanvasScaleMode.MatchWidth;
        Assert.Equal(1000f / 1920f, bed.Canvas.ScaleFactor, 4);
    }

    [Fact]
    public void Nested_pivots_scale_and_screen_to_local_agree()
    {
        using var bed = new UITestBed(1920, 1080);
        var panel = UIBuild.Element("Panel", bed.Canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(100, 50), new Vector2(800, 400));
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var child = UIBuild.Element("Child", panel.Transform, new Vector2(0, 0), new Vector2(0, 0), new Vector2(100, 100));
        // With the pivot at its own lower-left, that corner lies on the anchor, the panel's
        // lower-left corner.
        child.Pivot = Vector2.Zero;

        // Panel: centre (1060, 490) in window pixels (Y down), 400x200 after the half scale.
        Assert.Equal(new RectF(860, 390, 400, 200), panel.WorldRect);
        // Child sits at the panel's lower-left corner, scaled with it.
        Assert.Equal(new RectF(860, 540, 50, 50), child.WorldRect);

        // 40 pixels right of the panel's centre and 20 above it become (80, 40), because the half
        // scale is divided out and Y is turned upwards.
        Assert.True(panel.ScreenToLocal(new Vector2(1060 + 40, 490 - 20), out var local));
        Assert.Equal(80f, local.X, 3);
        Assert.Equal(40f, local.Y, 3);
        // The point is outside the panel, and the call reports that by returning false.
        Assert.False(panel.ScreenToLocal(new Vector2(10, 10), out _));
        var back = panel.LocalToScreen(local);
        Assert.Equal(1100f, back.X, 3);
        Assert.Equal(470f, back.Y, 3);

        // The size is in the panel's own units, so it reads 300 although the half scale shows it
        // 150 pixels wide.
        panel.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 300);
        Assert.Equal(300f, panel.Size.X, 3);
    }
}
