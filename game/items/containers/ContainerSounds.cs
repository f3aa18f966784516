/*
 * Builds the sounds of containers and fixtures in code, from tones and filtered noise. Reading a
 * property runs the factory of its lazy field once, and later reads return the same clip, so
 * callers share it. Most factories give SoundKit.Make a name and a recipe returning samples, and
 * most recipes start from a silent buffer and mix short hits into it at chosen times. The running
 * water takes another path: its recipe turns noise into a loop and creates the clip itself.
 */
using Morvane.Engine.Audio;

namespace Morvane.Game;

/// <summary>The containers' and fixtures' sounds, synthesized on first use and kept for the process.</summary>
public static class ContainerSounds
{
    /// <summary>
    /// A Lazy built this way runs its factory on one thread while others wait. If the factory
    /// throws, the exception is kept and thrown again on every later read, with no second attempt.
    /// </summary>
    private static readonly Lazy<AudioClip> _cupboard = new(() => SoundKit.Make("CupboardOpen", () => Creak(0.32f, 140f, 210f)));
    private static readonly Lazy<AudioClip> _hatch = new(() => SoundKit.Make("HatchOpen", () => Creak(0.22f, 220f, 320f)));
    private static readonly Lazy<AudioClip> _flag = new(() => SoundKit.Make("FlagRoll", MakeFlag));
    private static readonly Lazy<AudioClip> _toilet = new(() => SoundKit.Make("ToiletLid", MakeToilet));
    private static readonly Lazy<AudioClip> _chest = new(() => SoundKit.Make("ChestOpen", () => Creak(0.38f, 95f, 130f)));
    private static readonly Lazy<AudioClip> _empty = new(() => SoundKit.Make("ChestEmpty", MakeEmpty));
    private static readonly Lazy<AudioClip> _crateHit = new(() => SoundKit.Make("CrateHit", MakeCrateHit));
    private static readonly Lazy<AudioClip> _crateBreak = new(() => SoundKit.Make("CrateBreak", MakeCrateBreak));
    private static readonly Lazy<AudioClip> _handle = new(() => SoundKit.Make("SinkHandle", MakeHandle));
    /// <summary>
    /// MakeWater returns a finished AudioClip, not samples, so it goes through AudioClip.Deferred
    /// where the others use SoundKit.Make.
    /// </summary>
    private static readonly Lazy<AudioClip> _water = new(() => AudioClip.Deferred("SinkWater", MakeWater));

    public static AudioClip CupboardOpen => _cupboard.Value;
    public static AudioClip HatchOpen => _hatch.Value;
    /// <summary>A banner rolling up: a cloth flutter.</summary>
    public static AudioClip FlagRoll => _flag.Value;
    /// <summary>A toilet lid lifted: a porcelain clack.</summary>
    public static AudioClip ToiletLid => _toilet.Value;
    /// <summary>A chest lid creaking up; short, so an empty chest's sigh can follow half a second later.</summary>
    public static AudioClip ChestOpen => _chest.Value;
    /// <summary>An empty chest: two sinking notes.</summary>
    public static AudioClip ChestEmpty => _empty.Value;
    /// <summary>A blow on the wooden box: a hollow knock.</summary>
    public static AudioClip CrateHit => _crateHit.Value;
    /// <summary>The wooden box bursting: a crash of splintering wood.</summary>
    public static AudioClip CrateBreak => _crateBreak.Value;
    /// <summary>The sink's tap turned: a squeaky click.</summary>
    public static AudioClip SinkHandle => _handle.Value;
    /// <summary>Running water, a seamless loop.</summary>
    public static AudioClip SinkWater => _water.Value;

    /// <summary>
    /// Shared by the cupboard, hatch and chest, which differ only in length and pitch range: a saw
    /// tone glides upward over a low knock.
    /// </summary>
    private static float[] Creak(float seconds, float from, float to)
    {
        var creak = Synth.Render(new Tone(Waveform.Saw, from, seconds)
        {
            EndFrequency = to, Envelope = new Adsr(0.03f, 0.1f, 0.7f, 0.05f), Volume = 0.45f, VibratoDepth = 1.5f, VibratoRate = 11f, LowPass = 1100f, HighPass = 70f
        });
        var knock = Synth.Render(SoundKit.Hit(Waveform.Sine, 160f, 0.08f, 0.6f) with { EndFrequency = 90f });
        // The extra 0.1 s leaves room for the creak's late start: a 0.32 s creak begins at 0.02
        // and ends near 0.34 in a 0.42 s buffer.
        var mix = Synth.Silence(seconds + 0.1f);
        Synth.MixInto(mix, knock);
        Synth.MixInto(mix, creak, SoundKit.At(0.02f));
        return mix;
    }

    private static float[] MakeFlag()
    {
        var mix = Synth.Silence(0.6f);
        // Six noise bursts start 0.08 s apart and fade from 0.5 to 0.25. The last starts at 0.4 s
        // and lasts 0.06 s, so more or longer bursts need a larger buffer than 0.6 s.
        for (int i = 0; i < 6; i++)
            Synth.MixInto(mix, SoundKit.Noise(SoundKit.Hit(Waveform.Noise, 0f, 0.06f, 0.5f - i * 0.05f) with { LowPass = 2500f, HighPass = 300f }, 30 + i), SoundKit.At(i * 0.08f));
        return mix;
    }

