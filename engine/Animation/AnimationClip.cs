namespace Morvane.Engine.Animation;

public enum AnimationEventArgument
{
    None,
    Int,
    Float,
    String
}

/// <summary>A call at a clip time to a method named <see cref="FunctionName"/> on the animator's object.</summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string functionName)
    {
        if (string.IsNullOrEmpty(functionName)) throw new ArgumentException("An animation event needs a handler name.", nameof(functionName));
        Time = time;
        FunctionName = functionName;
    }

    public float Time { get; }
    public string FunctionName { get; }
    public AnimationEventArgument Argument { get; init; }
    public int IntParameter { get; init; }
    public float FloatParameter { get; init; }
    public string StringParameter { get; init; } = "";
}

/// <summary>
/// Keyframe tracks on the parts of a model and timed events. Clips are shared assets:
/// every animator that plays one binds it to its own objects.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = new();
    private readonly List<AnimationEvent> _events = new();
    private float _length = -1f;
    private float _computedLength = -1f;

    public AnimationClip(string name, bool loop = false)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("An animation clip needs a name.", nameof(name));
        Name = name;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Starts over at the end (otherwise it holds its last pose).</summary>
    public bool Loop { get; set; }

    /// <summary>Playback rate of this clip, multiplied by the animator's.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Seconds of one pass: as set, or else the last key or event.</summary>
    public float Length
    {
        get
        {
            if (_length >= 0f) return _length;
            if (_computedLength < 0f)
            {
                float l = 0f;
                foreach (var t in _tracks) l = MathF.Max(l, t.Duration);
                foreach (var e in _events) l = MathF.Max(l, e.Time);
                _computedLength = l;
            }
            return _computedLength;
        }
        set => _length = value;
    }

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    public AnimationClip Add(AnimationTrack track)
    {
        _tracks.Add(track ?? throw new ArgumentNullException(nameof(track)));
        _computedLength = -1f;
        return this;
    }

    public AnimationClip AddEvent(AnimationEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        int i = _events.Count;
        while (i > 0 && _events[i - 1].Time > e.Time) i--;
        _events.Insert(i, e);
        _computedLength = -1f;
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName) => AddEvent(new AnimationEvent(time, functionName));

    public AnimationClip AddEvent(float time, string functionName, int value)
        => AddEvent(new AnimationEvent(time, functionName) { Argument = AnimationEventArgument.Int, IntParameter = value });

    public AnimationClip AddEvent(float time, string functionName, float value)
        => AddEvent(new AnimationEvent(time, functionName) { Argument = AnimationEventArgument.Float, FloatParameter = value });

    public AnimationClip AddEvent(float time, string functionName, string value)
        => AddEvent(new AnimationEvent(time, functionName) { Argument = AnimationEventArgument.String, StringParameter = value ?? "" });

    public override string ToString() => $"AnimationClip '{Name}' ({Length:0.###} s{(Loop ? ", loop" : "")})";
}
