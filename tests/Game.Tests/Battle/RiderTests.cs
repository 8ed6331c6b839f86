/*
 * Drives the rider and the arena through a running game session and checks them step by step.
 * Tests reach the battle through the members of Play, put named nodes on the rider with Touching,
 * then advance fixed steps and look at flags, nodes and animation states. Fixed steps are the
 * clock: the 150 steps of the three-second countdown make one step 0.02 s, and the timings below
 * are counted in them. Profile and battle state sit in statics that the game code also reads, so
 * each test opens its own session before touching them.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Battle;
using Game.Data;
using static Game.Tests.Battles.Play;

namespace Game.Tests.Battles;

public class RiderAndArenaTests
{
    /// <summary>A content node touching the rider: a deadly one ("baozha") or a coin ("Coin_Golden").</summary>
    private static Node Touching(GameSession s, string name)
    {
        // The name decides what the contact does, so callers pass it with suffixes such as
        // "baozha01" or "Coin_Golden (3)" to show that those count too.
        var node = s.World.CreateNode(name, s.Node("BattleMgr"));
        // The rider stands at the origin without a move order, so one unit up puts the collider on
        // its body.
        node.LocalPosition = new Vector3(0, 1, 0);
        node.AddComponent(new BoxCollider());
        return node;
    }

    [Fact]
    public void The_rider_wears_the_chosen_skin_rebuilt_at_once_and_again_at_the_next_battle()
    {
        using var s = new GameSession();
        var first = Rider.m_Rider!;
        // InitPlayer takes the skin from the profile, so the id has to be written before the call.
        GameLocalData.s_PlayerData!.riderID = 10004;
        Rider.InitPlayer();
        Assert.True(first.IsDestroyed);
        Assert.Equal(10004, Rider.m_riderID);
        Assert.Equal("rider", Rider.m_Rider!.Name);
        Assert.Same(Rider.m_Rider, s.Node("BattleMgr/Player/rider"));
        Assert.Equal("idle03", RiderState);
        var shopModel = Rider.m_Rider;
        // Starting a battle rebuilds the model again: the one made above is destroyed, and the
        // idle changes from "idle03" to the battle's "idle02".
        Mgr.InitBattle();
        Assert.True(shopModel.IsDestroyed);
        Assert.Equal("idle02", RiderState);
        Assert.Equal(GameLocalData.s_PlayerData.name, Rider.m_name);
    }

    [Theory]
    [InlineData("{\"Coin\":500,\"Score\":12}", 0)]                 // members missing: rider id 0
    [InlineData("{\"riderID\":99999,\"skinlist\":[10001]}", 99999)] // a skin the game no longer sells
    public void A_profile_riding_no_skin_of_the_table_rides_the_starting_skin_everywhere(string profile, int stored)
    {
        // The profile is written before the game starts, because the unknown id is replaced while
        // the profile loads.
        using var s = new GameSession(before: d => File.WriteAllText(Path.Combine(d, "PlayerData.txt"), profile + "\n"));
        Assert.Equal(10001, GameLocalData.s_PlayerData!.riderID);
        // Assert.Single also proves that nothing else was reported; the message carries the stored
        // id, which is 0 when the member is absent.
        Assert.Equal($"PlayerData.txt: riderID {stored} names no skin; riding the starting skin 10001", Assert.Single(s.Errors));
        Assert.Equal(10001, Rider.m_riderID);
        Assert.True(s.Host.Click("Canvas/UI_Main/skinbtn"));
        Assert.Equal(10001, s.Node("Canvas/UI_Skin/Player").GetComponent<PlayerCtr>()!.m_riderID);
    }

    [Fact]
    public void Every_skin_of_the_table_has_a_rider_that_plays_every_rider_state()
    {
        using var s = new GameSession();
        string[] states = ["idle02", "idle03", "attack1", "attack2", "attack3", "attack4", "attack5", "skill01", "skill02", "jump", "death", "death2"];
        var skins = GameLocalData.GetAllSkindbByType()!;
        // Without a minimum, an empty table would let the loop below pass with nothing checked.
        Assert.True(skins.Count >= 8);
        foreach (var skin in skins)
        {
            GameLocalData.s_PlayerData!.riderID = skin.skin_id;
            Rider.InitPlayer();
            var anim = Rider.m_Rider!.GetComponent<Engine.Animation.Animation>()!;
            Assert.All(states, st => Assert.True(anim.HasClip(st), $"{skin.skin_id} lacks {st}"));
        }
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void A_deadly_contact_kills_the_rider_after_half_a_second_and_opens_the_offer()
    {
        using var s = new GameSession();
        s.StartPlay();
        Touching(s, "baozha01");
        s.Host.RunFixedSteps(1);
        Assert.True(Rider.isdeath);
        Assert.Equal("death", RiderState);
        // The contact took one step; 24 more leave the rider visible and the 25th hides it: 25 x
        // 0.02 s = 0.5 s.
        s.Host.RunFixedSteps(24);
        Assert.True(Mgr.m_Player!.ActiveSelf);
        s.Host.RunFixedSteps(1);
        Assert.False(Mgr.m_Player.ActiveSelf);
        // The offer is looked for only after a whole frame, as fixed steps alone are not relied on
        // to open it.
        s.Host.StepFrames(1);
        Assert.NotNull(Offer);
        AnswerOffer(true);
        Assert.False(Rider.isdeath);
    }

    [Fact]
    public void A_shield_takes_deadly_contacts_shows_while_it_lasts_and_counts_down_only_in_play()
    {
        using var s = new GameSession();
        var shield = s.Node("BattleMgr/Player/baohuzhao");
        Assert.False(shield.ActiveSelf);
        Rider.m_shieldTime = 0.1f;
        // 20 steps are 0.4 s, four times the shield's 0.1 s, yet the timer must not move before
        // play begins.
        s.Host.RunFixedSteps(20);
        Assert.Equal(0.1f, Rider.m_shieldTime);
        s.StartPlay();
        Touching(s, "big_baozha");
        s.Host.RunFixedSteps(1);
        Assert.True(shield.ActiveSelf);
        Assert.False(Rider.isdeath);
        // With the step above this makes 7 steps, or 0.14 s, which outlasts the 0.1 s shield. The
        // deadly node is still there, so the last checks also show that it does not kill
        // afterwards.
        s.Host.RunFixedSteps(6);
        Assert.False(shield.ActiveSelf);
        Assert.True(Mgr.m_Player!.ActiveSelf);
        Assert.Null(Offer);
    }

    [Fact]
    public void A_coin_contact_pays_one_coin_in_play_and_is_left_alone_outside_it()
    {
        using var s = new GameSession();
        var idle = Touching(s, "Coin_Golden (3)");
        s.Host.RunFixedSteps(2);
        Assert.False(idle.IsDestroyed);
        // Removed before play starts, so that it cannot be collected and spoil the count of one
        // coin below.
        idle.Destroy();
        s.StartPlay();
        var coin = Touching(s, "Coin_Golden");
        s.Host.RunFixedSteps(1);
        Assert.True(coin.IsDestroyed);
        Assert.Equal(1, Mgr.m_coin);
        // A name that is neither coin nor deadly must change nothing.
        Touching(s, "Rock");
        s.Host.RunFixedSteps(1);
        Assert.Equal(1, Mgr.m_coin);
        Assert.False(Rider.isdeath);
    }

    [Fact]
    public void The_rider_stays_at_the_origin_without_a_move_order()
    {
        using var s = new GameSession();
        s.StartPlay();
        s.Host.RunFixedSteps(50);
        Assert.Equal(Vector3.Zero, Mgr.m_Player!.Position);
    }

    [Fact]
    public void The_arena_is_built_once_and_route_obstacles_go_with_the_battle()
    {
        using var s = new GameSession();
        var map = Mgr.m_Map!;
        s.StartPlay();
        Mgr.Createroute();
        Assert.NotEmpty(Mgr.routelist);
        var routes = LoadedRoutes();
        var placed = Mgr.routelist.Select(n => (n.Position.X, n.Position.Y, n.Position.Z)).ToList();
        // The placed obstacles must equal one whole row, in order and with exact floats, not
        // merely a mix of points from several rows.
        Assert.Contains(routes, r => r.SequenceEqual(placed));
        // Copied because SetGameOver empties routelist, and the nodes are still needed to check
        // that they were destroyed.
        var obstacles = Mgr.routelist.ToList();
        Mgr.SetGameOver();
        Assert.Empty(Mgr.routelist);
        Assert.All(obstacles, n => Assert.True(n.IsDestroyed));
        s.StartPlay();
        Assert.Same(map, Mgr.m_Map);
        Assert.False(map.IsDestroyed);
    }

    /// <summary>The obstacle positions of every route row, as the table writes them.</summary>
    private static List<List<(float, float, float)>> LoadedRoutes()
    {
        var all = new List<List<(float, float, float)>>();
        var seen = new HashSet<int>();
        for (int i = 0; i < 50; i++)
        {
            // Each call hands out one row and may repeat an earlier one, so rows are gathered over
            // 50 calls and told apart by id.
            var r = GameLocalData.GetRoute()!;
            if (!seen.Add(r.id)) continue;
            // Points are "x,z" pairs split by semicolons, with y fixed at 0: "1.5,-2;3,4" gives
            // (1.5, 0, -2) and (3, 0, 4). The invariant culture keeps the decimal point readable
            // under any system locale.
            all.Add(r.obstacle_points!.Split(';').Select(p => p.Split(','))
                .Select(xz => (float.Parse(xz[0], System.Globalization.CultureInfo.InvariantCulture), 0f, float.Parse(xz[1], System.Globalization.CultureInfo.InvariantCulture))).ToList());
        }
        return all;
    }

    [Fact]
    public void A_preview_rider_runs_its_shield_timer_outside_play()
    {
        using var s = new GameSession();
        var preview = s.World.CreateNode("preview");
        preview.CreateChild("baohuzhao");
        // The id is set on the component itself and must survive InitPlayer, unlike the player's
        // rider, which follows the profile.
        var ai = preview.AddComponent(new AICtr { m_riderID = 10002 });
        ai.InitPlayer();
        Assert.Equal(10002, ai.m_riderID);
        ai.m_shieldTime = 0.1f;
        s.Host.StepFrames(1);
        s.Host.RunFixedSteps(1);
        Assert.True(preview.Find("baohuzhao")!.ActiveSelf);
        // No battle is started here, yet 7 steps (0.14 s) must use up the 0.1 s shield.
        s.Host.RunFixedSteps(6);
        Assert.False(preview.Find("baohuzhao")!.ActiveSelf);
    }
}
