/*
 * Runs the window shown after a death, from the opening animation to the player's choice and the
 * return to play or to a list. A button press passes the view's input gate and raises a model
 * event, and the controller answers by asking the level manager for an advertisement. When the
 * advertisement ends, its callback hides the window and either covers the screen to build a level
 * or reloads the current one. The view's Subscribe must run before its Setup, because Subscribe
 * fetches the level manager that Setup and the desktop or mobile choice depend on. The inherited
 * _isInput flag is shared by these steps and decides whether a press counts.
 */
using Morvane.Engine;
using Morvane.Engine.UI;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>
/// Raised by the view and handled by the controller, so the two sides meet only through these
/// events when a button is pressed.
/// </summary>
public sealed class DefeatScreenModel : Model
{
    public readonly ObservableEvent LevelsEvent = new();
    public readonly ObservableEvent ReplayEvent = new();
    public readonly ObservableEvent ContinueEvent = new();
}

/// <summary>The defeat window's work: leave for the lists or replay after an interstitial, or continue after a rewarded video.</summary>
public sealed class DefeatScreenController : Controller<DefeatScreenModel>
{
    private LevelManager? _levelManager;
    private GameplayScreenView? _gameplayScreenView;
    /// <summary>
    /// Found through the Injector, where the view binds itself during its own Subscribe, so the
    /// controller's Setup has to come after that.
    /// </summary>
    private DefeatScreenView? _defeatScreenView;

    public override void Subscribe()
    {
        base.Subscribe();
        Model.LevelsEvent.RequestedEvent += HandleLevels;
        Model.ReplayEvent.RequestedEvent += HandleReplay;
        Model.ContinueEvent.RequestedEvent += HandleContinue;
    }

    /// <summary>
    /// Mirrors Subscribe handler for handler; an event left out here would keep calling a
    /// controller that has been unsubscribed.
    /// </summary>
    public override void Unsubscribe()
    {
        base.Unsubscribe();
        Model.LevelsEvent.RequestedEvent -= HandleLevels;
        Model.ReplayEvent.RequestedEvent -= HandleReplay;
        Model.ContinueEvent.RequestedEvent -= HandleContinue;
    }

    public override void Setup()
    {
        _levelManager = Injector.GetVariable<LevelManager>();
        // Quietly: a death while the screen is being covered for a rebuild finds the gameplay screen already hidden.
        _gameplayScreenView = Bound.Find<GameplayScreenView>();
        _defeatScreenView = Injector.GetVariable<DefeatScreenView>();
    }

    /// <summary>
    /// Without a level manager the press does nothing; otherwise the work continues in the callback
    /// given to the interstitial.
    /// </summary>
    private void HandleLevels() => _levelManager?.ShowInterstitial(HandleLevelsInterstitialCompleted);

    private void HandleLevelsInterstitialCompleted()
    {
        MenuManager?.HideWindow<GameplayScreenView>();
        _defeatScreenView?.SetHideState(false);
        // The level is swapped in the transition's callback rather than here, so the window can
        // start its hide animation first.
        TransitionWindow.Instance.TransitionIn(CreateMenuLevel);
    }

    private void CreateMenuLevel()
    {
        // The list is chosen before Create runs, because Create is given GameplayType.Level and
        // the finished run's type is what decides. After a challenge the challenges list opens,
        // although the menu level itself is built as a normal level.
        if (_levelManager is null) return;
        if (_levelManager.GameplayType == GameplayType.Challenge) MenuManager?.ShowWindow<ChallengesScreenView>();
        else MenuManager?.ShowWindow<LevelsScreenView>();
        _levelManager.Clear();
        _levelManager.Create(Indexes.MENU_LEVEL, GameplayType.Level, MenuState.Levels, false);
    }

    private void HandleReplay() => _levelManager?.ShowInterstitial(HandleReplayInterstitialCompleted);

    private void HandleReplayInterstitialCompleted()
    {
        MenuManager?.HideWindow<GameplayScreenView>();
        _defeatScreenView?.SetHideState(false);
        TransitionWindow.Instance.TransitionIn(CreateGameplayLevel);
    }

