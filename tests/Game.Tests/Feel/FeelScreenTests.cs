/*
 * Checks what the player sees around a battle: GO!, the first-battle hint, the health bar and its
 * warning mark, the pause on lost focus, the key labels and the shop stepper. GameSession drives
 * the game headlessly, with HudPlay supplying the sessions, node paths and shortcuts to static
 * state. Battles move only when a test steps frames or runs seconds, so a value set by hand shows
 * on screen after the next step.
 */
using System.Numerics;
using System.Text.Json;
using Engine;
using Engine.UI;
using Game.Data;
using Game.Feel;
using Game.UI;
using static Game.Tests.Screens.HudPlay;

namespace Game.Tests.Feel;

/// <summary>GO! after the countdown, the first battle's hint, the pause on a lost focus, and a key on every screen.</summary>
public class FeelScreenTests
{
    private const string Go = Hud + "feel/go/label";
    private const string Hint = Hud + "feel/hint/badge";

    [Fact]
    public void The_countdown_ends_with_go_on_its_own_node_while_the_message_counts_as_before()
    {
        using var s = Session();
        s.StartCountdown();
        var counted = new List<string>();
        while (!Manager.isgaming)
        {
            // The message stays up for many frames, so a label is recorded only when it differs
            // from the last one. The count is tested first because an empty list has no last
            // element.
            if (s.Shown(Hud + "message") && (counted.Count == 0 || counted[^1] != s.Label(Hud + "message"))) counted.Add(s.Label(Hud + "message"));
            // GO! must stay hidden while the numbers run; it may appear only once isgaming has
            // turned true and the loop has ended.
            Assert.False(s.Shown(Go));
            s.Host.StepFrames(1);
        }
        Assert.Equal(["3", "2", "1"], counted);
        Assert.False(s.Shown(Hud + "message"));
        Assert.True(s.Shown(Go));
        Assert.Equal("GO!", s.Label(Go));
        s.Host.RunSeconds(GoBanner.Seconds + 0.05);
        Assert.False(s.Shown(Go));
    }

    [Fact]
    public void The_first_battle_names_the_front_opponent_and_its_key_until_a_few_right_answers()
    {
        using var s = Session(battles: 0);
        s.StartCountdown();
        Assert.False(s.Shown(Hint));
        s.Play();
        var hint = s.Node(Hud + "feel/hint").GetComponent<FirstBattleHint>()!;
        for (int i = 0; i < FirstBattleHint.Lessons; i++)
        {
            // Gives the hint a frame to catch up with the opponent now in front.
            s.Host.StepFrames(1);
            bool soldier = Manager.m_enemyobj[0].Name == "0";
            Assert.Equal(soldier ? "ATTACK" : "JUMP", hint.Showing);
            // The hint's key is compared with the label on the matching HUD button, attack for a
            // soldier and miss for a crate, so the two can't drift apart when keys are changed.
            Assert.Equal(s.Label(Hud + (soldier ? "attack" : "miss") + "/key"), s.Label(Hint + "/key"));
            s.Answer();
            s.Host.RunSeconds(0.4);
        }
        // After FirstBattleHint.Lessons right answers the hint has nothing left to show, although
        // the battle goes on.
        Assert.Null(hint.Showing);
    }

    [Fact]
    public void Once_a_battle_has_been_played_the_hint_never_shows()
    {
        using var s = Session(battles: 0);
        s.Play();
        // Starts from zero battles and plays one to its end, so the count that silences the hint
        // is raised by the game itself.
        s.RunOutOfHealth();
        Assert.Equal(1, Profile.BattleTimes);
        s.Host.RunSeconds(3.5);
        Assert.True(s.Host.Click(Hud + "gameover/leavebtn"));
        s.Play();
        for (int i = 0; i < 20; i++)
        {
            Assert.False(s.Shown(Hint));
            s.Host.StepFrames(1);
        }
    }

    /// <summary>CIE lightness (0 black to 100 white) of an sRGB colour.</summary>
    private static double Lightness(Color c)
    {
        // Undoes the sRGB curve, since the luminance weights apply to linear light only.
        static double Linear(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        double y = 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);
        // Cube root above the threshold, a straight line below it; both give 8 where they meet.
        // White gives 116 - 16 = 100, pure green about 88 and pure red about 53.
        return y > 216.0 / 24389 ? 116 * Math.Cbrt(y) - 16 : y * 24389 / 27;
    }

