/*
 * Loads scenes by build index and then has MenuManager rebuild the window set from that scene's
 * configuration. The asynchronous path runs from LoadScene through LoadSceneAsync, which admits
 * one load at a time, to ExecuteLoadSceneAsync, which polls the engine once per frame. That step
 * signals its end by cancelling its own token, and only then does InitializeScene create the
 * windows. LoadSceneSync shares the range check and InitializeScene but bypasses the polling,
 * IsLoading and the callback.
 */
using System.Globalization;
using Morvane.Engine;

namespace Morvane.Framework;

public struct SceneLoadingArgs
{
    public int SceneIndex;
    /// <summary>
    /// Stays true when the scene has no window configuration, since InitializeScene only logs that
    /// and returns.
    /// </summary>
    public bool IsSuccess;
}

public interface ISceneLoader
{
    /// <summary>
    /// The callback runs once per request, refused and failed ones included; SceneManager relies on
    /// this to count its running loads down. A refusal calls it before the method returns.
    /// </summary>
    Task LoadScene(int sceneIndex, Action<SceneLoadingArgs>? callback);
    void LoadSceneSync(int sceneIndex);
}

/// <summary>Talks to the engine's scene loading and builds each loaded scene's windows.</summary>
public sealed class SceneLoader : ISceneLoader
{
    private const string _SCENES_CONFIGS_LIBRARY_PATH = "SceneConfigsLibrary/SceneConfigsLibrary";
    // A float, so the engine's 0.9f maps to exactly 1 and the poll ends.
    private const float _PROGRESS_DIVIDER = 0.9f;
    private const float _PROGRESS_MAX = 1.0f;

    /// <summary>
    /// Set only while ExecuteLoadSceneAsync runs, so that method can cancel the very source its
    /// token came from.
    /// </summary>
    private CancellationTokenSource? _cancellationTokenSource;
    private readonly bool _isLoggingEnable;

    public SceneLoader(MenuManager menuManager)
    {
        MenuManager = menuManager;
        _isLoggingEnable = true;
    }

    /// <summary>Resource path of the scene configuration library.</summary>
    public static string ScenesLibraryPath => _SCENES_CONFIGS_LIBRARY_PATH;

    /// <summary>An asynchronous load is running.</summary>
    public bool IsLoading { get; private set; }

    public MenuManager MenuManager { get; }

    /// <summary>
    /// Maps engine progress to 0..1: 0.45 gives 0.5, and 0.9 gives 1.
    /// </summary>
    public static float GetProgress(float value) => value / _PROGRESS_DIVIDER;

    public async Task LoadScene(int sceneIndex, Action<SceneLoadingArgs>? callback)
    {
        if (sceneIndex < 0 || sceneIndex >= Runtime.Current.Scenes.SceneCountInBuild)
        {
            Log.PrintError($"[SceneLoader] Cannot load Scene with index: {sceneIndex}. Index out of range.");
            callback?.Invoke(new SceneLoadingArgs { SceneIndex = sceneIndex, IsSuccess = false });
            return;
        }
        await LoadSceneAsync(sceneIndex, callback);
    }

    /// <summary>Starts replacing the current scene without waiting, and builds the new scene's windows at once.</summary>
    public void LoadSceneSync(int sceneIndex)
    {
        if (sceneIndex < 0 || sceneIndex >= Runtime.Current.Scenes.SceneCountInBuild)
        {
            Log.PrintError($"[SceneLoader] Cannot load Scene with index: {sceneIndex}. Index out of range.");
            return;
        }
        // The returned operation is dropped, so nothing here waits for the load or reports its
        // end.
        Runtime.Current.Scenes.LoadSceneAsync(sceneIndex);
        InitializeScene(sceneIndex);
    }

    private async Task LoadSceneAsync(int sceneIndex, Action<SceneLoadingArgs>? callback)
    {
        var args = new SceneLoadingArgs { SceneIndex = sceneIndex, IsSuccess = false };
        // A second request is refused, not queued, and returns before the try so that IsLoading
        // still belongs to the running load.
        if (IsLoading)
        {
            Log.PrintError($"[SceneLoader] Cannot load Scene with index: {sceneIndex}. Another scene is loading now.");
            callback?.Invoke(args);
            return;
        }
        IsLoading = true;
        try
        {
            if (_cancellationTokenSource is null)
            {
                var source = new CancellationTokenSource();
                _cancellationTokenSource = source;
                try
                {
                    await ExecuteLoadSceneAsync(sceneIndex, source.Token);
                }
                catch (OperationCanceledException e) when (e.CancellationToken == source.Token)
                {
                    // The engine step always ends this way: it is the normal end.
                    Log.Print("[SceneLoader] Task ExecuteLoadSceneAsync cancelled.");
                }
                finally
                {
                    source.Cancel();
                    source.Dispose();
                    // Must be cleared on each exit: a leftover source would make the next request
                    // skip the engine load and only build windows.
                    _cancellationTokenSource = null;
                }
            }
            InitializeScene(sceneIndex);
        }
        catch (Exception e)
        {
            // Lowered before the callback, here and on success, so a callback may start the next
            // load.
            IsLoading = false;
            Log.PrintError($"[SceneLoader] Cannot load Scene with index: {sceneIndex}. {e.GetType().Name}: {e.Message}");
            callback?.Invoke(args);
            return;
        }
        IsLoading = false;
        args.IsSuccess = true;
        callback?.Invoke(args);
    }

    private async Task ExecuteLoadSceneAsync(int sceneIndex, CancellationToken token)
    {
        token.ThrowIfCancellationRequested();
        var operation = Runtime.Current.Scenes.LoadSceneAsync(sceneIndex);
        // Holds the new scene back until the poll below has seen the load complete.
        operation.AllowSceneActivation = false;
        while (true)
        {
            token.ThrowIfCancellationRequested();
            float progress = GetProgress(operation.Progress);
            PrintProgress(progress);
            if (progress >= _PROGRESS_MAX) break;
            // The engine advances a load between frames, so the frame must go on for the progress to move.
            await Runtime.Current.MainThread.NextFrame();
        }
        PrintProgress(_PROGRESS_MAX);
        operation.AllowSceneActivation = true;
        // Cancels the source behind this token, so the next line throws the exception that
        // LoadSceneAsync catches as completion.
        _cancellationTokenSource?.Cancel();
        token.ThrowIfCancellationRequested();
    }

    private void PrintProgress(float progress)
    {
        // The invariant culture keeps a decimal point in the log, 0.5 rather than 0,5, on any
        // system.
        if (_isLoggingEnable) Log.Print(string.Format(CultureInfo.InvariantCulture, "[SceneLoader] Progress: {0}.", progress));
    }

    private void InitializeScene(int sceneIndex)
    {
        var library = Resources.Load<ScenesLibrary>(_SCENES_CONFIGS_LIBRARY_PATH);
        if (library is null)
        {
            Log.PrintError($"[SceneLoader] The scene configuration library '{_SCENES_CONFIGS_LIBRARY_PATH}' is missing; the windows stay as they are.");
            return;
        }
        var config = library.GetSceneConfig(sceneIndex);
        // Without a configuration the existing windows stay untouched; GetSceneConfig has already
        // logged the error.
        if (config is not null) MenuManager.CreateMenu(config);
    }
}
