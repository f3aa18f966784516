/*
 * Connects play to the heads-up display: GameplayScreenView holds the widgets and answers calls
 * from the player, weapons and level manager, while GameplayScreenController acts on the menu and
 * skip requests that the view raises through GameplayScreenModel. Subscribe fetches the level
 * manager and binds the view in the Injector, Setup picks the desktop or phone icons and starts
 * the slide in, then Initialize and InitializeGameplayButtons prepare the widgets for a level.
 * Setup has to precede Initialize, which uses the storage and weapon icons it stores. _isInput
 * gates the button handlers and opens when the slide in ends.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Rendering;
using Morvane.Engine.UI;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>
/// Carries requests only: the view raises an event on a click and the controller handles it, so the
/// view needs no reference to the controller.
/// </summary>
public sealed class GameplayScreenModel : Model
{
    public readonly ObservableEvent MenuEvent = new();
    public readonly ObservableEvent SkipEvent = new();
}

/// <summary>
/// The screen shown while a level is played: the heads-up widgets and, on phones, the stick and buttons. The player,
/// weapons and puzzles change what it shows only through this view.
/// </summary>
public sealed class GameplayScreenView : Window<GameplayScreenModel>
{
    public GameplayScreenAnimation? _gameplayScreenAnimation;
    public Button? _menuButton;
    public Button? _skipButton;
    public WeaponIcons? _desktopWeaponIcons, _mobileWeaponIcons;
    public RedOverlay? _redOverlay;
    public LevelNumber? _levelNumber;
    public KeyIcon? _keyIcon;
    public CoinIcon[] _coinIcons = Array.Empty<CoinIcon>();
    public Crosshair? _crosshair;
    public HitMark? _hitMark;
    public MobileJoystick? _mobileJoystick;
    public MobileButton? _jumpMobileButton, _actionMobileButton, _hitMobileButton;
    public MenuGameplayInfo? _desktopMenuGameplayInfo;
    public GameplayInfo? _desktopMoveGameplayInfo, _desktopRotateGameplayInfo, _desktopJumpGameplayInfo, _desktopWeaponGameplayInfo, _desktopShotGameplayInfo;
    public InputInfo? _desktopActionInputInfo, _desktopTakeInputInfo, _desktopHitInputInfo, _desktopFireInputInfo;
    public MenuGameplayInfo? _mobileMenuGameplayInfo;
    public GameplayInfo? _mobileMoveGameplayInfo, _mobileRotateGameplayInfo, _mobileJumpGameplayInfo, _mobileShotGameplayInfo, _mobileWeaponGameplayInfo;
    public InputInfo? _mobileActionInputInfo, _mobileHitInputInfo;
    public GameplayInfo? _stoneTrapGameplayInfo, _puzzleButtonGameplayInfo;
    /// <summary>The stick's panel, shown only on phones.</summary>
    public SceneObject? _mobileJoystickPanel;
    /// <summary>The on-screen buttons' panel, shown only on phones.</summary>
    public SceneObject? _mobileButtonsPanel;
    private StorageSystem? _crazySystem;
    private AudioSystem? _audioSystem;
    private LevelManager? _levelManager;
    private NoobCharacter? _noobCharacter;
    /// <summary>
    /// The prompts in use, chosen in InitializeGameplayButtons; until then they are null, and
    /// Select and Deselect skip them. On phones action and take are one object, and so are hit and
    /// fire.
    /// </summary>
    private InputInfo? _actionInputInfo, _takeInputInfo, _hitInputInfo, _fireInputInfo;
    private WeaponIcons? _weaponIcons;
    /// <summary>
    /// Kept in fields so that Unsubscribe removes the same delegates that Subscribe added; Awake
    /// fills them, so it has to run before Subscribe.
    /// </summary>
    private Action? _menuButtonClick, _skipButtonClick, _handleShowEnd, _handleHideEnd;

    public bool IsInput => _isInput;
    public WeaponIcons? ActiveWeaponIcons => _weaponIcons;
    public NoobCharacter? NoobCharacter => _noobCharacter;

    /// <summary>
    /// Counts as desktop while no level manager is known, so Subscribe must have fetched it before
    /// Setup reads this.
    /// </summary>
    private bool IsDesktop => _levelManager is null || _levelManager.IsDesktop;

    protected override Controller<GameplayScreenModel> CreateController() => new GameplayScreenController();

    protected override void Awake()
    {
        base.Awake();
        _menuButtonClick = OnMenuButtonClick;
        _skipButtonClick = OnSkipButtonClick;
        _handleShowEnd = HandleShowEnd;
        _handleHideEnd = HandleHideEnd;
    }

    public override void Subscribe()
    {
        base.Subscribe();
        _levelManager = Injector.GetVariable<LevelManager>();
        _menuButton?.OnClick.AddListener(_menuButtonClick!);
        _skipButton?.OnClick.AddListener(_skipButtonClick!);
        Injector.Bind(this);
    }

    public override void Unsubscribe()
    {
        base.Unsubscribe();
        if (_menuButtonClick is not null) _menuButton?.OnClick.RemoveListener(_menuButtonClick);
        if (_skipButtonClick is not null) _skipButton?.OnClick.RemoveListener(_skipButtonClick);
        // Unbinds only if the Injector still holds this very view; if another instance has bound
        // itself since, its entry must stay.
        if (Injector.GetObjects().TryGetValue(typeof(GameplayScreenView), out var bound) && ReferenceEquals(bound, this))
            Injector.Unbind(this);
    }

    public override void Setup()
    {
        base.Setup();
        _crazySystem = Injector.GetVariable<StorageSystem>();
        _audioSystem = Injector.GetVariable<AudioSystem>();
        _levelNumber?.Initialize();
        bool desktop = IsDesktop;
        _weaponIcons = desktop ? _desktopWeaponIcons : _mobileWeaponIcons;
        SetActive(_desktopWeaponIcons, desktop);
        SetActive(_mobileWeaponIcons, !desktop);
        SetActive(_menuButton, !desktop);
        // Input stays shut until the slide in reports its end through HandleShowEnd, so a click on
        // a moving panel does nothing.
        _isInput = false;
        _gameplayScreenAnimation?.Show(_handleShowEnd);
    }

    private void HandleShowEnd() => _isInput = true;

    private void HandleHideEnd() => MenuManager?.HideWindow<GameplayScreenView>();

    // --- Called by the level manager as it builds a level -------------------------------------------------------

    public void Initialize()
    {
        _levelNumber?.Show();
        _keyIcon?.Disable();
        // Disable resets the frame and any target run, which Show leaves alone; Show then restarts
        // the fade in.
        _crosshair?.Disable();
        _crosshair?.Show();
        _redOverlay?.Hide();
        int level = _levelManager?.LevelIndex ?? 0;
        // Coins count only under GameplayType.Level, and there not in LEVEL_VICTORY; without a
        // level manager they do not count either. In those cases the coin slots and the key icon
        // are put in their key state.
        bool hasCoins = _levelManager is not null && _levelManager.GameplayType == GameplayType.Level && level != Indexes.LEVEL_VICTORY;
        for (int i = 0; i < _coinIcons.Length; i++)
        {
            var coin = _coinIcons[i];
            if (!coin) continue;
            // Coins are numbered from 1 and slots from 0, so slot 2 asks storage for coin 3. A
            // coin that storage reports goes to Idle; otherwise, or without storage, the slot goes
            // to Disable.
            if (!hasCoins) coin.SetKeyState();
            else if (_crazySystem is not null && _crazySystem.GetCoin(level, i + 1)) coin.Idle();
            else coin.Disable();
        }
        if (!hasCoins) _keyIcon?.SetKeyState();
        _weaponIcons?.Initialize();
    }

    public void SetGameCamera(Camera? camera) => _hitMark?.Setup(camera);

    public void InitializeGameplayButtons()
    {
        if (IsDesktop)
        {
            // The hints and prompts name the player's own keys.
            var storage = Bound.Find<StorageSystem>();
            if (storage is not null) KeyedHints.Apply(this, storage.KeyBindings, storage.Language);
            _desktopMenuGameplayInfo?.Initialize();
            // Initialize switches each hint off and decides whether the level wants it, so it has
            // to come before the Show calls below. The weapon and shot hints are prepared here but
            // shown only by SetWeaponGameplayInfo.
            foreach (var info in DesktopHints) info?.Initialize();
            foreach (var info in new[] { _desktopActionInputInfo, _desktopTakeInputInfo, _desktopHitInputInfo, _desktopFireInputInfo }) info?.Initialize();
            _actionInputInfo = _desktopActionInputInfo;
            _takeInputInfo = _desktopTakeInputInfo;
            _hitInputInfo = _desktopHitInputInfo;
            _fireInputInfo = _desktopFireInputInfo;
            _desktopMenuGameplayInfo?.Show();
            _desktopMoveGameplayInfo?.Show();
            _desktopRotateGameplayInfo?.Show();
            _desktopJumpGameplayInfo?.Show();
            SetActive(_menuButton, false);
            _mobileJoystickPanel?.SetActive(false);
            _mobileButtonsPanel?.SetActive(false);
            SetActive(_jumpMobileButton, false);
            SetActive(_actionMobileButton, false);
            SetActive(_hitMobileButton, false);
        }
        else
        {
            _mobileMenuGameplayInfo?.Initialize();
            foreach (var info in MobileHints) info?.Initialize();
            _mobileActionInputInfo?.Initialize();
            _mobileHitInputInfo?.Initialize();
            // One phone prompt serves two states, matching the shared button: _actionMobileButton
            // is selected for both Action and Take.
            _actionInputInfo = _takeInputInfo = _mobileActionInputInfo;
            _hitInputInfo = _fireInputInfo = _mobileHitInputInfo;
            _mobileMenuGameplayInfo?.Show();
            _mobileMoveGameplayInfo?.Show();
            _mobileRotateGameplayInfo?.Show();
            _mobileJumpGameplayInfo?.Show();
            SetActive(_menuButton, true);
            _mobileJoystickPanel?.SetActive(true);
            _mobileButtonsPanel?.SetActive(true);
            SetActive(_jumpMobileButton, true);
            SetActive(_actionMobileButton, true);
            SetActive(_hitMobileButton, true);
            _mobileJoystick?.Initialize();
            _jumpMobileButton?.Initialize();
            _actionMobileButton?.Initialize();
            _hitMobileButton?.Initialize();
            _actionMobileButton?.Deselect();
        }
        _stoneTrapGameplayInfo?.Initialize();
        _puzzleButtonGameplayInfo?.Initialize();
    }

    /// <summary>
    /// Both icon sets get the character, not just the active one, so neither depends on which
    /// platform was picked.
    /// </summary>
    public void SetNoobCharacter(NoobCharacter? noob)
    {
        _noobCharacter = noob;
        _desktopWeaponIcons?.SetNoobCharacter(noob);
        _mobileWeaponIcons?.SetNoobCharacter(noob);
    }

    // --- Called by the player, items and weapons --------------------------------------------------------------

    public void Select(InteractState interactState)
    {
        _crosshair?.Select();
        // The crosshair has already reacted; only the prompt is held back. It does not appear
        // later by itself either: another Select call is needed after the lessons have gone.
        if (IsDesktop && IsAnyHintOnScreen()) return;
        switch (interactState)
        {
            case InteractState.Action:
                _actionMobileButton?.Select();
                _actionInputInfo?.Select();
                break;
            case InteractState.Take:
                _actionMobileButton?.Select();
                _takeInputInfo?.Select();
                break;
            case InteractState.Hit:
                _hitInputInfo?.Select();
                break;
            case InteractState.Flame:
                _fireInputInfo?.Select();
                break;
        }
    }

    /// <summary>
    /// No test for lessons is needed here, as InputInfoAnimation.Hide ignores a prompt that is not
    /// active.
    /// </summary>
    public void Deselect(InteractState state)
    {
        _crosshair?.Deselect();
        switch (state)
        {
            case InteractState.Null:
                _actionMobileButton?.Deselect();
                _actionInputInfo?.Deselect();
                _hitInputInfo?.Deselect();
                _fireInputInfo?.Deselect();
                break;
            case InteractState.Action:
                _actionMobileButton?.Deselect();
                _actionInputInfo?.Deselect();
                break;
            case InteractState.Take:
                _actionMobileButton?.Deselect();
                _takeInputInfo?.Deselect();
                break;
            case InteractState.Hit:
                _hitInputInfo?.Deselect();
                break;
            case InteractState.Flame:
                _fireInputInfo?.Deselect();
                break;
        }
    }

    // While the first lessons are on screen the prompts stay away, so the two do not talk over each other.
    private bool IsAnyHintOnScreen()
    {
        // IsOnScreen stays true through a hint's fade out, until its panel is switched off, so
        // prompts wait for that too. The menu, stone trap and puzzle hints are not in the list and
        // do not block prompts.
        foreach (var info in DesktopLessons)
            if (info && info!.IsOnScreen) return true;
        return false;
    }

    public void HideMenuGameplayInfo()
    {
        // On phones the menu hint is put away by OnMenuButtonClick instead, so here nothing
        // happens.
        if (IsDesktop) _desktopMenuGameplayInfo?.HideInstantly();
    }

    public void HideMoveGameplayInfo() => Pick(_desktopMoveGameplayInfo, _mobileMoveGameplayInfo)?.Hide();
    public void HideRotateGameplayInfo() => Pick(_desktopRotateGameplayInfo, _mobileRotateGameplayInfo)?.Hide();
    public void HideJumpGameplayInfo() => Pick(_desktopJumpGameplayInfo, _mobileJumpGameplayInfo)?.Hide();
    public void HideWeaponGameplayInfo() => Pick(_desktopWeaponGameplayInfo, _mobileWeaponGameplayInfo)?.Hide();
    public void HideShotGameplayInfo() => Pick(_desktopShotGameplayInfo, _mobileShotGameplayInfo)?.Hide();

    public void SetWeaponGameplayInfo()
    {
        // Each hint checks what Initialize worked out from its level flags, so in a level that
        // does not want them these calls do nothing.
        Pick(_desktopWeaponGameplayInfo, _mobileWeaponGameplayInfo)?.Show();
        Pick(_desktopShotGameplayInfo, _mobileShotGameplayInfo)?.Show();
    }

    public void ShowStoneTrapGameplayInfo() => _stoneTrapGameplayInfo?.Show();
    public void HideStoneTrapGameplayInfo() => _stoneTrapGameplayInfo?.Hide();
    public void ShowPuzzleButtonGameplayInfo() => _puzzleButtonGameplayInfo?.Show();
    public void HidePuzzleButtonGameplayInfo() => _puzzleButtonGameplayInfo?.Hide();

    public void SetWeaponIconsArrow(int count) => _weaponIcons?.SetArrows(count);

    public void ShowRedOverlay() => _redOverlay?.Show();
    public void HideRedOverlay() => _redOverlay?.Hide();

    public void ShowCrosshair()
    {
        _crosshair?.Disable();
        _crosshair?.Show();
    }

    public void ShowKeyIcon() => _keyIcon?.Show();

    /// <summary>Coin <paramref name="number"/> (1 … 3) of the level plays its collect animation.</summary>
    public void ShowCoinIcon(int number)
    {
        // With three icons, number 2 plays slot 1, while 0 and 4 are logged and ignored.
        if (number < 1 || number > _coinIcons.Length)
        {
            Log.PrintError($"[GameplayScreenView] ShowCoinIcon: there is no coin {number}; a level has coins 1 to {_coinIcons.Length}.", this);
            return;
        }
        _coinIcons[number - 1]?.Show();
    }

    public void ShowWeaponIcon(WeaponState weaponState)
    {
        if (weaponState == WeaponState.Crossbow) _weaponIcons?.ShowArrowIcon();
        else if (weaponState == WeaponState.Torch) _weaponIcons?.ShowTorchIcon();
    }

    public void SetWeaponsIconNextState(WeaponState state) => _weaponIcons?.SetNextState(state);

    public void SetTorchIconFlame() => _weaponIcons?.SetTorchIconFlame();

    public void ShowHitMark(Vector3 position, bool isHead) => _hitMark?.Show(position, isHead);

    /// <summary>
    /// Goes through the click handler, so a caller other than the button is bound by _isInput too.
    /// </summary>
    public void ShowMenu() => OnMenuButtonClick();

    /// <summary>Leaving play: the crosshair fades, the panels slide out, then the window hides.</summary>
    public void SetHideState()
    {
        // Input is cut before the animation starts, so no click gets through during the slide; the
        // window is hidden only when HandleHideEnd is called at the end.
        _isInput = false;
        _crosshair?.Hide();
        _gameplayScreenAnimation?.Hide(_handleHideEnd, null);
    }

    public void HideImmediately() => MenuManager?.HideWindow<GameplayScreenView>();

    /// <summary>Back to play after a continue.</summary>
    public void SetEnableState()
    {
        // Reverses the fade and slide of SetDisableState, and HandleShowEnd opens input once the
        // panels are back; the hints and prompts taken away there are not shown again here.
        _crosshair?.Show();
        _gameplayScreenAnimation?.Show(_handleShowEnd);
    }

    /// <summary>The player died: every hint and prompt goes, the crosshair fades, the panels slide out; the window stays.</summary>
    public void SetDisableState()
    {
        if (IsDesktop)
        {
            // The hints fade out by their own rules, while the InputInfo prompts below vanish at
            // once.
            _desktopMenuGameplayInfo?.Hide();
            foreach (var info in DesktopLessons) info?.Hide();
            _desktopActionInputInfo?.Hide();
            _desktopTakeInputInfo?.Hide();
            _desktopHitInputInfo?.Hide();
            _desktopFireInputInfo?.Hide();
        }
        else
        {
            _mobileMenuGameplayInfo?.Hide();
            foreach (var info in MobileHints) info?.Hide();
            _mobileActionInputInfo?.Hide();
            _mobileHitInputInfo?.Hide();
        }
        _crosshair?.Hide();
        // With no callback nothing hides the window afterwards, which SetEnableState relies on;
        // _isInput is left as it stands.
        _gameplayScreenAnimation?.Hide(null, null);
    }

    public void SetInput(bool flag) => _isInput = flag;

    // --- Buttons ---------------------------------------------------------------------------------------------

    public void OnMenuButtonClick()
    {
        if (!_isInput) return;
        if (!IsDesktop) _mobileMenuGameplayInfo?.HideInstantly();
        // Reaches GameplayScreenController.HandleMenu, which opens the menu window and pauses the
        // character.
        Model.MenuEvent.OnRaise();
        _audioSystem?.PlaySound(_audioSystem.ButtonSound, false);
    }

    public void OnSkipButtonClick()
    {
        if (!_isInput) return;
        // Shut first, so a second click cannot ask for another video. It also has to come before
        // OnRaise: if the error callback ran inside that call, its SetInput(true) would otherwise
        // be undone.
        _isInput = false;
        Model.SkipEvent.OnRaise();
        _audioSystem?.PlaySound(_audioSystem.ButtonSound, false);
    }

    // --- Helpers ---------------------------------------------------------------------------------------------

    private GameplayInfo? Pick(GameplayInfo? desktop, GameplayInfo? mobile) => IsDesktop ? desktop : mobile;

    /// <summary>
    /// Built on first use and then kept, so the fields must be filled by then; a later change to
    /// them is not seen. Entries may be null, hence the null checks in the loops.
    /// </summary>
    private GameplayInfo?[] DesktopLessons => _desktopLessons ??= new[]
        { _desktopMoveGameplayInfo, _desktopRotateGameplayInfo, _desktopJumpGameplayInfo, _desktopWeaponGameplayInfo, _desktopShotGameplayInfo };
    private GameplayInfo?[]? _desktopLessons;

    private GameplayInfo?[] DesktopHints => DesktopLessons;

    private GameplayInfo?[] MobileHints => _mobileHints ??= new[]
        { _mobileMoveGameplayInfo, _mobileRotateGameplayInfo, _mobileJumpGameplayInfo, _mobileShotGameplayInfo, _mobileWeaponGameplayInfo };
    private GameplayInfo?[]? _mobileHints;

    private static void SetActive(Component? component, bool active)
    {
        if (component) component!.SceneObject.SetActive(active);
    }
}

/// <summary>
/// The gameplay screen's work: the pause menu, skipping a level for a rewarded video, and the roads out of a
/// finished level (the next level, the main screen, the level list), each behind the transition cover.
/// </summary>
public sealed class GameplayScreenController : Controller<GameplayScreenModel>
{
    private MenuManager? _menuManager;
    private LevelManager? _levelManager;
    private MainScreenView? _mainScreenView;
    private GameplayScreenView? _gameplayScreenView;
    /// <summary>
    /// Carries SetNextLevel's argument across the transition, since the callback
    /// CreateGameplayLevel takes none.
    /// </summary>
    private bool _isFullscreenVideo;
    private Action? _handleMenu, _handleSkip, _handleRewardedCompleted, _handleRewardedError;
    private Action? _createGameplayLevel, _createMainScreen, _createLevelsScreen;

    public override void Subscribe()
    {
        base.Subscribe();
        // The ??= keeps one delegate per handler, so Unsubscribe removes the one added here and
        // repeated subscriptions do not create more.
        Model.MenuEvent.RequestedEvent += _handleMenu ??= HandleMenu;
        Model.SkipEvent.RequestedEvent += _handleSkip ??= HandleSkip;
        Injector.Bind(this);
    }

    public override void Unsubscribe()
    {
        base.Unsubscribe();
        if (_handleMenu is not null) Model.MenuEvent.RequestedEvent -= _handleMenu;
        if (_handleSkip is not null) Model.SkipEvent.RequestedEvent -= _handleSkip;
        if (Injector.GetObjects().TryGetValue(typeof(GameplayScreenController), out var bound) && ReferenceEquals(bound, this))
            Injector.Unbind(this);
    }

    public override void Setup() { }

    /// <summary>Called by the level manager each time it builds a level.</summary>
    public void Initialize()
    {
        // The view has to be bound by now, which its Subscribe does; without it the outcome of a
        // skip could not reach the screen.
        _menuManager = Injector.GetVariable<MenuManager>();
        _levelManager = Injector.GetVariable<LevelManager>();
        _gameplayScreenView = Injector.GetVariable<GameplayScreenView>();
        _isFullscreenVideo = false;
    }

    private void HandleMenu()
    {
        _menuManager?.ShowWindow<MenuScreenView>();
        _levelManager?.SetCharacterPause(true);
    }

    /// <summary>
    /// Hands over both outcomes: completed moves on to the next level and leaves the screen, error
    /// gives back the input that OnSkipButtonClick took.
    /// </summary>
    private void HandleSkip()
        => _levelManager?.ShowRewarded(_handleRewardedCompleted ??= HandleRewardedCompleted, _handleRewardedError ??= HandleRewardedError);

    private void HandleRewardedCompleted()
    {
        // The second argument tells a skipped challenge from a skipped level.
        _levelManager?.SetNextLevel(false, _levelManager.GameplayType == GameplayType.Challenge ? MetricaTargets.CHALLENGE_SKIP : MetricaTargets.SKIP);
        _gameplayScreenView?.SetHideState();
    }

    private void HandleRewardedError()
    {
        _gameplayScreenView?.SetInput(true);
        _menuManager?.ShowWindow<AdvertisingScreenView>();
    }

    public void SetNextLevel(bool isFullscreenVideo)
    {
        _isFullscreenVideo = isFullscreenVideo;
        TransitionWindow.Instance.TransitionIn(_createGameplayLevel ??= CreateGameplayLevel);
    }

    public void SetMainScreen() => TransitionWindow.Instance.TransitionIn(_createMainScreen ??= CreateMainScreen);

    public void SetLevelsScreen() => TransitionWindow.Instance.TransitionIn(_createLevelsScreen ??= CreateLevelsScreen);

    private void CreateGameplayLevel()
    {
        _menuManager?.HideWindow<GameplayScreenView>();
        _menuManager?.ShowWindow<GameplayScreenView>();
        // The window is hidden and shown again even without a level manager; only the rebuilding
        // is skipped.
        if (_levelManager is null) return;
        // The old level is cleared before the new one is made. LevelIndex and GameplayType are
        // read only after that, so the level manager must already be set to the wanted level when
        // the callback runs, and Clear must leave both usable.
        _levelManager.Clear();
        _levelManager.Create(_levelManager.LevelIndex, _levelManager.GameplayType, MenuState.Gameplay, _isFullscreenVideo);
    }

    /// <summary>
    /// Builds MENU_LEVEL with the same arguments as CreateLevelsScreen; the two differ in the
    /// window opened and in SetShowState, so a change to those arguments probably concerns both.
    /// </summary>
    private void CreateMainScreen()
    {
        _menuManager?.HideWindow<GameplayScreenView>();
        _mainScreenView = _menuManager?.ShowWindow<MainScreenView>();
        _mainScreenView?.SetShowState();
        _levelManager?.Clear();
        _levelManager?.Create(Indexes.MENU_LEVEL, GameplayType.Level, MenuState.Levels, false);
    }

    private void CreateLevelsScreen()
    {
        _menuManager?.HideWindow<GameplayScreenView>();
        _menuManager?.ShowWindow<LevelsScreenView>();
        _levelManager?.Clear();
        _levelManager?.Create(Indexes.MENU_LEVEL, GameplayType.Level, MenuState.Levels, false);
    }
}
