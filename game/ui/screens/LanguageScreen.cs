/*
 * Lets the player choose English or Russian and repaints the open window to match. A button raises
 * a model event, the controller stores the language in the storage system, and then the view reads
 * it back and updates its title, panels and buttons. Storing must come before repainting, since
 * the view takes the language from storage and not from the event. OK starts the hide animation,
 * and the window is taken down when that animation ends. The view's Subscribe fetches storage and
 * the level manager, so it has to run before Setup.
 */
using Morvane.Engine;
using Morvane.Engine.UI;
using Morvane.Framework;

namespace Morvane.Game;

public sealed class LanguageScreenModel : Model
{
    /// <summary>
    /// None of these events carries a value: the language is fixed by which event is raised, so
    /// another language would need its own event and handler.
    /// </summary>
    public readonly ObservableEvent EnglishEvent = new();
    public readonly ObservableEvent RussianEvent = new();
    public readonly ObservableEvent OkEvent = new();
}

/// <summary>
/// Connects the three events to storage and to the view. Both references are fetched in Setup, and
/// a handler that runs without them does nothing.
/// </summary>
public sealed class LanguageScreenController : Controller<LanguageScreenModel>
{
    private StorageSystem? _crazySystem;
    private LanguageScreenView? _languageScreenView;

    public override void Subscribe()
    {
        base.Subscribe();
        Model.EnglishEvent.RequestedEvent += HandleEnglish;
        Model.RussianEvent.RequestedEvent += HandleRussian;
        Model.OkEvent.RequestedEvent += HandleOk;
    }

    public override void Unsubscribe()
    {
        base.Unsubscribe();
        Model.EnglishEvent.RequestedEvent -= HandleEnglish;
        Model.RussianEvent.RequestedEvent -= HandleRussian;
        Model.OkEvent.RequestedEvent -= HandleOk;
    }

    public override void Setup()
    {
        _crazySystem = Injector.GetVariable<StorageSystem>();
        _languageScreenView = Injector.GetVariable<LanguageScreenView>();
    }

    private void HandleEnglish()
    {
        // Stored first, because SetupLanguage reads the language back from storage; in the other
        // order the window would repaint with the old choice.
        _crazySystem?.SetLanguage(SavesData.Language.ENGLISH);
        _languageScreenView?.SetupLanguage();
    }

    private void HandleRussian()
    {
        _crazySystem?.SetLanguage(SavesData.Language.RUSSIAN);
        _languageScreenView?.SetupLanguage();
    }

    /// <summary>
    /// Only starts the closing; the view's HandleHideEnd removes the window once the animation is
    /// over.
    /// </summary>
    private void HandleOk() => _languageScreenView?.SetHideState();
}

/// <summary>
/// Switches between English and Russian. The change shows at once here and in the settings title behind; every
/// other window takes it the next time it is shown.
/// </summary>
public sealed class LanguageScreenView : Window<LanguageScreenModel>, ICancelHandler
{
    /// <summary>
    /// Positions in both panel sprite arrays: the unlit picture first, the lit one second.
    /// </summary>
    private const int _OFF_SPRITE_INDEX = 0;
    private const int _ON_SPRITE_INDEX = 1;

    public WindowAnimation? _windowAnimation;
    public SceneObject? _desktopWindow;
    public SceneObject? _mobileWindow;
    public Text? _desktopLanguageText;
    public Text? _desktopLanguageShadow;
    public Text? _mobileLanguageText;
    public Text? _mobileLanguageShadow;
    public Image? _desktopEnglishPanel;
    public Image? _desktopRussianPanel;
    public Image? _mobileEnglishPanel;
    public Image? _mobileRussianPanel;
    public Button? _desktopEnglishButton;
    public Button? _desktopRussianButton;
    public Button? _desktopOkButton;
    public Button? _mobileEnglishButton;
    public Button? _mobileRussianButton;
    public Button? _mobileOkButton;
    public Sprite[] _desktopPanelSprites = Array.Empty<Sprite>();
    public Sprite[] _mobilePanelSprites = Array.Empty<Sprite>();
    /// <summary>
    /// From here to the sprite array are the controls of the platform in use, filled by Subscribe;
    /// they stay empty until then.
    /// </summary>
    private Text? _languageText;
    private Text? _languageShadow;
    private Image? _englishPanel;
    private Image? _russianPanel;
    private Button? _englishButton;
    private Button? _russianButton;
    private Button? _okButton;
    private Sprite[] _panelSprites = Array.Empty<Sprite>();
    private StorageSystem? _crazySystem;
    private AudioSystem? _audioSystem;
    private LevelManager? _levelManager;
    private SettingsScreenView? _settingsScreenView;

    public bool IsInput => _isInput;

    /// <summary>
    /// Null until Subscribe has picked the platform's button.
    /// </summary>
    public Button? EnglishButton => _englishButton;
    public Button? RussianButton => _russianButton;

