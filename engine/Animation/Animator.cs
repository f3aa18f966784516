/*
 * Drives keyed clips on a scene hierarchy, with one clip current at a time. Setters store
 * parameters and mark them dirty; the next Tick then runs the rule table, and StartClip makes a
 * clip current, whether for a rule, Play or CrossFade. Tick next moves the fade and the clock,
 * lets Advance fire the events passed, and writes the pose through bindings cached per clip. A
 * handler may start another clip in the middle of this, which _playVersion reveals.
 * EventHandlerBinding finds handler methods by reflection and turns them into delegates, which
 * each animator caches.
 */
using System.Reflection;

namespace Morvane.Engine.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Game time: stands still while the game is paused.</summary>
    Scaled,
    /// <summary>Real time: keeps running during the pause (interface animations).</summary>
    Unscaled
}

/// <summary>
/// Plays clips on the objects below it. Parameters (int, float, bool, trigger) feed an ordered rule
/// table that picks the clip; <see cref="Play"/> and <see cref="CrossFade"/> pick one directly.
/// Events call methods by name on the components of the animator's own object.
/// </summary>
public sealed class Animator : Component
{
    // Loops covered by one frame beyond this are skipped, events and all.
    private const int MAX_PASSES_PER_FRAME = 8;

    /// <summary>
    /// Each value is kept in both forms: GetInteger and GetBool read IntValue, while GetFloat and
    /// the rule conditions read FloatValue. Type is that of the first set and stays so.
    /// </summary>
    private struct Parameter
    {
        public AnimatorParameterType Type;
        public int IntValue;
        public float FloatValue;
    }

    private List<AnimationClip> _clips = new();
    private List<AnimatorRule> _rules = new();
    private List<Parameter> _params = new();
    private Dictionary<string, AnimationClip> _clipByName = new();
    private Dictionary<string, int> _paramIndex = new();
    private bool _paramsDirty = true;

    private Dictionary<AnimationClip, TrackBinding[]> _bindings = new();
    private Dictionary<(string, AnimationEventArgument), EventHandlerBinding[]> _handlers = new();
    private int _handlerComponentCount = -1;
    private HashSet<string>? _warned;

    private AnimationClip? _current;
    private TrackBinding[]? _currentBindings;
    private float _time;
    /// <summary>
    /// Index of the next event to fire in this pass. The walk stops at the first event later than
    /// the clock, so it relies on clip.Events being in time order.
    /// </summary>
    private int _eventCursor;
    private bool _finished;
    /// <summary>
    /// Asks Tick to write the pose even if the clock does not move, as after a Play during a pause,
    /// a rebind or an enable.
    /// </summary>
    private bool _needsApply;
    private float _fadeDuration;
    private float _fadeElapsed;
    /// <summary>
    /// Goes up with each successful start. Comparing clips instead would miss a handler that
    /// restarts the same clip.
    /// </summary>
    private int _playVersion;
    internal int ModuleSlot = -1;

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Scaled;

    /// <summary>Playback rate of every clip (and of cross-fades).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Played when no rule holds and nothing plays yet; the first clip added when unset.</summary>
    public string? DefaultClip { get; set; }

    public IReadOnlyList<AnimationClip> Clips => _clips;
    public IReadOnlyList<AnimatorRule> Rules => _rules;

    /// <summary>Raised when a clip that does not loop reaches its end (never for an interrupted one).</summary>
    public event Action<Animator, AnimationClip>? ClipFinished;

    public AnimationClip? CurrentClip => _current;
    public string CurrentClipName => _current?.Name ?? "";

    /// <summary>Seconds into the current pass of the current clip.</summary>
    public float ClipTime => _time;

    /// <summary>Share of the current pass played, 0..1 (1 once a clip that does not loop has ended).</summary>
    public float NormalizedTime => _current is null ? 0f : _current.Length <= 0f ? 1f : _time / _current.Length;

    public bool IsFading => _fadeDuration > 0f;

