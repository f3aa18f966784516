/*
 * Lets the player change the game's settings and stores each change as it is made. The view
 * chooses desktop or mobile controls in Subscribe and turns slider moves and clicks into model
 * events; the controller writes the new value to storage, then asks the view to redraw that one
 * control from what is stored. Fullscreen is the exception, since its switch is drawn from the
 * application window's own state. Slider and button input is ignored while the window animates in
 * or out. A small separate component adds a click sound to a slider's release.
 */
using Morvane.Engine;
using Morvane.Engine.UI;
using Morvane.Framework;

namespace Morvane.Game;

public sealed class SettingsScreenModel : Model
{
    /// <summary>
    /// The two slider events carry the new value. The switch events carry none, because the
    /// controller works out the new state by inverting the stored one.
    /// </summary>
    public readonly ObservableEvent<float> LookEvent = new();
    public readonly ObservableEvent MusicEvent = new();
    public readonly ObservableEvent SoundsEvent = new();
    public readonly ObservableEvent LanguageEvent = new();
    public readonly ObservableEvent CreditsEvent = new();
    public readonly ObservableEvent ResetEvent = new();
    public readonly ObservableEvent OkEvent = new();
    public readonly ObservableEvent<float> FieldOfViewEvent = new();
    public readonly ObservableEvent InvertLookEvent = new();
    public readonly ObservableEvent FullscreenEvent = new();
    public readonly ObservableEvent ControlsEvent = new();
}

/// <summary>The settings' work: every change is stored at once; the three sub-windows open over it.</summary>
public sealed class SettingsScreenController : Controller<SettingsScreenModel>
{
    private StorageSystem? _storageSystem;
    private AudioSystem? _audioSystem;
    private MainScreenView? _mainScreenView;
    private SettingsScreenView? _settingsScreenView;

    public override void Subscribe()
    {
        base.Subscribe();
        Model.LookEvent.RequestedEvent += HandleLook;
        Model.MusicEvent.RequestedEvent += HandleMusic;
        Model.SoundsEvent.RequestedEvent += HandleSounds;
        Model.LanguageEvent.RequestedEvent += HandleLanguage;
        Model.CreditsEvent.RequestedEvent += HandleCredits;
        Model.ResetEvent.RequestedEvent += HandleReset;
        Model.OkEvent.RequestedEvent += HandleOk;
        Model.FieldOfViewEvent.RequestedEvent += HandleFieldOfView;
        Model.InvertLookEvent.RequestedEvent += HandleInvertLook;
        Model.FullscreenEvent.RequestedEvent += HandleFullscreen;
        Model.ControlsEvent.RequestedEvent += HandleControls;
    }

    /// <summary>
    /// Mirrors Subscribe line for line. A handler added there has to be removed here too, or it
    /// would stay attached and run twice after the next Subscribe.
    /// </summary>
    public override void Unsubscribe()
    {
        base.Unsubscribe();
        Model.LookEvent.RequestedEvent -= HandleLook;
        Model.MusicEvent.RequestedEvent -= HandleMusic;
        Model.SoundsEvent.RequestedEvent -= HandleSounds;
        Model.LanguageEvent.RequestedEvent -= HandleLanguage;
        Model.CreditsEvent.RequestedEvent -= HandleCredits;
        Model.ResetEvent.RequestedEvent -= HandleReset;
        Model.OkEvent.RequestedEvent -= HandleOk;
        Model.FieldOfViewEvent.RequestedEvent -= HandleFieldOfView;
        Model.InvertLookEvent.RequestedEvent -= HandleInvertLook;
        Model.FullscreenEvent.RequestedEvent -= HandleFullscreen;
        Model.ControlsEvent.RequestedEvent -= HandleControls;
    }

    /// <summary>
    /// The settings view must already have bound itself in its Subscribe, or the redraw calls in
    /// the handlers have no view to reach.
    /// </summary>
    public override void Setup()
    {
        _storageSystem = Injector.GetVariable<StorageSystem>();
        _audioSystem = Injector.GetVariable<AudioSystem>();
        _settingsScreenView = Injector.GetVariable<SettingsScreenView>();
    }

    /// <summary>
    /// Nothing is redrawn here, as the slider already stands at the value it reported.
    /// </summary>
    private void HandleLook(float value) => _storageSystem?.SetLook(value);

