using Morvane.Engine;

namespace Morvane.Game;

/// <summary>A small scene that proves the stack until the real start-up and game scenes arrive.</summary>
public static class DemoScene
{
    public static void Build(Scene scene)
    {
        new SceneObject("Demo");
    }
}
