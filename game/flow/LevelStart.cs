using Morvane.Engine;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>
/// --level N and --challenge N: once the menu backdrop stands, starts that level the way a screen does — cover the
/// screen, then clear and build the level for play.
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
        TransitionWindow.Instance.TransitionIn(() =>
        {
            Injector.GetVariable<MenuManager>()?.ShowWindow<GameplayScreenView>();
            levelManager.Clear();
            levelManager.Create(index, type, MenuState.Gameplay, false);
            levelManager.SetCharacterPause(false);
        });
        Destroy(SceneObject);
    }
}
