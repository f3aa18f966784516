/*
 * Runs the start menu: which layout's widgets are in use, where each button leads, and when a
 * press counts. A click goes through the view's Press gate and raises an event on the model; the
 * controller's handler for it then opens a link, starts a level or swaps windows. Both sides find
 * the game systems through Injector, and the controller finds the view there too, so the view's
 * Subscribe has to bind it before the controller's Setup looks it up. The _isInput flag closes
 * when a slide starts and opens again when the slide-in has ended.
 */
using Morvane.Engine;
using Morvane.Engine.UI;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>
/// Holds one event per button and no state. A new button needs an event here, a click handler in
/// the view that raises it, and a paired subscription in the controller.
/// </summary>
public sealed class MainScreenModel : Model
{
    public readonly ObservableEvent StartEvent = new();
    public readonly ObservableEvent LevelsEvent = new();
    public readonly ObservableEvent ChallengesEvent = new();
    public readonly ObservableEvent SettingsEvent = new();
    public readonly ObservableEvent VkEvent = new();
    public readonly ObservableEvent RateEvent = new();
    public readonly ObservableEvent MoreGamesEvent = new();
}

/// <summary>The start menu's work: play, the lists, the settings and the outbound links.</summary>
public sealed class MainScreenController : Controller<MainScreenModel>
{
    /// <summary>
    /// Supplies the index of the level to start. CreateLevel does nothing while this is null.
    /// </summary>
    private StorageSystem? _crazySystem;
    /// <summary>
    /// Comes from Initialize or from Setup, whichever runs; Initialize overwrites it, while Setup
    /// fills it just when it is still null.
    /// </summary>
    private MenuManager? _menuManager;
    private LevelManager? _levelManager;
    private MainScreenView? _mainScreenView;

    /// <summary>
    /// Each handler attached here needs its counterpart in Unsubscribe. One left attached would run
    /// twice per press after the next Subscribe on the same model, so a single click could start
    /// two transitions.
    /// </summary>
    public override void Subscribe()
    {
        base.Subscribe();
        Model.StartEvent.RequestedEvent += HandleStart;
        Model.LevelsEvent.RequestedEvent += HandleLevels;
        Model.ChallengesEvent.RequestedEvent += HandleChallenges;
        Model.SettingsEvent.RequestedEvent += HandleSettings;
        Model.VkEvent.RequestedEvent += HandleVk;
        Model.RateEvent.RequestedEvent += HandleRate;
        Model.MoreGamesEvent.RequestedEvent += HandleMoreGames;
        // Makes the controller available to lookups by type, since Initialize is called from
        // outside this class.
        Injector.Bind(this);
    }

    public override void Unsubscribe()
    {
        base.Unsubscribe();
        Model.StartEvent.RequestedEvent -= HandleStart;
        Model.LevelsEvent.RequestedEvent -= HandleLevels;
        Model.ChallengesEvent.RequestedEvent -= HandleChallenges;
        Model.SettingsEvent.RequestedEvent -= HandleSettings;
        Model.VkEvent.RequestedEvent -= HandleVk;
        Model.RateEvent.RequestedEvent -= HandleRate;
        Model.MoreGamesEvent.RequestedEvent -= HandleMoreGames;
        Injector.Unbind(this);
    }

    /// <summary>Called by the level manager whenever it builds the main menu.</summary>
    public void Initialize()
    {
        // Plain assignments, so a later build of the menu replaces references that Setup may have
        // taken earlier.
        _menuManager = Injector.GetVariable<MenuManager>();
        _levelManager = Injector.GetVariable<LevelManager>();
    }

    /// <summary>
    /// Takes the storage and the view afresh on each call, but keeps a manager that is already
    /// known. The view can be found here once its own Subscribe has bound it.
    /// </summary>
    public override void Setup()
    {
        _crazySystem = Injector.GetVariable<StorageSystem>();
        _mainScreenView = Injector.GetVariable<MainScreenView>();
        // The main screen is also reached without the level manager's start-up build (play ending in the menu).
        _menuManager ??= MenuManager;
        _levelManager ??= Injector.GetVariable<LevelManager>();
    }

