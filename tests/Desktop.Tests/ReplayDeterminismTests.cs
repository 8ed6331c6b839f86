using System.Numerics;
using Desktop.Automation;
using Engine;
using Engine.Hosting;
using Engine.Replays;
using Engine.UI;
using Game;
using Game.Battle;
using Game.Replays;
using Game.UI;

namespace Desktop.Tests;

/// <summary>
/// Battles played through the controls by a random player on the real game, with frames of 1 to
/// 100 ms, pauses from the pause control and from the host, relives for coins and for the video,
/// the skill, refusals and timed-out offers, several battles a run: each battle's replay, played
/// headless from the file's bytes, must end with the recorded result and the very scene it left.
/// </summary>
public class ReplayDeterminismTests
{
    private static readonly string GameContent = ContentFolder.Find() ?? throw new InvalidOperationException("no game content above the test build");

    /// <summary>A player that clicks at the controls' centres at random moments, as a person with a mouse does.</summary>
    private sealed class RandomPlayer(GameHost host, int seed)
    {
        private readonly Random _random = new(seed);
        private int _pausedFor;
        private int _offerWait = -1;
        private int _hostPausedFor;
        public int Pauses, HostPauses, CoinRelives, VideoRelives, Skills;

        private World World => host.World;

        private bool Showing(string path) => World.FindPath(path) is { ActiveInHierarchy: true };

        private void Click(string path)
        {
            if (World.FindPath(path) is { ActiveInHierarchy: true } node && EventSystem.CentreOf(node) is { } at) host.Events.QueueClick(at);
        }

        /// <summary>Queues this frame's input and returns the frame's delta.</summary>
        public double Next(int battleFrames)
        {
            if (_hostPausedFor > 0 && --_hostPausedFor == 0) host.Resume();
            var battle = BattleMgr.instance!;
            if (Showing("Canvas/UI_Main/start")) Click("Canvas/UI_Main/start");
            else if (Showing("Canvas/UI_Relive/pop"))
            {
                if (_offerWait < 0) _offerWait = _random.Next(0, 130); // now and then long enough for the offer to run out
                else if (_offerWait-- == 0)
                {
                    var choice = _random.Next(3);
                    if (choice == 0) { Click("Canvas/UI_Relive/pop/Button (1)"); CoinRelives++; }
                    else if (choice == 1) { Click("Canvas/UI_Relive/pop/Button"); VideoRelives++; }
                    else Click("Canvas/UI_Relive/pop/Button (2)");
                }
            }
            else if (Showing("Canvas/UI_Battle/gameover/leavebtn")) Click(_random.Next(2) == 0 ? "Canvas/UI_Battle/gameover/leavebtn" : "Canvas/UI_Battle/gameover/doublebtn");
            else if (Showing("Canvas/UI_Battle/stop"))
            {
                if (--_pausedFor <= 0) Click("Canvas/UI_Battle/stop/Button2");
            }
            else if (battle.isgaming)
            {
                _offerWait = -1;
                if (_random.Next(400) == 0) { Click("Canvas/UI_Battle/Button"); _pausedFor = _random.Next(1, 40); Pauses++; }
                else if (_hostPausedFor == 0 && _random.Next(500) == 0) { host.Pause(); _hostPausedFor = _random.Next(1, 20); HostPauses++; }
                else if (_random.Next(4) == 0)
                {
                    // mistakes grow with the battle, so that every battle ends
                    bool right = _random.NextDouble() > 0.03 + battleFrames / 20000.0;
                    bool enemy = battle.m_enemyobj.Count > 0 && battle.m_enemyobj[0].Name == "0";
                    if (Showing("Canvas/UI_Battle/skill")) { Click("Canvas/UI_Battle/skill"); Skills++; }
                    else Click(enemy == right ? "Canvas/UI_Battle/attack" : "Canvas/UI_Battle/miss");
                }
            }
            return _random.Next(1, 101) / 1000.0 + _random.NextDouble() * 0.0005;
        }
    }

    [Fact]
    public void Recorded_battles_replay_to_the_same_result_and_the_same_scene()
    {
        int battles = 0;
        var seen = new RandomPlayer[4];
        for (int run = 0; run < seen.Length; run++)
        {
            var data = Support.Fixture.TempFolder("rr-determinism");
            try
            {
                // coins for relives, and a boost waiting for the first battle of every other run
                File.WriteAllText(Path.Combine(data, "PlayerData.txt"), $$"""{"riderID":10001,"skinlist":[10001],"Coin":400,"isAddAnimal":{{(run % 2 == 0 ? "true" : "false")}}}""" + "\n");
                using var host = new HeadlessHost(new HostOptions { ContentRoot = GameContent, DataPath = data, Seed = 100 + run, RegisterGame = GameModule.Register, Record = true });
                Assert.True(host.LoadScene(GameModule.ScenePath));
                host.Frame(0.016);
                var player = seen[run] = new RandomPlayer(host, 1000 + run);
                var recorded = new List<(Replay Replay, BattleResult Result, string Scene)>();
                (Replay, BattleResult)? ended = null;
                BattleReplay.Saved = (r, res) => ended = (r, res);
                int battleFrames = 0;
                for (int frame = 0; recorded.Count < 3 && frame < 200_000; frame++)
                {
                    host.Frame(player.Next(battleFrames));
                    battleFrames = BattleReplay.InBattle ? battleFrames + 1 : 0;
                    if (ended is var (replay, result))
                    {
                        recorded.Add((replay, result, SceneDump.Write(host.World)));
                        ended = null;
                    }
                }
                Assert.Equal(3, recorded.Count);
                foreach (var (replay, result, scene) in recorded)
                {
                    string? replayedScene = null;
                    var verdict = ReplayVerifier.Verify(ReplayFile.Write(replay), GameContent, inspect: h => replayedScene = SceneDump.Write(h.World));
                    Assert.True(verdict.Verified, $"run {run}, battle {battles}: {verdict.Line}");
                    Assert.Equal(result, verdict.Replayed);
                    Assert.Equal(scene, replayedScene);
                    battles++;
                }
            }
            finally { Directory.Delete(data, true); }
        }
        // the runs went through what they are meant to: pauses both ways, relives both ways, the skill
        Assert.All(new Func<RandomPlayer, int>[] { p => p.Pauses, p => p.HostPauses, p => p.CoinRelives, p => p.VideoRelives, p => p.Skills },
            count => Assert.True(seen.Sum(count) > 0, string.Join(" ", seen.Select(p => $"{p.Pauses}/{p.HostPauses}/{p.CoinRelives}/{p.VideoRelives}/{p.Skills}"))));
    }
}
