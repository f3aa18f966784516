/*
 * Builds the sound effects of the traps and the stone puzzle in code, from tones and seeded noise.
 * Reading a property creates its Lazy value once, through Make, which returns a deferred clip at
 * once and leaves the rendering for later. The render method then gives a buffer of samples, which
 * Make fades, brings to a common peak and wraps in a clip. Render methods build their buffers from
 * constants and locals alone, so they need no order among themselves.
 */
using Morvane.Engine.Audio;

namespace Morvane.Game;

/// <summary>
/// Short effects of the traps and the stone puzzle, synthesized on first use and kept for the process. Each starts and
/// ends at silence and peaks at the same level as the items' sounds.
/// </summary>
public static class TrapSounds
{
    /// <summary>
    /// At and the filter in MakeFlame both count in this rate, so it must stay the rate that Synth
    /// renders at.
    /// </summary>
    private const int RATE = Synth.SAMPLE_RATE;
    /// <summary>
    /// Make scales the finished mix to this peak, so the volumes inside a render method set only
    /// the balance between its layers.
    /// </summary>
    private const float PEAK = 0.75f;

    /// <summary>
    /// Lazy runs its factory once even when several threads ask together, so callers share one clip
    /// per sound. The factory only sets up the deferred clip; the samples are not computed here.
    /// </summary>
    private static readonly Lazy<AudioClip> _slash = new(() => Make("TrapSlash", MakeSlash));
    private static readonly Lazy<AudioClip> _sawHit = new(() => Make("TrapSawHit", MakeSawHit));
    private static readonly Lazy<AudioClip> _crush = new(() => Make("TrapCrush", MakeCrush));
    private static readonly Lazy<AudioClip> _rumble = new(() => Make("TrapRumble", MakeRumble));
    private static readonly Lazy<AudioClip> _grind = new(() => Make("TrapGrind", MakeGrind));
    private static readonly Lazy<AudioClip> _spikeMove = new(() => Make("TrapSpikeMove", MakeSpikeMove));
    private static readonly Lazy<AudioClip> _spikeHit = new(() => Make("TrapSpikeHit", MakeSpikeHit));
    private static readonly Lazy<AudioClip> _flame = new(() => Make("TrapFlame", MakeFlame));
    private static readonly Lazy<AudioClip> _sizzle = new(() => Make("TrapSizzle", MakeSizzle));
    private static readonly Lazy<AudioClip> _ratchet = new(() => Make("TrapRatchet", MakeRatchet));
    private static readonly Lazy<AudioClip> _hum = new(() => Make("TrapHum", MakeHum));
    private static readonly Lazy<AudioClip> _stoneMove = new(() => Make("StoneMove", MakeStoneMove));
    private static readonly Lazy<AudioClip> _stoneCancel = new(() => Make("StoneCancel", MakeStoneCancel));

    /// <summary>A blade strikes: a metal ring over a heavy thud.</summary>
    public static AudioClip Slash => _slash.Value;
    /// <summary>A saw bites: a harsh buzz.</summary>
    public static AudioClip SawHit => _sawHit.Value;
    /// <summary>A roller runs over the player: a crunch.</summary>
    public static AudioClip Crush => _crush.Value;
    /// <summary>A roller sets off: a low wooden rumble.</summary>
    public static AudioClip Rumble => _rumble.Value;
    /// <summary>A column slides: stone grinding on stone.</summary>
    public static AudioClip Grind => _grind.Value;
    /// <summary>
    /// Spikes move: a rasp, with a clank 0.07 s after its start.
    /// </summary>
    public static AudioClip SpikeMove => _spikeMove.Value;
    /// <summary>
    /// Spikes hit the player: a short stab of noise over a falling thud.
    /// </summary>
    public static AudioClip SpikeHit => _spikeHit.Value;
    /// <summary>A grill lights: a roar of flame.</summary>
    public static AudioClip Flame => _flame.Value;
    /// <summary>Lava takes the player: a hiss.</summary>
    public static AudioClip Sizzle => _sizzle.Value;
    /// <summary>A compass turns: a ratchet ticking round for its quarter turn.</summary>
    public static AudioClip Ratchet => _ratchet.Value;
    /// <summary>Barriers move: a humming rise.</summary>
    public static AudioClip Hum => _hum.Value;
    /// <summary>A stone is pushed: a heavy scrape, as long as the push.</summary>
    public static AudioClip StoneMove => _stoneMove.Value;
    /// <summary>A stone will not go, or has come to rest: a dull knock.</summary>
    public static AudioClip StoneCancel => _stoneCancel.Value;

