using Morvane.Engine;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>
/// Creates the long-lived systems once per process, in a fixed order, and loads scenes.
/// The first use of any member runs the set-up.
/// </summary>
public static class Game
{
    private static bool _isSetUp;
    private static ISceneManager? _sceneManager;

    /// <summary>The scene manager of the process.</summary>
    public static ISceneManager SceneManager
    {
        get { SetUp(); return _sceneManager!; }
    }

    /// <summary>Slot for an asynchronous application context; this game never fills it.</summary>
    public static IContext? Context
    {
        get { SetUp(); return null; }
    }

    public static void StartGameSync()
    {
        SetUp();
        LoadSceneSync((int)SceneIndex.GameScene);
    }

    /// <summary>
    /// Builds the start-up scene's own windows; true when its configuration lists any. The splash among them
    /// loads the game scene itself once its moment is over.
    /// </summary>
    public static bool OpenStartupWindows()
    {
        SetUp();
        var config = Resources.Load<ScenesLibrary>(SceneLoader.ScenesLibraryPath)?.GetSceneConfig((int)SceneIndex.StartupScene);
        if (config is null || config.WindowTemplates.Length == 0) return false;
        Injector.GetVariable<MenuManager>()?.CreateMenu(config);
        return true;
    }

    public static void LoadSceneSync(int sceneIndex)
    {
        SetUp();
        _sceneManager!.LoadSceneSync(sceneIndex);
    }

    private static void SetUp()
    {
        if (_isSetUp) return;
        _isSetUp = true;
        Injector.Bind<AdsSystem>(AdsSystem.CreateInstance());
        Injector.Bind<StorageSystem>(StorageSystem.CreateInstance());
        Injector.Bind<AudioSystem>(AudioSystem.CreateInstance());
        Injector.Bind<MenuManager>(MenuManager.CreateInstance());
        _sceneManager = Morvane.Framework.SceneManager.CreateInstance();
    }

    /// <summary>Forgets the systems (a new runtime in the same process, as tests make).</summary>
    internal static void ResetForNewRuntime()
    {
        _isSetUp = false;
        _sceneManager = null;
        foreach (var key in Injector.GetObjects().Keys.ToArray()) Injector.GetObjects().Remove(key);
    }
}
