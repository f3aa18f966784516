/*
 * Finds by reflection which contact callbacks a component type overrides and caches the mask, so
 * each type is examined once.
 */
using System.Reflection;

namespace Morvane.Engine;

/// <summary>The contact callbacks a component type overrides: the physics skips objects where nobody listens.</summary>
[Flags]
internal enum ContactCallbacks : byte
{
    None = 0,
    TriggerEnter = 1,
    TriggerStay = 2,
    TriggerExit = 4,
    CollisionEnter = 8,
}

internal static class ContactCallbackTypes
{
    private static readonly Dictionary<Type, ContactCallbacks> _byType = new();

    public static ContactCallbacks Of(Type t)
    {
        lock (_byType)
        {
            if (_byType.TryGetValue(t, out var found)) return found;
            const BindingFlags f = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            // Component itself declares these methods, so the lookup succeeds for any type derived
            // from it; for an unrelated type it would give null and throw here.
            bool Has(string name, Type arg) => t.GetMethod(name, f, new[] { arg })!.DeclaringType != typeof(Component);
            var mask = ContactCallbacks.None;
            if (Has(nameof(Component.OnTriggerEnter), typeof(Collider))) mask |= ContactCallbacks.TriggerEnter;
            if (Has(nameof(Component.OnTriggerStay), typeof(Collider))) mask |= ContactCallbacks.TriggerStay;
            if (Has(nameof(Component.OnTriggerExit), typeof(Collider))) mask |= ContactCallbacks.TriggerExit;
            if (Has(nameof(Component.OnCollisionEnter), typeof(Collision))) mask |= ContactCallbacks.CollisionEnter;
            // Stored even when None, so a type without contact callbacks is not examined again.
            // Overriding only OnTriggerStay and OnCollisionEnter gives 2 | 8 = 10.
            _byType[t] = mask;
            return mask;
        }
    }
}