    private void HandleMusic()
    {
        if (_storageSystem is null) return;
        // The order matters: the inverted value is stored first, because SetMusicVolume is passed
        // no value and SetupMusic draws the switch from storage. With music on, a press stores
        // false, and the switch is then drawn as off.
        _storageSystem.SetMusic(!_storageSystem.Music);
        _audioSystem?.SetMusicVolume();
        _settingsScreenView?.SetupMusic();
    }

    private void HandleSounds()
    {
        if (_storageSystem is null) return;
        _storageSystem.SetSounds(!_storageSystem.Sounds);
        _settingsScreenView?.SetupSounds();
    }

    /// <summary>
    /// Only the text is refreshed, since the slider is where the value came from. The text is read
    /// back from storage, so it shows the value kept there and not the raw argument.
    /// </summary>
    private void HandleFieldOfView(float degrees)
    {
        _storageSystem?.SetFieldOfView(degrees);
        _settingsScreenView?.SetupFieldOfViewText();
    }

    private void HandleInvertLook()
    {
        if (_storageSystem is null) return;
        _storageSystem.SetInvertLook(!_storageSystem.InvertLook);
        _settingsScreenView?.SetupInvertLook();
    }

    // The window itself says when it changed (F11 and Alt+Enter do too), and the save follows it.
    private void HandleFullscreen()
    {
        AppWindow.ToggleFullscreen();
        // Stores the state read back after the toggle instead of assuming that the toggle took
        // effect.
        _storageSystem?.SetFullscreen(AppWindow.IsFullscreen);
        _settingsScreenView?.SetupFullscreen();
    }

    /// <summary>
    /// The controls, language, credits and reset windows are shown without hiding the settings,
    /// which stay beneath them. On a confirmed reset, the reset window's controller closes the
    /// settings itself.
    /// </summary>
    private void HandleControls() => MenuManager?.ShowWindow<ControlsScreenView>();

    private void HandleLanguage() => MenuManager?.ShowWindow<LanguageScreenView>();

    private void HandleCredits() => MenuManager?.ShowWindow<CreditsScreenView>();

    private void HandleReset() => MenuManager?.ShowWindow<ResetScreenView>();

    /// <summary>
    /// Starts the settings' hide animation and shows the main screen straight away, without waiting
    /// for that animation to end.
    /// </summary>
    private void HandleOk()
    {
        _settingsScreenView?.SetHideState();
        _mainScreenView = MenuManager?.ShowWindow<MainScreenView>();
        _mainScreenView?.SetShowState();
    }
}

/// <summary>
/// The settings window: look sensitivity and field of view, the music, sounds, inverted-look and (desktop) fullscreen
/// switches, and the language, credits, reset, (desktop) controls and OK buttons.
/// </summary>
public sealed class SettingsScreenView : Window<SettingsScreenModel>, ICancelHandler
{
    private const int _ON_NORMAL_SPRITE_INDEX = 0;
    private const int _ON_PRESSED_SPRITE_INDEX = 1;
    private const int _OFF_NORMAL_SPRITE_INDEX = 2;
    private const int _OFF_PRESSED_SPRITE_INDEX = 3;

