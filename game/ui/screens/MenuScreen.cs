/*
 * Runs the pause menu over play. Opening goes from the view's Setup, which mutes audio and blocks
 * play input, through the slide-in to HandleShowEnd, which stops time; closing goes from
 * SetHideState through the slide-out to HandleHideEnd, which hands control back if play goes on.
 * Clicks pass the _isInput gate and reach the controller as model events; the controller changes
 * settings, or leaves, replays or skips the level after an advertisement. Both sides change the
 * same LevelManager state, so a step added on opening needs its counterpart on closing.
 */
using Morvane.Engine;
using Morvane.Engine.UI;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>
/// LookEvent carries the slider's value. The others are bare signals, so for music and sounds the
/// controller reads the stored flag and flips it.
/// </summary>
public sealed class MenuScreenModel : Model
{
    public readonly ObservableEvent<float> LookEvent = new();
    public readonly ObservableEvent MusicEvent = new();
    public readonly ObservableEvent SoundsEvent = new();
    public readonly ObservableEvent LevelsEvent = new();
    public readonly ObservableEvent ReplayEvent = new();
    public readonly ObservableEvent SkipEvent = new();
    public readonly ObservableEvent OkEvent = new();
}

/// <summary>The pause menu's work: settings in play, leaving for the lists, replaying and skipping the level.</summary>
public sealed class MenuScreenController : Controller<MenuScreenModel>
{
    private StorageSystem? _storageSystem;
    private AudioSystem? _audioSystem;
    private LevelManager? _levelManager;
    private GameplayScreenView? _gameplayScreenView;
    /// <summary>
    /// Lets the controller refresh the music and sounds buttons, close the menu, and give input
    /// back after a failed advertisement.
    /// </summary>
    private MenuScreenView? _menuScreenView;

    /// <summary>
    /// Every handler added here is removed in Unsubscribe; the two lists have to be changed
    /// together, or a press would be handled twice after a second Subscribe.
    /// </summary>
    public override void Subscribe()
    {
        base.Subscribe();
        Model.LookEvent.RequestedEvent += HandleLook;
        Model.MusicEvent.RequestedEvent += HandleMusic;
        Model.SoundsEvent.RequestedEvent += HandleSounds;
        Model.LevelsEvent.RequestedEvent += HandleLevels;
        Model.ReplayEvent.RequestedEvent += HandleReplay;
        Model.SkipEvent.RequestedEvent += HandleSkip;
        Model.OkEvent.RequestedEvent += HandleOk;
    }

    public override void Unsubscribe()
    {
        base.Unsubscribe();
        Model.LookEvent.RequestedEvent -= HandleLook;
        Model.MusicEvent.RequestedEvent -= HandleMusic;
        Model.SoundsEvent.RequestedEvent -= HandleSounds;
        Model.LevelsEvent.RequestedEvent -= HandleLevels;
        Model.ReplayEvent.RequestedEvent -= HandleReplay;
        Model.SkipEvent.RequestedEvent -= HandleSkip;
        Model.OkEvent.RequestedEvent -= HandleOk;
    }

    /// <summary>
    /// Takes the systems and both windows afresh on each call. The handlers check each reference,
    /// so one that is null drops its own step and lets the others run.
    /// </summary>
    public override void Setup()
    {
        _storageSystem = Injector.GetVariable<StorageSystem>();
        _audioSystem = Injector.GetVariable<AudioSystem>();
        _levelManager = Injector.GetVariable<LevelManager>();
        _gameplayScreenView = Injector.GetVariable<GameplayScreenView>();
        _menuScreenView = Injector.GetVariable<MenuScreenView>();
    }

    /// <summary>
    /// The value is stored before it is applied: the level manager's SetLook takes no argument, so
    /// the new value has to be in storage by then.
    /// </summary>
    private void HandleLook(float value)
    {
        _storageSystem?.SetLook(value);
        _levelManager?.SetLook();
    }

    /// <summary>
    /// Storage changes first, because SetupMusic picks the button's sprites from the stored flag;
    /// called before SetMusic, it would show the old state.
    /// </summary>
    private void HandleMusic()
    {
        if (_storageSystem is null) return;
        _storageSystem.SetMusic(!_storageSystem.Music);
        _audioSystem?.SetMusicVolume();
        _menuScreenView?.SetupMusic();
    }

