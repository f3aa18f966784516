namespace Morvane.Engine;

/// <summary>
/// An engine subsystem (physics, animation, audio, UI, ...) plugged into the frame.
/// Modules are created on first use through <see cref="Runtime.GetModule{T}"/> and run in <see cref="Order"/>.
/// </summary>
public abstract class EngineModule
{
    public Runtime Runtime { get; internal set; } = null!;

    /// <summary>Lower runs first within each phase.</summary>
    public virtual int Order => 0;

    /// <summary>Start of the frame, before any fixed step (input polling lives here).</summary>
    public virtual void FrameStart() { }

    /// <summary>After the components' FixedUpdate of one fixed step (the physics simulation lives here).</summary>
    public virtual void FixedStep(float dt) { }

    /// <summary>After Update and the routines, before LateUpdate (animators).</summary>
    public virtual void PostUpdate() { }

    /// <summary>After LateUpdate (camera rigs, UI layout).</summary>
    public virtual void PostLateUpdate() { }

    /// <summary>An object or component is gone (called at once on Destroy, before the deferred callbacks).</summary>
    public virtual void ObjectDestroyed(EngineObject obj) { }

    /// <summary>Draw this module's part of the frame.</summary>
    public virtual void Render(IGraphics graphics) { }

    /// <summary>The runtime is shutting down.</summary>
    public virtual void Shutdown() { }
}
