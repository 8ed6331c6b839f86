using Engine.Hosting;
using Engine.Replays;
using Game;
using Game.Battle;
using Game.Replays;
using Game.UI;

namespace Server.Tests;

/// <summary>
/// A battle played through the game's own controls in a recording headless game, once per test
/// run (the game's state is process-wide), without a ticket: the battle of a game that had no server.
/// </summary>
public static class RealBattle
{
    private static readonly Lazy<(Replay Replay, BattleResult Result)> s_battle = new(() => Record());

    public static string Content => GameContent.Find(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder above the test build");

    public static Replay Replay => s_battle.Value.Replay;
    public static BattleResult Result => s_battle.Value.Result;
    public static byte[] Bytes => ReplayFile.Write(Replay);

    /// <summary>Plays one battle in a game of its own and returns its replay; the seed and the answers make each battle another.</summary>
    public static (Replay Replay, BattleResult Result) Record(int seed = 7, int answers = 8)
    {
        var data = Directory.CreateTempSubdirectory("rr-server-battle-").FullName;
        try
        {
            using var host = new HeadlessHost(new HostOptions { ContentRoot = Content, DataPath = data, Seed = seed, RegisterGame = GameModule.Register, Record = true });
            if (!host.LoadScene(GameModule.ScenePath)) throw new InvalidOperationException("the game's scene did not load");
            (Replay, BattleResult)? saved = null;
            BattleReplay.Saved += (r, res) => saved = (r, res);
            PlayThrough(host, answers);
            return saved ?? throw new InvalidOperationException("the battle left no replay");
        }
        finally { Directory.Delete(data, true); }
    }

    /// <summary>From the main menu: start, <paramref name="answers"/> right answers then wrong ones, no relive, and leave the game-over panel.</summary>
    public static void PlayThrough(HeadlessHost host, int answers = 8)
    {
        Click(host, "Canvas/UI_Main/start");
        host.RunSeconds(3.2);
        var battle = BattleMgr.instance!;
        for (int i = 0; battle.isgaming && i < 200; i++)
        {
            bool enemy = battle.m_enemyobj.Count > 0 && battle.m_enemyobj[0].Name == "0";
            bool right = i < answers;
            host.Click("Canvas/UI_Battle/" + (battle.mpprogress >= 1 ? "skill" : enemy == right ? "attack" : "miss"));
            host.StepFrames(12);
        }
        for (int i = 0; i < 100 && UIManager.instance!.FindUI<UI_Relive>(EUIid.UI_Relive) == null; i++) host.StepFrames(1);
        Click(host, "Canvas/UI_Relive/pop/Button (2)");
        host.RunSeconds(3.1);
        Click(host, "Canvas/UI_Battle/gameover/leavebtn");
    }

    private static void Click(HeadlessHost host, string path)
    {
        if (!host.Click(path)) throw new InvalidOperationException("the battle could not click " + path);
    }
}
