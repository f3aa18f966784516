using System.Numerics;

namespace Morvane.Engine.Cameras;

/// <summary>
/// A camera pose the <see cref="CameraBrain"/> can take. Its body either rides a <see cref="DollyCart"/>,
/// or is locked to a <see cref="Follow"/> target (position plus offset, and rotation), or is its own transform;
/// a <see cref="LookAt"/> target then overrides the rotation. The highest priority among the active ones is live.
/// </summary>
public sealed class VirtualCamera : Component
{
    internal int ModuleSlot = -1;
    internal long ActivationOrder;

    public int Priority { get; set; } = 10;

    /// <summary>Target whose position and rotation the camera takes.</summary>
    public Transform? Follow { get; set; }

    /// <summary>Offset from the follow target, in the target's own axes.</summary>
    public Vector3 FollowOffset { get; set; }

    /// <summary>A cart the camera rides (takes precedence over <see cref="Follow"/>).</summary>
    public DollyCart? Cart { get; set; }

    /// <summary>Point the camera keeps aimed at.</summary>
    public Transform? LookAt { get; set; }

    /// <summary>Vertical field of view, degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Moves the camera's object to its pose for this frame. Called by <see cref="CameraRigModule"/>.</summary>
    internal void UpdatePose()
    {
        var t = Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        if (Cart is not null && Cart.IsAlive)
        {
            pos = Cart.Transform.Position;
            rot = Cart.Transform.Rotation;
        }
        else if (Follow is not null && Follow.SceneObject.IsAlive)
        {
            rot = Follow.Rotation;
            pos = Follow.Position + Vector3.Transform(FollowOffset, rot);
        }
        if (LookAt is not null && LookAt.SceneObject.IsAlive)
        {
            var dir = LookAt.Position - pos;
            if (dir.LengthSquared() > 1e-8f) rot = MathX.LookRotation(dir);
        }
        if (pos != t.Position || rot != t.Rotation) t.SetPositionAndRotation(pos, rot);
    }

    protected internal override void OnEnable() => Runtime.Current.GetModule<CameraRigModule>().Register(this);
    protected internal override void OnDisable() => Runtime.Current.FindModule<CameraRigModule>()?.Unregister(this);
    protected internal override void OnCloned() => ModuleSlot = -1;
}
