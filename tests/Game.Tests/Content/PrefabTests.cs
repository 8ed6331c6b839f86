using System.Text.Json;
using Engine;
using Engine.Rendering;

namespace Game.Tests.Content;

/// <summary>
/// The 3D templates hold what the battle asks of them: every skin of the skin table has a rider
/// with every rider state, the opponents carry their four states, clips only move nodes that
/// exist, the battle field has its slots, camera and rider node, and every route model loads.
/// </summary>
public class PrefabTests
{
    private static readonly string[] RiderStates = ["idle02", "idle03", "attack1", "attack2", "attack3", "attack4", "attack5", "skill01", "skill02", "jump", "death", "death2"];
    private static readonly string[] OpponentStates = ["attack01", "run01", "run02", "death"];

    private static Node Spawn(GameSession s, string path)
    {
        var template = s.Host.Platform.Resources.LoadTemplate(path);
        Assert.True(template != null, $"{path} does not load: {string.Join(" | ", s.Errors)}");
        return s.World.Instantiate(template!);
    }

    private static List<int> SkinIds()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(GameSession.Content, "Json", "skin_player_cnJson.json")));
        return doc.RootElement.EnumerateArray().Select(r => r.GetProperty("skin_id").GetInt32()).ToList();
    }

    /// <summary>Each clip's tracks name nodes below the animation; a wrong path would silently not move.</summary>
    private static void AssertTracksResolve(Engine.Animation.Animation anim, string path)
    {
        foreach (var clip in anim.Clips)
            foreach (var track in clip.tracks)
                Assert.True(track.path.Length == 0 || anim.Node.Find(track.path) != null, $"{path} {clip.name}: no node {track.path}");
    }

    [Fact]
    public void Every_skin_has_a_rider_with_every_state_and_clips_that_move_its_own_nodes()
    {
        using var s = new GameSession(load: false);
        var ids = SkinIds();
        Assert.NotEmpty(ids);
        foreach (var id in ids)
        {
            var rider = Spawn(s, $"prefab/{id}");
            var anim = rider.GetComponent<Engine.Animation.Animation>();
            Assert.True(anim != null, $"rider {id} has no animation on its root");
            foreach (var state in RiderStates) Assert.True(anim!.HasClip(state), $"rider {id} lacks {state}");
            AssertTracksResolve(anim!, $"rider {id}");
            // The attacks and the jump hand back to the battle idle.
            foreach (var clip in anim!.Clips.Where(c => c.name.StartsWith("attack") || c.name is "jump" or "skill01" or "skill02"))
                Assert.Equal("idle02", clip.next);
        }
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void A_rider_hidden_while_it_falls_gets_up_into_the_battle_idle_when_it_comes_back()
    {
        using var s = new GameSession(load: false);
        foreach (var state in new[] { "death", "death2" })
        {
            var holder = s.World.CreateNode("Player");
            var rider = Spawn(s, "prefab/10001");
            rider.SetParent(holder);
            var anim = rider.GetComponent<Engine.Animation.Animation>()!;
            anim.Play(state);
            s.Host.StepFrames(10); // the battle hides the rider 0.2 s into a death after a wrong answer
            var body = rider.Find("body")!;
            Assert.NotEqual(System.Numerics.Vector3.Zero, body.LocalEulerAngles + body.LocalPosition);
            holder.SetActive(false);
            s.Host.StepFrames(50);
            Assert.Equal(state, anim.CurrentState); // still down while hidden: the relive offer shows it so
            holder.SetActive(true); // a relive
            s.Host.StepFrames(40);
            Assert.Equal("idle02", anim.CurrentState);
            holder.Destroy();
        }
    }

    [Theory]
    [InlineData("prefab/10006")]
    [InlineData("prefab/Effects/box")]
    public void Opponents_have_the_line_states_and_leave_their_root_to_the_battle(string path)
    {
        using var s = new GameSession(load: false);
        var anim = Spawn(s, path).GetComponent<Engine.Animation.Animation>();
        Assert.NotNull(anim);
        foreach (var state in OpponentStates) Assert.True(anim!.HasClip(state), $"{path} lacks {state}");
        AssertTracksResolve(anim!, path);
        // The battle slides the root along the line and turns it: a clip moving it would fight that.
        Assert.DoesNotContain(anim!.Clips.SelectMany(c => c.tracks), t => t.path.Length == 0);
    }

    [Fact]
    public void The_battle_field_has_the_line_the_camera_the_rider_node_and_the_sun()
    {
        using var s = new GameSession(load: false);
        var stage = Spawn(s, "prefab/Stage");
        var slots = Enumerable.Range(1, 8).Select(i => stage.Find($"pos{i}")).ToList();
        Assert.All(slots, Assert.NotNull);
        // Opponents take pos8's y and z and slide in x only, so the slots differ in x alone, front nearest.
        for (int i = 1; i < 8; i++)
        {
            Assert.True(slots[i]!.LocalPosition.X > slots[i - 1]!.LocalPosition.X, $"pos{i + 1} is not behind pos{i}");
            Assert.Equal(slots[7]!.LocalPosition.Y, slots[i]!.LocalPosition.Y);
            Assert.Equal(slots[7]!.LocalPosition.Z, slots[i]!.LocalPosition.Z);
        }
        var camera = stage.Find("Main Camera");
        Assert.NotNull(camera);
        Assert.Equal(0f, camera!.LocalPosition.X);
        Assert.NotNull(camera.GetComponentInChildren<Camera>());
        var player = stage.Find("Player")!;
        Assert.False(player.Find("baohuzhao")!.ActiveSelf);
        Assert.NotNull(player.Find("Crown"));
        Assert.NotNull(stage.GetComponentInChildren<Light>());
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void The_arena_the_relive_burst_and_every_route_model_load()
    {
        using var s = new GameSession(load: false);
        Spawn(s, "prefab/KF_Combat_Scenario");
        var burst = Spawn(s, "prefab/Effects/texiao01").GetComponent<Engine.Animation.Animation>();
        Assert.True(burst!.IsPlaying);
        // The battle keeps the burst for one second; it should fill that second and not stop short.
        Assert.InRange(burst.Clips.Single(c => c.name == burst.CurrentState).length, 0.9f, 1.1f);

        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(GameSession.Content, "Json", "route_cnJson.json")));
        var models = doc.RootElement.EnumerateArray().SelectMany(r => r.GetProperty("model").GetString()!.Split(';')).Distinct().ToList();
        Assert.NotEmpty(models);
        foreach (var model in models) Spawn(s, "prefab/" + model);
        Assert.Empty(s.Errors);
    }
}
