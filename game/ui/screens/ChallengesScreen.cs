/*
 * Lets the player pick a challenge from pages of buttons and starts it, or goes back to the main
 * screen. The view chooses desktop or mobile widgets in Subscribe, fills texts and button looks in
 * Setup, and turns clicks into model events. The controller listens to those events and does the
 * work, calling back into the view to turn pages or hide. Clicks are accepted while _isInput is
 * true, from the end of the show animation until hiding starts. The controller finds the view
 * through the Injector, so the view must be bound before the controller's Setup looks it up.
 */
using Morvane.Engine;
using Morvane.Engine.UI;
using Morvane.Framework;

namespace Morvane.Game;

public sealed class ChallengesScreenModel : Model
{
    /// <summary>Carries the index of the challenge button (challenge k + 1).</summary>
    public readonly ObservableEvent<int> ChallengeEvent = new();
    public readonly ObservableEvent LeftEvent = new();
    public readonly ObservableEvent RightEvent = new();
    public readonly ObservableEvent BackEvent = new();
}

/// <summary>The challenges list's work: starting a chosen challenge and going back to the main screen.</summary>
public sealed class ChallengesScreenController : Controller<ChallengesScreenModel>
{
    private LevelManager? _levelManager;
    private MainScreenView? _mainScreenView;
    private ChallengesScreenView? _challengesScreenView;
    /// <summary>
    /// The chosen challenge counted from 1, or 0 before the first choice. It is a field because
    /// CreateLevel runs as a callback without arguments and reads the number from here.
    /// </summary>
    private int _levelIndex;

    public int LevelIndex => _levelIndex;

    public override void Subscribe()
    {
        base.Subscribe();
        Model.ChallengeEvent.RequestedEvent += HandleLevel;
        Model.LeftEvent.RequestedEvent += HandleLeft;
        Model.RightEvent.RequestedEvent += HandleRight;
        Model.BackEvent.RequestedEvent += HandleBack;
    }

    /// <summary>
    /// Mirrors Subscribe handler for handler. One left out here would stay attached, and after the
    /// next Subscribe a single click would run it twice.
    /// </summary>
    public override void Unsubscribe()
    {
        base.Unsubscribe();
        Model.ChallengeEvent.RequestedEvent -= HandleLevel;
        Model.LeftEvent.RequestedEvent -= HandleLeft;
        Model.RightEvent.RequestedEvent -= HandleRight;
        Model.BackEvent.RequestedEvent -= HandleBack;
    }

    public override void Setup()
    {
        _levelManager = Injector.GetVariable<LevelManager>();
        _challengesScreenView = Injector.GetVariable<ChallengesScreenView>();
    }

    /// <summary>
    /// Turns the zero-based button index into the challenge number, so button 0 starts challenge 1
    /// and button 5 starts challenge 6. The windows are not touched yet; that is left to
    /// CreateLevel, which the transition calls.
    /// </summary>
    private void HandleLevel(int index)
    {
        _levelIndex = index + 1;
        TransitionWindow.Instance.TransitionIn(CreateLevel);
    }

    /// <summary>
    /// Swaps the list for the gameplay screen and builds the level. The window is hidden directly
    /// through the manager, not by SetHideState, so no hide animation plays here. Clear comes
    /// before Create so that the old level is gone when the new one is built, and the characters
    /// are released last, once the level exists. Without a level manager it leaves the windows as
    /// they are.
    /// </summary>
    private void CreateLevel()
    {
        if (_levelManager is null) return;
        MenuManager?.HideWindow<ChallengesScreenView>();
        MenuManager?.ShowWindow<GameplayScreenView>();
        _levelManager.Clear();
        _levelManager.Create(_levelIndex, GameplayType.Challenge, MenuState.Gameplay, true);
        _levelManager.SetCharacterPause(false);
    }

    private void HandleLeft() => _challengesScreenView?.LeftPage();

    private void HandleRight() => _challengesScreenView?.RightPage();

