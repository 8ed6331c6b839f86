/*
 * Drives UIManager through a loaded session: showing, finding and destroying screens, and the
 * timed report of the bottom screen. Reports reach the native bridge as onStart calls, and the
 * Reports helper reads them from a static list, so they add up within a test. Time moves by fixed
 * steps, 50 to a second, which makes 500 steps the first ten seconds and 250 each later interval.
 * The main screen is already up when a test begins, and its own showing leaves no entry in the
 * list.
 */
using System.Numerics;
using Engine;
using Engine.Platform;
using Game.Services;
using Game.UI;

namespace Game.Tests.Framework;

public class ScreenManagerTests
{
    /// <summary>A screen component that looks itself up while it is being made.</summary>
    private sealed class Probe : Component
    {
        /// <summary>
        /// Starts as true, so a false value after ShowUI also proves that Awake ran.
        /// </summary>
        public bool FoundItselfWhileMade = true;
        /// <summary>
        /// Awake runs inside ShowUI, before the new screen is registered under its id, so the
        /// lookup finds nothing yet.
        /// </summary>
        protected override void Awake() => FoundItselfWhileMade = UIManager.instance!.FindUI<Probe>(EUIid.UI_Popup2) != null;
    }

    private static UIManager Ui => UIManager.instance!;

    private static List<string> Reports() => NativeBridge.Calls.Where(c => c.Method == "onStart").Select(c => c.Arg).ToList();

    [Fact]
    public void The_screen_manager_asks_for_a_portrait_screen_and_owns_the_ui_root()
    {
        using var s = new GameSession();
        var display = s.Host.Platform.Display;
        Assert.Equal((1080, 1920, false), (display.RequestedWidth, display.RequestedHeight, display.RequestedFullScreen));
        Assert.Same(s.Node("Canvas"), Ui.m_UIRoot);
        Assert.Same(Ui, UIManager.GetInstance());
        // The comparison includes the order of the keys, so an id added or moved in the dictionary
        // has to be matched here.
        Assert.Equal([EUIid.UI_Main, EUIid.UI_Popup1, EUIid.UI_Popup2, EUIid.UI_Skin, EUIid.UI_Battle, EUIid.UI_Relive], Ui.UIPathDic.Keys);
        Assert.All(Ui.UIPathDic, p => Assert.Equal("UIPrefabs/" + p.Key, p.Value));
    }

    [Fact]
    public void A_screen_shown_again_is_a_new_node_registered_and_reported_and_the_old_one_is_gone()
    {
        using var s = new GameSession();
        var first = Ui.FindUI<UI_Main>(EUIid.UI_Main)!.Node;
        Ui.DestoryUI(EUIid.UI_Main);
        Assert.True(first.IsDestroyed);
        Assert.Null(Ui.FindUI<UI_Main>(EUIid.UI_Main));
        var again = Ui.ShowUI<UI_Main>(EUIid.UI_Main, Vector3.Zero)!;
        Assert.NotSame(first, again.Node);
        Assert.Same(again, Ui.FindUI<UI_Main>(EUIid.UI_Main));
        Assert.Equal(("UI_Main", Vector3.One), (again.Node.Name, again.Node.LocalScale));
        Assert.Same(s.Node("Canvas"), again.Node.Parent);
        // One entry for two showings: the one made during loading was the first report of the run,
        // which VideoAds swallows.
        Assert.Equal(["game.main"], Reports());
        // This test has not opened the skin screen, so the call shows that destroying an absent
        // screen does not throw.
        Ui.DestoryUI(EUIid.UI_Skin);
        // The main screen is live under this id, but asking for it as another component type gives
        // null, not a cast error.
        Assert.Null(Ui.FindUI<UI_Battle>(EUIid.UI_Main));
    }

    [Fact]
    public void A_screen_is_not_findable_while_it_is_made_and_is_right_after()
    {
        using var s = new GameSession();
        var probe = Ui.ShowUI<Probe>(EUIid.UI_Popup2, Vector3.Zero)!;
        Assert.False(probe.FoundItselfWhileMade);
        Assert.Same(probe, Ui.FindUI<Probe>(EUIid.UI_Popup2));
        Assert.Equal("UI_Popup2", probe.Node.Name);
    }

