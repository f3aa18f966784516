/*
 * Reads a JSON description into an asset that holds maps, which hold actions and bindings.
 * FromJson walks the maps, and ReadMap reads a map's actions first, then attaches its bindings,
 * joining each composite with the parts that follow it. Control and Processor parse the paths and
 * chains, and a refusal from them becomes an exception naming the place in the description. After
 * loading, Resolve repeats the grouping from the stored bindings when an override changes, so its
 * rules have to stay in step with ReadMap. Dispose switches the actions off and drops their
 * handlers, after which enabling one throws.
 */
using System.Collections;
using System.Text.Json;

namespace Morvane.Engine.Input.Actions;

/// <summary>A description that cannot be read; the message names the set, the map, the action and the binding.</summary>
public sealed class InputActionFormatException(string message) : Exception(message);

/// <summary>A binding as written in the description.</summary>
public sealed class InputBinding
{
    public string Name { get; init; } = "";
    public string Id { get; init; } = "";
    /// <summary>
    /// A control path as the description gives it. For a composite it holds the kind and its
    /// parameters instead, which ReadComposite takes apart.
    /// </summary>
    public string Path { get; init; } = "";
    public string Interactions { get; init; } = "";
    public string Processors { get; init; } = "";
    public string Groups { get; init; } = "";
    /// <summary>
    /// Looked up with FindAction, so it may be the action's name or its id. A part that matches no
    /// action falls back to the action of its composite.
    /// </summary>
    public string Action { get; init; } = "";
    public bool IsComposite { get; init; }
    /// <summary>
    /// Parts belong to the composite before them in the list, so the order of bindings carries
    /// meaning.
    /// </summary>
    public bool IsPartOfComposite { get; init; }

    /// <summary>The control put in place of <see cref="Path"/> at run time (a player's rebinding); null keeps the description's.</summary>
    public string? OverridePath { get; internal set; }

    /// <summary>The control this binding reads now.</summary>
    public string EffectivePath => OverridePath ?? Path;

    public override string ToString() => IsComposite ? $"composite {Path} '{Name}'" : IsPartOfComposite ? $"part '{Name}' {EffectivePath}" : EffectivePath;
}

/// <summary>A named group of actions, switched on and off together.</summary>
public sealed class InputActionMap
{
    private readonly List<InputAction> _actions = new();
    /// <summary>
    /// Holds the same InputBinding objects as the actions' own lists, in description order, so an
    /// override set through an action shows here too.
    /// </summary>
    private readonly List<InputBinding> _bindings = new();

    internal InputActionMap(InputActionAsset asset, string name, string id)
    {
        Asset = asset;
        Name = name;
        Id = id;
    }

    public InputActionAsset Asset { get; }
    public string Name { get; }
    public string Id { get; }
    public IReadOnlyList<InputAction> Actions => _actions;
    public IReadOnlyList<InputBinding> Bindings => _bindings;
    internal List<InputAction> ActionList => _actions;
    internal List<InputBinding> BindingList => _bindings;

    /// <summary>True when every action of the map is enabled.</summary>
    public bool Enabled
    {
        get
        {
            // Without this test a map with no actions would pass the loop and count as enabled.
            if (_actions.Count == 0) return false;
            foreach (var a in _actions) if (!a.Enabled) return false;
            return true;
        }
    }

    public void Enable() { foreach (var a in _actions) a.Enable(); }
    public void Disable() { foreach (var a in _actions) a.Disable(); }

    public InputAction? FindAction(string nameOrId, bool throwIfNotFound = false)
    {
        // Names ignore case, ids must match exactly. The first action that fits either way wins.
        foreach (var a in _actions)
            if (string.Equals(a.Name, nameOrId, StringComparison.OrdinalIgnoreCase) || a.Id == nameOrId) return a;
        if (throwIfNotFound) throw new ArgumentException($"No action '{nameOrId}' in map '{Name}'.", nameof(nameOrId));
        return null;
    }

    public override string ToString() => Name;
}