    /// <summary>
    /// Start goes one of two ways: if CheckUnlockLevel returns true, the level is built under cover
    /// of the transition; if it returns false, the menu slides out and the level list opens for the
    /// player to choose from.
    /// </summary>
    private void HandleStart()
    {
        if (_levelManager is null) return;
        if (_levelManager.CheckUnlockLevel())
        {
            // The build is passed as a callback, so the windows are swapped and the level replaced
            // at the moment the transition chooses, not inside the click.
            TransitionWindow.Instance.TransitionIn(CreateLevel);
            return;
        }
        _mainScreenView?.SetHideState();
        _menuManager?.ShowWindow<LevelsScreenView>();
    }

    /// <summary>
    /// Transition callback that hides the menu directly, without its slide-out, because the
    /// transition already covers the change.
    /// </summary>
    private void CreateLevel()
    {
        if (_levelManager is null || _crazySystem is null) return;
        _menuManager?.HideWindow<MainScreenView>();
        _menuManager?.ShowWindow<GameplayScreenView>();
        // Clear has to precede Create; the other way round it would act on the level that was just
        // built.
        _levelManager.Clear();
        // The index comes from storage and not from the last level played: with UnlockedLevelIndex
        // at 4, start opens index 4 even after a replay of level 2.
        _levelManager.Create(_crazySystem.UnlockedLevelIndex, GameplayType.Level, MenuState.Gameplay, true);
        _levelManager.SetCharacterPause(false);
    }

    /// <summary>
    /// The list is opened without waiting for the slide-out. The menu window itself is hidden
    /// later, when its animation calls HandleHideEnd. Challenges and settings follow the same
    /// pattern.
    /// </summary>
    private void HandleLevels()
    {
        _mainScreenView?.SetHideState();
        _menuManager?.ShowWindow<LevelsScreenView>();
    }

    private void HandleChallenges()
    {
        _mainScreenView?.SetHideState();
        _menuManager?.ShowWindow<ChallengesScreenView>();
    }

    private void HandleSettings()
    {
        _mainScreenView?.SetHideState();
        _menuManager?.ShowWindow<SettingsScreenView>();
    }

    /// <summary>
    /// The result of Open is dropped in the three link handlers, so a link that is not opened
    /// leaves the menu as it was, with its input still on.
    /// </summary>
    private void HandleVk() => Links.Open(Constants.MORVANE_VK_URL);

    /// <summary>
    /// Builds the address from a constant prefix and the running app's package identifier. If the
    /// prefix uses the market scheme, Links.Open replaces the whole address with the store page
    /// from the settings, and the identifier then plays no part.
    /// </summary>
    private void HandleRate() => Links.Open(Constants.RATE_URL + Application.PackageIdentifier);

    private void HandleMoreGames() => Links.Open(Constants.MORE_GAMES_URL);
}

/// <summary>
/// The start menu over the menu backdrop: the title, the story and challenge progress, and the start, levels,
/// challenges, settings, social, rate and "More Games" buttons. Whoever shows it starts its slide-in with
/// <see cref="SetShowState"/>.
/// </summary>
public sealed class MainScreenView : Window<MainScreenModel>
{
    private const string _SEPARATOR = "/";

