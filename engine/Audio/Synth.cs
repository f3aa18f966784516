namespace Morvane.Engine.Audio;

public enum Waveform { Sine, Square, Triangle, Saw, Noise }

/// <summary>
/// Attack, decay, sustain level and release of a note, in seconds (sustain is a level 0..1).
/// Attack and release never go below a couple of milliseconds, so no note starts or ends with a click.
/// </summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    public const float MIN_EDGE = 0.002f;

    /// <summary>Quick attack, full sustain, short release: organ-like.</summary>
    public static readonly Adsr Organ = new(0.005f, 0f, 1f, 0.03f);

    /// <summary>Struck and dying away: plucks, coins, hits.</summary>
    public static readonly Adsr Pluck = new(0.002f, 0.15f, 0f, 0.02f);

    /// <summary>Slow swell and long tail: pads.</summary>
    public static readonly Adsr Pad = new(0.3f, 0.2f, 0.7f, 0.6f);

    public float EffectiveRelease => MathF.Max(Release, MIN_EDGE);

    /// <summary>Seconds from note-on until silence when the key is held for <paramref name="gate"/> seconds.</summary>
    public float TotalLength(float gate) => MathF.Max(gate, 0f) + EffectiveRelease;

    /// <summary>Level 0..1 at <paramref name="t"/> seconds after note-on, the key held for <paramref name="gate"/> seconds.</summary>
    public float Level(float t, float gate)
    {
        if (t < 0f) return 0f;
        gate = MathF.Max(gate, 0f);
        if (t < gate) return Held(t);
        float r = t - gate;
        float release = EffectiveRelease;
        return r >= release ? 0f : Held(gate) * (1f - r / release);
    }

    private float Held(float t)
    {
        float a = MathF.Max(Attack, MIN_EDGE);
        if (t < a) return t / a;
        t -= a;
        float s = Math.Clamp(Sustain, 0f, 1f);
        float d = MathF.Max(Decay, MIN_EDGE);
        return t < d ? 1f - (1f - s) * (t / d) : s;
    }
}

/// <summary>One synthesized note or effect layer: an oscillator with an optional pitch sweep, an envelope and filters.</summary>
public struct Tone
{
    public Waveform Wave;
    /// <summary>Hz at the start. For noise, how often a new random value is drawn (0: every sample, the brightest).</summary>
    public float Frequency;
    /// <summary>Hz at the end of the sweep; 0 keeps <see cref="Frequency"/>. The sweep is exponential, so it sounds even.</summary>
    public float EndFrequency;
    /// <summary>Seconds the sweep takes; 0 sweeps over the whole held time.</summary>
    public float SweepTime;
    /// <summary>Seconds the key is held; the release follows.</summary>
    public float Duration;
    public Adsr Envelope;
    public float Volume;
    /// <summary>Square wave: fraction of the period spent high.</summary>
    public float Duty;
    /// <summary>One-pole low-pass cutoff in Hz; 0 is off.</summary>
    public float LowPass;
    /// <summary>One-pole high-pass cutoff in Hz; 0 is off.</summary>
    public float HighPass;
    /// <summary>Vibrato depth in semitones and its rate in Hz.</summary>
    public float VibratoDepth, VibratoRate;

    public Tone()
    {
        Wave = Waveform.Sine;
        Frequency = 440f;
        Duration = 0.2f;
        Envelope = Adsr.Organ;
        Volume = 1f;
        Duty = 0.5f;
    }

    public Tone(Waveform wave, float frequency, float duration) : this()
    {
        Wave = wave;
        Frequency = frequency;
        Duration = duration;
    }

    /// <summary>Seconds of sound this tone produces (held time plus release).</summary>
    public readonly float Length => Envelope.TotalLength(Duration);
}

/// <summary>
/// A small synthesis toolkit: oscillators, envelopes, sweeps, one-pole filters, mixing and loop seams.
/// Everything works on plain float buffers so effects can be layered by hand; all of it runs at start-up, not per frame.
/// </summary>
public static class Synth
{
    public const int SAMPLE_RATE = 44100;