    /// <summary>
    /// Starts the list's hide animation and opens the main screen at once, without waiting for it
    /// to end. The list itself is closed later, in HandleHideEnd.
    /// </summary>
    private void HandleBack()
    {
        _challengesScreenView?.SetHideState();
        _mainScreenView = MenuManager?.ShowWindow<MainScreenView>();
        _mainScreenView?.SetShowState();
    }
}

/// <summary>
/// The six challenges on the first of two pages: finished ones, the current one and locked ones look different.
/// There is no challenge beyond the sixth, so once all six are done none is offered as current.
/// </summary>
public sealed class ChallengesScreenView : Window<ChallengesScreenModel>, ICancelHandler
{
    private const int _NORMAL_SPRITE_INDEX = 0;
    private const int _PRESSED_SPRITE_INDEX = 1;
    /// <summary>
    /// The pair for the current challenge, the one whose number equals the stored progress.
    /// Finished challenges use the pair at 0 and 1, while locked ones take their sprites from
    /// _lockedNormal and _lockedPressed, not from this array.
    /// </summary>
    private const int _UNLOCKED_NORMAL_SPRITE_INDEX = 2;
    private const int _UNLOCKED_PRESSED_SPRITE_INDEX = 3;
    private const float _DESKTOP_POSITION_Y = 0.0f;
    private const float _MOBILE_POSITION_Y = -32.0f;

    public ChallengesScreenAnimation? _challengesScreenAnimation;
    public ChallengesPagesHandler? _challengesPagesHandler;
    public SceneObject[] _desktopChallengesWindows = Array.Empty<SceneObject>();
    public SceneObject[] _mobileChallengesWindows = Array.Empty<SceneObject>();
    public UIRect[] _transformChallenges = Array.Empty<UIRect>();
    public Text[] _desktopChallengesTexts = Array.Empty<Text>();
    public Text[] _desktopChallengesShadows = Array.Empty<Text>();
    public Text[] _mobileChallengesTexts = Array.Empty<Text>();
    public Text[] _mobileChallengesShadows = Array.Empty<Text>();
    /// <summary>
    /// Numbers on the buttons, matched to _challengeButtons by index. Not to be confused with
    /// _challengesTexts, which holds the window's title for the chosen layout.
    /// </summary>
    public Text[] _challengeTexts = Array.Empty<Text>();
    public Text[] _challengeShadows = Array.Empty<Text>();
    public Button[] _challengeButtons = Array.Empty<Button>();
    public Button? _desktopLeftButton;
    public Button? _desktopRightButton;
    public Button? _desktopBackButton;
    public Button? _mobilLeftButton;
    public Button? _mobileRightButton;
    public Button? _mobileBackButton;
    public Sprite[] _challengeButtonSprites = Array.Empty<Sprite>();
    private StorageSystem? _crazySystem;
    private AudioSystem? _audioSystem;
    private LevelManager? _levelManager;
    private Text[] _challengesTexts = Array.Empty<Text>();
    private Text[] _challengesShadows = Array.Empty<Text>();
    private Button? _leftButton;
    private Button? _rightButton;
    private Button? _backButton;
    /// <summary>
    /// The sprites the buttons had at Awake, by button index. SetupChallenges overwrites the
    /// buttons' own sprites, so the locked look could not be restored without these copies.
    /// </summary>
    private Sprite?[] _lockedNormal = Array.Empty<Sprite?>();
    private Sprite?[] _lockedPressed = Array.Empty<Sprite?>();

    public bool IsInput => _isInput;

    protected override Controller<ChallengesScreenModel> CreateController() => new ChallengesScreenController();

    protected override void Awake()
    {
        base.Awake();
        _lockedNormal = _challengeButtons.Select(b => b.NormalSprite).ToArray();
        _lockedPressed = _challengeButtons.Select(b => b.PressedSprite).ToArray();
    }

