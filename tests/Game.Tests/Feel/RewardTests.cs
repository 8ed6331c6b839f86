/*
 * Plays scripted battles in a headless game and checks the effects that reward the player: the
 * streak counter, the new-best banner, the game-over panel and the relive flash. A test starts a
 * session, puts in its own audio backend when sounds matter, and then alternates answers with
 * simulated time, because the effects are read only after frames have run. Expected values come
 * from the number of answers given, one point each. The score and the riding state are read from
 * the static Manager, so a session must be live when they are read.
 */
using Engine.Audio;
using Engine.Content;
using Engine.Rendering;
using Game.Battle;
using Game.Feel;
using static Game.Tests.Screens.HudPlay;

namespace Game.Tests.Feel;

/// <summary>A run of right answers, a best passed, a relive and the game-over panel each have a moment of their own, and none changes the play.</summary>
public class RewardTests
{
    private const string Streak = Hud + "feel/streak/badge";
    private const string Panel = Hud + "gameover/";

    private static (GameSession, HeardSounds) Listen(int best = 0, int seed = 1)
    {
        // The backend is swapped once the session exists, so sounds played while the scene loaded
        // are missing from the returned list. The caller owns the session and must dispose it.
        var s = Session(best: best, battles: 2, seed: seed);
        var ears = new HeardSounds();
        s.World.Audio = ears;
        return (s, ears);
    }

    /// <summary>Right answers, waiting out each one as a player does.</summary>
    private static void Right(GameSession s, int answers)
    {
        // Zero answers does nothing, not even let time pass; the row with no best relies on that.
        for (int i = 0; i < answers; i++)
        {
            s.Answer();
            s.Host.RunSeconds(0.45);
        }
    }

    [Fact]
    public void The_streak_counts_right_answers_in_a_row_flourishes_at_ten_and_starts_over_at_a_wrong_one_while_the_score_counts_on()
    {
        var (s, ears) = Listen();
        using var _ = s;
        s.Play();
        var counter = s.Node(Hud + "feel/streak").GetComponent<StreakCounter>()!;
        // One answer short of the threshold shows nothing and the next shows "3 IN A ROW", which
        // also pins ShownFrom at 3.
        Right(s, StreakCounter.ShownFrom - 1);
        Assert.Null(counter.Showing);
        Right(s, 1);
        Assert.Equal("3 IN A ROW", counter.Showing);
        Right(s, 6);
        Assert.Equal("9 IN A ROW", counter.Showing);
        // Three answers and six more make nine, so the streak sound must still be missing here for
        // the tenth answer to be what triggers it.
        Assert.DoesNotContain("Sound/streak", ears.Clips);
        Right(s, 1);
        Assert.Equal("10 IN A ROW", counter.Showing);
        Assert.Single(ears.Clips, c => c == "Sound/streak");
        // Right has already run 0.45 s since the tenth answer, so the swell must outlast that wait
        // to be seen here.
        Assert.True(s.Node(Streak).LocalScale.X > 1, "the tenth swells the counter");
        Assert.Equal(10, Manager.score);
        if (Manager.mpprogress >= 1)
        {
            // the skill, as its four points, counts as one answer of the run
            Assert.True(s.Host.Click(Hud + "skill"));
            s.Host.RunSeconds(0.45);
            Assert.Equal("11 IN A ROW", counter.Showing);
        }
        // Read after the optional skill, so whatever the skill scored is in the baseline and the
        // three answers after the relive add exactly 3.
        int score = Manager.score;

        s.Die();
        Assert.Null(counter.Showing);
        Assert.True(s.Host.Click(Relive + "pop/Button"));
        Right(s, 3);
        // The count restarts at 3 instead of going on from 10 or 11, while the score keeps its
        // total. Three answers stay below ten, so the streak sound is still heard just once.
        Assert.Equal("3 IN A ROW", counter.Showing);
        Assert.Equal(score + 3, Manager.score);
        Assert.Single(ears.Clips, c => c == "Sound/streak");
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(0, false)] // no best yet: nothing to pass
    public void Going_past_the_best_mid_battle_says_new_best_once(int best, bool shows)
    {
        var (s, ears) = Listen(best);
        using var _ = s;
        s.Play();
        var banner = s.Node(Hud + "feel/record").GetComponent<RecordBanner>()!;
        // This only equals the best: with 4, four answers leave the banner hidden and the fifth
        // passes it. With 0, the first answer also beats the number, yet no banner may come.
        Right(s, best);
        Assert.False(banner.IsShowing);
        s.Answer();
        s.Host.StepFrames(1);
        Assert.Equal(shows, banner.IsShowing);
        Right(s, 3);
        // By now the score is four past the best, so a banner that fired on each higher score
        // would be counted more than once.
        Assert.Equal(shows ? 1 : 0, ears.Clips.Count(c => c == "Sound/record"));
        s.Host.RunSeconds(RecordBanner.Seconds);
        Assert.False(banner.IsShowing);
    }

