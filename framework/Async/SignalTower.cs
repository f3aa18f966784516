namespace Morvane.Framework;

/// <summary>Marks a signal type.</summary>
public interface ISignal { }

public interface ISignalObserver { }

public interface ISignalObserver<in T> : ISignalObserver
{
    void Receive(T signal);
}

public interface ISignalTower
{
    void Register<T>(ISignalObserver<T> observer) where T : ISignal;
    void Unregister<T>(ISignalObserver<T> observer) where T : ISignal;
    void Fire<T>(T signal) where T : ISignal;
    void Clear();
}

/// <summary>Delivers typed signals to the observers registered for that type, in registration order.</summary>
public class SignalTower : ISignalTower
{
    private readonly Dictionary<Type, List<ISignalObserver>> _signalObservers = new();

    /// <summary>Adds the observer for T; one already registered for T is not added twice.</summary>
    public void Register<T>(ISignalObserver<T> observer) where T : ISignal
    {
        ArgumentNullException.ThrowIfNull(observer);
        if (!_signalObservers.TryGetValue(typeof(T), out var list))
        {
            list = new List<ISignalObserver>();
            _signalObservers[typeof(T)] = list;
        }
        if (!list.Contains(observer)) list.Add(observer);
    }

    public void Unregister<T>(ISignalObserver<T> observer) where T : ISignal
    {
        if (observer is null) return;
        if (_signalObservers.TryGetValue(typeof(T), out var list)) list.Remove(observer);
    }

    /// <summary>Delivers to a copy of T's list, so observers that register or unregister meanwhile only affect later signals.</summary>
    public void Fire<T>(T signal) where T : ISignal
    {
        if (!_signalObservers.TryGetValue(typeof(T), out var list) || list.Count == 0) return;
        var copy = list.ToArray();
        foreach (var observer in copy)
            ((ISignalObserver<T>)observer).Receive(signal);
    }

    public void Clear() => _signalObservers.Clear();
}