    /// <summary>Every trap sound by name (for listening to them all, and for tests).</summary>
    public static IReadOnlyList<(string name, Func<AudioClip> clip)> All { get; } = new (string, Func<AudioClip>)[]
    {
        ("Slash", () => Slash), ("SawHit", () => SawHit), ("Crush", () => Crush), ("Rumble", () => Rumble), ("Grind", () => Grind),
        ("SpikeMove", () => SpikeMove), ("SpikeHit", () => SpikeHit), ("Flame", () => Flame), ("Sizzle", () => Sizzle),
        ("Ratchet", () => Ratchet), ("Hum", () => Hum), ("StoneMove", () => StoneMove), ("StoneCancel", () => StoneCancel),
    };

    /// <summary>
    /// Wraps a render method in a deferred clip. The render may run on another thread, so it must
    /// not touch level or scene state.
    /// </summary>
    private static AudioClip Make(string name, Func<float[]> render)
    {
        // Synthesized on a worker: a level build does not wait for its sounds, which are ready long before they play.
        return AudioClip.Deferred(name, () =>
        {
            // The fade and the scaling change this array in place, so a render method must return
            // a fresh one. The fade comes first: scaling before it could leave the clip under PEAK
            // if the loudest sample lay in the tail.
            var s = render();
            Synth.FadeOut(s, 0.01f);
            Synth.Normalize(s, PEAK);
            return AudioClip.Create(name, s);
        });
    }

    /// <summary>
    /// Turns a start time into a sample index, dropping the fraction: At(0.5f) is half of RATE.
    /// </summary>
    private static int At(float seconds) => (int)(seconds * RATE);

    /// <summary>
    /// A struck sound: a 2 ms attack, then a fall to a sustain of zero. The decay is also the
    /// tone's length, so a longer decay makes a longer sound. Noise layers pass 0 Hz and are shaped
    /// by their filters instead.
    /// </summary>
    private static Tone Hit(Waveform wave, float hz, float decay, float volume)
        => new(wave, hz, decay) { Envelope = new Adsr(0.002f, decay, 0f, 0.02f), Volume = volume };

    /// <summary>
    /// A sustained sound, held at 0.8 of its peak between attack and release. Layers meant to swell
    /// and fade together are given the same times.
    /// </summary>
    private static Tone Held(Waveform wave, float hz, float seconds, float volume, float attack = 0.05f, float release = 0.15f)
        => new(wave, hz, seconds) { Envelope = new Adsr(attack, 0.1f, 0.8f, release), Volume = volume };

    /// <summary>
    /// The fixed seed gives the same samples on each render; layers and repeated bursts take
    /// different seeds so that they do not repeat one another.
    /// </summary>
    private static float[] Noise(Tone t, int seed) => Synth.Render(t, RATE, seed);

    private static float[] MakeSlash()
    {
        // The partials lie at about 2.2 and 3.2 times the lowest, not at whole multiples, which
        // rings like metal rather than a musical note. The higher ones are quieter and die sooner.
        var mix = Synth.Silence(0.5f);
        foreach (var (hz, vol, decay) in new[] { (1240f, 0.4f, 0.35f), (2710f, 0.25f, 0.25f), (3980f, 0.12f, 0.15f) })
            Synth.MixInto(mix, Synth.Render(Hit(Waveform.Sine, hz, decay, vol)));
        Synth.MixInto(mix, Noise(Hit(Waveform.Noise, 0f, 0.08f, 0.5f) with { HighPass = 3000f }, 3));
        // The thud drops from 110 to 45 Hz and enters 10 ms late, so the bright edge of the strike
        // is heard first.
        Synth.MixInto(mix, Synth.Render(Hit(Waveform.Sine, 110f, 0.2f, 0.9f) with { EndFrequency = 45f, SweepTime = 0.15f }), At(0.01f));
        return mix;
    }

