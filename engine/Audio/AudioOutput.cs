using Raylib_cs;

namespace Morvane.Engine.Audio;

/// <summary>Where the mixed sound goes. The mixer asks for blocks each frame and hands over interleaved stereo floats.</summary>
public interface IAudioOutput : IDisposable
{
    int SampleRate { get; }

    /// <summary>True when samples reach a real device (false for the silent output).</summary>
    bool IsDevice { get; }

    /// <summary>False when the output only needs time to pass (the mixer then advances playback without mixing).</summary>
    bool WantsSamples { get; }

    /// <summary>Called once per frame with the unscaled frame time.</summary>
    void BeginFrame(float unscaledDelta);

    /// <summary>Frames wanted now (at most <see cref="AudioModule.BLOCK_FRAMES"/>); 0 when nothing more is needed this frame.</summary>
    int NextBlock();

    /// <summary>One block of interleaved stereo samples (left, right, ...), as many frames as <see cref="NextBlock"/> asked for.</summary>
    void Submit(ReadOnlySpan<float> stereo);
}

/// <summary>No device: playback advances with the frame clock and nothing is heard.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    private double _pending;

    public SilentAudioOutput(int sampleRate = AudioModule.OUTPUT_SAMPLE_RATE) => SampleRate = sampleRate;

    public int SampleRate { get; }
    public bool IsDevice => false;
    public bool WantsSamples => false;

    public void BeginFrame(float unscaledDelta) => _pending += Math.Max(0f, unscaledDelta) * (double)SampleRate;

    public int NextBlock()
    {
        int n = (int)Math.Min(_pending, AudioModule.BLOCK_FRAMES);
        _pending -= n;
        return n;
    }

    public void Submit(ReadOnlySpan<float> stereo) { }

    public void Dispose() { }
}

/// <summary>
/// The sound card through one Raylib audio stream (32-bit float stereo). It is refilled from the main thread whenever
/// Raylib has played one of its two sub-buffers, so nothing runs on the audio thread and no locking is needed.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    private readonly AudioStream _stream;
    private readonly int _frames;
    private int _blocksThisFrame;

    private RaylibAudioOutput(AudioStream stream, int sampleRate, int frames)
    {
        _stream = stream;
        SampleRate = sampleRate;
        _frames = frames;
    }

    public int SampleRate { get; }
    public bool IsDevice => true;
    public bool WantsSamples => true;

    /// <summary>Opens the device and a stream; null (with the reason) when there is no device or no native library.</summary>
    public static RaylibAudioOutput? TryOpen(int sampleRate, int frames, out string reason)
    {
        reason = "";
        try
        {
            if (!Raylib.IsAudioDeviceReady()) Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                reason = "no audio device could be opened";
                return null;
            }
            Raylib.SetAudioStreamBufferSizeDefault(frames);
            var stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Raylib.CloseAudioDevice();
                reason = "the audio stream could not be created";
                return null;
            }
            Raylib.PlayAudioStream(stream);
            return new RaylibAudioOutput(stream, sampleRate, frames);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or TypeInitializationException)
        {
            reason = "the native audio library is unavailable (" + e.Message + ")";
            return null;
        }
    }

    public void BeginFrame(float unscaledDelta) => _blocksThisFrame = 0;

    public int NextBlock()
    {
        // Two sub-buffers: at most both can be free at once.
        if (_blocksThisFrame >= 2 || !Raylib.IsAudioStreamProcessed(_stream)) return 0;
        _blocksThisFrame++;
        return _frames;
    }

    public void Submit(ReadOnlySpan<float> stereo)
    {
        fixed (float* p = stereo) Raylib.UpdateAudioStream(_stream, p, stereo.Length / 2);
    }

    public void Dispose()
    {
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
