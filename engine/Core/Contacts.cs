namespace Morvane.Engine;

// The contact types live here so Component can name them in its callbacks;
// the physics module adds their members.

/// <summary>A collision volume attached to a scene object.</summary>
public abstract partial class Collider : Component
{
}

/// <summary>What a collision-enter callback receives.</summary>
public sealed partial class Collision
{
}
