/*
 * Works out by reflection which per-frame and contact callbacks a component type overrides, and
 * caches the answer per type as a bit mask. Of checks the cache first and, on a miss, asks
 * Overrides about each callback.
 */
using System.Reflection;

namespace Morvane.Engine;

/// <summary>
/// The callbacks a component type overrides: the runtime lists only components that update, and the physics skips
/// objects where no component listens for contacts.
/// </summary>
[Flags]
internal enum ComponentCallbacks : byte
{
    None = 0,
    TriggerEnter = 1,
    TriggerStay = 2,
    TriggerExit = 4,
    CollisionEnter = 8,
    /// <summary>
    /// Equals 15, so a single AND with a mask tells whether a type listens for any contact.
    /// </summary>
    Contacts = TriggerEnter | TriggerStay | TriggerExit | CollisionEnter,
    Update = 16,
    FixedUpdate = 32,
    LateUpdate = 64,
}

internal static class ComponentCallbackTypes
{
    /// <summary>
    /// Read and written only under its own lock, which Of holds while it builds a mask.
    /// </summary>
    private static readonly Dictionary<Type, ComponentCallbacks> _byType = new();

    public static ComponentCallbacks Of(Type t)
    {
        lock (_byType)
        {
            if (_byType.TryGetValue(t, out var found)) return found;
            var mask = ComponentCallbacks.None;
            // A type overriding only Update and OnTriggerExit ends with 16 | 4 = 20.
            if (Overrides(t, nameof(Component.Update), Type.EmptyTypes)) mask |= ComponentCallbacks.Update;
            if (Overrides(t, nameof(Component.FixedUpdate), Type.EmptyTypes)) mask |= ComponentCallbacks.FixedUpdate;
            if (Overrides(t, nameof(Component.LateUpdate), Type.EmptyTypes)) mask |= ComponentCallbacks.LateUpdate;
            Type[] collider = { typeof(Collider) };
            if (Overrides(t, nameof(Component.OnTriggerEnter), collider)) mask |= ComponentCallbacks.TriggerEnter;
            if (Overrides(t, nameof(Component.OnTriggerStay), collider)) mask |= ComponentCallbacks.TriggerStay;
            if (Overrides(t, nameof(Component.OnTriggerExit), collider)) mask |= ComponentCallbacks.TriggerExit;
            if (Overrides(t, nameof(Component.OnCollisionEnter), new[] { typeof(Collision) })) mask |= ComponentCallbacks.CollisionEnter;
            _byType[t] = mask;
            return mask;
        }
    }

    private static bool Overrides(Type t, string name, Type[] args)
    {
        const BindingFlags f = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // The lookup returns the most derived declaration, so an override in an intermediate base
        // class counts for its subclasses. Passing args keeps overloads from making the name
        // ambiguous.
        return t.GetMethod(name, f, args)!.DeclaringType != typeof(Component);
    }
}
