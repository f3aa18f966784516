using Morvane.Engine;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>Looks up open windows and their controllers without an error line when one is not open.</summary>
public static class Screens
{
    /// <summary>The bound object of type T while it lives, else null.</summary>
    public static T? Find<T>() where T : class
    {
        if (Injector.GetObjects().TryGetValue(typeof(T), out var bound) && bound is T value && !(value is EngineObject o && !o)) return value;
        return null;
    }
}
