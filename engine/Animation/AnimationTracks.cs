using System.Numerics;

namespace Morvane.Engine.Animation;

/// <summary>How a keyed track moves between two keys.</summary>
public enum Interpolation
{
    Linear,
    /// <summary>Holds each key's value until the next key.</summary>
    Step,
    /// <summary>Eases in and out of every key.</summary>
    Smooth
}

/// <summary>A value at a time on a keyed track.</summary>
public readonly record struct TrackKey<T>(float Time, T Value);

/// <summary>Anything whose colour an animation can drive (renderers, images).</summary>
public interface IAnimatableColor
{
    Color Color { get; set; }
}

/// <summary>
/// Keys on one property of one object below the animator, found by a path of child names
/// ("Body/ArmL"; empty for the animator's own object).
/// </summary>
public abstract class AnimationTrack
{
    protected AnimationTrack(string path) => Path = path ?? "";

    public string Path { get; }

    /// <summary>Time of the last key.</summary>
    public abstract float Duration { get; }

    /// <summary>Connects the track to its target; null (with <paramref name="problem"/>) when the target lacks what the track drives.</summary>
    internal abstract TrackBinding? Bind(SceneObject target, out string? problem);
}

/// <summary>A track attached to the object it drives.</summary>
internal abstract class TrackBinding
{
    /// <summary>Remembers the target's present value: the start of a cross-fade.</summary>
    public abstract void Capture();

    /// <summary>Sets the value at clip time <paramref name="time"/>, mixed from the captured one by <paramref name="weight"/> (1: the clip alone).</summary>
    public abstract void Apply(float time, float weight);
}

/// <summary>Keys of one type with the search shared by every keyed track.</summary>
public abstract class KeyedTrack<T> : AnimationTrack
{
    protected KeyedTrack(string path, TrackKey<T>[] keys, Interpolation interpolation) : base(path)
    {
        if (keys is null || keys.Length == 0) throw new ArgumentException($"An animation track on '{path}' needs at least one key.", nameof(keys));
        Keys = (TrackKey<T>[])keys.Clone();
        Array.Sort(Keys, static (a, b) => a.Time.CompareTo(b.Time));
        Interpolation = interpolation;
    }

    public TrackKey<T>[] Keys { get; }
    public Interpolation Interpolation { get; }
    public override float Duration => Keys[^1].Time;

    /// <summary>The key before <paramref name="time"/> and the eased share of the way to the next one.</summary>
    protected void Locate(float time, out int index, out float t)
    {
        var keys = Keys;
        int n = keys.Length;
        if (n == 1 || time <= keys[0].Time) { index = 0; t = 0f; return; }
        if (time >= keys[n - 1].Time) { index = n - 1; t = 0f; return; }
        int lo = 0, hi = n - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (keys[mid].Time <= time) lo = mid;
            else hi = mid - 1;
        }
        index = lo;
        float dt = keys[lo + 1].Time - keys[lo].Time;
        t = dt <= 0f ? 1f : (time - keys[lo].Time) / dt;
        t = Interpolation switch
        {
            Interpolation.Step => 0f,
            Interpolation.Smooth => t * t * (3f - 2f * t),
            _ => t
        };
    }

    protected T Next(int index) => Keys[Math.Min(index + 1, Keys.Length - 1)].Value;
}

public sealed class PositionTrack : KeyedTrack<Vector3>
{
    public PositionTrack(string path, TrackKey<Vector3>[] keys, Interpolation interpolation = Interpolation.Linear) : base(path, keys, interpolation) { }
    public PositionTrack(string path, params TrackKey<Vector3>[] keys) : base(path, keys, Interpolation.Linear) { }

    internal Vector3 Sample(float time)
    {
        Locate(time, out int i, out float t);
        return Vector3.Lerp(Keys[i].Value, Next(i), t);
    }

    internal override TrackBinding Bind(SceneObject target, out string? problem) { problem = null; return new Binding(this, target.Transform); }

    private sealed class Binding(PositionTrack track, Transform target) : TrackBinding
    {
        private Vector3 _from;
        public override void Capture() => _from = target.LocalPosition;
        public override void Apply(float time, float weight)
        {
            var v = track.Sample(time);
            target.LocalPosition = weight >= 1f ? v : Vector3.Lerp(_from, v, weight);
        }
    }
}

