namespace Morvane.Engine.Ads;

/// <summary>
/// A desktop has no advertising network, so this stand-in plays one: it caches, shows a full-screen
/// "Advertisement" card with a countdown, and calls its listeners from a worker thread as a real
/// network's library does. How it answers is set by <see cref="Fill"/>.
/// </summary>
public sealed class AdvertisingStandIn : EngineModule
{
    public const float INTERSTITIAL_SECONDS = 3f;
    public const float REWARDED_SECONDS = 5f;
    public const double REWARD_AMOUNT = 1;
    public const string REWARD_NAME = "continue";

    // Network latency of a cache request, so loading really is asynchronous.
    private const int _CACHE_DELAY_MS = 30;

    private readonly object _gate = new();
    private readonly bool[] _loaded = new bool[3];
    private readonly bool[] _autoCache = new bool[3];
    private readonly bool[] _caching = new bool[3];
    private IInterstitialAdListener? _interstitialListener;
    private IRewardedVideoAdListener? _rewardedListener;
    private bool _initialized;

    /// <summary>How the network answers (set from the command line).</summary>
    public AdFill Fill { get; set; } = AdFill.Ok;

    public bool MuteVideosWhenCallsMuted { get; private set; }
    public string? ApplicationKey { get; private set; }

    /// <summary>The advertisement on screen, or null.</summary>
    public AdCard? Card { get; private set; }

    /// <summary>Drawn above everything else, the interface included.</summary>
    public override int Order => 10_000;

    /// <summary>Draws the card; set by the interface layer (the engine core has no fonts).</summary>
    public IAdCardPresenter? Presenter { get; set; }

    public void SetMuteVideosWhenCallsMuted(bool mute) => MuteVideosWhenCallsMuted = mute;

    public void SetAutoCache(AdType type, bool on)
    {
        lock (_gate) _autoCache[Slot(type)] = on;
    }

    public void SetInterstitialListener(IInterstitialAdListener listener) => _interstitialListener = listener;
    public void SetRewardedVideoListener(IRewardedVideoAdListener listener) => _rewardedListener = listener;

    public void Initialize(string applicationKey, AdType types, IAdsInitializationListener listener)
    {
        ApplicationKey = applicationKey;
        Presenter ??= new AdCardPresenter();
        var errors = new List<string>();
        if (string.IsNullOrWhiteSpace(applicationKey)) errors.Add("The application key is empty.");
        _initialized = errors.Count == 0;
        Background(() => listener.OnInitializationFinished(errors));
        if (!_initialized) return;
        foreach (var t in new[] { AdType.Interstitial, AdType.RewardedVideo })
            if ((types & t) != 0 && _autoCache[Slot(t)]) Cache(t);
    }

    public bool IsInitialized => _initialized;

    /// <summary>Asks the network for one advertisement of that kind; the listener hears of the result.</summary>
    public void Cache(AdType type)
    {
        int s = Slot(type);
        lock (_gate)
        {
            if (!_initialized || _loaded[s] || _caching[s]) return;
            _caching[s] = true;
        }
        var fill = Fill;
        Background(() =>
        {
            Thread.Sleep(_CACHE_DELAY_MS);
            bool ok = fill != AdFill.NoFill;
            // The card's pictures are made here, off the frame, so showing it later does not stall or allocate.
            if (ok)
            {
                try { Presenter?.Prepare(Runtime.Graphics.Width, Runtime.Graphics.Height); }
                catch (Exception e) { EngineLog.Exception(e, "Advertisement card"); }
            }
            lock (_gate)
            {
                _caching[s] = false;
                _loaded[s] = ok;
            }
            if (type == AdType.Interstitial)
            {
                if (ok) _interstitialListener?.OnInterstitialLoaded(false);
                else _interstitialListener?.OnInterstitialFailedToLoad();
            }
            else
            {
                if (ok) _rewardedListener?.OnRewardedVideoLoaded(false);
                else _rewardedListener?.OnRewardedVideoFailedToLoad();
            }
        });
    }

    public bool IsLoaded(AdType type)
    {
        lock (_gate) return _loaded[Slot(type)];
    }

