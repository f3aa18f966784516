using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Morvane.Engine;

/// <summary>
/// Deep copy of an object tree. Components are copied field by field; references that point
/// inside the copied tree (objects, transforms, components, also inside arrays, lists and
/// [Serializable] plain classes and structs) are remapped to the copies. Everything else (meshes, materials,
/// clips, other objects) is shared, as assets are.
/// </summary>
internal static class Cloner
{
    private static readonly MethodInfo _memberwiseClone =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    // Called for every component and copied value of a level: a delegate, not a reflective invoke.
    private static readonly Func<object, object> _shallowCopy =
        (Func<object, object>)Delegate.CreateDelegate(typeof(Func<object, object>), null, _memberwiseClone);

    /// <summary>What copying a value of a type takes, decided once per type.</summary>
    private enum CopyKind
    {
        /// <summary>Kept as it is (assets, strings, plain structs); only looked up among the copies.</summary>
        Shared,
        /// <summary>A struct that is not [Serializable]: kept as it is, and never one of the copies.</summary>
        PlainValue,
        Delegate,
        /// <summary>An array whose elements are copied by value alone (plain structs, strings).</summary>
        FlatArray,
        Array,
        /// <summary>A List&lt;T&gt; whose elements are copied by value alone.</summary>
        FlatList,
        List,
        Serializable
    }

    private static readonly Dictionary<Type, CopyKind> _kindCache = new();

    private static readonly Dictionary<Type, FieldInfo[]> _fieldCache = new();

    public static SceneObject CloneTree(SceneObject source, bool asTemplate)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var rt = Runtime.Current;
        rt.TemplateBuildDepth++;
        SceneObject root;
        try
        {
            root = CloneObjects(source, null, map);
        }
        finally { rt.TemplateBuildDepth--; }
        root.SetSceneRecursive(null, true);

