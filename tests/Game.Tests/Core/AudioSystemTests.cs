/*
 * Checks how the audio system applies the sound and music switches, restarts and muting on a
 * booted game, and that the music clips loop cleanly. Switching sounds or music off sets the
 * volume to 0 and leaves the source playing, whereas MuteAudio sets the mute flag of the sources.
 */
using Morvane.Engine.Audio;

namespace Morvane.Game.Tests.Core;

public class AudioSystemTests
{
    [Fact]
    public void Switches_set_volume_and_mute_and_check_playing_does_not_restart()
    {
        using var h = GameHarness.Boot();
        h.Frames(3);
        var audio = h.Get<AudioSystem>()!;
        var store = h.Get<StorageSystem>()!;
        var button = audio.ButtonSound!;

        store.SetSounds(false);
        audio.PlaySound(button, false);
        Assert.True(button.IsPlaying);
        Assert.Equal(0f, button.Volume);

        store.SetSounds(true);
        h.Frames(1);
        float t = button.Time;
        // With true a source that is already playing keeps its position, but its volume still
        // follows the switch, from 0 back to 1.
        audio.PlaySound(button, true);
        Assert.Equal(1f, button.Volume);
        Assert.Equal(t, button.Time);   // not restarted

        button.Enabled = false;
        // Stopped first, so that IsPlaying afterwards shows only whether the disabled source was
        // started.
        audio.StopSound(button);
        audio.PlaySound(button, false);
        Assert.False(button.IsPlaying);
        button.Enabled = true;

        audio.MuteAudio(true);
        audio.PlaySound(audio.VictorySound, false);
        Assert.True(audio.VictorySound!.Mute);
        Assert.True(audio._music!.Mute);
    }

    [Fact]
    public void Play_music_restarts_the_clip_and_music_switch_only_changes_volume()
    {
        using var h = GameHarness.Boot();
        h.Frames(3);
        var audio = h.Get<AudioSystem>()!;
        audio.PlayMusic(audio.MenuMusic);
        h.Seconds(1f);
        Assert.True(audio._music!.Time > 0.5f);
        audio.PlayMusic(audio.MenuMusic);
        Assert.True(audio._music.Time < 0.05f);
        // Stored first, so that SetMusicVolume has the new value to apply.
        h.Get<StorageSystem>()!.SetMusic(false);
        audio.SetMusicVolume();
        Assert.Equal(0f, audio._music.Volume);
        Assert.True(audio._music.IsPlaying);
    }

    [Fact]
    public void Music_loops_are_long_and_seamless()
    {
        foreach (var clip in new[] { GameSounds.MenuMusic, GameSounds.GameplayMusic })
        {
            Assert.True(clip.Length >= 30f, $"{clip.Name} is {clip.Length} s");
            // In a loop the last sample is followed by the first, so a large difference between
            // them is heard as a click.
            var s = clip.Samples;
            Assert.True(MathF.Abs(s[^1] - s[0]) < 0.05f, $"{clip.Name} clicks at its seam");
        }
    }
}
