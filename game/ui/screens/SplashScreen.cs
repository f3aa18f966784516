using Morvane.Framework;
using Timer = Morvane.Framework.Timer;

namespace Morvane.Game;

public sealed class SplashScreenModel : Model
{
    public readonly ObservableEvent AwakeEvent = new();
    public readonly ObservableEvent DestoryEvent = new();
}

/// <summary>Counts the splash's moment, then covers the screen and loads the game scene.</summary>
public sealed class SplashScreenController : Controller<SplashScreenModel>
{
    private const float _TIMER_VALUE = 0.4f;

    private Timer? _timer;

    public override void Subscribe()
    {
        base.Subscribe();
        Model.AwakeEvent.RequestedEvent += HandleAwake;
        Model.DestoryEvent.RequestedEvent += HandleDestory;
    }

    public override void Unsubscribe()
    {
        base.Unsubscribe();
        Model.AwakeEvent.RequestedEvent -= HandleAwake;
        Model.DestoryEvent.RequestedEvent -= HandleDestory;
    }

    public override void Setup() { }

    private void HandleAwake()
    {
        _timer = new Timer(_TIMER_VALUE);
        _timer.TimerFinishedEvent += HandlerTimer;
        _timer.Start();
    }

    // The timer keeps counting; it only stops calling back.
    private void HandleDestory()
    {
        if (_timer is not null) _timer.TimerFinishedEvent -= HandlerTimer;
    }

    private void HandlerTimer() => TransitionWindow.Instance.TransitionIn(LoadMainScene);

    private void LoadMainScene() => Game.LoadSceneSync((int)SceneIndex.GameScene);
}

/// <summary>The studio's splash before the game scene exists; everything visible is its layout.</summary>
public sealed class SplashScreenView : Window<SplashScreenModel>
{
    protected override Controller<SplashScreenModel> CreateController() => new SplashScreenController();

    public override void Subscribe()
    {
        base.Subscribe();
        Model.AwakeEvent.OnRaise();
    }

    public override void Unsubscribe()
    {
        Model.DestoryEvent.OnRaise();
        base.Unsubscribe();
    }
}

public sealed class LoadingScreenModel : Model
{
}

public sealed class LoadingScreenController : Controller<LoadingScreenModel>
{
    public override void Setup() { }
}

/// <summary>Shown while the game scene is being built; the level manager hides it when it builds the start-up menu.</summary>
public sealed class LoadingScreenView : Window<LoadingScreenModel>
{
    protected override Controller<LoadingScreenModel> CreateController() => new LoadingScreenController();
}