    private static float[] MakeToilet()
    {
        var mix = Synth.Silence(0.4f);
        Synth.MixInto(mix, Synth.Render(SoundKit.Hit(Waveform.Triangle, 900f, 0.06f, 0.6f)));
        // Starts 0.01 s after the lower tone and lasts twice as long, so it rings on alone once
        // the first has ended.
        Synth.MixInto(mix, Synth.Render(SoundKit.Hit(Waveform.Sine, 1350f, 0.12f, 0.35f)), SoundKit.At(0.01f));
        Synth.MixInto(mix, SoundKit.Noise(SoundKit.Hit(Waveform.Noise, 0f, 0.02f, 0.4f) with { HighPass = 2000f }, 17));
        return mix;
    }

    private static float[] MakeEmpty()
    {
        var a = Synth.Render(new Tone(Waveform.Triangle, Synth.NoteHz("E4"), 0.22f) { EndFrequency = Synth.NoteHz("D#4"), Envelope = new Adsr(0.01f, 0.05f, 0.7f, 0.05f), Volume = 0.5f });
        var b = Synth.Render(new Tone(Waveform.Triangle, Synth.NoteHz("C4"), 0.45f) { EndFrequency = Synth.NoteHz("A#3"), Envelope = new Adsr(0.01f, 0.1f, 0.6f, 0.15f), Volume = 0.5f, VibratoDepth = 0.4f, VibratoRate = 6f });
        // The notes are joined, not mixed, so the first one's length sets when the second begins:
        // 0.22 s and 0.45 s give about 0.67 s.
        return Synth.Concat(a, b);
    }

    private static float[] MakeCrateHit()
    {
        var mix = Synth.Silence(0.3f);
        // The drop from 190 to 120 Hz is given 0.05 s of the 0.12 s hit, so the pitch falls early
        // in the knock.
        Synth.MixInto(mix, Synth.Render(SoundKit.Hit(Waveform.Sine, 190f, 0.12f, 0.9f) with { EndFrequency = 120f, SweepTime = 0.05f }));
        Synth.MixInto(mix, Synth.Render(SoundKit.Hit(Waveform.Triangle, 420f, 0.06f, 0.4f)));
        Synth.MixInto(mix, SoundKit.Noise(SoundKit.Hit(Waveform.Noise, 0f, 0.04f, 0.4f) with { LowPass = 2200f }, 21));
        return mix;
    }

    private static float[] MakeCrateBreak()
    {
        var mix = Synth.Silence(0.8f);
        Synth.MixInto(mix, Synth.Render(SoundKit.Hit(Waveform.Sine, 150f, 0.2f, 1f) with { EndFrequency = 60f, SweepTime = 0.1f }));
        // Each burst is longer, quieter and duller than the one before: from 0.05 s at 0.7 to 0.11
        // s at 0.28, with the low-pass falling from 3500 to 2000. The strength would reach zero at
        // an eleventh burst and go negative after it.
        for (int i = 0; i < 7; i++)
            Synth.MixInto(mix, SoundKit.Noise(SoundKit.Hit(Waveform.Noise, 0f, 0.05f + i * 0.01f, 0.7f - i * 0.07f) with { LowPass = 3500f - i * 250f, HighPass = 200f }, 50 + i), SoundKit.At(i * 0.05f));
        // Four rising clacks, from 300 to 510 Hz, overlap the last noise bursts and carry on to
        // about 0.57 s, inside the 0.8 s buffer.
        for (int i = 0; i < 4; i++)
            Synth.MixInto(mix, Synth.Render(SoundKit.Hit(Waveform.Triangle, 300f + i * 70f, 0.05f, 0.3f)), SoundKit.At(0.25f + i * 0.09f));
        return mix;
    }

    private static float[] MakeHandle()
    {
        var mix = Synth.Silence(0.25f);
        Synth.MixInto(mix, Synth.Render(new Tone(Waveform.Square, 1400f, 0.08f) { EndFrequency = 1900f, Envelope = new Adsr(0.005f, 0.05f, 0.3f, 0.02f), Volume = 0.25f, LowPass = 5000f }));
        // Placed at 0.08 s, the length of the squeak, so the click lands as the squeak ends;
        // change both together.
        Synth.MixInto(mix, SoundKit.Noise(SoundKit.Hit(Waveform.Noise, 0f, 0.02f, 0.6f) with { HighPass = 2500f }, 27), SoundKit.At(0.08f));
        return mix;
    }

    // The water loops while the tap is open, so it must join itself without a click.
    private static AudioClip MakeWater()
    {
        // With no attack or release and full sustain, the level stays even; a fade at either end
        // would be heard as a dip on each pass of the loop.
        var rush = SoundKit.Noise(new Tone(Waveform.Noise, 0f, 1.6f) { Envelope = new Adsr(0f, 0f, 1f, 0f), Volume = 0.5f, LowPass = 3200f, HighPass = 500f }, 33);
        var loop = Synth.MakeLoop(rush, 0.2f);
        // Works on the array in place and comes after the loop is made, so the level is set on the
        // samples that are actually played.
        Synth.Normalize(loop, 0.5f);
        return AudioClip.Create("SinkWater", loop);
    }
}
