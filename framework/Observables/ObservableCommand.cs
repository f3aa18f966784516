namespace Morvane.Framework;

/// <summary>A request to do something; the same handler list as <see cref="ObservableEvent"/>.</summary>
public class ObservableCommand
{
    public event Action? RequestedEvent;

    public void OnExecute() => RequestedEvent?.Invoke();
}

public class ObservableCommand<T>
{
    public event Action<T>? RequestedEvent;

    public void OnExecute(T value) => RequestedEvent?.Invoke(value);
}
