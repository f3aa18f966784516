using Morvane.Engine;

namespace Morvane.Framework;

public interface ISceneConfig
{
    int SceneIndex { get; }

    /// <summary>The window component of each listed template, in creation order; a template without one leaves a null slot.</summary>
    IWindow?[] WindowTemplates { get; }
}

/// <summary>The window templates of one scene, in the order its windows are created.</summary>
public sealed class SceneConfig : ISceneConfig
{
    private readonly int _sceneIndex;
    private readonly List<SceneObject?> _sceneWindowTemplates;

    public SceneConfig(int sceneIndex, IEnumerable<SceneObject?> sceneWindowTemplates)
    {
        _sceneIndex = sceneIndex;
        _sceneWindowTemplates = new List<SceneObject?>(sceneWindowTemplates);
    }

    public int SceneIndex => _sceneIndex;

    public IWindow?[] WindowTemplates
    {
        get
        {
            var windows = new IWindow?[_sceneWindowTemplates.Count];
            for (int i = 0; i < windows.Length; i++)
            {
                var template = _sceneWindowTemplates[i];
                windows[i] = template?.GetComponent<IWindow>();
                if (windows[i] is null)
                {
                    string what = template is null ? "a missing template" : $"the template '{template.Name}', which has no window component";
                    Log.PrintError($"[SceneConfig] Scene {_sceneIndex}, entry {i}: {what}; it is skipped.");
                }
            }
            return windows;
        }
    }
}

/// <summary>Every scene's configuration.</summary>
public sealed class ScenesLibrary
{
    private readonly SceneConfig[] _sceneConfigs;

    public ScenesLibrary(params SceneConfig[] sceneConfigs) => _sceneConfigs = sceneConfigs;

    /// <summary>The first configuration of that scene; null (with an error line) when there is none.</summary>
    public SceneConfig? GetSceneConfig(int sceneIndex)
    {
        foreach (var config in _sceneConfigs)
            if (config.SceneIndex == sceneIndex) return config;
        Log.PrintError($"[ScenesLibrary] Cannot find SceneConfig for index: {sceneIndex}.");
        return null;
    }
}
