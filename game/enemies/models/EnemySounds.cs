/*
 * Builds the sound effects of two enemy kinds and a gate out of synthesized tones and noise, with
 * no audio assets read here. A property reads its Lazy field, whose factory calls Make, and Make
 * hands AudioClip.Deferred a callback that runs one renderer and finishes the samples. The
 * renderers return float buffers made by layering Synth tones, either all from the start with
 * Synth.Mix or at offsets with Synth.MixInto. Random seeds are fixed constants, so a clip's noise
 * and timing do not change from one call to the next. All holds delegates, so walking the list
 * creates no clip until one is invoked.
 */
using Morvane.Engine.Audio;

namespace Morvane.Game;

/// <summary>
/// The enemies' voices, synthesized on first use and kept for the process: the skeleton rattles, clacks and hisses,
/// the zombie groans, snarls and grunts. Each kind has two chase calls, two attack cries, two pained sounds and the
/// knock of a punch.
/// </summary>
public static class EnemySounds
{
    /// <summary>
    /// At converts seconds to sample offsets with this rate, and the noise layers are rendered at
    /// it. The two must agree, or layers would land at the wrong moment.
    /// </summary>
    private const int RATE = Synth.SAMPLE_RATE;

    /// <summary>
    /// Lazy runs its factory once even when several threads ask together, so one clip exists per
    /// field. The factory only sets up the deferred clip; the rendering happens inside the callback
    /// given to Make.
    /// </summary>
    private static readonly Lazy<AudioClip> _skeletonChase1 = new(() => Make("SkeletonChase1", () => Rattle(9, 0.045f, 3, 620f)));
    private static readonly Lazy<AudioClip> _skeletonChase2 = new(() => Make("SkeletonChase2", SkeletonHiss));
    private static readonly Lazy<AudioClip> _skeletonAttack1 = new(() => Make("SkeletonAttack1", () => Swipe(1400f, 41)));
    private static readonly Lazy<AudioClip> _skeletonAttack2 = new(() => Make("SkeletonAttack2", SkeletonShriek));
    private static readonly Lazy<AudioClip> _skeletonDamage1 = new(() => Make("SkeletonDamage1", () => Crack(1)));
    private static readonly Lazy<AudioClip> _skeletonDamage2 = new(() => Make("SkeletonDamage2", () => Rattle(6, 0.03f, 17, 900f)));
    private static readonly Lazy<AudioClip> _skeletonHit = new(() => Make("SkeletonHit", () => Knock(320f, 0.09f, 23)));
    private static readonly Lazy<AudioClip> _zombieChase1 = new(() => Make("ZombieChase1", () => Groan(120f, 95f, 0.9f, 5)));
    private static readonly Lazy<AudioClip> _zombieChase2 = new(() => Make("ZombieChase2", () => Groan(150f, 110f, 0.7f, 8)));
    private static readonly Lazy<AudioClip> _zombieAttack1 = new(() => Make("ZombieAttack1", () => Snarl(170f, 0.45f, 12)));
    private static readonly Lazy<AudioClip> _zombieAttack2 = new(() => Make("ZombieAttack2", () => Snarl(210f, 0.35f, 14)));
    private static readonly Lazy<AudioClip> _zombieDamage1 = new(() => Make("ZombieDamage1", () => Grunt(140f, 19)));
    private static readonly Lazy<AudioClip> _zombieDamage2 = new(() => Make("ZombieDamage2", () => Grunt(105f, 29)));
    private static readonly Lazy<AudioClip> _zombieHit = new(() => Make("ZombieHit", () => Knock(130f, 0.12f, 31)));
    private static readonly Lazy<AudioClip> _gateMove = new(() => Make("GateMove", MakeGateMove));
    private static readonly Lazy<AudioClip> _gateShut = new(() => Make("GateShut", MakeGateShut));
    private static readonly Lazy<AudioClip> _gateOpen = new(() => Make("GateOpen", MakeGateOpen));