    /// <summary>
    /// Has to be assigned: its Show callback is what opens the window to input, and its Hide
    /// callback is what removes it.
    /// </summary>
    public WindowAnimation? _windowAnimation;
    public SceneObject? _desktopWindow;
    public SceneObject? _mobileWindow;
    public Text? _desktopSettingsText;
    public Text? _desktopSettingsShadow;
    public Text? _mobileSettingsText;
    public Text? _mobileSettingsShadow;
    public Slider? _desktopLookSlider;
    public Button? _desktopMusicButton;
    public Button? _desktopSoundsButton;
    public Button? _desktopLanguageButton;
    public Button? _desktopCreditsButton;
    public Button? _desktopResetButton;
    public Button? _desktopOkButton;
    public Slider? _mobileLookSlider;
    public Button? _mobileMusicButton;
    public Button? _mobileSoundsButton;
    public Button? _mobileLanguageButton;
    public Button? _mobileCreditsButton;
    public Button? _mobileResetButton;
    public Button? _mobileOkButton;
    public Sprite[] _desktopMusicButtonSprites = Array.Empty<Sprite>();
    public Sprite[] _desktopSoundsButtonSprites = Array.Empty<Sprite>();
    public Sprite[] _mobileMusicButtonSprites = Array.Empty<Sprite>();
    public Sprite[] _mobileSoundsButtonSprites = Array.Empty<Sprite>();
    public Slider? _desktopFieldOfViewSlider;
    public Slider? _mobileFieldOfViewSlider;
    public Text? _desktopFieldOfViewText;
    public Text? _mobileFieldOfViewText;
    public Button? _desktopInvertLookButton;
    public Button? _mobileInvertLookButton;
    public Button? _desktopFullscreenButton;
    public Button? _desktopControlsButton;
    public Sprite[] _invertLookButtonSprites = Array.Empty<Sprite>();
    public Sprite[] _fullscreenButtonSprites = Array.Empty<Sprite>();
    /// <summary>
    /// The private control fields from here on hold the layout chosen in Subscribe. Other methods
    /// use these and not the public desktop and mobile pairs, so a new control needs a line in
    /// Subscribe to be seen at all.
    /// </summary>
    private Slider? _fieldOfViewSlider;
    private Text? _fieldOfViewText;
    private Button? _invertLookButton;
    private Button? _fullscreenButton;
    private Button? _controlsButton;
    /// <summary>
    /// Kept in a field so that Unsubscribe removes the very delegate that was added; a second
    /// lambda written there would not match it.
    /// </summary>
    private Action<bool>? _fullscreenChanged;
    private StorageSystem? _crazySystem;
    private AudioSystem? _audioSystem;
    private LevelManager? _levelManager;
    private Text? _settingsText;
    private Text? _settingsShadow;
    private Slider? _lookSlider;
    private Button? _musicButton;
    private Button? _soundsButton;
    private Button? _languageButton;
    private Button? _creditsButton;
    private Button? _resetButton;
    private Button? _okButton;
    private Sprite[] _musicButtonSprites = Array.Empty<Sprite>();
    private Sprite[] _soundsButtonSprites = Array.Empty<Sprite>();

    public bool IsInput => _isInput;

    /// <summary>The title label in use (the language window sets it at once).</summary>
    public Text? TitleText => _settingsText;

    protected override Controller<SettingsScreenModel> CreateController() => new SettingsScreenController();

    public override void Subscribe()
    {
        base.Subscribe();
        // Fetched before IsDesktop is read, because a null level manager counts as desktop and
        // would select the wrong controls on a phone.
        _levelManager = Injector.GetVariable<LevelManager>();
        bool desktop = IsDesktop;
        _settingsText = desktop ? _desktopSettingsText : _mobileSettingsText;
        _settingsShadow = desktop ? _desktopSettingsShadow : _mobileSettingsShadow;
        _lookSlider = desktop ? _desktopLookSlider : _mobileLookSlider;
        _musicButton = desktop ? _desktopMusicButton : _mobileMusicButton;
        _soundsButton = desktop ? _desktopSoundsButton : _mobileSoundsButton;
        _languageButton = desktop ? _desktopLanguageButton : _mobileLanguageButton;
        _creditsButton = desktop ? _desktopCreditsButton : _mobileCreditsButton;
        _resetButton = desktop ? _desktopResetButton : _mobileResetButton;
        _okButton = desktop ? _desktopOkButton : _mobileOkButton;
        _musicButtonSprites = desktop ? _desktopMusicButtonSprites : _mobileMusicButtonSprites;
        _soundsButtonSprites = desktop ? _desktopSoundsButtonSprites : _mobileSoundsButtonSprites;
        _fieldOfViewSlider = desktop ? _desktopFieldOfViewSlider : _mobileFieldOfViewSlider;
        _fieldOfViewText = desktop ? _desktopFieldOfViewText : _mobileFieldOfViewText;
        _invertLookButton = desktop ? _desktopInvertLookButton : _mobileInvertLookButton;
        // A phone has no window to fill and no keys to move.
        _fullscreenButton = desktop ? _desktopFullscreenButton : null;
        _controlsButton = desktop ? _desktopControlsButton : null;
        _fieldOfViewSlider?.OnValueChanged.AddListener(OnFieldOfViewSliderValueChanged);
        _invertLookButton?.OnClick.AddListener(OnInvertLookButtonClick);
        _fullscreenButton?.OnClick.AddListener(OnFullscreenButtonClick);
        _controlsButton?.OnClick.AddListener(OnControlsButtonClick);
        // Created once and reused on later subscriptions. It ignores the event's argument, as
        // SetupFullscreen asks the application window directly.
        _fullscreenChanged ??= _ => SetupFullscreen();
        // This is a static event, so it would keep the view reachable and go on calling it if
        // Unsubscribe did not detach it. It also fires while the settings are not shown, which is
        // harmless to SetupFullscreen because it needs nothing fetched in Setup.
        AppWindow.FullscreenChanged += _fullscreenChanged;
        _lookSlider?.OnValueChanged.AddListener(OnLookSliderValueChanged);
        _musicButton?.OnClick.AddListener(OnMusicButtonClick);
        _soundsButton?.OnClick.AddListener(OnSoundsButtonClick);
        _languageButton?.OnClick.AddListener(OnLanguageButtonClick);
        _creditsButton?.OnClick.AddListener(OnCreditsButtonClick);
        _resetButton?.OnClick.AddListener(OnResetButtonClick);
        _okButton?.OnClick.AddListener(OnOkButtonClick);
        Injector.Bind(this);
    }

