using Morvane.Engine;

namespace Morvane.Game;

/// <summary>How a long-lived system is made: from its template, named like it, kept across scene loads.</summary>
public static class SystemTemplates
{
    public static T Create<T>(string path) where T : Component
    {
        var template = Resources.Load<SceneObject>(path)
            ?? throw new InvalidOperationException($"The template '{path}' is missing.");
        var instance = SceneObject.Instantiate(template);
        instance.Name = template.Name;
        EngineObject.KeepAcrossLoads(instance);
        return instance.GetComponent<T>()
            ?? throw new InvalidOperationException($"The template '{path}' has no {typeof(T).Name} at its root.");
    }
}
