using Morvane.Engine;
using Morvane.Engine.Input;
using Morvane.Engine.Platform;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>
/// The game scene's owner of the flow of play: builds the menu backdrop, a story level or a challenge from the
/// three asset holders, advances and saves progress, pauses time and the player, handles the cursor, carries the
/// flags the screens read and is the screens' one door to the ads bridge.
/// </summary>
public sealed partial class LevelManager : Component
{
    public LevelAssets? _levelAssets;
    public CharacterAssets? _characterAssets;
    public CameraAssets? _cameraAssets;
    public EnvironmentMode _environment = EnvironmentMode.Desktop;
    public ResetMode _reset = ResetMode.Normal;
    public bool IsBridgeLogging;

    /// <summary>The phone layout's stick and buttons; set in the scene on phones.</summary>
    public TouchControls? _touchControls;

    /// <summary>Set in the scene of a run that starts straight into a level (--level, --challenge): no menu backdrop is built on the way.</summary>
    public bool _skipMenuBackdrop;

    private AdsSystem? _adsSystem;
    private StorageSystem? _storageSystem;
    private AudioSystem? _audioSystem;
    private MenuManager? _menuManager;
    private bool _isInitialized;

    private Action? _interstitialCompletedHandler;
    private Action? _rewardedCompletedHandler;
    private Action? _rewardedErrorHandler;

    public int LevelIndex { get; private set; }
    public GameplayType GameplayType { get; private set; }
    public MenuState MenuState { get; private set; }
    /// <summary>Keyboard, mouse and cursor handling (the build target set in the scene).</summary>
    public bool IsDesktop => _environment == EnvironmentMode.Desktop;
    public bool IsInputEnabled { get; private set; }
    public bool IsMenu { get; private set; }
    public bool IsDefeat { get; private set; }

    /// <summary>The unlocking window is open (it stops time like the pause menu).</summary>
    public bool IsUnlocking { get; private set; }

    /// <summary>While true, window and transition animations do not advance.</summary>
    public bool IsAdsPause { get; internal set; }

    /// <summary>While false, window animations do not advance.</summary>
    public bool IsVisible { get; internal set; } = true;

    /// <summary>The state last set through <see cref="SetGameplayState"/>.</summary>
    public GameplayState GameplayState { get; private set; } = GameplayState.Stopped;

    public Action? OnInterstitialCompleted { get; private set; }
    public Action? OnRewardedCompleted { get; private set; }
    public Action? OnRewardedError { get; private set; }

    /// <summary>True freezes the player, false releases it.</summary>
    public ObservableEvent<bool> CharacterPauseEvent { get; } = new();

    /// <summary>True when game time stops, false when it runs again.</summary>
    public ObservableEvent<bool> TimePauseEvent { get; } = new();

    public ResetMode Reset => _reset;

    /// <summary>Where the running level keeps its loose items.</summary>
    public SceneObject? Items => _levelAssets?.Items;

    public LevelAssets? LevelAssets => _levelAssets;
    public CharacterAssets? CharacterAssets => _characterAssets;
    public CameraAssets? CameraAssets => _cameraAssets;

    protected override void Awake()
    {
        _isInitialized = false;
        IsInputEnabled = false;
        IsAdsPause = false;
        IsVisible = true;
        Injector.Bind<LevelManager>(this);
        _adsSystem = Injector.GetVariable<AdsSystem>();
        _storageSystem = Injector.GetVariable<StorageSystem>();
        _audioSystem = Injector.GetVariable<AudioSystem>();
        _menuManager = Injector.GetVariable<MenuManager>();
        _interstitialCompletedHandler = HandleInterstitiaCompleted;
        _rewardedCompletedHandler = HandleRewardedCompleted;
        _rewardedErrorHandler = HandleRewardedError;
        _adsSystem?.Initialize();
        _storageSystem?.Initialize(this);
        Initialize();
    }

    protected override void OnDestroy()
    {
        // A later load of the game scene brings its own manager; only forget the binding if it is still ours.
        if (Injector.GetObjects().TryGetValue(typeof(LevelManager), out var bound) && ReferenceEquals(bound, this))
            Injector.Unbind<LevelManager>(this);
    }