    [Fact]
    public void A_screen_without_a_template_is_reported_and_nothing_is_made()
    {
        using var s = new GameSession();
        Ui.UIPathDic[EUIid.UI_Popup2] = "UIPrefabs/Nowhere";
        // Taken before the failed call, to show that no half-made node is left under the canvas.
        int children = s.Node("Canvas").Children.Count;
        Assert.Null(Ui.ShowUI<Probe>(EUIid.UI_Popup2, Vector3.Zero));
        Assert.Contains("UI_Popup2is null path = UIPrefabs/Nowhere", s.Errors);
        Assert.Equal(children, s.Node("Canvas").Children.Count);
        Assert.Null(Ui.FindUI<Probe>(EUIid.UI_Popup2));
    }

    [Fact]
    public void The_bottom_screen_is_reported_ten_seconds_after_start_then_every_five_and_not_while_paused()
    {
        using var s = new GameSession();
        // 499 steps stop just short of ten seconds; two more cross the mark with a step to spare.
        s.Host.RunFixedSteps(499);
        Assert.Empty(Reports());
        s.Host.RunFixedSteps(2);
        Assert.Equal(["game.main"], Reports());
        s.Host.RunFixedSteps(250);
        Assert.Equal(["game.main", "game.main"], Reports());
        s.Host.Pause();
        // Ten seconds would bring two more reports if the timer ran during a pause.
        s.Host.RunFixedSteps(500);
        Assert.Equal(2, Reports().Count);
        // A new screen is still reported while paused.
        Ui.ShowUI<UI_Relive>(EUIid.UI_Relive, Vector3.Zero);
        Assert.Equal("game.relive", Reports()[^1]);
        Ui.DestoryUI(EUIid.UI_Relive);
        s.Host.Resume();
        s.Host.RunFixedSteps(250);
        Assert.Equal("game.main", Reports()[^1]);
        Assert.Contains("onStart:game.main", s.Host.Memory.At(LogLevel.Info));
    }

    [Fact]
    public void The_battle_screen_is_reported_as_such_or_as_the_game_over_panel_when_that_is_open()
    {
        using var s = new GameSession();
        Battles.Play.Mgr.InitBattle();
        s.Host.RunFixedSteps(501);
        Assert.Equal("game.battle", Reports()[^1]);
        // The battle screen stays the first child; the open panel inside it is enough to change
        // the report to game.over.
        s.Node("Canvas/UI_Battle/gameover").SetActive(true);
        s.Host.RunFixedSteps(250);
        Assert.Equal("game.over", Reports()[^1]);
    }

    [Fact]
    public void A_first_child_of_the_root_that_is_off_or_no_screen_is_not_reported()
    {
        using var s = new GameSession();
        var stray = s.World.CreateNode("Banner", s.Node("Canvas"));
        // Only the first child of the root is looked at, so the stray node hides the main screen
        // behind it, and its name matches no screen.
        stray.SetSiblingIndex(0);
        s.Host.RunFixedSteps(501);
        Assert.Empty(Reports());
        // The name alone now counts as the main screen, without the UI_ prefix or a screen
        // component, so being inactive is the one thing that keeps it silent.
        stray.Name = "Main";
        stray.SetActive(false);
        s.Host.RunFixedSteps(250);
        Assert.Empty(Reports());
        stray.SetActive(true);
        s.Host.RunFixedSteps(250);
        Assert.Equal(["game.main"], Reports());
    }

    [Fact]
    public void Showing_a_screen_that_is_live_replaces_it_so_an_id_never_holds_two()
    {
        using var s = new GameSession();
        var first = Ui.FindUI<UI_Main>(EUIid.UI_Main)!;
        // Shown without destroying the first, unlike the test above that calls DestoryUI
        // beforehand; ShowUI has to remove the live one itself.
        var second = Ui.ShowUI<UI_Main>(EUIid.UI_Main, Vector3.Zero)!;
        Assert.True(first.IsDestroyed);
        Assert.Same(second, Ui.FindUI<UI_Main>(EUIid.UI_Main));
        Assert.Single(s.Node("Canvas").Children, n => n.Name == "UI_Main");
    }
}
