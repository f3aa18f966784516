using Morvane.Engine.Audio;

namespace Morvane.Game;

/// <summary>
/// Short effects of the items, synthesized on first use and kept for the process (they are data). Each is a few tenths of
/// a second, peaks at the same level, starts and ends at silence.
/// </summary>
public static class ItemSounds
{
    private const int RATE = Synth.SAMPLE_RATE;
    private const float PEAK = 0.75f;

    private static readonly Lazy<AudioClip> _key = new(() => Make("Key", MakeKey));
    private static readonly Lazy<AudioClip> _coin = new(() => Make("Coin", MakeCoin));
    private static readonly Lazy<AudioClip> _show = new(() => Make("ItemShow", MakeShow));
    private static readonly Lazy<AudioClip> _pickup = new(() => Make("Pickup", MakePickup));
    private static readonly Lazy<AudioClip> _doorOpen = new(() => Make("DoorOpen", MakeDoorOpen));
    private static readonly Lazy<AudioClip> _doorLocked = new(() => Make("DoorLocked", MakeDoorLocked));
    private static readonly Lazy<AudioClip> _crossbowCharge = new(() => Make("CrossbowCharge", MakeCrossbowCharge));
    private static readonly Lazy<AudioClip> _crossbowShot = new(() => Make("CrossbowShot", MakeCrossbowShot));
    private static readonly Lazy<AudioClip> _arrowHit = new(() => Make("ArrowHit", MakeArrowHit));
    private static readonly Lazy<AudioClip> _arrowHitEnemy = new(() => Make("ArrowHitEnemy", MakeArrowHitEnemy));
    private static readonly Lazy<AudioClip> _torchIgnite = new(() => Make("TorchIgnite", MakeTorchIgnite));
    private static readonly Lazy<AudioClip> _boxHit = new(() => Make("BoxHit", MakeBoxHit));
    private static readonly Lazy<AudioClip> _savePoint = new(() => Make("SavePoint", MakeSavePoint));

    /// <summary>The key taken: a bright rising jingle.</summary>
    public static AudioClip Key => _key.Value;
    /// <summary>A coin taken: two quick high notes.</summary>
    public static AudioClip Coin => _coin.Value;
    /// <summary>An item comes into view: a soft rising shimmer.</summary>
    public static AudioClip Show => _show.Value;
    /// <summary>The torch, crossbow or arrows taken: a quick upward whoop.</summary>
    public static AudioClip Pickup => _pickup.Value;
    /// <summary>The exit door swinging open: a wooden creak and a thud.</summary>
    public static AudioClip DoorOpen => _doorOpen.Value;
    /// <summary>The exit door tried without the key: the lock rattles.</summary>
    public static AudioClip DoorLocked => _doorLocked.Value;
    public static AudioClip CrossbowCharge => _crossbowCharge.Value;
    /// <summary>The crossbow fires: a twang and a whoosh.</summary>
    public static AudioClip CrossbowShot => _crossbowShot.Value;
    /// <summary>An arrow strikes a wall or the floor: a dry thunk.</summary>
    public static AudioClip ArrowHit => _arrowHit.Value;
    /// <summary>An arrow strikes an enemy: a duller, heavier thud.</summary>
    public static AudioClip ArrowHitEnemy => _arrowHitEnemy.Value;
    /// <summary>The torch catches fire: a rushing whoosh and crackles.</summary>
    public static AudioClip TorchIgnite => _torchIgnite.Value;
    /// <summary>The metal box strikes something: a clang.</summary>
    public static AudioClip BoxHit => _boxHit.Value;
    /// <summary>A save point reached: a little bell chord.</summary>
    public static AudioClip SavePoint => _savePoint.Value;