    /// <summary>A buffer of silence.</summary>
    public static float[] Silence(float seconds, int sampleRate = SAMPLE_RATE)
        => new float[Math.Max(0, (int)MathF.Ceiling(seconds * sampleRate))];

    /// <summary>Renders one tone into a new buffer of its full length.</summary>
    public static float[] Render(in Tone tone, int sampleRate = SAMPLE_RATE, int seed = 1)
    {
        var buffer = Silence(tone.Length, sampleRate);
        RenderInto(buffer, tone, sampleRate, seed);
        return buffer;
    }

    /// <summary>Renders a tone over <paramref name="destination"/> (overwriting it); samples past the tone's end are silent.</summary>
    public static void RenderInto(Span<float> destination, in Tone tone, int sampleRate = SAMPLE_RATE, int seed = 1)
    {
        Oscillate(destination, tone, sampleRate, seed);
        float gate = tone.Duration;
        float volume = tone.Volume;
        var env = tone.Envelope;
        for (int i = 0; i < destination.Length; i++)
            destination[i] *= env.Level(i / (float)sampleRate, gate) * volume;
        if (tone.LowPass > 0f) LowPass(destination, tone.LowPass, sampleRate);
        if (tone.HighPass > 0f) HighPass(destination, tone.HighPass, sampleRate);
        // Filters smear the envelope's end a little; make sure the very last samples reach zero.
        int end = Math.Min(destination.Length, (int)MathF.Ceiling(tone.Length * sampleRate));
        FadeOut(destination[..end], Adsr.MIN_EDGE, sampleRate);
        destination[end..].Clear();
    }

    /// <summary>The raw oscillator (no envelope): writes the waveform over the whole span.</summary>
    public static void Oscillate(Span<float> destination, in Tone tone, int sampleRate = SAMPLE_RATE, int seed = 1)
    {
        var noise = new NoiseSource(seed);
        double phase = 0;
        float held = noise.Next();
        float start = MathF.Max(tone.Frequency, 0f);
        float end = tone.EndFrequency > 0f ? tone.EndFrequency : start;
        float sweep = tone.SweepTime > 0f ? tone.SweepTime : MathF.Max(tone.Duration, 1e-4f);
        bool sweeping = start > 0f && end != start;
        float ratio = sweeping ? end / start : 1f;
        float duty = Math.Clamp(tone.Duty, 0.01f, 0.99f);
        // A narrow pulse sits off-centre; shift it so it averages zero (no thump on start or stop), then fit it in [-1, 1].
        float pulseScale = 1f / MathF.Max(duty, 1f - duty);
        float high = 2f * (1f - duty) * 0.5f * pulseScale, low = -2f * duty * 0.5f * pulseScale;
        for (int i = 0; i < destination.Length; i++)
        {
            float t = i / (float)sampleRate;
            float f = sweeping ? start * MathF.Pow(ratio, MathF.Min(t / sweep, 1f)) : start;
            if (tone.VibratoDepth != 0f && tone.VibratoRate > 0f)
                f *= MathF.Pow(2f, tone.VibratoDepth * MathF.Sin(2f * MathF.PI * tone.VibratoRate * t) / 12f);
            float p = (float)phase;
            float s;
            switch (tone.Wave)
            {
                case Waveform.Sine: s = MathF.Sin(2f * MathF.PI * p); break;
                case Waveform.Square: s = p < duty ? high : low; break;
                case Waveform.Triangle: s = p < 0.25f ? 4f * p : p < 0.75f ? 2f - 4f * p : 4f * p - 4f; break;
                case Waveform.Saw: s = p < 0.5f ? 2f * p : 2f * p - 2f; break;
                default:
                    if (f <= 0f) held = noise.Next();
                    s = held;
                    break;
            }
            destination[i] = s;
            phase += f / sampleRate;
            if (phase >= 1.0)
            {
                phase -= Math.Floor(phase);
                if (tone.Wave == Waveform.Noise) held = noise.Next();
            }
        }
    }

