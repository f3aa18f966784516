namespace Morvane.Engine;

/// <summary>
/// Templates and data assets by path ("Templates/Menu/TransitionWindow"). Each entry is built on
/// first load by its factory (templates are built detached and never wake) and cached.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, Func<object>> _factories = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, object> _loaded = new(StringComparer.Ordinal);
    private static readonly List<Func<string, object?>> _providers = new();

    /// <summary>Registers what <see cref="Load{T}"/> returns for <paramref name="path"/>; the factory runs once, on first load.</summary>
    public static void Register(string path, Func<object> factory)
    {
        _factories[path] = factory;
        _loaded.Remove(path);
    }

    /// <summary>A fallback asked for paths nobody registered (level files on disk, for instance). Adding the same one again does nothing.</summary>
    public static void AddProvider(Func<string, object?> provider)
    {
        if (!_providers.Contains(provider)) _providers.Add(provider);
    }

    public static bool Exists(string path) => _factories.ContainsKey(path) || _loaded.ContainsKey(path);

    /// <summary>The asset at <paramref name="path"/>, or null (with a warning) when there is none or it is of another type.</summary>
    public static T? Load<T>(string path) where T : class
    {
        var obj = LoadObject(path);
        if (obj is null)
        {
            EngineLog.Warning($"[Resources] Nothing at '{path}'.");
            return null;
        }
        if (obj is T t) return t;
        if (typeof(Component).IsAssignableFrom(typeof(T)) || typeof(T).IsInterface)
        {
            if (obj is SceneObject so && so.GetComponent<T>() is { } c) return c;
        }
        EngineLog.Warning($"[Resources] '{path}' is a {obj.GetType().Name}, not a {typeof(T).Name}.");
        return null;
    }

    private static object? LoadObject(string path)
    {
        if (_loaded.TryGetValue(path, out var cached)) return cached;
        object? obj = null;
        var rt = Runtime.Current;
        rt.TemplateBuildDepth++;
        try
        {
            if (_factories.TryGetValue(path, out var f)) obj = f();
            else
            {
                foreach (var p in _providers)
                {
                    obj = p(path);
                    if (obj is not null) break;
                }
            }
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, $"[Resources] Building '{path}'");
            obj = null;
        }
        finally { rt.TemplateBuildDepth--; }
        if (obj is not null) _loaded[path] = obj;
        return obj;
    }

    /// <summary>
    /// Forgets the asset built for <paramref name="path"/> (its registration stays: the next load builds it again), so
    /// what only it held can be collected. True when one was cached.
    /// </summary>
    public static bool Unload(string path) => _loaded.Remove(path);

    /// <summary>The asset at <paramref name="path"/> if it has been built, without building it.</summary>
    public static object? Cached(string path) => _loaded.TryGetValue(path, out var o) ? o : null;

    /// <summary>Forgets every cached asset (a new runtime starts clean; registrations stay).</summary>
    internal static void Reset() => _loaded.Clear();

    /// <summary>Drops registrations and providers too (tests).</summary>
    public static void Clear()
    {
        _loaded.Clear();
        _factories.Clear();
        _providers.Clear();
    }
}
