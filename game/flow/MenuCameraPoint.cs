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
        if (to.LengthSquared() < 1e-6f) return Transform.Rotation;
        to = Vector3.Normalize(to);
        // The frame point's direction as the camera sees it (x right, y up, z ahead).
        float tanV = MathF.Tan(fieldOfView * 0.5f * MathX.Deg2Rad), tanH = tanV * aspect;
        var seen = Vector3.Normalize(new Vector3((frame.X * 2f - 1f) * tanH, (1f - frame.Y * 2f) * tanV, 1f));
        // Pitch (positive looks down) first: it alone sets how high the seen direction points in the world.
        float a = seen.Y, b = -seen.Z, r = MathF.Sqrt(a * a + b * b);
        float phi = MathF.Atan2(b, a), spread = MathF.Acos(Math.Clamp(to.Y / r, -1f, 1f));
        float p1 = phi - spread, p2 = phi + spread;
        float pitch = MathF.Abs(Wrap(p1)) <= MathF.Abs(Wrap(p2)) ? Wrap(p1) : Wrap(p2);
        // Then yaw turns the pitched direction round onto the focus.
        float ahead = seen.Y * MathF.Sin(pitch) + seen.Z * MathF.Cos(pitch);
        float yaw = MathF.Atan2(to.X, to.Z) - MathF.Atan2(seen.X, ahead);
        return MathX.Euler(pitch * MathX.Rad2Deg, yaw * MathX.Rad2Deg, 0f);
    }

    private static float Wrap(float radians) => MathF.IEEERemainder(radians, MathF.Tau);
}
