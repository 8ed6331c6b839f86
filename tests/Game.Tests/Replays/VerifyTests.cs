/*
 * Checks that a recorded battle replays to the result it claims, and that an altered recording is
 * caught at the right frame. OneBattle plays a single battle through the controls and holds its
 * replay and result. The tests in Checks share that instance, so each edits a copy made by With
 * and leaves the shared replay as it is. Verify writes the copy to bytes and hands them to
 * ReplayVerifier, whose verdict carries a status, a frame and a line of text to compare. The two
 * tests outside Checks use no shared battle: one looks at folders, the other records its own game.
 */
using Engine.Replays;
using Game.Replays;

namespace Game.Tests.Replays;

public class VerifyTests
{
    /// <summary>One recorded battle for the whole class: its replay and result.</summary>
    public sealed class OneBattle
    {
        /// <summary>
        /// xUnit builds a class fixture once and passes it to the tests of Checks, so the battle is
        /// played a single time. The library is counted here because the session is disposed when
        /// the constructor ends.
        /// </summary>
        public OneBattle()
        {
            using var s = new GameSession(record: true);
            (Replay, Result) = Recorded.Battle(s);
            Kept = new ReplayLibrary(s.DataPath, s.Host.Log).Battles().Count;
        }

        public Replay Replay { get; }
        public BattleResult Result { get; }
        public int Kept { get; }
    }

    [Fact]
    public void A_replayed_games_saves_go_to_the_temporary_folder_the_run_names()
    {
        // the server's worker names one it clears when it ends: a kill at its time limit leaves nothing elsewhere
        var named = Directory.CreateTempSubdirectory("rr-named-tmp-").FullName;
        // The variable lookup is passed in as a function, so the test can answer for TMPDIR
        // without changing the environment of the test process.
        var inNamed = ReplayPlayback.ThrowAwayFolder(v => v == "TMPDIR" ? named : null);
        Assert.Equal(named, Path.GetDirectoryName(inNamed));
        Directory.Delete(named, true);

        var unnamed = ReplayPlayback.ThrowAwayFolder(_ => null);
        // GetTempPath ends in a separator and GetDirectoryName does not, so it is trimmed before
        // the two are compared.
        Assert.Equal(Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath().TrimEnd(Path.DirectorySeparatorChar), Path.GetDirectoryName(unnamed));
        // This Delete is not recursive and throws if the folder is missing or holds anything, so
        // it also checks that an empty folder was really made.
        Directory.Delete(unnamed);
    }

    [Fact]
    public void A_game_closed_on_the_game_over_panel_keeps_the_battles_replay()
    {
        using var s = new GameSession(record: true);
        // Quitting takes the place of the click on the leave control, and Recorded.Battle throws
        // if the game has saved no replay by then.
        var (replay, result) = Recorded.Battle(s, answers: 3, quitOnPanel: true);
        Assert.Single(new ReplayLibrary(s.DataPath, s.Host.Log).Battles());
        Assert.True(result.GameOver);
        var verdict = ReplayVerifier.Verify(ReplayFile.Write(replay), GameSession.Content);
        Assert.True(verdict.Verified, verdict.Line);
    }

    public class Checks(OneBattle battle) : IClassFixture<OneBattle>
    {
        /// <summary>
        /// Goes through ReplayFile.Write, so what is checked has passed through the file format.
        /// </summary>
        private static ReplayVerdict Verify(Replay replay, CancellationToken cancel = default) =>
            ReplayVerifier.Verify(ReplayFile.Write(replay), GameSession.Content, cancel);

        /// <summary>
        /// Copies a replay with some parts exchanged. Null keeps the part from r, while an empty
        /// list replaces it: result: [] gives a replay with no result.
        /// </summary>
        private static Replay With(Replay r, string? version = null, IReadOnlyList<long>? ticks = null, IReadOnlyList<ReplayEvent>? events = null, IReadOnlyList<ReplayMark>? marks = null, IReadOnlyList<ReplayValue>? result = null) => new()
        {
            GameVersion = version ?? r.GameVersion,
            Seed = r.Seed,
            Values = r.Values,
            FrameTicks = ticks ?? r.FrameTicks,
            Events = events ?? r.Events,
            Marks = marks ?? r.Marks,
            Result = result ?? r.Result,
        };

