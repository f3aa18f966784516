namespace Morvane.Engine.Audio;

/// <summary>
/// Plays clips from a scene object. 2D sources (spatial blend 0) sound the same everywhere; 3D sources (blend 1) fade with
/// distance from the <see cref="AudioListener"/> and pan to its left or right. Playback time runs on the unscaled clock,
/// with or without an audio device, so code that waits for a clip to end behaves the same everywhere.
/// </summary>
public sealed class AudioSource : Component
{
    public const int MAX_ONE_SHOTS = 8;

    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private float _minDistance = 1f;
    private float _maxDistance = 40f;

    // Playback state, owned by this instance (reset on clone).
    internal Voice Main;
    internal Voice[]? OneShots;
    internal bool Paused;
    internal int Slot = -1;
    internal float LastLeft, LastRight;
    internal bool HasLastGains;

    /// <summary>The clip <see cref="Play"/> starts. Changing it stops what the source was playing (one-shots go on).</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            Main = default;
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed (and pitch) factor, 0.1..3.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = Math.Clamp(value, 0.1f, 3f);
    }

    /// <summary>Silences the source without stopping it (time goes on).</summary>
    public bool Mute { get; set; }

    public bool Loop { get; set; }

    /// <summary>Starts the clip whenever the source is enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>0: flat 2D sound; 1: fully positional 3D sound; values between mix the two.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Within this distance (metres) a 3D sound plays at full volume.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = MathF.Max(0.01f, value);
    }

    /// <summary>At and beyond this distance (metres) a 3D sound is silent.</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = MathF.Max(0.02f, value);
    }

    /// <summary>True while the clip or a one-shot is sounding (false when paused).</summary>
    public bool IsPlaying => !Paused && (Main.Active || AnyOneShot());

    public bool IsPaused => Paused;

    /// <summary>Position in the clip, seconds. Setting it seeks (clamped to the clip).</summary>
    public float Time
    {
        get => Main.Active && _clip is not null ? (float)(Main.Position / _clip.SampleRate) : 0f;
        set
        {
            if (_clip is null || !Main.Active) return;
            // The samples as they are: a clip still being made is sought to its start, without waiting for it.
            int count = _clip.Data.Length;
            Main.Position = Math.Clamp(value, 0f, count / (float)_clip.SampleRate) * (double)_clip.SampleRate;
            if (Main.Position >= count) Main.Position = Loop ? 0 : count;
        }
    }

    /// <summary>
    /// Starts the clip from its beginning (restarting it when it already plays). Does nothing without a clip or while
    /// the source is disabled or its object inactive.
    /// </summary>
    public void Play()
    {
        if (_clip is null || !IsActiveAndEnabled) return;
        Main = new Voice { Clip = _clip, Gain = 1f, Active = true };
        Paused = false;
        HasLastGains = false;
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever this source plays, at this source's settings times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled) return;
        if (!IsPlaying) HasLastGains = false;
        OneShots ??= new Voice[2];
        int free = -1;
        for (int i = 0; i < OneShots.Length; i++)
            if (!OneShots[i].Active) { free = i; break; }
        if (free < 0)
        {
            if (OneShots.Length < MAX_ONE_SHOTS)
            {
                free = OneShots.Length;
                Array.Resize(ref OneShots, Math.Min(MAX_ONE_SHOTS, OneShots.Length * 2));
            }
            else
            {
                // Full: the one-shot that has played longest gives way.
                free = 0;
                for (int i = 1; i < OneShots.Length; i++)
                    if (OneShots[i].Position / OneShots[i].Clip!.SampleRate > OneShots[free].Position / OneShots[free].Clip!.SampleRate) free = i;
            }
        }
        OneShots[free] = new Voice { Clip = clip, Gain = MathF.Max(0f, volumeScale), Active = true };
        Paused = false;
    }

    /// <summary>Stops the clip and every one-shot; the next <see cref="Play"/> starts from the beginning.</summary>
    public void Stop()
    {
        Main = default;
        if (OneShots is not null) Array.Clear(OneShots);
        Paused = false;
    }

    /// <summary>Holds playback where it is; <see cref="UnPause"/> goes on from there.</summary>
    public void Pause()
    {
        if (Main.Active || AnyOneShot()) Paused = true;
    }

    public void UnPause() => Paused = false;

    private bool AnyOneShot()
    {
        if (OneShots is null) return false;
        for (int i = 0; i < OneShots.Length; i++)
            if (OneShots[i].Active) return true;
        return false;
    }

    protected internal override void OnEnable()
    {
        Runtime.Current.GetModule<AudioModule>().Register(this);
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        Runtime.Current.FindModule<AudioModule>()?.Unregister(this);
    }

    protected internal override void OnCloned()
    {
        Main = default;
        OneShots = null;
        Paused = false;
        Slot = -1;
        HasLastGains = false;
    }
}

/// <summary>One playing clip: where it is and how loud relative to its source.</summary>
internal struct Voice
{
    public AudioClip? Clip;
    /// <summary>In clip samples (fractional when the pitch or the rates differ).</summary>
    public double Position;
    public float Gain;
    public bool Active;
}