    /// <summary>Multiplies the buffer by an envelope whose key is held for <paramref name="gate"/> seconds.</summary>
    public static void ApplyEnvelope(Span<float> buffer, Adsr envelope, float gate, int sampleRate = SAMPLE_RATE)
    {
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] *= envelope.Level(i / (float)sampleRate, gate);
    }

    /// <summary>
    /// One-pole low-pass. With <paramref name="loop"/> the buffer is treated as a loop: the filter is first run over it once
    /// to settle, so the state at the start matches the state at the end and the seam stays smooth.
    /// </summary>
    public static void LowPass(Span<float> buffer, float cutoffHz, int sampleRate = SAMPLE_RATE, bool loop = false)
    {
        if (buffer.Length == 0 || cutoffHz <= 0f) return;
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / sampleRate);
        float y = loop ? Settle(buffer, a) : 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            y += a * (buffer[i] - y);
            buffer[i] = y;
        }
    }

    /// <summary>One-pole high-pass (the input minus its low-passed self); <paramref name="loop"/> as for <see cref="LowPass"/>.</summary>
    public static void HighPass(Span<float> buffer, float cutoffHz, int sampleRate = SAMPLE_RATE, bool loop = false)
    {
        if (buffer.Length == 0 || cutoffHz <= 0f) return;
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / sampleRate);
        float y = loop ? Settle(buffer, a) : 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            float x = buffer[i];
            y += a * (x - y);
            buffer[i] = x - y;
        }
    }

    private static float Settle(ReadOnlySpan<float> buffer, float a)
    {
        float y = 0f;
        for (int i = 0; i < buffer.Length; i++) y += a * (buffer[i] - y);
        return y;
    }

    /// <summary>Adds <paramref name="source"/> into <paramref name="destination"/> at a sample offset; what falls past the end is dropped.</summary>
    public static void MixInto(Span<float> destination, ReadOnlySpan<float> source, int offset = 0, float gain = 1f)
    {
        for (int i = 0; i < source.Length; i++)
        {
            int j = offset + i;
            if (j < 0) continue;
            if (j >= destination.Length) break;
            destination[j] += source[i] * gain;
        }
    }

    /// <summary>Adds <paramref name="source"/> into a looping buffer: what falls past the end wraps round to the start.</summary>
    public static void MixIntoLoop(Span<float> destination, ReadOnlySpan<float> source, int offset = 0, float gain = 1f)
    {
        int n = destination.Length;
        if (n == 0) return;
        int j = ((offset % n) + n) % n;
        for (int i = 0; i < source.Length; i++)
        {
            destination[j] += source[i] * gain;
            if (++j == n) j = 0;
        }
    }

    /// <summary>Sums layers into a buffer as long as the longest.</summary>
    public static float[] Mix(params float[][] layers)
    {
        int n = 0;
        foreach (var l in layers) n = Math.Max(n, l.Length);
        var mix = new float[n];
        foreach (var l in layers) MixInto(mix, l);
        return mix;
    }

    /// <summary>Joins buffers end to end.</summary>
    public static float[] Concat(params float[][] parts)
    {
        int n = 0;
        foreach (var p in parts) n += p.Length;
        var all = new float[n];
        int at = 0;
        foreach (var p in parts)
        {
            p.CopyTo(all, at);
            at += p.Length;
        }
        return all;
    }

    public static void Gain(Span<float> buffer, float gain)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= gain;
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/> (a silent buffer is left alone).</summary>
    public static void Normalize(Span<float> buffer, float peak = 0.9f)
    {
        float max = 0f;
        for (int i = 0; i < buffer.Length; i++) max = MathF.Max(max, MathF.Abs(buffer[i]));
        if (max > 1e-9f) Gain(buffer, peak / max);
    }

    public static void FadeIn(Span<float> buffer, float seconds, int sampleRate = SAMPLE_RATE)
    {
        int n = Math.Min(buffer.Length, (int)MathF.Ceiling(seconds * sampleRate));
        for (int i = 0; i < n; i++) buffer[i] *= i / (float)n;
    }

    public static void FadeOut(Span<float> buffer, float seconds, int sampleRate = SAMPLE_RATE)
    {
        int n = Math.Min(buffer.Length, (int)MathF.Ceiling(seconds * sampleRate));
        int start = buffer.Length - n;
        for (int i = 0; i < n; i++) buffer[start + i] *= (n - 1 - i) / (float)n;
    }

    /// <summary>
    /// Turns a free-running sound (a rumble, a hum) into a seamless loop: its last <paramref name="crossfadeSeconds"/>
    /// are faded into its start, so the end flows into the beginning. The result is that much shorter.
    /// </summary>
    public static float[] MakeLoop(ReadOnlySpan<float> buffer, float crossfadeSeconds, int sampleRate = SAMPLE_RATE)
    {
        int c = Math.Clamp((int)MathF.Round(crossfadeSeconds * sampleRate), 1, buffer.Length / 2);
        int n = buffer.Length - c;
        var loop = buffer[..n].ToArray();
        // Equal-power weights keep uncorrelated material (noise) from dipping in loudness mid-fade.
        for (int i = 0; i < c; i++)
        {
            float u = i / (float)c;
            float fadeIn = MathF.Sin(0.5f * MathF.PI * u);
            float fadeOut = MathF.Cos(0.5f * MathF.PI * u);
            loop[i] = buffer[i] * fadeIn + buffer[n + i] * fadeOut;
        }
        return loop;
    }

    /// <summary>Frequency of a MIDI note number (69 is A4 = 440 Hz).</summary>
    public static float NoteHz(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    /// <summary>Frequency of a note name such as "A4", "C#3", "Eb5" (octave 4 holds middle C).</summary>
    public static float NoteHz(string note) => NoteHz(MidiNote(note));

    /// <summary>MIDI number of a note name such as "A4", "C#3", "Eb5".</summary>
    public static int MidiNote(string note)
    {
        if (!TryMidiNote(note, out int midi))
            throw new FormatException($"'{note}' is not a note name (expected a letter A-G, an optional # or b, and an octave, like \"C#4\").");
        return midi;
    }

    public static bool TryMidiNote(string note, out int midi)
    {
        midi = 0;
        if (string.IsNullOrEmpty(note)) return false;
        int semis = char.ToUpperInvariant(note[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -1
        };
        if (semis < 0) return false;
        int i = 1;
        if (i < note.Length && note[i] == '#') { semis++; i++; }
        else if (i < note.Length && note[i] == 'b') { semis--; i++; }
        if (!int.TryParse(note.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign,
                System.Globalization.CultureInfo.InvariantCulture, out int octave) || octave < -1 || octave > 9)
            return false;
        midi = (octave + 1) * 12 + semis;
        return true;
    }

    /// <summary>The largest jump between neighbouring samples, counting the wrap from the last back to the first when <paramref name="loop"/>.</summary>
    public static float MaxStep(ReadOnlySpan<float> buffer, bool loop = false)
    {
        float max = 0f;
        for (int i = 1; i < buffer.Length; i++) max = MathF.Max(max, MathF.Abs(buffer[i] - buffer[i - 1]));
        if (loop && buffer.Length > 1) max = MathF.Max(max, MathF.Abs(buffer[0] - buffer[^1]));
        return max;
    }

    /// <summary>Deterministic white noise in [-1, 1] (xorshift), so a sound is the same on every run.</summary>
    private struct NoiseSource
    {
        private uint _state;

        public NoiseSource(int seed) => _state = (uint)seed * 2654435761u | 1u;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state >> 8) * (2f / 16777216f) - 1f;
        }
    }
}