public sealed class ScaleTrack : KeyedTrack<Vector3>
{
    public ScaleTrack(string path, TrackKey<Vector3>[] keys, Interpolation interpolation = Interpolation.Linear) : base(path, keys, interpolation) { }
    public ScaleTrack(string path, params TrackKey<Vector3>[] keys) : base(path, keys, Interpolation.Linear) { }

    internal Vector3 Sample(float time)
    {
        Locate(time, out int i, out float t);
        return Vector3.Lerp(Keys[i].Value, Next(i), t);
    }

    internal override TrackBinding Bind(SceneObject target, out string? problem) { problem = null; return new Binding(this, target.Transform); }

    private sealed class Binding(ScaleTrack track, Transform target) : TrackBinding
    {
        private Vector3 _from;
        public override void Capture() => _from = target.LocalScale;
        public override void Apply(float time, float weight)
        {
            var v = track.Sample(time);
            target.LocalScale = weight >= 1f ? v : Vector3.Lerp(_from, v, weight);
        }
    }
}

/// <summary>Local rotation keys, slerped along the shortest arc.</summary>
public sealed class RotationTrack : KeyedTrack<Quaternion>
{
    public RotationTrack(string path, TrackKey<Quaternion>[] keys, Interpolation interpolation = Interpolation.Linear) : base(path, keys, interpolation) { }
    public RotationTrack(string path, params TrackKey<Quaternion>[] keys) : base(path, keys, Interpolation.Linear) { }

    internal Quaternion Sample(float time)
    {
        Locate(time, out int i, out float t);
        return Quaternion.Slerp(Keys[i].Value, Next(i), t);
    }

    internal override TrackBinding Bind(SceneObject target, out string? problem) { problem = null; return new Binding(this, target.Transform); }

    private sealed class Binding(RotationTrack track, Transform target) : TrackBinding
    {
        private Quaternion _from;
        public override void Capture() => _from = target.LocalRotation;
        public override void Apply(float time, float weight)
        {
            var q = track.Sample(time);
            target.LocalRotation = weight >= 1f ? q : Quaternion.Slerp(_from, q, weight);
        }
    }
}

/// <summary>
/// Local Euler-angle keys (degrees) interpolated per angle, so 0 → 360 is a full turn.
/// </summary>
public sealed class EulerRotationTrack : KeyedTrack<Vector3>
{
    public EulerRotationTrack(string path, TrackKey<Vector3>[] keys, Interpolation interpolation = Interpolation.Linear) : base(path, keys, interpolation) { }
    public EulerRotationTrack(string path, params TrackKey<Vector3>[] keys) : base(path, keys, Interpolation.Linear) { }

    internal Quaternion Sample(float time)
    {
        Locate(time, out int i, out float t);
        return MathX.Euler(Vector3.Lerp(Keys[i].Value, Next(i), t));
    }

    internal override TrackBinding Bind(SceneObject target, out string? problem) { problem = null; return new Binding(this, target.Transform); }

    private sealed class Binding(EulerRotationTrack track, Transform target) : TrackBinding
    {
        private Quaternion _from;
        public override void Capture() => _from = target.LocalRotation;
        public override void Apply(float time, float weight)
        {
            var q = track.Sample(time);
            target.LocalRotation = weight >= 1f ? q : Quaternion.Slerp(_from, q, weight);
        }
    }
}

/// <summary>Colour keys on the target's <see cref="IAnimatableColor"/>.</summary>
public sealed class ColorTrack : KeyedTrack<Color>
{
    public ColorTrack(string path, TrackKey<Color>[] keys, Interpolation interpolation = Interpolation.Linear) : base(path, keys, interpolation) { }
    public ColorTrack(string path, params TrackKey<Color>[] keys) : base(path, keys, Interpolation.Linear) { }

    internal Color Sample(float time)
    {
        Locate(time, out int i, out float t);
        return Color.Lerp(Keys[i].Value, Next(i), t);
    }

    internal override TrackBinding? Bind(SceneObject target, out string? problem)
    {
        var c = target.GetComponent<IAnimatableColor>();
        problem = c is null ? "has no component with an animatable colour" : null;
        return c is null ? null : new Binding(this, c);
    }

