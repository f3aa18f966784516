/*
 * Shows interstitial and rewarded advertisements and reports each outcome through the caller's
 * callbacks. Initialize comes first: it registers this object as the network's listener and caches
 * one advertisement of each kind. A Show method stores the callbacks, reopens the answered flag,
 * then either shows a loaded advertisement and leaves the outcome to the network's notices, or
 * starts caching and answers at once. Notices that end a show go through a Dispatch method, which
 * lets the first one pass and queues the callback for the main thread.
 */
using Morvane.Engine;
using Morvane.Engine.Ads;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>
/// The bridge to the advertising network: two calls, each ending in exactly one callback of the
/// caller, always on the main thread.
/// </summary>
public sealed class AdsSystem : Component, IAdsInitializationListener, IInterstitialAdListener, IRewardedVideoAdListener
{
    private const string _TAG = "[Morvane] [AdsSystem] ";

    /// <summary>
    /// Null when no request is waiting or the caller passed no callback.
    /// </summary>
    public Action? OnInterstitialCompleted;
    /// <summary>
    /// The two rewarded callbacks are set and cleared as a pair, since a request ends in one or the
    /// other.
    /// </summary>
    public Action? OnRewardedCompleted;
    public Action? OnRewardedError;

    private AdvertisingStandIn? _sdk;
    private MainThreadQueue? _mainThread;

    public static AdsSystem CreateInstance() => SystemTemplates.Create<AdsSystem>(Constants.ADS_SYSTEM_TEMPLATE_PATH);

    /// <summary>
    /// Looked up on first use, then kept.
    /// </summary>
    private AdvertisingStandIn Sdk => _sdk ??= Runtime.Current.GetModule<AdvertisingStandIn>();

    protected override void Awake() => _mainThread = Runtime.Current.MainThread;

    public void Initialize()
    {
        // Covers a call that comes before Awake; without a queue, Enqueue can only log the outcome
        // and drop it.
        _mainThread ??= Runtime.Current.MainThread;
        var sdk = Sdk;
        sdk.SetMuteVideosWhenCallsMuted(true);
        // With automatic caching off, each load is asked for by hand: below for the first, after
        // each answered show, and when a Show call finds nothing to show.
        sdk.SetAutoCache(AdType.Interstitial, false);
        sdk.SetAutoCache(AdType.RewardedVideo, false);
        // The listeners are set before loading starts, so that early notices have a receiver.
        sdk.SetInterstitialListener(this);
        sdk.SetRewardedVideoListener(this);
        sdk.Initialize(Constants.ADS_APPLICATION_KEY, AdType.Interstitial | AdType.RewardedVideo, this);
        sdk.Cache(AdType.Interstitial);
        sdk.Cache(AdType.RewardedVideo);
    }

    public void ShowInterstitial(Action? interstitialCompletedCallback)
    {
        Log.Print(_TAG + "ShowInterstitial");
        // A request still pending ends now, so every request ends in exactly one callback.
        var pending = OnInterstitialCompleted;
        // Cleared before the call, so a callback that asks for another advertisement does not find
        // itself still pending.
        OnInterstitialCompleted = null;
        pending?.Invoke();

        OnInterstitialCompleted = interstitialCompletedCallback;
        // Reset before Show, because a notice may arrive on another thread at once and a later
        // reset would wipe out its answer.
        Interlocked.Exchange(ref _interstitialAnswered, 0);
        if (Sdk.IsLoaded(AdType.Interstitial) && Sdk.Show(AdType.Interstitial)) return;
        // Nothing was shown, so no notice will follow: the caller is answered here, before the
        // method returns.
        Sdk.Cache(AdType.Interstitial);
        var cb = OnInterstitialCompleted;
        OnInterstitialCompleted = null;
        cb?.Invoke();
    }

    public void ShowRewarded(Action? rewardedCompletedCallback, Action? rewardedErrorCallback)
    {
        Log.Print(_TAG + "ShowRewarded");
        // A replaced rewarded request ends as an error; its completed callback is dropped, so it
        // grants nothing.
        var pendingError = OnRewardedError;
        OnRewardedCompleted = null;
        OnRewardedError = null;
        pendingError?.Invoke();

        OnRewardedCompleted = rewardedCompletedCallback;
        OnRewardedError = rewardedErrorCallback;
        Interlocked.Exchange(ref _rewardedAnswered, 0);
        if (Sdk.IsLoaded(AdType.RewardedVideo) && Sdk.Show(AdType.RewardedVideo)) return;
        Sdk.Cache(AdType.RewardedVideo);
        // No video means no reward: the error callback runs before the method returns.
        var err = OnRewardedError;
        OnRewardedCompleted = null;
        OnRewardedError = null;
        err?.Invoke();
    }

    // --- Network notifications (any thread): log, then hand the outcome to the main thread ---

