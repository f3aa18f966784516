using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Physics;

namespace Morvane.Game;

/// <summary>A lift: every physics step its kinematic body moves by its vertical motor's step.</summary>
public sealed class Elevator : Component
{
    public Rigidbody? _rigidbody;
    public AxisPlatform? _axisPlatformY;
    public PlatformCollider? _platformCollider;
    public Transform? _transform;

    protected override void Awake() => _transform ??= Transform;

    protected override void FixedUpdate()
    {
        if (_transform is null) return;
        var step = _axisPlatformY is not null ? _axisPlatformY.Translation : Vector3.Zero;
        var from = _rigidbody is not null ? _rigidbody.Position : _transform.Position;
        PlatformBody.MoveWorld(_transform, _rigidbody, from + step, _platformCollider);
    }
}

/// <summary>A platform driven along two axes at once: every physics step it moves by both motors' steps.</summary>
public sealed class MobilePlatform : Component
{
    public Rigidbody? _rigidbody;
    public AxisPlatform? _axisPlatformZ;
    public AxisPlatform? _axisPlatformX;
    public PlatformCollider? _platformCollider;
    public Transform? _transform;

    protected override void Awake() => _transform ??= Transform;

    protected override void FixedUpdate()
    {
        if (_transform is null) return;
        var step = Vector3.Zero;
        if (_axisPlatformZ is not null) step += _axisPlatformZ.Translation;
        if (_axisPlatformX is not null) step += _axisPlatformX.Translation;
        var from = _rigidbody is not null ? _rigidbody.Position : _transform.Position;
        PlatformBody.MoveWorld(_transform, _rigidbody, from + step, _platformCollider);
    }
}
