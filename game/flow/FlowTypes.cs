/*
 * States and numbers that the flow of play branches on, where a level number means something only
 * together with its GameplayType: 7 is a story level under Level, but the step past the last
 * challenge under Challenge.
 */
namespace Morvane.Game;

/// <summary>
/// Zero is Started, so LevelManager has to set Stopped explicitly as its starting state.
/// </summary>
public enum GameplayState { Started = 0, Stopped = 1 }
public enum GameplayType { Level = 0, Challenge = 1 }
/// <summary>
/// LevelManager.CreateScene shows the main screen under Loading and has no case for Main.
/// </summary>
public enum MenuState { Loading = 0, Main = 1, Levels = 2, Gameplay = 3 }
public enum EnvironmentMode { Mobile = 0, Desktop = 1 }
public enum ResetMode { Normal = 0, Debug = 1 }
public enum Direction { Right = 0, Bottom = 1, Left = 2, Top = 3 }

/// <summary>Names of device kinds.</summary>
public static class DeviceType
{
    public const string MOBILE = "mobile";
    public const string TABLET = "tablet";
    public const string DESKTOP = "desktop";
}

/// <summary>Level numbers and the interaction result codes.</summary>
public static class Indexes
{
    public const int MENU_LEVEL = 0;
    public const int LEVEL_1 = 1;
    public const int LEVEL_2 = 2;
    public const int LEVEL_3 = 3;
    public const int LEVEL_4 = 4;
    public const int LEVEL_5 = 5;
    public const int LEVEL_6 = 6;
    public const int LEVEL_7 = 7;
    public const int LEVEL_8 = 8;
    public const int LEVEL_9 = 9;
    public const int LEVEL_10 = 10;
    public const int LEVEL_11 = 11;
    public const int LEVEL_12 = 12;
    public const int LEVEL_FINAL = 10;
    /// <summary>
    /// SaveLevelIndex skips 11, and SetNextLevel leads from it to the main screen.
    /// </summary>
    public const int LEVEL_VICTORY = 11;
    public const int LEVEL_CROSSBOW = 3;
    public const int LEVEL_TORCH = 7;
    public const int CHALLENGE_FINAL = 6;
    public const int CHALLENGE_VICTORY = 7;

    /// <summary>
    /// These codes count from 0 again, so KEY equals MENU_LEVEL.
    /// </summary>
    public const int KEY = 0;
    public const int COIN = 1;
    public const int DOOR = 2;
    public const int BOX = 3;
    public const int CROSSBOW = 4;
    public const int ARROWS = 5;
    public const int TORCH = 6;
    public const int FLAME = 7;
}
