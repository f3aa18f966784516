/*
 * Checks that ad requests end in a single callback, on the main thread, whatever the ad network
 * reports. Some tests install the callbacks and send the network's notifications by hand from a
 * worker thread; others go through AdvertisingStandIn, with its card and countdown. Notifications
 * wait for a runtime tick before they reach a callback, so the tests call Frame before they read
 * the counters. A request with nothing loaded is the exception and ends inside the call itself.
 */
using Morvane.Engine;
using Morvane.Engine.Ads;
using Morvane.Framework;

namespace Morvane.Game.Tests.Core;

public class AdsSystemTests : IDisposable
{
    private readonly Runtime _rt = new();
    private readonly AdsSystem _ads;
    /// <summary>
    /// Count rewards, rewarded errors and finished interstitials. The test framework creates a new
    /// instance for each test, so they start at zero.
    /// </summary>
    private int _ok, _err, _done;

    public AdsSystemTests()
    {
        // The settings are static and one test changes them, so each test starts again from an
        // empty command line.
        DeploymentSettings.Configure(GameOptions.Parse(Array.Empty<string>()));
        _ads = new SceneObject("[AdsSystem]").AddComponent<AdsSystem>();
    }

    public void Dispose()
    {
        _rt.Dispose();
        // The injector's list is static and outlives the runtime; left filled, it would carry this
        // test's objects into the next one.
        Injector.GetObjects().Clear();
    }

    private void Frame() => _rt.Tick(1f / 60f);

    /// <summary>
    /// Sends notifications from a thread other than the main one, yet waits for it, so they have
    /// all been delivered when this returns.
    /// </summary>
    private void FromWorker(Action a)
    {
        var t = new Thread(() => a());
        t.Start();
        t.Join();
    }

    /// <summary>
    /// Each row holds the notifications in order, then the expected rewards and errors. Finished
    /// and closed may come in either order, and the first outcome stands: a finished notice after
    /// an unrewarded close stays an error.
    /// </summary>
    public static TheoryData<string, int, int> RewardedSequences => new()
    {
        { "finished,closed-true", 1, 0 },
        { "closed-true,finished", 1, 0 },
        { "closed-false", 0, 1 },
        { "show-failed", 0, 1 },
        { "expired", 0, 1 },
        { "closed-false,finished", 0, 1 },
    };

    [Theory]
    [MemberData(nameof(RewardedSequences))]
    public void Rewarded_notifications_end_in_exactly_one_callback_on_the_main_thread(string sequence, int ok, int err)
    {
        int mainThread = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        // Installed directly because ShowRewarded would end at once with an error when nothing is
        // loaded.
        _ads.OnRewardedCompleted = () => { _ok++; ranOn = Environment.CurrentManagedThreadId; };
        _ads.OnRewardedError = () => { _err++; ranOn = Environment.CurrentManagedThreadId; };
        FromWorker(() =>
        {
            foreach (var step in sequence.Split(','))
            {
                switch (step)
                {
                    case "finished": _ads.OnRewardedVideoFinished(1, "continue"); break;
                    case "closed-true": _ads.OnRewardedVideoClosed(true); break;
                    case "closed-false": _ads.OnRewardedVideoClosed(false); break;
                    case "show-failed": _ads.OnRewardedVideoShowFailed(); break;
                    case "expired": _ads.OnRewardedVideoExpired(); break;
                }
            }
        });
        Assert.Equal(0, _ok + _err);  // nothing runs on the worker thread
        Frame();
        Assert.Equal((ok, err), (_ok, _err));
        Assert.Equal(mainThread, ranOn);
        // A second frame would expose a callback left over from the other notification.
        Frame();
        Assert.Equal((ok, err), (_ok, _err));
    }

    /// <summary>
    /// The refused keys each break one rule: upper-case letters, 47 characters, 49 characters, and
    /// a final g that is not a hex digit.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdef0123456789abcdef0123456789abcdef", true)]
    [InlineData("0123456789ABCDEF0123456789abcdef0123456789abcdef", false)]
    [InlineData("0123456789abcdef0123456789abcdef0123456789abcde", false)]
    [InlineData("0123456789abcdef0123456789abcdef0123456789abcdef0", false)]
    [InlineData("0123456789abcdef0123456789abcdef0123456789abcdeg", false)]
    public void Only_a_48_character_lower_case_hex_advertising_key_replaces_the_default(string key, bool taken)
    {
        try
        {
            DeploymentSettings.Configure(GameOptions.Parse(new[] { "--ads-key", key }));
            Assert.Equal(taken ? key : DeploymentSettings.DEFAULT_ADS_APPLICATION_KEY, DeploymentSettings.Current.AdsApplicationKey);
        }
        finally { DeploymentSettings.Configure(GameOptions.Parse(Array.Empty<string>())); }
    }