        var components = new List<Component>();
        foreach (var pair in map)
            if (pair.Value is Component c) components.Add(c);
        foreach (var c in components) RemapFields(c, map);
        foreach (var c in components)
        {
            try { c.OnCloned(); }
            catch (Exception e) { EngineLog.Exception(e, $"OnCloned of {c.GetType().Name}"); }
        }
        return root;
    }

    private static SceneObject CloneObjects(SceneObject src, Transform? parent, Dictionary<object, object> map)
    {
        var dst = new SceneObject(src.Name, parent)
        {
            Tag = src.Tag,
            Layer = src.Layer
        };
        dst.SetActiveSelfRaw(src.ActiveSelf);
        dst.Transform.CopyLocalFrom(src.Transform);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var comp in src.Components)
        {
            if (comp.IsDestroyed) continue;
            var copy = (Component)_shallowCopy(comp);
            copy.TakeNewInstanceId();
            copy.ResetRuntimeState();
            copy.SceneObject = dst;
            map[comp] = copy;
            dst.AddComponentRaw(copy);
        }
        foreach (var child in src.Transform.Children) CloneObjects(child.SceneObject, dst.Transform, map);
        return dst;
    }

    private static void RemapFields(object target, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(target.GetType()))
        {
            var value = f.GetValue(target);
            if (value is null) continue;
            var mapped = Remap(value, map, 0);
            if (!ReferenceEquals(mapped, value)) f.SetValue(target, mapped);
        }
    }

    private static object? Remap(object value, Dictionary<object, object> map, int depth)
    {
        var t = value.GetType();
        var kind = KindOf(t);
        if (kind == CopyKind.PlainValue) return value;
        if (map.TryGetValue(value, out var m)) return m;
        if (depth > 8) return value;
        switch (kind)
        {
            case CopyKind.Shared:
                return value;
            case CopyKind.Delegate:
                return RemapDelegate((Delegate)value, map);
            case CopyKind.FlatArray:
                return ((Array)value).Clone();
            case CopyKind.Array:
            {
                var copy = (Array)((Array)value).Clone();
                for (int i = 0; i < copy.Length; i++)
                {
                    var e = copy.GetValue(i);
                    if (e is not null) copy.SetValue(Remap(e, map, depth + 1), i);
                }
                return copy;
            }
            // Lists are made with their parameterless constructor: a constructor with arguments is called through a
            // stub compiled for each list type on first use, several milliseconds of a cold level's instantiation.
            case CopyKind.FlatList:
            {
                var copy = (IList)Activator.CreateInstance(t)!;
                foreach (var e in (IList)value) copy.Add(e);
                return copy;
            }
            case CopyKind.List:
            {
                var copy = (IList)Activator.CreateInstance(t)!;
                foreach (var e in (IList)value) copy.Add(e is null ? null : Remap(e, map, depth + 1));
                return copy;
            }
            default:
            {
                // A boxed struct is copied as a new box; the caller stores it back by value.
                var copy = _shallowCopy(value);
                if (!t.IsValueType) map[value] = copy;
                foreach (var f in FieldsOf(t))
                {
                    var v = f.GetValue(copy);
                    if (v is null) continue;
                    var mv = Remap(v, map, depth + 1);
                    if (!ReferenceEquals(mv, v)) f.SetValue(copy, mv);
                }
                return copy;
            }
        }
    }

    /// <summary>Works out, once per process, what copying a component type takes: its fields and their kinds.</summary>
    internal static void Prepare(Type type)
    {
        foreach (var f in FieldsOf(type))
        {
            var ft = Nullable.GetUnderlyingType(f.FieldType) ?? f.FieldType;
            if (!ft.IsAbstract && !ft.IsInterface && !ft.ContainsGenericParameters) KindOf(ft);
        }
    }

    private static CopyKind KindOf(Type t)
    {
        lock (_kindCache)
        {
            if (_kindCache.TryGetValue(t, out var kind)) return kind;
        }
        var k = Classify(t);
        lock (_kindCache) _kindCache[t] = k;
        return k;
    }

    private static CopyKind Classify(Type t)
    {
        if (t == typeof(string) || typeof(EngineObject).IsAssignableFrom(t) || t == typeof(Transform)) return CopyKind.Shared;
        if (typeof(Delegate).IsAssignableFrom(t)) return CopyKind.Delegate;
        if (t.IsArray)
        {
            var et = t.GetElementType()!;
            return IsFlat(et) ? CopyKind.FlatArray : CopyKind.Array;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            return IsFlat(t.GetGenericArguments()[0]) ? CopyKind.FlatList : CopyKind.List;
        bool serializable = t.IsDefined(typeof(SerializableAttribute), false) && !(t.Namespace ?? "").StartsWith("System", StringComparison.Ordinal);
        if (serializable) return CopyKind.Serializable;
        return t.IsValueType ? CopyKind.PlainValue : CopyKind.Shared;
    }

    // A field of this type never needs remapping: nothing it can hold is ever one of the copies (plain structs,
    // strings, sealed asset classes such as meshes and materials).
    private static bool CannotHoldCopies(Type t)
    {
        t = Nullable.GetUnderlyingType(t) ?? t;
        if (t == typeof(string)) return true;
        if (t.IsValueType) return Classify(t) == CopyKind.PlainValue;
        return t.IsSealed && !t.IsArray && Classify(t) == CopyKind.Shared
            && !typeof(EngineObject).IsAssignableFrom(t) && t != typeof(Transform);
    }

    // Elements that a copy keeps as they are, whatever the map holds: primitives, enums, strings, plain structs.
    private static bool IsFlat(Type elementType)
        => elementType == typeof(string) || (elementType.IsValueType && (elementType.IsPrimitive || elementType.IsEnum || Classify(elementType) == CopyKind.PlainValue));

    private static object RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        var parts = d.GetInvocationList();
        bool changed = false;
        var result = new Delegate[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            if (p.Target is not null && map.TryGetValue(p.Target, out var nt))
            {
                result[i] = Delegate.CreateDelegate(p.GetType(), nt, p.Method);
                changed = true;
            }
            else result[i] = p;
        }
        return changed ? Delegate.Combine(result)! : d;
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (_fieldCache)
        {
            if (_fieldCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(EngineObject) && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly && f.FieldType.IsValueType) continue;
                    if (f.FieldType.IsPrimitive || f.FieldType.IsEnum || CannotHoldCopies(f.FieldType)) continue;
                    if (f.IsDefined(typeof(NonClonedAttribute), false)) continue;
                    list.Add(f);
                }
            }
            cached = list.ToArray();
            _fieldCache[type] = cached;
            return cached;
        }
    }
}

/// <summary>
/// Reads ahead, on any thread, what copying a component type takes, so that the first level instantiated in a
/// process does not spend its time in reflection.
/// </summary>
public static class CloningPreparation
{
    public static void Prepare(Type componentType)
    {
        if (!typeof(Component).IsAssignableFrom(componentType)) return;
        Cloner.Prepare(componentType);
    }
}

/// <summary>Fields marked with this keep the original's value when an object is cloned.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonClonedAttribute : Attribute { }
