/*
 * Plays music through one looping source and effects through sources that callers pass in.
 * BuildTemplate wires the sources and clips, CreateInstance uses the template path that GameBoot
 * registers, and Awake fetches the StorageSystem, which Game binds before it creates this system.
 * The player's switches act through Volume and MuteAudio through Mute, so neither setting
 * overwrites the other.
 */
using Morvane.Engine;
using Morvane.Engine.Audio;
using Morvane.Framework;

namespace Morvane.Game;

/// <summary>Plays the music and every sound effect under the player's music and sound switches.</summary>
public sealed class AudioSystem : Component
{
    public const float SPATIAL_BLEND_0 = 0.0f;
    public const float SPATIAL_BLEND_1 = 1.0f;

    public AudioSource? _music;
    private StorageSystem? _crazySystem;
    public AudioClip? MenuMusic;
    public AudioClip? GameplayMusic;
    public AudioSource? DefeatSound;
    public AudioSource? VictorySound;
    public AudioSource? ButtonSound;
    public AudioSource? ClosedSound;
    private bool _isMute;

    public static AudioSystem CreateInstance() => SystemTemplates.Create<AudioSystem>(Constants.AUDIO_SYSTEM_TEMPLATE_PATH);

    /// <summary>The template: the music player, the two tracks and the four shared sounds.</summary>
    public static SceneObject BuildTemplate()
    {
        var root = SceneObject.CreateTemplate("[AudioSystem]");
        var system = root.AddComponent<AudioSystem>();
        AudioSource Source(string name, AudioClip? clip, bool loop)
        {
            var o = new SceneObject(name, root.Transform);
            var s = o.AddComponent<AudioSource>();
            s.Clip = clip;
            s.Loop = loop;
            s.SpatialBlend = SPATIAL_BLEND_0;
            return s;
        }
        // No clip yet: PlayMusic assigns the track, whereas the four effects below keep the clip
        // given here.
        system._music = Source("Music", null, true);
        system.MenuMusic = GameSounds.MenuMusic;
        system.GameplayMusic = GameSounds.GameplayMusic;
        system.DefeatSound = Source("DefeatSound", GameSounds.Defeat, false);
        system.VictorySound = Source("VictorySound", GameSounds.Victory, false);
        system.ButtonSound = Source("ButtonSound", GameSounds.Button, false);
        system.ClosedSound = Source("ClosedSound", GameSounds.Closed, false);
        return root;
    }

    protected override void Awake()
    {
        _isMute = false;
        _crazySystem = Injector.GetVariable<StorageSystem>();
    }

    /// <summary>
    /// Read afresh on each use, with the save defaults standing in when no storage system was
    /// found.
    /// </summary>
    private bool MusicOn => _crazySystem?.Music ?? SavesData.Default.MUSIC;
    private bool SoundsOn => _crazySystem?.Sounds ?? SavesData.Default.SOUNDS;

    /// <summary>
    /// Restarts from the beginning even for the same clip. With music switched off the track still
    /// runs at volume 0, so SetMusicVolume can later bring it in without a restart.
    /// </summary>
    public void PlayMusic(AudioClip? clip)
    {
        if (_music is null) return;
        _music.Clip = clip;
        _music.Time = 0f;
        _music.Volume = MusicOn ? 1f : 0f;
        _music.Mute = _isMute;
        _music.Play();
    }

    public void SetMusicVolume()
    {
        if (_music is not null) _music.Volume = MusicOn ? 1f : 0f;
    }

    public void StopMusic() => _music?.Stop();

    /// <summary>
    /// Volume and mute are refreshed first, so a sound already playing takes the current settings
    /// too. With isCheckPlaying true a playing sound is left to finish; with false Play is called
    /// again, provided the source is enabled.
    /// </summary>
    public void PlaySound(AudioSource? sound, bool isCheckPlaying)
    {
        if (sound is null) return;
        sound.Volume = SoundsOn ? 1f : 0f;
        sound.Mute = _isMute;
        if (isCheckPlaying)
        {
            if (!sound.IsPlaying) sound.Play();
            return;
        }
        if (sound.Enabled) sound.Play();
    }

    public void StopSound(AudioSource? sound) => sound?.Stop();

    /// <summary>
    /// The music changes at once; an effect source takes the flag on its next PlaySound.
    /// </summary>
    public void MuteAudio(bool flag)
    {
        _isMute = flag;
        if (_music is not null) _music.Mute = flag;
    }

    /// <summary>What is playing now (for reports and tests).</summary>
    public AudioClip? CurrentMusic => _music is { IsPlaying: true } ? _music.Clip : null;
}
