using Morvane.Engine.Audio;

namespace Morvane.Game;

/// <summary>The player's movement sounds, synthesized once per process.</summary>
public static class NoobSounds
{
    // Synthesized on workers: building the player does not wait for them.
    private static readonly Lazy<AudioClip> _jump = new(() => AudioClip.Deferred("Jump", MakeJump));
    private static readonly Lazy<AudioClip> _longJump = new(() => AudioClip.Deferred("LongJump", MakeLongJump));
    private static readonly Lazy<AudioClip> _landing = new(() => AudioClip.Deferred("Landing", MakeLanding));
    private static readonly Lazy<AudioClip> _fall = new(() => AudioClip.Deferred("Fall", MakeFall));
    private static readonly Lazy<AudioClip> _leftStep = new(() => AudioClip.Deferred("LeftStep", () => MakeStep("LeftStep", 180f, 11)));
    private static readonly Lazy<AudioClip> _rightStep = new(() => AudioClip.Deferred("RightStep", () => MakeStep("RightStep", 150f, 23)));

    public static AudioClip Jump => _jump.Value;
    public static AudioClip LongJump => _longJump.Value;
    public static AudioClip Landing => _landing.Value;
    public static AudioClip Fall => _fall.Value;
    public static AudioClip LeftStep => _leftStep.Value;
    public static AudioClip RightStep => _rightStep.Value;

    // A quick upward chirp.
    private static AudioClip MakeJump()
    {
        var t = new Tone(Waveform.Square, 300f, 0.09f)
        {
            EndFrequency = 620f, SweepTime = 0.09f, Duty = 0.35f, LowPass = 3500f, Volume = 0.5f,
            Envelope = new Adsr(0.004f, 0.08f, 0.3f, 0.04f)
        };
        return Finish("Jump", Synth.Render(t), 0.6f);
    }

    // A springy boing: a long rising sweep with vibrato over a soft thump.
    private static AudioClip MakeLongJump()
    {
        var spring = new Tone(Waveform.Triangle, 180f, 0.35f)
        {
            EndFrequency = 720f, SweepTime = 0.3f, VibratoDepth = 0.6f, VibratoRate = 14f, Volume = 0.6f,
            Envelope = new Adsr(0.005f, 0.2f, 0.4f, 0.12f)
        };
        var thump = new Tone(Waveform.Sine, 110f, 0.08f) { EndFrequency = 60f, SweepTime = 0.08f, Volume = 0.5f, Envelope = Adsr.Pluck };
        return Finish("LongJump", Synth.Mix(Synth.Render(spring), Synth.Render(thump)), 0.65f);
    }

    // A dull thud with a little grit.
    private static AudioClip MakeLanding()
    {
        var thud = new Tone(Waveform.Sine, 120f, 0.1f) { EndFrequency = 55f, SweepTime = 0.1f, Volume = 0.8f, Envelope = new Adsr(0.002f, 0.12f, 0f, 0.03f) };
        var grit = new Tone(Waveform.Noise, 0f, 0.06f) { LowPass = 1200f, Volume = 0.35f, Envelope = new Adsr(0.001f, 0.06f, 0f, 0.02f) };
        return Finish("Landing", Synth.Mix(Synth.Render(thud), Synth.Render(grit, seed: 5)), 0.7f);
    }

    // A heavy crunch: a deep falling boom under a burst of noise.
    private static AudioClip MakeFall()
    {
        var boom = new Tone(Waveform.Sine, 90f, 0.3f) { EndFrequency = 35f, SweepTime = 0.3f, Volume = 0.9f, Envelope = new Adsr(0.002f, 0.3f, 0f, 0.08f) };
        var crunch = new Tone(Waveform.Noise, 0f, 0.2f) { LowPass = 2000f, Volume = 0.5f, Envelope = new Adsr(0.001f, 0.18f, 0f, 0.05f) };
        return Finish("Fall", Synth.Mix(Synth.Render(boom), Synth.Render(crunch, seed: 9)), 0.8f);
    }

    // A short soft scuff; the two feet differ a little in pitch so walking does not sound like a machine.
    private static AudioClip MakeStep(string name, float pitch, int seed)
    {
        var tap = new Tone(Waveform.Sine, pitch, 0.03f) { EndFrequency = pitch * 0.6f, SweepTime = 0.03f, Volume = 0.5f, Envelope = new Adsr(0.001f, 0.04f, 0f, 0.02f) };
        var scuff = new Tone(Waveform.Noise, 0f, 0.04f) { LowPass = 900f, HighPass = 150f, Volume = 0.4f, Envelope = new Adsr(0.002f, 0.04f, 0f, 0.02f) };
        return Finish(name, Synth.Mix(Synth.Render(tap), Synth.Render(scuff, seed: seed)), 0.35f);
    }

    private static AudioClip Finish(string name, float[] samples, float peak)
    {
        Synth.FadeOut(samples, 0.01f);
        Synth.Normalize(samples, peak);
        return AudioClip.Create(name, samples);
    }
}
