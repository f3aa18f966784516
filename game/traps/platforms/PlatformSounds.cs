/*
 * Builds each effect in code from layered tones and noise, so no audio asset is loaded here.
 * Reading a public property opens its Lazy field, which calls Make; Make wraps one recipe method
 * in a deferred clip. When the deferred work runs, the recipe returns raw samples, which are then
 * faded, levelled and turned into the clip. Recipes share only the Hit and At helpers and keep no
 * state between them, so one can be retuned without touching the others.
 */
using Morvane.Engine.Audio;

namespace Morvane.Game;

/// <summary>
/// The platforms' short effects, synthesized on first use and kept for the process: motors humming and clunking to a
/// stop, stone cracking and breaking, a ghost platform's shimmer, the springboard's boing and the portal's whoosh.
/// </summary>
public static class PlatformSounds
{
    private const int RATE = Synth.SAMPLE_RATE;
    /// <summary>
    /// Since the finished mix is normalized to this level, a Volume inside a recipe sets the
    /// balance between its layers, not how loud the clip ends up.
    /// </summary>
    private const float PEAK = 0.7f;

    /// <summary>
    /// Lazy runs its factory once even when threads race for the first read, so callers share one
    /// clip per effect.
    /// </summary>
    private static readonly Lazy<AudioClip> _move = new(() => Make("PlatformMove", MakeMove));
    private static readonly Lazy<AudioClip> _stop = new(() => Make("PlatformStop", MakeStop));
    private static readonly Lazy<AudioClip> _crack = new(() => Make("PlatformCrack", MakeCrack));
    private static readonly Lazy<AudioClip> _break = new(() => Make("PlatformBreak", MakeBreak));
    private static readonly Lazy<AudioClip> _fragment = new(() => Make("FragmentHit", MakeFragment));
    private static readonly Lazy<AudioClip> _ghost = new(() => Make("GhostOn", MakeGhost));
    private static readonly Lazy<AudioClip> _spring = new(() => Make("Springboard", MakeSpring));
    private static readonly Lazy<AudioClip> _portal = new(() => Make("Portal", MakePortal));

    /// <summary>A motor running: a low hum with a rattle.</summary>
    public static AudioClip Move => _move.Value;
    /// <summary>Arriving at the end: a heavy clunk.</summary>
    public static AudioClip Stop => _stop.Value;
    /// <summary>Stone taking weight: a dry crack and trickle.</summary>
    public static AudioClip Crack => _crack.Value;
    /// <summary>A platform giving way: a crash of stone.</summary>
    public static AudioClip Break => _break.Value;
    /// <summary>A fragment striking something: a small knock.</summary>
    public static AudioClip FragmentHit => _fragment.Value;
    /// <summary>A ghost platform lit: a rising glassy shimmer.</summary>
    public static AudioClip GhostOn => _ghost.Value;
    /// <summary>A springboard pressed: a springy boing.</summary>
    public static AudioClip Spring => _spring.Value;
    /// <summary>Through a portal: a swirling whoosh.</summary>
    public static AudioClip Portal => _portal.Value;

    /// <summary>
    /// Holds functions instead of clips, so listing the names builds nothing; a clip is made only
    /// when its function is called. A new effect has to be added here by hand.
    /// </summary>
    public static IReadOnlyList<(string name, Func<AudioClip> clip)> All { get; } = new (string, Func<AudioClip>)[]
    {
        ("Move", () => Move), ("Stop", () => Stop), ("Crack", () => Crack), ("Break", () => Break), ("FragmentHit", () => FragmentHit),
        ("GhostOn", () => GhostOn), ("Spring", () => Spring), ("Portal", () => Portal)
    };

    private static AudioClip Make(string name, Func<float[]> render)
    {
        // Synthesized on a worker: a level build does not wait for its sounds, which are ready long before they play.
        return AudioClip.Deferred(name, () =>
        {
            // Fade and normalize change the array in place, so a recipe must return a fresh one.
            // Fading comes first so that the peak is taken from the samples that will be heard.
            var s = render();
            Synth.FadeOut(s, 0.01f);
            Synth.Normalize(s, PEAK);
            return AudioClip.Create(name, s);
        });
    }

    /// <summary>
    /// Turns a start time into a sample index, dropping the fraction; it must use the rate the
    /// layers are rendered at, or hits land off time.
    /// </summary>
    private static int At(float seconds) => (int)(seconds * RATE);

    /// <summary>
    /// A percussive layer: near-instant attack and zero sustain, so it dies away over decay, which
    /// is also the tone's length. Noise layers pass 0 as hz and get their colour from the filters.
    /// </summary>
    private static Tone Hit(Waveform wave, float hz, float decay, float volume)
        => new(wave, hz, decay) { Envelope = new Adsr(0.002f, decay, 0f, 0.02f), Volume = volume };

    private static float[] MakeMove()
    {
        var hum = Synth.Render(new Tone(Waveform.Saw, 62f, 0.9f) { Envelope = new Adsr(0.08f, 0.1f, 0.8f, 0.2f), Volume = 0.5f, LowPass = 420f, VibratoDepth = 0.8f, VibratoRate = 7f });
        var whine = Synth.Render(new Tone(Waveform.Square, 124f, 0.9f) { Envelope = new Adsr(0.1f, 0.1f, 0.6f, 0.2f), Volume = 0.12f, LowPass = 900f, Duty = 0.3f });
        var mix = Synth.Mix(hum, whine);
        // Ticks start from 0.05 s to 0.05 + 7 * 0.11 = 0.82 s, so the last one ends inside the 0.9
        // s hum.
        for (int i = 0; i < 8; i++)
            Synth.MixInto(mix, Synth.Render(Hit(Waveform.Noise, 0f, 0.02f, 0.12f) with { LowPass = 1500f }, RATE, 60 + i), At(0.05f + i * 0.11f));
        return mix;
    }