    [Fact]
    public void The_health_bar_is_lighter_the_fuller_it_is_so_it_reads_without_telling_red_from_green()
    {
        using var s = Session();
        s.Play();
        var bar = s.Node(Hud + "hp").GetComponent<Slider>()!;
        double LightnessAt(float health)
        {
            // The colour follows the health on the next frame, so one has to be stepped before it
            // is read.
            Manager.curhp = Manager.maxHp * health;
            s.Host.StepFrames(1);
            return Lightness(bar.FillColor);
        }
        // full, half, and just low enough for the warning
        double full = LightnessAt(1), half = LightnessAt(0.5f), low = LightnessAt(LowHealthPulse.Threshold - 0.01f);
        string seen = $"L* full {full:0.0}, half {half:0.0}, low {low:0.0}";
        // Each stage must be at least 8 lightness points darker than the one before, which holds
        // up even when the hues look alike.
        Assert.True(full - half >= 8 && half - low >= 8, seen);
    }

    [Fact]
    public void The_low_health_mark_rests_within_the_top_bar_and_beats_without_leaving_the_screen()
    {
        using var s = Session();
        s.Play();
        var bar = Canvas.RectOf(s.Node(Hud + "topbar"))!.Value;
        var screen = s.Node("Canvas").GetComponent<Canvas>()!.Rect;
        var mark = s.Node(Hud + "hpalarm/mark");
        // Touching an edge still counts as inside. Top is the larger value here, as y grows
        // upwards.
        static bool Within(Rect r, Rect outer) => r.Left >= outer.Left && r.Right <= outer.Right && r.Bottom >= outer.Bottom && r.Top <= outer.Top;
        Rect rest = default;
        float widest = 0;
        for (int i = 0; i < 60; i++)
        {
            // Set anew each frame, because the running battle drains health and the mark should
            // beat under steady conditions.
            Manager.curhp = Manager.maxHp * 0.2f;
            s.Host.StepFrames(1);
            var at = Canvas.RectOf(mark)!.Value;
            Assert.True(Within(at, screen), $"the mark {at} leaves the screen {screen}");
            // The narrowest rectangle seen is taken as the mark at rest. The first frame has to be
            // let in explicitly, because the default rectangle has width 0 and nothing is narrower
            // than that.
            if (i == 0 || at.Width < rest.Width) rest = at;
            widest = MathF.Max(widest, at.Width);
        }
        Assert.True(Within(rest, bar), $"the mark at rest {rest} leaves the top bar {bar}");
        // The beat must widen the mark by more than a fifth: 50 wide at rest means over 60 at its
        // peak.
        Assert.True(widest > rest.Width * 1.2f, $"the mark beats from {rest.Width} to {widest} wide");
    }

    [Theory]
    [InlineData("countdown")]
    [InlineData("play")]
    public void Losing_the_focus_during_a_battle_opens_the_pause_menu_and_only_the_player_resumes(string when)
    {
        using var s = Session();
        if (when == "countdown") s.StartCountdown();
        else s.Play();
        float hp = Manager.curhp;
        s.Host.Pause();
        Assert.True(UIManager.instance!.gamePause);
        Assert.True(s.Shown(Hud + "stop"));
        Assert.Equal(0f, s.World.Time.TimeScale);
        s.Host.Resume();
        // Four seconds would finish a countdown or drain health if time were running; with the
        // scale at 0 neither may happen, although the focus is back.
        s.Host.RunSeconds(4);
        Assert.True(s.Shown(Hud + "stop"));
        Assert.Equal(hp, Manager.curhp);
        // Pausing must not change the phase: a battle stays on, a countdown stays unfinished.
        Assert.Equal(when == "play", Manager.isgaming);
        Assert.True(s.Host.Click(Hud + "stop/resume"));
        Assert.Equal(1f, s.World.Time.TimeScale);
        // Long enough for an interrupted countdown to run out and for health to start falling, so
        // one check serves both cases.
        s.Host.RunSeconds(4);
        Assert.True(Manager.isgaming);
        Assert.True(Manager.curhp < hp);
    }

    [Fact]
    public void Losing_the_focus_on_the_menu_or_the_game_over_panel_pauses_nothing()
    {
        using var s = Session();
        // On the menu there is no battle to protect, so time keeps its normal scale.
        s.Host.Pause();
        s.Host.Resume();
        Assert.Equal(1f, s.World.Time.TimeScale);
        s.Play();
        s.RunOutOfHealth();
        s.Host.Pause();
        Assert.False(s.Shown(Hud + "stop"));
        Assert.Equal(1f, s.World.Time.TimeScale);
    }

