using Morvane.Engine;

namespace Morvane.Framework;

public interface ISceneManager
{
    bool IsLoading { get; }
    event Action? SceneLoadingEvent;
    event Action<bool>? SceneLoadedEvent;
    Task LoadScene(int sceneIndex);
    void LoadSceneSync(int sceneIndex);
}

/// <summary>The public face of scene loading; lives on "[SceneManager]", kept across scene loads.</summary>
public sealed class SceneManager : Component, ISceneManager
{
    private const string _SCENE_MANAGER_NAME = "[SceneManager]";

    private ISceneLoader? _sceneLoader;
    // Each request ends in one callback, a refused one too; counting keeps the flag up while an earlier load still runs.
    private int _runningLoads;
    private Action<SceneLoadingArgs> _loadedHandler = null!;

    public bool IsLoading => _runningLoads > 0;

    public event Action? SceneLoadingEvent;
    public event Action<bool>? SceneLoadedEvent;

    public static ISceneManager CreateInstance()
    {
        var menuManager = Injector.GetVariable<MenuManager>()
            ?? throw new InvalidOperationException("The scene manager needs the window manager bound in the registry first.");
        var holder = new SceneObject(_SCENE_MANAGER_NAME);
        // Kept before the component is added, so it wakes at once even while a scene is being built.
        KeepAcrossLoads(holder);
        var manager = holder.AddComponent<SceneManager>();
        manager.Initialize(menuManager);
        return manager;
    }

    public void Initialize(MenuManager menuManager)
    {
        _sceneLoader = new SceneLoader(menuManager);
        _loadedHandler = HandleSceneLoaded;
    }

    public Task LoadScene(int sceneIndex)
    {
        _runningLoads++;
        SceneLoadingEvent?.Invoke();
        return _sceneLoader!.LoadScene(sceneIndex, _loadedHandler);
    }

    public void LoadSceneSync(int sceneIndex) => _sceneLoader!.LoadSceneSync(sceneIndex);

    private void HandleSceneLoaded(SceneLoadingArgs args)
    {
        if (_runningLoads > 0) _runningLoads--;
        SceneLoadedEvent?.Invoke(args.IsSuccess);
    }
}