        [Fact]
        public void A_recorded_battle_is_kept_and_replays_to_its_result()
        {
            Assert.Equal(1, battle.Kept);
            Assert.True(battle.Result.GameOver);
            // Battle gives six right answers by default and the skill can score more than one, so
            // six is a floor and not the exact score.
            Assert.True(battle.Result.Score >= 6, battle.Result.ToString());
            var verdict = Verify(battle.Replay);
            Assert.True(verdict.Verified, verdict.Line);
            Assert.Equal(battle.Result, verdict.Replayed);
            Assert.Equal($"recorded {battle.Result}; replayed {battle.Result}; verified", verdict.Line);
        }

        [Fact]
        public void A_replayed_game_saves_without_waiting_for_the_disk_and_a_played_one_waits()
        {
            // The using statement closes the playback before the played game opens, so the two
            // never run side by side.
            using (var playback = ReplayPlayback.Open(battle.Replay, new Engine.Hosting.HostOptions { ContentRoot = GameSession.Content, DataPath = "" }, o => new Engine.Hosting.HeadlessHost(o)))
                Assert.False(playback!.Host.Platform.Durable);
            using var s = new GameSession();
            Assert.True(s.Host.Platform.Durable);
        }

        [Fact]
        public void A_result_its_inputs_do_not_reproduce_is_a_mismatch_at_the_last_frame()
        {
            // Only the closing result is altered. The marks still agree all the way, so the
            // difference can first show at the end: in a replay of 900 frames, at frame 899.
            var claimed = battle.Result with { Score = battle.Result.Score + 10 };
            var verdict = Verify(With(battle.Replay, result: claimed.ToValues()));
            Assert.Equal(ReplayStatus.Mismatch, verdict.Status);
            Assert.Equal(battle.Replay.FrameCount - 1, verdict.MismatchFrame);
            Assert.Equal($"score {battle.Result.Score}, recorded {claimed.Score}", verdict.Difference);
            Assert.Equal(battle.Result, verdict.Replayed);
        }

        [Fact]
        public void An_edited_mark_is_a_mismatch_at_its_frame()
        {
            var marks = battle.Replay.Marks.ToList();
            // Finds the mark where the score became 3. The inputs are untouched, so the replayed
            // game still scores 3 there and the verdict names that frame, with 4 as the recorded
            // value.
            int at = marks.FindIndex(m => m.Key == (byte)BattleValue.Score && m.Value == 3);
            marks[at] = marks[at] with { Value = 4 };
            var verdict = Verify(With(battle.Replay, marks: marks));
            Assert.Equal(ReplayStatus.Mismatch, verdict.Status);
            Assert.Equal(marks[at].Frame, verdict.MismatchFrame);
            Assert.Equal("score 3, recorded 4", verdict.Difference);
        }

        [Fact]
        public void Inputs_taken_out_make_the_battle_go_another_way_from_their_frame_on()
        {
            // every click after the fourth right answer is dropped: the rider stands still and the score stops
            int from = battle.Replay.Marks.First(m => m.Key == (byte)BattleValue.Score && m.Value == 4).Frame;
            // The click behind the fourth point falls at or before its mark's frame, so it is
            // kept. Nothing differs up to there, and the mismatch has to come later.
            var verdict = Verify(With(battle.Replay, events: battle.Replay.Events.Where(e => e.Frame <= from).ToList()));
            Assert.Equal(ReplayStatus.Mismatch, verdict.Status);
            Assert.True(verdict.MismatchFrame > from, verdict.Line);
            Assert.Contains("mismatch at frame", verdict.Line);
        }