    /// <summary>
    /// Same order as for music, except that the level manager applies the change and not the audio
    /// system.
    /// </summary>
    private void HandleSounds()
    {
        if (_storageSystem is null) return;
        _storageSystem.SetSounds(!_storageSystem.Sounds);
        _levelManager?.SetAudio();
        _menuScreenView?.SetupSounds();
    }

    /// <summary>
    /// The rest of the exit is passed as a callback, so the menu stays up, with its input already
    /// closed by PressOnce, until the advertisement is over.
    /// </summary>
    private void HandleLevels() => _levelManager?.ShowInterstitial(HandleLevelsInterstitialCompleted);

    /// <summary>
    /// Undoes the time stop made by HandleShowEnd, then slides both windows out. The false tells
    /// the menu that play is not resuming, so the gameplay state is not set to Started on the way
    /// out.
    /// </summary>
    private void HandleLevelsInterstitialCompleted()
    {
        _levelManager?.SetTimePause(false);
        _menuScreenView?.SetHideState(false);
        _gameplayScreenView?.SetHideState();
        TransitionWindow.Instance.TransitionIn(CreateMenuLevel);
    }

    /// <summary>
    /// Chooses the list by the mode being left. That has to be read before Create is given
    /// GameplayType.Level for the backdrop, so that a challenge player returns to the challenges.
    /// </summary>
    private void CreateMenuLevel()
    {
        if (_levelManager is null) return;
        if (_levelManager.GameplayType == GameplayType.Challenge) MenuManager?.ShowWindow<ChallengesScreenView>();
        else MenuManager?.ShowWindow<LevelsScreenView>();
        _levelManager.Clear();
        _levelManager.Create(Indexes.MENU_LEVEL, GameplayType.Level, MenuState.Levels, false);
    }

    private void HandleReplay() => _levelManager?.ShowInterstitial(HandleReplayInterstitialCompleted);

    /// <summary>
    /// Same exit as for the levels button, but the transition ends in a rebuild of the current
    /// level instead of the menu backdrop.
    /// </summary>
    private void HandleReplayInterstitialCompleted()
    {
        _levelManager?.SetTimePause(false);
        _gameplayScreenView?.SetHideState();
        _menuScreenView?.SetHideState(false);
        TransitionWindow.Instance.TransitionIn(CreateGameplayLevel);
    }

    /// <summary>
    /// Builds the same level again. LevelIndex and GameplayType are read after Clear, so Clear must
    /// leave both unchanged for the replay to open the right level.
    /// </summary>
    private void CreateGameplayLevel()
    {
        if (_levelManager is null) return;
        MenuManager?.ShowWindow<GameplayScreenView>();
        _levelManager.Clear();
        _levelManager.Create(_levelManager.LevelIndex, _levelManager.GameplayType, MenuState.Gameplay, true);
    }

    /// <summary>
    /// The skip is paid for with a rewarded advertisement: progress moves on in the completed
    /// callback, and the error callback keeps the player in the level.
    /// </summary>
    private void HandleSkip() => _levelManager?.ShowRewarded(HandleRewardedCompleted, HandleRewardedError);

    /// <summary>
    /// Progress is advanced before the windows slide out and the level manager's close state is
    /// set. The mode decides both arguments of SetNextLevel: true with the challenge target, or
    /// false with the level target.
    /// </summary>
    private void HandleRewardedCompleted()
    {
        if (_levelManager is null) return;
        if (_levelManager.GameplayType == GameplayType.Challenge) _levelManager.SetNextLevel(true, MetricaTargets.CHALLENGE_SKIP);
        else _levelManager.SetNextLevel(false, MetricaTargets.SKIP);
        _levelManager.SetTimePause(false);
        _menuScreenView?.SetHideState(false);
        _gameplayScreenView?.SetHideState();
        _levelManager.SetCloseState();
    }

    /// <summary>
    /// The pause menu is still open at this point, with the gate closed by OnSkipButtonClick.
    /// Without SetInput(true) its buttons would stay dead once the advertising window is gone.
    /// </summary>
    private void HandleRewardedError()
    {
        _levelManager?.SetFailState();
        _menuScreenView?.SetInput(true);
        MenuManager?.ShowWindow<AdvertisingScreenView>();
    }