    /// <summary>Shows a loaded advertisement; false when none is loaded or one is already on screen.</summary>
    public bool Show(AdType type)
    {
        int s = Slot(type);
        lock (_gate)
        {
            if (!_loaded[s] || Card is not null) return false;
            _loaded[s] = false;
        }
        if (Fill == AdFill.FailToShow)
        {
            Background(() =>
            {
                if (type == AdType.Interstitial) _interstitialListener?.OnInterstitialShowFailed();
                else _rewardedListener?.OnRewardedVideoShowFailed();
            });
            AutoCacheAgain(type);
            return true;
        }
        Card = new AdCard(type, type == AdType.Interstitial ? INTERSTITIAL_SECONDS : REWARDED_SECONDS);
        Presenter ??= new AdCardPresenter();
        // Headless the size does not count, the run's speed does: the next level's build collects once anyway.
        if (!Runtime.IsHeadless) GiveBackMemory();
        Background(() =>
        {
            if (type == AdType.Interstitial) _interstitialListener?.OnInterstitialShown();
            else _rewardedListener?.OnRewardedVideoShown();
        });
        return true;
    }

    /// <summary>
    /// The card covers the screen and play waits behind it for seconds: the moment to hand back what play left behind,
    /// so whatever comes next (a level built at the end of one) starts from the memory in use rather than on top of it.
    /// </summary>
    private static void GiveBackMemory()
    {
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Platform.NativeHeap.Trim();
    }

    /// <summary>The player pressed the card's close button (ignored while an interstitial still counts down).</summary>
    public void CloseCard()
    {
        var card = Card;
        if (card is null || !card.CanClose) return;
        Card = null;
        bool finished = card.Finished;
        var type = card.Type;
        Background(() =>
        {
            if (type == AdType.Interstitial)
            {
                _interstitialListener?.OnInterstitialClosed();
                return;
            }
            if (finished) _rewardedListener?.OnRewardedVideoFinished(REWARD_AMOUNT, REWARD_NAME);
            _rewardedListener?.OnRewardedVideoClosed(finished);
        });
        AutoCacheAgain(type);
    }

    /// <summary>The player clicked the advertisement itself.</summary>
    public void ClickCard()
    {
        var card = Card;
        if (card is null) return;
        Background(() =>
        {
            if (card.Type == AdType.Interstitial) _interstitialListener?.OnInterstitialClicked();
            else _rewardedListener?.OnRewardedVideoClicked();
        });
    }

    private void AutoCacheAgain(AdType type)
    {
        bool auto;
        lock (_gate) auto = _autoCache[Slot(type)];
        if (auto) Cache(type);
    }

    public override void FrameStart()
    {
        // The card runs on real time: the game is usually paused behind it.
        Card?.Advance(Runtime.Clock.UnscaledDeltaTime);
        Presenter?.Update(this);
    }

    public override void Render(IGraphics graphics)
    {
        if (Card is not null) Presenter?.Draw(graphics, Card);
    }

    private static int Slot(AdType type) => type switch
    {
        AdType.Interstitial => 1,
        AdType.RewardedVideo => 2,
        _ => throw new ArgumentOutOfRangeException(nameof(type), $"One ad kind at a time, not {type}.")
    };

    // One worker thread delivers every notification in order, off the main thread, as a network library does.
    private readonly System.Collections.Concurrent.BlockingCollection<Action> _work = new();
    private Thread? _worker;

    private void Background(Action a)
    {
        if (_worker is null)
        {
            _worker = new Thread(Work) { IsBackground = true, Name = "Advertising" };
            _worker.Start();
        }
        _work.Add(a);
    }

    private void Work()
    {
        foreach (var a in _work.GetConsumingEnumerable())
        {
            try { a(); }
            catch (Exception e) { EngineLog.Exception(e, "Advertising listener"); }
        }
    }

    public override void Shutdown() => _work.CompleteAdding();
}

/// <summary>The advertisement on screen: what it is and how far its countdown has run.</summary>
public sealed class AdCard
{
    internal AdCard(AdType type, float seconds)
    {
        Type = type;
        Duration = seconds;
    }

    public AdType Type { get; }
    public float Duration { get; }
    public float Elapsed { get; private set; }
    public float Remaining => MathF.Max(0f, Duration - Elapsed);

    /// <summary>Watched to the end (a rewarded video earns its reward).</summary>
    public bool Finished => Elapsed >= Duration;

    /// <summary>An interstitial can be closed once its countdown ends; a rewarded video at any time, forfeiting the reward early.</summary>
    public bool CanClose => Type == AdType.RewardedVideo || Finished;

    internal void Advance(float dt) => Elapsed += dt;
}

/// <summary>Draws the card and turns clicks on it into <see cref="AdvertisingStandIn.CloseCard"/>.</summary>
public interface IAdCardPresenter
{
    void Update(AdvertisingStandIn ads);
    void Draw(IGraphics graphics, AdCard card);

    /// <summary>Makes what drawing needs for a window of this size; called on the advertising worker thread.</summary>
    void Prepare(int width, int height) { }
}
