/*
 * Steps a headless TestHost frame by frame and checks trigger contacts and clip playback by what
 * they leave behind. The contact tests read a journal shared by Probe components, so the order of
 * its entries shows the order of the calls. The clip tests start from Animated, which loads a
 * prefab with a looping, a handing-over and a holding clip, then read poses and playback state
 * after a counted number of frames.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Core;

public class TriggerAndAnimationTests
{
    [Fact]
    public void Contact_enter_reaches_both_sides_once_per_new_overlap_after_the_fixed_step()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        var rider = t.World.CreateNode("rider");
        rider.AddComponent(new SphereCollider { IsTrigger = true, Radius = 0.5f });
        rider.AddComponent(new Probe { Journal = journal, Tag = "rider" });
        var coin = t.World.CreateNode("Coin_Golden");
        coin.LocalPosition = new Vector3(5, 0, 0);
        coin.AddComponent(new BoxCollider { Size = Vector3.One });
        coin.AddComponent(new Probe { Journal = journal, Tag = "coin" });
        t.Host.StepFrames(1);
        // Drops the first frame's entries, so that Take(4) below starts with the frame in which
        // the overlap begins.
        journal.Clear();

        // The sphere reaches x = 0.5 and the unit box now starts at 0.8 - 0.5 = 0.3, so the two
        // overlap.
        coin.LocalPosition = new Vector3(0.8f, 0, 0);
        t.Host.StepFrames(3);
        Assert.Equal(["rider.fixed", "coin.fixed", "rider.trigger:Coin_Golden", "coin.trigger:rider"],
            journal.Where(s => !s.EndsWith("update")).Take(4));
        Assert.Equal(1, journal.Count(s => s == "rider.trigger:Coin_Golden"));

        // A frame spent apart ends the overlap; without it the move to zero would only continue
        // the old contact. The journal is not cleared, so the count goes from 1 to 2.
        coin.LocalPosition = new Vector3(5, 0, 0);
        t.Host.StepFrames(1);
        coin.LocalPosition = Vector3.Zero;
        t.Host.StepFrames(1);
        Assert.Equal(2, journal.Count(s => s == "rider.trigger:Coin_Golden"));
    }

    [Fact]
    public void Two_solid_colliders_do_not_report_contacts()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        // Both boxes stay at the origin and neither sets IsTrigger, so they overlap as solids.
        t.World.CreateNode("a").AddComponent(new BoxCollider());
        var b = t.World.CreateNode("b");
        b.AddComponent(new BoxCollider());
        b.AddComponent(new Probe { Journal = journal });
        t.Host.StepFrames(2);
        Assert.DoesNotContain(journal, s => s.Contains("trigger"));
    }

    /// <summary>
    /// A key is a time followed by x, y, z. The swing clip lifts the arm to y = 2 in 0.2 s and
    /// names idle as next; fall squashes the root (the empty path) to half height and has neither
    /// loop nor next.
    /// </summary>
    private static Animation.Animation Animated(TestHost t)
    {
        t.Write("prefab/A.prefab.json", """
            {"name": "a", "components": [{"type": "Animation", "defaultClip": "idle", "clips": [
               {"name": "idle", "length": 1, "loop": true, "tracks": [{"path": "arm", "prop": "rot", "keys": [[0, 0, 0, 0], [1, 0, 0, 90]]}]},
               {"name": "swing", "length": 0.2, "next": "idle", "tracks": [{"path": "arm", "prop": "pos", "keys": [[0, 0, 0, 0], [0.2, 0, 2, 0]]}]},
               {"name": "fall", "length": 0.2, "tracks": [{"path": "", "prop": "scale", "keys": [[0, 1, 1, 1], [0.2, 1, 0.5, 1]]}]}]}],
             "children": [{"name": "arm"}]}
            """);
        return t.World.Instantiate(t.Host.Platform.Resources.LoadTemplate("prefab/A")!).GetComponent<Animation.Animation>()!;
    }

    [Fact]
    public void Clips_loop_hand_over_and_hold_and_a_missing_state_changes_nothing()
    {
        using var t = new TestHost();
        var anim = Animated(t);
        var arm = anim.Node.Find("arm")!;
        Assert.Equal("idle", anim.CurrentState);
        t.Host.StepFrames(25);
        // 40 to 50 degrees means 0.44 to 0.56 s into idle, about 0.02 s for each of the 25 frames.
        Assert.InRange(arm.LocalEulerAngles.Z, 40, 50);

        anim.Play("swing");
        Assert.Equal(Vector3.Zero, arm.LocalEulerAngles); // back to rest before the new clip
        t.Host.StepFrames(5);
        Assert.InRange(arm.LocalPosition.Y, 0.9f, 1.1f);
        // Eleven frames in all pass the 0.2 s of swing, so idle takes over. It has no position
        // track, so the arm has to be put back to rest.
        t.Host.StepFrames(6);
        Assert.Equal("idle", anim.CurrentState);
        Assert.Equal(Vector3.Zero, arm.LocalPosition);

        anim.Play("fall");
        t.Host.StepFrames(20);
        Assert.Equal("fall", anim.CurrentState);
        Assert.False(anim.IsPlaying);
        Assert.Equal(0.5f, anim.Node.LocalScale.Y, 3);

        int plays = anim.PlayCount;
        anim.Play("no such state");
        Assert.Equal("fall", anim.CurrentState);
        Assert.Equal(plays, anim.PlayCount);
    }

    [Fact]
    public void Unseen_clips_keep_their_clocks_states_and_handovers_and_pose_nothing()
    {
        // Logs the playback state after each frame, so that a seen and an unseen run can be
        // compared as one string.
        string Run(bool unseen, out Node arm)
        {
            using var t = new TestHost(unseen: unseen);
            var anim = Animated(t);
            arm = anim.Node.Find("arm")!;
            var seen = new List<string>();
            void Steps(int n)
            {
                for (int i = 0; i < n; i++)
                {
                    t.Host.Frame(0.02);
                    seen.Add($"{anim.CurrentState} {anim.IsPlaying} {anim.Time:F3} {anim.PlayCount}");
                }
            }
            Steps(25);
            anim.Play("swing"); // hands over to the loop at its end
            Steps(15);
            // At half speed the 0.2 s clip takes 0.4 s, 20 of the 30 frames, so the log covers the
            // hold as well.
            anim.Speed = 0.5f;
            anim.Play("fall"); // holds at its end
            Steps(30);
            if (unseen) Assert.Equal((Vector3.Zero, Vector3.Zero, Vector3.One), (arm.LocalPosition, arm.LocalEulerAngles, anim.Node.LocalScale));
            else Assert.Equal(0.5f, anim.Node.LocalScale.Y, 3);
            return string.Join("\n", seen);
        }
        Assert.Equal(Run(unseen: false, out _), Run(unseen: true, out _));
    }
}
