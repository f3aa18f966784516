/*
 * Lets the player open a locked item by watching a rewarded video, or back out. Button clicks on
 * the view raise the model's events; the controller handles them and calls back into the view and
 * the level manager. An opening runs from SetItem and Setup through the show animation, which
 * turns input on, to a click, and ends in SetHideState and HandleHideEnd. The _isInput flag gates
 * both buttons, so clicks during a slide or a running video are dropped. The level manager's
 * pause, cursor and unlocking flags are taken while opening and given back when the window has
 * gone.
 */
using Morvane.Engine;
using Morvane.Engine.UI;
using Morvane.Framework;

namespace Morvane.Game;

public sealed class UnlockingScreenModel : Model
{
    public readonly ObservableEvent CancelEvent = new();
    public readonly ObservableEvent UnlockEvent = new();
}

/// <summary>The unlocking window's work: a rewarded video opens the chest or padlock.</summary>
public sealed class UnlockingScreenController : Controller<UnlockingScreenModel>
{
    private LevelManager? _levelManager;
    private UnlockingScreenView? _unlockingScreenView;

    public override void Subscribe()
    {
        base.Subscribe();
        Model.CancelEvent.RequestedEvent += HandleCancel;
        Model.UnlockEvent.RequestedEvent += HandleUnlock;
    }

    public override void Unsubscribe()
    {
        base.Unsubscribe();
        Model.CancelEvent.RequestedEvent -= HandleCancel;
        Model.UnlockEvent.RequestedEvent -= HandleUnlock;
    }

    public override void Setup()
    {
        _levelManager = Injector.GetVariable<LevelManager>();
        // The view binds itself in the injector in its Subscribe, so this lookup depends on that
        // having run first.
        _unlockingScreenView = Injector.GetVariable<UnlockingScreenView>();
    }

    private void HandleCancel() => _unlockingScreenView?.SetHideState();

    private void HandleUnlock() => _levelManager?.ShowRewarded(HandleRewardedCompleted, HandleRewardedError);

    private void HandleRewardedCompleted()
    {
        // Order matters: Unlock sets the time pause and SetHideState clears it, so the other way
        // round the pause would be the last thing set.
        _unlockingScreenView?.Unlock();
        _unlockingScreenView?.SetHideState();
        _levelManager?.SetCloseState();
    }

    private void HandleRewardedError()
    {
        _levelManager?.SetFailState();
        // The unlock click turned input off before asking for the video; without this line a
        // failed video would leave both buttons dead.
        _unlockingScreenView?.SetInput(true);
        MenuManager?.ShowWindow<AdvertisingScreenView>();
    }
}

/// <summary>Opened by a chest or padlock locked behind a rewarded video: cancel, or watch and unlock. Time stands still while it is up.</summary>
public sealed class UnlockingScreenView : Window<UnlockingScreenModel>, ICancelHandler
{
    /// <summary>
    /// These index the desktop and the mobile sprite arrays alike, so both arrays must hold the
    /// level look first and the challenge look second.
    /// </summary>
    private const int _LEVEL_WINDOW_SPRITE_INDEX = 0;
    private const int _CHALLENGE_WINDOW_SPRITE_INDEX = 1;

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
    public Button? _desktopCancelButton;
    public Button? _desktopUnlockButton;
    public Button? _mobileCancelButton;
    public Button? _mobileUnlockButton;
    public Image? _desktopWindowImage;
    public Image? _mobileWindowImage;
    public Sprite[] _desktopWindowSprites = Array.Empty<Sprite>();
    public Sprite[] _mobileWindowSprites = Array.Empty<Sprite>();
    /// <summary>
    /// The unprefixed widgets are the current platform's picks, made in Subscribe; later code uses
    /// them without asking for the platform again.
    /// </summary>
    private Text? _resetText;
    private Text? _resetShadow;
    private Text? _messageText;
    private Text? _messageShadow;
    private Button? _cancelButton;
    private Button? _unlockButton;
    private StorageSystem? _crazySystem;
    private AudioSystem? _audioSystem;
    private LevelManager? _levelManager;
    private IUnlockable? _item;

    public bool IsInput => _isInput;

    protected override Controller<UnlockingScreenModel> CreateController() => new UnlockingScreenController();

