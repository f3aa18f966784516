namespace Morvane.Engine.UI;

/// <summary>
/// A list of listeners raised in the order they were added. Adding the same listener twice calls it twice;
/// removing takes out every copy of it. Listeners may add or remove listeners while being called.
/// </summary>
[Serializable]
public class UIEvent
{
    private List<Action> _listeners = new();
    private Action[]? _snapshot;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _snapshot = null;
    }

    public void RemoveListener(Action listener)
    {
        if (_listeners.RemoveAll(l => l == listener) > 0) _snapshot = null;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _snapshot = null;
    }

    public void Invoke()
    {
        var list = _snapshot ??= _listeners.ToArray();
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](); }
            catch (Exception e) { EngineLog.Exception(e, "UI event listener"); }
        }
    }
}

/// <summary>A <see cref="UIEvent"/> with one argument (a slider's value).</summary>
[Serializable]
public class UIEvent<T>
{
    private List<Action<T>> _listeners = new();
    private Action<T>[]? _snapshot;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _snapshot = null;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (_listeners.RemoveAll(l => l == listener) > 0) _snapshot = null;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _snapshot = null;
    }

    public void Invoke(T value)
    {
        var list = _snapshot ??= _listeners.ToArray();
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](value); }
            catch (Exception e) { EngineLog.Exception(e, "UI event listener"); }
        }
    }
}