    /// <summary>
    /// Builds the same level again. The index and type are read after Clear returns, so a replay
    /// relies on Clear leaving both values as they were.
    /// </summary>
    private void CreateGameplayLevel()
    {
        if (_levelManager is null) return;
        MenuManager?.ShowWindow<GameplayScreenView>();
        _levelManager.Clear();
        _levelManager.Create(_levelManager.LevelIndex, _levelManager.GameplayType, MenuState.Gameplay, true);
    }

    private void HandleContinue() => _levelManager?.ShowRewarded(HandleRewardedCompleted, HandleRewardedError);

    /// <summary>
    /// Brings the player back without a screen transition: Load comes first, then the window hides
    /// with the flag that sets gameplay to Started, and the gameplay screen drops its red overlay.
    /// </summary>
    private void HandleRewardedCompleted()
    {
        _levelManager?.Load();
        _defeatScreenView?.SetHideState(true);
        _gameplayScreenView?.HideRedOverlay();
        _gameplayScreenView?.SetEnableState();
    }

    private void HandleRewardedError()
    {
        // The continue press closed the input gate, so it has to be reopened here or the window
        // would ignore the player after a failed video.
        _defeatScreenView?.SetInput(true);
        MenuManager?.ShowWindow<AdvertisingScreenView>();
    }
}

/// <summary>
/// The window that opens when the player dies: the level list and replay (each after an interstitial) and continue
/// (after a rewarded video, back at the last save point). It takes over from an open pause menu.
/// </summary>
public sealed class DefeatScreenView : Window<DefeatScreenModel>
{
    /// <summary>
    /// Widths by language and platform, applied in SetupContinueButton. The Russian layout is
    /// wider: 766 against 666 on desktop and 842 against 756 on mobile.
    /// </summary>
    private const float _ENGLISH_DESKTOP_WINDOW_WIDTH = 666.0f;
    private const float _RUSSIAN_DESKTOP_WINDOW_WIDTH = 766.0f;
    private const float _ENGLISH_MOBILE_WINDOW_WIDTH = 756.0f;
    private const float _RUSSIAN_MOBILE_WINDOW_WIDTH = 842.0f;
    /// <summary>
    /// Positions in the desktop and mobile sprite arrays, so both arrays must keep the level look
    /// first and the challenge look second.
    /// </summary>
    private const int _LEVEL_WINDOW_SPRITE_INDEX = 0;
    private const int _CHALLENGE_WINDOW_SPRITE_INDEX = 1;
    private const string _TAG = "[Morvane] [DefeatScreenView] ";

    public WindowAnimation? _windowAnimation;
    public SceneObject? _desktopWindow;
    public SceneObject? _mobileWindow;
    public UIRect? _desktopWindowRectTransform;
    public UIRect? _mobileWindowRectTransform;
    public SceneObject? _englishDesktopPanel;
    public SceneObject? _russianDesktopPanel;
    public SceneObject? _englishMobilePanel;
    public SceneObject? _russianMobilePanel;
    public Text? _desktopDefeatText;
    public Text? _desktopDefeatShadow;
    public Text? _mobileDefeatText;
    public Text? _mobileDefeatShadow;
    public Button? _desktopLevelsButton;
    public Button? _desktopReplayButton;
    public Button? _englishDesktopContinueButton;
    public Button? _russianDesktopContinueButton;
    public Button? _mobileLevelsButton;
    public Button? _mobileReplayButton;
    public Button? _englishMobileContinueButton;
    public Button? _russianMobileContinueButton;
    public Image? _desktopWindowImage;
    public Image? _mobileWindowImage;
    public Sprite[] _desktopWindowSprites = Array.Empty<Sprite>();
    public Sprite[] _mobileWindowSprites = Array.Empty<Sprite>();
    private Text? _menuText;
    private Text? _menuShadow;
    /// <summary>
    /// The levels and replay buttons depend only on the platform and are picked in Subscribe; the
    /// continue button also depends on the language and is picked in Setup.
    /// </summary>
    private Button? _levelsButton;
    private Button? _replayButton;
    private Button? _continueButton;
    private StorageSystem? _crazySystem;
    private AudioSystem? _audioSystem;
    private LevelManager? _levelManager;

    public bool IsInput => _isInput;

