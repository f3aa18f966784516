namespace Morvane.Engine;

/// <summary>Frame clocks of the current runtime.</summary>
public static class Time
{
    public const float FixedDeltaTimeDefault = 0.02f;

    private static TimeState S => Runtime.Current.Clock;

    /// <summary>Scaled seconds of this frame; inside FixedUpdate, the fixed step.</summary>
    public static float DeltaTime => S.InFixedStep ? S.FixedDeltaTime : S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    public static float FixedDeltaTime => S.FixedDeltaTime;
    public static float TimeSinceStart => S.InFixedStep ? S.FixedTime : S.Time;
    public static float UnscaledTime => S.UnscaledTime;
    public static float FixedTime => S.FixedTime;
    public static int FrameCount => S.FrameCount;
    public static bool InFixedStep => S.InFixedStep;

    /// <summary>How far the clock is between the last fixed step and the next one (0 … 1), for drawing in between.</summary>
    public static float FixedStepFraction => S.FixedDeltaTime > 0f ? Math.Clamp(S.Accumulator / S.FixedDeltaTime, 0f, 1f) : 0f;

    /// <summary>Global time scale: 0 stops fixed steps, scaled timers and routines waiting on scaled time.</summary>
    public static float TimeScale
    {
        get => S.TimeScale;
        set => S.TimeScale = value < 0f ? 0f : value;
    }
}

/// <summary>The clock values of one runtime.</summary>
public sealed class TimeState
{
    public float DeltaTime;
    public float UnscaledDeltaTime;
    public float FixedDeltaTime = Morvane.Engine.Time.FixedDeltaTimeDefault;
    public float Time;
    public float UnscaledTime;
    public float FixedTime;
    public float TimeScale = 1f;
    public int FrameCount;
    public bool InFixedStep;
    internal float Accumulator;

    /// <summary>Longest frame the simulation accepts, so a stall does not run dozens of fixed steps.</summary>
    public float MaximumDeltaTime = 0.1f;
}