    /// <summary>The named clip is current and has not yet ended.</summary>
    public bool IsPlaying(string clipName) => _current is not null && !_finished && _current.Name == clipName;

    // --- Set-up ----------------------------------------------------------------

    /// <summary>Adds a clip (a clip of the same name is replaced).</summary>
    public Animator AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_clipByName.TryGetValue(clip.Name, out var old)) _clips.Remove(old);
        _clips.Add(clip);
        _clipByName[clip.Name] = clip;
        return this;
    }

    public AnimationClip? GetClip(string name) => _clipByName.TryGetValue(name, out var c) ? c : null;

    public Animator AddRule(AnimatorRule rule)
    {
        _rules.Add(rule ?? throw new ArgumentNullException(nameof(rule)));
        _paramsDirty = true;
        return this;
    }

    public Animator AddRule(string clip, float fadeTime, params AnimatorCondition[] conditions) => AddRule(new AnimatorRule(clip, fadeTime, conditions));

    /// <summary>Shorthand for the common rule "parameter == value → clip".</summary>
    public Animator MapInteger(string parameter, int value, string clip, float fadeTime = 0f)
        => AddRule(new AnimatorRule(clip, fadeTime, AnimatorCondition.Is(parameter, value)));

    /// <summary>Forgets the objects the clips were bound to (after the model's hierarchy changed).</summary>
    public void Rebind()
    {
        // With _currentBindings null, Tick goes back to BindingsFor and resolves the paths again.
        // This also retries tracks that were skipped with a warning, since the shorter result was
        // cached.
        _bindings.Clear();
        _currentBindings = null;
        _needsApply = true;
    }

    // --- Parameters ------------------------------------------------------------

    public void SetInteger(string name, int value) => SetValue(name, AnimatorParameterType.Int, value, value);
    public void SetFloat(string name, float value) => SetValue(name, AnimatorParameterType.Float, (int)value, value);
    public void SetBool(string name, bool value) => SetValue(name, AnimatorParameterType.Bool, value ? 1 : 0, value ? 1f : 0f);
    public void SetTrigger(string name) => SetValue(name, AnimatorParameterType.Trigger, 1, 1f);
    public void ResetTrigger(string name) => SetValue(name, AnimatorParameterType.Trigger, 0, 0f);

    public int GetInteger(string name) => _paramIndex.TryGetValue(name, out int i) ? _params[i].IntValue : 0;
    public float GetFloat(string name) => _paramIndex.TryGetValue(name, out int i) ? _params[i].FloatValue : 0f;
    public bool GetBool(string name) => _paramIndex.TryGetValue(name, out int i) && _params[i].IntValue != 0;
    public bool HasParameter(string name) => _paramIndex.ContainsKey(name);

    /// <summary>
    /// Creates the parameter on its first set, so none has to be declared. Storing an equal value
    /// marks nothing dirty, so code may set the same state each frame without running the rules
    /// again.
    /// </summary>
    private void SetValue(string name, AnimatorParameterType type, int intValue, float floatValue)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_paramIndex.TryGetValue(name, out int index))
        {
            index = _params.Count;
            _params.Add(new Parameter { Type = type });
            _paramIndex[name] = index;
            _paramsDirty = true;
        }
        var p = _params[index];
        if (p.Type != type && !(IsFlag(p.Type) && IsFlag(type)))
            WarnOnce("param:" + name, $"Animator on '{Name}': parameter '{name}' is a {p.Type}, set as a {type}.");
        if (p.IntValue == intValue && p.FloatValue == floatValue) return;
        p.IntValue = intValue;
        p.FloatValue = floatValue;
        _params[index] = p;
        _paramsDirty = true;
    }

    private static bool IsFlag(AnimatorParameterType t) => t is AnimatorParameterType.Bool or AnimatorParameterType.Trigger;

    // --- Playback --------------------------------------------------------------

    /// <summary>Starts the named clip from its beginning (restarts it when it is current).</summary>
    public bool Play(string clipName) => StartClip(clipName, 0f);

    /// <summary>Starts the named clip, blending from the present pose over <paramref name="fadeTime"/> seconds.</summary>
    public bool CrossFade(string clipName, float fadeTime) => StartClip(clipName, fadeTime);

    private bool StartClip(string clipName, float fadeTime)
    {
        if (!_clipByName.TryGetValue(clipName, out var clip))
        {
            WarnOnce("clip:" + clipName, $"Animator on '{Name}': no clip named '{clipName}'.");
            return false;
        }
        _playVersion++;
        var bindings = BindingsFor(clip);
        // Capture reads the targets as they stand, so a fade that interrupts another starts from
        // the half-blended pose. With no current clip the fade is dropped and the new clip starts
        // at full weight.
        if (fadeTime > 0f && _current is not null)
        {
            for (int i = 0; i < bindings.Length; i++) bindings[i].Capture();
            _fadeDuration = fadeTime;
            _fadeElapsed = 0f;
        }
        else _fadeDuration = 0f;
        _current = clip;
        _currentBindings = bindings;
        _time = 0f;
        _eventCursor = 0;
        _finished = false;
        _needsApply = true;
        return true;
    }

    /// <summary>One frame: rules, time, events, pose. Called by <see cref="AnimationModule"/>.</summary>
    internal void Tick()
    {
        float dt = UpdateMode == AnimatorUpdateMode.Unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (_paramsDirty || _current is null) EvaluateRules();
        var clip = _current;
        if (clip is null) return;

        float weight = 1f;
        if (_fadeDuration > 0f)
        {
            // The fade follows Speed but not the clip's own rate. With a fade of 0.5 s, a delta of
            // 0.1 s and Speed 2, the first weight is 0.2 / 0.5 = 0.4. A negative Speed counts as
            // zero, so the fade waits.
            _fadeElapsed += dt * MathF.Max(0f, Speed);
            weight = _fadeElapsed / _fadeDuration;
            if (weight >= 1f)
            {
                weight = 1f;
                _fadeDuration = 0f;
            }
            _needsApply = true;
        }

        float step = dt * Speed * clip.Speed;
        if (step > 0f && !_finished)
        {
            // A handler started another clip, so _time is the new clip's while the local clip and
            // weight are the old one's. StartClip left _needsApply set, so the next Tick writes
            // the new pose.
            if (!Advance(clip, step)) return;
            _needsApply = true;
        }
        if (!_needsApply) return;
        _needsApply = false;
        var bindings = _currentBindings ??= BindingsFor(clip);
        for (int i = 0; i < bindings.Length; i++) bindings[i].Apply(_time, weight);
    }

    /// <summary>
    /// The first rule that holds wins, so the order of AddRule is the priority. When none holds,
    /// the current clip stays. With a clip current, this runs only after a parameter or rule
    /// change, so a clip started by Play is not overruled until then.
    /// </summary>
    private void EvaluateRules()
    {
        _paramsDirty = false;
        for (int r = 0; r < _rules.Count; r++)
        {
            var rule = _rules[r];
            if (!Holds(rule)) continue;
            bool consumed = ConsumeTriggers(rule);
            // A used trigger restarts the clip even when it is current, so triggering again
            // replays it. Without one, a rule naming the current clip leaves it running when an
            // unrelated parameter changes.
            if (consumed || _current is null || _current.Name != rule.Clip) StartClip(rule.Clip, rule.FadeTime);
            return;
        }
        if (_current is null && _clips.Count > 0) StartClip(DefaultClip ?? _clips[0].Name, 0f);
    }

    /// <summary>
    /// A rule with no conditions holds, which makes it a fallback when placed last. A parameter not
    /// yet set reads as 0, so NotEquals 1 holds for it.
    /// </summary>
    private bool Holds(AnimatorRule rule)
    {
        var conditions = rule.Conditions;
        for (int i = 0; i < conditions.Length; i++)
        {
            var c = conditions[i];
            float v = _paramIndex.TryGetValue(c.Parameter, out int index) ? _params[index].FloatValue : 0f;
            bool ok = c.Mode switch
            {
                ConditionMode.Equals => v == c.Threshold,
                ConditionMode.NotEquals => v != c.Threshold,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.If => v != 0f,
                _ => v == 0f
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>
    /// Resets the triggers the winning rule tests with If and tells whether there were any;
    /// triggers that only other rules test stay set. It writes _params directly, so the reset does
    /// not mark them dirty and cause another run.
    /// </summary>
    private bool ConsumeTriggers(AnimatorRule rule)
    {
        bool any = false;
        foreach (var c in rule.Conditions)
        {
            if (c.Mode != ConditionMode.If || !_paramIndex.TryGetValue(c.Parameter, out int index)) continue;
            var p = _params[index];
            if (p.Type != AnimatorParameterType.Trigger) continue;
            p.IntValue = 0;
            p.FloatValue = 0f;
            _params[index] = p;
            any = true;
        }
        return any;
    }

    /// <summary>Moves the clock, firing each event once per pass; false when a handler started another clip.</summary>
    private bool Advance(AnimationClip clip, float step)
    {
        int version = _playVersion;
        float length = clip.Length;
        var events = clip.Events;
        float t = _time + step;

        // A looping clip with no length ends at once, like one that does not loop: the pass loop
        // below could not shrink t, and its remainder by zero would give NaN.
        if (!clip.Loop || length <= 0f)
        {
            bool ended = t >= length;
            if (ended) t = length;
            while (_eventCursor < events.Count && events[_eventCursor].Time <= t)
            {
                // The cursor moves on before the call, so when a handler starts a clip, the reset
                // to 0 stands. Inside the handler ClipTime still shows the time before this step.
                Fire(events[_eventCursor++], clip);
                if (version != _playVersion) return false;
            }
            _time = t;
            if (ended)
            {
                // Set before the event, so IsPlaying is already false in a listener, and a
                // listener that calls Play can clear the flag for good.
                _finished = true;
                ClipFinished?.Invoke(this, clip);
                if (version != _playVersion) return false;
            }
            return true;
        }

        int passes = 0;
        // Each turn ends one pass by firing the events left in it. With length 1, time 0.9 and
        // step 0.3, t is 1.2: the events after 0.9 fire, t becomes 0.2, the cursor returns to 0,
        // and the loop below fires the events up to 0.2.
        while (t >= length)
        {
            while (_eventCursor < events.Count)
            {
                Fire(events[_eventCursor++], clip);
                if (version != _playVersion) return false;
            }
            t -= length;
            _eventCursor = 0;
            // With length 0.25 and t at 3.125, eight passes leave 1.125; the remainder puts the
            // clock at 0.125, and the four passes between fire nothing.
            if (++passes >= MAX_PASSES_PER_FRAME)
            {
                t %= length;
                break;
            }
        }
        while (_eventCursor < events.Count && events[_eventCursor].Time <= t)
        {
            Fire(events[_eventCursor++], clip);
            if (version != _playVersion) return false;
        }
        _time = t;
        return true;
    }

    // --- Binding ---------------------------------------------------------------

    /// <summary>
    /// Binds every clip's tracks and events at the start (a level's objects start behind the transition cover), so
    /// the first play of a clip in the middle of play does not allocate. A clip that does not bind cleanly yet is
    /// left to its first play, which warns about it.
    /// </summary>
    protected internal override void Start()
    {
        for (int i = 0; i < _clips.Count; i++)
        {
            var clip = _clips[i];
            if (!_bindings.ContainsKey(clip)) BindingsFor(clip, quiet: true);
            var events = clip.Events;
            for (int k = 0; k < events.Count; k++) HandlersFor(events[k]);
        }
    }

    private TrackBinding[] BindingsFor(AnimationClip clip) => BindingsFor(clip, quiet: false)!;

    /// <summary>
    /// In quiet mode the first track that fails gives null and caches nothing, so the first real
    /// play tries again and can warn. Otherwise failing tracks are skipped and the shorter array is
    /// cached, so the result is not null, which the overload above counts on.
    /// </summary>
    private TrackBinding[]? BindingsFor(AnimationClip clip, bool quiet)
    {
        if (_bindings.TryGetValue(clip, out var cached)) return cached;
        var list = new List<TrackBinding>(clip.Tracks.Count);
        foreach (var track in clip.Tracks)
        {
            var target = Resolve(track.Path);
            if (target is null)
            {
                if (quiet) return null;
                WarnOnce("path:" + clip.Name + "/" + track.Path, $"Animator on '{Name}': clip '{clip.Name}' animates '{track.Path}', which is not below it.");
                continue;
            }
            var binding = track.Bind(target, out string? problem);
            if (binding is null)
            {
                if (quiet) return null;
                WarnOnce("bind:" + clip.Name + "/" + track.Path, $"Animator on '{Name}': clip '{clip.Name}' cannot drive '{track.Path}': it {problem}.");
                continue;
            }
            list.Add(binding);
        }
        var result = list.ToArray();
        _bindings[clip] = result;
        return result;
    }

    private SceneObject? Resolve(string path)
    {
        var t = Transform;
        if (path.Length == 0) return t.SceneObject;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            t = t.Find(part)!;
            if (t is null) return null;
        }
        return t.SceneObject;
    }

    // --- Events ----------------------------------------------------------------

    private void Fire(AnimationEvent e, AnimationClip clip)
    {
        var handlers = HandlersFor(e);
        if (handlers.Length == 0)
        {
            WarnOnce("event:" + e.FunctionName, $"Animator on '{Name}': clip '{clip.Name}' calls '{e.FunctionName}', which no component of the object has.");
            return;
        }
        // Each handler has its own catch, so one that throws does not stop the rest. The others
        // also run when one of them starts another clip; Advance checks for that after Fire
        // returns.
        for (int i = 0; i < handlers.Length; i++)
        {
            try { handlers[i].Invoke(e); }
            catch (Exception ex) { Runtime.Current.Report(ex, handlers[i].Target); }
        }
    }

    /// <summary>
    /// Caches by function name and argument kind. A change in the number of components empties the
    /// cache, so the search then covers the new set. An empty result is cached too, so a missing
    /// handler is not searched for at every firing.
    /// </summary>
    private EventHandlerBinding[] HandlersFor(AnimationEvent e)
    {
        var components = SceneObject.Components;
        if (components.Count != _handlerComponentCount)
        {
            _handlers.Clear();
            _handlerComponentCount = components.Count;
        }
        var key = (e.FunctionName, e.Argument);
        if (_handlers.TryGetValue(key, out var cached)) return cached;
        var list = new List<EventHandlerBinding>();
        foreach (var comp in components)
        {
            if (!comp.IsAlive) continue;
            var method = EventHandlerBinding.Find(comp.GetType(), e.FunctionName, e.Argument);
            if (method is not null) list.Add(new EventHandlerBinding(comp, method));
        }
        var result = list.ToArray();
        _handlers[key] = result;
        return result;
    }

    private void WarnOnce(string key, string message)
    {
        _warned ??= new HashSet<string>();
        if (_warned.Add(key)) EngineLog.Warning(message);
    }

    // --- Lifecycle -------------------------------------------------------------

    protected internal override void OnEnable()
    {
        _needsApply = true;
        Runtime.Current.GetModule<AnimationModule>().Register(this);
    }

    protected internal override void OnDisable() => Runtime.Current.FindModule<AnimationModule>()?.Unregister(this);

    protected internal override void OnCloned()
    {
        // The lists were copied by the cloner; lookups and bindings belong to the original.
        _clipByName = new Dictionary<string, AnimationClip>(_clipByName);
        _paramIndex = new Dictionary<string, int>(_paramIndex);
        // New dictionaries, because the old entries point at the original's objects and
        // components, which the clone would otherwise animate and call.
        _bindings = new Dictionary<AnimationClip, TrackBinding[]>();
        _handlers = new Dictionary<(string, AnimationEventArgument), EventHandlerBinding[]>();
        _handlerComponentCount = -1;
        _warned = null;
        _currentBindings = null;
        _needsApply = true;
        // A copied slot of 0 or more would make Register return at once, and the clone would not
        // be stepped.
        ModuleSlot = -1;
    }
}

/// <summary>A handler method of one component, as a delegate so that calling it does not allocate.</summary>
internal sealed class EventHandlerBinding
{
    /// <summary>
    /// Shared by all animators, so reflection runs once for each type, name and argument kind. A
    /// null entry records that no method fits.
    /// </summary>
    private static readonly Dictionary<(Type, string, AnimationEventArgument), MethodInfo?> _methods = new();

    private readonly Action? _none;
    private readonly Action<int>? _int;
    private readonly Action<float>? _float;
    private readonly Action<string>? _string;

    /// <summary>
    /// Expects a method from Find, with no parameter or one int, float or string, since the last
    /// branch takes string for granted. One of the four delegates gets set, and Invoke relies on
    /// that.
    /// </summary>
    public EventHandlerBinding(Component target, MethodInfo method)
    {
        Target = target;
        var ps = method.GetParameters();
        if (ps.Length == 0) _none = method.CreateDelegate<Action>(target);
        else if (ps[0].ParameterType == typeof(int)) _int = method.CreateDelegate<Action<int>>(target);
        else if (ps[0].ParameterType == typeof(float)) _float = method.CreateDelegate<Action<float>>(target);
        else _string = method.CreateDelegate<Action<string>>(target);
    }

    public Component Target { get; }

    /// <summary>
    /// The method's parameter picks the value sent, not the event's argument kind: an Int event
    /// that reaches a float method sends FloatParameter.
    /// </summary>
    public void Invoke(AnimationEvent e)
    {
        if (_none is not null) _none();
        else if (_int is not null) _int(e.IntParameter);
        else if (_float is not null) _float(e.FloatParameter);
        else _string!(e.StringParameter);
    }

    /// <summary>
    /// The void method of that name taking nothing, an int, a float or a string; the one matching the
    /// event's argument is preferred, then the one taking nothing.
    /// </summary>
    public static MethodInfo? Find(Type type, string name, AnimationEventArgument argument)
    {
        lock (_methods)
        {
            if (_methods.TryGetValue((type, name, argument), out var cached)) return cached;
            var wanted = argument switch
            {
                AnimationEventArgument.Int => typeof(int),
                AnimationEventArgument.Float => typeof(float),
                AnimationEventArgument.String => typeof(string),
                _ => null
            };
            MethodInfo? exact = null, none = null, other = null;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            // Walks from the most derived type up to just below Component, since reflection on a
            // derived type does not list its base's private methods. With ??= the first match
            // stays, so a derived method wins over its base's.
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(flags))
                {
                    if (m.Name != name || m.ReturnType != typeof(void) || m.IsGenericMethodDefinition) continue;
                    var ps = m.GetParameters();
                    if (ps.Length == 0) none ??= m;
                    else if (ps.Length == 1 && (ps[0].ParameterType == typeof(int) || ps[0].ParameterType == typeof(float) || ps[0].ParameterType == typeof(string)))
                    {
                        // For an Int event and two methods, one taking nothing and one a float,
                        // the float one lands in other and the one taking nothing is chosen. When
                        // wanted is null, one-parameter methods land in other.
                        if (ps[0].ParameterType == wanted) exact ??= m;
                        else other ??= m;
                    }
                }
            }
            var found = exact ?? none ?? other;
            _methods[(type, name, argument)] = found;
            return found;
        }
    }
}
