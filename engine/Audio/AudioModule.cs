using System.Numerics;

namespace Morvane.Engine.Audio;

/// <summary>
/// Mixes every playing <see cref="AudioSource"/> in software, once per frame after late update (so listeners on cameras
/// have moved), into the output: the sound card on the desktop, or a silent output that only lets time pass when there
/// is no device (headless runs, servers, CI). Opening the device never throws; a failure logs one warning.
/// </summary>
public sealed class AudioModule : EngineModule
{
    public const int OUTPUT_SAMPLE_RATE = 44100;

    /// <summary>Frames per device sub-buffer (about 46 ms): long enough to ride out a slow frame at 60 fps.</summary>
    public const int BLOCK_FRAMES = 2048;

    /// <summary>How much the far ear loses when a 3D sound is fully to one side.</summary>
    public const float PAN_DEPTH = 0.8f;

    private static bool _warnedNoDevice;

    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioListener> _listeners = new();
    private readonly float[] _mix = new float[BLOCK_FRAMES * 2];
    private IAudioOutput? _output;
    private float _masterVolume = 1f;

    public override int Order => 1000;

    /// <summary>Master volume of everything, 0..1.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>True when sound reaches a real device.</summary>
    public bool HasDevice => Output.IsDevice;

    /// <summary>The output in use (opened on first need).</summary>
    public IAudioOutput Output => _output ??= OpenOutput();

