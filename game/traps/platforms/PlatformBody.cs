using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Audio;
using Morvane.Engine.Physics;

namespace Morvane.Game;

/// <summary>
/// How a moving platform moves: its part is a kinematic body that the physics step carries to the next place, and
/// the triggers on it hear of the step first so that a box on it goes along inside the same step.
/// </summary>
internal static class PlatformBody
{
    /// <summary>
    /// Sends <paramref name="part"/> to <paramref name="localPosition"/> (relative to its parent) in the coming physics
    /// step; without a body it is simply placed there.
    /// </summary>
    public static void MoveLocal(Transform part, Rigidbody? body, Vector3 localPosition, PlatformCollider? carrier)
    {
        var parent = part.Parent;
        var world = parent is null ? localPosition : parent.TransformPoint(localPosition);
        MoveWorld(part, body, world, carrier);
    }

    public static void MoveWorld(Transform part, Rigidbody? body, Vector3 worldPosition, PlatformCollider? carrier)
    {
        if (body is null || !body.IsActiveAndEnabled)
        {
            carrier?.BeginStep(worldPosition - part.Position);
            part.Position = worldPosition;
            return;
        }
        var from = body.Position;
        carrier?.BeginStep(worldPosition - from);
        if (worldPosition != from) body.MovePosition(worldPosition);
    }

    /// <summary>Puts the part there at once (a start place, a restore), without a step of travel.</summary>
    public static void PlaceLocal(Transform part, Rigidbody? body, Vector3 localPosition)
    {
        part.LocalPosition = localPosition;
        if (body is not null && body.IsActiveAndEnabled) body.Position = part.Position;
    }
}

/// <summary>Plays a clip on a source through the audio system, so the player's sound switch holds.</summary>
internal static class PlatformAudio
{
    /// <summary>
    /// <paramref name="isCheckPlaying"/>: leave it alone while this very clip is still playing (otherwise restart it).
    /// One source serves a platform's move and stop sounds, so the check is on the clip, not the source.
    /// </summary>
    public static void Play(AudioSystem? audioSystem, AudioSource? source, AudioClip? clip, bool isCheckPlaying)
    {
        if (source is null || clip is null) return;
        if (isCheckPlaying && source.IsPlaying && ReferenceEquals(source.Clip, clip)) return;
        source.Clip = clip;
        if (audioSystem is not null) audioSystem.PlaySound(source, false);
        else source.Play();
    }
}
