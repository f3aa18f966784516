/*
 * Turns the readings of bound controls into an action's value, phase and callbacks. Evaluate calls
 * Sample, which reads each ResolvedBinding, keeps the strongest and runs the action's processors;
 * the result is compared with the stored value and press state, and Raise calls the handlers.
 * Resolved has to be filled before Finish, since Finish looks at it to decide between a vector and
 * a scalar. Enable registers the action with the current InputModule and Disable takes it off the
 * same one. State is updated before handlers run, because a handler may query, disable or reset
 * the action.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Morvane.Engine.Input.Actions;

/// <summary>
/// Button starts, performs and cancels by crossing the press point. Value starts on leaving zero,
/// performs on each change while non-zero and cancels on returning to zero. PassThrough performs on
/// each change, zero included, and never starts or cancels. Descriptions name these members as
/// text, so renaming one changes which descriptions are accepted.
/// </summary>
public enum InputActionType { Value, Button, PassThrough }

/// <summary>
/// InputAction.Phase reports only Disabled, Waiting or Started. Performed and Canceled are
/// momentary and appear only in the context given to a handler.
/// </summary>
public enum InputActionPhase { Disabled, Waiting, Started, Performed, Canceled }

/// <summary>What a callback receives: the action, the phase and the value at that moment.</summary>
public readonly struct InputActionContext
{
    internal InputActionContext(InputAction action, InputActionPhase phase, Vector2 value)
    {
        Action = action;
        Phase = phase;
        Value = value;
    }

    public InputAction Action { get; }
    public InputActionPhase Phase { get; }
    internal Vector2 Value { get; }

    public bool Started => Phase == InputActionPhase.Started;
    public bool Performed => Phase == InputActionPhase.Performed;
    public bool Canceled => Phase == InputActionPhase.Canceled;

    /// <summary>
    /// Uses the value captured when the callback was raised, so a canceled handler can still read
    /// the last value although the action itself may already be back at zero.
    /// </summary>
    public T ReadValue<T>() where T : struct => InputAction.Convert<T>(Action, Value);
    public bool ReadValueAsButton() => Value.LengthSquared() >= InputAction.PRESS_POINT * InputAction.PRESS_POINT;
}

/// <summary>A binding of an action after reading: one control, or the four parts of a 2D vector (or two of a 1D axis).</summary>
internal sealed class ResolvedBinding
{
    /// <summary>
    /// Meaningful only for a plain binding. A composite leaves it at its default and reads its
    /// parts instead.
    /// </summary>
    public Control Control;
    public bool IsComposite;
    public bool Is1D;
    /// <summary>
    /// Scales a 2D composite to length 1; a 1D axis ignores it.
    /// </summary>
    public bool Normalise = true;
    /// <summary>
    /// Makes each part of a composite 0 or 1 at the press point instead of passing its analog
    /// amount through.
    /// </summary>
    public bool Digital = true;
    /// <summary>
    /// A 1D axis uses just Left for its negative part and Right for its positive one. A part that
    /// stays null reads as 0.
    /// </summary>
    public Control? Up, Down, Left, Right;
    public Processor[] Processors = Array.Empty<Processor>();

    public bool IsVector => IsComposite ? !Is1D : Control.IsVector;

    public Vector2 Read(InputModule m)
    {
        Vector2 v;
        if (!IsComposite) v = Control.Read(m);
        else
        {
            // Opposite parts cancel out: up and right held give (1, 1), left and right held give 0
            // on X.
            float up = Part(Up, m), down = Part(Down, m), left = Part(Left, m), right = Part(Right, m);
            v = Is1D ? new Vector2(right - left, 0f) : new Vector2(right - left, up - down);
            if (Normalise && !Is1D)
            {
                float len = v.Length();
                // The guard avoids dividing by zero when nothing is held or opposites cancel. For
                // (1, 1) the length is about 1.414, giving about (0.707, 0.707), so a diagonal is
                // no stronger than a single direction.
                if (len > 1e-6f) v /= len;
            }
        }
        // Processors run in array order, each on the result of the one before, so changing the
        // order can change the value.
        for (int i = 0; i < Processors.Length; i++) v = Processors[i].Process(v);
        return v;
    }

    /// <summary>
    /// Reduces one part to a single number: the length of a vector control, or X of a scalar one. A
    /// trigger at 0.6 gives 1 when Digital and 0.6 otherwise; at 0.4 it gives 0 or 0.4.
    /// </summary>
    private float Part(Control? c, InputModule m)
    {
        if (c is null) return 0f;
        var v = c.Value.Read(m);
        float a = c.Value.IsVector ? v.Length() : v.X;
        return Digital ? (a >= InputAction.PRESS_POINT ? 1f : 0f) : a;
    }
}

/// <summary>
/// One action of a map: reads its bindings each frame while enabled and raises started, performed and canceled.
/// A Button action performs once per press; a Value action performs whenever its value changes while actuated;
/// a disabled action reads zero and raises nothing.
/// </summary>
public sealed class InputAction
{
    /// <summary>
    /// The threshold shared by buttons, digital composite parts and reads as bool. Values are
    /// compared squared, 0.25 against LengthSquared, which saves a square root.
    /// </summary>
    internal const float PRESS_POINT = 0.5f;

    private readonly List<Action<InputActionContext>> _started = new();
    private readonly List<Action<InputActionContext>> _performed = new();
    private readonly List<Action<InputActionContext>> _canceled = new();
    /// <summary>
    /// Raise walks these arrays instead of the lists. A handler that subscribes or unsubscribes
    /// puts a new array in the field and leaves the one being walked alone, so the change takes
    /// effect at a later raise.
    /// </summary>
    private Action<InputActionContext>[] _startedSnap = Array.Empty<Action<InputActionContext>>();
    private Action<InputActionContext>[] _performedSnap = Array.Empty<Action<InputActionContext>>();
    private Action<InputActionContext>[] _canceledSnap = Array.Empty<Action<InputActionContext>>();
    private bool _snapDirty;

    /// <summary>
    /// Not parallel to Bindings: a composite and its parts become one entry here, and a binding
    /// with an empty path has none.
    /// </summary>
    internal ResolvedBinding[] Resolved = Array.Empty<ResolvedBinding>();
    internal Processor[] ActionProcessors = Array.Empty<Processor>();
    private readonly List<InputBinding> _bindings = new();

    private InputModule? _module;
    private Vector2 _value;
    private bool _inProgress;
    /// <summary>
    /// While set, Evaluate ignores input until the sample is exactly zero, so a control already
    /// held does not count as a new press.
    /// </summary>
    private bool _waitForRelease;
    /// <summary>
    /// No frame yet is -1, and FrameNow gives -2 without a module, so the two can never match by
    /// accident.
    /// </summary>
    private int _pressedFrame = -1, _releasedFrame = -1, _performedFrame = -1;

    internal InputAction(InputActionMap map, string name, string id, InputActionType type, string expectedControlType, bool initialStateCheck)
    {
        Map = map;
        Name = name;
        Id = id;
        Type = type;
        ExpectedControlType = expectedControlType;
        InitialStateCheck = initialStateCheck;
    }

    public InputActionMap Map { get; }
    public string Name { get; }
    public string Id { get; }
    public InputActionType Type { get; }
    public string ExpectedControlType { get; }
    public bool InitialStateCheck { get; }
    public IReadOnlyList<InputBinding> Bindings => _bindings;
    internal List<InputBinding> BindingList => _bindings;

    /// <summary>
    /// Makes binding <paramref name="bindingIndex"/> (its place in <see cref="Bindings"/>, composite parts included)
    /// read <paramref name="path"/> instead, or its own control again when <paramref name="path"/> is null. Refused,
    /// with the reason, for an index the action does not have, a composite's own entry, or a path that names no
    /// control; a part of a composite takes buttons and keys only. A press in progress is dropped.
    /// </summary>
    public bool ApplyBindingOverride(int bindingIndex, string? path, out string error)
    {
        error = "";
        if (bindingIndex < 0 || bindingIndex >= _bindings.Count)
        {
            error = $"input action '{Name}' has no binding {bindingIndex}";
            return false;
        }
        var b = _bindings[bindingIndex];
        if (b.IsComposite)
        {
            error = $"binding {bindingIndex} of input action '{Name}' is a composite; override its parts";
            return false;
        }
        if (path is not null)
        {
            // The path is checked before anything is stored, so a refused override leaves the
            // binding and any press untouched.
            if (Control.Parse(path, out var parseError) is not { } c)
            {
                error = parseError;
                return false;
            }
            // A single axis such as leftStick/x is not a vector and passes; leftStick as a whole
            // is refused.
            if (b.IsPartOfComposite && c.IsVector)
            {
                error = $"'{path}' is not a button, and part '{b.Name}' of input action '{Name}' takes one";
                return false;
            }
        }
        // The order matters: Resolve reads the override just stored, and Reset samples the newly
        // resolved controls to see whether one is already held. IsVector2 keeps the value Finish
        // gave it, so callers go on reading the same type.
        b.OverridePath = path;
        Resolved = InputActionAsset.Resolve(this);
        Reset();
        return true;
    }

    /// <summary>Every binding back to the control of the description.</summary>
    public void RemoveAllBindingOverrides()
    {
        foreach (var b in _bindings) b.OverridePath = null;
        Resolved = InputActionAsset.Resolve(this);
        Reset();
    }

    /// <summary>True when the value is a 2D vector (else a scalar: buttons and axes).</summary>
    public bool IsVector2 { get; private set; }

    /// <summary>Called once the bindings are read.</summary>
    internal void Finish()
    {
        // An expected type of "Vector2" settles it. With no expected type, a Value or PassThrough
        // action is a vector if at least one binding is, such as a 2D composite. Any other
        // expected type, and a Button without one, gives a scalar.
        IsVector2 = ExpectedControlType == "Vector2" || (ExpectedControlType.Length == 0 && Type != InputActionType.Button && HasVectorBinding());
    }

    public bool Enabled { get; private set; }

    public InputActionPhase Phase => !Enabled ? InputActionPhase.Disabled : _inProgress ? InputActionPhase.Started : InputActionPhase.Waiting;

    public event Action<InputActionContext> Started { add => Add(_started, value); remove => Remove(_started, value); }
    public event Action<InputActionContext> Performed { add => Add(_performed, value); remove => Remove(_performed, value); }
    public event Action<InputActionContext> Canceled { add => Add(_canceled, value); remove => Remove(_canceled, value); }

    public void Enable()
    {
        // Enabling twice does nothing, so a press in progress survives. After the asset is
        // disposed it throws.
        if (Enabled) return;
        if (Map.Asset.IsDisposed) throw new ObjectDisposedException($"input action '{Name}'", "The input action set was disposed.");
        Enabled = true;
        // The module is remembered so that Disable unregisters from the one this action joined,
        // even if the current module has changed since.
        _module = InputModule.Current;
        _module.ActionEnabled(this);
        _value = Vector2.Zero;
        _inProgress = false;
        // Without the initial state check, whatever is held when the action switches on must be let go first.
        _waitForRelease = !InitialStateCheck && Sample(_module).LengthSquared() > 0f;
    }

    public void Disable()
    {
        if (!Enabled) return;
        bool wasInProgress = _inProgress;
        // Saved before the state is cleared, because the canceled handlers receive this last value
        // while ReadValue on the action already gives zero.
        var last = _value;
        Enabled = false;
        _module?.ActionDisabled(this);
        _module = null;
        _value = Vector2.Zero;
        _inProgress = false;
        if (wasInProgress) Raise(_canceledSnap, InputActionPhase.Canceled, last);
    }

    /// <summary>Drops the current value and any press in progress; a held button must be let go before it performs again.</summary>
    public void Reset()
    {
        bool wasInProgress = _inProgress;
        var last = _value;
        _value = Vector2.Zero;
        _inProgress = false;
        // Only a Button waits for release. The other types start again from zero, so a stick still
        // held out counts as a change at the next Evaluate.
        if (Enabled && _module is not null)
            _waitForRelease = Type == InputActionType.Button ? Sample(_module).LengthSquared() > 0f : false;
        if (wasInProgress && Enabled) Raise(_canceledSnap, InputActionPhase.Canceled, last);
    }

    /// <summary>The current value: Vector2 for vector actions, float for buttons and axes; zero while disabled.</summary>
    public T ReadValue<T>() where T : struct => Convert<T>(this, Enabled ? _value : Vector2.Zero);

    /// <summary>
    /// Measures strength, not phase: a Value action at 0.3 is in progress but not pressed.
    /// </summary>
    public bool IsPressed() => Enabled && _value.LengthSquared() >= PRESS_POINT * PRESS_POINT;
    public bool WasPressedThisFrame() => Enabled && _pressedFrame == FrameNow();
    public bool WasReleasedThisFrame() => Enabled && _releasedFrame == FrameNow();
    public bool WasPerformedThisFrame() => Enabled && _performedFrame == FrameNow();

    private int FrameNow() => _module?.FrameCount ?? -2;

    internal static T Convert<T>(InputAction a, Vector2 v) where T : struct
    {
        // Each typeof test proves that T is exactly the type being reinterpreted, which is what
        // makes the Unsafe.As below it valid and avoids boxing. Vector2 and float must match
        // IsVector2, even while the action is disabled; bool is accepted for both.
        if (typeof(T) == typeof(Vector2))
        {
            if (!a.IsVector2) throw new InvalidOperationException($"Input action '{a.Name}' gives a float, not a Vector2.");
            return Unsafe.As<Vector2, T>(ref v);
        }
        if (typeof(T) == typeof(float))
        {
            if (a.IsVector2) throw new InvalidOperationException($"Input action '{a.Name}' gives a Vector2, not a float.");
            float f = v.X;
            return Unsafe.As<float, T>(ref f);
        }
        if (typeof(T) == typeof(bool))
        {
            bool b = v.LengthSquared() >= PRESS_POINT * PRESS_POINT;
            return Unsafe.As<bool, T>(ref b);
        }
        throw new InvalidOperationException($"Input action '{a.Name}' cannot be read as {typeof(T).Name} (use Vector2, float or bool).");
    }

    private bool HasVectorBinding()
    {
        foreach (var b in Resolved) if (b.IsVector) return true;
        return false;
    }

    /// <summary>The strongest binding wins, as when two devices drive the same action.</summary>
    private Vector2 Sample(InputModule m)
    {
        Vector2 best = Vector2.Zero;
        // Starting below zero lets the first binding win even when it reads zero. The comparison
        // is strict, so on a tie the earlier binding stays.
        float bestLen = -1f;
        for (int i = 0; i < Resolved.Length; i++)
        {
            var v = Resolved[i].Read(m);
            // A scalar action takes the length of a vector binding: a stick at (0.6, 0.8) becomes
            // (1, 0).
            if (!IsVector2 && Resolved[i].IsVector) v = new Vector2(v.Length(), 0f);
            float len = v.LengthSquared();
            if (len > bestLen) { best = v; bestLen = len; }
        }
        // These run once on the winning value, after the binding's own processors, and so have no
        // say in which binding wins.
        for (int i = 0; i < ActionProcessors.Length; i++) best = ActionProcessors[i].Process(best);
        return best;
    }

    internal void Evaluate(InputModule m)
    {
        if (_snapDirty) RefreshSnapshots();
        var v = Sample(m);
        if (_waitForRelease)
        {
            // Any amount above zero keeps the action waiting, not just one above the press point.
            // On release the code goes on with a zero sample.
            if (v.LengthSquared() > 0f) return;
            _waitForRelease = false;
        }
        int frame = m.FrameCount;
        if (Type == InputActionType.Button)
        {
            bool pressed = v.LengthSquared() >= PRESS_POINT * PRESS_POINT;
            // Stored even below the press point, so a trigger at 0.3 can be read although the
            // button has not started.
            _value = v;
            if (pressed && !_inProgress)
            {
                _inProgress = true;
                _pressedFrame = frame;
                _performedFrame = frame;
                Raise(_startedSnap, InputActionPhase.Started, v);
                // Enabled is tested again because a started handler may have disabled the action.
                if (Enabled) Raise(_performedSnap, InputActionPhase.Performed, v);
            }
            else if (!pressed && _inProgress)
            {
                _inProgress = false;
                _releasedFrame = frame;
                // A button cancels with the present value, which can be above zero, such as 0.2 on
                // a trigger being let go.
                Raise(_canceledSnap, InputActionPhase.Canceled, v);
            }
            return;
        }

        // From here on only changes matter. A stick going 0, 0.6, 0.8, 0 on a Value action gives
        // started and performed, then performed, then canceled; holding still raises nothing.
        if (v == _value) return;
        var before = _value;
        _value = v;
        if (Type == InputActionType.PassThrough)
        {
            _performedFrame = frame;
            Raise(_performedSnap, InputActionPhase.Performed, v);
            return;
        }
        bool actuated = v.LengthSquared() > 0f;
        if (actuated)
        {
            if (!_inProgress)
            {
                _inProgress = true;
                _pressedFrame = frame;
                Raise(_startedSnap, InputActionPhase.Started, v);
            }
            _performedFrame = frame;
            if (Enabled) Raise(_performedSnap, InputActionPhase.Performed, v);
        }
        else if (_inProgress)
        {
            _inProgress = false;
            _releasedFrame = frame;
            // The new value is zero, so the handlers get the last non-zero one.
            Raise(_canceledSnap, InputActionPhase.Canceled, before);
        }
    }

    private void Raise(Action<InputActionContext>[] handlers, InputActionPhase phase, Vector2 value)
    {
        if (handlers.Length == 0) return;
        var ctx = new InputActionContext(this, phase, value);
        for (int i = 0; i < handlers.Length; i++)
        {
            // Each handler is caught separately, so one that throws is logged and the rest still
            // run.
            try { handlers[i](ctx); }
            catch (Exception e) { EngineLog.Exception(e, $"Input action '{Name}' {phase} handler"); }
        }
    }

    /// <summary>
    /// Null is ignored. A handler added twice is called twice, and each removal takes away one of
    /// them.
    /// </summary>
    private void Add(List<Action<InputActionContext>> list, Action<InputActionContext>? h)
    {
        if (h is null) return;
        list.Add(h);
        RefreshSnapshots();
    }

    private void Remove(List<Action<InputActionContext>> list, Action<InputActionContext>? h)
    {
        if (h is null) return;
        // Takes the latest matching entry, as removing from an ordinary delegate does. Removing an
        // unknown handler does nothing.
        int i = list.LastIndexOf(h);
        if (i < 0) return;
        list.RemoveAt(i);
        RefreshSnapshots();
    }

    private void RefreshSnapshots()
    {
        _startedSnap = _started.ToArray();
        _performedSnap = _performed.ToArray();
        _canceledSnap = _canceled.ToArray();
        _snapDirty = false;
    }

    internal void ClearCallbacks()
    {
        _started.Clear();
        _performed.Clear();
        _canceled.Clear();
        RefreshSnapshots();
    }

    public override string ToString() => $"{Map.Name}/{Name}";
}
