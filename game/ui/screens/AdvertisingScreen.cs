using Morvane.Engine;
using Morvane.Engine.UI;
using Morvane.Framework;

namespace Morvane.Game;

public sealed class AdvertisingScreenModel : Model
{
    public readonly ObservableEvent OkEvent = new();
}

public sealed class AdvertisingScreenController : Controller<AdvertisingScreenModel>
{
    private AdvertisingScreenView? _advertisingScreenView;

    public override void Subscribe()
    {
        base.Subscribe();
        Model.OkEvent.RequestedEvent += HandleOk;
    }

    public override void Unsubscribe()
    {
        base.Unsubscribe();
        Model.OkEvent.RequestedEvent -= HandleOk;
    }

    public override void Setup() => _advertisingScreenView = Injector.GetVariable<AdvertisingScreenView>();

    private void HandleOk() => _advertisingScreenView?.SetHideState();
}

/// <summary>Reports a rewarded video that failed or was closed early, on top of the window that asked for it.</summary>
public sealed class AdvertisingScreenView : Window<AdvertisingScreenModel>, ICancelHandler
{
    private const int _LEVEL_WINDOW_SPRITE_INDEX = 0;
    private const int _CHALLENGE_WINDOW_SPRITE_INDEX = 1;

    public WindowAnimation? _windowAnimation;
    public SceneObject? _desktopWindow;
    public SceneObject? _mobileWindow;
    public Text? _desktopErrorText;
    public Text? _desktopErrorShadow;
    public Text? _desktopErrorMessageText;
    public Text? _desktopErrorMessageShadow;
    public Text? _mobileErrorText;
    public Text? _mobileErrorShadow;
    public Text? _mobileErrorMessageText;
    public Text? _mobileErrorMessageShadow;
    public Button? _desktopOkButton;
    public Button? _mobileOkButton;
    public Image? _desktopWindowImage;
    public Image? _mobileWindowImage;
    public Sprite[] _desktopWindowSprites = Array.Empty<Sprite>();
    public Sprite[] _mobileWindowSprites = Array.Empty<Sprite>();
    private Text? _errorText;
    private Text? _errorShadow;
    private Text? _errorMessageText;
    private Text? _errorMessageShadow;
    private Button? _okButton;
    private StorageSystem? _crazySystem;
    private AudioSystem? _audioSystem;
    private LevelManager? _levelManager;
    private bool _cursorWasLocked;

    public bool IsInput => _isInput;

    protected override Controller<AdvertisingScreenModel> CreateController() => new AdvertisingScreenController();

    public override void Subscribe()
    {
        base.Subscribe();
        _levelManager = Injector.GetVariable<LevelManager>();
        bool desktop = IsDesktop;
        int look = _levelManager?.GameplayType == GameplayType.Challenge ? _CHALLENGE_WINDOW_SPRITE_INDEX : _LEVEL_WINDOW_SPRITE_INDEX;
        var image = desktop ? _desktopWindowImage : _mobileWindowImage;
        var sprites = desktop ? _desktopWindowSprites : _mobileWindowSprites;
        if (image && look < sprites.Length) image!.Sprite = sprites[look];
        _errorText = desktop ? _desktopErrorText : _mobileErrorText;
        _errorShadow = desktop ? _desktopErrorShadow : _mobileErrorShadow;
        _errorMessageText = desktop ? _desktopErrorMessageText : _mobileErrorMessageText;
        _errorMessageShadow = desktop ? _desktopErrorMessageShadow : _mobileErrorMessageShadow;
        _okButton = desktop ? _desktopOkButton : _mobileOkButton;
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
        if (_desktopWindow) _desktopWindow!.SetActive(desktop);
        if (_mobileWindow) _mobileWindow!.SetActive(!desktop);
        var language = _crazySystem?.Language;
        var title = ScreenKit.ByLanguage(language, LanguagesData.ADS_ERROR_ENGLISH, LanguagesData.ADS_ERROR_RUSSIAN);
        var message = ScreenKit.ByLanguage(language, LanguagesData.ADS_ERROR_MESSAGE_ENGLISH, LanguagesData.ADS_ERROR_MESSAGE_RUSSIAN);
        if (title is not null) MainScreenView.SetText(title, _errorText, _errorShadow);
        if (message is not null) MainScreenView.SetText(message, _errorMessageText, _errorMessageShadow);
        // Over live play on a desktop the cursor is locked for mouse look: free it while the dialog wants a click.
        _cursorWasLocked = _levelManager is { IsDesktop: true } && Morvane.Engine.Input.InputModule.Current.Mouse.CursorLocked;
        if (_cursorWasLocked) _levelManager!.SetCursor(true);
        _isInput = false;
        _windowAnimation?.Show(HandleShowEnd);
    }

    public void SetHideState()
    {
        _isInput = false;
        _windowAnimation?.Hide(HandleHideEnd, null);
    }

    public override void Unsubscribe()
    {
        base.Unsubscribe();
        _okButton?.OnClick.RemoveListener(OnOkButtonClick);
        Injector.Unbind(this);
    }

    private void HandleShowEnd() => _isInput = true;

    private void HandleHideEnd()
    {
        if (_levelManager is not null)
        {
            if (_cursorWasLocked && IsPlayBeneath(_levelManager, MenuManager)) _levelManager.SetCursor(false);
            ReleasePlay(_levelManager, MenuManager);
        }
        _cursorWasLocked = false;
        MenuManager?.HideWindow<AdvertisingScreenView>();
    }

    /// <summary>
    /// After a dialog over play: time runs again unless a window that stopped it (the pause menu, the unlocking
    /// window) is still open beneath; on phones the player's input comes back only when play itself is beneath.
    /// </summary>
    internal static void ReleasePlay(LevelManager levelManager, MenuManager? menuManager)
    {
        bool play = IsPlayBeneath(levelManager, menuManager);
        if (!levelManager.IsMenu && !levelManager.IsUnlocking) levelManager.SetTimePause(false);
        if (!levelManager.IsDesktop && play) levelManager.SetInputEnable(true);
    }

    /// <summary>
    /// Whether the window beneath is the gameplay screen with a live player: the pause menu, the defeat window and
    /// the unlocking window each keep the player's input off while they are open.
    /// </summary>
    internal static bool IsPlayBeneath(LevelManager levelManager, MenuManager? menuManager)
    {
        if (levelManager.MenuState != MenuState.Gameplay || levelManager.IsMenu || levelManager.IsDefeat || levelManager.IsUnlocking) return false;
        if (menuManager is null) return true;
        foreach (var window in menuManager.Windows)
            if (window is UnlockingScreenView or MenuScreenView or DefeatScreenView && window is EngineObject o && o && window.IsActive) return false;
        return true;
    }

    public void OnOkButtonClick()
    {
        if (!_isInput) return;
        Model.OkEvent.OnRaise();
        _audioSystem?.PlaySound(_audioSystem.ButtonSound, false);
    }

    private bool IsDesktop => _levelManager is null || _levelManager.IsDesktop;

    /// <summary>Escape or the east button does what this window's way back does.</summary>
    public void OnCancel() => OnOkButtonClick();
}