    public void OnInitializationFinished(IReadOnlyList<string> errors)
    {
        if (errors.Count == 0) Log.Print(_TAG + "Ads initialized");
        else Log.PrintError(_TAG + "Ads initialization failed: " + string.Join("; ", errors));
    }

    public void OnInterstitialLoaded(bool isPrecache) => Log.Print(_TAG + "Interstitial loaded");
    public void OnInterstitialFailedToLoad() => Log.Print(_TAG + "Interstitial failed to load");
    public void OnInterstitialShown() => Log.Print(_TAG + "Interstitial shown");
    public void OnInterstitialClicked() => Log.Print(_TAG + "Interstitial clicked");

    /// <summary>
    /// Interstitials have no error callback, so a failed show, a close and an expiry all complete
    /// the request.
    /// </summary>
    public void OnInterstitialShowFailed()
    {
        Log.Print(_TAG + "Interstitial show failed");
        DispatchInterstitialCompleted();
    }

    public void OnInterstitialClosed()
    {
        Log.Print(_TAG + "Interstitial closed");
        DispatchInterstitialCompleted();
    }

    public void OnInterstitialExpired()
    {
        Log.Print(_TAG + "Interstitial expired");
        DispatchInterstitialCompleted();
    }

    public void OnRewardedVideoLoaded(bool isPrecache) => Log.Print(_TAG + "RewardedVideo loaded");
    public void OnRewardedVideoFailedToLoad() => Log.Print(_TAG + "RewardedVideo failed to load");
    public void OnRewardedVideoShown() => Log.Print(_TAG + "RewardedVideo shown");
    public void OnRewardedVideoClicked() => Log.Print(_TAG + "RewardedVideo clicked");

    public void OnRewardedVideoShowFailed()
    {
        Log.Print(_TAG + "RewardedVideo show failed");
        DispatchRewardedError();
    }

    public void OnRewardedVideoClosed(bool finished)
    {
        Log.Print(_TAG + "RewardedVideo closed");
        // Watched to the end counts as earned even if "closed" arrives before "finished".
        if (finished) DispatchRewardedCompleted();
        else DispatchRewardedError();
    }

    public void OnRewardedVideoFinished(double amount, string name)
    {
        Log.Print(_TAG + "RewardedVideo finished");
        DispatchRewardedCompleted();
    }

    public void OnRewardedVideoExpired()
    {
        Log.Print(_TAG + "RewardedVideo expired");
        DispatchRewardedError();
    }

    // A shown advertisement ends in one outcome, whatever the network says after it (a video reports both
    // finished and closed): a second notice must not end a request made in the meantime.
    private int _interstitialAnswered;
    private int _rewardedAnswered;

    private void DispatchInterstitialCompleted()
    {
        // Exchange sets the flag and returns its old value in one step, so of two notices on
        // different threads only one sees 0 and goes on.
        if (Interlocked.Exchange(ref _interstitialAnswered, 1) == 1) return;
        Log.Print(_TAG + "DispatchInterstitialCompleted");
        Enqueue(() =>
        {
            // Read and cleared inside the queued action, so the notice's own thread does not touch
            // the field.
            var cb = OnInterstitialCompleted;
            OnInterstitialCompleted = null;
            // Cache the next one, so the second advertisement of a session can show.
            Sdk.Cache(AdType.Interstitial);
            cb?.Invoke();
        });
    }

    private void DispatchRewardedCompleted()
    {
        // For a video watched to the end, "finished" turns the flag from 0 to 1, and the "closed"
        // that follows reads 1 and stops here.
        if (Interlocked.Exchange(ref _rewardedAnswered, 1) == 1) return;
        Log.Print(_TAG + "DispatchRewardedCompleted");
        Enqueue(() =>
        {
            var cb = OnRewardedCompleted;
            OnRewardedCompleted = null;
            OnRewardedError = null;
            Sdk.Cache(AdType.RewardedVideo);
            cb?.Invoke();
        });
    }

    /// <summary>
    /// Shares its flag with the completed path, so a late failure or expiry cannot add an error to
    /// a reward already given.
    /// </summary>
    private void DispatchRewardedError()
    {
        if (Interlocked.Exchange(ref _rewardedAnswered, 1) == 1) return;
        Log.Print(_TAG + "DispatchRewardedError");
        Enqueue(() =>
        {
            var cb = OnRewardedError;
            OnRewardedCompleted = null;
            OnRewardedError = null;
            Sdk.Cache(AdType.RewardedVideo);
            cb?.Invoke();
        });
    }

    private void Enqueue(Action a)
    {
        var queue = _mainThread;
        if (queue is null)
        {
            Log.PrintError(_TAG + "No main-thread dispatcher: the outcome is lost.");
            return;
        }
        queue.Enqueue(a);
    }
}
