/*
 * Feeds malformed clips, scenes and template chains through the normal loading calls of a TestHost
 * and checks how they are turned down. A refused template comes back as null and a refused scene
 * as false, each with a single logged error that names the file. The theories take their bad JSON
 * from the two data tables, while the nesting tests generate chains of small template files around
 * the reader's own limit.
 */
namespace Engine.Tests.Core;

/// <summary>Content that is wrong in shape is refused when it is read, with one line naming the file and the member, never a crash or a line per frame.</summary>
public class BadContentTests
{
    /// <summary>
    /// A well-formed track, so that in the row using it the null clip name is the only thing wrong.
    /// A position key here has four numbers; the row with three is refused as "key 0".
    /// </summary>
    private const string GoodTrack = """{"path": "", "prop": "pos", "keys": [[0, 0, 0, 0], [1, 0, 1, 0]]}""";

    // a clip list, what the one error line names
    public static TheoryData<string, string> BadClips => new()
    {
        { $$"""[{"name": null, "tracks": [{{GoodTrack}}]}]""", "\"name\"" },
        { """[{"name": "idle", "tracks": null}]""", "\"tracks\"" },
        { """[{"name": "idle", "tracks": [{"path": null, "prop": "pos", "keys": [[0, 0, 0, 0]]}]}]""", "\"path\"" },
        { """[{"name": "idle", "tracks": [{"path": "", "prop": "pos", "keys": null}]}]""", "\"keys\"" },
        { """[{"name": "idle", "tracks": [{"path": "", "prop": "pos", "keys": [[0, 0, 0, 0], null]}]}]""", "key 1" },
        { """[{"name": "idle", "tracks": [{"path": "", "prop": "pos", "keys": [[0, 0, 0]]}]}]""", "key 0" },
        { """[{"name": "idle", "tracks": [null]}]""", "track 0" },
        { """[null]""", "clip 0" },
    };

    [Theory]
    [MemberData(nameof(BadClips))]
    public void An_animation_clip_with_a_missing_member_refuses_its_template_in_one_line(string clips, string member)
    {
        using var t = new TestHost();
        // With two dollar signs only double braces insert a value, so the single braces stay plain
        // JSON.
        t.Write("prefab/A.prefab.json", $$"""{"name": "a", "components": [{"type": "Animation", "defaultClip": "idle", "clips": {{clips}}}]}""");
        Assert.Null(t.Host.Platform.Resources.LoadTemplate("prefab/A"));
        // Stepping on after the refusal would bring out an error repeated each frame, which
        // Assert.Single below would then catch.
        t.Host.StepFrames(30);
        var line = Assert.Single(t.Errors);
        Assert.Contains("prefab/A.prefab.json", line);
        Assert.Contains(member, line);
    }

    /// <summary>
    /// The first four rows spoil the creation list: a number or null as an entry, an object in
    /// place of the list, and settings that are not an object. The last two spoil what surrounds
    /// it, a node that is a number and a scene that is an array.
    /// </summary>
    public static TheoryData<string> BadCreations => new()
    {
        """{"nodes": [{"name": "a"}], "create": [42]}""",
        """{"nodes": [{"name": "a"}], "create": {"node": "a"}}""",
        """{"nodes": [{"name": "a"}], "create": [null]}""",
        """{"nodes": [{"name": "a"}], "create": [{"node": "a", "component": "Animation", "settings": 7}]}""",
        """{"nodes": [7]}""",
        """[]""",
    };

    [Theory]
    [MemberData(nameof(BadCreations))]
    public void A_scene_whose_creation_list_holds_the_wrong_kind_fails_to_load_in_one_line(string scene)
    {
        using var t = new TestHost();
        t.Write("Scenes/S.scene.json", scene);
        Assert.False(t.Host.LoadScene("Scenes/S"));
        Assert.Contains("Scenes/S.scene.json", Assert.Single(t.Errors));
        // Most rows hold a valid node "a", so an empty root shows that a failed load leaves no
        // half-built tree in the world.
        Assert.Empty(t.World.Root.Children);
    }

    [Theory]
    [InlineData(3000)]
    [InlineData(TemplateNesting + 1)]
    public void A_template_chain_deeper_than_the_bound_is_refused_with_a_clear_line_instead_of_overflowing(int depth)
    {
        using var t = new TestHost();
        // Each file names the next and T{depth} ends the chain, so a depth of 3000 writes 3001
        // files, T0 to T3000. No file repeats, so only the depth can be the reason for refusal.
        for (int i = 0; i < depth; i++) t.Write($"prefab/T{i}.prefab.json", $$"""{"name": "t{{i}}", "template": "prefab/T{{i + 1}}"}""");
        t.Write($"prefab/T{depth}.prefab.json", """{"name": "end"}""");
        Assert.Null(t.Host.Platform.Resources.LoadTemplate("prefab/T0"));
        var line = Assert.Single(t.Errors);
        // The line must name the template that was asked for, at the top of the chain, so the
        // caller can find it.
        Assert.Contains("prefab/T0.prefab.json", line);
        Assert.Contains("deeper than", line);
    }

    [Fact]
    public void A_template_chain_within_the_bound_loads_and_a_cycle_is_named()
    {
        using var t = new TestHost();
        // Files T0 to T{TemplateNesting - 1} make a chain of exactly TemplateNesting templates,
        // which must still load.
        for (int i = 0; i < TemplateNesting - 1; i++) t.Write($"prefab/T{i}.prefab.json", $$"""{"name": "t{{i}}", "template": "prefab/T{{i + 1}}"}""");
        t.Write($"prefab/T{TemplateNesting - 1}.prefab.json", """{"name": "end"}""");
        Assert.NotNull(t.Host.Platform.Resources.LoadTemplate("prefab/T0"));
        t.Write("prefab/A.prefab.json", """{"template": "prefab/B"}""");
        t.Write("prefab/B.prefab.json", """{"template": "prefab/A"}""");
        Assert.Null(t.Host.Platform.Resources.LoadTemplate("prefab/A"));
        // A and B include each other, and this is reported as a cycle rather than as excessive
        // depth. Being the only error, it also shows that the long chain above logged none.
        Assert.Contains("includes itself", Assert.Single(t.Errors));
    }

    /// <summary>
    /// Taken from the reader so the tests follow a changed limit. It has to be a constant to be
    /// usable in InlineData.
    /// </summary>
    private const int TemplateNesting = Engine.Content.TemplateReader.MaxNesting;
}
