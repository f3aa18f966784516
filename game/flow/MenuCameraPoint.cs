using System.Numerics;
using Morvane.Engine;

namespace Morvane.Game;

/// <summary>
/// Marks where the menu backdrop is seen from; the menu camera takes this pose. With a focus (the crying figure)
/// the mark turns so that the focus sits where the main screen leaves room for it: <see cref="_frame"/> on a wide
/// window, <see cref="_portraitFrame"/> on a tall one (fractions of the screen from its top-left corner).
/// </summary>
public sealed class MenuCameraPoint : Component
{
    public Transform? _focus;
    public Vector2 _frame = new(0.5f, 0.5f);
    public Vector2 _portraitFrame = new(0.5f, 0.5f);

    /// <summary>Lets "MenuCamera" objects of level files become marks (pitch in degrees, positive looks down).</summary>
    public static void RegisterLevelObject() => LevelBuilder.Register("MenuCamera", (placed, context) =>
    {
        var mark = context.Place(placed, "MenuCamera");
        mark.Transform.LocalRotation = MathX.Euler(placed.Float("pitch"), placed.Yaw, 0f);
        var point = mark.AddComponent<MenuCameraPoint>();
        point._frame = Frame(placed.Vector("frame"));
        point._portraitFrame = Frame(placed.Vector("portraitFrame"));
        if (placed.Link("focus") is { } focus)
            context.WhenDone(_ => { if (context.ById.TryGetValue(focus, out var o)) point._focus = o.Transform; });
        return mark;
    });

    private static Vector2 Frame(Vector3 v) => new(Math.Clamp(v.X, 0.05f, 0.95f), Math.Clamp(v.Y, 0.05f, 0.95f));

    /// <summary>
    /// The rotation that puts the focus at its frame for a camera of <paramref name="fieldOfView"/> (vertical, degrees)
    /// and <paramref name="aspect"/>; the rest pose when there is no focus.
    /// </summary>
    public Quaternion Aim(float fieldOfView, float aspect)
    {
        if (_focus is null) return Transform.Rotation;
        var frame = aspect < 1f ? _portraitFrame : _frame;
        var to = _focus.Position + new Vector3(0f, 0.6f, 0f) - Transform.Position;
        float yaw = MathF.Atan2(to.X, to.Z) * MathX.Rad2Deg;
        float pitch = -MathF.Atan2(to.Y, MathF.Sqrt(to.X * to.X + to.Z * to.Z)) * MathX.Rad2Deg;
        float halfV = fieldOfView * 0.5f * MathX.Deg2Rad;
        float halfH = MathF.Atan(MathF.Tan(halfV) * aspect);
        // Turning away from the focus by the angle between the screen's centre and the frame point.
        float right = MathF.Atan((frame.X * 2f - 1f) * MathF.Tan(halfH)) * MathX.Rad2Deg;
        float down = MathF.Atan((frame.Y * 2f - 1f) * MathF.Tan(halfV)) * MathX.Rad2Deg;
        return MathX.Euler(pitch - down, yaw - right, 0f);
    }
}