    /// <summary>
    /// Must be assigned: its end callbacks are what turn input on after the slide-in and hide the
    /// window after the slide-out.
    /// </summary>
    public MainScreenAnimation? _mainScreenAnimation;
    public Image? _gameTitle;
    /// <summary>
    /// Indexed by the GAME_TITLE constants of LanguagesData, so the order of the sprites has to
    /// match them. An index outside the array leaves the current title in place.
    /// </summary>
    public Sprite[] _gameTitleSprites = Array.Empty<Sprite>();
    /// <summary>
    /// From here on widgets exist once per layout, and Subscribe picks the set in use. Each text
    /// also has a shadow that must be given the same string, or the two would show different words.
    /// </summary>
    public SceneObject? _desktopNewChallengesIcon;
    public SceneObject? _mobileNewChallengesIcon;
    public Text? _desktopLevelsProgressText;
    public Text? _desktopLevelsProgresShadow;
    public Text? _desktopChallengesProgressText;
    public Text? _desktopChallengesProgresShadow;
    public Text? _mobileLevelsProgressText;
    public Text? _mobileLevelsProgresShadow;
    public Text? _mobileChallengesProgressText;
    public Text? _mobileChallengesProgresShadow;
    public Text? _desktopChallengesNormalText;
    public Text? _desktopChallengesNormalShadow;
    public Text? _desktopChallengesPressedText;
    public Text? _desktopChallengesPressedShadow;
    public Text? _mobileChallengesNormalText;
    public Text? _mobileChallengesNormalShadow;
    public Text? _mobileChallengesPressedText;
    public Text? _mobileChallengesPressedShadow;
    public Text? _desktopMoreGamesNormalText;
    public Text? _desktopMoreGamesNormalShadow;
    public Text? _desktopMoreGamesPressedText;
    public Text? _desktopMoreGamesPressedShadow;
    public Text? _mobileMoreGamesNormalText;
    public Text? _mobileMoreGamesNormalShadow;
    public Text? _mobileMoreGamesPressedText;
    public Text? _mobileMoreGamesPressedShadow;
    public Button? _desktopStartButton;
    public Button? _desktopLevelsButton;
    public Button? _desktopChallengesButton;
    public Button? _desktopSettingsButton;
    /// <summary>
    /// Kept switched off by Setup, as both layouts use the mobile rate button.
    /// </summary>
    public Button? _desktopRateButton;
    public Button? _desktopMoreGamesButton;
    public Button? _mobileStartButton;
    public Button? _mobileLevelsButton;
    public Button? _mobileChallengesButton;
    public Button? _mobileSettingsButton;
    public Button? _mobileVkButton;
    public Button? _mobileRateButton;
    public Button? _mobileMoreGamesButton;
    /// <summary>
    /// The widgets of the layout in use, resolved in Subscribe. Unsubscribe goes through these same
    /// fields, so it detaches from the buttons that were wired even if IsDesktop has changed since.
    /// </summary>
    private Text? _challengesNormalText;
    private Text? _challengesNormalShadow;
    private Text? _challengesPressedText;
    private Text? _challengesPressedShadow;
    private Text? _moreGamesNormalText;
    private Text? _moreGamesNormalShadow;
    private Text? _moreGamesPressedText;
    private Text? _moreGamesPressedShadow;
    private Button? _startButton;
    private Button? _levelsButton;
    private Button? _challengesButton;
    private Button? _settingsButton;
    private Button? _vkButton;
    private Button? _rateButton;
    private Button? _moreGamesButton;
    private StorageSystem? _storageSystem;
    private AudioSystem? _audioSystem;
    private LevelManager? _levelManager;

    /// <summary>Buttons act only while this is on.</summary>
    public bool IsInput => _isInput;

    protected override Controller<MainScreenModel> CreateController() => new MainScreenController();

    /// <summary>
    /// The lookups come first because IsDesktop reads _levelManager and SetupCounters reads
    /// _storageSystem. Moved below them, the first run would fall back to the desktop layout and
    /// skip the counters.
    /// </summary>
    public override void Subscribe()
    {
        base.Subscribe();
        _storageSystem = Injector.GetVariable<StorageSystem>();
        _audioSystem = Injector.GetVariable<AudioSystem>();
        _levelManager = Injector.GetVariable<LevelManager>();
        bool desktop = IsDesktop;
        SetupCounters(desktop);
        _challengesNormalText = desktop ? _desktopChallengesNormalText : _mobileChallengesNormalText;
        _challengesNormalShadow = desktop ? _desktopChallengesNormalShadow : _mobileChallengesNormalShadow;
        _challengesPressedText = desktop ? _desktopChallengesPressedText : _mobileChallengesPressedText;
        _challengesPressedShadow = desktop ? _desktopChallengesPressedShadow : _mobileChallengesPressedShadow;
        _moreGamesNormalText = desktop ? _desktopMoreGamesNormalText : _mobileMoreGamesNormalText;
        _moreGamesNormalShadow = desktop ? _desktopMoreGamesNormalShadow : _mobileMoreGamesNormalShadow;
        _moreGamesPressedText = desktop ? _desktopMoreGamesPressedText : _mobileMoreGamesPressedText;
        _moreGamesPressedShadow = desktop ? _desktopMoreGamesPressedShadow : _mobileMoreGamesPressedShadow;
        _startButton = desktop ? _desktopStartButton : _mobileStartButton;
        _levelsButton = desktop ? _desktopLevelsButton : _mobileLevelsButton;
        _challengesButton = desktop ? _desktopChallengesButton : _mobileChallengesButton;
        _settingsButton = desktop ? _desktopSettingsButton : _mobileSettingsButton;
        _moreGamesButton = desktop ? _desktopMoreGamesButton : _mobileMoreGamesButton;
        // The social and rate buttons are the phone layout's on both platforms.
        _vkButton = _mobileVkButton;
        _rateButton = _mobileRateButton;
        // A button missing from a layout is passed over by the null checks, here and when the
        // listeners are removed.
        _startButton?.OnClick.AddListener(OnStartButtonClick);
        _levelsButton?.OnClick.AddListener(OnLevelsButtonClick);
        _challengesButton?.OnClick.AddListener(OnChallengesButtonClick);
        _settingsButton?.OnClick.AddListener(OnSettingsButtonClick);
        _vkButton?.OnClick.AddListener(OnVkButtonClick);
        _rateButton?.OnClick.AddListener(OnRateButtonClick);
        _moreGamesButton?.OnClick.AddListener(OnMoreGamesButtonClick);
        Injector.Bind(this);
    }

