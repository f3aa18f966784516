/*
 * Shows an unlock message that is closed with OK, and separately drives a timed picture banner. In
 * the window, a click raises the model's event, the controller answers by starting the view's hide
 * animation, and the end of that animation releases play and removes the window. Input is accepted
 * only between the end of the show animation and the start of hiding. The banner shares nothing
 * with the window: Initialize must run before its Show or Disable, which do nothing until the
 * level manager has been fetched.
 */
using Morvane.Engine;
using Morvane.Engine.UI;
using Morvane.Framework;

namespace Morvane.Game;

public sealed class RewardScreenModel : Model
{
    public readonly ObservableEvent OkEvent = new();
}

public sealed class RewardScreenController : Controller<RewardScreenModel>
{
    private RewardScreenView? _rewardScreenView;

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

    /// <summary>
    /// Relies on the view having bound itself in its Subscribe; if the lookup gives null, OK closes
    /// nothing.
    /// </summary>
    public override void Setup() => _rewardScreenView = Injector.GetVariable<RewardScreenView>();

    private void HandleOk() => _rewardScreenView?.SetHideState();
}

/// <summary>Announces an unlock, with OK; one layout for both platforms. Opened on request only.</summary>
public sealed class RewardScreenView : Window<RewardScreenModel>, ICancelHandler
{
    /// <summary>
    /// Has to be assigned, because its end callbacks open the window to input and finally remove
    /// it.
    /// </summary>
    public WindowAnimation? _windowAnimation;
    public Text? _rewardText;
    public Text? _rewardShadow;
    public Text? _rewardMessageText;
    public Text? _rewardMessageShadow;
    public Button? _okButton;
    private StorageSystem? _crazySystem;
    private AudioSystem? _audioSystem;
    private LevelManager? _levelManager;

    public bool IsInput => _isInput;

    protected override Controller<RewardScreenModel> CreateController() => new RewardScreenController();

    public override void Subscribe()
    {
        base.Subscribe();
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
        // Kept for HandleHideEnd, which needs it to release play. It is fetched only when the
        // window is really shown, past the early return above.
        _levelManager = Injector.GetVariable<LevelManager>();
        var language = _crazySystem?.Language;
        var title = ScreenKit.ByLanguage(language, LanguagesData.REWARD_ENGLISH, LanguagesData.REWARD_RUSSIAN);
        var message = ScreenKit.ByLanguage(language, LanguagesData.REWARD_MESSAGE_ENGLISH, LanguagesData.REWARD_MESSAGE_RUSSIAN);
        if (title is not null) MainScreenView.SetText(title, _rewardText, _rewardShadow);
        if (message is not null) MainScreenView.SetText(message, _rewardMessageText, _rewardMessageShadow);
        // Input stays shut until HandleShowEnd, so a key still held from play cannot dismiss the
        // message while it is appearing.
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

    /// <summary>
    /// Runs when the hide animation is over, so play is released only after the message has gone,
    /// not at the click. Without a level manager the release is skipped, but the window is still
    /// removed.
    /// </summary>
    private void HandleHideEnd()
    {
        if (_levelManager is not null) AdvertisingScreenView.ReleasePlay(_levelManager, MenuManager);
        MenuManager?.HideWindow<RewardScreenView>();
    }

    public void OnOkButtonClick()
    {
        if (!_isInput) return;
        Model.OkEvent.OnRaise();
        _audioSystem?.PlaySound(_audioSystem.ButtonSound, false);
    }

    /// <summary>Escape or the east button does what this window's way back does.</summary>
    public void OnCancel() => OnOkButtonClick();
}

/// <summary>A small banner that fades in and out over five seconds of real time; one picture per language.</summary>
public sealed class RewardInfo : Component
{
    public enum State { Hidden = 0, Show = 1 }

    private const int _ENGLISH_INDEX = 0;
    private const int _RUSSIAN_INDEX = 1;

    public RewardInfoAnimation? _rewardInfoAnimation;
    public Image? _image;
    public Sprite[] _sprites = Array.Empty<Sprite>();
    private StorageSystem? _crazySystem;
    private LevelManager? _levelManager;
    private SceneObject? _sceneObject;
    // No operation changes it.
    private readonly State _state = State.Hidden;

    public State CurrentState => _state;

    /// <summary>
    /// Hides the banner and picks its picture. The language is read only here, so Show displays
    /// whichever sprite was chosen at the last call.
    /// </summary>
    public void Initialize()
    {
        _crazySystem = Injector.GetVariable<StorageSystem>();
        _levelManager = Injector.GetVariable<LevelManager>();
        _sceneObject = SceneObject;
        _sceneObject.SetActive(false);
        // Storage that is missing or holds another language gives -1, which fails the range check
        // below and leaves the image's sprite as it was. English gives 0, so it needs at least one
        // sprite; Russian gives 1 and needs two.
        int index = _crazySystem?.Language switch
        {
            SavesData.Language.ENGLISH => _ENGLISH_INDEX,
            SavesData.Language.RUSSIAN => _RUSSIAN_INDEX,
            _ => -1
        };
        if (_image && index >= 0 && index < _sprites.Length) _image!.Sprite = _sprites[index];
    }

    public void Show()
    {
        // Levels past LEVEL_FINAL get no banner; LEVEL_FINAL itself still does. A null level
        // manager means Initialize has not supplied one, and nothing is shown.
        if (_levelManager is null || _levelManager.LevelIndex > Indexes.LEVEL_FINAL) return;
        _sceneObject?.SetActive(true);
        // The object is activated first, then animated; HandleShowEnd switches it off again when
        // the animation reports its end.
        _rewardInfoAnimation?.Show(HandleShowEnd);
    }

    /// <summary>
    /// Takes the banner down early, under the same level condition as Show.
    /// </summary>
    public void Disable()
    {
        if (_levelManager is null || _levelManager.LevelIndex > Indexes.LEVEL_FINAL) return;
        _sceneObject?.SetActive(false);
    }

    private void HandleShowEnd() => _sceneObject?.SetActive(false);
}