    /// <summary>
    /// Points the working fields at one layout's widgets and attaches the click handlers. The level
    /// manager has to be fetched first, because IsDesktop depends on it.
    /// </summary>
    public override void Subscribe()
    {
        base.Subscribe();
        _levelManager = Injector.GetVariable<LevelManager>();
        bool desktop = IsDesktop;
        _challengesTexts = desktop ? _desktopChallengesTexts : _mobileChallengesTexts;
        _challengesShadows = desktop ? _desktopChallengesShadows : _mobileChallengesShadows;
        _leftButton = desktop ? _desktopLeftButton : _mobilLeftButton;
        _rightButton = desktop ? _desktopRightButton : _mobileRightButton;
        _backButton = desktop ? _desktopBackButton : _mobileBackButton;
        _leftButton?.OnClick.AddListener(OnLeftButtonClick);
        _rightButton?.OnClick.AddListener(OnRightButtonClick);
        _backButton?.OnClick.AddListener(OnBackButtonClick);
        for (int k = 0; k < _challengeButtons.Length; k++)
        {
            // A copy made on each pass. The lambda captures the variable, not its value, so using
            // k would make every button report the loop's final value, the array's length.
            int button = k;
            _challengeButtons[k].OnClick.AddListener(() => OnChallengeButtonClick(button));
        }
        // Makes the view available to the controller, which asks the Injector for it in Setup.
        Injector.Bind(this);
    }

    /// <summary>
    /// Refreshes the window and plays its show animation. Subscribe must have run, since the title
    /// texts and the layout choice come from there.
    /// </summary>
    public override void Setup()
    {
        base.Setup();
        // A scene's windows are set up again when it loads; one that is not shown stays as it is.
        if (!IsReady || !IsActive) return;
        _crazySystem = Injector.GetVariable<StorageSystem>();
        _audioSystem = Injector.GetVariable<AudioSystem>();
        bool desktop = IsDesktop;
        foreach (var frame in _desktopChallengesWindows) frame.SetActive(desktop);
        foreach (var frame in _mobileChallengesWindows) frame.SetActive(!desktop);
        // Moves just the vertical position and keeps X: the areas sit at 0 on desktop and at -32
        // on mobile.
        foreach (var area in _transformChallenges)
            area.AnchoredPosition = area.AnchoredPosition with { Y = desktop ? _DESKTOP_POSITION_Y : _MOBILE_POSITION_Y };
        MainScreenView.SetActive(_desktopLeftButton, desktop);
        MainScreenView.SetActive(_desktopRightButton, desktop);
        MainScreenView.SetActive(_desktopBackButton, desktop);
        MainScreenView.SetActive(_mobilLeftButton, !desktop);
        MainScreenView.SetActive(_mobileRightButton, !desktop);
        MainScreenView.SetActive(_mobileBackButton, !desktop);
        var title = ScreenKit.ByLanguage(_crazySystem?.Language, LanguagesData.CHALLENGES_ENGLISH, LanguagesData.CHALLENGES_RUSSIAN);
        // With no title for the language, the texts keep what they already show.
        if (title is not null)
        {
            foreach (var t in _challengesTexts) t.Value = title;
            foreach (var t in _challengesShadows) t.Value = title;
        }
        _challengesPagesHandler?.SetupPage();
        // Fills both pages up front, so turning a page later needs no refresh and is simply passed
        // on to the pages handler.
        for (int page = 0; page < Pages.PAGES_COUNT; page++) SetupChallenges(page);
        // Input stays closed until the show animation reports its end through HandleShowEnd, so
        // clicks during the animation do nothing. That callback is the one place that opens input,
        // so the animation must be assigned.
        _isInput = false;
        _challengesScreenAnimation?.Show(HandleShowEnd);
    }

