using Morvane.Engine;

namespace Morvane.Framework;

/// <summary>How the window manager treats a window template.</summary>
public enum WindowState
{
    /// <summary>Created with its scene's windows and shown at once.</summary>
    Show = 0,
    /// <summary>Created with its scene's windows, left inactive (not awake) until first shown.</summary>
    Hide = 1,
    /// <summary>Created from its resource path when first shown; hiding destroys it.</summary>
    Template = 2
}

/// <summary>The window manager's canvases; each window names the one it lives under.</summary>
public enum MenuCanvasType
{
    CanvasScreen = 0,
    CanvasUnder = 10,
    CanvasWindow = 20,
    CanvasOver = 30
}

/// <summary>Marks a canvas of the window manager's template with its type.</summary>
public sealed class MenuCanvas : Component
{
    public MenuCanvasType _type;

    public MenuCanvasType Type => _type;
}

/// <summary>Base of every window model: concrete models create their observable events in their constructor.</summary>
public class Model
{
}

public interface IView
{
    bool IsReady { get; }
}

public interface IWindow : IView
{
    SceneObject SceneObject { get; }
    MenuManager? MenuManager { get; }
    MenuCanvasType MenuCanvasType { get; }
    WindowState WindowState { get; }

    /// <summary>Whether the window's object is active by its own flag.</summary>
    bool IsActive { get; }

    /// <summary>Between a <see cref="Subscribe"/> and the next <see cref="Unsubscribe"/>.</summary>
    bool IsSubscribed { get; }

    event Action<IWindow>? HiddenEvent;
    event Action<IWindow>? DestroyedEvent;

    void Initialize(MenuManager menuManager);
    void Setup();
    void Subscribe();
    void Unsubscribe();
    Task<IWindow> Show();
    Task<IWindow> Hide();
}

public static class WindowExtensions
{
    /// <summary>True when an element of <paramref name="windows"/> has exactly the run-time type of <paramref name="window"/>.</summary>
    public static bool ContainsWindow(this IReadOnlyList<IWindow?> windows, IWindow window)
    {
        var type = window.GetType();
        for (int i = 0; i < windows.Count; i++)
            if (windows[i] is { } w && w.GetType() == type) return true;
        return false;
    }
}

/// <summary>Window types used as a stack (the last pushed on top).</summary>
public class WindowsStack
{
    private readonly List<Type> _windowsQueue = new();

    public int Length => _windowsQueue.Count;

    public void Push(Type type) => _windowsQueue.Add(type);

    /// <summary>Removes and returns the last type; null when the stack is empty.</summary>
    public Type? Pop()
    {
        if (_windowsQueue.Count == 0) return null;
        var last = _windowsQueue[^1];
        _windowsQueue.RemoveAt(_windowsQueue.Count - 1);
        return last;
    }

    public void Clear() => _windowsQueue.Clear();

    /// <summary>Removes the last occurrence of the type, when there is one.</summary>
    public void RemoveLast(Type type)
    {
        int i = _windowsQueue.LastIndexOf(type);
        if (i >= 0) _windowsQueue.RemoveAt(i);
    }
}

/// <summary>The framework's base for screen transitions.</summary>
public abstract class Transition : Component
{
    public abstract Task Play();
}
