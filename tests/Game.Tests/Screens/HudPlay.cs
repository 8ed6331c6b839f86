using Engine;
using Engine.UI;
using Game.Battle;
using Game.Data;
using Game.UI;

namespace Game.Tests.Screens;

/// <summary>Playing a battle through the battle screen, as a player would.</summary>
internal static class HudPlay
{
    public const string Hud = "Canvas/UI_Battle/";
    public const string Relive = "Canvas/UI_Relive/";

    /// <summary>A session on a seeded profile (written before the scene loads).</summary>
    public static GameSession Session(int coin = 0, int best = 0, int battles = 0, bool boost = false, int seed = 1) =>
        new(seed, before: data => File.WriteAllText(Path.Combine(data, "PlayerData.txt"),
            "{\"rideAnimalID\":0,\"riderID\":10001,\"skinlist\":[10001],\"isAddAnimal\":" + (boost ? "true" : "false")
            + ",\"AddCoinCD\":0.0,\"Coin\":" + coin + ",\"BattleTimes\":" + battles
            + ",\"WinTimes\":0,\"exp\":0,\"ShowPhaseLv\":2,\"name\":\"player01\",\"Score\":" + best + "}\n"));

    public static BattleMgr Manager => BattleMgr.instance ?? throw new Xunit.Sdk.XunitException("no battle manager");
    public static PlayerData Profile => GameLocalData.s_PlayerData ?? throw new Xunit.Sdk.XunitException("no profile");
    public static UI_Battle? Screen => UIManager.instance?.FindUI<UI_Battle>(EUIid.UI_Battle);
    public static UI_Relive? Offer => UIManager.instance?.FindUI<UI_Relive>(EUIid.UI_Relive);

    /// <summary>Starts a battle and runs its countdown until play begins.</summary>
    public static void Play(this GameSession s)
    {
        s.StartCountdown();
        s.Host.RunSeconds(3);
        for (int i = 0; i < 5 && !Manager.isgaming; i++) s.Host.StepFrames(1);
        Assert.True(Manager.isgaming, "play did not begin after the countdown");
    }

    /// <summary>Starts a battle; the countdown shows "3".</summary>
    public static void StartCountdown(this GameSession s)
    {
        Manager.InitBattle();
        Assert.NotNull(Screen);
    }

    /// <summary>Answers the front opponent through the attack or jump control, rightly or wrongly.</summary>
    public static void Answer(this GameSession s, bool right = true)
    {
        bool enemy = Manager.m_enemyobj[0].Name == "0";
        var control = enemy == right ? "attack" : "miss";
        Assert.True(s.Host.Click(Hud + control), "the " + control + " control did not take the click");
    }

    /// <summary>Answers wrongly and runs until the rider's death opens the relive offer.</summary>
    public static UI_Relive Die(this GameSession s)
    {
        s.Answer(right: false);
        for (int i = 0; i < 100 && Offer == null; i++) s.Host.StepFrames(1);
        return Offer ?? throw new Xunit.Sdk.XunitException("no relive offer after a wrong answer");
    }

    /// <summary>Ends the battle the way running out of health does.</summary>
    public static void RunOutOfHealth(this GameSession s)
    {
        Manager.curhp = 0;
        s.Host.RunFixedSteps(1);
        Assert.False(Manager.isgaming);
    }

    public static string Label(this GameSession s, string path) =>
        s.Node(path).GetComponent<Text>()?.Value ?? throw new Xunit.Sdk.XunitException("no text at " + path);

    public static bool Shown(this GameSession s, string path) => s.World.FindPath(path) is { ActiveInHierarchy: true };

    /// <summary>The profile as saved on disk.</summary>
    public static string SavedProfile(this GameSession s) => File.ReadAllText(Path.Combine(s.DataPath, "PlayerData.txt"));
}