    /// <summary>
    /// Callers all receive the same AudioClip instance, so anything done to the clip itself is
    /// shared by every enemy that plays it.
    /// </summary>
    public static AudioClip SkeletonChase1 => _skeletonChase1.Value;
    public static AudioClip SkeletonChase2 => _skeletonChase2.Value;
    public static AudioClip SkeletonAttack1 => _skeletonAttack1.Value;
    public static AudioClip SkeletonAttack2 => _skeletonAttack2.Value;
    public static AudioClip SkeletonDamage1 => _skeletonDamage1.Value;
    public static AudioClip SkeletonDamage2 => _skeletonDamage2.Value;
    public static AudioClip SkeletonHit => _skeletonHit.Value;
    public static AudioClip ZombieChase1 => _zombieChase1.Value;
    public static AudioClip ZombieChase2 => _zombieChase2.Value;
    public static AudioClip ZombieAttack1 => _zombieAttack1.Value;
    public static AudioClip ZombieAttack2 => _zombieAttack2.Value;
    public static AudioClip ZombieDamage1 => _zombieDamage1.Value;
    public static AudioClip ZombieDamage2 => _zombieDamage2.Value;
    public static AudioClip ZombieHit => _zombieHit.Value;
    /// <summary>The trap room's gate on the move: a chain running over its wheel.</summary>
    public static AudioClip GateMove => _gateMove.Value;
    /// <summary>The gate slamming down: iron on stone and a low boom (the room is sealed).</summary>
    public static AudioClip GateShut => _gateShut.Value;
    /// <summary>The gate up for good: a clank and a rising two-note call.</summary>
    public static AudioClip GateOpen => _gateOpen.Value;

    /// <summary>Every enemy sound by name (for listening to them all, and for tests).</summary>
    public static IReadOnlyList<(string name, Func<AudioClip> clip)> All { get; } = new (string, Func<AudioClip>)[]
    {
        ("SkeletonChase1", () => SkeletonChase1), ("SkeletonChase2", () => SkeletonChase2),
        ("SkeletonAttack1", () => SkeletonAttack1), ("SkeletonAttack2", () => SkeletonAttack2),
        ("SkeletonDamage1", () => SkeletonDamage1), ("SkeletonDamage2", () => SkeletonDamage2), ("SkeletonHit", () => SkeletonHit),
        ("ZombieChase1", () => ZombieChase1), ("ZombieChase2", () => ZombieChase2),
        ("ZombieAttack1", () => ZombieAttack1), ("ZombieAttack2", () => ZombieAttack2),
        ("ZombieDamage1", () => ZombieDamage1), ("ZombieDamage2", () => ZombieDamage2), ("ZombieHit", () => ZombieHit),
        ("GateMove", () => GateMove), ("GateShut", () => GateShut), ("GateOpen", () => GateOpen),
    };

    /// <summary>
    /// The render callback runs off the calling thread, so a renderer must not touch scene state or
    /// shared mutable data. Those here keep to that by working only on their own buffers, their
    /// arguments and a local Random.
    /// </summary>
    private static AudioClip Make(string name, Func<float[]> render)
    {
        // Synthesized on a worker: a level build does not wait for its sounds, which are ready long before they play.
        return AudioClip.Deferred(name, () =>
        {
            var s = render();
            // Ten milliseconds of fade bring the end down to silence, so a buffer cut off mid-wave
            // does not end in a click.
            Synth.FadeOut(s, 0.01f);
            // Normalizing comes last so the level is set on the faded samples. It brings the clips
            // to a common 0.7, which means the Volume values in the renderers set the balance
            // between layers and not how loud a clip is against the others.
            Synth.Normalize(s, 0.7f);
            return AudioClip.Create(name, s);
        });
    }

    /// <summary>
    /// The cast drops the fraction, so an offset lands on the sample at or just before the
    /// requested time.
    /// </summary>
    private static int At(float seconds) => (int)(seconds * RATE);

    /// <summary>
    /// Shapes a hit: a 1 ms attack, then a fall to zero sustain over the decay, which is also the
    /// tone's length. Nothing is held, so a longer decay means a longer ring. Callers adjust the
    /// result using a with expression.
    /// </summary>
    private static Tone Struck(Waveform wave, float hz, float decay, float volume)
        => new(wave, hz, decay) { Envelope = new Adsr(0.001f, decay, 0f, 0.015f), Volume = volume };

    // --- Skeleton ----------------------------------------------------------------------------------------------

