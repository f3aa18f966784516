using System.Numerics;
using Morvane.Engine.Physics;

namespace Morvane.Engine;

// Filled by the physics module when two solid colliders start touching.
public sealed partial class Collision
{
    internal Collision(Collider thisCollider, Collider collider, Vector3 relativeVelocity, Vector3 contactPoint, Vector3 normal)
    {
        ThisCollider = thisCollider;
        Collider = collider;
        RelativeVelocity = relativeVelocity;
        ContactPoint = contactPoint;
        Normal = normal;
    }

    /// <summary>The collider that was hit: the one on the other object.</summary>
    public Collider Collider { get; }

    /// <summary>Same as <see cref="Collider"/>: the other object's collider.</summary>
    public Collider OtherCollider => Collider;

    /// <summary>The receiving object's own collider.</summary>
    public Collider ThisCollider { get; }

    /// <summary>The other object's rigid body, or null when it hit something static.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;

    /// <summary>Velocity of the receiver relative to the other, taken just before impact; its length is the impact speed.</summary>
    public Vector3 RelativeVelocity { get; }

    /// <summary>The first contact point, in world space.</summary>
    public Vector3 ContactPoint { get; }

    /// <summary>Contact normal pointing away from the other collider, towards the receiver.</summary>
    public Vector3 Normal { get; }
}
