namespace Morvane.Framework;

// Handler lists are plain C# events: a delegate is a (target, method) pair compared by equality, so
// a freshly built handler unsubscribes an earlier one; removal takes the last equal copy; add and
// remove swap an immutable list with compare-and-swap; raising runs the list as it was when the raise
// began, and an exception from a handler skips the rest and reaches the raiser.

/// <summary>A notification that something happened.</summary>
public class ObservableEvent
{
    public event Action? RequestedEvent;

    public void OnRaise() => RequestedEvent?.Invoke();
}

public class ObservableEvent<T>
{
    public event Action<T>? RequestedEvent;

    public void OnRaise(T parameter) => RequestedEvent?.Invoke(parameter);
}

public class ObservableEvent<T, TP>
{
    public event Action<T, TP>? RequestedEvent;

    public void OnRaise(T parameterA, TP parameterB) => RequestedEvent?.Invoke(parameterA, parameterB);
}

public class ObservableEvent<T, TP, TF>
{
    public event Action<T, TP, TF>? RequestedEvent;

    public void OnRaise(T parameterA, TP parameterB, TF parameterC) => RequestedEvent?.Invoke(parameterA, parameterB, parameterC);
}