    public override void Setup()
    {
        base.Setup();
        // A scene's windows are set up again when it loads; one that is not shown stays as it is.
        if (!IsReady || !IsActive) return;
        // Storage has to be fetched before the Setup calls below, which read the stored values and
        // fall back to defaults or leave the control alone when it is null.
        _crazySystem = Injector.GetVariable<StorageSystem>();
        _audioSystem = Injector.GetVariable<AudioSystem>();
        bool desktop = IsDesktop;
        if (_desktopWindow) _desktopWindow!.SetActive(desktop);
        if (_mobileWindow) _mobileWindow!.SetActive(!desktop);
        SetupLanguage();
        SetupLook();
        SetupMusic();
        SetupSounds();
        SetupFieldOfView();
        SetupInvertLook();
        SetupFullscreen();
        // Shut until HandleShowEnd, so sliders and buttons cannot store anything while the window
        // is still appearing.
        _isInput = false;
        _windowAnimation?.Show(HandleShowEnd);
    }

    public void SetupFieldOfView()
    {
        // Set without notifying, so that showing the stored value does not come back as a change
        // made by the player. Without storage the slider stays where it is, while the text shows
        // the default.
        if (_fieldOfViewSlider && _crazySystem is not null) _fieldOfViewSlider!.SetValueWithoutNotify(_crazySystem.FieldOfView);
        SetupFieldOfViewText();
    }