    private static float[] MakeSawHit()
    {
        // Vibrato at 40 swings a second is too fast to hear as wavering and roughens the buzz
        // instead.
        var buzz = Synth.Render(new Tone(Waveform.Saw, 190f, 0.35f)
        {
            EndFrequency = 140f, Envelope = new Adsr(0.004f, 0.15f, 0.5f, 0.1f), Volume = 0.6f, VibratoDepth = 1.5f, VibratoRate = 40f, LowPass = 3000f
        });
        var grit = Noise(new Tone(Waveform.Noise, 0f, 0.3f) { Envelope = new Adsr(0.003f, 0.1f, 0.4f, 0.1f), Volume = 0.4f, HighPass = 1500f }, 5);
        var thud = Synth.Render(Hit(Waveform.Sine, 100f, 0.2f, 0.8f) with { EndFrequency = 45f, SweepTime = 0.15f });
        return Synth.Mix(buzz, grit, thud);
    }

    private static float[] MakeCrush()
    {
        // Four bursts start at 0, 0.04, 0.08 and 0.12 s with volumes 0.6, 0.5, 0.4 and 0.3. Each
        // lasts 0.05 s, so it runs into the next and they make one crunch.
        var mix = Synth.Silence(0.45f);
        for (int i = 0; i < 4; i++)
            Synth.MixInto(mix, Noise(Hit(Waveform.Noise, 0f, 0.05f, 0.6f - i * 0.1f) with { LowPass = 2200f }, 17 + i), At(i * 0.04f));
        Synth.MixInto(mix, Synth.Render(Hit(Waveform.Sine, 80f, 0.3f, 1f) with { EndFrequency = 35f, SweepTime = 0.2f }));
        return mix;
    }

    private static float[] MakeRumble()
    {
        // Body and rattle share length, attack and release, so they swell and fade as one sound.
        var body = Synth.Render(Held(Waveform.Triangle, 55f, 0.9f, 0.7f, 0.15f, 0.3f) with { VibratoDepth = 1f, VibratoRate = 7f, LowPass = 400f });
        var rattle = Noise(Held(Waveform.Noise, 300f, 0.9f, 0.3f, 0.15f, 0.3f) with { LowPass = 700f }, 23);
        return Synth.Mix(body, rattle);
    }

    private static float[] MakeGrind()
    {
        // The two filters keep the noise between about 120 and 1400 Hz, leaving the bottom to the
        // groan.
        var scrape = Noise(Held(Waveform.Noise, 900f, 0.9f, 0.6f, 0.1f, 0.25f) with { LowPass = 1400f, HighPass = 120f }, 29);
        var groan = Synth.Render(Held(Waveform.Saw, 70f, 0.9f, 0.25f, 0.1f, 0.25f) with { VibratoDepth = 0.8f, VibratoRate = 5f, LowPass = 500f });
        return Synth.Mix(scrape, groan);
    }

    private static float[] MakeSpikeMove()
    {
        var shhk = Noise(Hit(Waveform.Noise, 0f, 0.09f, 0.6f) with { HighPass = 2500f }, 31);
        var clank = Synth.Render(Hit(Waveform.Square, 320f, 0.08f, 0.35f) with { LowPass = 2000f });
        // The clank starts at 0.07 s, while the 0.09 s rasp is still dying, and 0.25 s leaves room
        // for its tail.
        var mix = Synth.Silence(0.25f);
        Synth.MixInto(mix, shhk);
        Synth.MixInto(mix, clank, At(0.07f));
        return mix;
    }

    private static float[] MakeSpikeHit()
    {
        var stab = Noise(Hit(Waveform.Noise, 0f, 0.04f, 0.5f) with { HighPass = 2000f }, 37);
        var thud = Synth.Render(Hit(Waveform.Sine, 130f, 0.22f, 1f) with { EndFrequency = 50f, SweepTime = 0.15f });
        return Synth.Mix(stab, thud);
    }

