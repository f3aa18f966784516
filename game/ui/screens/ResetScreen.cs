/*
 * Asks for confirmation and, on yes, deletes the saved game and leads back to the main screen. The
 * view picks its desktop or mobile controls in Subscribe, binds itself in the injector and turns
 * clicks into events on the model; the controller handles those events and calls back into the
 * view to close it. The input flag is false while the window animates in or out, so clicks count
 * only between the end of one animation and the start of the other. Setup fills the labels that
 * Subscribe chose, so Subscribe has to come first.
 */
using Morvane.Engine;
using Morvane.Engine.UI;
using Morvane.Framework;

namespace Morvane.Game;

public sealed class ResetScreenModel : Model
{
    public readonly ObservableEvent NoEvent = new();
    public readonly ObservableEvent YesEvent = new();
}

/// <summary>The reset window's work: on yes every save goes, and the game returns to its main screen as on a first start.</summary>
public sealed class ResetScreenController : Controller<ResetScreenModel>
{
    private StorageSystem? _crazySystem;
    private AudioSystem? _audioSystem;
    private ResetScreenView? _resetScreenView;
    private MainScreenView? _mainScreenView;
    private SettingsScreenView? _settingsScreenView;

    public override void Subscribe()
    {
        base.Subscribe();
        Model.NoEvent.RequestedEvent += HandleNo;
        Model.YesEvent.RequestedEvent += HandleYes;
    }

    public override void Unsubscribe()
    {
        base.Unsubscribe();
        Model.NoEvent.RequestedEvent -= HandleNo;
        Model.YesEvent.RequestedEvent -= HandleYes;
    }

    /// <summary>
    /// The reset view is found here because it binds itself in its own Subscribe, which therefore
    /// has to run earlier. The handlers use these fields null-conditionally, so a lookup that gives
    /// null only skips its step.
    /// </summary>
    public override void Setup()
    {
        _crazySystem = Injector.GetVariable<StorageSystem>();
        _audioSystem = Injector.GetVariable<AudioSystem>();
        _resetScreenView = Injector.GetVariable<ResetScreenView>();
        _settingsScreenView = Injector.GetVariable<SettingsScreenView>();
    }

    private void HandleNo() => _resetScreenView?.SetHideState();

    private void HandleYes()
    {
        // Deletion comes first, so the main screen is shown after the saves are gone and not
        // before.
        _crazySystem?.Delete();
        // The settings window beneath is closed as well. Its hiding is started but not awaited, so
        // the steps below do not wait for it to end.
        _settingsScreenView?.Hide().RunAsync();
        _resetScreenView?.SetHideState();
        _mainScreenView = MenuManager?.ShowWindow<MainScreenView>();
        _mainScreenView?.SetShowState();
        _audioSystem?.PlayMusic(_audioSystem.MenuMusic);
    }
}

/// <summary>Asks whether to delete every save.</summary>
public sealed class ResetScreenView : Window<ResetScreenModel>, ICancelHandler
{
    /// <summary>
    /// Has to be assigned for the window to work: the end of Show lets input in, and the end of
    /// Hide takes the window down.
    /// </summary>
    public WindowAnimation? _windowAnimation;
    public SceneObject? _desktopWindow;
    public SceneObject? _mobileWindow;
    public Text? _desktopResetText;
    public Text? _desktopResetShadow;
    public Text? _desktopMessageText;
    public Text? _desktopMessageShadow;
    public Text? _mobileResetText;
    public Text? _mobileResetShadow;
    public Text? _mobileMessageText;
    public Text? _mobileMessageShadow;
    public Button? _desktopYesButton;
    public Button? _desktopNoButton;
    public Button? _mobileYesButton;
    public Button? _mobileNoButton;
    private Text? _resetText;
    private Text? _resetShadow;
    private Text? _messageText;
    private Text? _messageShadow;
    private Button? _yesButton;
    private Button? _noButton;
    private StorageSystem? _crazySystem;
    private AudioSystem? _audioSystem;
    private LevelManager? _levelManager;

    public bool IsInput => _isInput;

    protected override Controller<ResetScreenModel> CreateController() => new ResetScreenController();

    public override void Subscribe()
    {
        base.Subscribe();
        _levelManager = Injector.GetVariable<LevelManager>();
        // The layout is chosen once here, after the level manager is fetched, because IsDesktop
        // reads it. On a phone, for example, _yesButton becomes _mobileYesButton, and Unsubscribe
        // later removes the listener from that same button.
        bool desktop = IsDesktop;
        _resetText = desktop ? _desktopResetText : _mobileResetText;
        _resetShadow = desktop ? _desktopResetShadow : _mobileResetShadow;
        _messageText = desktop ? _desktopMessageText : _mobileMessageText;
        _messageShadow = desktop ? _desktopMessageShadow : _mobileMessageShadow;
        _yesButton = desktop ? _desktopYesButton : _mobileYesButton;
        _noButton = desktop ? _desktopNoButton : _mobileNoButton;
        _yesButton?.OnClick.AddListener(OnYesButtonClick);
        _noButton?.OnClick.AddListener(OnNoButtonClick);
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
        var language = _crazySystem?.Language;
        var title = ScreenKit.ByLanguage(language, LanguagesData.RESET_ENGLISH, LanguagesData.RESET_RUSSIAN);
        var message = ScreenKit.ByLanguage(language, LanguagesData.RESET_MESSAGE_ENGLISH, LanguagesData.RESET_MESSAGE_RUSSIAN);
        // When no text comes back for the language, the labels keep what they already show.
        if (title is not null) MainScreenView.SetText(title, _resetText, _resetShadow);
        if (message is not null) MainScreenView.SetText(message, _messageText, _messageShadow);
        _isInput = false;
        _windowAnimation?.Show(HandleShowEnd);
    }

    /// <summary>
    /// Closes in two steps: input stops at once, and HandleHideEnd removes the window when the
    /// animation has finished.
    /// </summary>
    public void SetHideState()
    {
        _isInput = false;
        _windowAnimation?.Hide(HandleHideEnd, null);
    }

    public override void Unsubscribe()
    {
        base.Unsubscribe();
        _yesButton?.OnClick.RemoveListener(OnYesButtonClick);
        _noButton?.OnClick.RemoveListener(OnNoButtonClick);
        Injector.Unbind(this);
    }

    private void HandleShowEnd() => _isInput = true;

    private void HandleHideEnd() => MenuManager?.HideWindow<ResetScreenView>();

    public void OnYesButtonClick() => Press(Model.YesEvent);
    public void OnNoButtonClick() => Press(Model.NoEvent);

    /// <summary>
    /// Both buttons and the cancel key pass through here, so none of them acts during an animation.
    /// The event goes out before the click sound is requested.
    /// </summary>
    private void Press(ObservableEvent e)
    {
        if (!_isInput) return;
        e.OnRaise();
        _audioSystem?.PlaySound(_audioSystem.ButtonSound, false);
    }

    /// <summary>
    /// With no level manager the desktop layout is used.
    /// </summary>
    private bool IsDesktop => _levelManager is null || _levelManager.IsDesktop;

    /// <summary>Escape or the east button does what this window's way back does.</summary>
    public void OnCancel() => OnNoButtonClick();
}
