namespace Morvane.Engine;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object compares equal to null,
/// so game code can test "is it still there" the same way whether it was never set or was destroyed.
/// </summary>
public abstract class EngineObject
{
    private static int _nextId;

    public int InstanceId { get; private set; } = Interlocked.Increment(ref _nextId);

    /// <summary>A copied object is a new object: it must not share its original's identity (physics pairs, hashing).</summary>
    internal void TakeNewInstanceId() => InstanceId = Interlocked.Increment(ref _nextId);

    public virtual string Name { get; set; } = "";

    /// <summary>False from the moment Destroy is called on it (or on an ancestor).</summary>
    public bool IsAlive => !IsDestroyed;

    internal bool IsDestroyed { get; set; }

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.IsDestroyed;
        bool bNull = b is null || b.IsDestroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.IsDestroyed;

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && IsDestroyed;

    public override int GetHashCode() => InstanceId;

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Destroys the object at the end of the frame, or after <paramref name="delay"/> seconds of scaled time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        Runtime.Current.ScheduleDestroy(obj, delay);
    }

    /// <summary>Marks an object to survive scene loads (moves its root into the kept scene).</summary>
    public static void KeepAcrossLoads(EngineObject obj)
    {
        var so = obj switch
        {
            SceneObject s => s,
            Component c => c.SceneObject,
            _ => null
        };
        if (so is null || so.IsDestroyed) return;
        Runtime.Current.Scenes.MoveToKept(so.Root);
    }
}
