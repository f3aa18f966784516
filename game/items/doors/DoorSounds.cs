using Morvane.Engine.Audio;

namespace Morvane.Game;

/// <summary>The doors' sounds, synthesized on first use and kept for the process.</summary>
public static class DoorSounds
{
    private static readonly Lazy<AudioClip> _move = new(() => SoundKit.Make("DoorMove", MakeMove));
    private static readonly Lazy<AudioClip> _top = new(() => SoundKit.Make("DoorTop", MakeTop));
    private static readonly Lazy<AudioClip> _padlock = new(() => SoundKit.Make("PadlockOpen", MakePadlock));

    /// <summary>A rising door on the move: a grinding rumble with a rattle of chain, as long as its travel.</summary>
    public static AudioClip Move => _move.Value;
    /// <summary>A rising door arriving at the top: a heavy clunk.</summary>
    public static AudioClip Top => _top.Value;
    /// <summary>A padlock springing open: a double metallic click.</summary>
    public static AudioClip PadlockOpen => _padlock.Value;

    private static float[] MakeMove()
    {
        var grind = SoundKit.Noise(new Tone(Waveform.Noise, 0f, 0.75f) { Envelope = new Adsr(0.05f, 0.1f, 0.8f, 0.05f), Volume = 0.6f, LowPass = 600f }, 41);
        var rumble = Synth.Render(new Tone(Waveform.Saw, 55f, 0.75f) { Envelope = new Adsr(0.05f, 0.1f, 0.8f, 0.05f), Volume = 0.35f, LowPass = 300f, VibratoDepth = 2f, VibratoRate = 7f });
        var mix = Synth.Mix(grind, rumble);
        for (int i = 0; i < 8; i++)
            Synth.MixInto(mix, SoundKit.Noise(SoundKit.Hit(Waveform.Noise, 0f, 0.02f, 0.25f) with { HighPass = 3000f }, 60 + i), SoundKit.At(0.05f + i * 0.09f));
        return mix;
    }

    private static float[] MakeTop()
    {
        var mix = Synth.Silence(0.5f);
        Synth.MixInto(mix, Synth.Render(SoundKit.Hit(Waveform.Sine, 85f, 0.3f, 1f) with { EndFrequency = 45f, SweepTime = 0.15f }));
        Synth.MixInto(mix, SoundKit.Noise(SoundKit.Hit(Waveform.Noise, 0f, 0.08f, 0.5f) with { LowPass = 1200f }, 71));
        Synth.MixInto(mix, Synth.Render(SoundKit.Hit(Waveform.Triangle, 620f, 0.15f, 0.2f)), SoundKit.At(0.01f));
        return mix;
    }

    private static float[] MakePadlock()
    {
        var mix = Synth.Silence(0.4f);
        foreach (var (at, hz) in new[] { (0f, 2400f), (0.12f, 1700f) })
        {
            Synth.MixInto(mix, SoundKit.Noise(SoundKit.Hit(Waveform.Noise, 0f, 0.015f, 0.7f) with { HighPass = 3000f }, 80), SoundKit.At(at));
            Synth.MixInto(mix, Synth.Render(SoundKit.Hit(Waveform.Sine, hz, 0.12f, 0.4f)), SoundKit.At(at));
        }
        return mix;
    }
}
