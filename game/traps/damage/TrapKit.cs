using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Animation;
using Morvane.Engine.Audio;
using Morvane.Engine.Physics;

namespace Morvane.Game;

/// <summary>How traps sound: one source per trap, the clip set just before it plays.</summary>
internal static class TrapAudio
{
    /// <summary>
    /// Plays <paramref name="clip"/> on <paramref name="source"/>; with <paramref name="isCheckPlaying"/> only when the
    /// source is silent, otherwise from the start. Without an audio system (a bare test scene) nothing sounds.
    /// </summary>
    public static void Play(AudioSystem? audioSystem, AudioSource? source, AudioClip? clip, bool isCheckPlaying)
    {
        if (audioSystem is null || source is null || clip is null) return;
        if (isCheckPlaying && source.IsPlaying) return;
        source.Clip = clip;
        audioSystem.PlaySound(source, isCheckPlaying);
    }
}

/// <summary>Moves the moving part of a trap.</summary>
internal static class TrapMover
{
    /// <summary>
    /// A part with a kinematic body goes there through the next physics step, so it pushes and carries what stands on
    /// it; a part without one (a trigger) is simply put there.
    /// </summary>
    public static void MoveLocal(Transform part, Rigidbody? body, Vector3 localPosition)
    {
        if (body is null || !body.IsActiveAndEnabled)
        {
            part.LocalPosition = localPosition;
            return;
        }
        var parent = part.Parent;
        body.MovePosition(parent is null ? localPosition : parent.TransformPoint(localPosition));
    }

    /// <summary>Puts a part at once (when a trap wakes or jumps to an end).</summary>
    public static void PlaceLocal(Transform part, Vector3 localPosition) => part.LocalPosition = localPosition;
}

/// <summary>The motion shapes a level can give a shuttle trap.</summary>
public static class TrapCurves
{
    public const string LINEAR = "Linear";
    public const string SMOOTH = "Smooth";

    /// <summary>A fresh curve for <paramref name="name"/>: even speed, or easing in and out of each end.</summary>
    public static AnimationCurve Make(string name) => name == LINEAR
        ? AnimationCurve.Linear(0f, 0f, 1f, 1f)
        : AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
}

/// <summary>
/// A trigger volume that hands the player's body to the trap it belongs to. Only the collider tagged "Noob" counts,
/// so enemies and the player's feet trigger pass unharmed.
/// </summary>
public abstract class TrapCollider : Component
{
    protected abstract IHittable? Trap { get; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.NOOB)) return;
        var damagable = other.GetComponent<IDamagable>();
        if (damagable is not null) Trap?.Hit(damagable);
    }
}

public sealed class BladeTrapCollider : TrapCollider
{
    public BladeTrap? _bladeTrap;
    protected override IHittable? Trap => _bladeTrap;
}

public sealed class SawTrapCollider : TrapCollider
{
    public SawTrap? _sawTrap;
    protected override IHittable? Trap => _sawTrap;
}

public sealed class RollerTrapCollider : TrapCollider
{
    public RollerTrap? _rollerTrap;
    protected override IHittable? Trap => _rollerTrap;
}

public sealed class GrillTrapCollider : TrapCollider
{
    public GrillTrap? _grillTrap;
    protected override IHittable? Trap => _grillTrap;
}