    /// <summary>The window rect in use (sized by language).</summary>
    public UIRect? WindowRect => IsDesktop ? _desktopWindowRectTransform : _mobileWindowRectTransform;

    protected override Controller<DefeatScreenModel> CreateController() => new DefeatScreenController();

    /// <summary>
    /// Picks the desktop or mobile set of controls and attaches the listeners to that set. The
    /// level manager is fetched before IsDesktop is read, since IsDesktop answers true while the
    /// manager is null.
    /// </summary>
    public override void Subscribe()
    {
        base.Subscribe();
        _levelManager = Injector.GetVariable<LevelManager>();
        bool desktop = IsDesktop;
        int look = _levelManager?.GameplayType == GameplayType.Challenge ? _CHALLENGE_WINDOW_SPRITE_INDEX : _LEVEL_WINDOW_SPRITE_INDEX;
        var image = desktop ? _desktopWindowImage : _mobileWindowImage;
        var sprites = desktop ? _desktopWindowSprites : _mobileWindowSprites;
        // A sprite array too short for the chosen look leaves the image as laid out: with one
        // sprite, a challenge (index 1) changes nothing.
        if (image && look < sprites.Length) image!.Sprite = sprites[look];
        _menuText = desktop ? _desktopDefeatText : _mobileDefeatText;
        _menuShadow = desktop ? _desktopDefeatShadow : _mobileDefeatShadow;
        _levelsButton = desktop ? _desktopLevelsButton : _mobileLevelsButton;
        _replayButton = desktop ? _desktopReplayButton : _mobileReplayButton;
        _levelsButton?.OnClick.AddListener(OnLevelsButtonClick);
        _replayButton?.OnClick.AddListener(OnReplayButtonClick);
        Injector.Bind(this);
    }

    public override void Setup()
    {
        base.Setup();
        // A scene's windows are set up again when it loads; one that is not shown stays as it is.
        if (!IsReady || !IsActive) return;
        _crazySystem = Injector.GetVariable<StorageSystem>();
        _audioSystem = Injector.GetVariable<AudioSystem>();
        bool desktop = IsDesktop;
        if (_desktopWindow) _desktopWindow!.SetActive(desktop);
        if (_mobileWindow) _mobileWindow!.SetActive(!desktop);
        if (_levelManager is not null)
        {
            // Read before the defeat flag is raised, so hiding the pause menu depends on whether
            // it was open at the moment of death.
            bool isMenu = _levelManager.IsMenu;
            _levelManager.SetDefeat(true);
            if (isMenu) _levelManager.HideMenu();
            _levelManager.SetInputEnable(false);
        }
        var title = ScreenKit.ByLanguage(_crazySystem?.Language, LanguagesData.DEFEAT_ENGLISH, LanguagesData.DEFEAT_RUSSIAN);
        // A null title, meaning no text for the language, leaves the existing words in place.
        if (title is not null) MainScreenView.SetText(title, _menuText, _menuShadow);
        SetupContinueButton();
        // Presses are refused until the opening animation ends and HandleShowEnd opens the gate.
        _isInput = false;
        _windowAnimation?.Show(HandleShowEnd);
    }

    /// <summary>The continue button of the language, and the window width that fits it.</summary>
    private void SetupContinueButton()
    {
        // Setup can run more than once and the language may have changed in between, so the
        // listener is taken off the previous button first. Otherwise one click could call the
        // handler twice.
        _continueButton?.OnClick.RemoveListener(OnContinueButtonClick);
        bool desktop = IsDesktop;
        var english = desktop ? _englishDesktopPanel : _englishMobilePanel;
        var russian = desktop ? _russianDesktopPanel : _russianMobilePanel;
        var rect = desktop ? _desktopWindowRectTransform : _mobileWindowRectTransform;
        // A language outside these two cases leaves the panels, the width and the chosen button as
        // they were, and the listener goes back on that same button.
        switch (_crazySystem?.Language)
        {
            case SavesData.Language.ENGLISH:
                if (english) english!.SetActive(true);
                if (russian) russian!.SetActive(false);
                _continueButton = desktop ? _englishDesktopContinueButton : _englishMobileContinueButton;
                if (rect) rect!.SizeDelta = rect.SizeDelta with { X = desktop ? _ENGLISH_DESKTOP_WINDOW_WIDTH : _ENGLISH_MOBILE_WINDOW_WIDTH };
                break;
            case SavesData.Language.RUSSIAN:
                if (english) english!.SetActive(false);
                if (russian) russian!.SetActive(true);
                _continueButton = desktop ? _russianDesktopContinueButton : _russianMobileContinueButton;
                if (rect) rect!.SizeDelta = rect.SizeDelta with { X = desktop ? _RUSSIAN_DESKTOP_WINDOW_WIDTH : _RUSSIAN_MOBILE_WINDOW_WIDTH };
                break;
        }
        _continueButton?.OnClick.AddListener(OnContinueButtonClick);
    }

