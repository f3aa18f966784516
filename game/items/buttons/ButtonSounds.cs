using Morvane.Engine.Audio;

namespace Morvane.Game;

/// <summary>
/// The buttons' sounds, synthesized on first use and kept for the process: presses, the broken switch's buzz, the floor
/// plate going down and up, the brazier catching and going out, the puzzle's chime.
/// </summary>
public static class ButtonSounds
{
    private static readonly Lazy<AudioClip> _press = new(() => SoundKit.Make("ButtonPress", MakePress));
    private static readonly Lazy<AudioClip> _error = new(() => SoundKit.Make("ButtonError", MakeError));
    private static readonly Lazy<AudioClip> _plateDown = new(() => SoundKit.Make("PlateDown", () => MakePlate(1f)));
    private static readonly Lazy<AudioClip> _plateUp = new(() => SoundKit.Make("PlateUp", () => MakePlate(1.6f)));
    private static readonly Lazy<AudioClip> _switchOn = new(() => SoundKit.Make("SwitchOn", () => MakeSwitch(true)));
    private static readonly Lazy<AudioClip> _flameOn = new(() => SoundKit.Make("FlameOn", MakeFlameOn));
    private static readonly Lazy<AudioClip> _flameOff = new(() => SoundKit.Make("FlameOff", MakeFlameOff));
    private static readonly Lazy<AudioClip> _puzzle = new(() => SoundKit.Make("PuzzlePress", MakePuzzle));

    /// <summary>A button pressed in: a firm plastic click over a low thunk.</summary>
    public static AudioClip Press => _press.Value;
    /// <summary>A broken switch: a dull buzz.</summary>
    public static AudioClip Error => _error.Value;
    /// <summary>A floor plate pushed down: a heavy stone clunk.</summary>
    public static AudioClip PlateDown => _plateDown.Value;
    /// <summary>A floor plate coming back up: the same clunk, lighter.</summary>
    public static AudioClip PlateUp => _plateUp.Value;
    /// <summary>A switch thrown or a simple button switched on: a metal snap with a rising blip.</summary>
    public static AudioClip SwitchOn => _switchOn.Value;
    /// <summary>A brazier catching fire: a soft whoomph.</summary>
    public static AudioClip FlameOn => _flameOn.Value;
    /// <summary>A brazier going out: a hiss dying away.</summary>
    public static AudioClip FlameOff => _flameOff.Value;
    /// <summary>A puzzle button pressed: a click with a glassy note.</summary>
    public static AudioClip PuzzlePress => _puzzle.Value;

    private static float[] MakePress()
    {
        var mix = Synth.Silence(0.25f);
        Synth.MixInto(mix, SoundKit.Noise(SoundKit.Hit(Waveform.Noise, 0f, 0.018f, 0.7f) with { HighPass = 2200f }, 3));
        Synth.MixInto(mix, Synth.Render(SoundKit.Hit(Waveform.Sine, 180f, 0.09f, 0.8f) with { EndFrequency = 90f, SweepTime = 0.05f }));
        Synth.MixInto(mix, Synth.Render(SoundKit.Hit(Waveform.Triangle, 1250f, 0.04f, 0.25f)), SoundKit.At(0.005f));
        return mix;
    }

    private static float[] MakeError()
    {
        var buzz = Synth.Render(new Tone(Waveform.Square, 110f, 0.32f) { Envelope = new Adsr(0.005f, 0.05f, 0.8f, 0.05f), Volume = 0.45f, LowPass = 1400f });
        var mix = Synth.Silence(0.45f);
        Synth.MixInto(mix, MakePress(), 0, 0.6f);
        Synth.MixInto(mix, buzz, SoundKit.At(0.04f));
        return mix;
    }

    private static float[] MakePlate(float pitch)
    {
        var mix = Synth.Silence(0.4f);
        Synth.MixInto(mix, Synth.Render(SoundKit.Hit(Waveform.Sine, 110f * pitch, 0.22f, 1f) with { EndFrequency = 55f * pitch, SweepTime = 0.1f }));
        Synth.MixInto(mix, SoundKit.Noise(SoundKit.Hit(Waveform.Noise, 0f, 0.07f, 0.45f) with { LowPass = 1500f }, 8));
        return mix;
    }

