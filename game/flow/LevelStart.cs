using Morvane.Engine;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>
/// --level N and --challenge N: starts that level the way a screen does — cover the screen, then clear and build the
/// level for play. No menu backdrop is built on the way (the level manager is told so in the scene); when the
/// screen is already covered (the splash's transition into the game scene) the level is built at once under it.
/// </summary>
public sealed class LevelStart : Component
{
    public int _levelIndex;
    public GameplayType _gameplayType;

    public static LevelStart Add(int levelIndex, GameplayType gameplayType)
    {
        var o = new SceneObject("LevelStart");
        var start = o.AddComponent<LevelStart>();
        start._levelIndex = levelIndex;
        start._gameplayType = gameplayType;
        return start;
    }

    protected override void Start()
    {
        var levelManager = Injector.GetVariable<LevelManager>();
        if (levelManager is null) return;
        int index = _levelIndex;
        var type = _gameplayType;
        void Build()
        {
            var menuManager = Injector.GetVariable<MenuManager>();
            menuManager?.HideWindow<LoadingScreenView>();
            menuManager?.HideWindow<MainScreenView>();
            menuManager?.ShowWindow<GameplayScreenView>();
            levelManager.Clear();
            levelManager.Create(index, type, MenuState.Gameplay, false);
            levelManager.SetCharacterPause(false);
        }
        var cover = TransitionWindow.Instance;
        if (TransitionWindow.IsShown && cover.CurrentState == TransitionWindow.State.Disable) Build();
        else cover.TransitionIn(Build);
        Destroy(SceneObject);
    }
}
