namespace Morvane.Engine.Ads;

/// <summary>The two kinds of advertisement.</summary>
[Flags]
public enum AdType
{
    None = 0,
    Interstitial = 1,
    RewardedVideo = 2
}

/// <summary>How the stand-in network answers: an advertisement to show, one that fails to show, or no fill.</summary>
public enum AdFill { Ok, FailToShow, NoFill }

public interface IAdsInitializationListener
{
    /// <summary>Initialisation ended; <paramref name="errors"/> is empty on success.</summary>
    void OnInitializationFinished(IReadOnlyList<string> errors);
}

public interface IInterstitialAdListener
{
    void OnInterstitialLoaded(bool isPrecache);
    void OnInterstitialFailedToLoad();
    void OnInterstitialShowFailed();
    void OnInterstitialShown();
    void OnInterstitialClosed();
    void OnInterstitialClicked();
    void OnInterstitialExpired();
}

public interface IRewardedVideoAdListener
{
    void OnRewardedVideoLoaded(bool isPrecache);
    void OnRewardedVideoFailedToLoad();
    void OnRewardedVideoShowFailed();
    void OnRewardedVideoShown();
    void OnRewardedVideoClicked();
    void OnRewardedVideoClosed(bool finished);
    void OnRewardedVideoFinished(double amount, string name);
    void OnRewardedVideoExpired();
}