    /// <summary>The value beside the slider, in degrees.</summary>
    public void SetupFieldOfViewText()
    {
        if (_fieldOfViewText is null) return;
        float degrees = _crazySystem?.FieldOfView ?? SavesData.Default.FIELD_OF_VIEW;
        // Rounded to a whole number for display only; the stored value keeps its fraction. A value
        // of 74.6 shows as 75°, and an exact half goes to the even neighbour, so 72.5 shows as
        // 72°. The invariant culture keeps the format the same on every system.
        _fieldOfViewText.Value = ((int)MathF.Round(degrees)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "°";
    }

    /// <summary>
    /// Drawn as off when there is no storage, whereas the music and sounds switches are drawn as on
    /// in that case.
    /// </summary>
    public void SetupInvertLook() => MenuScreenView.SetSwitch(_invertLookButton, _invertLookButtonSprites, _crazySystem?.InvertLook ?? false);

    /// <summary>
    /// On a phone _fullscreenButton is null, and that null is passed on to SetSwitch.
    /// </summary>
    public void SetupFullscreen() => MenuScreenView.SetSwitch(_fullscreenButton, _fullscreenButtonSprites, AppWindow.IsFullscreen);

    /// <summary>
    /// Public so that the title can be redrawn by itself. When no text is found for the language,
    /// the old title stays.
    /// </summary>
    public void SetupLanguage()
    {
        var text = ScreenKit.ByLanguage(_crazySystem?.Language, LanguagesData.SETTINGS_ENGLISH, LanguagesData.SETTINGS_RUSSIAN);
        if (text is not null) MainScreenView.SetText(text, _settingsText, _settingsShadow);
    }

    public void SetupLook()
    {
        // Placed without notifying, for the same reason as the field of view slider.
        if (_lookSlider && _crazySystem is not null) _lookSlider!.SetValueWithoutNotify(_crazySystem.Look);
    }

    public void SetupMusic() => MenuScreenView.SetSwitch(_musicButton, _musicButtonSprites, _crazySystem?.Music ?? true);

    public void SetupSounds() => MenuScreenView.SetSwitch(_soundsButton, _soundsButtonSprites, _crazySystem?.Sounds ?? true);

    /// <summary>
    /// Input is cut at once, so a second press of OK during the animation does nothing; the window
    /// itself is removed in HandleHideEnd.
    /// </summary>
    public void SetHideState()
    {
        _isInput = false;
        _windowAnimation?.Hide(HandleHideEnd, null);
    }

    /// <summary>
    /// Detaches from the controls chosen in Subscribe, which are still held in the private fields.
    /// The buttons missing on a phone are null and are skipped.
    /// </summary>
    public override void Unsubscribe()
    {
        base.Unsubscribe();
        _lookSlider?.OnValueChanged.RemoveListener(OnLookSliderValueChanged);
        _musicButton?.OnClick.RemoveListener(OnMusicButtonClick);
        _soundsButton?.OnClick.RemoveListener(OnSoundsButtonClick);
        _languageButton?.OnClick.RemoveListener(OnLanguageButtonClick);
        _creditsButton?.OnClick.RemoveListener(OnCreditsButtonClick);
        _resetButton?.OnClick.RemoveListener(OnResetButtonClick);
        _okButton?.OnClick.RemoveListener(OnOkButtonClick);
        _fieldOfViewSlider?.OnValueChanged.RemoveListener(OnFieldOfViewSliderValueChanged);
        _invertLookButton?.OnClick.RemoveListener(OnInvertLookButtonClick);
        _fullscreenButton?.OnClick.RemoveListener(OnFullscreenButtonClick);
        _controlsButton?.OnClick.RemoveListener(OnControlsButtonClick);
        if (_fullscreenChanged is not null) AppWindow.FullscreenChanged -= _fullscreenChanged;
        Injector.Unbind(this);
    }

    private void HandleShowEnd() => _isInput = true;

    private void HandleHideEnd() => MenuManager?.HideWindow<SettingsScreenView>();

    /// <summary>
    /// Raised for each reported change, not just on release, and without a sound; LookSlider plays
    /// that when the pointer lets go.
    /// </summary>
    public void OnLookSliderValueChanged(float value)
    {
        if (!_isInput) return;
        Model.LookEvent.OnRaise(value);
    }

    public void OnFieldOfViewSliderValueChanged(float value)
    {
        if (!_isInput) return;
        Model.FieldOfViewEvent.OnRaise(value);
    }

    public void OnInvertLookButtonClick() => Press(Model.InvertLookEvent);
    public void OnFullscreenButtonClick() => Press(Model.FullscreenEvent);
    public void OnControlsButtonClick() => Press(Model.ControlsEvent);
    public void OnMusicButtonClick() => Press(Model.MusicEvent);
    public void OnSoundsButtonClick() => Press(Model.SoundsEvent);
    public void OnLanguageButtonClick() => Press(Model.LanguageEvent);
    public void OnCreditsButtonClick() => Press(Model.CreditsEvent);
    public void OnResetButtonClick() => Press(Model.ResetEvent);
    public void OnOkButtonClick() => Press(Model.OkEvent);

    /// <summary>
    /// The shared path of the buttons and the cancel key. The event is raised before the sound is
    /// requested, so on the sounds switch the handler's new setting comes ahead of the click.
    /// </summary>
    private void Press(ObservableEvent e)
    {
        if (!_isInput) return;
        e.OnRaise();
        _audioSystem?.PlaySound(_audioSystem.ButtonSound, false);
    }

    private bool IsDesktop => _levelManager is null || _levelManager.IsDesktop;

    /// <summary>Escape or the east button does what this window's way back does.</summary>
    public void OnCancel() => OnOkButtonClick();
}

/// <summary>Plays the button sound when the look slider it sits on is released.</summary>
public sealed class LookSlider : Component
{
    private AudioSystem? _audioSystem;
    private Slider? _slider;

    /// <summary>
    /// The slider is looked up on the same object. It has to be found before OnEnable runs, because
    /// a null slider there means no listener is added and the release stays silent.
    /// </summary>
    protected override void Awake()
    {
        _audioSystem = Injector.GetVariable<AudioSystem>();
        _slider = GetComponent<Slider>();
    }

    protected override void OnEnable() => _slider?.OnPointerReleased.AddListener(HandlePointerReleased);

    /// <summary>
    /// Pairs with OnEnable, so switching the object off and on again does not add the listener
    /// twice and double the sound.
    /// </summary>
    protected override void OnDisable() => _slider?.OnPointerReleased.RemoveListener(HandlePointerReleased);

    private void HandlePointerReleased() => _audioSystem?.PlaySound(_audioSystem.ButtonSound, false);
}
