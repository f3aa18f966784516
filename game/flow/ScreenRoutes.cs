namespace Morvane.Game;

/// <summary>
/// Where a finished level leads: the next level, the main screen or the level list. Each covers the screen, then
/// clears and rebuilds the scene. This is the gameplay screen controller's part of the road; it moves there with
/// that screen, which also hides and shows the windows around the rebuild.
/// </summary>
public static class ScreenRoutes
{
    public static void NextLevel(LevelManager levelManager, bool isFullscreenVideo)
    {
        if (levelManager.GameplayScreenController is { } controller)
        {
            controller.SetNextLevel(isFullscreenVideo);
            return;
        }
        TransitionWindow.Instance.TransitionIn(() =>
        {
            levelManager.Clear();
            levelManager.Create(levelManager.LevelIndex, levelManager.GameplayType, MenuState.Gameplay, isFullscreenVideo);
        });
    }

    /// <summary>The menu backdrop; the main screen window shows over it once it exists.</summary>
    public static void MainScreen(LevelManager levelManager)
    {
        if (levelManager.GameplayScreenController is { } controller) controller.SetMainScreen();
        else ToBackdrop(levelManager);
    }

    /// <summary>The menu backdrop; the level list shows over it once it exists.</summary>
    public static void LevelsScreen(LevelManager levelManager)
    {
        if (levelManager.GameplayScreenController is { } controller) controller.SetLevelsScreen();
        else ToBackdrop(levelManager);
    }

    private static void ToBackdrop(LevelManager levelManager)
    {
        TransitionWindow.Instance.TransitionIn(() =>
        {
            levelManager.Clear();
            levelManager.Create(Indexes.MENU_LEVEL, GameplayType.Level, MenuState.Levels, false);
        });
    }
}