    /// <summary>
    /// Passes true because play goes on from here, unlike the exits above, which pass false.
    /// </summary>
    private void HandleOk() => _menuScreenView?.SetHideState(true);
}

/// <summary>
/// The pause menu opened over play: look sensitivity, music and sounds, and the levels, replay, skip and OK
/// buttons. The skip button is offered only in the highest unlocked level, and the window is sized by
/// language and by whether it offers the skip.
/// </summary>
public sealed class MenuScreenView : Window<MenuScreenModel>, ICancelHandler
{
    /// <summary>
    /// Width depends on language and layout, height on skip and layout; SetupSkipButton combines
    /// them. English desktop with a skip gives 660 by 825, and Russian mobile without one gives 816
    /// by 916.
    /// </summary>
    private const float _ENGLISH_DESKTOP_WINDOW_WIDTH = 660.0f;
    private const float _RUSSIAN_DESKTOP_WINDOW_WIDTH = 736.0f;
    private const float _ENGLISH_MOBILE_WINDOW_WIDTH = 816.0f;
    private const float _RUSSIAN_MOBILE_WINDOW_WIDTH = 816.0f;
    private const float _TRUE_SKIP_DESKTOP_WINDOW_HEIGHT = 825.0f;
    private const float _FALSE_SKIP_DESKTOP_WINDOW_HEIGHT = 751.0f;
    private const float _TRUE_SKIP_MOBILE_WINDOW_HEIGHT = 986.0f;
    private const float _FALSE_SKIP_MOBILE_WINDOW_HEIGHT = 916.0f;
    /// <summary>
    /// Fixes the order of the four sprites in each music and sounds array: on normal, on pressed,
    /// off normal, off pressed. Arrays filled in another order would show the wrong state.
    /// </summary>
    private const int _ON_NORMAL_SPRITE_INDEX = 0;
    private const int _ON_PRESSED_SPRITE_INDEX = 1;
    private const int _OFF_NORMAL_SPRITE_INDEX = 2;
    private const int _OFF_PRESSED_SPRITE_INDEX = 3;
    private const int _LEVEL_WINDOW_SPRITE_INDEX = 0;
    private const int _CHALLENGE_WINDOW_SPRITE_INDEX = 1;

    public WindowAnimation? _windowAnimation;
    public SceneObject? _desktopWindow;
    public SceneObject? _mobileWindow;
    public UIRect? _desktopWindowRectTransform;
    public UIRect? _mobileWindowRectTransform;
    public SceneObject? _englishDesktopPanel;
    public SceneObject? _russianDesktopPanel;
    public SceneObject? _englishMobilePanel;
    public SceneObject? _russianMobilePanel;
    /// <summary>
    /// Two alternative button rows per layout, one with the skip and one without. Each has its own
    /// levels, replay and OK buttons, which is why those three appear four times below.
    /// </summary>
    public SceneObject? _trueSkipDesktop;
    public SceneObject? _falseSkipDesktop;
    public SceneObject? _trueSkipMobile;
    public SceneObject? _falseSkipMobile;
    public Text? _desktopMenuText;
    public Text? _desktopMenuShadow;
    public Text? _mobileMenuText;
    public Text? _mobileMenuShadow;
    public Slider? _desktopLookSlider;
    public Button? _desktopMusicButton;
    public Button? _desktopSoundsButton;
    /// <summary>
    /// The skip button exists once per language as well as per layout, inside panels that are shown
    /// by language.
    /// </summary>
    public Button? _englishDesktopSkipButton;
    public Button? _russianDesktopSkipButton;
    public Button? _trueSkipDesktopLevelsButton;
    public Button? _trueSkipDesktopReplayButton;
    public Button? _trueSkipDesktopOkButton;
    public Button? _falseSkipDesktopLevelsButton;
    public Button? _falseSkipDesktopReplayButton;
    public Button? _falseSkipDesktopOkButton;
    public Slider? _mobileLookSlider;
    public Button? _mobileMusicButton;
    public Button? _mobileSoundsButton;
    public Button? _englishMobileSkipButton;
    public Button? _russianMobileSkipButton;
    public Button? _trueSkipMobileLevelsButton;
    public Button? _trueSkipMobileReplayButton;
    public Button? _trueSkipMobileOkButton;
    public Button? _falseSkipMobileLevelsButton;
    public Button? _falseSkipMobileReplayButton;
    public Button? _falseSkipMobileOkButton;
    public Sprite[] _desktopMusicButtonSprites = Array.Empty<Sprite>();
    public Sprite[] _desktopSoundsButtonSprites = Array.Empty<Sprite>();
    public Sprite[] _mobileMusicButtonSprites = Array.Empty<Sprite>();
    public Sprite[] _mobileSoundsButtonSprites = Array.Empty<Sprite>();
    public Image? _desktopWindowImage;
    public Image? _mobileWindowImage;
    public Sprite[] _desktopWindowSprites = Array.Empty<Sprite>();
    public Sprite[] _mobileWindowSprites = Array.Empty<Sprite>();
    private Text? _menuText;
    private Text? _menuShadow;
    private Slider? _lookSlider;
    private Button? _musicButton;
    private Button? _soundsButton;
    /// <summary>
    /// These four are chosen by SetupSkipButton and not by Subscribe, because they also depend on
    /// language or on whether a skip is offered.
    /// </summary>
    private Button? _skipButton;
    private Button? _levelsButton;
    private Button? _replayButton;
    private Button? _okButton;
    private Sprite[] _musicButtonSprites = Array.Empty<Sprite>();
    private Sprite[] _soundsButtonSprites = Array.Empty<Sprite>();
    private StorageSystem? _crazySystem;
    private AudioSystem? _audioSystem;
    private LevelManager? _levelManager;