        [Fact]
        public void A_frame_stretched_mid_battle_is_found_by_the_state_hash_at_or_after_it_and_a_replay_without_hashes_checks_as_before()
        {
            var hashes = battle.Replay.Marks.Where(m => m.Key == (byte)BattleValue.StateHash).Select(m => m.Frame).ToList();
            // Hashes are taken every StateHashFrames frames, give or take one at the ends. Were
            // the spacing 60, a replay of 1000 frames would have to hold 15 to 17.
            Assert.InRange(hashes.Count, battle.Replay.FrameCount / BattleReplay.StateHashFrames - 1, battle.Replay.FrameCount / BattleReplay.StateHashFrames + 1);
            var unhashed = battle.Replay.Marks.Where(m => m.Key != (byte)BattleValue.StateHash).ToList();
            Assert.Equal(Verify(battle.Replay).Line, Verify(With(battle.Replay, marks: unhashed)).Line);

            // three fixed steps more in one frame after the second point: the clock drains the health further, no score moves
            int edited = battle.Replay.Marks.First(m => m.Key == (byte)BattleValue.Score && m.Value == 2).Frame + 5;
            var ticks = battle.Replay.FrameTicks.ToArray();
            // FrameTicks count 100 ns each, so 0.06 s adds 600,000 to this frame. ToArray made a
            // copy, which keeps the shared replay unchanged for the other tests.
            ticks[edited] += Replay.TicksOf(0.06);
            // The edit shows at the first hash at or after it. With hashes at frames 120 and 180
            // and an edit at 130, the verdict names 180 and gives 120 as the last frame that
            // agreed.
            int parted = hashes.First(f => f >= edited);
            var verdict = Verify(With(battle.Replay, ticks: ticks));
            Assert.Equal(ReplayStatus.Mismatch, verdict.Status);
            Assert.Equal(parted, verdict.MismatchFrame);
            Assert.StartsWith($"battle state first differs here, same at frame {hashes.Last(f => f < edited)}: hash ", verdict.Difference);
            Assert.Contains($"mismatch at frame {parted} (battle state first differs here", verdict.Line);

            // an older replay, with no hashes, finds the same edit only where a watched value or the result parts
            var unhashedVerdict = Verify(With(battle.Replay, ticks: ticks, marks: unhashed));
            Assert.Equal(ReplayStatus.Mismatch, unhashedVerdict.Status);
            Assert.True(unhashedVerdict.MismatchFrame > parted, unhashedVerdict.Line);
        }

        [Fact]
        public void Checks_on_several_threads_at_once_each_give_the_verdict_they_give_alone()
        {
            var marks = battle.Replay.Marks.ToList();
            int at = marks.FindIndex(m => m.Key == (byte)BattleValue.Score && m.Value == 3);
            marks[at] = marks[at] with { Value = 4 };
            // Good and edited replays alternate, so a verdict that leaked from one thread to its
            // neighbour would change a line.
            Replay[] replays = [battle.Replay, With(battle.Replay, marks: marks), battle.Replay, With(battle.Replay, marks: marks)];
            var alone = replays.Select(r => Verify(r).Line).ToArray();
            // Without this the comparison below could pass even if the threads mixed up their
            // verdicts.
            Assert.NotEqual(alone[0], alone[1]);

            // Holds the threads until all four have arrived, so that the checks overlap instead of
            // running one after another.
            var start = new Barrier(replays.Length);
            var together = new string[replays.Length];
            // Each thread writes its own slot, so no lock is needed; the joins below make sure the
            // slots are filled before they are read.
            var threads = replays.Select((r, i) => new Thread(() => { start.SignalAndWait(); together[i] = Verify(r).Line; })).ToArray();
            foreach (var t in threads) t.Start();
            foreach (var t in threads) t.Join();
            Assert.Equal(alone, together);
        }

        [Fact]
        public void A_replay_of_another_version_is_refused_without_replaying()
        {
            var verdict = Verify(With(battle.Replay, version: "0.0.1-other"));
            Assert.Equal(ReplayStatus.OtherVersion, verdict.Status);
            // No replayed result means that the version was compared before any frame was played.
            Assert.Null(verdict.Replayed);
            Assert.Equal($"refused: a replay of version 0.0.1-other, and this is version {GameVersion.Current}", verdict.Line);
        }

        [Fact]
        public void A_check_out_of_time_stops_and_says_so()
        {
            // The token is cancelled before the check begins, so the stop comes at frame 0 on any
            // machine, with no timing involved.
            var verdict = Verify(battle.Replay, new CancellationToken(canceled: true));
            Assert.Equal(ReplayStatus.Cancelled, verdict.Status);
            Assert.EndsWith("stopped at frame 0: out of time", verdict.Line);
        }

        [Fact]
        public void Bytes_that_are_no_replay_are_said_to_be_none()
        {
            var bytes = ReplayFile.Write(battle.Replay);
            var verdict = ReplayVerifier.Verify(bytes.AsSpan(0, bytes.Length / 2), GameSession.Content);
            Assert.Equal(ReplayStatus.NotAReplay, verdict.Status);
            Assert.Equal(ReplayFileError.Truncated, verdict.FileError);
            // This one is a well-formed file that lacks only its result, and it gets the same
            // status as the truncated bytes.
            var noResult = Verify(With(battle.Replay, result: []));
            Assert.Equal((ReplayStatus.NotAReplay, "not a replay: it records no battle result"), (noResult.Status, noResult.Line));
        }
    }
}
