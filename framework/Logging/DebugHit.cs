using Morvane.Engine;

namespace Morvane.Framework;

/// <summary>A marker for level debugging that removes its own object after <see cref="LifeTime"/> seconds of game time.</summary>
public sealed class DebugHit : Component
{
    private float _time;

    /// <summary>Set before the object wakes (on the template, or on an inactive object).</summary>
    public float LifeTime
    {
        get => _time;
        set => _time = value;
    }

    protected override void Awake() => Destroy(SceneObject, _time);
}