    protected override Controller<LanguageScreenModel> CreateController() => new LanguageScreenController();

    public override void Subscribe()
    {
        base.Subscribe();
        _crazySystem = Injector.GetVariable<StorageSystem>();
        _levelManager = Injector.GetVariable<LevelManager>();
        // Read after the level manager is fetched, because a null manager would count as desktop
        // and pick the desktop controls on a mobile device.
        bool desktop = IsDesktop;
        _languageText = desktop ? _desktopLanguageText : _mobileLanguageText;
        _languageShadow = desktop ? _desktopLanguageShadow : _mobileLanguageShadow;
        _englishPanel = desktop ? _desktopEnglishPanel : _mobileEnglishPanel;
        _russianPanel = desktop ? _desktopRussianPanel : _mobileRussianPanel;
        _englishButton = desktop ? _desktopEnglishButton : _mobileEnglishButton;
        _russianButton = desktop ? _desktopRussianButton : _mobileRussianButton;
        _okButton = desktop ? _desktopOkButton : _mobileOkButton;
        _panelSprites = desktop ? _desktopPanelSprites : _mobilePanelSprites;
        _englishButton?.OnClick.AddListener(OnEnglishButtonClick);
        _russianButton?.OnClick.AddListener(OnRussianButtonClick);
        _okButton?.OnClick.AddListener(OnOkButtonClick);
        Injector.Bind(this);
    }

    public override void Setup()
    {
        base.Setup();
        // A scene's windows are set up again when it loads; one that is not shown stays as it is.
        if (!IsReady || !IsActive) return;
        _audioSystem = Injector.GetVariable<AudioSystem>();
        // Fetched on each opening so SetupLanguage can refresh the settings title; when it is
        // null, that step is skipped.
        _settingsScreenView = Injector.GetVariable<SettingsScreenView>();
        bool desktop = IsDesktop;
        if (_desktopWindow) _desktopWindow!.SetActive(desktop);
        if (_mobileWindow) _mobileWindow!.SetActive(!desktop);
        // Done before the animation starts, so the window moves in with the right title and
        // panels.
        SetupLanguage();
        _isInput = false;
        _windowAnimation?.Show(HandleShowEnd);
    }

    /// <summary>The chosen language's panel lights up and its button stops being clickable; the settings title follows.</summary>
    public void SetupLanguage()
    {
        // Stays unassigned for a language other than the two known ones; that case returns and
        // changes nothing in this window or in settings.
        bool english;
        switch (_crazySystem?.Language)
        {
            case SavesData.Language.ENGLISH: english = true; break;
            case SavesData.Language.RUSSIAN: english = false; break;
            default: return;
        }
        MainScreenView.SetText(english ? LanguagesData.LANGUAGE_ENGLISH : LanguagesData.LANGUAGE_RUSSIAN, _languageText, _languageShadow);
        // Both sprite positions, 0 and 1, are used below, so a shorter array leaves the panels
        // alone while the buttons are still updated.
        if (_panelSprites.Length >= 2)
        {
            // With English stored, the English panel gets sprite 1 and the Russian panel sprite 0;
            // with Russian stored it is the other way round.
            if (_englishPanel) _englishPanel!.Sprite = _panelSprites[english ? _ON_SPRITE_INDEX : _OFF_SPRITE_INDEX];
            if (_russianPanel) _russianPanel!.Sprite = _panelSprites[english ? _OFF_SPRITE_INDEX : _ON_SPRITE_INDEX];
        }
        // The two buttons take opposite values, so the player can press only the language that is
        // not in use.
        if (_englishButton) _englishButton!.Interactable = !english;
        if (_russianButton) _russianButton!.Interactable = english;
        _settingsScreenView?.SetupLanguage();
    }

    public void SetHideState()
    {
        // Closed at once, so clicks made during the hide animation are ignored.
        _isInput = false;
        _windowAnimation?.Hide(HandleHideEnd, null);
    }

    /// <summary>
    /// Takes the listeners off the same buttons that Subscribe picked and removes the view from the
    /// Injector.
    /// </summary>
    public override void Unsubscribe()
    {
        base.Unsubscribe();
        _englishButton?.OnClick.RemoveListener(OnEnglishButtonClick);
        _russianButton?.OnClick.RemoveListener(OnRussianButtonClick);
        _okButton?.OnClick.RemoveListener(OnOkButtonClick);
        Injector.Unbind(this);
    }

    private void HandleShowEnd() => _isInput = true;

    private void HandleHideEnd() => MenuManager?.HideWindow<LanguageScreenView>();

    public void OnEnglishButtonClick() => Press(Model.EnglishEvent);
    public void OnRussianButtonClick() => Press(Model.RussianEvent);
    public void OnOkButtonClick() => Press(Model.OkEvent);

    /// <summary>
    /// Leaves the gate open after a press, so the player can switch back and forth; only OK closes
    /// it, through SetHideState.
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
