/*
 * Checks the synthesizer by measuring the samples it renders: their count, the jump between
 * neighbours and how often the sign changes. Loop tests compare the step from the last sample to
 * the first with the steps inside the loop, since a larger one is heard as a click. Other tests
 * cover note names, pattern errors and deferred clips.
 */
using Morvane.Engine.Audio;

namespace Morvane.Engine.Tests.Audio;

public sealed class SynthTests
{
    [Fact]
    public void A_music_loop_wraps_ringing_notes_so_the_seam_does_not_click()
    {
        var pad = new Instrument { Wave = Waveform.Saw, Envelope = Adsr.Pad, Volume = 0.4f, LowPass = 1500f };
        var bass = new Instrument { Wave = Waveform.Square, Envelope = Adsr.Pluck, Duty = 0.25f, LowPass = 800f };
        // At 120 bpm eight beats last 4 s. The pad's note runs from beat 6 to beat 8, so its
        // release falls past the end and has to be added onto the start.
        var seq = new Sequencer(bpm: 120f, beats: 8f)
            .Pattern(bass, "C2 . G2 . | A#2 - G2 .", stepBeats: 1f)
            .Add(pad, beat: 6f, lengthBeats: 2f, "E4"); // still ringing when the loop ends

        var loop = seq.Render();

        Assert.Equal(4 * Synth.SAMPLE_RATE, loop.Length);
        float seam = MathF.Abs(loop[0] - loop[^1]);
        Assert.True(seam <= Synth.MaxStep(loop), $"seam jump {seam} is larger than any step inside the loop ({Synth.MaxStep(loop)})");
        Assert.True(MathF.Abs(loop[^1]) > 0.01f, "the pad should still sound at the seam, or the test proves nothing");
    }

    [Fact]
    public void A_deferred_clip_plays_at_the_rate_its_samples_were_made_at()
    {
        // Four beats at 120 bpm are 2 s, or 44100 samples at 22050 Hz; pairing them with another
        // rate would change the length.
        var clip = AudioClip.Deferred("half rate", () => new Sequencer(120f, 4f, 22050).ToClip("half rate"));
        Assert.Equal(2f, clip.Length, 2);
        Assert.Equal(22050, clip.SampleRate);
    }

    [Fact]
    public void Make_loop_joins_a_free_running_sound_smoothly()
    {
        var rumble = Synth.Render(new Tone(Waveform.Noise, 0f, 2f) { Envelope = Adsr.Organ });
        Synth.LowPass(rumble, 200f);
        var hum = Synth.Render(new Tone(Waveform.Sine, 97f, 2f) { EndFrequency = 131f });
        var raw = Synth.Mix(rumble, hum);

        // The 0.1 s overlap uses up a tenth of the one-second input, so the loop is 0.9 s long.
        var loop = Synth.MakeLoop(raw.AsSpan(0, Synth.SAMPLE_RATE), 0.1f);

        Assert.Equal(Synth.SAMPLE_RATE - Synth.SAMPLE_RATE / 10, loop.Length);
        Assert.True(Synth.MaxStep(loop, loop: true) <= Synth.MaxStep(loop) * 1.01f);
    }

    [Fact]
    public void Tones_start_and_end_silent_and_sweep_their_pitch()
    {
        var tone = new Tone(Waveform.Square, 880f, 0.1f) { EndFrequency = 220f, Envelope = new Adsr(0f, 0f, 1f, 0f) };
        var samples = Synth.Render(tone);

        Assert.Equal(0f, samples[0]);
        Assert.Equal(0f, samples[^1]);
        // A falling sweep: more zero crossings in the first half than in the second.
        Assert.True(Crossings(samples.AsSpan(0, samples.Length / 2)) > 1.5f * Crossings(samples.AsSpan(samples.Length / 2)));
    }

    /// <summary>
    /// Twelve numbers per octave from C-1 = 0: C4 is 5 * 12 = 60 and Eb5 is 72 + 3 = 75. In C-1 the
    /// minus belongs to the octave.
    /// </summary>
    [Theory]
    [InlineData("A4", 69)]
    [InlineData("C4", 60)]
    [InlineData("C#3", 49)]
    [InlineData("Eb5", 75)]
    [InlineData("C-1", 0)]
    public void Note_names_map_to_midi_numbers(string name, int midi)
    {
        Assert.Equal(midi, Synth.MidiNote(name));
    }

    [Fact]
    public void Bad_pattern_steps_are_named()
    {
        var seq = new Sequencer(100f, 4f);
        var e = Assert.Throws<FormatException>(() => seq.Pattern(new Instrument(), "C4 H9 .", 1f));
        Assert.Contains("H9", e.Message);
    }

    /// <summary>
    /// Counts sign changes, with 0 taken as positive; fewer than two samples give 0.
    /// </summary>
    private static int Crossings(ReadOnlySpan<float> s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++)
            if ((s[i - 1] < 0f) != (s[i] < 0f)) n++;
        return n;
    }
}
