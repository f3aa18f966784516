namespace Morvane.Framework;

/// <summary>Looks its object up on first read; a failed lookup is tried again on the next read.</summary>
public sealed class InjectorVariable<T> where T : class
{
    private T? _value;

    /// <summary>Once found, the same object is returned ever after, even if the binding changes.</summary>
    public T? Value
    {
        get
        {
            if (Injector.IsEmpty(_value)) _value = Injector.GetVariable<T>();
            return _value;
        }
    }
}

/// <summary>Collects every bound T on first read and keeps that array (an empty one too).</summary>
public sealed class InjectorArray<T> where T : class
{
    private T[]? _values;

    public T[] Values => _values ??= Injector.GetArray<T>();
}