    /// <summary>Replaces the output (tests capture the mix this way). The old one is closed.</summary>
    public void SetOutput(IAudioOutput output)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (!ReferenceEquals(_output, output)) _output?.Dispose();
        _output = output;
    }

    /// <summary>Sources that are sounding now.</summary>
    public int PlayingCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _sources.Count; i++)
                if (_sources[i].IsPlaying) n++;
            return n;
        }
    }

    /// <summary>The listener that hears, or null.</summary>
    public AudioListener? Listener
    {
        get
        {
            for (int i = 0; i < _listeners.Count; i++)
                if (_listeners[i].IsActiveAndEnabled) return _listeners[i];
            return null;
        }
    }

    private IAudioOutput OpenOutput()
    {
        if (Runtime.IsHeadless) return new SilentAudioOutput();
        var device = RaylibAudioOutput.TryOpen(OUTPUT_SAMPLE_RATE, BLOCK_FRAMES, out string reason);
        if (device is not null) return device;
        if (!_warnedNoDevice)
        {
            _warnedNoDevice = true;
            EngineLog.Warning($"[Audio] No sound: {reason}. The game goes on silently.");
        }
        return new SilentAudioOutput();
    }

    internal void Register(AudioSource source)
    {
        if (source.Slot >= 0) return;
        source.Slot = _sources.Count;
        _sources.Add(source);
    }

    internal void Unregister(AudioSource source)
    {
        int slot = source.Slot;
        if (slot < 0 || slot >= _sources.Count || !ReferenceEquals(_sources[slot], source)) return;
        int last = _sources.Count - 1;
        _sources[slot] = _sources[last];
        _sources[slot].Slot = slot;
        _sources.RemoveAt(last);
        source.Slot = -1;
    }

    internal void AddListener(AudioListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    public override void ObjectDestroyed(EngineObject obj)
    {
        // A destroyed source falls silent at once, not at the end of the frame.
        if (obj is AudioSource source)
        {
            source.Stop();
            Unregister(source);
        }
        else if (obj is AudioListener listener) RemoveListener(listener);
    }

    public override void PostLateUpdate()
    {
        var output = Output;
        output.BeginFrame(Runtime.Clock.UnscaledDeltaTime);
        int frames;
        while ((frames = output.NextBlock()) > 0)
        {
            if (output.WantsSamples)
            {
                var block = _mix.AsSpan(0, frames * 2);
                MixBlock(block, frames, output.SampleRate);
                output.Submit(block);
            }
            else AdvanceAll(frames, output.SampleRate);
        }
    }

    public override void Shutdown()
    {
        _output?.Dispose();
        _output = null;
        _sources.Clear();
        _listeners.Clear();
    }

    // --- Mixing ----------------------------------------------------------------

    private void MixBlock(Span<float> block, int frames, int outputRate)
    {
        block.Clear();
        var listener = Listener;
        bool hasListener = listener is not null;
        Vector3 ears = hasListener ? listener!.Transform.Position : Vector3.Zero;
        Vector3 right = hasListener ? listener!.Transform.Right : Vector3.UnitX;
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (!s.IsPlaying) continue;
            Gains(s, hasListener, ears, right, out float left, out float rightGain);
            if (!s.HasLastGains)
            {
                s.LastLeft = left;
                s.LastRight = rightGain;
                s.HasLastGains = true;
            }
            if (s.Main.Active) MixVoice(ref s.Main, s.Loop, s.Pitch, outputRate, block, frames, s.LastLeft, left, s.LastRight, rightGain);
            if (s.OneShots is { } shots)
                for (int k = 0; k < shots.Length; k++)
                    if (shots[k].Active) MixVoice(ref shots[k], false, s.Pitch, outputRate, block, frames, s.LastLeft, left, s.LastRight, rightGain);
            s.LastLeft = left;
            s.LastRight = rightGain;
        }
        for (int i = 0; i < block.Length; i++) block[i] = Math.Clamp(block[i], -1f, 1f);
    }

    private void AdvanceAll(int frames, int outputRate)
    {
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (!s.IsPlaying) continue;
            if (s.Main.Active) Advance(ref s.Main, s.Loop, s.Pitch, outputRate, frames);
            if (s.OneShots is { } shots)
                for (int k = 0; k < shots.Length; k++)
                    if (shots[k].Active) Advance(ref shots[k], false, s.Pitch, outputRate, frames);
        }
    }

    private void Gains(AudioSource s, bool hasListener, Vector3 ears, Vector3 right, out float left, out float rightGain)
    {
        float gain = s.Mute ? 0f : s.Volume * _masterVolume;
        float blend = s.SpatialBlend;
        float pan = 0f;
        if (blend > 0f)
        {
            float attenuation = 0f;
            if (hasListener)
            {
                var d = s.Transform.Position - ears;
                float distance = d.Length();
                attenuation = DistanceGain(distance, s.MinDistance, s.MaxDistance);
                if (distance > 1e-4f) pan = Vector3.Dot(d, right) / distance * blend;
            }
            gain *= 1f + (attenuation - 1f) * blend;
        }
        left = gain * (pan > 0f ? 1f - PAN_DEPTH * pan : 1f);
        rightGain = gain * (pan < 0f ? 1f + PAN_DEPTH * pan : 1f);
    }

    /// <summary>Volume factor of a 3D sound at <paramref name="distance"/>: 1 within min, falling as min/distance, and 0 at max.</summary>
    public static float DistanceGain(float distance, float minDistance, float maxDistance)
    {
        if (distance <= minDistance) return 1f;
        if (distance >= maxDistance || maxDistance <= minDistance) return 0f;
        return minDistance / distance * (maxDistance - distance) / (maxDistance - minDistance);
    }

    private static double Step(AudioClip clip, float pitch, int outputRate) => clip.SampleRate * (double)pitch / outputRate;

    private static void Advance(ref Voice v, bool loop, float pitch, int outputRate, int frames)
    {
        var clip = v.Clip!;
        int length = clip.Data.Length;
        // A clip still being made waits at its start.
        if (length == 0 && !clip.IsReady) return;
        v.Position += Step(clip, pitch, outputRate) * frames;
        if (v.Position < length) return;
        if (loop && length > 0) v.Position %= length;
        else v = default;
    }

    private static void MixVoice(ref Voice v, bool loop, float pitch, int outputRate, Span<float> block, int frames,
        float left0, float left1, float right0, float right1)
    {
        var data = v.Clip!.Data;
        int length = data.Length;
        if (length == 0)
        {
            if (v.Clip.IsReady) v = default;
            return;
        }
        double step = Step(v.Clip, pitch, outputRate);
        double pos = v.Position;
        float gain = v.Gain;
        // Gains glide across the block, so volume and pan changes do not click.
        float inv = 1f / frames;
        for (int i = 0; i < frames; i++)
        {
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            float a = data[i0];
            int i1 = i0 + 1;
            float b = i1 < length ? data[i1] : loop ? data[0] : 0f;
            float x = (a + (b - a) * frac) * gain;
            float u = i * inv;
            block[2 * i] += x * (left0 + (left1 - left0) * u);
            block[2 * i + 1] += x * (right0 + (right1 - right0) * u);
            pos += step;
            if (pos >= length)
            {
                if (!loop) { v = default; return; }
                pos %= length;
            }
        }
        v.Position = pos;
    }
}