    private static float[] MakeSwitch(bool on)
    {
        var mix = Synth.Silence(0.3f);
        Synth.MixInto(mix, SoundKit.Noise(SoundKit.Hit(Waveform.Noise, 0f, 0.02f, 0.6f) with { HighPass = 3000f }, 5));
        var blip = Synth.Render(new Tone(Waveform.Square, on ? 660f : 880f, 0.08f)
        {
            EndFrequency = on ? 990f : 520f, Envelope = new Adsr(0.002f, 0.05f, 0.5f, 0.03f), Volume = 0.35f, LowPass = 4000f, Duty = 0.3f
        });
        Synth.MixInto(mix, blip, SoundKit.At(0.03f));
        return mix;
    }

    private static float[] MakeFlameOn()
    {
        var rush = SoundKit.Noise(new Tone(Waveform.Noise, 0f, 0.45f) { Envelope = new Adsr(0.05f, 0.2f, 0.4f, 0.2f), Volume = 0.8f, LowPass = 1200f }, 12);
        var body = Synth.Render(SoundKit.Hit(Waveform.Sine, 70f, 0.35f, 0.6f) with { EndFrequency = 120f, SweepTime = 0.2f });
        return Synth.Mix(rush, body);
    }

    private static float[] MakeFlameOff()
        => SoundKit.Noise(new Tone(Waveform.Noise, 0f, 0.5f) { Envelope = new Adsr(0.01f, 0.45f, 0.1f, 0.1f), Volume = 0.6f, HighPass = 2500f }, 14);

    private static float[] MakePuzzle()
    {
        var mix = Synth.Silence(0.4f);
        Synth.MixInto(mix, SoundKit.Noise(SoundKit.Hit(Waveform.Noise, 0f, 0.015f, 0.5f) with { HighPass = 2500f }, 6));
        Synth.MixInto(mix, Synth.Render(SoundKit.Hit(Waveform.Sine, Synth.NoteHz("A5"), 0.3f, 0.5f)), SoundKit.At(0.01f));
        Synth.MixInto(mix, Synth.Render(SoundKit.Hit(Waveform.Sine, Synth.NoteHz("A5") * 2.7f, 0.12f, 0.15f)), SoundKit.At(0.01f));
        return mix;
    }
}

/// <summary>Shared pieces for synthesizing short effects: trimmed, faded and normalized like the items' own.</summary>
internal static class SoundKit
{
    public const int RATE = Synth.SAMPLE_RATE;
    private const float PEAK = 0.75f;

    public static AudioClip Make(string name, Func<float[]> render)
    {
        // Synthesized on a worker: a level build does not wait for its sounds, which are ready long before they play.
        return AudioClip.Deferred(name, () =>
        {
            var s = Trimmed(render());
            Synth.FadeOut(s, 0.01f);
            Synth.Normalize(s, PEAK);
            return AudioClip.Create(name, s);
        });
    }

    // Things wait for their clip's length before they go, so the length must be the sound, not a silent tail.
    private static float[] Trimmed(float[] s)
    {
        float peak = 0f;
        foreach (var x in s) peak = MathF.Max(peak, MathF.Abs(x));
        int end = s.Length;
        while (end > 0 && MathF.Abs(s[end - 1]) < peak * 0.001f) end--;
        return s.AsSpan(0, Math.Min(s.Length, end + At(0.01f))).ToArray();
    }

    public static int At(float seconds) => (int)(seconds * RATE);

    /// <summary>A struck sound dying away over <paramref name="decay"/> seconds.</summary>
    public static Tone Hit(Waveform wave, float hz, float decay, float volume)
        => new(wave, hz, decay) { Envelope = new Adsr(0.002f, decay, 0f, 0.02f), Volume = volume };

    public static float[] Noise(Tone t, int seed) => Synth.Render(t, RATE, seed);
}
