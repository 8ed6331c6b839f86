/*
 * Watches a `ParticleSystem` through the child nodes that it uses as its pool of bits. `System`
 * makes one with a known capacity and seed, `Emit` launches a burst, and stepping the host's
 * frames moves it. `Positions` turns the whole pool into one string, so that two moments or two
 * runs can be compared at once.
 */
using System.Numerics;
using Engine.Particles;
using Engine.Rendering;

namespace Engine.Tests.Core;

public class ParticleTests
{
    private static readonly ParticleBurst Burst = new(6, new Color(1, 0.5f, 0), 1, 10, Vector3.UnitY, 0.5f, 20, 0.4f);

    /// <summary>
    /// The pool is filled as the component is added: its children are there before any burst or
    /// frame.
    /// </summary>
    private static ParticleSystem System(TestHost t, int capacity = 8, int seed = 3)
    {
        var node = t.World.CreateNode("bits");
        return node.AddComponent(new ParticleSystem { Capacity = capacity, Seed = seed });
    }

    /// <summary>
    /// Takes visibility and scale along with position, so a bit that shrinks or vanishes in place
    /// also changes the string.
    /// </summary>
    private static string Positions(ParticleSystem p) =>
        string.Join(";", p.Node.Children.Select(c => $"{c.GetComponent<MeshRenderer>()!.Visible}{c.LocalPosition}{c.LocalScale}"));

    [Fact]
    public void A_burst_flies_on_game_time_from_a_fixed_pool_and_is_gone_after_its_life()
    {
        using var t = new TestHost();
        var p = System(t);
        Assert.Equal(8, p.Node.Children.Count);
        p.Emit(Burst, new Vector3(0, 5, 0));
        Assert.Equal(6, p.Alive);
        // Free bits are taken from the front of the pool, so a first burst of six colours the
        // first six children.
        Assert.All(p.Node.Children.Take(6), c => Assert.Equal(new Color(1, 0.5f, 0), c.GetComponent<MeshRenderer>()!.Color));
        t.Host.StepFrames(3);
        var flying = Positions(p);
        t.World.Time.TimeScale = 0;
        // Ten frames at time scale zero must change nothing; bits that flew on real time or on a
        // frame count would give another string.
        t.Host.StepFrames(10);
        Assert.Equal(flying, Positions(p));
        t.World.Time.TimeScale = 1;
        t.Host.StepFrames(25);
        Assert.Equal(0, p.Alive);
        Assert.All(p.Node.Children, c => Assert.False(c.GetComponent<MeshRenderer>()!.Visible));
        Assert.Equal(8, p.Node.Children.Count);
    }

    [Fact]
    public void A_full_pool_reuses_its_oldest_bits()
    {
        using var t = new TestHost();
        var p = System(t, capacity: 8);
        p.Emit(Burst, Vector3.Zero);
        p.Emit(Burst with { Color = Color.White }, Vector3.Zero);
        // Twelve bits were asked for and eight exist, so four of the first burst gave way and two
        // remain.
        Assert.Equal(8, p.Alive);
        // the second burst took the two free bits and the four oldest
        Assert.Equal(6, p.Node.Children.Count(c => c.GetComponent<MeshRenderer>()!.Color == Color.White));
    }

    [Fact]
    public void The_same_seed_and_frames_scatter_the_bits_alike_and_another_seed_differently()
    {
        string Run(int seed)
        {
            // A host of its own for each run, so that nothing but the seed and the frames can
            // shape the result.
            using var t = new TestHost();
            var p = System(t, seed: seed);
            p.Emit(Burst, Vector3.Zero);
            t.Host.StepFrames(4);
            return Positions(p);
        }
        Assert.Equal(Run(3), Run(3));
        Assert.NotEqual(Run(3), Run(4));
    }

    [Fact]
    public void An_unseen_world_flies_no_bits()
    {
        using var t = new TestHost(unseen: true);
        var p = System(t);
        // Taken before the burst, so the last assertion also catches a bit that was placed or
        // shown without being counted in `Alive`.
        var resting = Positions(p);
        p.Emit(Burst, new Vector3(0, 5, 0));
        t.Host.StepFrames(3);
        Assert.Equal(0, p.Alive);
        Assert.Equal(resting, Positions(p));
    }
}
