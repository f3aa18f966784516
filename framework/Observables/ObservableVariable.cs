namespace Morvane.Framework;

public static class ObservableVariable
{
    public delegate void ChangeVariableHandler<in T>(T value);
}

/// <summary>A value that notifies its handlers when it changes.</summary>
public class ObservableVariable<T>
{
    private T _value = default!;

    public event ObservableVariable.ChangeVariableHandler<T>? ChangedEvent;

    public ObservableVariable() { }

    public ObservableVariable(T value) => Value = value;

    /// <summary>Setting an equal value does nothing; a different one is stored and then announced.</summary>
    public T Value
    {
        get => _value;
        set
        {
            // The current value's own equality decides; an empty current value differs from anything but empty.
            if (EqualityComparer<T>.Default.Equals(_value, value)) return;
            _value = value;
            OnChanged();
        }
    }

    /// <summary>Announces the current value; call it directly to force a notification.</summary>
    public void OnChanged() => ChangedEvent?.Invoke(_value);
}