    private sealed class Binding(ColorTrack track, IAnimatableColor target) : TrackBinding
    {
        private Color _from;
        public override void Capture() => _from = target.Color;
        public override void Apply(float time, float weight)
        {
            var c = track.Sample(time);
            target.Color = weight >= 1f ? c : Color.Lerp(_from, c, weight);
        }
    }
}

/// <summary>Opacity keys on the target's <see cref="IAnimatableColor"/>; the colour itself is left alone.</summary>
public sealed class AlphaTrack : KeyedTrack<float>
{
    public AlphaTrack(string path, TrackKey<float>[] keys, Interpolation interpolation = Interpolation.Linear) : base(path, keys, interpolation) { }
    public AlphaTrack(string path, params TrackKey<float>[] keys) : base(path, keys, Interpolation.Linear) { }

    internal float Sample(float time)
    {
        Locate(time, out int i, out float t);
        return MathX.LerpUnclamped(Keys[i].Value, Next(i), t);
    }

    internal override TrackBinding? Bind(SceneObject target, out string? problem)
    {
        var c = target.GetComponent<IAnimatableColor>();
        problem = c is null ? "has no component with an animatable colour" : null;
        return c is null ? null : new Binding(this, c);
    }

    private sealed class Binding(AlphaTrack track, IAnimatableColor target) : TrackBinding
    {
        private float _from;
        public override void Capture() => _from = target.Color.A;
        public override void Apply(float time, float weight)
        {
            float a = track.Sample(time);
            if (weight < 1f) a = MathX.LerpUnclamped(_from, a, weight);
            target.Color = target.Color.WithAlpha(a);
        }
    }
}

/// <summary>Switches the target object on and off (always stepped, never blended).</summary>
public sealed class ActiveTrack : KeyedTrack<bool>
{
    public ActiveTrack(string path, params TrackKey<bool>[] keys) : base(path, keys, Interpolation.Step) { }

    internal override TrackBinding Bind(SceneObject target, out string? problem) { problem = null; return new Binding(this, target); }

    private sealed class Binding(ActiveTrack track, SceneObject target) : TrackBinding
    {
        public override void Capture() { }
        public override void Apply(float time, float weight)
        {
            track.Locate(time, out int i, out _);
            target.SetActive(track.Keys[i].Value);
        }
    }
}

/// <summary>
/// Any float property, through a setter given the target object (for example a light's intensity).
/// Either keys or a curve drive it; it is not blended during cross-fades.
/// </summary>
public sealed class FloatTrack : AnimationTrack
{
    private readonly AnimationCurve _curve;
    private readonly Action<SceneObject, float> _setter;

    public FloatTrack(string path, AnimationCurve curve, Action<SceneObject, float> setter) : base(path)
    {
        _curve = curve ?? throw new ArgumentNullException(nameof(curve));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
    }

    public override float Duration => _curve.Length == 0 ? 0f : _curve[_curve.Length - 1].Time;

    internal override TrackBinding Bind(SceneObject target, out string? problem) { problem = null; return new Binding(this, target); }

    private sealed class Binding(FloatTrack track, SceneObject target) : TrackBinding
    {
        public override void Capture() { }
        public override void Apply(float time, float weight) => track._setter(target, track._curve.Evaluate(time));
    }
}

/// <summary>Any flag, through a setter given the target object (for example a collider's Enabled); stepped.</summary>
public sealed class BoolTrack : KeyedTrack<bool>
{
    private readonly Action<SceneObject, bool> _setter;

    public BoolTrack(string path, Action<SceneObject, bool> setter, params TrackKey<bool>[] keys) : base(path, keys, Interpolation.Step)
        => _setter = setter ?? throw new ArgumentNullException(nameof(setter));

    internal override TrackBinding Bind(SceneObject target, out string? problem) { problem = null; return new Binding(this, target); }

    private sealed class Binding(BoolTrack track, SceneObject target) : TrackBinding
    {
        public override void Capture() { }
        public override void Apply(float time, float weight)
        {
            track.Locate(time, out int i, out _);
            track._setter(target, track.Keys[i].Value);
        }
    }
}