/// <summary>
/// A set of input actions read from a JSON description: maps of actions, each with bindings to device controls
/// (paths like "&lt;Keyboard&gt;/w"), 2D-vector composites and processor chains.
/// </summary>
public sealed class InputActionAsset : IEnumerable<InputAction>, IDisposable
{
    private readonly List<InputActionMap> _maps = new();
    private readonly List<string> _controlSchemes = new();

    private InputActionAsset(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<InputActionMap> ActionMaps => _maps;
    public IReadOnlyList<string> ControlSchemes => _controlSchemes;

    /// <summary>Restricts nothing here; kept so callers can carry a mask around.</summary>
    public string? BindingMask { get; set; }

    /// <summary>Devices the set is limited to (null: every device).</summary>
    public IReadOnlyList<string>? Devices { get; set; }

    public bool IsDisposed { get; private set; }

    public bool Enabled
    {
        get
        {
            // Maps without actions report false, so one such map keeps the whole asset from
            // counting as enabled.
            foreach (var m in _maps) if (!m.Enabled) return false;
            return _maps.Count > 0;
        }
    }

    public void Enable() { foreach (var m in _maps) m.Enable(); }
    public void Disable() { foreach (var m in _maps) m.Disable(); }

    public void Dispose()
    {
        if (IsDisposed) return;
        // Disabling comes before the handlers are cleared, so an action in progress can still tell
        // them it was canceled. With no current runtime this step is skipped and only the handlers
        // go.
        if (Runtime.HasCurrent) Disable();
        foreach (var m in _maps)
            foreach (var a in m.Actions) a.ClearCallbacks();
        // Set last. InputAction.Enable checks it and throws from then on, while a second Dispose
        // returns at once.
        IsDisposed = true;
    }

    public bool Contains(InputAction action) => action.Map.Asset == this;

    public InputActionMap? FindActionMap(string nameOrId, bool throwIfNotFound = false)
    {
        foreach (var m in _maps)
            if (string.Equals(m.Name, nameOrId, StringComparison.OrdinalIgnoreCase) || m.Id == nameOrId) return m;
        if (throwIfNotFound) throw new ArgumentException($"No action map '{nameOrId}' in input actions '{Name}'.", nameof(nameOrId));
        return null;
    }

    /// <summary>An action by name or id, or "Map/Action".</summary>
    public InputAction? FindAction(string nameOrId, bool throwIfNotFound = false)
    {
        int slash = nameOrId.IndexOf('/');
        // "Player/Jump" looks for Jump in the map Player. Only the first slash splits, and a name
        // with a slash at the very start is searched whole. When the map or the action is missing,
        // the text is not tried again as a plain action name.
        if (slash > 0)
        {
            var a = FindActionMap(nameOrId[..slash])?.FindAction(nameOrId[(slash + 1)..]);
            if (a is not null) return a;
        }
        else
        {
            // Maps are searched in description order, so when two maps share an action name the
            // earlier one answers. Use the "Map/Action" form to be exact.
            foreach (var m in _maps)
                if (m.FindAction(nameOrId) is { } a) return a;
        }
        if (throwIfNotFound) throw new ArgumentException($"No action '{nameOrId}' in input actions '{Name}'.", nameof(nameOrId));
        return null;
    }

    /// <summary>The first binding whose path equals <paramref name="path"/>: its index in the action's bindings, or -1.</summary>
    public int FindBinding(string path, out InputAction? action)
    {
        // Compares the path from the description, not the override, so a binding is still found by
        // its original path after a player has changed it. The index fits ApplyBindingOverride.
        foreach (var m in _maps)
            foreach (var a in m.Actions)
                for (int i = 0; i < a.Bindings.Count; i++)
                    if (string.Equals(a.Bindings[i].Path, path, StringComparison.OrdinalIgnoreCase)) { action = a; return i; }
        action = null;
        return -1;
    }

    public IEnumerator<InputAction> GetEnumerator()
    {
        foreach (var m in _maps)
            foreach (var a in m.Actions)
                yield return a;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    // --- Reading -------------------------------------------------------------

    /// <summary>Builds a set from its JSON description; anything malformed throws <see cref="InputActionFormatException"/>.</summary>
    public static InputActionAsset FromJson(string json)
    {
        JsonDocument doc;
        // Comments and trailing commas are allowed. A syntax error is turned into the format
        // exception, so callers have one type to catch for a bad description.
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e) { throw new InputActionFormatException($"Input actions: the description is not valid JSON: {e.Message}"); }
        // Elements are only valid until the document is disposed. The asset keeps strings and
        // values taken from them, never an element, and so can outlive this block.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InputActionFormatException("Input actions: the description must be a JSON object.");
            var asset = new InputActionAsset(Str(root, "name"));
            string where = $"Input actions '{asset.Name}'";
            // Schemes are optional. An object gives its name and any other entry its text.
            if (root.TryGetProperty("controlSchemes", out var schemes) && schemes.ValueKind == JsonValueKind.Array)
                foreach (var s in schemes.EnumerateArray())
                    asset._controlSchemes.Add(s.ValueKind == JsonValueKind.Object ? Str(s, "name") : s.ToString());
            if (!root.TryGetProperty("maps", out var maps) || maps.ValueKind != JsonValueKind.Array)
                throw new InputActionFormatException($"{where}: missing the \"maps\" list.");
            int mi = 0;
            foreach (var mj in maps.EnumerateArray())
            {
                // Counted from 1 and used in messages, so that a map without a name can still be
                // pointed at.
                mi++;
                if (mj.ValueKind != JsonValueKind.Object) throw new InputActionFormatException($"{where}: map {mi} is not an object.");
                var mapName = Str(mj, "name");
                if (mapName.Length == 0) throw new InputActionFormatException($"{where}: map {mi} has no name.");
                var map = new InputActionMap(asset, mapName, Str(mj, "id"));
                ReadMap(map, mj, $"{where}, map '{mapName}'");
                asset._maps.Add(map);
            }
            return asset;
        }
    }