    /// <summary>
    /// Gives one page's buttons their look by comparing the challenge number m with the stored
    /// progress c. With c = 3, challenges 1 and 2 look finished, 3 looks current, and 4 to 6 are
    /// locked. Nothing changes without storage or with fewer than four sprites, because indices up
    /// to 3 are read below. The loop also stops at the end of the button array, so a page may be
    /// partly filled.
    /// </summary>
    private void SetupChallenges(int page)
    {
        if (_crazySystem is null || _challengeButtonSprites.Length < 4) return;
        // Number of the current challenge, counted from 1. The check against CHALLENGES_COUNT has
        // to come before m == c, or with c = 7 the seventh button would be offered as current.
        int c = _crazySystem.UnlockedChallengeIndex;
        for (int k = page * Pages.PAGE_CHALLENGES_COUNT; k < (page + 1) * Pages.PAGE_CHALLENGES_COUNT && k < _challengeButtons.Length; k++)
        {
            int m = k + 1;
            var button = _challengeButtons[k];
            bool clickable;
            if (m > Pages.CHALLENGES_COUNT)
            {
                // There is no such challenge: progress 7 means all six are done, not that a seventh is open.
                button.NormalSprite = _lockedNormal[k];
                button.PressedSprite = _lockedPressed[k];
                clickable = false;
            }
            else if (m < c)
            {
                button.NormalSprite = _challengeButtonSprites[_NORMAL_SPRITE_INDEX];
                button.PressedSprite = _challengeButtonSprites[_PRESSED_SPRITE_INDEX];
                clickable = true;
            }
            else if (m == c)
            {
                button.NormalSprite = _challengeButtonSprites[_UNLOCKED_NORMAL_SPRITE_INDEX];
                button.PressedSprite = _challengeButtonSprites[_UNLOCKED_PRESSED_SPRITE_INDEX];
                clickable = true;
            }
            else
            {
                button.NormalSprite = _lockedNormal[k];
                button.PressedSprite = _lockedPressed[k];
                clickable = false;
            }
            // This is what keeps a locked challenge from starting; the click handler checks
            // _isInput but not the progress.
            button.Interactable = clickable;
            var number = m.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // The number is written even on a locked button, but its text is switched off there,
            // leaving the locked sprite alone.
            if (k < _challengeTexts.Length) { _challengeTexts[k].Value = number; _challengeTexts[k].Enabled = clickable; }
            if (k < _challengeShadows.Length) { _challengeShadows[k].Value = number; _challengeShadows[k].Enabled = clickable; }
        }
    }

    /// <summary>
    /// Closes input first, so that no second click gets through while the animation runs. The
    /// window leaves the manager when the animation ends.
    /// </summary>
    public void SetHideState()
    {
        _isInput = false;
        _challengesScreenAnimation?.Hide(HandleHideEnd, null);
    }

    public void LeftPage() => _challengesPagesHandler?.LeftPage();

    public void RightPage() => _challengesPagesHandler?.RightPage();

    public override void Unsubscribe()
    {
        base.Unsubscribe();
        // The click handlers were added as lambdas with no reference kept, so they can't be
        // removed one by one. This drops whatever else listens to these buttons too.
        foreach (var b in _challengeButtons) b.OnClick.RemoveAllListeners();
        _leftButton?.OnClick.RemoveListener(OnLeftButtonClick);
        _rightButton?.OnClick.RemoveListener(OnRightButtonClick);
        _backButton?.OnClick.RemoveListener(OnBackButtonClick);
        Injector.Unbind(this);
    }

    private void HandleShowEnd() => _isInput = true;

    private void HandleHideEnd() => MenuManager?.HideWindow<ChallengesScreenView>();

    public void OnChallengeButtonClick(int index)
    {
        if (!_isInput) return;
        Model.ChallengeEvent.OnRaise(index);
        PlayButtonSound();
    }

    public void OnLeftButtonClick() => Press(Model.LeftEvent);
    public void OnRightButtonClick() => Press(Model.RightEvent);
    public void OnBackButtonClick() => Press(Model.BackEvent);

    /// <summary>
    /// Shared path of the left, right and back buttons: ignored while input is closed, otherwise
    /// the event is raised and the click sound follows.
    /// </summary>
    private void Press(ObservableEvent e)
    {
        if (!_isInput) return;
        e.OnRaise();
        PlayButtonSound();
    }

    private void PlayButtonSound() => _audioSystem?.PlaySound(_audioSystem.ButtonSound, false);

    /// <summary>
    /// Counts as desktop when there is no level manager.
    /// </summary>
    private bool IsDesktop => _levelManager is null || _levelManager.IsDesktop;

    /// <summary>Escape or the east button does what this window's way back does.</summary>
    public void OnCancel() => OnBackButtonClick();
}
