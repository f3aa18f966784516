/*
 * Runs the gameplay window and the ways out of it. Escape or the menu button reaches the view's
 * click handler, which raises the model's MenuEvent, and the controller answers by opening the
 * pause menu. To leave a level, the controller starts a transition and, in its callback, swaps the
 * windows and has the level manager create the next level or the menu level. Create also calls the
 * controller's Initialize on entering gameplay, which fills the references used here.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Input;
using Morvane.Engine.UI;
using Morvane.Framework;

namespace Morvane.Game;

// Stand-in until the gameplay screen lands: only what the menus need of it (the way into the pause menu, hiding,
// coming back after a continue, and the roads out of a finished level), under the names the menus call.

public sealed class GameplayScreenModel : Model
{
    public readonly ObservableEvent MenuEvent = new();
    public readonly ObservableEvent SkipEvent = new();
}

public sealed class GameplayScreenController : Controller<GameplayScreenModel>
{
    /// <summary>
    /// These stay null until Initialize runs, and the ?. calls then do nothing, so Initialize must
    /// come before the menu event or a way out is used.
    /// </summary>
    private MenuManager? _menuManager;
    private LevelManager? _levelManager;
    private MainScreenView? _mainScreenView;
    private GameplayScreenView? _gameplayScreenView;
    private bool _isFullscreenVideo;

    public override void Subscribe()
    {
        base.Subscribe();
        Model.MenuEvent.RequestedEvent += HandleMenu;
        // Binding lets the level manager's flows find this controller through the Injector.
        // Unsubscribe undoes both this and the event handler.
        Injector.Bind(this);
    }

    public override void Unsubscribe()
    {
        base.Unsubscribe();
        Model.MenuEvent.RequestedEvent -= HandleMenu;
        Injector.Unbind(this);
    }

    public override void Setup() { }

    /// <summary>
    /// Called by the level manager's Create on each entry into gameplay, so the references are
    /// looked up anew for each level.
    /// </summary>
    public void Initialize()
    {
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
    /// Doesn't choose the level: the index is read when the transition callback runs, so the caller
    /// must have advanced LevelIndex before calling.
    /// </summary>
    public void SetNextLevel(bool isFullscreenVideo)
    {
        _isFullscreenVideo = isFullscreenVideo;
        TransitionWindow.Instance.TransitionIn(() =>
        {
            _menuManager?.HideWindow<GameplayScreenView>();
            _menuManager?.ShowWindow<GameplayScreenView>();
            _levelManager?.Clear();
            // The flag is passed by value before Create calls Initialize, which sets the field
            // back to false.
            _levelManager?.Create(_levelManager.LevelIndex, _levelManager.GameplayType, MenuState.Gameplay, _isFullscreenVideo);
        });
    }

    /// <summary>
    /// Uses MenuState.Levels, for which Create touches no windows, so the main screen is shown by
    /// hand here. Create also returns to the menu music when the last state was gameplay.
    /// </summary>
    public void SetMainScreen() => TransitionWindow.Instance.TransitionIn(() =>
    {
        _menuManager?.HideWindow<GameplayScreenView>();
        _mainScreenView = _menuManager?.ShowWindow<MainScreenView>();
        _mainScreenView?.SetShowState();
        _levelManager?.Clear();
        _levelManager?.Create(Indexes.MENU_LEVEL, GameplayType.Level, MenuState.Levels, false);
    });

    /// <summary>
    /// The level manager takes this way when the page after the finished level is still locked.
    /// </summary>
    public void SetLevelsScreen() => TransitionWindow.Instance.TransitionIn(() =>
    {
        _menuManager?.HideWindow<GameplayScreenView>();
        _menuManager?.ShowWindow<LevelsScreenView>();
        _levelManager?.Clear();
        _levelManager?.Create(Indexes.MENU_LEVEL, GameplayType.Level, MenuState.Levels, false);
    });
}

public sealed class GameplayScreenView : Window<GameplayScreenModel>
{
    public Button? _menuButton;
    private LevelManager? _levelManager;
    private AudioSystem? _audioSystem;

    protected override Controller<GameplayScreenModel> CreateController() => new GameplayScreenController();

    public override void Subscribe()
    {
        base.Subscribe();
        _levelManager = Injector.GetVariable<LevelManager>();
        _menuButton?.OnClick.AddListener(OnMenuButtonClick);
        Injector.Bind(this);
    }

    public override void Setup()
    {
        base.Setup();
        _audioSystem = Injector.GetVariable<AudioSystem>();
        // A missing level manager counts as desktop, so the on-screen menu button is hidden then
        // too.
        bool desktop = _levelManager is null || _levelManager.IsDesktop;
        MainScreenView.SetActive(_menuButton, !desktop);
        _isInput = true;
    }

    public override void Unsubscribe()
    {
        base.Unsubscribe();
        _menuButton?.OnClick.RemoveListener(OnMenuButtonClick);
        Injector.Unbind(this);
    }

    protected override void Update()
    {
        // The pattern also fails on a null manager, and Escape does nothing while the menu or
        // defeat flag is set.
        if (Keyboard.Current.WasPressedThisFrame(Key.Escape) && _levelManager is { IsMenu: false, IsDefeat: false }) ShowMenu();
    }

    public void Initialize() { }

    public void ShowMenu() => OnMenuButtonClick();

    /// <summary>
    /// Escape and the button both come through here, so clearing _isInput blocks the two ways into
    /// the menu at once.
    /// </summary>
    public void OnMenuButtonClick()
    {
        if (!_isInput) return;
        Model.MenuEvent.OnRaise();
        _audioSystem?.PlaySound(_audioSystem.ButtonSound, false);
    }

    public void SetHideState()
    {
        // Input is closed before the window hides; HideImmediately leaves the input flag as it
        // was.
        _isInput = false;
        MenuManager?.HideWindow<GameplayScreenView>();
    }

    public void HideImmediately() => MenuManager?.HideWindow<GameplayScreenView>();

    public void SetEnableState() => _isInput = true;

    public void SetDisableState() => _isInput = false;

    public void SetInput(bool flag) => _isInput = flag;

    public void ShowRedOverlay() { }

    public void HideRedOverlay() { }

    public static SceneObject BuildTemplate()
    {
        var root = ScreenKit.Root("GameplayScreenView");
        var view = root.AddComponent<GameplayScreenView>();
        view._menuCanvasType = MenuCanvasType.CanvasScreen;
        view._windowState = WindowState.Hide;
        view._menuButton = ScreenKit.Button("MenuButton", root.Transform, ScreenArt.IconButton("hud.button.menu"),
            ScreenKit.TopLeft, new Vector2(130f, -130f), new Vector2(170f, 170f));
        return ScreenKit.Finish(root);
    }
}