    /// <summary>Dry bones knocking together: a run of short woody clicks, a little uneven.</summary>
    private static float[] Rattle(int clicks, float gap, int seed, float pitch)
    {
        // The extra 0.12 s leaves room for the last click when the random gaps run long. With 9
        // clicks at 0.045 s the buffer is 0.525 s, and the last click starts before 8 * 0.045 *
        // 1.3 = 0.468 s.
        var mix = Synth.Silence(clicks * gap + 0.12f);
        var rng = new Random(seed);
        float t = 0f;
        for (int i = 0; i < clicks; i++)
        {
            // The factor runs from 0.8 up to 1.25, so a pitch of 620 gives clicks between 496 and
            // 775 Hz. This draw and the one for the gap share one generator, so adding or
            // reordering draws changes the whole rattle.
            float hz = pitch * (0.8f + 0.45f * (float)rng.NextDouble());
            Synth.MixInto(mix, Synth.Render(Struck(Waveform.Triangle, hz, 0.03f, 0.7f) with { EndFrequency = hz * 0.6f, SweepTime = 0.03f }), At(t));
            // Noise has no pitch, hence the 0 Hz. Adding i to the seed gives each click its own
            // grain instead of one repeated burst.
            Synth.MixInto(mix, Synth.Render(Struck(Waveform.Noise, 0f, 0.018f, 0.5f) with { HighPass = 1800f, LowPass = 6000f }, RATE, seed + i), At(t));
            // Gaps vary between 0.7 and 1.3 times the nominal one, averaging the nominal, so the
            // rattle keeps its expected length without sounding mechanical.
            t += gap * (0.7f + 0.6f * (float)rng.NextDouble());
        }
        return mix;
    }

    /// <summary>A breathy hiss through teeth that is not there, over a rattle.</summary>
    private static float[] SkeletonHiss()
    {
        var hiss = Synth.Render(new Tone(Waveform.Noise, 0f, 0.55f)
        {
            Envelope = new Adsr(0.05f, 0.2f, 0.6f, 0.2f), Volume = 0.5f, HighPass = 2500f, LowPass = 7000f
        }, RATE, 3);
        var whistle = Synth.Render(new Tone(Waveform.Sine, 880f, 0.5f)
        {
            EndFrequency = 620f, SweepTime = 0.5f, VibratoDepth = 0.8f, VibratoRate = 7f, Volume = 0.18f, Envelope = new Adsr(0.08f, 0.2f, 0.5f, 0.2f)
        });
        var mix = Synth.Silence(0.8f);
        Synth.MixInto(mix, hiss);
        Synth.MixInto(mix, whistle);
        // The rattle buffer is 4 * 0.05 + 0.12 = 0.32 s long, so starting at 0.3 s it ends at 0.62
        // s, inside the 0.8 s mix.
        Synth.MixInto(mix, Rattle(4, 0.05f, 7, 700f), At(0.3f));
        return mix;
    }

    /// <summary>A bony arm cutting the air and the clack of the jaw.</summary>
    private static float[] Swipe(float high, int seed)
    {
        // The high argument is the upper edge of the noise band and 500 Hz the lower, so it has to
        // stay well above 500 for the whoosh to be heard. The attack cry passes 1400.
        var whoosh = Synth.Render(new Tone(Waveform.Noise, 0f, 0.2f)
        {
            Envelope = new Adsr(0.06f, 0.1f, 0.3f, 0.08f), Volume = 0.6f, HighPass = 500f, LowPass = high
        }, RATE, seed);
        var mix = Synth.Silence(0.4f);
        Synth.MixInto(mix, whoosh);
        // The clack enters as the 0.2 s whoosh dies away, and its 0.2 s buffer ends at 0.38 s of
        // the 0.4 s mix.
        Synth.MixInto(mix, Rattle(2, 0.04f, seed, 500f), At(0.18f));
        return mix;
    }

    /// <summary>A thin rasping scream that falls away.</summary>
    private static float[] SkeletonShriek()
    {
        var scream = Synth.Render(new Tone(Waveform.Saw, 720f, 0.4f)
        {
            EndFrequency = 380f, SweepTime = 0.4f, VibratoDepth = 1.5f, VibratoRate = 24f, Volume = 0.35f, LowPass = 3000f, HighPass = 300f,
            Envelope = new Adsr(0.02f, 0.15f, 0.5f, 0.15f)
        });
        var rasp = Synth.Render(new Tone(Waveform.Noise, 0f, 0.4f) { Envelope = new Adsr(0.02f, 0.2f, 0.3f, 0.15f), Volume = 0.25f, HighPass = 2000f }, RATE, 13);
        return Synth.Mix(scream, rasp);
    }