    private static void ReadMap(InputActionMap map, JsonElement mj, string where)
    {
        // Actions come before bindings because a binding looks up its action here, and because
        // pending below is sized by the finished list.
        if (mj.TryGetProperty("actions", out var actions) && actions.ValueKind == JsonValueKind.Array)
        {
            int ai = 0;
            foreach (var aj in actions.EnumerateArray())
            {
                ai++;
                var name = Str(aj, "name");
                if (name.Length == 0) throw new InputActionFormatException($"{where}: action {ai} has no name.");
                // FindAction ignores case, so "Jump" and "jump" in one map count as the same
                // action.
                if (map.FindAction(name) is not null) throw new InputActionFormatException($"{where}: action '{name}' is listed twice.");
                var typeText = Str(aj, "type");
                // A missing type means Value. Case matters, so "button" is refused.
                if (!Enum.TryParse<InputActionType>(typeText.Length == 0 ? "Value" : typeText, false, out var type))
                    throw new InputActionFormatException($"{where}, action '{name}': unknown type '{typeText}' (Value, Button or PassThrough).");
                // Only a JSON true switches the check on. Otherwise a control held while the
                // action is enabled must be let go before it counts.
                bool check = aj.TryGetProperty("initialStateCheck", out var c) && c.ValueKind == JsonValueKind.True;
                var action = new InputAction(map, name, Str(aj, "id"), type, Str(aj, "expectedControlType"), check);
                action.ActionProcessors = Processor.ParseChain(Str(aj, "processors"), out var perr);
                if (perr.Length > 0) throw new InputActionFormatException($"{where}, action '{name}': {perr}.");
                map.ActionList.Add(action);
            }
        }

        if (mj.TryGetProperty("bindings", out var bindings) && bindings.ValueKind == JsonValueKind.Array)
        {
            int bi = 0;
            // Indexed like ActionList. Bindings of different actions may be mixed in the
            // description, so they are collected per action and handed over together at the end; a
            // slot stays null until its action gets a binding.
            var pending = new List<ResolvedBinding>[map.ActionList.Count];
            // The composite still open for parts. It stays open until a plain binding or another
            // composite arrives.
            ResolvedBinding? composite = null;
            InputAction? compositeAction = null;
            foreach (var bj in bindings.EnumerateArray())
            {
                bi++;
                var b = new InputBinding
                {
                    Name = Str(bj, "name"),
                    Id = Str(bj, "id"),
                    Path = Str(bj, "path"),
                    Interactions = Str(bj, "interactions"),
                    Processors = Str(bj, "processors"),
                    Groups = Str(bj, "groups"),
                    Action = Str(bj, "action"),
                    IsComposite = Bool(bj, "isComposite"),
                    IsPartOfComposite = Bool(bj, "isPartOfComposite")
                };
                string bwhere = $"{where}, binding {bi} ('{(b.Path.Length > 0 ? b.Path : b.Name)}')";
                var action = map.FindAction(b.Action);
                // An unknown action is tolerated only on a part that follows a composite, since it
                // can take over the composite's action.
                if (action is null && !(b.IsPartOfComposite && compositeAction is not null))
                    throw new InputActionFormatException($"{bwhere}: names action '{b.Action}', which the map does not have.");
                if (b.IsPartOfComposite && compositeAction is not null) action ??= compositeAction;
                // Built again now that the action is known, so later messages name it.
                bwhere = $"{where}, action '{action!.Name}', binding {bi} ('{(b.Path.Length > 0 ? b.Path : b.Name)}')";
                map.BindingList.Add(b);
                // Composites and parts are listed as well as plain bindings, which is why an index
                // into Bindings counts them all.
                action.BindingList.Add(b);
                int index = map.ActionList.IndexOf(action);
                pending[index] ??= new List<ResolvedBinding>();

                var procs = Processor.ParseChain(b.Processors, out var perr);
                if (perr.Length > 0) throw new InputActionFormatException($"{bwhere}: {perr}.");

                if (b.IsComposite)
                {
                    composite = ReadComposite(b, bwhere);
                    composite.Processors = procs;
                    compositeAction = action;
                    // The composite is added before its parts are read. They are filled into this
                    // same object as they arrive, so one with a missing part still works and that
                    // part reads as 0.
                    pending[index].Add(composite);
                    continue;
                }
                if (b.IsPartOfComposite)
                {
                    // Parts must directly follow their composite and share its action. One that
                    // names another action is refused rather than joined to the wrong composite.
                    if (composite is null || compositeAction != action)
                        throw new InputActionFormatException($"{bwhere}: a composite part with no composite before it.");
                    var pc = Control.Parse(b.Path, out var cerr) ?? throw new InputActionFormatException($"{bwhere}: {cerr}.");
                    if (!AssignPart(composite, b.Name, pc))
                        throw new InputActionFormatException(composite.Is1D
                            ? $"{bwhere}: unknown part '{b.Name}' of a 1DAxis (negative, positive)."
                            : $"{bwhere}: unknown part '{b.Name}' of a 2DVector (up, down, left, right).");
                    continue;
                }
                // A plain binding closes the composite: with the order composite, up, plain
                // binding, down, the last one throws.
                composite = null;
                compositeAction = null;
                // The binding is already in the action's list, so it has an index and an override
                // can give it a control later.
                if (b.Path.Length == 0) continue; // an empty binding binds nothing
                var control = Control.Parse(b.Path, out var err) ?? throw new InputActionFormatException($"{bwhere}: {err}.");
                pending[index].Add(new ResolvedBinding { Control = control, Processors = procs });
            }
            for (int i = 0; i < map.ActionList.Count; i++)
                map.ActionList[i].Resolved = pending[i]?.ToArray() ?? Array.Empty<ResolvedBinding>();
        }
        // Runs after Resolved is filled, because Finish inspects the bindings to choose between
        // vector and scalar. It also runs when the map has no bindings list.
        foreach (var a in map.ActionList) a.Finish();
    }