    /// <summary>Every item sound by name (for listening to them all, and for tests).</summary>
    public static IReadOnlyList<(string name, Func<AudioClip> clip)> All { get; } = new (string, Func<AudioClip>)[]
    {
        ("Key", () => Key), ("Coin", () => Coin), ("Show", () => Show), ("Pickup", () => Pickup), ("DoorOpen", () => DoorOpen),
        ("DoorLocked", () => DoorLocked), ("CrossbowCharge", () => CrossbowCharge), ("CrossbowShot", () => CrossbowShot),
        ("ArrowHit", () => ArrowHit), ("ArrowHitEnemy", () => ArrowHitEnemy), ("TorchIgnite", () => TorchIgnite),
        ("BoxHit", () => BoxHit), ("SavePoint", () => SavePoint)
    };

    private static AudioClip Make(string name, Func<float[]> render)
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

    /// <summary>
    /// The sound without its silent tail: items wait for their clip's length before they go, so the length must be the sound.
    /// </summary>
    private static float[] Trimmed(float[] s)
    {
        float peak = 0f;
        foreach (var x in s) peak = MathF.Max(peak, MathF.Abs(x));
        int end = s.Length;
        while (end > 0 && MathF.Abs(s[end - 1]) < peak * 0.001f) end--;
        return s.AsSpan(0, Math.Min(s.Length, end + At(0.01f))).ToArray();
    }

    private static int At(float seconds) => (int)(seconds * RATE);

    /// <summary>A struck sound dying away over <paramref name="decay"/> seconds (held that long, so the decay plays out whole).</summary>
    private static Tone Hit(Waveform wave, float hz, float decay, float volume)
        => new(wave, hz, decay) { Envelope = new Adsr(0.002f, decay, 0f, 0.02f), Volume = volume };

    private static float[] Noise(Tone t, int seed) => Synth.Render(t, RATE, seed);

    private static float[] MakeKey()
    {
        var mix = Synth.Silence(0.6f);
        string[] notes = { "E6", "G#6", "B6", "E7" };
        for (int i = 0; i < notes.Length; i++)
        {
            float hz = Synth.NoteHz(notes[i]);
            // A metal partial above each note makes it ring like a key rather than a flute.
            Synth.MixInto(mix, Synth.Render(Hit(Waveform.Triangle, hz, 0.2f, 0.8f)), At(i * 0.06f));
            Synth.MixInto(mix, Synth.Render(Hit(Waveform.Sine, hz * 2.76f, 0.12f, 0.25f)), At(i * 0.06f));
        }
        var jingle = Noise(Hit(Waveform.Noise, 0f, 0.06f, 0.12f) with { HighPass = 6000f }, 7);
        Synth.MixInto(mix, jingle, 0);
        Synth.MixInto(mix, jingle, At(0.12f));
        return mix;
    }

    private static float[] MakeCoin()
    {
        var a = Synth.Render(new Tone(Waveform.Square, Synth.NoteHz("B5"), 0.07f) { Envelope = new Adsr(0.002f, 0.02f, 0.8f, 0.01f), Volume = 0.5f, LowPass = 6000f });
        var b = Synth.Render(Hit(Waveform.Square, Synth.NoteHz("E6"), 0.35f, 0.5f) with { LowPass = 6000f });
        return Synth.Concat(a, b);
    }

    private static float[] MakeShow()
    {
        var sweep = Synth.Render(new Tone(Waveform.Sine, 600f, 0.32f)
        {
            EndFrequency = 1800f, Envelope = new Adsr(0.04f, 0.1f, 0.6f, 0.15f), Volume = 0.5f, VibratoDepth = 0.3f, VibratoRate = 12f
        });
        var mix = Synth.Silence(0.6f);
        Synth.MixInto(mix, sweep);
        string[] sparkle = { "C6", "E6", "G6", "C7" };
        for (int i = 0; i < sparkle.Length; i++)
            Synth.MixInto(mix, Synth.Render(Hit(Waveform.Triangle, Synth.NoteHz(sparkle[i]), 0.14f, 0.3f)), At(0.08f + i * 0.07f));
        return mix;
    }