    /// <summary>The skip button is offered in the current opening.</summary>
    public bool IsSkip { get; private set; }

    public bool IsInput => _isInput;

    /// <summary>The window rect in use (sized by language and skip).</summary>
    public UIRect? WindowRect => IsDesktop ? _desktopWindowRectTransform : _mobileWindowRectTransform;

    protected override Controller<MenuScreenModel> CreateController() => new MenuScreenController();

    /// <summary>
    /// Wires the slider, music and sounds, whose widgets depend on the platform alone. The level
    /// manager is looked up first because IsDesktop and the window's look both read it.
    /// </summary>
    public override void Subscribe()
    {
        base.Subscribe();
        _levelManager = Injector.GetVariable<LevelManager>();
        bool desktop = IsDesktop;
        // A missing level manager does not compare equal to Challenge, so the level look is used.
        int look = _levelManager?.GameplayType == GameplayType.Challenge ? _CHALLENGE_WINDOW_SPRITE_INDEX : _LEVEL_WINDOW_SPRITE_INDEX;
        var image = desktop ? _desktopWindowImage : _mobileWindowImage;
        var sprites = desktop ? _desktopWindowSprites : _mobileWindowSprites;
        // With a sprite array too short for the chosen look, the image keeps the sprite it has.
        if (image && look < sprites.Length) image!.Sprite = sprites[look];
        _menuText = desktop ? _desktopMenuText : _mobileMenuText;
        _menuShadow = desktop ? _desktopMenuShadow : _mobileMenuShadow;
        _lookSlider = desktop ? _desktopLookSlider : _mobileLookSlider;
        _musicButton = desktop ? _desktopMusicButton : _mobileMusicButton;
        _soundsButton = desktop ? _desktopSoundsButton : _mobileSoundsButton;
        _musicButtonSprites = desktop ? _desktopMusicButtonSprites : _mobileMusicButtonSprites;
        _soundsButtonSprites = desktop ? _desktopSoundsButtonSprites : _mobileSoundsButtonSprites;
        _lookSlider?.OnValueChanged.AddListener(OnLookSliderValueChanged);
        _musicButton?.OnClick.AddListener(OnMusicButtonClick);
        _soundsButton?.OnClick.AddListener(OnSoundsButtonClick);
        Injector.Bind(this);
    }

