/*
 * Runs whole battles in a test session and checks which sound clips start, in what order and at
 * what volume. Listen swaps the world's audio backend for a HeardSounds, which notes a clip only
 * when its source sits under a node named Sfx. Click sounds play on AudioManager's own source, so
 * they are checked through its play count instead. Each test then drives the battle and reads the
 * noted list, clearing it between steps where only the newest sounds matter.
 */
using com.audio;
using Game.Feel;
using static Game.Tests.Screens.HudPlay;

namespace Game.Tests.Feel;

/// <summary>The moments of a battle are heard on voices of their own, picked from the sound table, and not at all with sound off.</summary>
public class FeelSoundTests
{
    /// <summary>
    /// The backend is swapped after the session is built, so sounds started while it loads are not
    /// in the list. The caller owns the session and must dispose it.
    /// </summary>
    private static (GameSession, HeardSounds) Listen(int battles = 0)
    {
        var s = Session(battles: battles);
        var ears = new HeardSounds();
        s.World.Audio = ears;
        return (s, ears);
    }

    [Fact]
    public void The_countdown_ticks_three_times_then_go_and_each_answer_has_its_sounds()
    {
        var (s, ears) = Listen();
        using var _ = s;
        s.Play();
        Assert.Equal(["Sound/tick", "Sound/tick", "Sound/tick", "Sound/go"], ears.Clips);

        ears.Played.Clear();
        // Read before the answer, because the expected clips depend on the enemy being answered:
        // name "0" gives hit and down, any other name gives jump, crate and land.
        bool soldier = Manager.m_enemyobj[0].Name == "0";
        s.Answer();
        s.Host.RunSeconds(0.6);
        // Coin clips are filtered out, so the order of the rest is checked however many coins are
        // heard in between.
        Assert.Equal(soldier ? ["Sound/hit", "Sound/down"] : ["Sound/jump", "Sound/crate", "Sound/land"], ears.Clips.Where(c => c != "Sound/coin"));

        ears.Played.Clear();
        s.Die();
        Assert.Equal(["Sound/wrong", "Sound/fall"], ears.Clips.Where(c => c != "Sound/coin"));
        Assert.Empty(s.Warnings);
    }

    [Fact]
    public void Sounds_overlap_on_separate_voices_at_their_table_level_and_the_click_channel_keeps_its_own()
    {
        var (s, ears) = Listen();
        using var _ = s;
        s.Play();
        // Counted after the countdown, so the answer alone must account for the one extra play
        // below.
        var clickPlays = AudioManager._AudioSource_AudioEffectA!.PlayCount;
        var voices = s.Node("Feel/Sfx").Children.Select(v => v.GetComponent<Engine.Audio.AudioSource>()!).ToList();
        Assert.Equal(SoundBoard.VoiceCount, voices.Count);
        // the four countdown sounds went to four different voices, none cut
        Assert.Equal(4, voices.Count(v => v.PlayCount == 1));
        // the tick plays at its level in the table (under 1, so a level left out would show)
        var tickLevel = s.Node("Feel/Sfx").GetComponent<SoundBoard>()!.Table.CueFor(FeelEvent.CountdownTick)!.Volume;
        Assert.InRange(tickLevel, 0.05f, 0.95f);
        Assert.Equal(tickLevel, ears.Played[0].Volume, 3);
        s.Answer();
        Assert.Equal(clickPlays + 1, AudioManager._AudioSource_AudioEffectA!.PlayCount);
        Assert.Equal("Sound/button", AudioManager._AudioSource_AudioEffectA!.LastPlayed!.Path);
    }

    [Fact]
    public void With_sound_off_no_event_is_heard()
    {
        var (s, ears) = Listen();
        using var _ = s;
        // Set before play starts, so the countdown has to be silent too.
        AudioManager.SetAudioEffectVolumns(0);
        s.Play();
        s.Answer();
        s.Host.RunSeconds(0.6);
        s.Die();
        Manager.curhp = 1;
        s.Host.RunSeconds(1);
        Assert.Empty(ears.Played);
    }

    [Fact]
    public void Low_health_beats_a_heart_only_during_play_below_a_quarter()
    {
        var (s, ears) = Listen();
        using var _ = s;
        s.Play();
        var alarm = Hud + "hpalarm/mark";
        Manager.curhp = Manager.maxHp * 0.5f;
        s.Host.StepFrames(2);
        Assert.False(s.Shown(alarm));
        // 0.5 and 0.2 lie on either side of the quarter: the first must keep the mark hidden, the
        // second must show it and sound the heart within one frame.
        Manager.curhp = Manager.maxHp * 0.2f;
        s.Host.StepFrames(1);
        Assert.True(s.Shown(alarm));
        Assert.Contains("Sound/heart", ears.Clips);
        Manager.curhp = Manager.maxHp;
        s.Host.StepFrames(2);
        Assert.False(s.Shown(alarm));
    }
}