    private void Initialize()
    {
        if (_isInitialized) return;
        if (!_skipMenuBackdrop) Create(Indexes.MENU_LEVEL, GameplayType.Level, MenuState.Loading, false);
        _isInitialized = true;
    }

    // --- Building ---------------------------------------------------------------------------------------------

    /// <summary>Builds the scene for a level, a challenge or (index 0) the menu backdrop. The last argument is not acted on.</summary>
    public void Create(int levelIndex, GameplayType gameplayType, MenuState menuState, bool isInterstitial)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        LevelBuildTimes.Begin(started);
        bool held = HoldCollections();
        LevelBuildTimes.Mark("hold");
        try { CreateScene(levelIndex, gameplayType, menuState, started); }
        finally { if (held) ReleaseCollections(); }
    }

    // A build allocates about 25 MB, most of it the new level, which lives on. A young collection falling due in it
    // copies all of that (15-25 ms, in whichever phase it lands). In a window none runs until the build ends, where
    // the full one below goes through what it left anyway. Headless runs keep the runtime's own timing.
    private const long BUILD_ALLOCATION_BYTES = 40L << 20;

    private static bool HoldCollections()
    {
        if (Application.IsHeadless || System.Runtime.GCSettings.LatencyMode == System.Runtime.GCLatencyMode.NoGCRegion) return false;
        try { return GC.TryStartNoGCRegion(BUILD_ALLOCATION_BYTES, disallowFullBlockingGC: true); }
        catch (ArgumentOutOfRangeException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    // A build that allocated more than it was given has had its collection and left the region already.
    private static void ReleaseCollections()
    {
        if (System.Runtime.GCSettings.LatencyMode != System.Runtime.GCLatencyMode.NoGCRegion) return;
        try { GC.EndNoGCRegion(); }
        catch (InvalidOperationException) { }
    }

    private void CreateScene(int levelIndex, GameplayType gameplayType, MenuState menuState, long started)
    {
        // The previous menu state holds until the end, so music only changes when play starts or ends.
        var previous = MenuState;
        LevelIndex = levelIndex;
        GameplayType = gameplayType;
        // A death while the screen was being covered (time runs on under the cover) leaves a defeat window that
        // belongs to the play just cleared: close it, or it stays over the next level or the menus.
        if (IsDefeat && Bound.Find<DefeatScreenView>() is { IsActive: true }) _menuManager?.HideWindow<DefeatScreenView>();

        switch (menuState)
        {
            case MenuState.Loading:
                ShowMainScreen();
                IsInputEnabled = false;
                break;
            case MenuState.Levels:
                IsInputEnabled = false;
                break;
            case MenuState.Gameplay:
                InitializeGameplayScreen();
                IsInputEnabled = true;
                break;
        }

        LevelBuildTimes.Mark("screens");
        _levelAssets?.Create(LevelIndex, GameplayType);
        if (_levelAssets is not null && !_levelAssets.HasLevel && levelIndex != Indexes.MENU_LEVEL)
        {
            ReturnToMainMenu(levelIndex, gameplayType);
            return;
        }
        // The level is there: its progress goes to disk on a worker while the player and the batches are made.
        StorageSystem.BeginFlushOnWorker();
        try
        {
            if (GameplayType == GameplayType.Challenge) SaveChallengeIndex();
            else SaveLevelIndex();
        }
        finally { StorageSystem.EndFlushOnWorker(); }
        _characterAssets?.Create(LevelIndex, GameplayType);
        LevelBuildTimes.Mark("player");
        _cameraAssets?.Create(LevelIndex, GameplayType);
        _levelAssets?.Setup();
        _cameraAssets?.Setup(this, _characterAssets?.NoobCharacter, _levelAssets?.ExitDoorAnchor);
        LevelBuildTimes.Mark("camera");
        PlayWarmUp.Run(menuState == MenuState.Gameplay ? _levelAssets?.Level?.SceneObject : null, _characterAssets?.NoobCharacter);
        LevelBuildTimes.Mark("warm");

        switch (menuState)
        {
            case MenuState.Loading:
                SetCursor(true);
                ShowTouchControls(false);
                _audioSystem?.PlayMusic(_audioSystem.MenuMusic);
                break;
            case MenuState.Levels:
                SetCursor(true);
                ShowTouchControls(false);
                if (previous == MenuState.Gameplay) _audioSystem?.PlayMusic(_audioSystem.MenuMusic);
                break;
            case MenuState.Gameplay:
                InitializeGameplayButtons();
                if (previous != MenuState.Gameplay) _audioSystem?.PlayMusic(_audioSystem.GameplayMusic);
                SetCursor(false);
                break;
        }

        LevelBuildTimes.Mark("music");
        IsMenu = false;
        IsDefeat = false;
        MenuState = menuState;
        StorageSystem.WaitForFlush();
        LevelBuildTimes.Mark("save");
        TransitionWindow.Instance.TransitionOut(null);
        LevelBuildTimes.Mark("out");
        if (MenuState == MenuState.Gameplay) SetGameplayState(GameplayState.Started);
        LevelBuildTimes.Mark("start");
        LevelBuildTimes.Record(levelIndex, gameplayType, started);
        CollectBuildGarbage();
    }

    // A build allocates tens of megabytes that are garbage by its end, and no collection falls due on its own before
    // the frame that first draws the level uploads its lightmaps, meshes and shaders on top of them: the resident
    // size peaked there. Collected here, behind the cover, they make room for those uploads instead (about 20 ms,
    // in this frame but not in the build's own time).
    private void CollectBuildGarbage()
    {
        // Headless nothing is uploaded, and the run's speed counts more than its size.
        if (Application.IsHeadless) return;
        ReleaseCollections();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    // The level could not be built (its file cannot be played; the log names what is wrong where): back to the main
    // menu, where the player can choose again, instead of play in an empty scene.
    private void ReturnToMainMenu(int levelIndex, GameplayType gameplayType)
    {
        EngineLog.Error($"[LevelManager] {(gameplayType == GameplayType.Challenge ? "Challenge" : "Level")} {levelIndex} could not be built; back to the main menu.");
        _menuManager?.HideWindow<GameplayScreenView>();
        _gameplayScreenView = null;
        _gameplayScreenController = null;
        bool russian = _storageSystem?.Language == SavesData.Language.RUSSIAN;
        string what = gameplayType == GameplayType.Challenge ? (russian ? "Испытание" : "Challenge") : (russian ? "Уровень" : "Level");
        Notice.Shared.Show(russian
            ? $"{what} {levelIndex} не {(gameplayType == GameplayType.Challenge ? "загрузилось" : "загрузился")}: его файл повреждён. Возврат в главное меню."
            : $"{what} {levelIndex} could not be loaded: its file is damaged. Back to the main menu.");
        Create(Indexes.MENU_LEVEL, GameplayType.Level, MenuState.Loading, false);
    }

    private void ShowMainScreen()
    {
        _menuManager?.HideWindow<LoadingScreenView>();
        var mainScreenView = _menuManager?.ShowWindow<MainScreenView>();
        Bound.Find<MainScreenController>()?.Initialize();
        mainScreenView?.SetShowState();
    }

    private GameplayScreenView? _gameplayScreenView;
    private GameplayScreenController? _gameplayScreenController;

    /// <summary>The gameplay screen's controller while play runs; it carries the roads out of a finished level.</summary>
    public GameplayScreenController? GameplayScreenController => _gameplayScreenController;

    // Whoever starts play has shown the gameplay screen already; it binds itself and its controller as it shows.
    // Play built without it (tests, previews) simply has no HUD.
    private void InitializeGameplayScreen()
    {
        _gameplayScreenView = Bound.Find<GameplayScreenView>();
        _gameplayScreenController = Bound.Find<GameplayScreenController>();
        _gameplayScreenView?.Initialize();
        _gameplayScreenController?.Initialize();
    }

    // The gameplay screen takes the camera for its hit marks, sets up its buttons, hints and phone controls, and gets
    // the new player. Without the screen, a phone still gets the scene's own stick and buttons.
    private void InitializeGameplayButtons()
    {
        if (_gameplayScreenView is null)
        {
            if (IsDesktop) return;
            ShowTouchControls(true);
            _touchControls?.Initialize();
            return;
        }
        _gameplayScreenView.SetGameCamera(_cameraAssets?.GameCamera);
        _gameplayScreenView.InitializeGameplayButtons();
        _gameplayScreenView.SetNoobCharacter(_characterAssets?.NoobCharacter);
    }

    private void ShowTouchControls(bool visible)
    {
        if (_touchControls is not null) _touchControls.SceneObject.SetActive(visible && !IsDesktop);
    }

    /// <summary>Destroys the level object and the player.</summary>
    public void Clear()
    {
        _levelAssets?.Clear();
        _characterAssets?.Clear();
        _cameraAssets?.Clear();
        FreeClearedScene();
    }

    // In a window the old scene's joined meshes go from the device now, and the C heap gives their pages back, so the
    // next level is built and uploaded beside what it keeps, not on top of the whole of the level just left.
    private static void FreeClearedScene()
    {
        if (Application.IsHeadless) return;
        Morvane.Engine.Rendering.RenderModule.Find()?.ForgetBatches();
        if (Runtime.HasCurrent) Runtime.Current.Graphics.FreeReleased();
        Morvane.Engine.Platform.NativeHeap.Trim();
    }

    /// <summary>Continue after defeat: the player back at the last save point, the level told it lives.</summary>
    public void Load()
    {
        _characterAssets?.Load();
        _levelAssets?.Load();
    }

    /// <summary>The exit door opened: play stops, the player goes, the end shot starts.</summary>
    public void EndLevel()
    {
        SetGameplayState(GameplayState.Stopped);
        _characterAssets?.EndLevel();
        _cameraAssets?.EndLevel();
    }

    // --- Progress ---------------------------------------------------------------------------------------------

    /// <summary>Advances the level or challenge and starts the transition to what comes next.</summary>
    public void SetNextLevel(bool isFullscreenVideo, int metricaEventIndex)
    {
        int i = LevelIndex;
        if (GameplayType == GameplayType.Challenge)
        {
            SetNextChallengeIndex();
            if (i == Indexes.CHALLENGE_FINAL) ScreenRoutes.MainScreen(this);
            else ScreenRoutes.NextLevel(this, isFullscreenVideo);
            return;
        }
        if (i == Indexes.LEVEL_VICTORY)
        {
            ScreenRoutes.MainScreen(this);
            return;
        }
        SetNextLevelIndex();
        if (IsPageLocked(i)) ScreenRoutes.LevelsScreen(this);
        else ScreenRoutes.NextLevel(this, isFullscreenVideo);
    }

    // Finishing the last level of a page whose next page is still closed stops at the level list.
    private bool IsPageLocked(int finishedIndex)
    {
        if (finishedIndex == Indexes.LEVEL_FINAL || finishedIndex % 5 != 0) return false;
        var unlocks = _storageSystem?.Unlocks;
        int page = (finishedIndex - 1) / 5 + 1;
        return unlocks is null || page >= unlocks.Length || !unlocks[page];
    }

    /// <summary>May "Start" on the main screen go straight into the highest unlocked level?</summary>
    public bool CheckUnlockLevel()
    {
        if (_storageSystem is null) return false;
        int u = _storageSystem.UnlockedLevelIndex;
        if (u > Indexes.LEVEL_FINAL) return false;
        int page = (u - 1) / 5;
        var unlocks = _storageSystem.Unlocks;
        return page >= 0 && page < unlocks.Length && unlocks[page];
    }

    private void SaveLevelIndex()
    {
        if (LevelIndex != Indexes.LEVEL_VICTORY) _storageSystem?.SetUnlockedLevelIndex(LevelIndex);
    }

    private void SaveChallengeIndex()
    {
        if (LevelIndex != Indexes.CHALLENGE_VICTORY) _storageSystem?.SetUnlockedChallengeIndex(LevelIndex);
    }

    private void SetNextLevelIndex()
    {
        if (_storageSystem is not null && LevelIndex == _storageSystem.UnlockedLevelIndex)
            LevelIndex = _storageSystem.IncrementUnlockedLevelIndex();
        else LevelIndex++;
    }

    private void SetNextChallengeIndex()
    {
        if (_storageSystem is not null && LevelIndex == _storageSystem.UnlockedChallengeIndex)
            LevelIndex = _storageSystem.IncrementUnlockedChallengeIndex();
        else LevelIndex++;
    }

    public void SetGameplayState(GameplayState state)
    {
        GameplayState = state;
        if (IsBridgeLogging) Log.Print(state.ToString());
    }

    // --- Advertising ------------------------------------------------------------------------------------------

    public void ShowInterstitial(Action? interstitialCompletedCallback)
    {
        OnInterstitialCompleted = interstitialCompletedCallback;
        if (_adsSystem is null) HandleInterstitiaCompleted();
        else _adsSystem.ShowInterstitial(_interstitialCompletedHandler);
    }

    public void ShowRewarded(Action? rewardedCompletedCallback, Action? rewardedErrorCallback)
    {
        OnRewardedCompleted = rewardedCompletedCallback;
        OnRewardedError = rewardedErrorCallback;
        if (_adsSystem is null) HandleRewardedError();
        else _adsSystem.ShowRewarded(_rewardedCompletedHandler, _rewardedErrorHandler);
    }

    // Each handler takes and clears the stored callbacks before calling, so a callback may make a new request.
    private void HandleInterstitiaCompleted()
    {
        var callback = OnInterstitialCompleted;
        OnInterstitialCompleted = null;
        callback?.Invoke();
    }

    private void HandleRewardedCompleted()
    {
        var callback = OnRewardedCompleted;
        OnRewardedCompleted = null;
        OnRewardedError = null;
        callback?.Invoke();
    }

    private void HandleRewardedError()
    {
        var callback = OnRewardedError;
        OnRewardedCompleted = null;
        OnRewardedError = null;
        callback?.Invoke();
    }

    public void SetOpenState() { }
    public void SetCloseState() { }
    public void SetFailState() { }

    // --- Flags, pause, cursor ---------------------------------------------------------------------------------

    public void SetInputEnable(bool flag) => IsInputEnabled = flag;
    public void SetMenu(bool flag) => IsMenu = flag;
    public void SetDefeat(bool flag) => IsDefeat = flag;

    /// <summary>The unlocking window says when it opens and closes, since it stops time too.</summary>
    public void SetUnlocking(bool flag) => IsUnlocking = flag;

    /// <summary>The pause menu closes at once, without its slide (the defeat window takes over).</summary>
    public void HideMenu() => Bound.Find<MenuScreenView>()?.HideImmediately();

    /// <summary>
    /// Desktop only: true asks for a visible free cursor, false for a hidden one locked to the window for mouse look,
    /// which it gets only while nothing else holds it free (see <see cref="RefreshCursor"/>).
    /// </summary>
    public void SetCursor(bool flag)
    {
        if (!IsDesktop) return;
        _cursorLockRequested = !flag;
        RefreshCursor();
    }

    public void SetCharacterPause(bool flag) => CharacterPauseEvent.OnRaise(flag);

    public void SetTimePause(bool flag)
    {
        Time.TimeScale = flag ? TimeScales.PAUSE : TimeScales.PLAY;
        TimePauseEvent.OnRaise(flag);
    }

    /// <summary>
    /// A dialog over play (reward, ad-error) has hidden: time runs again, and phones take input again, unless a
    /// window that stopped time (the pause menu, the unlocking window) is still open beneath it.
    /// </summary>
    public void ReleaseTimePause()
    {
        if (IsMenu || IsUnlocking) return;
        SetTimePause(false);
        if (!IsDesktop) IsInputEnabled = true;
    }

    // --- Forwarded to the holders -----------------------------------------------------------------------------

    public void SetAudio() => _levelAssets?.SetAudio();
    public void MuteAudio(bool flag) => _levelAssets?.MuteAudio(flag);
    public void SetNoob(bool isAlive) => _levelAssets?.SetNoob(isAlive);

    /// <summary>The player re-reads the look sensitivity.</summary>
    public void SetLook() => _characterAssets?.NoobCharacter?.SetLook();
}