    /// <summary>
    /// Opens the menu on an active window: fetches the systems, holds play, fills in the widgets
    /// and starts the slide-in. The storage must be fetched before the SetupLanguage to
    /// SetupSkipButton calls, which all read it.
    /// </summary>
    public override void Setup()
    {
        base.Setup();
        // A scene's windows are set up again when it loads; one that is not shown stays as it is.
        if (!IsReady || !IsActive) return;
        _crazySystem = Injector.GetVariable<StorageSystem>();
        _audioSystem = Injector.GetVariable<AudioSystem>();
        if (_levelManager is null) return;
        // After a defeat the menu closes at once instead of opening over the defeat window.
        // Returning here means that no slide-in is started and no button row is wired.
        if (_levelManager.IsDefeat)
        {
            HandleHideEnd();
            return;
        }
        bool desktop = IsDesktop;
        if (_desktopWindow) _desktopWindow!.SetActive(desktop);
        if (_mobileWindow) _mobileWindow!.SetActive(!desktop);
        // These three holds are what HandleHideEnd releases. Time keeps running for now and is
        // stopped when the slide-in ends.
        _levelManager.SetMenu(true);
        _levelManager.MuteAudio(true);
        _levelManager.SetInputEnable(false);
        SetupLanguage();
        SetupLook();
        SetupMusic();
        SetupSounds();
        SetupSkipButton();
        // Closes the gate for the slide-in; HandleShowEnd opens it.
        _isInput = false;
        _windowAnimation?.Show(HandleShowEnd);
    }

    /// <summary>
    /// A null result from ByLanguage leaves the heading as it is.
    /// </summary>
    public void SetupLanguage()
    {
        var text = ScreenKit.ByLanguage(_crazySystem?.Language, LanguagesData.MENU_ENGLISH, LanguagesData.MENU_RUSSIAN);
        if (text is not null) MainScreenView.SetText(text, _menuText, _menuShadow);
    }

    /// <summary>
    /// Setting the slider without notifying keeps this refresh from arriving at
    /// OnLookSliderValueChanged as if the player had moved it.
    /// </summary>
    public void SetupLook()
    {
        if (_lookSlider && _crazySystem is not null) _lookSlider!.SetValueWithoutNotify(_crazySystem.Look);
    }

    /// <summary>
    /// Without storage the switch is drawn as on; the same holds for sounds.
    /// </summary>
    public void SetupMusic() => SetSwitch(_musicButton, _musicButtonSprites, _crazySystem?.Music ?? true);

    public void SetupSounds() => SetSwitch(_soundsButton, _soundsButtonSprites, _crazySystem?.Sounds ?? true);

    /// <summary>
    /// Leaves the button alone unless four sprites are present, as the highest index used is 3.
    /// With on false it takes sprites 2 and 3, with on true 0 and 1.
    /// </summary>
    internal static void SetSwitch(Button? button, Sprite[] sprites, bool on)
    {
        if (!button || sprites.Length < 4) return;
        button!.NormalSprite = sprites[on ? _ON_NORMAL_SPRITE_INDEX : _OFF_NORMAL_SPRITE_INDEX];
        button.PressedSprite = sprites[on ? _ON_PRESSED_SPRITE_INDEX : _OFF_PRESSED_SPRITE_INDEX];
    }

