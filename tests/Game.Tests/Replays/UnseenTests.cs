using Engine;
using Engine.Physics;
using Engine.UI;
using Game.Battle;
using Game.Replays;
using Anim = Engine.Animation.Animation;

namespace Game.Tests.Replays;

/// <summary>
/// A replay check plays unseen: no model is posed and no bit flies. That is only sound while
/// nothing the game reads depends on a pose, which these hold for the shipped game.
/// </summary>
public class UnseenTests
{
    /// <summary>The battle's state hash after every frame of battles the autoplayer plays through the controls, with frames of varying length.</summary>
    private static List<uint> Played(bool unseen)
    {
        using var s = new GameSession(seed: 9, unseen: unseen, before: data =>
            File.WriteAllText(Path.Combine(data, "PlayerData.txt"), """{"riderID":10001,"skinlist":[10001],"Coin":400}""" + "\n"));
        var player = s.Node("BattleMgr").AddComponent(new AutoPlayer { rate = 3, mistakes = 0.08f, relive = true, seed = 9, clicks = true });
        Assert.True(s.Host.Click("Canvas/UI_Main/start"));
        var frames = new Random(4);
        var hashes = new List<uint>();
        for (int i = 0; i < 4000; i++)
        {
            s.Host.Frame(frames.Next(8) == 0 ? 0.1 : 1 / 60.0 + frames.NextDouble() * 0.002);
            if (s.World.FindPath("Canvas/UI_Battle/gameover/leavebtn") is { ActiveInHierarchy: true } leave) s.Host.Events.QueueClick(EventSystem.CentreOf(leave)!.Value);
            hashes.Add(BattleState.Of(BattleMgr.instance!).Hash());
        }
        // the battles went through answers both ways, the skill and a relive
        Assert.True(player.answers > 20 && player.wrong > 0 && BattleMgr.instance!.relivetimes + player.wrong > 1, $"{player.answers} answers, {player.wrong} wrong");
        return hashes;
    }

    [Fact]
    public void Battles_played_unseen_go_frame_by_frame_as_drawn_ones()
    {
        Assert.Equal(Played(unseen: false), Played(unseen: true));
    }

    [Fact]
    public void No_clip_of_the_battle_moves_a_models_own_node_or_what_carries_a_collider_or_ui()
    {
        using var s = new GameSession(seed: 2);
        Assert.True(s.Host.Click("Canvas/UI_Main/start"));
        s.Host.RunSeconds(4);
        var animations = s.World.Components.OfType<Anim>().ToList();
        // the rider, the line and the pool, the ghosts, the stage
        Assert.True(animations.Count > 20, $"{animations.Count} animations");
        foreach (var anim in animations)
            foreach (var clip in anim.Clips)
                foreach (var track in clip.tracks)
                {
                    var at = $"{anim.Node.PathFromRoot}: {clip.name} moves \"{track.path}\"";
                    // a model's own node is where the game places it, and reads it back (a ghost takes its place)
                    Assert.NotEqual("", track.path);
                    if (anim.Node.Find(track.path) is not { } moved) continue;
                    Assert.True(moved.GetComponentInChildren<Collider>(includeInactive: true) == null, at + ", which carries a collider");
                    Assert.True(moved.GetComponentInChildren<RectTransform>(includeInactive: true) == null, at + ", which carries UI");
                }
    }
}
