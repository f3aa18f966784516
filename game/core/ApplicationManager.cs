/*
 * Relays the engine's pause, focus and quit notifications to static events, and launches the game
 * from the start-up scene. While the component is enabled, its handlers sit on the Application
 * events; each picks a subscriber list, and Raise optionally logs a line before calling that list
 * in order. The lists are static and so outlive an instance, which is why GameBoot.Start empties
 * them before a run.
 */
using System.Collections.Immutable;
using Morvane.Engine;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>The start-up scene's component: sets the frame rate, survives loads and starts the game.</summary>
public sealed class ApplicationManager : Component
{
    public bool _isLoggingEnable;

    /// <summary>
    /// Raise walks the list it was handed, so a handler that subscribes or unsubscribes during a
    /// raise replaces only the field, and the change counts from the next raise.
    /// </summary>
    private static ImmutableList<Action> _paused = ImmutableList<Action>.Empty;
    private static ImmutableList<Action> _unpaused = ImmutableList<Action>.Empty;
    private static ImmutableList<Action> _focused = ImmutableList<Action>.Empty;
    private static ImmutableList<Action> _unfocused = ImmutableList<Action>.Empty;
    private static ImmutableList<Action> _quit = ImmutableList<Action>.Empty;

    public static event Action ApplicationPausedEvent { add => Add(ref _paused, value); remove => Remove(ref _paused, value); }
    public static event Action ApplicationUnpausedEvent { add => Add(ref _unpaused, value); remove => Remove(ref _unpaused, value); }
    public static event Action ApplicationFocusedEvent { add => Add(ref _focused, value); remove => Remove(ref _focused, value); }
    public static event Action ApplicationUnfocusedEvent { add => Add(ref _unfocused, value); remove => Remove(ref _unfocused, value); }
    public static event Action ApplicationQuitEvent { add => Add(ref _quit, value); remove => Remove(ref _quit, value); }

    private bool _started;

    protected override void OnEnable()
    {
        Application.PauseChanged += HandlePause;
        Application.FocusChanged += HandleFocus;
        Application.Quitting += HandleQuit;
    }

    protected override void OnDisable()
    {
        Application.PauseChanged -= HandlePause;
        Application.FocusChanged -= HandleFocus;
        Application.Quitting -= HandleQuit;
    }

    // The first frame of the start-up scene.
    protected override void Start()
    {
        if (_started) return;
        _started = true;
        Application.TargetFrameRate = Constants.TARGET_FRAME_RATE;
        // Must precede the launch below: StartGameSync can load the game scene at once, and this
        // object has to outlive that load to keep relaying events.
        KeepAcrossLoads(SceneObject);
        // With a splash in the start-up scene's windows, the splash loads the game scene after its moment.
        if (!Game.OpenStartupWindows()) Game.StartGameSync();
    }

    private void HandlePause(bool paused)
    {
        if (paused) Raise("[ApplicationManager] Game paused.", _paused);
        else Raise("[ApplicationManager] Game unpaused.", _unpaused);
    }

    private void HandleFocus(bool focused)
    {
        if (focused) Raise("[ApplicationManager] Game focused.", _focused);
        else Raise("[ApplicationManager] Game unfocused.", _unfocused);
    }

    private void HandleQuit() => Raise("[ApplicationManager] Game exited.", _quit);

    private void Raise(string line, ImmutableList<Action> handlers)
    {
        if (_isLoggingEnable) Log.Print(line);
        foreach (var h in handlers) h();
    }

    /// <summary>
    /// Update retries when another thread swapped the list meanwhile, so neither subscription is
    /// lost. A handler added twice runs twice, and Remove takes out one entry per call.
    /// </summary>
    private static void Add(ref ImmutableList<Action> list, Action handler) => ImmutableInterlocked.Update(ref list, l => l.Add(handler));

    private static void Remove(ref ImmutableList<Action> list, Action handler)
        => ImmutableInterlocked.Update(ref list, l => l.Remove(handler));

    internal static void ClearHandlers()
    {
        _paused = _unpaused = _focused = _unfocused = _quit = ImmutableList<Action>.Empty;
    }
}