    /// <summary>Offers the skip only in the highest unlocked level, then sizes the window and wires the buttons in use.</summary>
    public void SetupSkipButton()
    {
        // Has to run before the fields are reassigned, while they still point at the row wired
        // last time. Otherwise a repeated Setup could leave two listeners on a button, and one
        // press would count twice.
        UnwireRow();
        bool desktop = IsDesktop;
        var storage = _crazySystem;
        var manager = _levelManager;
        bool skip = false;
        // With UnlockedLevelIndex at 4, level 4 offers the skip and a replay of level 3 does not.
        // LEVEL_VICTORY is left out even when it is the highest unlocked; challenges have no such
        // exception.
        if (storage is not null && manager is not null)
            skip = manager.GameplayType == GameplayType.Challenge
                ? manager.LevelIndex == storage.UnlockedChallengeIndex
                : manager.LevelIndex != Indexes.LEVEL_VICTORY && manager.LevelIndex == storage.UnlockedLevelIndex;
        IsSkip = skip;
        var language = storage?.Language;
        var english = desktop ? _englishDesktopPanel : _englishMobilePanel;
        var russian = desktop ? _russianDesktopPanel : _russianMobilePanel;
        var withSkip = desktop ? _trueSkipDesktop : _trueSkipMobile;
        var withoutSkip = desktop ? _falseSkipDesktop : _falseSkipMobile;
        var rect = desktop ? _desktopWindowRectTransform : _mobileWindowRectTransform;
        // Without a skip both language panels go off; with one, the panel matching the language is
        // shown.
        if (english) english!.SetActive(skip && language == SavesData.Language.ENGLISH);
        if (russian) russian!.SetActive(skip && language == SavesData.Language.RUSSIAN);
        if (withSkip) withSkip!.SetActive(skip);
        if (withoutSkip) withoutSkip!.SetActive(!skip);
        if (skip)
        {
            _levelsButton = desktop ? _trueSkipDesktopLevelsButton : _trueSkipMobileLevelsButton;
            _replayButton = desktop ? _trueSkipDesktopReplayButton : _trueSkipMobileReplayButton;
            _okButton = desktop ? _trueSkipDesktopOkButton : _trueSkipMobileOkButton;
        }
        else
        {
            _levelsButton = desktop ? _falseSkipDesktopLevelsButton : _falseSkipMobileLevelsButton;
            _replayButton = desktop ? _falseSkipDesktopReplayButton : _falseSkipMobileReplayButton;
            _okButton = desktop ? _falseSkipDesktopOkButton : _falseSkipMobileOkButton;
        }
        float height = desktop
            ? (skip ? _TRUE_SKIP_DESKTOP_WINDOW_HEIGHT : _FALSE_SKIP_DESKTOP_WINDOW_HEIGHT)
            : (skip ? _TRUE_SKIP_MOBILE_WINDOW_HEIGHT : _FALSE_SKIP_MOBILE_WINDOW_HEIGHT);
        // Replaces the height and keeps the width, which the language cases below set separately.
        if (rect) rect!.SizeDelta = rect.SizeDelta with { Y = height };
        // With another language, or no storage, neither case runs: the width and the skip button
        // keep their previous values.
        switch (language)
        {
            case SavesData.Language.ENGLISH:
                if (rect) rect!.SizeDelta = rect.SizeDelta with { X = desktop ? _ENGLISH_DESKTOP_WINDOW_WIDTH : _ENGLISH_MOBILE_WINDOW_WIDTH };
                _skipButton = desktop ? _englishDesktopSkipButton : _englishMobileSkipButton;
                break;
            case SavesData.Language.RUSSIAN:
                if (rect) rect!.SizeDelta = rect.SizeDelta with { X = desktop ? _RUSSIAN_DESKTOP_WINDOW_WIDTH : _RUSSIAN_MOBILE_WINDOW_WIDTH };
                _skipButton = desktop ? _russianDesktopSkipButton : _russianMobileSkipButton;
                break;
        }
        // The row is wired after the choices above, so UnwireRow will later find the same buttons
        // in these fields.
        _skipButton?.OnClick.AddListener(OnSkipButtonClick);
        _levelsButton?.OnClick.AddListener(OnLevelsButtonClick);
        _replayButton?.OnClick.AddListener(OnReplayButtonClick);
        _okButton?.OnClick.AddListener(OnOkButtonClick);
    }

    /// <summary>
    /// The flag decides whether the animation gets HandleGameplayStarted as its second callback. OK
    /// passes true to resume play; leaving, replaying and skipping pass false, as the level is
    /// about to be replaced or closed. Time is released here and not at the end of the slide.
    /// </summary>
    public void SetHideState(bool isGameplayStarted)
    {
        _isInput = false;
        _windowAnimation?.Hide(HandleHideEnd, isGameplayStarted ? HandleGameplayStarted : null);
        _levelManager?.SetTimePause(false);
    }

    /// <summary>Closes at once, without the slide (the defeat window takes over).</summary>
    public void HideImmediately() => HandleHideEnd();

    public void SetInput(bool flag) => _isInput = flag;

    /// <summary>
    /// Detaches the three widgets wired in Subscribe and the row wired by SetupSkipButton, each
    /// through the field it was attached by.
    /// </summary>
    public override void Unsubscribe()
    {
        base.Unsubscribe();
        _lookSlider?.OnValueChanged.RemoveListener(OnLookSliderValueChanged);
        _musicButton?.OnClick.RemoveListener(OnMusicButtonClick);
        _soundsButton?.OnClick.RemoveListener(OnSoundsButtonClick);
        UnwireRow();
        Injector.Unbind(this);
    }

