namespace Morvane.Engine.Input.Script;

/// <summary>
/// Plays an <see cref="InputScript"/> one frame at a time. Register extra step names (route steps)
/// before a script is read, since reading checks every step name and its arguments.
/// </summary>
public sealed class ScriptPlayer
{
    private static readonly Dictionary<string, Func<ScriptArgs, ScriptRoutine>> _registry = new(StringComparer.Ordinal);
    private const int MAX_STEPS_PER_FRAME = 10000;

    private readonly ScriptContext _ctx;
    private int _index;
    private int _frame;

    public ScriptPlayer(InputScript script, RawInput raw)
    {
        Script = script;
        _ctx = new ScriptContext(raw);
    }

    public InputScript Script { get; }

    public bool IsFinished => _index >= Script.Steps.Count;

    /// <summary>The step running now (null when finished).</summary>
    public ScriptStep? Current => IsFinished ? null : Script.Steps[_index];

    /// <summary>
    /// Adds a step name. The factory runs when a script is read, with the line's arguments; it throws through
    /// <see cref="ScriptArgs.Fail"/> for bad arguments.
    /// </summary>
    public static void RegisterStep(string name, Func<ScriptArgs, ScriptRoutine> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        lock (_registry) _registry[name.ToLowerInvariant()] = factory;
    }

    public static void UnregisterStep(string name)
    {
        lock (_registry) _registry.Remove(name.ToLowerInvariant());
    }

    public static bool IsRegistered(string name)
    {
        lock (_registry) return _registry.ContainsKey(name.ToLowerInvariant());
    }

    internal static ScriptRoutine? CreateRegistered(string name, ScriptArgs args)
    {
        Func<ScriptArgs, ScriptRoutine>? f;
        lock (_registry) _registry.TryGetValue(name, out f);
        if (f is null) return null;
        try
        {
            return f(args) ?? throw args.Fail($"'{name}' could not be built");
        }
        catch (InputScriptException) { throw; }
        catch (Exception e)
        {
            throw args.Fail($"'{name}': {e.Message}");
        }
    }

    /// <summary>Runs this frame's part of the script: the current step, and the following ones that finish at once.</summary>
    public void Advance(float deltaTime, Runtime? runtime = null)
    {
        _ctx.Runtime = runtime;
        _ctx.DeltaTime = deltaTime;
        if (IsFinished) return;
        if (_frame > 0) _ctx.StepElapsed += deltaTime;
        for (int guard = 0; guard < MAX_STEPS_PER_FRAME && !IsFinished; guard++)
        {
            var step = Script.Steps[_index];
            _ctx.StepFrame = _frame;
            StepResult r;
            try { r = step.Run(_ctx, _frame); }
            catch (Exception e)
            {
                EngineLog.Error($"{step}: {e.Message}");
                r = StepResult.Done;
            }
            if (r == StepResult.Continue)
            {
                _frame++;
                return;
            }
            if (r == StepResult.Stop)
            {
                _index = Script.Steps.Count;
                return;
            }
            _index++;
            _frame = 0;
            _ctx.StepElapsed = 0f;
        }
    }

    /// <summary>Cuts the script short, releasing what the current step holds.</summary>
    public void Stop()
    {
        if (Current is { } s) s.Abort(_ctx);
        _index = Script.Steps.Count;
    }
}

/// <summary>The input source of a headless run (or a scripted window run): device input comes from a script.</summary>
public sealed class ScriptedInputSource : IInputSource
{
    private ScriptPlayer? _player;

    public ScriptedInputSource(InputScript? script = null) => Script = script;

    public InputScript? Script { get; }

    public ScriptPlayer? Player => _player;

    public bool IsFinished => _player?.IsFinished ?? true;

    public void Poll(RawInput raw, InputModule input)
    {
        if (Script is null) return;
        _player ??= new ScriptPlayer(Script, raw);
        var rt = input.Runtime;
        _player.Advance(rt.Clock.UnscaledDeltaTime, rt);
    }
}
