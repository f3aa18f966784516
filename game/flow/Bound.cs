using Morvane.Engine;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>Registry look-ups for code that may run when nothing is bound (reports, scripts, previews): no error line.</summary>
internal static class Bound
{
    public static T? Find<T>() where T : class
        => Injector.GetObjects().TryGetValue(typeof(T), out var bound) && bound is T value && (value is not EngineObject o || o)
            ? value : null;
}
