/*
 * Shows the story levels page by page, starts the chosen one, and opens a page once enough coins
 * are collected. The view raises an event carrying a page or button index, and the controller
 * checks or stores the result and calls back into the view or the level manager. What a level
 * button looks like is worked out from storage, using the furthest level reached and the page's
 * unlock flag, so a change must be stored before the view is refreshed. Choosing a level keeps its
 * number until the screen transition calls back to build it. Subscribe has to run before Setup,
 * because it picks the platform's controls that Setup fills.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.UI;
using Morvane.Framework;

namespace Morvane.Game;

public sealed class LevelsScreenModel : Model
{
    /// <summary>Carries the page whose unlock button was pressed.</summary>
    public readonly ObservableEvent<int> UnlockEvent = new();
    /// <summary>Carries the index of the level button (level k + 1).</summary>
    public readonly ObservableEvent<int> LevelEvent = new();
    /// <summary>
    /// These carry no index, since the page handler and the error window keep their own position
    /// and state.
    /// </summary>
    public readonly ObservableEvent LeftEvent = new();
    public readonly ObservableEvent RightEvent = new();
    public readonly ObservableEvent BackEvent = new();
    public readonly ObservableEvent OkEvent = new();
}

/// <summary>The levels list's work: buying the second page with coins and starting a chosen level.</summary>
public sealed class LevelsScreenController : Controller<LevelsScreenModel>
{
    private StorageSystem? _storageSystem;
    private LevelManager? _levelManager;
    private MainScreenView? _mainScreenView;
    private LevelsScreenView? _levelsScreenView;
    /// <summary>
    /// Holds the choice between the press and the transition's callback, which takes no argument.
    /// It counts from one and is 0 until a first level is chosen.
    /// </summary>
    private int _levelIndex;

    /// <summary>The level the next cover builds.</summary>
    public int LevelIndex => _levelIndex;

    public override void Subscribe()
    {
        base.Subscribe();
        Model.UnlockEvent.RequestedEvent += HandleUnlock;
        Model.LevelEvent.RequestedEvent += HandleLevel;
        Model.LeftEvent.RequestedEvent += HandleLeft;
        Model.RightEvent.RequestedEvent += HandleRight;
        Model.BackEvent.RequestedEvent += HandleBack;
        Model.OkEvent.RequestedEvent += HandleOk;
    }

    public override void Unsubscribe()
    {
        base.Unsubscribe();
        Model.UnlockEvent.RequestedEvent -= HandleUnlock;
        Model.LevelEvent.RequestedEvent -= HandleLevel;
        Model.LeftEvent.RequestedEvent -= HandleLeft;
        Model.RightEvent.RequestedEvent -= HandleRight;
        Model.BackEvent.RequestedEvent -= HandleBack;
        Model.OkEvent.RequestedEvent -= HandleOk;
    }

    /// <summary>
    /// The main screen is not fetched here; HandleBack takes it from the ShowWindow call that opens
    /// it.
    /// </summary>
    public override void Setup()
    {
        _storageSystem = Injector.GetVariable<StorageSystem>();
        _levelManager = Injector.GetVariable<LevelManager>();
        _levelsScreenView = Injector.GetVariable<LevelsScreenView>();
    }

    private void HandleUnlock(int index)
    {
        // The cast to uint checks both ends at once: -1 turns into 4294967295 and fails like an
        // index past the end.
        if (_storageSystem is null || (uint)index >= (uint)Pages.UNLOCK_COINS.Length) return;
        // Coins open a page without being spent.
        if (_storageSystem.GetCoins() < Pages.UNLOCK_COINS[index])
        {
            // Reached only with fewer coins than the price; a count equal to the price opens the
            // page.
            _levelsScreenView?.SetErrorWindowShowState();
            return;
        }
        // Stored before the view is called, because UnlockPanel reads the unlock flags back from
        // storage.
        _storageSystem.SetUnlock(index);
        _levelsScreenView?.UnlockPanel(index);
    }

    private void HandleLevel(int index)
    {
        // Button indexes start at 0 and levels at 1, so button 6 starts level 7.
        _levelIndex = index + 1;
        HandleInterstitialCompleted();
    }

    /// <summary>
    /// Defers the build to the transition's callback; CreateLevel then reads the stored number.
    /// </summary>
    private void HandleInterstitialCompleted() => TransitionWindow.Instance.TransitionIn(CreateLevel);

    /// <summary>
    /// Swaps the windows, then clears the old level before creating the new one. The character's
    /// pause is released last, after the new level has been created.
    /// </summary>
    private void CreateLevel()
    {
        if (_levelManager is null) return;
        MenuManager?.HideWindow<LevelsScreenView>();
        MenuManager?.ShowWindow<GameplayScreenView>();
        _levelManager.Clear();
        _levelManager.Create(_levelIndex, GameplayType.Level, MenuState.Gameplay, true);
        _levelManager.SetCharacterPause(false);
    }

    private void HandleLeft() => _levelsScreenView?.LeftPage();

    private void HandleRight() => _levelsScreenView?.RightPage();

    private void HandleBack()
    {
        // Starts the hide animation and lets the main screen open without waiting for it; the
        // levels window is removed later, in HandleHideEnd.
        _levelsScreenView?.SetHideState();
        _mainScreenView = MenuManager?.ShowWindow<MainScreenView>();
        _mainScreenView?.SetShowState();
    }

    /// <summary>
    /// Closes only the coin error and unlocks the pages; the levels list itself stays open.
    /// </summary>
    private void HandleOk() => _levelsScreenView?.SetWindowHideState();
}

/// <summary>
/// The ten story levels on two pages of five. Finished levels, the current level and locked levels look
/// different; each button shows the level's three coins. The second page opens with collected coins.
/// </summary>
public sealed class LevelsScreenView : Window<LevelsScreenModel>, ICancelHandler
{
    /// <summary>
    /// Positions in _levelButtonSprites. The first pair is for finished levels and the UNLOCKED
    /// pair for the current level; locked levels take their pictures from the arrays saved in
    /// Awake.
    /// </summary>
    private const int _NORMAL_SPRITE_INDEX = 0;
    private const int _PRESSED_SPRITE_INDEX = 1;
    private const int _UNLOCKED_NORMAL_SPRITE_INDEX = 2;
    private const int _UNLOCKED_PRESSED_SPRITE_INDEX = 3;
    /// <summary>
    /// Heights for the level areas, applied in Setup without touching their X.
    /// </summary>
    private const float _DESKTOP_POSITION_Y = 0.0f;
    private const float _MOBILE_POSITION_Y = -32.0f;

    public LevelsScreenAnimation? _levelsScreenAnimation;
    public LevelsPagesHandler? _levelsPagesHandler;
    public ErrorWindowHandler? _errorWindowHandler;
    public SceneObject? _desktopCoins;
    public SceneObject? _mobileCoins;
    public SceneObject[] _desktopLevelsWindows = Array.Empty<SceneObject>();
    public SceneObject[] _mobileLevelsWindows = Array.Empty<SceneObject>();
    public UIRect[] _transformLevels = Array.Empty<UIRect>();
    public Text? _desktopCoinsText;
    public Text? _desktopCoinsShadow;
    public Text? _mobileCoinsText;
    public Text? _mobileCoinsShadow;
    public Text[] _desktopLevelsTexts = Array.Empty<Text>();
    public Text[] _desktopLevelsShadows = Array.Empty<Text>();
    public Text[] _mobileLevelsTexts = Array.Empty<Text>();
    public Text[] _mobileLevelsShadows = Array.Empty<Text>();
    /// <summary>
    /// One number label per level button, in button order, unlike the similarly named _levelsTexts
    /// arrays, which hold the list's title.
    /// </summary>
    public Text[] _levelTexts = Array.Empty<Text>();
    public Text[] _levelShadows = Array.Empty<Text>();
    public Text[] _desktopUnlockCoinTexts = Array.Empty<Text>();
    public Text[] _desktopUnlockCoinShadows = Array.Empty<Text>();
    public Text[] _desktopUnlockCoinPressedTexts = Array.Empty<Text>();
    public Text[] _desktopUnlockCoinPressedShadows = Array.Empty<Text>();
    public Text[] _mobileUnlockCoinTexts = Array.Empty<Text>();
    public Text[] _mobileUnlockCoinShadows = Array.Empty<Text>();
    public Text[] _mobileUnlockCoinPressedTexts = Array.Empty<Text>();
    public Text[] _mobileUnlockCoinPressedShadows = Array.Empty<Text>();
    public Text? _desktopErrorText;
    public Text? _desktopErrorShadow;
    public Text? _desktopErrorMessageText;
    public Text? _desktopErrorMessageShadow;
    public Text? _mobileErrorText;
    public Text? _mobileErrorShadow;
    public Text? _mobileErrorMessageText;
    public Text? _mobileErrorMessageShadow;
    /// <summary>
    /// One flat list with the coins of each level side by side, so the icon order in the scene must
    /// follow the level order.
    /// </summary>
    public SceneObject[] _levelCoinIcons = Array.Empty<SceneObject>();
    /// <summary>
    /// Indexed by page, in the same order as the unlock flags in storage.
    /// </summary>
    public SceneObject[] _lockPanels = Array.Empty<SceneObject>();
    public SceneObject? _desktopErrorWidow;
    public SceneObject? _mobileErrorWidow;
    public Button[] _levelButtons = Array.Empty<Button>();
    public Button[] _desktopUnlockButtons = Array.Empty<Button>();
    public Button[] _mobileUnlockButtons = Array.Empty<Button>();
    public Button? _desktopLeftButton;
    public Button? _desktopRightButton;
    public Button? _desktopBackButton;
    public Button? _desktopOkButton;
    public Button? _mobilLeftButton;
    public Button? _mobileRightButton;
    public Button? _mobileBackButton;
    public Button? _mobileOkButton;
    public Sprite[] _levelButtonSprites = Array.Empty<Sprite>();
    /// <summary>
    /// Fetched in Setup rather than Subscribe, so the lock and level methods test it for null
    /// before reading progress.
    /// </summary>
    private StorageSystem? _crazySystem;
    private AudioSystem? _audioSystem;
    private LevelManager? _levelManager;
    private Text? _coinsText;
    private Text? _coinsShadow;
    private Text[] _levelsTexts = Array.Empty<Text>();
    private Text[] _levelsShadows = Array.Empty<Text>();
    private Text[] _unlockCoinTexts = Array.Empty<Text>();
    private Text[] _unlockCoinShadows = Array.Empty<Text>();
    private Text[] _unlockCoinPressedTexts = Array.Empty<Text>();
    private Text[] _unlockCoinPressedShadows = Array.Empty<Text>();
    private Text? _errorText;
    private Text? _errorShadow;
    private Text? _errorMessageText;
    private Text? _errorMessageShadow;
    private Button? _leftButton;
    private Button? _rightButton;
    private Button? _backButton;
    private Button? _okButton;
    private Button[] _unlockButtons = Array.Empty<Button>();
    // A locked level's pictures, as laid out: a level locked again (after a reset) gets them back.
    private Sprite?[] _lockedNormal = Array.Empty<Sprite?>();
    private Sprite?[] _lockedPressed = Array.Empty<Sprite?>();

    public bool IsInput => _isInput;

    protected override Controller<LevelsScreenModel> CreateController() => new LevelsScreenController();

    /// <summary>
    /// Saves the laid-out pictures before SetupLevels first replaces them; later there would be
    /// nothing left to restore for a locked level.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        // ToArray takes the sprites now. A lazy Select would read the buttons again later and
        // return whatever pictures they had by then.
        _lockedNormal = _levelButtons.Select(b => b.NormalSprite).ToArray();
        _lockedPressed = _levelButtons.Select(b => b.PressedSprite).ToArray();
    }

    public override void Subscribe()
    {
        base.Subscribe();
        // Needed before IsDesktop on the next line, which answers true as long as this is null.
        _levelManager = Injector.GetVariable<LevelManager>();
        bool desktop = IsDesktop;
        _coinsText = desktop ? _desktopCoinsText : _mobileCoinsText;
        _coinsShadow = desktop ? _desktopCoinsShadow : _mobileCoinsShadow;
        _levelsTexts = desktop ? _desktopLevelsTexts : _mobileLevelsTexts;
        _levelsShadows = desktop ? _desktopLevelsShadows : _mobileLevelsShadows;
        _unlockCoinTexts = desktop ? _desktopUnlockCoinTexts : _mobileUnlockCoinTexts;
        _unlockCoinShadows = desktop ? _desktopUnlockCoinShadows : _mobileUnlockCoinShadows;
        _unlockCoinPressedTexts = desktop ? _desktopUnlockCoinPressedTexts : _mobileUnlockCoinPressedTexts;
        _unlockCoinPressedShadows = desktop ? _desktopUnlockCoinPressedShadows : _mobileUnlockCoinPressedShadows;
        _errorText = desktop ? _desktopErrorText : _mobileErrorText;
        _errorShadow = desktop ? _desktopErrorShadow : _mobileErrorShadow;
        _errorMessageText = desktop ? _desktopErrorMessageText : _mobileErrorMessageText;
        _errorMessageShadow = desktop ? _desktopErrorMessageShadow : _mobileErrorMessageShadow;
        _leftButton = desktop ? _desktopLeftButton : _mobilLeftButton;
        _rightButton = desktop ? _desktopRightButton : _mobileRightButton;
        _backButton = desktop ? _desktopBackButton : _mobileBackButton;
        _okButton = desktop ? _desktopOkButton : _mobileOkButton;
        _unlockButtons = desktop ? _desktopUnlockButtons : _mobileUnlockButtons;
        _leftButton?.OnClick.AddListener(OnLeftButtonClick);
        _rightButton?.OnClick.AddListener(OnRightButtonClick);
        _backButton?.OnClick.AddListener(OnBackButtonClick);
        _okButton?.OnClick.AddListener(OnOkButtonClick);
        for (int i = 0; i < _unlockButtons.Length; i++)
        {
            // A copy for each pass, because a for loop has one variable shared by its lambdas.
            // Without it, with two buttons, both would report page 2 when clicked.
            int page = i;
            _unlockButtons[i].OnClick.AddListener(() => OnUnlockButtonClick(page));
        }
        for (int k = 0; k < _levelButtons.Length; k++)
        {
            // Copied for the same reason as the page index above, so each button reports its own
            // position.
            int button = k;
            _levelButtons[k].OnClick.AddListener(() => OnLevelButtonClick(button));
        }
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
        // Both layouts are switched, not just the one in use, so exactly one set of frames,
        // buttons and coin counters ends up visible.
        foreach (var frame in _desktopLevelsWindows) frame.SetActive(desktop);
        foreach (var frame in _mobileLevelsWindows) frame.SetActive(!desktop);
        foreach (var area in _transformLevels)
            area.AnchoredPosition = area.AnchoredPosition with { Y = desktop ? _DESKTOP_POSITION_Y : _MOBILE_POSITION_Y };
        foreach (var b in _desktopUnlockButtons) b.SceneObject.SetActive(desktop);
        foreach (var b in _mobileUnlockButtons) b.SceneObject.SetActive(!desktop);
        if (_desktopErrorWidow) _desktopErrorWidow!.SetActive(desktop);
        if (_mobileErrorWidow) _mobileErrorWidow!.SetActive(!desktop);
        MainScreenView.SetActive(_desktopLeftButton, desktop);
        MainScreenView.SetActive(_desktopRightButton, desktop);
        MainScreenView.SetActive(_desktopBackButton, desktop);
        MainScreenView.SetActive(_mobilLeftButton, !desktop);
        MainScreenView.SetActive(_mobileRightButton, !desktop);
        MainScreenView.SetActive(_mobileBackButton, !desktop);
        if (_desktopCoins) _desktopCoins!.SetActive(desktop);
        if (_mobileCoins) _mobileCoins!.SetActive(!desktop);
        // Missing storage shows as 0. The invariant culture keeps the digits the same on every
        // system.
        var coins = (_crazySystem?.GetCoins() ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        MainScreenView.SetText(coins, _coinsText, _coinsShadow);
        SetupLanguage();
        _levelsPagesHandler?.SetupPage();
        for (int page = 0; page < Pages.PAGES_COUNT; page++) SetupLockPanel(page);
        for (int i = 0; i < Pages.PAGES_COUNT; i++)
        {
            // Read without a length check, so the price list needs at least one entry per page.
            var price = Pages.UNLOCK_COINS[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
            SetAt(price, i, _unlockCoinTexts, _unlockCoinShadows, _unlockCoinPressedTexts, _unlockCoinPressedShadows);
        }
        for (int page = 0; page < Pages.PAGES_COUNT; page++) SetupLevels(page);
        // Level and unlock buttons may already be interactable at this point, but the gate refuses
        // presses until the show animation ends.
        _isInput = false;
        _levelsScreenAnimation?.Show(HandleShowEnd);
    }

    private void SetupLanguage()
    {
        var language = _crazySystem?.Language;
        var title = ScreenKit.ByLanguage(language, LanguagesData.LEVELS_ENGLISH, LanguagesData.LEVELS_RUSSIAN);
        // A null title means there is no text for this language, and nothing is changed. The error
        // texts below are looked up by the same language and rely on this check for not being
        // null.
        if (title is null) return;
        foreach (var t in _levelsTexts) t.Value = title;
        foreach (var t in _levelsShadows) t.Value = title;
        var error = ScreenKit.ByLanguage(language, LanguagesData.COIN_ERROR_ENGLISH, LanguagesData.COIN_ERROR_RUSSIAN)!;
        var message = ScreenKit.ByLanguage(language, LanguagesData.COIN_ERROR_MESSAGE_ENGLISH, LanguagesData.COIN_ERROR_MESSAGE_RUSSIAN)!;
        MainScreenView.SetText(error, _errorText, _errorShadow);
        MainScreenView.SetText(message, _errorMessageText, _errorMessageShadow);
    }

    private void SetupLockPanel(int page)
    {
        // The panel is the reverse of the flag: it shows while the page is locked. A page without
        // a panel or a flag is skipped.
        if (page < _lockPanels.Length && _crazySystem is not null && page < _crazySystem.Unlocks.Length)
            _lockPanels[page].SetActive(!_crazySystem.Unlocks[page]);
    }

    /// <summary>Finished levels and the current one (on an open page) are clickable and numbered; the rest are locked.</summary>
    private void SetupLevels(int page)
    {
        // Sprite positions 0 to 3 are used below, so with fewer sprites the buttons keep their
        // present look.
        if (_crazySystem is null || _levelButtonSprites.Length < 4) return;
        // The furthest level reached. With 7 here and the second page open, level 6 is finished, 7
        // is current, and 8 to 10 are locked. With that page closed, 7 is locked as well, while 6
        // stays playable because finished levels do not depend on the page flag.
        int u = _crazySystem.UnlockedLevelIndex;
        bool open = page < _crazySystem.Unlocks.Length && _crazySystem.Unlocks[page];
        // The second page (page 1, five levels) covers k from 5 to 9. The last condition stops
        // early when there are fewer buttons than levels.
        for (int k = page * Pages.PAGE_LEVELS_COUNT; k < (page + 1) * Pages.PAGE_LEVELS_COUNT && k < _levelButtons.Length; k++)
        {
            int n = k + 1;
            var button = _levelButtons[k];
            bool clickable;
            if (n < u)
            {
                button.NormalSprite = _levelButtonSprites[_NORMAL_SPRITE_INDEX];
                button.PressedSprite = _levelButtonSprites[_PRESSED_SPRITE_INDEX];
                clickable = true;
            }
            else if (n == u && open)
            {
                button.NormalSprite = _levelButtonSprites[_UNLOCKED_NORMAL_SPRITE_INDEX];
                button.PressedSprite = _levelButtonSprites[_UNLOCKED_PRESSED_SPRITE_INDEX];
                clickable = true;
            }
            else
            {
                // Puts back the pictures saved in Awake, which matters when progress is reset and
                // a level that was open becomes locked again.
                if (k < _lockedNormal.Length) button.NormalSprite = _lockedNormal[k];
                if (k < _lockedPressed.Length) button.PressedSprite = _lockedPressed[k];
                clickable = false;
            }
            button.Interactable = clickable;
            var number = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // The number is written for locked levels too but hidden, so only clickable buttons
            // show one.
            if (k < _levelTexts.Length) { _levelTexts[k].Value = number; _levelTexts[k].Enabled = clickable; }
            if (k < _levelShadows.Length) { _levelShadows[k].Value = number; _levelShadows[k].Enabled = clickable; }
            for (int j = 0; j < Pages.LEVEL_COINS_COUNT; j++)
            {
                // With three coins per level, button 6 (level 7) uses slots 18 to 20. Storage
                // counts coins from 1, hence j + 1.
                int slot = k * Pages.LEVEL_COINS_COUNT + j;
                if (slot < _levelCoinIcons.Length) _levelCoinIcons[slot].SetActive(_crazySystem.GetCoin(n, j + 1));
            }
        }
    }

    /// <summary>
    /// Ends input first, so a level cannot be picked while the list is moving out.
    /// </summary>
    public void SetHideState()
    {
        _isInput = false;
        _levelsScreenAnimation?.Hide(HandleHideEnd, null);
    }

    public void LeftPage() => _levelsPagesHandler?.LeftPage();

    public void RightPage() => _levelsPagesHandler?.RightPage();

    /// <summary>A page bought with coins: its lock goes, its current level becomes playable, and a fanfare plays.</summary>
    public void UnlockPanel(int index)
    {
        // Both calls read storage again, so the page must already be marked as unlocked there. The
        // level buttons need the refresh too, since the current level becomes clickable only on an
        // open page.
        SetupLockPanel(index);
        SetupLevels(index);
        _audioSystem?.PlaySound(_audioSystem.VictorySound, false);
    }

    public void SetErrorWindowShowState()
    {
        // Paired with the Lock(false) in SetWindowHideState; an error window closed by another
        // route would leave the pages locked.
        _levelsPagesHandler?.Lock(true);
        _errorWindowHandler?.Show();
    }

    public void SetWindowHideState()
    {
        _levelsPagesHandler?.Lock(false);
        _errorWindowHandler?.Hide();
    }

    public override void Unsubscribe()
    {
        base.Unsubscribe();
        // The click lambdas made in Subscribe are not kept, so they cannot be removed one by one.
        // This clears the list, including listeners added to these buttons elsewhere.
        foreach (var b in _unlockButtons) b.OnClick.RemoveAllListeners();
        // Needed as much as for the unlock buttons: a second Subscribe would otherwise add another
        // lambda and start the level twice on one click.
        foreach (var b in _levelButtons) b.OnClick.RemoveAllListeners();
        _leftButton?.OnClick.RemoveListener(OnLeftButtonClick);
        _rightButton?.OnClick.RemoveListener(OnRightButtonClick);
        _backButton?.OnClick.RemoveListener(OnBackButtonClick);
        _okButton?.OnClick.RemoveListener(OnOkButtonClick);
        Injector.Unbind(this);
    }

    private void HandleShowEnd() => _isInput = true;

    private void HandleHideEnd() => MenuManager?.HideWindow<LevelsScreenView>();

    /// <summary>
    /// Leaves the gate open, because a refused purchase keeps the player on this list and its OK
    /// button has to work.
    /// </summary>
    public void OnUnlockButtonClick(int index)
    {
        if (!_isInput) return;
        Model.UnlockEvent.OnRaise(index);
        PlayButtonSound();
    }

    /// <summary>
    /// The index is passed on as it is; the controller turns it into a level number.
    /// </summary>
    public void OnLevelButtonClick(int index)
    {
        if (!_isInput) return;
        Model.LevelEvent.OnRaise(index);
        PlayButtonSound();
    }

    public void OnLeftButtonClick() => Press(Model.LeftEvent);
    public void OnRightButtonClick() => Press(Model.RightEvent);
    public void OnBackButtonClick() => Press(Model.BackEvent);
    public void OnOkButtonClick() => Press(Model.OkEvent);

    /// <summary>
    /// The shared path for buttons without an index. It does not close the gate itself; going back
    /// does so through SetHideState.
    /// </summary>
    private void Press(ObservableEvent e)
    {
        if (!_isInput) return;
        e.OnRaise();
        PlayButtonSound();
    }

    private void PlayButtonSound() => _audioSystem?.PlaySound(_audioSystem.ButtonSound, false);

    private bool IsDesktop => _levelManager is null || _levelManager.IsDesktop;

    /// <summary>
    /// Writes one value at the same index in several arrays and skips those that are too short, so
    /// a layout without a given label needs no special case.
    /// </summary>
    private static void SetAt(string value, int i, params Text[][] arrays)
    {
        foreach (var a in arrays)
            if (i < a.Length) a[i].Value = value;
    }

    /// <summary>Escape or the east button: the coin error's OK while it shows, else back to the main screen.</summary>
    public void OnCancel()
    {
        // The error object stays active until its slide-out has finished, so a cancel during that
        // slide still counts as OK and does not leave the list.
        if (_errorWindowHandler is { } error && error.SceneObject.ActiveSelf) OnOkButtonClick();
        else OnBackButtonClick();
    }
}

/// <summary>The small error window of the levels list: it slides in over the pages and out again.</summary>
public sealed class ErrorWindowHandler : Component
{
    public WindowAnimation? _windowAnimation;
    /// <summary>
    /// Remembered by Show so that the end of the hide animation switches off the same object.
    /// </summary>
    private SceneObject? _sceneObject;

    /// <summary>
    /// The object is activated before the animation starts. Nothing waits for the end of the slide,
    /// so no callback is passed.
    /// </summary>
    public void Show()
    {
        _sceneObject = SceneObject;
        _sceneObject.SetActive(true);
        _windowAnimation?.Show(null);
    }

    /// <summary>
    /// The object is switched off in the callback and not here, because doing it at once would cut
    /// the slide-out short.
    /// </summary>
    public void Hide() => _windowAnimation?.Hide(HandleHideEnd, null);

    /// <summary>
    /// Falls back to the component's own object when Hide is called without an earlier Show.
    /// </summary>
    private void HandleHideEnd() => (_sceneObject ?? SceneObject).SetActive(false);
}
