namespace Morvane.Engine.Audio;

/// <summary>
/// A mono sound held in memory as float samples in [-1, 1]. Every clip of the game is synthesized in code
/// (see <see cref="Synth"/>), so there is no decoder: a clip is made from samples.
/// </summary>
public sealed class AudioClip
{
    public const int MIN_SAMPLE_RATE = 8000;
    public const int MAX_SAMPLE_RATE = 192000;

    private volatile float[] _samples;
    // Set while the samples of a deferred clip are still being made on a worker.
    private Task? _making;

    private AudioClip(string name, float[] samples, int sampleRate)
    {
        if (sampleRate < MIN_SAMPLE_RATE || sampleRate > MAX_SAMPLE_RATE)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"Clip '{name}': sample rate must be {MIN_SAMPLE_RATE}..{MAX_SAMPLE_RATE} Hz.");
        Name = name ?? "";
        SampleRate = sampleRate;
        _samples = Sanitized(samples);
    }

    // A NaN from a synthesis bug would poison the whole mix; silence it here once.
    private static float[] Sanitized(float[] samples)
    {
        for (int i = 0; i < samples.Length; i++)
            if (!float.IsFinite(samples[i])) samples[i] = 0f;
        return samples;
    }

    /// <summary>
    /// A clip whose samples <paramref name="make"/> renders on a worker thread (long music), so nobody waits for it at
    /// start-up; it takes the made clip's sample rate (<paramref name="sampleRate"/> stands until then). Until they are there a source playing it plays silence, and it sounds from the start once they arrive.
    /// Reading its samples or length waits for them.
    /// </summary>
    public static AudioClip Deferred(string name, Func<AudioClip> make, int sampleRate = Synth.SAMPLE_RATE)
    {
        var clip = new AudioClip(name, Array.Empty<float>(), sampleRate);
        clip._making = Task.Run(() =>
        {
            try
            {
                // The rate the samples were made at is the one they play at (set before the samples are seen).
                var made = make();
                clip.SampleRate = made.SampleRate;
                clip._samples = Sanitized(made._samples);
            }
            catch (Exception e) { EngineLog.Exception(e, $"[Audio] Making the clip '{name}'"); }
        });
        return clip;
    }

    /// <summary>False while a deferred clip's samples are still being made.</summary>
    public bool IsReady => _making is null || _making.IsCompleted;

    /// <summary>The samples, waiting for a deferred clip's first.</summary>
    private float[] Ready
    {
        get
        {
            _making?.Wait();
            return _samples;
        }
    }

    /// <summary>Makes a clip that owns <paramref name="samples"/> (not copied: do not change the array afterwards).</summary>
    public static AudioClip Create(string name, float[] samples, int sampleRate = Synth.SAMPLE_RATE)
    {
        ArgumentNullException.ThrowIfNull(samples);
        return new AudioClip(name, samples, sampleRate);
    }

    /// <summary>Makes a clip from signed 16-bit samples.</summary>
    public static AudioClip FromPcm16(string name, ReadOnlySpan<short> samples, int sampleRate = Synth.SAMPLE_RATE)
    {
        var data = new float[samples.Length];
        for (int i = 0; i < data.Length; i++) data[i] = samples[i] / 32768f;
        return new AudioClip(name, data, sampleRate);
    }

    public string Name { get; set; }
    public int SampleRate { get; private set; }
    public int Channels => 1;

    /// <summary>Number of samples (frames, as the clip is mono).</summary>
    public int SampleCount => Ready.Length;

    /// <summary>Duration in seconds.</summary>
    public float Length => Ready.Length / (float)SampleRate;

    public ReadOnlySpan<float> Samples => Ready;

    /// <summary>The samples as they are now, without waiting (empty while a deferred clip is being made): for the mixer.</summary>
    internal float[] Data => _samples;

    /// <summary>The samples as signed 16-bit values (clamped).</summary>
    public short[] ToPcm16()
    {
        var samples = Ready;
        var pcm = new short[samples.Length];
        for (int i = 0; i < pcm.Length; i++)
            pcm[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f);
        return pcm;
    }

    /// <summary>Writes the clip as a 16-bit mono WAV file (for listening to a synthesized sound outside the game).</summary>
    public void SaveWav(string path)
    {
        var pcm = ToPcm16();
        using var w = new BinaryWriter(File.Create(path));
        int dataBytes = pcm.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);          // PCM
        w.Write((short)1);          // mono
        w.Write(SampleRate);
        w.Write(SampleRate * 2);    // bytes per second
        w.Write((short)2);          // block align
        w.Write((short)16);         // bits per sample
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in pcm) w.Write(s);
    }

    public override string ToString() => $"AudioClip '{Name}' ({Length:0.###} s, {SampleRate} Hz)";
}
