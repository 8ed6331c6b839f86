/*
 * Drives the main menu as a player would. Each test starts a GameSession, often on a seeded
 * profile, clicks nodes by path and compares what the nodes show with the static
 * GameLocalData.s_PlayerData and with the profile saved on disk. Those two can differ on purpose,
 * as with the boost. Time is moved on with RunFixedSteps and RunSeconds, where one fixed step is
 * 0.02 s.
 */
using System.Globalization;
using System.Numerics;
using Engine.UI;
using Game.Battle;
using Game.Data;
using Game.UI;

namespace Game.Tests.Screens;

public class MainMenuTests
{
    private const string Menu = "Canvas/UI_Main/";

    /// <summary>
    /// The node must carry a Text component; without one this throws instead of returning an empty
    /// value.
    /// </summary>
    private static string TextAt(GameSession s, string path) => s.Node(Menu + path).GetComponent<Text>()!.Value;

    /// <summary>
    /// Takes the ancestors into account, so a switch inside the closed settings panel counts as not
    /// shown even when it is active itself.
    /// </summary>
    private static bool Shown(GameSession s, string path) => s.Node(Menu + path).ActiveInHierarchy;

    /// <summary>
    /// Element 0 is the cooldown in seconds and element 1 the amount of coins paid. Each use reads
    /// the constant anew.
    /// </summary>
    private static float[] FreeGold => GameLocalData.GetConstantValueA(Constant.AddCoin)!;

    [Fact]
    public void The_menu_shows_the_profiles_coins_best_score_and_name_with_the_panel_closed()
    {
        using var s = new GameSession(before: Profiles.Seed("""{"riderID":10001,"skinlist":[10001],"Coin":1500,"name":"Ann","Score":42}"""));

        Assert.Equal("1.50K", TextAt(s, "bg/Text"));
        Assert.Equal("Best:42", TextAt(s, "score/Text"));
        Assert.Equal("Ann", s.Node(Menu + "InputField").GetComponent<InputField>()!.Text);
        Assert.False(Shown(s, "setting"));
        Assert.False(Shown(s, "mask"));
        Assert.True(Shown(s, "Buttonadd"));
        Assert.Equal(FreeGold[1].ToString(CultureInfo.CurrentCulture), TextAt(s, "Buttonaddgold/Text (1)"));
    }

    [Fact]
    public void The_name_is_saved_on_every_change_and_an_emptied_field_stores_player01()
    {
        using var s = new GameSession(before: Profiles.Seed("""{"riderID":10001,"skinlist":[10001],"name":"Al"}"""));
        var field = s.Node(Menu + "InputField").GetComponent<InputField>()!;
        var saved = new List<string?>();
        // Backspace and Type act on the focused field, so the focus has to come first.
        Assert.True(s.Host.Focus(Menu + "InputField"));

        // "Al" becomes "A" and then empty. The profile is read after each key press to show that
        // every change is saved at once, not only when editing ends.
        s.Host.Backspace();
        saved.Add(Profiles.Saved(s).GetProperty("name").GetString());
        s.Host.Backspace();
        saved.Add(Profiles.Saved(s).GetProperty("name").GetString());

        Assert.Equal(["A", "player01"], saved);
        // Only the stored name falls back to player01; the field itself stays empty, and so does
        // the name in the logged line.
        Assert.Equal("", field.Text);
        Assert.Equal("        name change    :", s.Errors.Last());

        // The two backspaces have logged lines as well, so only the difference counts: the five
        // letters of "Bobby" give five changes.
        int before = s.Errors.Count(e => e.StartsWith("        name change    :", StringComparison.Ordinal));
        s.Host.Type("Bobby");
        Assert.Equal(5, s.Errors.Count(e => e.StartsWith("        name change    :", StringComparison.Ordinal)) - before);
        Assert.Equal("        name change    :Bobby", s.Errors.Last());
        Assert.Equal("Bobby", Profiles.Saved(s).GetProperty("name").GetString());
        Assert.Equal("Bobby", GameLocalData.s_PlayerData!.name);
    }

