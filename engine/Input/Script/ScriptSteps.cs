using System.Numerics;

namespace Morvane.Engine.Input.Script;

internal enum StepResult
{
    /// <summary>Run the step again next frame.</summary>
    Continue,
    /// <summary>Finished; the next step starts in this same frame.</summary>
    Done,
    /// <summary>Stop the whole script.</summary>
    Stop
}

/// <summary>One line of a script. Steps only ever change device input.</summary>
public abstract class ScriptStep
{
    internal ScriptArgs Args = null!;

    public int Line => Args.Line;
    public string Text => Args.Text;

    /// <summary>Called once per frame while the step runs; <paramref name="frame"/> counts from 0.</summary>
    internal abstract StepResult Run(ScriptContext ctx, int frame);

    /// <summary>The step was cut short (timeout, the script stopped).</summary>
    internal virtual void Abort(ScriptContext ctx) { }

    public override string ToString() => $"{Args.File}:{Line}: {Text}";
}

internal sealed class WaitFramesStep(int frames) : ScriptStep
{
    internal override StepResult Run(ScriptContext ctx, int frame) => frame >= frames ? StepResult.Done : StepResult.Continue;
}

internal sealed class WaitSecondsStep(float seconds) : ScriptStep
{
    internal override StepResult Run(ScriptContext ctx, int frame)
        => ctx.StepElapsed + 1e-5f >= seconds ? StepResult.Done : StepResult.Continue;
}

internal sealed class KeyStep(ScriptControl control, bool down) : ScriptStep
{
    internal override StepResult Run(ScriptContext ctx, int frame)
    {
        control.Set(ctx.Raw, down);
        return StepResult.Done;
    }
}

/// <summary>tap (one frame) and hold N: down, up after N frames, then one frame released before the next step.</summary>
internal sealed class HoldStep(ScriptControl control, int frames) : ScriptStep
{
    internal override StepResult Run(ScriptContext ctx, int frame)
    {
        if (frame == 0) control.Set(ctx.Raw, true);
        else if (frame == frames) control.Set(ctx.Raw, false);
        return frame > frames ? StepResult.Done : StepResult.Continue;
    }

    internal override void Abort(ScriptContext ctx) => control.Set(ctx.Raw, false);
}

internal sealed class MoveStep(Vector2 delta) : ScriptStep
{
    internal override StepResult Run(ScriptContext ctx, int frame)
    {
        if (frame == 0) { ctx.Raw.MoveMouse(delta); return StepResult.Continue; }
        return StepResult.Done;
    }
}

internal sealed class ClickStep(Vector2 at) : ScriptStep
{
    internal override StepResult Run(ScriptContext ctx, int frame)
    {
        switch (frame)
        {
            case 0:
                ctx.Raw.MousePosition = at;
                ctx.Raw.SetMouseButton(MouseButton.Left, true);
                return StepResult.Continue;
            case 1:
                ctx.Raw.SetMouseButton(MouseButton.Left, false);
                return StepResult.Continue;
            default:
                return StepResult.Done;
        }
    }

    internal override void Abort(ScriptContext ctx) => ctx.Raw.SetMouseButton(MouseButton.Left, false);
}

internal sealed class MouseButtonStep(Vector2 at, bool down) : ScriptStep
{
    internal override StepResult Run(ScriptContext ctx, int frame)
    {
        if (frame > 0) return StepResult.Done;
        ctx.Raw.MousePosition = at;
        ctx.Raw.SetMouseButton(MouseButton.Left, down);
        return StepResult.Continue;
    }
}

internal sealed class FingerStep(int id, Vector2 at, bool down) : ScriptStep
{
    internal override StepResult Run(ScriptContext ctx, int frame)
    {
        if (frame > 0) return StepResult.Done;
        if (down) ctx.Raw.SetTouch(id, at);
        else ctx.Raw.ReleaseTouch(id);
        return StepResult.Continue;
    }
}

internal sealed class QuitStep : ScriptStep
{
    internal override StepResult Run(ScriptContext ctx, int frame)
    {
        ctx.Runtime?.RequestQuit(0);
        return StepResult.Stop;
    }
}

/// <summary>A step the game registered (route steps): produces device input every frame until it is done or times out.</summary>
internal sealed class RoutineStep(ScriptRoutine routine) : ScriptStep
{
    public ScriptRoutine Routine => routine;

    internal override StepResult Run(ScriptContext ctx, int frame)
    {
        if (frame == 0) routine.Begin(ctx);
        if (routine.Update(ctx))
        {
            routine.End(ctx);
            return StepResult.Done;
        }
        if (ctx.StepElapsed >= routine.TimeoutSeconds)
        {
            EngineLog.Error($"{Args.File}:{Line}: '{Text}' did not finish within {routine.TimeoutSeconds:0.##} s.");
            routine.End(ctx);
            return StepResult.Done;
        }
        return StepResult.Continue;
    }

    internal override void Abort(ScriptContext ctx) => routine.End(ctx);
}

/// <summary>
/// Base of a step registered with <see cref="ScriptPlayer.RegisterStep"/>. It is built when the script is read
/// (so argument errors name the line) and then driven once per frame, writing device input into
/// <see cref="ScriptContext.Raw"/>, never touching the game directly.
/// </summary>
public abstract class ScriptRoutine
{
    public const float DEFAULT_TIMEOUT = 20f;

    /// <summary>Seconds (of frame time) after which the step gives up with an error naming its line.</summary>
    public virtual float TimeoutSeconds => DEFAULT_TIMEOUT;

    /// <summary>The first frame of the step.</summary>
    public virtual void Begin(ScriptContext ctx) { }

    /// <summary>Every frame, from the first one; true when finished.</summary>
    public abstract bool Update(ScriptContext ctx);

    /// <summary>After finishing or timing out: let go of whatever is held.</summary>
    public virtual void End(ScriptContext ctx) { }
}

/// <summary>What a running step sees.</summary>
public sealed class ScriptContext
{
    internal ScriptContext(RawInput raw) => Raw = raw;

    public RawInput Raw { get; }
    public Runtime? Runtime { get; internal set; }

    /// <summary>Seconds of (unscaled) frame time since the step started; 0 on its first frame.</summary>
    public float StepElapsed { get; internal set; }

    /// <summary>Frame time of this frame in seconds.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Frames since the step started (0 on its first frame).</summary>
    public int StepFrame { get; internal set; }
}
