using Morvane.Engine;

namespace Morvane.Game;

/// <summary>
/// Values that differ per release rather than per player: links, the feedback address, the package
/// identifier and the advertising key. Defaults here; the command line and environment override.
/// </summary>
public sealed class DeploymentSettings
{
    public const string DEFAULT_ADS_APPLICATION_KEY = "7d0e5f9a2c84b6e31f07a9d5c2e8b4f60a3d9c7e1b5f2a8d";
    public const string ADS_KEY_ENVIRONMENT = "MORVANE_ADS_KEY";

    public static DeploymentSettings Current { get; internal set; } = new();

    public string AdsApplicationKey { get; init; } = DEFAULT_ADS_APPLICATION_KEY;
    public string PackageIdentifier { get; init; } = "com.morvane.noobescape";
    public string SocialPageUrl { get; init; } = "https://vk.com/morvanegames";
    public string MoreGamesUrl { get; init; } = "https://morvane.games/more-games";
    public string FeedbackEmail { get; init; } = "feedback@morvane.games";

    /// <summary>The store page's web address, opened on desktops where a store link has no handler; empty opens nothing.</summary>
    public string StoreWebPageUrl { get; init; } = "https://morvane.games/noob-escape";

    /// <summary>Applies the overrides of this run: --ads-key first, then the environment.</summary>
    public static void Configure(GameOptions options)
    {
        string key = options.AdsKey ?? Environment.GetEnvironmentVariable(ADS_KEY_ENVIRONMENT) ?? DEFAULT_ADS_APPLICATION_KEY;
        if (!IsAdsKey(key))
        {
            EngineLog.Warning($"The advertising key from {(options.AdsKey is not null ? "--ads-key" : ADS_KEY_ENVIRONMENT)} is not 48 lower-case hexadecimal characters; using the default.");
            key = DEFAULT_ADS_APPLICATION_KEY;
        }
        Current = new DeploymentSettings { AdsApplicationKey = key };
        // Store links are built from the platform's package identifier: one value for both.
        Application.PackageIdentifier = Current.PackageIdentifier;
    }

    // A loop rather than a pattern: the pattern engine's first use cost the start-up several milliseconds.
    private static bool IsAdsKey(string key)
    {
        if (key.Length != 48) return false;
        foreach (char c in key)
            if (c is not (>= '0' and <= '9' or >= 'a' and <= 'f')) return false;
        return true;
    }
}