    [Fact]
    public void Music_and_sound_switches_are_stored_and_found_so_after_a_restart_while_shake_starts_on_again()
    {
        // Both sessions are given this one folder, which is what makes the second a restart of the
        // first. The Guid keeps parallel or aborted runs apart.
        var data = Path.Combine(Path.GetTempPath(), "rr-menu-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The inner block disposes the first session before the second one starts.
            using (var s = new GameSession(dataPath: data))
            {
                Assert.True(s.Host.Click(Menu + "setbtn"));
                // Each switch is a pair of nodes: the one ending in 1 shows while the setting is
                // on, the one ending in 2 while it is off.
                Assert.True(Shown(s, "setting/bgm1") && Shown(s, "setting/sond1") && Shown(s, "setting/shake1"));

                Assert.True(s.Host.Click(Menu + "setting/bgm1"));
                Assert.True(s.Host.Click(Menu + "setting/sond1"));
                Assert.True(s.Host.Click(Menu + "setting/shake1"));

                Assert.True(Shown(s, "setting"));
                // Music and sound are stored as the strings "0" for off and "1" for on. Shake is
                // checked in a static field instead, which outlives the menu but not the restart
                // below.
                Assert.Equal("0", s.Host.Platform.Settings.GetString("AudioBackgroundVolumns"));
                Assert.Equal("0", s.Host.Platform.Settings.GetString("AudioEffectVolumns"));
                Assert.False(UI_Main.isshake);

                // A new menu in the same run keeps shake off.
                UIManager.instance!.DestoryUI(EUIid.UI_Main);
                UIManager.instance.ShowUI<UI_Main>(EUIid.UI_Main, Vector3.Zero);
                // A new menu starts with its settings panel closed, so Shown would be false for
                // both nodes; ActiveSelf looks at the switch alone.
                Assert.True(s.Node(Menu + "setting/shake2").ActiveSelf);
                Assert.False(s.Node(Menu + "setting/shake1").ActiveSelf);
            }

            // Declared inside the try block, so this session is disposed before the finally block
            // deletes its folder.
            using var again = new GameSession(dataPath: data);
            Assert.True(again.Host.Click(Menu + "setbtn"));
            Assert.True(Shown(again, "setting/bgm2") && !Shown(again, "setting/bgm1"));
            Assert.True(Shown(again, "setting/sond2") && !Shown(again, "setting/sond1"));
            Assert.True(Shown(again, "setting/shake1") && !Shown(again, "setting/shake2"));

            Assert.True(again.Host.Click(Menu + "setting/bgm2"));
            Assert.True(Shown(again, "setting/bgm1"));
            Assert.Equal("1", again.Host.Platform.Settings.GetString("AudioBackgroundVolumns"));
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void A_click_on_the_panel_closes_it_and_a_click_on_its_controls_does_not()
    {
        using var s = new GameSession();
        Assert.True(s.Host.Click(Menu + "setbtn"));
        // The switch lies inside the panel, whose own click closes it, so the click must stop at
        // the switch and not reach the panel.
        Assert.True(s.Host.Click(Menu + "setting/shake1"));
        Assert.True(Shown(s, "setting"));

        Assert.True(s.Host.Click(Menu + "setting"));
        Assert.False(Shown(s, "setting"));
    }

    [Fact]
    public void The_leaderboard_control_opens_the_leaderboard_once_the_player_is_signed_in()
    {
        using var s = new GameSession();
        // Runs a frame before the clicks, because the control opens the leaderboard only for a
        // player who is signed in.
        s.Host.StepFrames(1);
        Assert.True(s.Host.Click(Menu + "setbtn"));
        Assert.True(s.Host.Click(Menu + "setting/gc"));

        Assert.NotNull(s.World.Root.Find("Canvas/" + Game.Services.LocalLeaderboard.ViewName));
        Assert.True(Shown(s, "setting"));
    }

    [Fact]
    public void Free_gold_pays_once_then_shows_its_cooldown_until_it_runs_out()
    {
        using var s = new GameSession(before: Profiles.Seed("""{"riderID":10001,"skinlist":[10001],"Coin":7}"""));
        int cooldown = (int)FreeGold[0];
        int amount = (int)FreeGold[1];
        Assert.True(Shown(s, "Buttonaddgold"));
        Assert.False(Shown(s, "Buttonaddgold2"));

        Assert.True(s.Host.Click(Menu + "Buttonaddgold"));
        Assert.Equal(7 + amount, GameLocalData.s_PlayerData!.Coin);
        Assert.Equal(7 + amount, Profiles.Saved(s).GetProperty("Coin").GetInt32());
        // No step has been run since the click, so the saved cooldown is still the full one.
        Assert.Equal(FreeGold[0], Profiles.Saved(s).GetProperty("AddCoinCD").GetDouble());
        Assert.Equal(UITools.CoinText(7 + amount), TextAt(s, "bg/Text"));

        s.Host.RunFixedSteps(1);
        Assert.False(Shown(s, "Buttonaddgold"));
        Assert.True(Shown(s, "Buttonaddgold2"));
        // The label shows whole seconds: the remaining time is cut to an int, not rounded.
        Assert.Equal(UITools.ChangeSecToTime((int)GameLocalData.s_PlayerData.AddCoinCD), TextAt(s, "Buttonaddgold2/Text (2)"));
        // The offer is hidden during the cooldown, so the click finds nothing to hit and returns
        // false.
        Assert.False(s.Host.Click(Menu + "Buttonaddgold"));

        // The extra 0.1 s is five steps, a margin for rounding in the repeated subtraction. The
        // coins checked below show that the end of the cooldown pays nothing by itself.
        s.Host.RunSeconds(cooldown + 0.1);
        Assert.True(Shown(s, "Buttonaddgold"));
        Assert.False(Shown(s, "Buttonaddgold2"));
        Assert.Equal(7 + amount, GameLocalData.s_PlayerData.Coin);
    }

    [Fact]
    public void The_last_hundredth_of_a_cooldown_still_shows_it_at_0s()
    {
        // The battle manager lowers the cooldown by 0.02 first in every step: 0.03 leaves 0.01, then below 0.
        using var s = new GameSession(before: Profiles.Seed("""{"riderID":10001,"skinlist":[10001],"AddCoinCD":0.03}"""));
        // A cooldown left in the loaded profile hides the offer before the test has run any step.
        Assert.False(Shown(s, "Buttonaddgold"));

        s.Host.RunFixedSteps(1);
        Assert.True(Shown(s, "Buttonaddgold2"));
        // 0.01 s is cut to 0 whole seconds, but it is still above zero and so still counts as
        // cooling down.
        Assert.Equal("0s", TextAt(s, "Buttonaddgold2/Text (2)"));

        s.Host.RunFixedSteps(1);
        Assert.True(Shown(s, "Buttonaddgold"));
        Assert.False(Shown(s, "Buttonaddgold2"));
    }

    [Fact]
    public void A_fractional_free_gold_amount_shows_as_is_and_pays_its_whole_part()
    {
        using var s = new GameSession();
        var row = GameLocalData.GameDataBaseDic[typeof(constants_cnDB)].Cast<constants_cnDB>().First(r => r.id == (int)Constant.AddCoin);
        // The row holds both numbers as text joined by a semicolon, with a point as decimal sign
        // whatever the culture. Only the amount changes here.
        row.value = FreeGold[0].ToString(CultureInfo.InvariantCulture) + ";2.5";
        // The menu is built again so that its label is made from the changed row.
        UIManager.instance!.DestoryUI(EUIid.UI_Main);
        UIManager.instance.ShowUI<UI_Main>(EUIid.UI_Main, Vector3.Zero);
        int coins = GameLocalData.s_PlayerData!.Coin;

        // The label follows the current culture, so it may read "2.5" or "2,5".
        Assert.Equal(2.5f.ToString(CultureInfo.CurrentCulture), TextAt(s, "Buttonaddgold/Text (1)"));
        Assert.True(s.Host.Click(Menu + "Buttonaddgold"));
        // 2.5 pays 2 coins, as the fraction is dropped.
        Assert.Equal(coins + 2, GameLocalData.s_PlayerData.Coin);
    }

    [Fact]
    public void The_boost_fills_the_gauge_of_the_next_battle_only()
    {
        using var s = new GameSession();
        Assert.False(Shown(s, "boostready"));
        Assert.True(s.Host.Click(Menu + "Buttonadd"));
        Assert.False(Shown(s, "Buttonadd"));
        Assert.True(Shown(s, "boostready")); // the taken boost is announced where its offer was
        Assert.True(GameLocalData.s_PlayerData!.isAddAnimal);
        // The boost is set in memory only; the profile on disk keeps false, both now and after the
        // battle has used it up.
        Assert.False(Profiles.Saved(s).GetProperty("isAddAnimal").GetBoolean());

        Assert.True(s.Host.Click(Menu + "start"));
        var battle = BattleMgr.instance!;
        // 1 is a full gauge. Starting the battle fills it and clears the flag in the same go.
        Assert.Equal(1f, battle.mpprogress);
        Assert.False(GameLocalData.s_PlayerData.isAddAnimal);
        Assert.False(Profiles.Saved(s).GetProperty("isAddAnimal").GetBoolean());

        // Sets up a second battle on the same manager. The flag is already used up, so the gauge
        // starts empty.
        battle.ClearData();
        battle.InitBattle();
        Assert.Equal(0f, battle.mpprogress);
    }

    [Fact]
    public void Start_swaps_the_menu_for_the_battle_screen_and_counts_down()
    {
        using var s = new GameSession();
        Assert.True(s.Host.Click(Menu + "start"));

        Assert.Null(s.World.Root.Find("Canvas/UI_Main"));
        Assert.NotNull(s.World.Root.Find("Canvas/UI_Battle"));
        Assert.False(BattleMgr.instance!.isgaming);
        // The countdown takes no more than three seconds; the extra 0.1 s keeps the check clear of
        // its last step.
        s.Host.RunSeconds(3.1);
        Assert.True(BattleMgr.instance.isgaming);
    }

    [Fact]
    public void The_boost_offer_pulses_up_and_back_every_second()
    {
        using var s = new GameSession();
        var boost = s.Node(Menu + "Buttonadd");
        var peaks = new List<float>();
        for (int i = 0; i < 2; i++)
        {
            s.Host.RunSeconds(0.5);
            peaks.Add(boost.LocalScale.X);
            s.Host.RunSeconds(0.5);
            peaks.Add(boost.LocalScale.X);
        }
        // Samples fall at 0.5, 1, 1.5 and 2 s. Even indexes are the half seconds, where the scale
        // is near its largest, and odd ones the full seconds, where it is back near 1. The ranges
        // leave room for a sample slightly off the turning point.
        Assert.All(peaks.Where((_, i) => i % 2 == 0), p => Assert.InRange(p, 1.15f, 1.2f));
        Assert.All(peaks.Where((_, i) => i % 2 == 1), p => Assert.InRange(p, 1f, 1.05f));
    }
}