    /// <summary>
    /// Shows one layout's buttons and hides the other's, then writes the texts. It relies on
    /// Subscribe having chosen the text fields and looked up the storage.
    /// </summary>
    public override void Setup()
    {
        base.Setup();
        // A scene's windows are set up again when it loads; one that is not shown stays as it is.
        if (!IsReady || !IsActive) return;
        bool desktop = IsDesktop;
        SetActive(_desktopStartButton, desktop);
        SetActive(_desktopLevelsButton, desktop);
        SetActive(_desktopChallengesButton, desktop);
        SetActive(_desktopSettingsButton, desktop);
        SetActive(_desktopMoreGamesButton, desktop);
        SetActive(_mobileStartButton, !desktop);
        SetActive(_mobileLevelsButton, !desktop);
        SetActive(_mobileChallengesButton, !desktop);
        SetActive(_mobileSettingsButton, !desktop);
        SetActive(_mobileMoreGamesButton, !desktop);
        SetActive(_desktopRateButton, false);
        SetActive(_mobileVkButton, true);
        SetActive(_mobileRateButton, true);
        SetupLanguage();
    }

    /// <summary>
    /// Swaps the title sprite and the two labels that depend on language. Without storage the
    /// language is null, which lands in the default case and leaves the present title and labels
    /// untouched.
    /// </summary>
    public void SetupLanguage()
    {
        var language = _storageSystem?.Language;
        int title;
        string challenges, moreGames;
        switch (language)
        {
            case SavesData.Language.ENGLISH:
                title = LanguagesData.GAME_TITLE_ENGLISH;
                challenges = LanguagesData.CHALLENGES_ENGLISH;
                moreGames = LanguagesData.MORE_GAMES_ENGLISH;
                break;
            case SavesData.Language.RUSSIAN:
                title = LanguagesData.GAME_TITLE_RUSSIAN;
                challenges = LanguagesData.CHALLENGES_RUSSIAN;
                moreGames = LanguagesData.MORE_GAMES_RUSSIAN;
                break;
            default:
                return;
        }
        // The casts to uint fold both range checks into one: an index of -1 becomes 4294967295 and
        // fails the comparison, just as an index equal to the length does.
        if (_gameTitle && (uint)title < (uint)_gameTitleSprites.Length) _gameTitle!.Sprite = _gameTitleSprites[title];
        // The normal and pressed looks of a button have separate texts, each with a shadow, so
        // four labels get the string; with fewer, the wording could change while the button is
        // held.
        SetText(challenges, _challengesNormalText, _challengesNormalShadow, _challengesPressedText, _challengesPressedShadow);
        SetText(moreGames, _moreGamesNormalText, _moreGamesNormalShadow, _moreGamesPressedText, _moreGamesPressedShadow);
    }

    /// <summary>
    /// Input stays off until HandleShowEnd, so a press on a button that is still sliding in is
    /// ignored.
    /// </summary>
    public void SetShowState()
    {
        _isInput = false;
        _mainScreenAnimation?.Show(HandleShowEnd);
    }

    /// <summary>
    /// Closing the gate first stops a second click during the slide-out from opening another window
    /// on top. The null means that no second callback is wanted; the pause menu uses that slot to
    /// resume play.
    /// </summary>
    public void SetHideState()
    {
        _isInput = false;
        _mainScreenAnimation?.Hide(HandleHideEnd, null);
    }

