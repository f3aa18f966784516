/*
 * Checks that the rotation returned by MenuCameraPoint.Aim puts the focus at the viewport spot
 * meant for the window's shape: the camera takes that rotation, then the focus is projected back
 * through it and compared with the expected fractions.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Rendering;

namespace Morvane.Game.Tests.Flow;

public class MenuCameraTests
{
    // The crying figure lands where the main screen leaves room for it, on a wide and on a tall window.
    [Theory]
    [InlineData(1280, 720, 0.15f, 0.64f)]
    [InlineData(720, 1280, 0.17f, 0.88f)]
    public void The_menu_camera_puts_its_focus_at_the_frame_for_the_window_shape(int width, int height, float fx, float fy)
    {
        using var rt = new Runtime();
        var figure = new SceneObject("Noob");
        figure.Transform.Position = new Vector3(0f, 0.5f, 7f);
        var mark = new SceneObject("Mark");
        mark.Transform.Position = new Vector3(1.6f, 1.9f, -3.2f);
        var point = mark.AddComponent<MenuCameraPoint>();
        point._focus = figure.Transform;
        point._frame = new Vector2(0.15f, 0.64f);
        point._portraitFrame = new Vector2(0.17f, 0.88f);

        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 60f;
        // Set before Aim runs, because Aim is passed camera.Aspect: 1280/720 ≈ 1.78 must pick
        // _frame, while 720/1280 ≈ 0.56 must pick _portraitFrame.
        camera.AspectOverride = (float)width / height;
        camera.Transform.Position = mark.Transform.Position;
        camera.Transform.Rotation = point.Aim(60f, camera.Aspect);

        // The point checked is 0.6 above the figure's origin, at y 1.1; projecting the origin
        // itself would miss the 0.005 tolerance.
        var screen = camera.WorldToViewportPoint(figure.Transform.Position + new Vector3(0f, 0.6f, 0f));
        Assert.InRange(screen.X, fx - 0.005f, fx + 0.005f);
        Assert.InRange(screen.Y, fy - 0.005f, fy + 0.005f); // viewport y runs down from the top
    }
}
