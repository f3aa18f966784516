namespace Morvane.Game;

/// <summary>Build indices of the two scenes.</summary>
public enum SceneIndex
{
    StartupScene = 0,
    GameScene = 1
}

/// <summary>Values of the global time scale.</summary>
public static class TimeScales
{
    public const float PLAY = 1.0f;
    public const float PAUSE = 0.0f;
}

/// <summary>Constants shared across the game. Deployment values (links, keys) live in <see cref="DeploymentSettings"/>.</summary>
public static class Constants
{
    public const string RATE_URL = "market://details?id=";
    public const string ADS_SYSTEM_TEMPLATE_PATH = "Templates/Systems/[AdsSystem]";
    public const string STORAGE_SYSTEM_TEMPLATE_PATH = "Templates/Systems/[StorageSystem]";
    public const string AUDIO_SYSTEM_TEMPLATE_PATH = "Templates/Systems/[AudioSystem]";
    public const int TARGET_FRAME_RATE = 60;
    public const float SEGMENT_SIZE = 0.8f;

    /// <summary>The advertising application key (a setting: --ads-key or MORVANE_ADS_KEY).</summary>
    public static string ADS_APPLICATION_KEY => DeploymentSettings.Current.AdsApplicationKey;
    public static string MORVANE_VK_URL => DeploymentSettings.Current.SocialPageUrl;
    public static string MORE_GAMES_URL => DeploymentSettings.Current.MoreGamesUrl;
    public static string EMAIL_URL_ENGLISH => "mailto:" + DeploymentSettings.Current.FeedbackEmail + "?subject=Feedback";
    public static string EMAIL_URL_RUSSIAN => "mailto:" + DeploymentSettings.Current.FeedbackEmail + "?subject=%D0%9E%D1%82%D0%B7%D1%8B%D0%B2";
}