    /// <summary>A sound backend that knows which voices are sounding, as a speaker would.</summary>
    private sealed class Speaker : IAudioBackend
    {
        /// <summary>
        /// The clip each source last started. Entries leave only through Stop or a new Play on the
        /// same source, never by running out, so a jingle nobody stopped still counts as sounding
        /// much later.
        /// </summary>
        public readonly Dictionary<AudioSource, string> Sounding = new();
        public readonly List<string> Overlaps = new();
        private static readonly string[] Jingles = ["Sound/gameover", "Sound/best", "Sound/record"];

        public void Play(AudioSource source, AudioClip clip, bool loop, float volume)
        {
            // The source's own old clip goes first, since starting a new clip on one voice
            // replaces the old one; only jingles on other sources count as overlaps.
            Sounding.Remove(source);
            if (Jingles.Contains(clip.Path))
                foreach (var other in Sounding.Values.Where(Jingles.Contains)) Overlaps.Add($"{clip.Path} over {other}");
            Sounding[source] = clip.Path;
        }

        public void Stop(AudioSource source) => Sounding.Remove(source);
        /// <summary>
        /// Volume is ignored, so a jingle turned down to nothing still counts as an overlap until
        /// it is stopped.
        /// </summary>
        public void SetVolume(AudioSource source, float volume) { }
        public bool IsPlaying(AudioSource source) => Sounding.ContainsKey(source);
    }

    [Fact]
    public void A_new_best_at_game_over_cuts_the_game_over_jingle_rather_than_playing_over_it()
    {
        using var s = Session(best: 1, battles: 2);
        var speaker = new Speaker();
        s.World.Audio = speaker;
        s.Play();
        // With a best of 1, the second of these answers passes it, so the record jingle may still
        // be held by its source when the game ends.
        Right(s, 3); // past the best mid-battle: its jingle too
        s.RunOutOfHealth();
        s.Host.StepFrames(2);
        Assert.Contains("Sound/best", speaker.Sounding.Values);
        Assert.Empty(speaker.Overlaps);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(50, false)]
    public void The_game_over_panel_counts_the_score_up_labels_the_previous_best_and_throws_confetti_only_for_a_new_best(int best, bool newBest)
    {
        using var s = Session(best: best, battles: 2);
        s.Play();
        Right(s, 7);
        s.RunOutOfHealth();
        var moments = s.Node(Panel + "feel").GetComponent<GameOverMoments>()!;
        // The final score is on its label at once; the running count is shown by a separate node,
        // rank/countup, which must be gone when counting ends.
        Assert.Equal("7", s.Label(Panel + "rank/time1"));
        Assert.Equal(best.ToString(System.Globalization.CultureInfo.InvariantCulture), s.Label(Panel + "rank/time2"));
        Assert.Equal(newBest, s.Shown(Panel + "rank/new"));
        Assert.True(s.Shown(Panel + "rank/previous"));
        Assert.Equal("PREVIOUS", s.Label(Panel + "rank/previous"));
        var counted = new List<int>();
        int confetti = 0;
        // Both effects are short-lived, so they are sampled on each frame: the count whenever it
        // is not null, and the highest number of confetti bits seen.
        for (int i = 0; i < 200; i++)
        {
            s.Host.StepFrames(1);
            if (moments.Counting is { } n) counted.Add(int.Parse(n, System.Globalization.CultureInfo.InvariantCulture));
            confetti = Math.Max(confetti, moments.ConfettiFlying);
        }
        Assert.NotEmpty(counted);
        // The count must start below 7 and never drop; repeated values pass, as sorting leaves
        // them in place.
        Assert.True(counted[0] < 7 && counted.SequenceEqual(counted.Order()), "counts up: " + string.Join(",", counted));
        Assert.False(s.Shown(Panel + "rank/countup"));
        Assert.Equal("7", s.Label(Panel + "rank/time1"));
        Assert.Equal(newBest, confetti > 10);
        s.Host.RunSeconds(GameOverMoments.ConfettiSeconds);
        Assert.Equal(0, moments.ConfettiFlying);
    }

    [Fact]
    public void A_relive_flashes_and_the_rider_blinks_a_moment_then_shows_whole()
    {
        using var s = Session(battles: 2);
        s.Play();
        s.Die();
        Assert.True(s.Host.Click(Relive + "pop/Button"));
        Assert.True(Manager.isgaming);
        var rider = Manager.m_Player!.GetComponent<Entity>()!.m_Rider!;
        var parts = rider.GetComponentsInChildren<MeshRenderer>();
        Assert.True(s.Shown(Hud + "feel/grace/flash"));
        bool blinked = false;
        for (int i = 0; i < 30; i++)
        {
            s.Host.StepFrames(1);
            // A frame counts as a blink only if all the rider's meshes are hidden together; one
            // such frame in the thirty is enough.
            blinked |= parts.All(p => !p.Visible);
        }
        Assert.True(blinked);
        Assert.False(s.Shown(Hud + "feel/grace/flash"));
        // The full grace time is waited on top of the thirty frames already run, so the blinking
        // is over wherever in its cycle it stood.
        s.Host.RunSeconds(ReliveGrace.Seconds);
        Assert.All(parts, p => Assert.True(p.Visible));
    }
}