    /// <summary>Puts a part's control into its composite; false for a part name the composite does not have.</summary>
    internal static bool AssignPart(ResolvedBinding composite, string part, Control control)
    {
        // Part names ignore case, and the guards keep the two sets apart: "up" is unknown to a 1D
        // axis and "positive" to a 2D vector. A part given twice keeps the later control.
        switch (part.ToLowerInvariant())
        {
            case "up" when !composite.Is1D: composite.Up = control; return true;
            case "down" when !composite.Is1D: composite.Down = control; return true;
            case "left" when !composite.Is1D: composite.Left = control; return true;
            case "right" when !composite.Is1D: composite.Right = control; return true;
            // Negative goes to Left and positive to Right, so the right minus left in
            // ResolvedBinding.Read gives positive minus negative.
            case "negative" when composite.Is1D: composite.Left = control; return true;
            case "positive" when composite.Is1D: composite.Right = control; return true;
            default: return false;
        }
    }

    /// <summary>
    /// The resolved bindings of an action from its binding list as it reads now (overrides included). The list was
    /// checked when the description was read, so nothing here can fail.
    /// </summary>
    internal static ResolvedBinding[] Resolve(InputAction action)
    {
        // Follows the same grouping as ReadMap, with EffectivePath in place of Path. The
        // composites are new objects, so the action's earlier array is not altered.
        var list = new List<ResolvedBinding>();
        ResolvedBinding? composite = null;
        foreach (var b in action.Bindings)
        {
            var procs = Processor.ParseChain(b.Processors, out _);
            if (b.IsComposite)
            {
                composite = ReadComposite(b, action.ToString());
                composite.Processors = procs;
                list.Add(composite);
                continue;
            }
            if (b.IsPartOfComposite)
            {
                if (composite is not null && Control.Parse(b.EffectivePath, out _) is { } pc) AssignPart(composite, b.Name, pc);
                continue;
            }
            composite = null;
            // An empty path gives no entry, so the result can be shorter than the binding list.
            if (b.EffectivePath.Length == 0 || Control.Parse(b.EffectivePath, out _) is not { } c) continue;
            list.Add(new ResolvedBinding { Control = c, Processors = procs });
        }
        return list.ToArray();
    }