    /// <summary>
    /// Closes the gate before the animation starts. True is passed when play resumes in the current
    /// level, which adds the callback that sets gameplay to Started; the levels and replay paths
    /// pass false because they build a level anew.
    /// </summary>
    public void SetHideState(bool isGameplayStarted)
    {
        _isInput = false;
        _windowAnimation?.Hide(HandleHideEnd, isGameplayStarted ? HandleGameplayStarted : null);
    }

    public void SetInput(bool flag) => _isInput = flag;

    public override void Unsubscribe()
    {
        base.Unsubscribe();
        _levelsButton?.OnClick.RemoveListener(OnLevelsButtonClick);
        _replayButton?.OnClick.RemoveListener(OnReplayButtonClick);
        _continueButton?.OnClick.RemoveListener(OnContinueButtonClick);
        Injector.Unbind(this);
    }

    /// <summary>
    /// The gate, cursor and Stopped state wait for the end of the opening animation, so none of
    /// them changes while the window is still moving in.
    /// </summary>
    private void HandleShowEnd()
    {
        _isInput = true;
        _audioSystem?.PlaySound(_audioSystem.DefeatSound, false);
        _levelManager?.SetCursor(true);
        _levelManager?.SetGameplayState(GameplayState.Stopped);
    }

    private void HandleHideEnd()
    {
        if (_levelManager is null) return;
        _levelManager.SetDefeat(false);
        MenuManager?.HideWindow<DefeatScreenView>();
        // Cursor, character pause and input are given back only when the menu state is Gameplay;
        // in another state, such as Levels, they stay untouched.
        if (_levelManager.MenuState != MenuState.Gameplay) return;
        _levelManager.SetCursor(false);
        _levelManager.SetCharacterPause(false);
        _levelManager.SetInputEnable(true);
    }

    private void HandleGameplayStarted() => _levelManager?.SetGameplayState(GameplayState.Started);

    // Both leave the window once the advertisement is over: a second press before then would ask for a second one.
    public void OnLevelsButtonClick()
    {
        Log.Print(_TAG + "OnLevelsButtonClick _isInput " + (_isInput ? "True" : "False"));
        PressOnce(Model.LevelsEvent);
    }

    public void OnReplayButtonClick()
    {
        Log.Print(_TAG + "OnReplayButtonClick _isInput " + (_isInput ? "True" : "False"));
        PressOnce(Model.ReplayEvent);
    }

    private void PressOnce(ObservableEvent e)
    {
        if (!_isInput) return;
        // Closed before the event is raised, so a second click is turned away even while the
        // handlers are still running.
        _isInput = false;
        e.OnRaise();
        PlayButtonSound();
    }

    public void OnContinueButtonClick()
    {
        Log.Print(_TAG + "OnContinueButtonClick _isInput " + (_isInput ? "True" : "False"));
        if (!_isInput) return;
        // Closed before the raise, because a video error reported during the raise reopens the
        // gate through SetInput(true), and closing it afterwards would undo that.
        _isInput = false;
        Model.ContinueEvent.OnRaise();
        PlayButtonSound();
    }

    private void Press(ObservableEvent e)
    {
        if (!_isInput) return;
        e.OnRaise();
        PlayButtonSound();
    }

    private void PlayButtonSound() => _audioSystem?.PlaySound(_audioSystem.ButtonSound, false);

    /// <summary>
    /// Counts as desktop while there is no level manager, so the layout choice has an answer in
    /// that case too.
    /// </summary>
    private bool IsDesktop => _levelManager is null || _levelManager.IsDesktop;
}