    /// <summary>The key of every binding of a screen other than the battle, with its control path.</summary>
    private static IEnumerable<(string Screen, string Key, string Click)> ScreenKeys()
    {
        // The document stays open while the sequence is being read and is closed when the
        // enumeration ends; the caller turns it into a list at once.
        using var keys = JsonDocument.Parse(File.ReadAllText(Path.Combine(GameSession.Content, "config", "keys.json")));
        foreach (var screen in keys.RootElement.GetProperty("screens").EnumerateObject())
            foreach (var b in screen.Value.EnumerateArray())
                yield return (screen.Name, b.GetProperty("key").GetString()!, b.GetProperty("click").GetString()!);
    }

    [Fact]
    public void Every_screen_has_keys_that_click_its_controls_and_each_control_shows_one()
    {
        var keys = ScreenKeys().ToList();
        // The key file must cover at least these five screens, and further ones are allowed.
        // Without this, a screen missing from the file would pass Check with nothing to test.
        Assert.Superset(new HashSet<string> { "UI_Main", "UI_Relive", "UI_Gameover", "UI_Popup1", "UI_Skin" }, keys.Select(k => k.Screen).ToHashSet());
        using var s = Session(coin: 10_000);
        // The screens are visited in an order one session can reach. The popup and the shop are
        // closed again before moving on, and declining the relive offer leads to the game-over
        // panel.
        UIManager.instance!.ShowUI<UI_Popup1>(EUIid.UI_Popup1, Vector3.Zero);
        Check("UI_Popup1");
        UIManager.instance.DestoryUI(EUIid.UI_Popup1);
        Check("UI_Main");
        Assert.True(s.Host.Click("Canvas/UI_Main/skinbtn"));
        Check("UI_Skin");
        UIManager.instance.DestoryUI(EUIid.UI_Skin);
        s.Play();
        s.Die();
        Check("UI_Relive");
        Assert.True(s.Host.Click(Relive + "pop/Button (2)"));
        s.Host.RunSeconds(3.5);
        Check("UI_Gameover");

        // Looks up each bound control by its path and searches its own texts, plus sibling nodes
        // whose names end in "key", for a label. LEFT, RIGHT, SPACE and ESCAPE are satisfied by
        // any non-empty label; a letter key passes when a label equals it.
        void Check(string screen)
        {
            foreach (var (_, key, click) in keys.Where(k => k.Screen == screen))
            {
                var control = s.Node(click);
                Assert.Matches("^[A-Z0-9_]+$", key);
                var labels = control.GetComponentsInChildren<Text>(true).Select(t => t.Value)
                    .Concat(control.Parent!.Children.Where(c => c.Name.EndsWith("key", StringComparison.Ordinal)).Select(c => c.GetComponent<Text>()!.Value));
                bool shown = labels.Any(l => l == key || (key is "LEFT" or "RIGHT" or "SPACE" or "ESCAPE" && l.Length > 0) || l == "ESC");
                Assert.True(shown, $"{click} shows no key for {key}");
            }
        }
    }

    [Fact]
    public void The_shop_selection_steps_card_by_card_as_clicking_the_cards_does_and_stops_at_the_ends()
    {
        using var s = Session();
        Assert.True(s.Host.Click("Canvas/UI_Main/skinbtn"));
        var shop = UIManager.instance!.FindUI<UI_Skin>(EUIid.UI_Skin)!;
        // The cards are named after their skin ids, so the names can be compared with the chosen
        // id and used in node paths.
        var cards = shop.m_Items.Select(i => i.Name).ToList();
        Assert.Equal(cards[0], shop.m_chooseID.ToString());
        Assert.True(s.Host.Click("Canvas/UI_Skin/stepper/next"));
        Assert.Equal(cards[1], shop.m_chooseID.ToString());
        Assert.True(s.Shown("Canvas/UI_Skin/Scroll View/Viewport/Content/" + cards[1] + "/choose"));
        Assert.True(s.Host.Click("Canvas/UI_Skin/stepper/prev"));
        // The second step back starts at the first card: the click still lands, but the selection
        // stays there instead of wrapping round to the last.
        Assert.True(s.Host.Click("Canvas/UI_Skin/stepper/prev"));
        Assert.Equal(cards[0], shop.m_chooseID.ToString());
        Assert.Equal(10001, Profile.riderID); // browsing puts nothing on
    }
}
