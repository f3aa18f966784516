using System.Globalization;

namespace Morvane.Engine.Audio;

/// <summary>A voice of a music loop: how each of its notes is synthesized.</summary>
public sealed class Instrument
{
    public Waveform Wave = Waveform.Square;
    public Adsr Envelope = Adsr.Pluck;
    public float Volume = 0.3f;
    public float Duty = 0.5f;
    public float LowPass;
    public float HighPass;
    /// <summary>Pitch at the end of the sweep as a ratio of the note's pitch (1: no sweep; 0.25: a kick drum's drop).</summary>
    public float PitchEnd = 1f;
    /// <summary>Seconds the sweep takes; 0 sweeps over the whole note.</summary>
    public float SweepTime;
    public float VibratoDepth, VibratoRate;
    /// <summary>Pitch for hits written as "x" in a pattern (drums).</summary>
    public float Frequency = 440f;
    public int Seed = 1;

    public Tone ToneFor(float hz, float seconds, float velocity) => new()
    {
        Wave = Wave,
        Frequency = hz,
        EndFrequency = PitchEnd != 1f ? hz * PitchEnd : 0f,
        SweepTime = SweepTime,
        Duration = seconds,
        Envelope = Envelope,
        Volume = Volume * velocity,
        Duty = Duty,
        LowPass = LowPass,
        HighPass = HighPass,
        VibratoDepth = VibratoDepth,
        VibratoRate = VibratoRate,
    };
}

/// <summary>
/// Notes on a beat grid rendered into one seamless music loop. Notes that ring past the end of the loop wrap round
/// to its start, so the loop's last sample flows into its first and the seam does not click.
/// </summary>
public sealed class Sequencer
{
    private readonly record struct Note(Instrument Instrument, float Beat, float LengthBeats, float Hz, float Velocity);

    private readonly List<Note> _notes = new();

    public Sequencer(float bpm, float beats, int sampleRate = Synth.SAMPLE_RATE)
    {
        if (bpm <= 0f) throw new ArgumentOutOfRangeException(nameof(bpm), bpm, "Tempo must be positive.");
        if (beats <= 0f) throw new ArgumentOutOfRangeException(nameof(beats), beats, "A loop needs at least some beats.");
        Bpm = bpm;
        Beats = beats;
        SampleRate = sampleRate;
    }

    public float Bpm { get; }
    public float Beats { get; }
    public int SampleRate { get; }
    public float SecondsPerBeat => 60f / Bpm;
    public float Length => Beats * SecondsPerBeat;
    public int SampleCount => (int)MathF.Round(Length * SampleRate);
    public int NoteCount => _notes.Count;

    public Sequencer Add(Instrument instrument, float beat, float lengthBeats, float hz, float velocity = 1f)
    {
        _notes.Add(new Note(instrument, beat, lengthBeats, hz, velocity));
        return this;
    }

    public Sequencer Add(Instrument instrument, float beat, float lengthBeats, string note, float velocity = 1f)
        => Add(instrument, beat, lengthBeats, Synth.NoteHz(note), velocity);

    /// <summary>
    /// Adds a line written as steps of <paramref name="stepBeats"/> each, separated by blanks: a note name ("C4", "F#3")
    /// plays, "x" plays the instrument's own pitch, "." rests, "-" holds the previous note one step longer; "|" is ignored
    /// (bar lines for the reader).
    /// </summary>
    public Sequencer Pattern(Instrument instrument, string steps, float stepBeats, float startBeat = 0f, float velocity = 1f)
    {
        float beat = startBeat;
        int last = -1;
        foreach (var token in steps.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|") continue;
            if (token == "-")
            {
                if (last >= 0) _notes[last] = _notes[last] with { LengthBeats = _notes[last].LengthBeats + stepBeats };
                beat += stepBeats;
                continue;
            }
            if (token == ".")
            {
                last = -1;
                beat += stepBeats;
                continue;
            }
            float hz;
            if (token is "x" or "X") hz = instrument.Frequency;
            else if (Synth.TryMidiNote(token, out int midi)) hz = Synth.NoteHz(midi);
            else throw new FormatException($"Pattern step '{token}' in \"{steps}\" is neither a note name, 'x', '.', '-' nor '|'.");
            _notes.Add(new Note(instrument, beat, stepBeats, hz, velocity));
            last = _notes.Count - 1;
            beat += stepBeats;
        }
        return this;
    }

    /// <summary>Renders every note into one loop buffer, scaled so the loudest sample is <paramref name="peak"/> (0 leaves the level as mixed).</summary>
    public float[] Render(float peak = 0.8f)
    {
        var loop = new float[SampleCount];
        float spb = SecondsPerBeat;
        int seed = 1;
        foreach (var n in _notes)
        {
            var tone = n.Instrument.ToneFor(n.Hz, n.LengthBeats * spb, n.Velocity);
            var samples = Synth.Render(tone, SampleRate, n.Instrument.Seed * 7919 + seed++);
            Synth.MixIntoLoop(loop, samples, (int)MathF.Round(n.Beat * spb * SampleRate));
        }
        if (peak > 0f) Synth.Normalize(loop, peak);
        return loop;
    }

    public AudioClip ToClip(string name, float peak = 0.8f) => AudioClip.Create(name, Render(peak), SampleRate);

    public override string ToString()
        => string.Create(CultureInfo.InvariantCulture, $"Sequencer {Bpm} bpm, {Beats} beats, {_notes.Count} notes");
}