    private static float[] MakeFlame()
    {
        // Rendered sample by sample because the filter's cutoff moves with time.
        int n = At(0.7f);
        var s = new float[n];
        var rng = new Random(41);
        float y = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)RATE;
            // The roar: noise through a low-pass that opens as the gas catches.
            float cutoff = 300f + 2600f * MathF.Min(1f, t / 0.12f);
            // One-pole low-pass: y goes the fraction a of the way to a new random value in -1 to
            // 1, so it stays in that range. The cutoff climbs from 300 to 2900 Hz over 0.12 s, and
            // a grows with it.
            float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / RATE);
            y += a * ((float)rng.NextDouble() * 2f - 1f - y);
            // Rises in a straight line to 1 at 0.05 s, then decays; at 0.7 s about 0.07 is left,
            // which the fade in Make takes to silence.
            float env = t < 0.05f ? t / 0.05f : MathF.Exp(-(t - 0.05f) * 4f);
            s[i] = y * env;
        }
        Synth.MixInto(s, Synth.Render(Hit(Waveform.Sine, 70f, 0.25f, 0.5f)));
        return s;
    }

    private static float[] MakeSizzle()
    {
        var hiss = Noise(new Tone(Waveform.Noise, 0f, 0.6f) { Envelope = new Adsr(0.01f, 0.3f, 0.3f, 0.25f), Volume = 0.7f, HighPass = 3500f }, 43);
        // Six pops start 0.09 s apart, from 0.05 to 0.5 s, within the 0.6 s hiss.
        var mix = Synth.Silence(0.9f);
        Synth.MixInto(mix, hiss);
        for (int i = 0; i < 6; i++)
            Synth.MixInto(mix, Noise(Hit(Waveform.Noise, 0f, 0.015f, 0.3f) with { HighPass = 1500f }, 50 + i), At(0.05f + i * 0.09f));
        Synth.MixInto(mix, Synth.Render(Hit(Waveform.Sine, 90f, 0.3f, 0.6f) with { EndFrequency = 40f }));
        return mix;
    }

    private static float[] MakeRatchet()
    {
        // Eight ticks 0.125 s apart, the last at 0.875 s, over a quiet drone of 0.95 s. Changing
        // the count or the spacing means changing the drone and this length too.
        var mix = Synth.Silence(1.05f);
        for (int i = 0; i < 8; i++)
        {
            Synth.MixInto(mix, Noise(Hit(Waveform.Noise, 0f, 0.02f, 0.5f) with { HighPass = 1800f }, 60 + i), At(i * 0.125f));
            Synth.MixInto(mix, Synth.Render(Hit(Waveform.Triangle, 520f, 0.04f, 0.3f)), At(i * 0.125f));
        }
        Synth.MixInto(mix, Synth.Render(Held(Waveform.Saw, 90f, 0.95f, 0.12f, 0.05f, 0.1f) with { LowPass = 600f }));
        return mix;
    }

    private static float[] MakeHum()
    {
        // Both layers rise by half their pitch, 110 to 165 and 880 to 1320 Hz, so the shimmer ends
        // as it began, three octaves above the hum.
        var hum = Synth.Render(Held(Waveform.Square, 110f, 1.3f, 0.35f, 0.1f, 0.2f) with { EndFrequency = 165f, LowPass = 900f, Duty = 0.4f });
        var shimmer = Synth.Render(Held(Waveform.Sine, 880f, 1.3f, 0.15f, 0.2f, 0.2f) with { EndFrequency = 1320f, VibratoDepth = 0.3f, VibratoRate = 9f });
        return Synth.Mix(hum, shimmer);
    }

    private static float[] MakeStoneMove()
    {
        // Both layers last 0.58 s and must be changed together if the push changes length.
        var scrape = Noise(Held(Waveform.Noise, 600f, 0.58f, 0.7f, 0.03f, 0.1f) with { LowPass = 1100f, HighPass = 90f }, 71);
        var rumble = Synth.Render(Held(Waveform.Triangle, 48f, 0.58f, 0.5f, 0.03f, 0.1f) with { VibratoDepth = 1.2f, VibratoRate = 11f });
        return Synth.Mix(scrape, rumble);
    }

    private static float[] MakeStoneCancel()
    {
        // The quick fall from 160 to 70 Hz makes a dull knock rather than a note.
        var knock = Synth.Render(Hit(Waveform.Sine, 160f, 0.18f, 1f) with { EndFrequency = 70f, SweepTime = 0.1f });
        var dust = Noise(Hit(Waveform.Noise, 0f, 0.06f, 0.35f) with { LowPass = 1800f }, 73);
        return Synth.Mix(knock, dust);
    }
}