    [Fact]
    public void A_request_made_from_a_completion_is_not_ended_by_the_same_video_s_second_notice()
    {
        int second = 0;
        // The reward's handler asks for the next video at once; the network's closed notice follows its finished one.
        _ads.OnRewardedCompleted = () => { _ok++; _ads.OnRewardedCompleted = () => second++; };
        // Both notices are waiting when the frame runs. The finished one calls the first handler,
        // which installs the next; if the closed one went to whatever handler is installed by
        // then, second would become 1.
        FromWorker(() => { _ads.OnRewardedVideoFinished(1, "continue"); _ads.OnRewardedVideoClosed(true); });
        Frame();
        Frame();
        Assert.Equal((1, 0), (_ok, second));
    }

    [Fact]
    public void Two_closed_notifications_complete_an_interstitial_once()
    {
        _ads.OnInterstitialCompleted = () => _done++;
        FromWorker(() => { _ads.OnInterstitialClosed(); _ads.OnInterstitialClosed(); });
        Frame();
        Frame();
        Assert.Equal(1, _done);
    }

    [Fact]
    public void With_nothing_loaded_requests_end_at_once()
    {
        _ads.ShowInterstitial(() => _done++);
        // No frame has run, so the callback came from inside the call.
        Assert.Equal(1, _done);
        _ads.ShowRewarded(() => _ok++, () => _err++);
        Assert.Equal((0, 1), (_ok, _err));
    }

    [Fact]
    public void A_new_request_ends_the_pending_one_with_its_own_callback()
    {
        int firstErr = 0;
        _ads.OnRewardedCompleted = () => Assert.Fail("the first request earned nothing");
        // Stands for a pending first request; made through ShowRewarded it would fail at once and
        // leave nothing pending.
        _ads.OnRewardedError = () => firstErr++;
        _ads.ShowRewarded(() => _ok++, () => _err++);
        Assert.Equal(1, firstErr);
        Assert.Equal(1, _err); // nothing loaded: the second fails at once too
    }

    /// <summary>
    /// Sets the fill before Initialize so that the first loads already follow it, then polls for up
    /// to about a second until both ad types are loaded. NoFill never loads, so it returns without
    /// waiting. A timeout is not reported here.
    /// </summary>
    private AdvertisingStandIn InitializedNetwork(AdFill fill)
    {
        var sdk = _rt.GetModule<AdvertisingStandIn>();
        sdk.Fill = fill;
        _ads.Initialize();
        for (int i = 0; i < 200 && !(sdk.IsLoaded(AdType.Interstitial) && sdk.IsLoaded(AdType.RewardedVideo)) && fill != AdFill.NoFill; i++)
            Thread.Sleep(5);
        return sdk;
    }

    [Fact]
    public void An_interstitial_shows_a_card_that_closes_after_its_countdown_and_the_next_one_can_show()
    {
        var sdk = InitializedNetwork(AdFill.Ok);
        _ads.ShowInterstitial(() => _done++);
        Assert.NotNull(sdk.Card);
        sdk.CloseCard();                    // too early: ignored
        Assert.NotNull(sdk.Card);
        for (int i = 0; i < 200; i++) Frame(); // 3.3 s
        sdk.CloseCard();
        Assert.Null(sdk.Card);
        // The closing notice may arrive a little after the card is gone, so the loop alternates
        // short sleeps with ticks that deliver it.
        for (int i = 0; i < 100 && _done == 0; i++) { Thread.Sleep(2); Frame(); }
        Assert.Equal(1, _done);
        for (int i = 0; i < 200 && !sdk.IsLoaded(AdType.Interstitial); i++) { Thread.Sleep(2); Frame(); }
        Assert.True(sdk.IsLoaded(AdType.Interstitial)); // cached again for the second advertisement
    }

    [Theory]
    [InlineData(6.0f, 1, 0)]  // watched to the end
    [InlineData(1.0f, 0, 1)]  // closed early: no reward
    public void A_rewarded_video_rewards_only_when_watched_to_the_end(float watchSeconds, int ok, int err)
    {
        var sdk = InitializedNetwork(AdFill.Ok);
        _ads.ShowRewarded(() => _ok++, () => _err++);
        Assert.NotNull(sdk.Card);
        for (int i = 0; i < (int)(watchSeconds * 60); i++) Frame();
        // Unlike an interstitial, a rewarded card can be closed after 1 s, at the price of the
        // reward.
        sdk.CloseCard();
        for (int i = 0; i < 100 && _ok + _err == 0; i++) { Thread.Sleep(2); Frame(); }
        Assert.Equal((ok, err), (_ok, _err));
    }

    [Theory]
    [InlineData(AdFill.FailToShow)]
    [InlineData(AdFill.NoFill)]
    public void Failing_networks_still_end_every_request(AdFill fill)
    {
        InitializedNetwork(fill);
        // NoFill skipped the wait above, so this leaves time for the failed load to come back.
        Thread.Sleep(80);
        _ads.ShowInterstitial(() => _done++);
        _ads.ShowRewarded(() => _ok++, () => _err++);
        for (int i = 0; i < 100 && (_done == 0 || _err == 0); i++) { Thread.Sleep(2); Frame(); }
        // An interstitial that cannot be shown still counts as done, so the game can go on; a
        // rewarded one reports an error.
        Assert.Equal((1, 0, 1), (_done, _ok, _err));
    }
}