    public override void Unsubscribe()
    {
        base.Unsubscribe();
        _startButton?.OnClick.RemoveListener(OnStartButtonClick);
        _levelsButton?.OnClick.RemoveListener(OnLevelsButtonClick);
        _challengesButton?.OnClick.RemoveListener(OnChallengesButtonClick);
        _settingsButton?.OnClick.RemoveListener(OnSettingsButtonClick);
        _vkButton?.OnClick.RemoveListener(OnVkButtonClick);
        _rateButton?.OnClick.RemoveListener(OnRateButtonClick);
        _moreGamesButton?.OnClick.RemoveListener(OnMoreGamesButtonClick);
        Injector.Unbind(this);
    }

    private void HandleShowEnd() => _isInput = true;

    private void HandleHideEnd() => MenuManager?.HideWindow<MainScreenView>();

    public void OnStartButtonClick() => Press(Model.StartEvent);
    public void OnLevelsButtonClick() => Press(Model.LevelsEvent);
    public void OnChallengesButtonClick() => Press(Model.ChallengesEvent);
    public void OnSettingsButtonClick() => Press(Model.SettingsEvent);
    public void OnVkButtonClick() => Press(Model.VkEvent);
    public void OnRateButtonClick() => Press(Model.RateEvent);
    public void OnMoreGamesButtonClick() => Press(Model.MoreGamesEvent);

    /// <summary>
    /// Shared by all the click handlers. A handler may close the gate during OnRaise, as the levels
    /// one does through SetHideState; the sound still plays because the flag is not read again.
    /// Link presses leave the gate open, so they can be repeated.
    /// </summary>
    private void Press(ObservableEvent e)
    {
        if (!_isInput) return;
        e.OnRaise();
        _audioSystem?.PlaySound(_audioSystem.ButtonSound, false);
    }

    // Story progress counts finished levels of ten; challenges of six. The badge shows new challenges.
    private void SetupCounters(bool desktop)
    {
        // Called from Subscribe, so the figures date from the latest subscription; progress made
        // after it shows up at the next one.
        if (_storageSystem is null) return;
        // The unlocked index runs one ahead of the number finished: index 1 reads "0/10" and index
        // 4 reads "3/10". The parentheses make the subtraction happen before the text is joined.
        string levels = (_storageSystem.UnlockedLevelIndex - 1) + _SEPARATOR + Pages.LEVELS_COUNT;
        string challenges = (_storageSystem.UnlockedChallengeIndex - 1) + _SEPARATOR + Pages.CHALLENGES_COUNT;
        if (desktop)
        {
            SetText(levels, _desktopLevelsProgressText, _desktopLevelsProgresShadow);
            SetText(challenges, _desktopChallengesProgressText, _desktopChallengesProgresShadow);
        }
        else
        {
            SetText(levels, _mobileLevelsProgressText, _mobileLevelsProgresShadow);
            SetText(challenges, _mobileChallengesProgressText, _mobileChallengesProgresShadow);
        }
        // With six challenges the badge shows for a NewChallenges value of 5 and goes away at 6.
        bool isNew = _storageSystem.NewChallenges < Pages.CHALLENGES_COUNT;
        var badge = desktop ? _desktopNewChallengesIcon : _mobileNewChallengesIcon;
        // The call is made in both cases, so a badge left on by an earlier subscription is also
        // switched off.
        if (badge) badge!.SetActive(isNew);
    }

    /// <summary>
    /// Treats the platform as desktop until a level manager is known, so the picks in Subscribe
    /// depend on its lookup.
    /// </summary>
    private bool IsDesktop => _levelManager is null || _levelManager.IsDesktop;

    /// <summary>
    /// Writes one string to any number of labels and passes over missing ones, so a layout may
    /// leave some out. The pause menu uses it as well.
    /// </summary>
    internal static void SetText(string value, params Text?[] labels)
    {
        foreach (var label in labels)
            if (label) label!.Value = value;
    }

    /// <summary>
    /// Switches the whole scene object that carries the component, which takes a button's look and
    /// its clicks away together.
    /// </summary>
    internal static void SetActive(Component? c, bool flag)
    {
        if (c) c!.SceneObject.SetActive(flag);
    }
}
