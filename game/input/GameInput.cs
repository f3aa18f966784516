using System.Collections;
using Morvane.Engine.Input.Actions;

namespace Morvane.Game;

/// <summary>
/// The game's one input action set: the "Gameplay" map read from assets/input/game-input.json, with a
/// reference to each of its fourteen actions.
/// </summary>
public sealed class GameInput : IEnumerable<InputAction>, IDisposable
{
    public const string MAP_NAME = "Gameplay";
    public static readonly string[] ACTION_NAMES =
    {
        "Move", "Look", "Jump", "Action", "Hit", "Weapon", "Weapon1", "Weapon2", "Weapon3", "Menu",
        "Look0", "Look1", "Touch0", "Touch1"
    };

    private static string? _json;
    private static readonly object _jsonLock = new();

    private readonly InputActionAsset _asset;
    private readonly InputActionMap _gameplay;
    private readonly InputAction[] _actions = new InputAction[ACTION_NAMES.Length];

    /// <summary>Where the description lives beside the executable.</summary>
    public static string JsonPath => Path.Combine(AppContext.BaseDirectory, "assets", "input", "game-input.json");

    /// <summary>The set described by the shipped file (read once per process).</summary>
    public GameInput() : this(ReadShippedJson()) { }

    /// <summary>Builds the set from a description; a missing map or action throws <see cref="InputActionFormatException"/>.</summary>
    public GameInput(string json)
    {
        _asset = InputActionAsset.FromJson(json);
        _gameplay = _asset.FindActionMap(MAP_NAME)
            ?? throw new InputActionFormatException($"Input actions '{_asset.Name}': no map '{MAP_NAME}'.");
        for (int i = 0; i < ACTION_NAMES.Length; i++)
            _actions[i] = _gameplay.FindAction(ACTION_NAMES[i])
                ?? throw new InputActionFormatException($"Input actions '{_asset.Name}', map '{MAP_NAME}': no action '{ACTION_NAMES[i]}'.");
    }

    private static string ReadShippedJson()
    {
        lock (_jsonLock)
        {
            if (_json is not null) return _json;
            var path = JsonPath;
            try { _json = File.ReadAllText(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new InputActionFormatException($"Input actions: cannot read '{path}': {e.Message}");
            }
            return _json;
        }
    }

    public InputActionAsset Asset => _asset;

    public string? BindingMask { get => _asset.BindingMask; set => _asset.BindingMask = value; }
    public IReadOnlyList<string>? Devices { get => _asset.Devices; set => _asset.Devices = value; }
    public IReadOnlyList<string> ControlSchemes => _asset.ControlSchemes;

    public GameplayActions Gameplay => new(this);

    public void Enable() => _asset.Enable();
    public void Disable() => _asset.Disable();
    public void Dispose() => _asset.Dispose();

    public bool Contains(InputAction action) => _asset.Contains(action);
    public InputAction? FindAction(string nameOrId, bool throwIfNotFound = false) => _asset.FindAction(nameOrId, throwIfNotFound);
    public int FindBinding(string path, out InputAction? action) => _asset.FindBinding(path, out action);

    /// <summary>
    /// Moves the desktop scheme's keys to the player's: each command's keyboard or mouse binding (the walking keys are
    /// the parts of the "WASD" composite) reads the chosen control; gamepad and touch bindings stay as they are.
    /// </summary>
    public void ApplyKeyBindings(KeyBindings bindings)
    {
        foreach (var slot in KeyBindings.Slots)
        {
            var action = FindAction(slot.Action);
            if (action is null) continue;
            int index = DesktopBindingIndex(action, slot.Part);
            if (index < 0) continue;
            var path = bindings.PathOf(slot.Id);
            var wanted = path == action.Bindings[index].Path ? null : path;
            if (!action.ApplyBindingOverride(index, wanted, out var error))
                Morvane.Framework.Log.PrintWarning($"[GameInput] Key for '{slot.Key}' not applied: {error}.");
        }
    }

    /// <summary>The place of a command's keyboard or mouse binding among its action's bindings, or -1.</summary>
    public static int DesktopBindingIndex(InputAction action, string? part)
    {
        var list = action.Bindings;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (part is not null)
            {
                if (b.IsPartOfComposite && string.Equals(b.Name, part, StringComparison.OrdinalIgnoreCase)) return i;
                continue;
            }
            if (!b.IsComposite && !b.IsPartOfComposite && (b.Path.StartsWith("<Keyboard>/", StringComparison.Ordinal) || b.Path.StartsWith("<Mouse>/", StringComparison.Ordinal))
                && b.Path != "<Mouse>/delta" && b.Path != "<Mouse>/position" && b.Path != "<Mouse>/scroll")
                return i;
        }
        return -1;
    }

    public IEnumerator<InputAction> GetEnumerator() => _asset.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private readonly List<IGameplayActions> _callbackTargets = new();

    /// <summary>A light view of the "Gameplay" map with one property per action.</summary>
    public readonly struct GameplayActions
    {
        private readonly GameInput _owner;

        public GameplayActions(GameInput owner) => _owner = owner;

        public InputAction Move => _owner._actions[0];
        public InputAction Look => _owner._actions[1];
        public InputAction Jump => _owner._actions[2];
        public InputAction Action => _owner._actions[3];
        public InputAction Hit => _owner._actions[4];
        public InputAction Weapon => _owner._actions[5];
        public InputAction Weapon1 => _owner._actions[6];
        public InputAction Weapon2 => _owner._actions[7];
        public InputAction Weapon3 => _owner._actions[8];
        public InputAction Menu => _owner._actions[9];
        public InputAction Look0 => _owner._actions[10];
        public InputAction Look1 => _owner._actions[11];
        public InputAction Touch0 => _owner._actions[12];
        public InputAction Touch1 => _owner._actions[13];

        public InputActionMap Get() => _owner._gameplay;
        public void Enable() => _owner._gameplay.Enable();
        public void Disable() => _owner._gameplay.Disable();
        public bool enabled => _owner._gameplay.Enabled;

        /// <summary>Routes started, performed and canceled of every action to <paramref name="instance"/>.</summary>
        public void AddCallbacks(IGameplayActions? instance)
        {
            if (instance is null || _owner._callbackTargets.Contains(instance)) return;
            _owner._callbackTargets.Add(instance);
            Route(instance, true);
        }

        public void RemoveCallbacks(IGameplayActions? instance)
        {
            if (instance is null || !_owner._callbackTargets.Remove(instance)) return;
            Route(instance, false);
        }

        /// <summary>Removes every object registered before, then adds <paramref name="instance"/>.</summary>
        public void SetCallbacks(IGameplayActions? instance)
        {
            foreach (var old in _owner._callbackTargets.ToArray()) RemoveCallbacks(old);
            AddCallbacks(instance);
        }

        private void Route(IGameplayActions target, bool add)
        {
            var handlers = target.Handlers;
            for (int i = 0; i < _owner._actions.Length; i++)
            {
                var a = _owner._actions[i];
                var h = handlers[i];
                if (add) { a.Started += h; a.Performed += h; a.Canceled += h; }
                else { a.Started -= h; a.Performed -= h; a.Canceled -= h; }
            }
        }
    }
}

/// <summary>One handler per action of the "Gameplay" map, in the order of <see cref="GameInput.ACTION_NAMES"/>.</summary>
public interface IGameplayActions
{
    /// <summary>The same delegate instances every time, so they can be removed again.</summary>
    Action<InputActionContext>[] Handlers { get; }
}
