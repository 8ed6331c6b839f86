/*
 * Runs whole game sessions and checks the two audio channels through AudioManager's static fields:
 * the looping background music and the single effect source. Each test opens a GameSession, which
 * starts the music by itself, then calls AudioManager or clicks a button and reads back clip,
 * volume and play count. The restart test opens two sessions over one data folder, so the stored
 * volumes are what links them.
 */
using com.audio;
using Engine.Audio;

namespace Game.Tests.Audio;

/// <summary>
/// The music loops from the start at the stored volume, a click restarts the effect channel with
/// the button sound, and switching either volume off survives a restart.
/// </summary>
public class AudioManagerTests
{
    /// <summary>
    /// Read from the static field at each use, so after a second session has started these give its
    /// sources and not those of the closed one.
    /// </summary>
    private static AudioSource Music => AudioManager._AudioSource_BackgroundAudio!;
    private static AudioSource Effect => AudioManager._AudioSource_AudioEffectA!;

    [Fact]
    public void A_first_start_plays_the_music_in_a_loop_at_full_volume_and_asking_again_does_not_restart_it()
    {
        using var s = new GameSession();
        Assert.True(AudioManager.isBGMOpen());
        Assert.True(AudioManager.isEffOpen());
        Assert.Same(s.Node("AudioManager/BGM").GetComponent<AudioSource>(), Music);
        Assert.Same(s.Node("AudioManager/Effect").GetComponent<AudioSource>(), Effect);
        Assert.Equal("Sound/BGM", Music.Clip!.Path);
        Assert.True(Music.Loop && Music.IsPlaying);
        Assert.Equal(1f, Music.Volume);
        // One start so far; the count staying at 1 after the next request shows that the running
        // clip was left alone, which IsPlaying could not tell.
        Assert.Equal(1, Music.PlayCount);

        AudioManager.PlayBackground("BGM");
        s.Host.StepFrames(5);
        Assert.Equal(1, Music.PlayCount);
        Assert.Empty(s.Warnings);
    }

    [Fact]
    public void Volumes_switched_off_are_stored_and_a_restart_starts_silent_with_the_music_still_running()
    {
        // Both sessions need the same folder, so the test names it and removes it; the GUID keeps
        // parallel runs apart.
        var data = Path.Combine(Path.GetTempPath(), "rr-audio-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The block form closes the first session before the second opens on the same data.
            using (var s = new GameSession(dataPath: data))
            {
                AudioManager.SetAudioBackgroundVolumns(0);
                AudioManager.SetAudioEffectVolumns(0);
                Assert.Equal(0f, Music.Volume);
                Assert.True(Music.IsPlaying); // off means silent, not stopped
            }
            using var again = new GameSession(dataPath: data);
            Assert.False(AudioManager.isBGMOpen());
            Assert.False(AudioManager.isEffOpen());
            Assert.Equal(0f, Music.Volume);
            Assert.True(Music.IsPlaying);
            Assert.True(again.Host.Click("Canvas/UI_Main/start"));
            Assert.Equal(1, Effect.PlayCount); // the click still plays, at volume 0
            Assert.Equal(0f, Effect.Volume);
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void Every_click_type_plays_the_button_sound_and_a_second_click_restarts_it()
    {
        using var s = new GameSession();
        // The click type makes no difference to the sound: three different values give three plays
        // of one clip.
        foreach (uint type in new uint[] { 0, 1, 7 }) AudioManager.PlayClickAudio(type);
        Assert.Equal(3, Effect.PlayCount);
        Assert.Equal("Sound/button", Effect.LastPlayed!.Path);
        Assert.False(Effect.Loop);
        Assert.Empty(s.Warnings);
    }

    /// <summary>
    /// The texts are compared whole. An empty name gives the same line on both channels, while an
    /// unknown clip gives each channel its own.
    /// </summary>
    [Theory]
    [InlineData("effect", "", "[AudioManager/PlayBackground()] strAudioName==null !")]
    [InlineData("effect", "nosuchsound", "[AudioManager/PlayAudioEffectA()] audioClip==null ! Please Check! ")]
    [InlineData("music", "", "[AudioManager/PlayBackground()] strAudioName==null !")]
    [InlineData("music", "nosuchsound", "[AudioManager/PlayBackground()] audioClip==null !")]
    public void A_missing_name_or_clip_is_one_warning_and_what_plays_goes_on(string channel, string name, string line)
    {
        using var s = new GameSession();
        // Taken as a baseline, so the later check shows that the failed request started no effect.
        int effects = Effect.PlayCount;
        if (channel == "effect") AudioManager.PlayAudioEffect(name);
        else AudioManager.PlayBackground(name);
        // Comparing the whole list rules out a second warning as well as a wrong one.
        Assert.Equal([line], s.Warnings);
        Assert.Equal(effects, Effect.PlayCount);
        Assert.Equal("Sound/BGM", Music.Clip!.Path);
        Assert.True(Music.IsPlaying);
    }
}