    public override void Subscribe()
    {
        base.Subscribe();
        // This comes before IsDesktop is read, because that property asks this field and answers
        // desktop while it is null.
        _levelManager = Injector.GetVariable<LevelManager>();
        bool desktop = IsDesktop;
        int look = _levelManager?.GameplayType == GameplayType.Challenge ? _CHALLENGE_WINDOW_SPRITE_INDEX : _LEVEL_WINDOW_SPRITE_INDEX;
        var image = desktop ? _desktopWindowImage : _mobileWindowImage;
        var sprites = desktop ? _desktopWindowSprites : _mobileWindowSprites;
        // An array too short for the look leaves the laid-out picture alone: a challenge with one
        // sprite tests 1 < 1 and changes nothing.
        if (image && look < sprites.Length) image!.Sprite = sprites[look];
        _resetText = desktop ? _desktopResetText : _mobileResetText;
        _resetShadow = desktop ? _desktopResetShadow : _mobileResetShadow;
        _messageText = desktop ? _desktopMessageText : _mobileMessageText;
        _messageShadow = desktop ? _desktopMessageShadow : _mobileMessageShadow;
        _cancelButton = desktop ? _desktopCancelButton : _mobileCancelButton;
        _unlockButton = desktop ? _desktopUnlockButton : _mobileUnlockButton;
        _cancelButton?.OnClick.AddListener(OnCancelButtonClick);
        _unlockButton?.OnClick.AddListener(OnUnlockButtonClick);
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
        var title = ScreenKit.ByLanguage(language, LanguagesData.UNLOCKING_ENGLISH, LanguagesData.UNLOCKING_RUSSIAN);
        var message = ScreenKit.ByLanguage(language, LanguagesData.UNLOCKING_MESSAGE_ENGLISH, LanguagesData.UNLOCKING_MESSAGE_RUSSIAN);
        if (title is not null) MainScreenView.SetText(title, _resetText, _resetShadow);
        if (message is not null) MainScreenView.SetText(message, _messageText, _messageShadow);
        // The level manager keeps time standing while this window is open, even under the ad-error window.
        _levelManager?.SetUnlocking(true);
        // Input stays off until HandleShowEnd, so a click cannot start a hide or a video while the
        // window is still sliding in.
        _isInput = false;
        _windowAnimation?.Show(HandleShowEnd);
    }

    /// <summary>The chest or padlock this opening is about.</summary>
    public void SetItem(IUnlockable item) => _item = item;

    /// <summary>
    /// Both ways out, cancel and a completed video, end here. The time pause is cleared at once,
    /// but the unlocking flag set in Setup holds until HandleHideEnd.
    /// </summary>
    public void SetHideState()
    {
        _isInput = false;
        _windowAnimation?.Hide(HandleHideEnd, null);
        _levelManager?.SetTimePause(false);
    }

    /// <summary>
    /// Called when the video completes. It sets the cursor and the pause again before opening the
    /// item; with no item set, only those two calls happen.
    /// </summary>
    public void Unlock()
    {
        _levelManager?.SetCursor(true);
        _levelManager?.SetTimePause(true);
        _item?.Unlock();
    }

    public void SetInput(bool flag) => _isInput = flag;

    public override void Unsubscribe()
    {
        base.Unsubscribe();
        // The listeners come off the buttons stored by Subscribe, not a fresh platform choice, so
        // they are the same ones that got them.
        _cancelButton?.OnClick.RemoveListener(OnCancelButtonClick);
        _unlockButton?.OnClick.RemoveListener(OnUnlockButtonClick);
        Injector.Unbind(this);
    }

    private void HandleShowEnd()
    {
        _isInput = true;
        _levelManager?.SetCursor(true);
        _levelManager?.SetTimePause(true);
    }

    /// <summary>
    /// Control goes back to the player only after the slide out has ended. The window is hidden
    /// first, so that happens even without a level manager.
    /// </summary>
    private void HandleHideEnd()
    {
        MenuManager?.HideWindow<UnlockingScreenView>();
        if (_levelManager is null) return;
        _levelManager.SetUnlocking(false);
        _levelManager.SetCursor(false);
        _levelManager.SetCharacterPause(false);
        _levelManager.SetInputEnable(true);
    }

    public void OnCancelButtonClick()
    {
        if (!_isInput) return;
        Model.CancelEvent.OnRaise();
        _audioSystem?.PlaySound(_audioSystem.ClosedSound, false);
    }

    public void OnUnlockButtonClick()
    {
        if (!_isInput) return;
        // Input goes off before the event is raised: a second click cannot ask for another video,
        // and an error handler that runs at once can turn it back on without being overwritten
        // here.
        _isInput = false;
        Model.UnlockEvent.OnRaise();
        _audioSystem?.PlaySound(_audioSystem.ButtonSound, false);
    }

    private bool IsDesktop => _levelManager is null || _levelManager.IsDesktop;

    /// <summary>Escape or the east button does what this window's way back does.</summary>
    public void OnCancel() => OnCancelButtonClick();
}