    private static ResolvedBinding ReadComposite(InputBinding b, string where)
    {
        // Splits the path into a kind and its arguments. The kind is compared with case, so "dpad"
        // is not "Dpad".
        if (!Processor.ParseCall(b.Path, out var kind, out var args, out var err))
            throw new InputActionFormatException($"{where}: {err}.");
        var r = new ResolvedBinding { IsComposite = true };
        switch (kind)
        {
            case "2DVector":
            case "Dpad":
            {
                var reader = new Processor.ParamReader(kind, args);
                // mode 0: digital, normalised (the default); 1: digital; 2: analog.
                int mode = (int)reader.Float("mode", 0f);
                // The reader remembers a failed parameter instead of throwing, so the error is
                // checked once the value has been asked for.
                if (reader.Error is not null) throw new InputActionFormatException($"{where}: {reader.Error}.");
                // Has to come after mode is read, since whatever was not asked for counts as
                // unknown. A misspelt parameter is thus refused instead of ignored.
                if (reader.Unused() is { } extra) throw new InputActionFormatException($"{where}: composite '{kind}' has no parameter '{extra}'.");
                if (mode < 0 || mode > 2) throw new InputActionFormatException($"{where}: mode={mode} is not 0, 1 or 2.");
                // With up and right held, mode 0 gives about (0.707, 0.707) and mode 1 gives (1,
                // 1). Mode 2 passes analog amounts through, so 0.4 and 0.8 stay as they are.
                r.Normalise = mode == 0;
                r.Digital = mode != 2;
                return r;
            }
            case "1DAxis":
            case "Axis":
                // A 1D axis is analog and keeps its strength: 0.3 on negative and 0.8 on positive
                // give 0.5.
                r.Is1D = true;
                r.Normalise = false;
                r.Digital = false;
                return r;
            default:
                throw new InputActionFormatException($"{where}: unknown composite '{kind}' (2DVector or 1DAxis).");
        }
    }

    /// <summary>
    /// A missing property, one of another type and an element that is not an object all give empty
    /// text, so callers test only for length. A map whose name is a number is therefore reported as
    /// having no name.
    /// </summary>
    private static string Str(JsonElement e, string name)
        => e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    /// <summary>
    /// Only a JSON true counts; a missing property or the text "true" gives false.
    /// </summary>
    private static bool Bool(JsonElement e, string name)
        => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.True;
}
