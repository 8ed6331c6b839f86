using Engine.Hosting;
using Engine.Replays;
using Game.Battle;

namespace Game.Replays;

/// <summary>
/// A recorded battle for the benchmarks and for warming a replay checker up: from the click on
/// start to the game-over panel's leave control, the autoplayer clicking the controls, at 60 frames
/// a second with a millisecond of jitter, or at another rate on a paced window's beat (every frame
/// one beat long, one in fifty late by a beat).
/// </summary>
public static class AutoplayedBattle
{
    public static Replay Record(string content, int seed, bool relive, int framesPerSecond = 60)
    {
        var data = ReplayPlayback.ThrowAwayFolder(Environment.GetEnvironmentVariable, "bench");
        try
        {
            using var host = new HeadlessHost(new HostOptions { ContentRoot = content, DataPath = data, ThrowAwayData = true, Seed = seed, RegisterGame = GameModule.Register, Record = true });
            if (!host.LoadScene(GameModule.ScenePath)) throw new InvalidOperationException("the scene did not load");
            host.StepFrames(2);
            host.World.Find("BattleMgr")!.AddComponent(new AutoPlayer { rate = 2.5f, mistakes = 0.04f, relive = relive, seed = seed, clicks = true });
            Replay? saved = null;
            BattleReplay.Saved = (r, _) => saved = r;
            var jitter = new Random(seed);
            host.Events.QueueClick(Engine.UI.EventSystem.CentreOf(host.World.FindPath("Canvas/UI_Main/start")!)!.Value);
            double beat = 1.0 / framesPerSecond;
            for (int frame = 0; saved == null && frame < framesPerSecond * 60 * 20; frame++)
            {
                if (host.World.FindPath("Canvas/UI_Battle/gameover/leavebtn") is { ActiveInHierarchy: true } leave)
                    host.Events.QueueClick(Engine.UI.EventSystem.CentreOf(leave)!.Value);
                host.Frame(framesPerSecond == 60 ? beat + (jitter.NextDouble() - 0.5) * 0.002 : frame % 50 == 49 ? 2 * beat : beat);
            }
            return saved ?? throw new InvalidOperationException("the battle did not end within 20 minutes");
        }
        finally { Directory.Delete(data, true); }
    }
}
