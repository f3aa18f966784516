using Morvane.Engine;

namespace Morvane.Framework;

/// <summary>
/// The process-wide registry: one object per key type. It owns nothing; producers put references in
/// and consumers look them up by type, usually when they wake.
/// </summary>
public static class Injector
{
    private static readonly Dictionary<Type, object?> _objects = new();

    /// <summary>Binds <paramref name="value"/> under T (the type argument, not the object's run-time type).
    /// A key that still holds a live object keeps it, with a warning.</summary>
    public static void Bind<T>(T value) where T : class
    {
        if (_objects.TryGetValue(typeof(T), out var existing) && !IsEmpty(existing))
        {
            Log.PrintWarning($"Injector: The bindable object with this key already exists: {KeyName(typeof(T))}.");
            return;
        }
        _objects[typeof(T)] = value;
    }

    /// <summary>Removes whatever is bound under T, without comparing it with <paramref name="value"/>.</summary>
    public static void Unbind<T>(T value) where T : class
    {
        // Only a real null is refused: an object unbinding itself from its destroy callback already reads as gone.
        if (value is null) throw new ArgumentNullException(nameof(value));
        _objects.Remove(typeof(T));
    }

    /// <summary>The object bound under T, or null (with an error line) when there is none or it is gone.</summary>
    public static T? GetVariable<T>() where T : class
    {
        if (_objects.TryGetValue(typeof(T), out var bound) && !IsEmpty(bound) && bound is T value) return value;
        Log.PrintError($"Injector: Cannot find the bindable object with the key: {KeyName(typeof(T))}.");
        return null;
    }

    /// <summary>Every bound object, under any key, that is a T (class, derived class or implementer), in table order.</summary>
    public static T[] GetArray<T>() where T : class
    {
        int count = 0;
        foreach (var pair in _objects)
            if (pair.Value is T) count++;
        if (count == 0) return Array.Empty<T>();
        var result = new T[count];
        int i = 0;
        foreach (var pair in _objects)
            if (pair.Value is T t) result[i++] = t;
        return result;
    }

    /// <summary>The live table itself (not a copy).</summary>
    public static Dictionary<Type, object?> GetObjects() => _objects;

    /// <summary>Null, or an engine object that has been destroyed.</summary>
    internal static bool IsEmpty(object? value) => value is null || (value is EngineObject o && !o);

    private static string KeyName(Type type) => type.FullName ?? type.Name;
}
