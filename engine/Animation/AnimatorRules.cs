namespace Morvane.Engine.Animation;

public enum AnimatorParameterType
{
    Int,
    Float,
    Bool,
    /// <summary>A bool that a rule consumes when it fires.</summary>
    Trigger
}

public enum ConditionMode
{
    Equals,
    NotEquals,
    Greater,
    Less,
    /// <summary>The bool or trigger is set.</summary>
    If,
    /// <summary>The bool or trigger is not set.</summary>
    IfNot
}

/// <summary>One test of a parameter; a missing parameter reads as 0 / false.</summary>
public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0f)
{
    public static AnimatorCondition Is(string parameter, int value) => new(parameter, ConditionMode.Equals, value);
    public static AnimatorCondition IsNot(string parameter, int value) => new(parameter, ConditionMode.NotEquals, value);
    public static AnimatorCondition Above(string parameter, float value) => new(parameter, ConditionMode.Greater, value);
    public static AnimatorCondition Below(string parameter, float value) => new(parameter, ConditionMode.Less, value);
    public static AnimatorCondition IsTrue(string parameter) => new(parameter, ConditionMode.If);
    public static AnimatorCondition IsFalse(string parameter) => new(parameter, ConditionMode.IfNot);
}

/// <summary>
/// "When every condition holds, play this clip." Rules are tried in order after a parameter changed;
/// the first that holds wins. A rule that tests a trigger consumes it and restarts its clip even when playing.
/// </summary>
public sealed class AnimatorRule
{
    public AnimatorRule(string clip, float fadeTime, params AnimatorCondition[] conditions)
    {
        if (string.IsNullOrEmpty(clip)) throw new ArgumentException("An animator rule needs a clip name.", nameof(clip));
        Clip = clip;
        FadeTime = MathF.Max(0f, fadeTime);
        Conditions = conditions ?? Array.Empty<AnimatorCondition>();
    }

    public string Clip { get; }
    public float FadeTime { get; }
    public AnimatorCondition[] Conditions { get; }
}
