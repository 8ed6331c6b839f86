/*
 * Checks how a hit looks: the struck soldier's flash, the path of what is cleared, and the score
 * pops. Each test plays right answers in a session, some of them first bringing the wanted
 * opponent to the front with UntilFront, and then measures nodes in the frames after the blow.
 */
using System.Numerics;
using Engine.Rendering;
using Game.Feel;
using static Game.Tests.Screens.HudPlay;

namespace Game.Tests.Feel;

/// <summary>A blow is seen on the struck soldier, what is cleared flies off the track's side, and the score pops stack above the rider.</summary>
public class HitTests
{
    /// <summary>Runs right answers until the front is of <paramref name="kind"/> ("0" a soldier, "1" a crate).</summary>
    private static void UntilFront(GameSession s, string kind)
    {
        // Twenty answers at most, so a line without the wanted kind fails at the check below and
        // does not loop for ever.
        for (int i = 0; i < 20 && Manager.m_enemyobj[0].Name != kind; i++)
        {
            s.Answer();
            s.Host.RunSeconds(0.45);
        }
        Assert.Equal(kind, Manager.m_enemyobj[0].Name);
    }

    /// <summary>
    /// Sum of the colour channels without alpha, enough to tell whether a part became paler.
    /// </summary>
    private static float Light(Engine.Color c) => c.R + c.G + c.B;

    [Fact]
    public void The_struck_soldier_goes_pale_and_squat_for_a_moment_then_looks_as_it_did()
    {
        using var s = Session();
        s.Play();
        UntilFront(s, "0");
        var soldier = Manager.m_enemyobj[0];
        var parts = soldier.GetComponentsInChildren<MeshRenderer>();
        // Copied into a list now; a lazy query would read the changed colours later.
        var colours = parts.Select(p => p.Color).ToList();
        var size = soldier.LocalScale;
        s.Answer();
        Assert.True(soldier.LocalScale.Y < size.Y && soldier.LocalScale.X > size.X, $"squashed to {soldier.LocalScale} from {size}");
        // every part lighter (or already white), some of them visibly
        Assert.All(parts.Zip(colours), pc => Assert.True(Light(pc.First.Color) >= Light(pc.Second) - 1e-4f));
        Assert.Contains(parts.Zip(colours), pc => pc.First.Color != pc.Second);
        s.Host.RunSeconds(GameFeel.FlashTime + 0.02);
        // The cleared soldier may already be destroyed by then; its look is compared only if it
        // still exists.
        if (!soldier.IsDestroyed)
        {
            Assert.Equal(size, soldier.LocalScale);
            Assert.Equal(colours, parts.Select(p => p.Color));
        }
    }

    [Theory]
    [InlineData("0")]
    [InlineData("1")]
    public void What_is_cleared_flies_off_the_side_and_never_through_the_next_opponent(string kind)
    {
        using var s = Session(seed: 10);
        s.Play();
        UntilFront(s, kind);
        // The opponent behind the front one, held before the answer because the list moves up
        // afterwards.
        var next = Manager.m_enemyobj[1];
        s.Answer();
        float nearest = float.MaxValue;
        string closest = "";
        int seen = 0;
        for (int f = 0; f < 40; f++)
        {
            s.Host.StepFrames(1);
            var flying = s.Node("Feel/Ghosts").Children.Where(g => g.ActiveSelf)
                .Concat(s.Node("Feel/Bits").Children.Where(b => b.GetComponent<MeshRenderer>()!.Visible));
            foreach (var n in flying)
            {
                seen++;
                // Height is left out, so a piece passing high above the next opponent counts as
                // near too.
                var d = new Vector2(n.Position.X - next.Position.X, n.Position.Z - next.Position.Z);
                if (d.Length() < nearest) (nearest, closest) = (d.Length(), $"{n.Name} at {n.Position}, frame {f}, next at {next.Position}");
            }
        }
        // If nothing had flown, the nearest distance would still be float.MaxValue and the next
        // check would pass without showing anything.
        Assert.True(seen > 0);
        Assert.True(nearest >= 2.5f, $"something cleared came within {nearest:0.00} of the next opponent: {closest}");
    }

    [Fact]
    public void Pops_stack_above_the_rider_without_touching_and_the_skill_pops_larger()
    {
        using var s = Session(seed: 10);
        s.Play();
        var pops = s.Node(Hud + "feel/pops").Children;
        // boxes in a row answer at once, a pop a frame
        for (int i = 0; i < 3; i++)
        {
            s.Answer();
            s.Host.StepFrames(1);
        }
        // Sorted from the lowest up, so each pop needs comparing with just the one below it. Edges
        // that meet exactly are allowed.
        var up = pops.Where(p => p.ActiveSelf).Select(p => Engine.UI.Canvas.RectOf(p)!.Value).OrderBy(r => r.Bottom).ToList();
        Assert.Equal(3, up.Count);
        for (int i = 1; i < up.Count; i++) Assert.True(up[i].Bottom >= up[i - 1].Top, $"pop {up[i]} over pop {up[i - 1]}");
        // Waits until the three pops are gone, so that Single below finds the skill's pop alone.
        s.Host.RunSeconds(ScorePops.Seconds + 0.05);
        Manager.curmp = Manager.maxMp;
        // The full bar is set by hand; one fixed step lets the battle take it in before the skill
        // is clicked.
        s.Host.RunFixedSteps(1);
        Assert.True(s.Host.Click(Hud + "skill"));
        s.Host.StepFrames(1);
        var big = pops.Single(p => p.ActiveSelf);
        Assert.Equal("+4", big.GetComponent<Engine.UI.Text>()!.Value);
        Assert.Equal(ScorePops.BigScale, big.LocalScale.X);
    }
}
