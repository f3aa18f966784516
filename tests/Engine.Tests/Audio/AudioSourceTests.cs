/*
 * Plays generated clips through the audio module and checks timing, looping, pausing and 3D level
 * without sound hardware. Each playback test creates a Runtime, builds a source with NewSource
 * over a Constant clip, then advances time with Tick, so durations turn into counts of 1/60 s
 * frames. The panning test also swaps in CapturingOutput, which keeps the mixed samples for Peak
 * to measure.
 */
using System.Numerics;
using Morvane.Engine.Audio;

namespace Morvane.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    private const float FRAME = 1f / 60f;

    /// <summary>Collects the mix the way a device would take it: as much as each frame's time covers.</summary>
    private sealed class CapturingOutput : IAudioOutput
    {
        private readonly SilentAudioOutput _clock = new();
        public readonly List<float> Samples = new();
        public int SampleRate => _clock.SampleRate;
        public bool IsDevice => false;
        public bool WantsSamples => true;
        public void BeginFrame(float unscaledDelta) => _clock.BeginFrame(unscaledDelta);
        public int NextBlock() => _clock.NextBlock();
        public void Submit(ReadOnlySpan<float> stereo) => Samples.AddRange(stereo.ToArray());
        public void Dispose() { }

        public (float Left, float Right) Peak()
        {
            float l = 0f, r = 0f;
            // Samples are interleaved, left then right; with none captured both peaks stay 0.
            for (int i = 0; i + 1 < Samples.Count; i += 2)
            {
                l = MathF.Max(l, MathF.Abs(Samples[i]));
                r = MathF.Max(r, MathF.Abs(Samples[i + 1]));
            }
            return (l, r);
        }
    }

    private static AudioClip Constant(float seconds, float value = 0.5f)
    {
        var data = new float[(int)(seconds * Synth.SAMPLE_RATE)];
        Array.Fill(data, value);
        return AudioClip.Create("constant", data);
    }

    private static AudioSource NewSource(AudioClip clip, Vector3 position = default)
    {
        var obj = new SceneObject("speaker");
        obj.Transform.Position = position;
        var source = obj.AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    [Fact]
    public void Clip_length_comes_from_its_samples_and_rate()
    {
        Assert.Equal(0.5f, AudioClip.Create("a", new float[22050], 44100).Length, 5);
        // Each 16-bit value is divided by 32768, so 16384 gives 0.5, -32768 gives exactly -1 and
        // 32767 stays just below 1. Four samples at 8000 Hz last 0.5 ms.
        var pcm = AudioClip.FromPcm16("b", new short[] { 0, 16384, -32768, 32767 }, 8000);
        Assert.Equal(4 / 8000f, pcm.Length, 6);
        Assert.Equal(new[] { 0f, 0.5f, -1f, 32767 / 32768f }, pcm.Samples.ToArray());
    }

    [Fact]
    public void Without_a_device_a_clip_plays_for_its_length_and_then_stops()
    {
        using var rt = new Runtime();
        var source = NewSource(Constant(0.5f));
        source.Play();

        int frames = 0;
        // Half a second is 30 frames, with one more allowed for rounding; the cap of 1000 ends the
        // loop if playback never stops.
        while (source.IsPlaying && frames < 1000)
        {
            rt.Tick(FRAME);
            frames++;
            if (frames == 15) Assert.Equal(0.25f, source.Time, 2);
        }

        Assert.False(rt.GetModule<AudioModule>().HasDevice);
        Assert.InRange(frames, 30, 31);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void A_looping_source_keeps_playing_and_its_time_wraps()
    {
        using var rt = new Runtime();
        var source = NewSource(Constant(0.25f));
        source.Loop = true;
        source.Play();

        for (int i = 0; i < 100; i++) rt.Tick(FRAME);

        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0f, 0.25f);
        // 100 frames are 1.667 s: six full passes of 0.25 s and 0.167 s into the seventh.
        Assert.Equal(100 * FRAME % 0.25f, source.Time, 2);
    }

    [Fact]
    public void Pause_holds_time_and_stop_disable_and_destroy_silence_the_source()
    {
        using var rt = new Runtime();
        var source = NewSource(Constant(1f));
        source.Play();
        for (int i = 0; i < 6; i++) rt.Tick(FRAME);
        source.Pause();
        // Six frames put the time near 0.1 s of a 1 s clip, so the source is silent here because
        // of the pause and not the clip's end.
        float held = source.Time;
        for (int i = 0; i < 30; i++) rt.Tick(FRAME);
        Assert.False(source.IsPlaying);
        Assert.Equal(held, source.Time);
        source.UnPause();
        rt.Tick(FRAME);
        Assert.True(source.IsPlaying);
        Assert.True(source.Time > held);

        // Disabling silences at once, and Play on a disabled source does nothing.
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        source.Play();
        Assert.False(source.IsPlaying);

        source.Enabled = true;
        source.Play();
        source.PlayOneShot(Constant(0.1f));
        // Destroy has to silence the clip and the one-shot together, with no Tick in between.
        EngineObject.Destroy(source.SceneObject);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, rt.GetModule<AudioModule>().PlayingCount);
    }

    [Fact]
    public void A_one_shot_counts_as_playing_until_it_ends()
    {
        using var rt = new Runtime();
        var source = NewSource(Constant(1f));
        source.PlayOneShot(Constant(0.1f));
        Assert.True(source.IsPlaying);
        // Seven frames are 0.117 s, just past the 0.1 s one-shot; the source's own 1 s clip was
        // never started.
        for (int i = 0; i < 7; i++) rt.Tick(FRAME);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_3d_source_pans_toward_its_side_and_fades_with_distance()
    {
        using var rt = new Runtime();
        var capture = new CapturingOutput();
        rt.GetModule<AudioModule>().SetOutput(capture);
        var ears = new SceneObject("camera");
        ears.AddComponent<AudioListener>();
        ears.Transform.Rotation = MathX.Euler(0f, 90f, 0f); // facing +X, so +Z is on the left

        (float, float) PeakOf(Vector3 at, float blend)
        {
            capture.Samples.Clear();
            var s = NewSource(Constant(0.2f), at);
            s.SpatialBlend = blend;
            s.MaxDistance = 20f;
            s.Play();
            rt.Tick(FRAME);
            EngineObject.Destroy(s.SceneObject);
            // Finishes the destroy before the next call; Peak takes a maximum, so silence from
            // this frame doesn't lower it.
            rt.Tick(FRAME);
            return capture.Peak();
        }

        // With blend 0 the position is ignored: full level on both sides at 50 units, far beyond
        // MaxDistance.
        var (flatL, flatR) = PeakOf(new Vector3(0f, 0f, 50f), 0f);
        Assert.Equal(0.5f, flatL, 3);
        Assert.Equal(0.5f, flatR, 3);

        // At 0.5 units there is no distance loss yet, so only panning shows: left keeps 0.5 and
        // right loses the PAN_DEPTH share.
        var (nearL, nearR) = PeakOf(new Vector3(0f, 0f, 0.5f), 1f);
        Assert.Equal(0.5f, nearL, 3);
        Assert.Equal(0.5f * (1f - AudioModule.PAN_DEPTH), nearR, 3);

        var (midL, _) = PeakOf(new Vector3(0f, 0f, 5f), 1f);
        Assert.Equal(0.5f * AudioModule.DistanceGain(5f, 1f, 20f), midL, 3);
        Assert.InRange(midL, 0.01f, nearL * 0.5f);

        var (farL, farR) = PeakOf(new Vector3(0f, 0f, 25f), 1f);
        Assert.Equal(0f, farL);
        Assert.Equal(0f, farR);
    }
}
