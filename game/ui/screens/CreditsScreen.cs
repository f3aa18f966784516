/*
 * Shows the credits and offers a button that opens a feedback mail. The view picks desktop or
 * mobile widgets in Subscribe, fills them in Setup, and raises a model event for an accepted
 * click; the controller answers by opening the mail link or hiding the view. Clicks count once the
 * show animation has ended and stop counting when SetHideState starts the hide animation.
 */
using Morvane.Engine;
using Morvane.Engine.UI;
using Morvane.Framework;

namespace Morvane.Game;

public sealed class CreditsScreenModel : Model
{
    public readonly ObservableEvent EmailEvent = new();
    public readonly ObservableEvent OkEvent = new();
}

public sealed class CreditsScreenController : Controller<CreditsScreenModel>
{
    private StorageSystem? _crazySystem;
    private CreditsScreenView? _creditsScreenView;

    public override void Subscribe()
    {
        base.Subscribe();
        Model.EmailEvent.RequestedEvent += HandleEmail;
        Model.OkEvent.RequestedEvent += HandleOk;
    }

    /// <summary>
    /// Takes off exactly the handlers Subscribe added; a leftover one would open the mail twice
    /// after the next Subscribe.
    /// </summary>
    public override void Unsubscribe()
    {
        base.Unsubscribe();
        Model.EmailEvent.RequestedEvent -= HandleEmail;
        Model.OkEvent.RequestedEvent -= HandleOk;
    }

    /// <summary>
    /// The view is looked up through the Injector, so its Subscribe must have bound it by now.
    /// </summary>
    public override void Setup()
    {
        _crazySystem = Injector.GetVariable<StorageSystem>();
        _creditsScreenView = Injector.GetVariable<CreditsScreenView>();
    }

    /// <summary>A feedback mail with the subject in the player's language.</summary>
    private void HandleEmail()
    {
        // A language other than these two, or a missing storage system, matches no case and opens
        // nothing.
        switch (_crazySystem?.Language)
        {
            case SavesData.Language.ENGLISH: Links.Open(Constants.EMAIL_URL_ENGLISH); break;
            case SavesData.Language.RUSSIAN: Links.Open(Constants.EMAIL_URL_RUSSIAN); break;
        }
    }

    private void HandleOk() => _creditsScreenView?.SetHideState();
}

/// <summary>Who made the game, with a button that opens a feedback mail.</summary>
public sealed class CreditsScreenView : Window<CreditsScreenModel>, ICancelHandler
{
    public WindowAnimation? _windowAnimation;
    public SceneObject? _desktopWindow;
    public SceneObject? _mobileWindow;
    public Text? _desktopCreditsTitleText;
    public Text? _desktopCreditsTitleShadow;
    public Text? _desktopCreditsText;
    public Text? _mobileCreditsTitleText;
    public Text? _mobileCreditsTitleShadow;
    public Text? _mobileCreditsText;
    public Button? _desktopEmailButton;
    public Button? _desktopOkButton;
    public Button? _mobileEmailButton;
    public Button? _mobileOkButton;
    /// <summary>
    /// The chosen layout's widgets, set in Subscribe. Setup and the listeners work through these,
    /// so they needn't ask again which layout is in use.
    /// </summary>
    private Text? _creditsTitleText;
    private Text? _creditsTitleShadow;
    private Text? _creditsText;
    private Button? _emailButton;
    private Button? _okButton;
    private StorageSystem? _crazySystem;
    private AudioSystem? _audioSystem;
    private LevelManager? _levelManager;

    public bool IsInput => _isInput;

    protected override Controller<CreditsScreenModel> CreateController() => new CreditsScreenController();

    /// <summary>
    /// Fetches the level manager before reading IsDesktop, which depends on it, then attaches the
    /// clicks to one layout's buttons and binds the view for the controller.
    /// </summary>
    public override void Subscribe()
    {
        base.Subscribe();
        _levelManager = Injector.GetVariable<LevelManager>();
        bool desktop = IsDesktop;
        _creditsTitleText = desktop ? _desktopCreditsTitleText : _mobileCreditsTitleText;
        _creditsTitleShadow = desktop ? _desktopCreditsTitleShadow : _mobileCreditsTitleShadow;
        _creditsText = desktop ? _desktopCreditsText : _mobileCreditsText;
        _emailButton = desktop ? _desktopEmailButton : _mobileEmailButton;
        _okButton = desktop ? _desktopOkButton : _mobileOkButton;
        _emailButton?.OnClick.AddListener(OnEmailButtonClick);
        _okButton?.OnClick.AddListener(OnOkButtonClick);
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
        // Both layouts exist in the window, so one is switched on and the other off.
        if (_desktopWindow) _desktopWindow!.SetActive(desktop);
        if (_mobileWindow) _mobileWindow!.SetActive(!desktop);
        var language = _crazySystem?.Language;
        var title = ScreenKit.ByLanguage(language, LanguagesData.CREDITS_ENGLISH, LanguagesData.CREDITS_RUSSIAN);
        var body = ScreenKit.ByLanguage(language, LanguagesData.CREDITS_TEXT_ENGLISH, LanguagesData.CREDITS_TEXT_RUSSIAN);
        // A text missing for the language leaves the widgets as they were. The title is written to
        // its shadow too, while the body has no shadow.
        if (title is not null) MainScreenView.SetText(title, _creditsTitleText, _creditsTitleShadow);
        if (body is not null && _creditsText) _creditsText!.Value = body;
        // Input opens in HandleShowEnd, when the animation ends, so the animation must be assigned
        // for the buttons to work.
        _isInput = false;
        _windowAnimation?.Show(HandleShowEnd);
    }

    /// <summary>
    /// Closing input first keeps a second click from restarting the hide; the window is removed in
    /// HandleHideEnd, after the animation.
    /// </summary>
    public void SetHideState()
    {
        _isInput = false;
        _windowAnimation?.Hide(HandleHideEnd, null);
    }

    public override void Unsubscribe()
    {
        base.Unsubscribe();
        _emailButton?.OnClick.RemoveListener(OnEmailButtonClick);
        _okButton?.OnClick.RemoveListener(OnOkButtonClick);
        Injector.Unbind(this);
    }

    private void HandleShowEnd() => _isInput = true;

    private void HandleHideEnd() => MenuManager?.HideWindow<CreditsScreenView>();

    public void OnEmailButtonClick() => Press(Model.EmailEvent);
    public void OnOkButtonClick() => Press(Model.OkEvent);

    /// <summary>
    /// Both buttons, and OnCancel by way of the OK button, pass through this check, so Escape is
    /// ignored during the animations too.
    /// </summary>
    private void Press(ObservableEvent e)
    {
        if (!_isInput) return;
        e.OnRaise();
        _audioSystem?.PlaySound(_audioSystem.ButtonSound, false);
    }

    /// <summary>
    /// Falls back to the desktop layout when there is no level manager.
    /// </summary>
    private bool IsDesktop => _levelManager is null || _levelManager.IsDesktop;

    /// <summary>Escape or the east button does what this window's way back does.</summary>
    public void OnCancel() => OnOkButtonClick();
}