    private static float[] MakeStop()
    {
        // The pitch falls an octave, 110 to 55 Hz, in the first 0.12 s, which gives the clunk its
        // weight.
        var clunk = Synth.Render(Hit(Waveform.Sine, 110f, 0.3f, 1f) with { EndFrequency = 55f, SweepTime = 0.12f });
        var clank = Synth.Render(Hit(Waveform.Square, 310f, 0.12f, 0.35f) with { LowPass = 1400f });
        var rattle = Synth.Render(Hit(Waveform.Noise, 0f, 0.08f, 0.4f) with { LowPass = 2500f, HighPass = 300f }, RATE, 71);
        return Synth.Mix(clunk, clank, rattle);
    }

    private static float[] MakeCrack()
    {
        // The silent buffer sets the clip's length; the last trickle hit starts at 0.08 + 5 * 0.05
        // = 0.33 s, well within it.
        var mix = Synth.Silence(0.5f);
        Synth.MixInto(mix, Synth.Render(Hit(Waveform.Noise, 0f, 0.05f, 0.9f) with { HighPass = 900f, LowPass = 5000f }, RATE, 81));
        for (int i = 0; i < 6; i++)
            Synth.MixInto(mix, Synth.Render(Hit(Waveform.Noise, 0f, 0.02f, 0.25f) with { HighPass = 1500f }, RATE, 82 + i), At(0.08f + i * 0.05f));
        Synth.MixInto(mix, Synth.Render(Hit(Waveform.Sine, 180f, 0.15f, 0.4f) with { EndFrequency = 90f, SweepTime = 0.1f }));
        return mix;
    }

    private static float[] MakeBreak()
    {
        var mix = Synth.Silence(0.9f);
        Synth.MixInto(mix, Synth.Render(Hit(Waveform.Noise, 0f, 0.4f, 1f) with { LowPass = 1800f }, RATE, 91));
        Synth.MixInto(mix, Synth.Render(Hit(Waveform.Sine, 90f, 0.35f, 0.8f) with { EndFrequency = 40f, SweepTime = 0.2f }));
        // Debris begins while the 0.4 s crash still sounds and outlasts it: the last of ten hits
        // starts at 0.64 s.
        for (int i = 0; i < 10; i++)
            Synth.MixInto(mix, Synth.Render(Hit(Waveform.Noise, 0f, 0.03f, 0.35f) with { HighPass = 700f, LowPass = 4000f }, RATE, 92 + i), At(0.1f + i * 0.06f));
        return mix;
    }

    private static float[] MakeFragment()
    {
        var knock = Synth.Render(Hit(Waveform.Sine, 320f, 0.08f, 0.8f) with { EndFrequency = 160f, SweepTime = 0.05f });
        var grit = Synth.Render(Hit(Waveform.Noise, 0f, 0.04f, 0.4f) with { HighPass = 800f }, RATE, 101);
        return Synth.Mix(knock, grit);
    }

    private static float[] MakeGhost()
    {
        var mix = Synth.Silence(0.9f);
        Synth.MixInto(mix, Synth.Render(new Tone(Waveform.Sine, 440f, 0.6f) { EndFrequency = 1320f, Envelope = new Adsr(0.05f, 0.2f, 0.5f, 0.25f), Volume = 0.5f, VibratoDepth = 0.5f, VibratoRate = 9f }));
        string[] notes = { "E5", "B5", "E6", "G#6" };
        // Notes enter 0.09 s apart and overlap, each ringing 0.35 s; the last starts at 0.32 s and
        // ends at 0.67 s, before the buffer does.
        for (int i = 0; i < notes.Length; i++)
            Synth.MixInto(mix, Synth.Render(Hit(Waveform.Triangle, Synth.NoteHz(notes[i]), 0.35f, 0.3f)), At(0.05f + i * 0.09f));
        return mix;
    }

    private static float[] MakeSpring()
    {
        // The rise takes 0.3 s of the 0.35 s tone, and the deep, fast vibrato makes it wobble like
        // a spring.
        var boing = Synth.Render(new Tone(Waveform.Triangle, 160f, 0.35f) { EndFrequency = 520f, SweepTime = 0.3f, Envelope = new Adsr(0.004f, 0.25f, 0.2f, 0.1f), Volume = 0.9f, VibratoDepth = 3f, VibratoRate = 22f });
        var thunk = Synth.Render(Hit(Waveform.Sine, 90f, 0.12f, 0.6f));
        return Synth.Mix(boing, thunk);
    }

    private static float[] MakePortal()
    {
        // Noise swells over 0.15 s while the sweep below falls from 900 to 220 Hz; both last 0.6
        // s, so they end together.
        var whoosh = Synth.Render(new Tone(Waveform.Noise, 0f, 0.6f) { Envelope = new Adsr(0.15f, 0.2f, 0.5f, 0.25f), Volume = 0.6f, LowPass = 2200f, HighPass = 300f }, RATE, 111);
        var sweep = Synth.Render(new Tone(Waveform.Sine, 900f, 0.6f) { EndFrequency = 220f, Envelope = new Adsr(0.05f, 0.3f, 0.4f, 0.25f), Volume = 0.45f, VibratoDepth = 1.5f, VibratoRate = 11f });
        return Synth.Mix(whoosh, sweep);
    }
}