    /// <summary>
    /// May run before any row has been chosen, when the fields are still null and nothing happens.
    /// </summary>
    private void UnwireRow()
    {
        _skipButton?.OnClick.RemoveListener(OnSkipButtonClick);
        _levelsButton?.OnClick.RemoveListener(OnLevelsButtonClick);
        _replayButton?.OnClick.RemoveListener(OnReplayButtonClick);
        _okButton?.OnClick.RemoveListener(OnOkButtonClick);
    }

    /// <summary>
    /// Time is stopped here, once the window is in place, and the cursor is shown for the buttons.
    /// Input opens before the null check, so the buttons respond even without a level manager.
    /// </summary>
    private void HandleShowEnd()
    {
        _isInput = true;
        if (_levelManager is null) return;
        _levelManager.SetCursor(true);
        _levelManager.SetTimePause(true);
        _levelManager.SetGameplayState(GameplayState.Stopped);
    }

    /// <summary>
    /// Ends both the slide-out and the immediate close, so whatever must happen on each closing
    /// belongs here.
    /// </summary>
    private void HandleHideEnd()
    {
        if (_levelManager is null) return;
        _levelManager.SetMenu(false);
        _levelManager.MuteAudio(false);
        MenuManager?.HideWindow<MenuScreenView>();
        // Cursor, character and play input go back to the player just when the manager is in the
        // Gameplay state. In another state, such as the Levels one that CreateMenuLevel requests,
        // they are left alone.
        if (_levelManager.MenuState != MenuState.Gameplay) return;
        _levelManager.SetCursor(false);
        _levelManager.SetCharacterPause(false);
        _levelManager.SetInputEnable(true);
    }

    private void HandleGameplayStarted() => _levelManager?.SetGameplayState(GameplayState.Started);

    /// <summary>
    /// Changes that arrive while the gate is closed, such as a drag during a slide, are not passed
    /// on or stored.
    /// </summary>
    public void OnLookSliderValueChanged(float value)
    {
        if (!_isInput) return;
        Model.LookEvent.OnRaise(value);
    }

    public void OnMusicButtonClick() => Press(Model.MusicEvent);
    public void OnSoundsButtonClick() => Press(Model.SoundsEvent);
    // Both leave the menu once the advertisement is over: a second press before then would ask for a second one.
    public void OnLevelsButtonClick() => PressOnce(Model.LevelsEvent);
    public void OnReplayButtonClick() => PressOnce(Model.ReplayEvent);

    /// <summary>
    /// Closes the gate and leaves it closed: both events end in SetHideState, and the next opening
    /// turns input on again in HandleShowEnd.
    /// </summary>
    private void PressOnce(ObservableEvent e)
    {
        if (!_isInput) return;
        _isInput = false;
        e.OnRaise();
        PlayButtonSound();
    }

    /// <summary>
    /// The gate must close before the event is raised. HandleRewardedError opens it again, possibly
    /// within the same call, and closing it afterwards would undo that and leave the menu dead.
    /// </summary>
    public void OnSkipButtonClick()
    {
        if (!_isInput) return;
        _isInput = false;
        Model.SkipEvent.OnRaise();
        PlayButtonSound();
    }

    /// <summary>
    /// Also the path taken by OnCancel. The gate is not closed here; the controller's HandleOk does
    /// that at once through SetHideState(true), so a second press during the slide-out is ignored.
    /// </summary>
    public void OnOkButtonClick()
    {
        if (!_isInput) return;
        _levelManager?.SetTimePause(false);
        Model.OkEvent.OnRaise();
        PlayButtonSound();
    }

    /// <summary>
    /// For the music and sounds switches: the gate stays open, so they can be toggled repeatedly.
    /// The click sound is requested after the event, when the new setting is already stored.
    /// </summary>
    private void Press(ObservableEvent e)
    {
        if (!_isInput) return;
        e.OnRaise();
        PlayButtonSound();
    }

    private void PlayButtonSound() => _audioSystem?.PlaySound(_audioSystem.ButtonSound, false);

    /// <summary>
    /// Counts as desktop while no level manager is known; WindowRect, Subscribe and the setup
    /// methods all choose their widgets by it.
    /// </summary>
    private bool IsDesktop => _levelManager is null || _levelManager.IsDesktop;

    /// <summary>Escape or the east button does what this window's way back does.</summary>
    public void OnCancel() => OnOkButtonClick();
}