    /// <summary>Bone cracking: a sharp snap and splinters.</summary>
    private static float[] Crack(int seed)
    {
        var snap = Synth.Render(Struck(Waveform.Noise, 0f, 0.04f, 0.9f) with { HighPass = 1200f }, RATE, seed);
        var body = Synth.Render(Struck(Waveform.Square, 260f, 0.06f, 0.35f) with { EndFrequency = 120f, SweepTime = 0.06f, LowPass = 1500f });
        var mix = Synth.Silence(0.35f);
        Synth.MixInto(mix, snap);
        Synth.MixInto(mix, body);
        // The offset lets the snap be heard before the splinters. Shifting the seed by 5 keeps the
        // splinters' noise apart from the snap's: seed 1 gives them 6, 7 and 8.
        Synth.MixInto(mix, Rattle(3, 0.04f, seed + 5, 800f), At(0.06f));
        return mix;
    }

    // --- Zombie ------------------------------------------------------------------------------------------------

    /// <summary>A long hungry moan: a buzzing low voice sliding down, with a wobble and breath.</summary>
    private static float[] Groan(float from, float to, float length, int seed)
    {
        var voice = Synth.Render(new Tone(Waveform.Saw, from, length)
        {
            EndFrequency = to, SweepTime = length, VibratoDepth = 2.5f, VibratoRate = 5f, Volume = 0.55f, LowPass = 700f, HighPass = 60f,
            Envelope = new Adsr(0.12f, 0.2f, 0.75f, 0.25f)
        });
        // Sits an octave below the voice and slides in step with it, since both ends are halved: a
        // groan from 120 to 95 Hz gets a throat from 60 to 47.5 Hz. Change the two sweeps together
        // or they drift out of tune.
        var throat = Synth.Render(new Tone(Waveform.Square, from * 0.5f, length)
        {
            EndFrequency = to * 0.5f, SweepTime = length, Duty = 0.2f, Volume = 0.2f, LowPass = 400f, Envelope = new Adsr(0.12f, 0.2f, 0.7f, 0.25f)
        });
        var breath = Synth.Render(new Tone(Waveform.Noise, 0f, length) { Envelope = new Adsr(0.1f, 0.2f, 0.5f, 0.25f), Volume = 0.12f, LowPass = 1500f }, RATE, seed);
        return Synth.Mix(voice, throat, breath);
    }

    /// <summary>A wet snarl: a harsh rising growl cut short.</summary>
    private static float[] Snarl(float hz, float length, int seed)
    {
        // The pitch climbs by 40 percent in the first 60 percent of the length: 170 Hz reaches 238
        // Hz after 0.27 s of a 0.45 s snarl. The fast 32 Hz vibrato is heard as roughness, not as
        // the slow wobble of the groan.
        var growl = Synth.Render(new Tone(Waveform.Saw, hz, length)
        {
            EndFrequency = hz * 1.4f, SweepTime = length * 0.6f, VibratoDepth = 3f, VibratoRate = 32f, Volume = 0.5f, LowPass = 1400f,
            Envelope = new Adsr(0.02f, 0.15f, 0.6f, 0.12f)
        });
        var rasp = Synth.Render(new Tone(Waveform.Noise, 0f, length) { Envelope = new Adsr(0.01f, 0.2f, 0.4f, 0.1f), Volume = 0.3f, LowPass = 2500f, HighPass = 400f }, RATE, seed);
        return Synth.Mix(growl, rasp);
    }