    private static float[] MakePickup()
    {
        var whoop = Synth.Render(new Tone(Waveform.Square, 380f, 0.12f) { EndFrequency = 950f, Envelope = new Adsr(0.003f, 0.08f, 0.4f, 0.05f), Volume = 0.45f, LowPass = 3500f, Duty = 0.3f });
        var tick = Synth.Render(Hit(Waveform.Triangle, Synth.NoteHz("A6"), 0.1f, 0.4f));
        var mix = Synth.Silence(0.3f);
        Synth.MixInto(mix, whoop);
        Synth.MixInto(mix, tick, At(0.1f));
        return mix;
    }

    private static float[] MakeDoorOpen()
    {
        // The creak: a buzzy low saw whose pitch wavers, filtered to sound like wood.
        var creak = Synth.Render(new Tone(Waveform.Saw, 95f, 0.75f)
        {
            EndFrequency = 150f, Envelope = new Adsr(0.08f, 0.2f, 0.7f, 0.2f), Volume = 0.5f, VibratoDepth = 1.2f, VibratoRate = 9f, LowPass = 900f, HighPass = 60f
        });
        var rasp = Noise(new Tone(Waveform.Noise, 2500f, 0.7f) { Envelope = new Adsr(0.1f, 0.2f, 0.5f, 0.2f), Volume = 0.12f, LowPass = 1800f }, 3);
        var thud = Synth.Render(Hit(Waveform.Sine, 90f, 0.28f, 0.9f) with { EndFrequency = 40f, SweepTime = 0.15f });
        var mix = Synth.Silence(1.3f);
        Synth.MixInto(mix, creak);
        Synth.MixInto(mix, rasp);
        Synth.MixInto(mix, thud, At(0.95f));
        return mix;
    }

    private static float[] MakeDoorLocked()
    {
        var mix = Synth.Silence(0.45f);
        for (int i = 0; i < 3; i++)
        {
            var rattle = Noise(Hit(Waveform.Noise, 0f, 0.05f, 0.6f) with { LowPass = 3000f, HighPass = 400f }, 11 + i);
            var clank = Synth.Render(Hit(Waveform.Square, 140f - i * 15f, 0.08f, 0.5f) with { LowPass = 1200f });
            Synth.MixInto(mix, rattle, At(i * 0.11f));
            Synth.MixInto(mix, clank, At(i * 0.11f));
        }
        return mix;
    }

    private static float[] MakeCrossbowCharge()
    {
        var mix = Synth.Silence(0.7f);
        for (int i = 0; i < 5; i++)
        {
            var click = Noise(Hit(Waveform.Noise, 0f, 0.025f, 0.7f) with { HighPass = 2500f }, 21 + i);
            var body = Synth.Render(Hit(Waveform.Triangle, 600f + i * 80f, 0.035f, 0.4f));
            Synth.MixInto(mix, click, At(0.05f + i * 0.12f));
            Synth.MixInto(mix, body, At(0.05f + i * 0.12f));
        }
        var stretch = Synth.Render(new Tone(Waveform.Saw, 160f, 0.55f) { EndFrequency = 230f, Envelope = new Adsr(0.05f, 0.1f, 0.5f, 0.1f), Volume = 0.12f, LowPass = 700f });
        Synth.MixInto(mix, stretch);
        return mix;
    }

    private static float[] MakeCrossbowShot()
    {
        var twang = Synth.Render(Hit(Waveform.Triangle, 260f, 0.28f, 0.9f) with { EndFrequency = 170f, SweepTime = 0.2f, VibratoDepth = 0.4f, VibratoRate = 30f });
        var snap = Noise(Hit(Waveform.Noise, 0f, 0.035f, 0.6f) with { HighPass = 1500f }, 5);
        var whoosh = Noise(new Tone(Waveform.Noise, 0f, 0.12f) { Envelope = new Adsr(0.02f, 0.1f, 0.3f, 0.1f), Volume = 0.35f, HighPass = 1200f, LowPass = 5000f }, 6);
        var mix = Synth.Silence(0.4f);
        Synth.MixInto(mix, twang);
        Synth.MixInto(mix, snap);
        Synth.MixInto(mix, whoosh, At(0.02f));
        return mix;
    }

