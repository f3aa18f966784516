using Morvane.Engine;

namespace Morvane.Game;

/// <summary>Marks where the menu backdrop is seen from; the menu camera takes this pose.</summary>
public sealed class MenuCameraPoint : Component
{
    /// <summary>Lets "MenuCamera" objects of level files become marks (pitch in degrees, positive looks down).</summary>
    public static void RegisterLevelObject() => LevelBuilder.Register("MenuCamera", (placed, context) =>
    {
        var mark = context.Place(placed, "MenuCamera");
        mark.Transform.LocalRotation = MathX.Euler(placed.Float("pitch"), placed.Yaw, 0f);
        mark.AddComponent<MenuCameraPoint>();
        return mark;
    });
}