    /// <summary>A short pained grunt.</summary>
    private static float[] Grunt(float hz, int seed)
    {
        var voice = Synth.Render(new Tone(Waveform.Saw, hz, 0.18f)
        {
            EndFrequency = hz * 0.7f, SweepTime = 0.18f, Volume = 0.6f, LowPass = 900f, Envelope = new Adsr(0.01f, 0.12f, 0.3f, 0.08f)
        });
        // The thump ignores hz, so the two grunts share the same body blow and differ in voice and
        // splat.
        var thump = Synth.Render(Struck(Waveform.Sine, 90f, 0.12f, 0.6f) with { EndFrequency = 50f, SweepTime = 0.1f });
        var splat = Synth.Render(Struck(Waveform.Noise, 0f, 0.08f, 0.35f) with { LowPass = 1200f }, RATE, seed);
        return Synth.Mix(voice, thump, splat);
    }

    // --- The trap room's gate ------------------------------------------------------------------------------------

    private static float[] MakeGateMove()
    {
        var mix = Synth.Silence(0.8f);
        // Twelve links 0.06 s apart put the last at 0.66 s, and it decays by 0.7 s, inside the 0.8
        // s mix. More links or wider spacing need a longer buffer.
        for (int i = 0; i < 12; i++)
        {
            // The remainder cycles the pitch through 180, 220 and 260 Hz, so the chain seems to
            // turn instead of repeating one tick.
            var link = Synth.Render(Struck(Waveform.Square, 180f + (i % 3) * 40f, 0.04f, 0.35f) with { LowPass = 1600f });
            var grit = Synth.Render(Struck(Waveform.Noise, 0f, 0.03f, 0.3f) with { HighPass = 900f, LowPass = 4000f }, RATE, 50 + i);
            Synth.MixInto(mix, link, At(i * 0.06f));
            Synth.MixInto(mix, grit, At(i * 0.06f));
        }
        var grind = Synth.Render(new Tone(Waveform.Noise, 0f, 0.7f) { Envelope = new Adsr(0.05f, 0.2f, 0.6f, 0.1f), Volume = 0.15f, LowPass = 600f }, RATE, 61);
        Synth.MixInto(mix, grind);
        return mix;
    }

    private static float[] MakeGateShut()
    {
        // The four layers strike together but die at different times: dust by 0.25 s, clang by
        // 0.35, ring by 0.5 and the boom last at 0.6, which leaves the low end hanging.
        var clang = Synth.Render(Struck(Waveform.Square, 110f, 0.35f, 0.5f) with { LowPass = 1800f });
        var ring = Synth.Render(Struck(Waveform.Sine, 410f, 0.5f, 0.25f) with { VibratoDepth = 0.5f, VibratoRate = 6f });
        var boom = Synth.Render(Struck(Waveform.Sine, 70f, 0.6f, 0.9f) with { EndFrequency = 35f, SweepTime = 0.5f });
        var dust = Synth.Render(Struck(Waveform.Noise, 0f, 0.25f, 0.35f) with { LowPass = 900f }, RATE, 63);
        return Synth.Mix(clang, ring, boom, dust);
    }

    private static float[] MakeGateOpen()
    {
        var mix = Synth.Silence(0.8f);
        Synth.MixInto(mix, Synth.Render(Struck(Waveform.Square, 150f, 0.2f, 0.4f) with { LowPass = 1500f }));
        Synth.MixInto(mix, Synth.Render(Struck(Waveform.Triangle, Synth.NoteHz("D5"), 0.3f, 0.5f)), At(0.12f));
        // A5 is a fifth above D5 and enters at 0.28 s, while the first note still rings until 0.42
        // s, so the two overlap. It decays by 0.68 s, within the 0.8 s mix.
        Synth.MixInto(mix, Synth.Render(Struck(Waveform.Triangle, Synth.NoteHz("A5"), 0.4f, 0.5f)), At(0.28f));
        return mix;
    }

    // --- Both -------------------------------------------------------------------------------------------------

    /// <summary>A fist landing: a dull knock with a little grit.</summary>
    private static float[] Knock(float hz, float decay, int seed)
    {
        // The pitch falls to 45 percent across the whole decay, which makes a tone read as an
        // impact: 320 Hz drops to 144 for the skeleton, 130 to 58.5 for the zombie.
        var knock = Synth.Render(Struck(Waveform.Sine, hz, decay, 0.9f) with { EndFrequency = hz * 0.45f, SweepTime = decay });
        var grit = Synth.Render(Struck(Waveform.Noise, 0f, 0.04f, 0.4f) with { LowPass = 2500f }, RATE, seed);
        return Synth.Mix(knock, grit);
    }
}