    private static float[] MakeArrowHit()
    {
        var knock = Synth.Render(Hit(Waveform.Sine, 220f, 0.14f, 0.9f) with { EndFrequency = 70f, SweepTime = 0.08f });
        var crack = Noise(Hit(Waveform.Noise, 0f, 0.05f, 0.5f) with { LowPass = 2500f }, 9);
        var quiver = Synth.Render(Hit(Waveform.Triangle, 180f, 0.2f, 0.2f) with { VibratoDepth = 2f, VibratoRate = 28f });
        var mix = Synth.Silence(0.3f);
        Synth.MixInto(mix, knock);
        Synth.MixInto(mix, crack);
        Synth.MixInto(mix, quiver, At(0.02f));
        return mix;
    }

    private static float[] MakeArrowHitEnemy()
    {
        var thud = Synth.Render(Hit(Waveform.Sine, 140f, 0.2f, 1f) with { EndFrequency = 50f, SweepTime = 0.12f });
        var slap = Noise(Hit(Waveform.Noise, 0f, 0.08f, 0.45f) with { LowPass = 900f }, 13);
        return Synth.Mix(thud, slap);
    }

    private static float[] MakeTorchIgnite()
    {
        int n = At(0.8f);
        var s = new float[n];
        var rng = new Random(31);
        float y = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)RATE;
            // The rush: noise through a low-pass that opens as the flame catches, then dies to a steady burn.
            float cutoff = t < 0.25f ? 250f + 3200f * (t / 0.25f) : 3450f - 2400f * MathF.Min(1f, (t - 0.25f) / 0.5f);
            float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / RATE);
            y += a * ((float)rng.NextDouble() * 2f - 1f - y);
            float env = t < 0.2f ? t / 0.2f : MathF.Exp(-(t - 0.2f) * 3.5f);
            s[i] = y * env;
        }
        // Crackles: short bright clicks scattered over the burn.
        for (int c = 0; c < 9; c++)
        {
            var pop = Noise(Hit(Waveform.Noise, 0f, 0.012f, 0.35f) with { HighPass = 2000f }, 40 + c);
            Synth.MixInto(s, pop, At(0.18f + (float)rng.NextDouble() * 0.5f));
        }
        return s;
    }

    private static float[] MakeBoxHit()
    {
        var mix = Synth.Silence(0.6f);
        foreach (var (hz, vol, decay) in new[] { (410f, 0.6f, 0.45f), (1130f, 0.35f, 0.3f), (1790f, 0.2f, 0.2f), (2650f, 0.1f, 0.12f) })
            Synth.MixInto(mix, Synth.Render(Hit(Waveform.Sine, hz, decay, vol)));
        Synth.MixInto(mix, Noise(Hit(Waveform.Noise, 0f, 0.035f, 0.5f) with { LowPass = 4000f }, 17));
        return mix;
    }

    private static float[] MakeSavePoint()
    {
        var mix = Synth.Silence(1f);
        string[] chord = { "C6", "E6", "G6" };
        for (int i = 0; i < chord.Length; i++)
        {
            float hz = Synth.NoteHz(chord[i]);
            Synth.MixInto(mix, Synth.Render(Hit(Waveform.Sine, hz, 0.7f, 0.5f)), At(i * 0.09f));
            Synth.MixInto(mix, Synth.Render(Hit(Waveform.Sine, hz * 3f, 0.3f, 0.12f)), At(i * 0.09f));
        }
        return mix;
    }
}
