/*
 * Checks how the engine turns a content folder into text, sprites, node templates and scenes, and
 * what it answers when that content is missing, malformed or outside the folder. The tests write
 * small files under a TestHost's content root, load them through Platform.Resources or LoadScene,
 * and compare the returned value, the nodes built in the world and the logged errors or warnings.
 * A file has to be in its final state before the load that reads it, since a store goes on giving
 * text it has read even after the file is gone. Three tests open further HeadlessHosts over the
 * same folder: what was read carries over between games until a file changes, while node copies,
 * sprites and warnings belong to each game.
 */
using Engine.Content;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Core;

public class ContentTests
{
    /// <summary>
    /// Component types in the JSON are resolved by registered name, and an unregistered one is
    /// refused as an unknown component, so tests whose files name "Probe" must register it when the
    /// host is built.
    /// </summary>
    private static TestHost WithProbe() => new(r => r.Register<Probe>());

    /// <summary>
    /// The rows cover climbing out directly, climbing out after a step down (one folder in, two
    /// up), an absolute path, a backslash, an empty segment and the empty path. Refusal is a null
    /// result, not an exception.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("a/../../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("a\\b")]
    [InlineData("a//b")]
    [InlineData("")]
    public void Paths_that_leave_the_content_folder_are_refused(string path)
    {
        using var t = new TestHost();
        // Puts a real file where "../outside" and "a/../../outside" lead once the ending is added,
        // so null for those rows means the path was refused and not merely that nothing was there.
        File.WriteAllText(Path.Combine(t.ContentRoot, "..", "outside.json"), "secret");
        Assert.Null(t.Host.Platform.Resources.LoadText(path));
    }

    [Fact]
    public void Resources_load_by_path_with_their_ending_and_missing_ones_give_none()
    {
        using var t = new TestHost();
        t.Write("Json/table.json", "[1]");
        t.Write("Notes/readme.txt", "hello");
        var store = t.Host.Platform.Resources;
        Assert.Equal("[1]", store.LoadText("Json/table"));
        Assert.Equal("hello", store.LoadText("Notes/readme"));
        Assert.Null(store.LoadText("Json/Table")); // case-sensitive
        // Each kind of resource answers null when its file is missing, and the empty error list at
        // the end shows that asking for one is not logged as an error.
        Assert.Null(store.LoadTemplate("prefab/none"));
        Assert.Null(store.LoadSprite("UI/none"));
        Assert.Null(store.LoadAudio("Sound/none"));
        // With the file gone, the next load can only be answered from what the store kept at the
        // first one.
        File.Delete(Path.Combine(t.ContentRoot, "Json/table.json"));
        Assert.Equal("[1]", store.LoadText("Json/table")); // cached
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void A_picture_size_read_by_one_game_serves_the_next_until_its_file_changes()
    {
        using var t = new TestHost();
        var file = Path.Combine(t.ContentRoot, "pic.png");
        // Builds just enough of a PNG for its size to be read: width at byte 16 and height at byte
        // 20, both big-endian, which is where the format's first chunk holds them. The signature
        // and chunk name stay zero, so the test relies on the size being taken without them. The
        // extra bytes only lengthen the file.
        static byte[] Png(int w, int h, int extra)
        {
            var bytes = new byte[24 + extra];
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), w);
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), h);
            return bytes;
        }
        (int, int)? SizeInANewGame()
        {
            // A new host has a store of its own that has loaded nothing yet, so a repeated answer
            // here comes from beyond a single store, and a changed file has to be noticed.
            using var game = new HeadlessHost(new HostOptions { ContentRoot = t.ContentRoot, DataPath = t.DataPath });
            return game.Platform.Resources.LoadSprite("pic") is { } s ? (s.Width, s.Height) : null;
        }
        File.WriteAllBytes(file, Png(8, 4, 0));
        Assert.Equal((8, 4), SizeInANewGame());
        Assert.Equal((8, 4), SizeInANewGame());
        // The new picture differs in length too, 34 bytes against 24, and its size must replace
        // the remembered 8 by 4.
        File.WriteAllBytes(file, Png(16, 2, 10));
        Assert.Equal((16, 2), SizeInANewGame());
        // Ten bytes end before the width at byte 16, so no sprite is given; the 16 by 2 remembered
        // from the previous file must not be served instead.
        File.WriteAllBytes(file, new byte[10]); // too short to say
        Assert.Null(SizeInANewGame());
    }

    /// <summary>
    /// Each row is written as prefab/bad.prefab.json, which is why the last one, naming
    /// "prefab/bad" as its template, includes itself. The "a/b" row expects the error to give the
    /// path of the faulty node from the root, not only its name.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "not valid JSON")]
    [InlineData("""{"name":"a","components":[{"type":"Nope"}]}""", "unknown component \"Nope\"")]
    [InlineData("""{"name":"a","components":[{"type":"MeshRenderer","color":12}]}""", "setting \"color\"")]
    [InlineData("""{"name":"a","components":[{"type":"MeshRenderer","colour":"#ffffff"}]}""", "no setting \"colour\"")]
    [InlineData("""{"name":"a","pos":[1,2]}""", "\"pos\" must be three numbers")]
    [InlineData("""{"name":"a","children":[{"name":"b","active":"yes"}]}""", "a/b: \"active\"")]
    [InlineData("""{"name":"a","template":"prefab/missing"}""", "does not exist")]
    [InlineData("""{"name":"a","template":"prefab/bad"}""", "includes itself")]
    public void Bad_templates_give_none_and_one_error_naming_the_file(string json, string what)
    {
        using var t = new TestHost();
        t.Write("prefab/bad.prefab.json", json);
        Assert.Null(t.Host.Platform.Resources.LoadTemplate("prefab/bad"));
        // Exactly one error is allowed, so a load that fails must not go on to report follow-up
        // errors. It names the file being loaded even when the cause is another template that does
        // not exist.
        var error = Assert.Single(t.Errors);
        Assert.Contains("prefab/bad.prefab.json", error);
        Assert.Contains(what, error);
    }

    [Fact]
    public void A_nested_template_is_reused_with_overrides()
    {
        using var t = new TestHost();
        t.Write("prefab/Body.prefab.json", """
            {"name": "body", "components": [{"type": "MeshRenderer", "primitive": "Sphere", "color": "#ff0000"}],
             "children": [{"name": "head", "pos": [0, 1, 0], "components": [{"type": "MeshRenderer", "color": "#00ff00"}]},
                          {"name": "horn", "active": false}]}
            """);
        // Override paths are relative to the root of the included template. The variant's own name
        // and scale apply to that root, its children are added beside the included ones, and the
        // single number 2 becomes a scale of 2 on all three axes.
        t.Write("prefab/Variant.prefab.json", """
            {"template": "prefab/Body", "name": "variant", "scale": 2,
             "overrides": [{"path": "head", "components": [{"type": "MeshRenderer", "color": "#0000ff"}]},
                           {"path": "horn", "active": true}],
             "children": [{"name": "cape"}]}
            """);
        var template = t.Host.Platform.Resources.LoadTemplate("prefab/Variant")!;
        var node = t.World.Instantiate(template);
        Assert.Equal("variant", node.Name);
        Assert.Equal(new System.Numerics.Vector3(2), node.LocalScale);
        Assert.Equal(Primitive.Sphere, node.GetComponent<MeshRenderer>()!.Primitive);
        var head = node.Find("head")!.GetComponent<MeshRenderer>()!;
        Assert.Equal(new Color(0, 0, 1), head.Color);
        Assert.Equal(Primitive.Cube, head.Primitive); // merged, not replaced
        Assert.True(node.Find("horn")!.ActiveSelf);
        Assert.NotNull(node.Find("cape"));

        // The body itself is untouched by the variant.
        var body = t.World.Instantiate(t.Host.Platform.Resources.LoadTemplate("prefab/Body")!);
        // Loaded after the variant, the body must still have its green head and inactive horn:
        // overrides may not write into the template they start from.
        Assert.Equal(new Color(0, 1, 0), body.Find("head")!.GetComponent<MeshRenderer>()!.Color);
        Assert.False(body.Find("horn")!.ActiveSelf);
    }

    /// <summary>
    /// A template that names itself must end in null and a single error rather than endless
    /// nesting.
    /// </summary>
    [Fact]
    public void A_template_including_itself_is_refused()
    {
        using var t = new TestHost();
        t.Write("prefab/Loop.prefab.json", """{"name": "x", "template": "prefab/Loop"}""");
        Assert.Null(t.Host.Platform.Resources.LoadTemplate("prefab/Loop"));
        Assert.Contains("includes itself", Assert.Single(t.Errors));
    }

    [Fact]
    public void A_missing_sprite_that_templates_name_is_one_warning_per_path_and_the_image_keeps_its_colour()
    {
        using var t = new TestHost();
        // These 24 bytes are the PNG signature, the length and name of the first chunk, then width
        // 8 and height 4; the file stops there, which is enough for a sprite with a size.
        File.WriteAllBytes(Path.Combine(t.ContentRoot, "dot.png"), [0x89, .. "PNG\r\n\u001a\n"u8, 0, 0, 0, 13, .. "IHDR"u8, 0, 0, 0, 8, 0, 0, 0, 4]);
        t.Write("prefab/Card.prefab.json", """
            {"name": "card", "children": [
              {"name": "a", "components": [{"type": "Image", "sprite": "UI/gone", "color": "#ff0000"}]},
              {"name": "b", "components": [{"type": "Image", "sprite": "UI/gone"}]},
              {"name": "c", "components": [{"type": "Image", "sprite": "UI/lost"}]},
              {"name": "d", "components": [{"type": "Image", "sprite": "dot"}]}]}
            """);
        var card = t.World.Instantiate(t.Host.Platform.Resources.LoadTemplate("prefab/Card")!);
        // Each card names UI/gone twice and UI/lost once, so two cards make six missing
        // references, yet only two warnings are expected, one for each path in the order met.
        t.World.Instantiate(t.Host.Platform.Resources.LoadTemplate("prefab/Card")!);
        Assert.Equal(
            ["sprite UI/gone is not in the content (UI/gone.png): drawn as a plain colour", "sprite UI/lost is not in the content (UI/lost.png): drawn as a plain colour"],
            t.Host.Memory.At(Platform.LogLevel.Warning));
        var image = card.Find("a")!.GetComponent<Engine.UI.Image>()!;
        // A missing sprite leaves the component in place with a null sprite and the colour from
        // the file, so the image can still be drawn as a plain colour.
        Assert.Null(image.Sprite);
        Assert.Equal(new Color(1, 0, 0, 1), image.Color);
        Assert.Equal((8, 4), (card.Find("d")!.GetComponent<Engine.UI.Image>()!.Sprite!.Width, card.Find("d")!.GetComponent<Engine.UI.Image>()!.Sprite!.Height));
    }

    [Fact]
    public void A_second_game_over_the_same_folder_shares_the_read_template_until_a_file_of_it_changes()
    {
        using var t = new TestHost();
        File.WriteAllBytes(Path.Combine(t.ContentRoot, "dot.png"), [0x89, .. "PNG\r\n\u001a\n"u8, 0, 0, 0, 13, .. "IHDR"u8, 0, 0, 0, 8, 0, 0, 0, 4]);
        t.Write("prefab/Body.prefab.json", """{"name": "body", "components": [{"type": "MeshRenderer", "color": "#ff0000"}]}""");
        t.Write("prefab/Card.prefab.json", """
            {"name": "card", "children": [{"template": "prefab/Body"},
              {"name": "pic", "components": [{"type": "Image", "sprite": "dot"}]}]}
            """);
        t.Write("prefab/Lost.prefab.json", """{"name": "lost", "components": [{"type": "Image", "sprite": "UI/gone"}]}""");
        // The first game reads this template before the second asks for it, so the warning
        // expected from the second game must appear even though the file was already read.
        t.Host.Platform.Resources.LoadTemplate("prefab/Lost");
        // Same content folder but a data folder of its own, as a separate game would have.
        HeadlessHost Second() => new(new HostOptions { ContentRoot = t.ContentRoot, DataPath = t.DataPath + "-2" });
        Color BodyColour(World w, NodeTemplate template) => w.Instantiate(template).Find("body")!.GetComponent<MeshRenderer>()!.Color;
        var first = t.Host.Platform.Resources.LoadTemplate("prefab/Card")!;
        Assert.Equal(new Color(1, 0, 0), BodyColour(t.World, first));

        using (var second = Second())
        {
            var shared = second.Platform.Resources.LoadTemplate("prefab/Card")!;
            // The same object, not an equal one: the second game did not build the template again.
            // Templates shared this way must therefore not be altered by a game that uses them.
            Assert.Same(first, shared);
            var copy = second.World.Instantiate(shared);
            // the second game's copy holds its own store's sprite, and its log tells a missing one too
            Assert.Same(second.Platform.Resources.LoadSprite("dot"), copy.Find("pic")!.GetComponent<Engine.UI.Image>()!.Sprite);
            second.World.Instantiate(second.Platform.Resources.LoadTemplate("prefab/Lost")!);
            Assert.Equal(["sprite UI/gone is not in the content (UI/gone.png): drawn as a plain colour"], second.Memory.At(Platform.LogLevel.Warning));
        }

        // Only the nested file changes while Card.prefab.json stays as it was, so the reread
        // proves that a template is checked against the files it includes as well as its own.
        t.Write("prefab/Body.prefab.json", """{"name": "body", "components": [{"type": "MeshRenderer", "color": "#0000ff"}], "comment": "blue now"}""");
        using var third = Second();
        var reread = third.Platform.Resources.LoadTemplate("prefab/Card")!;
        Assert.NotSame(first, reread);
        Assert.Equal(new Color(0, 0, 1), BodyColour(third.World, reread));
    }

    [Fact]
    public void A_second_game_loads_the_scene_read_once_until_a_file_of_it_changes_and_one_with_a_warning_tells_every_game()
    {
        using var t = new TestHost(r => r.Register<Probe>());
        t.Write("prefab/Body.prefab.json", """{"name": "body", "components": [{"type": "MeshRenderer", "color": "#ff0000"}]}""");
        t.Write("Scenes/Test.scene.json", """
            {"nodes": [{"name": "Stage", "children": [{"template": "prefab/Body"}]}],
             "create": [{"node": "Stage", "component": "Probe", "settings": {"tag": "made"}}]}
            """);
        t.Write("Scenes/Loud.scene.json", """{"nodes": [{"name": "pic", "components": [{"type": "Image", "sprite": "UI/gone"}]}]}""");
        // Loads both scenes in a game with its own data folder. Stage is still found after Loud
        // has loaded, so loading a second scene adds to the world and does not clear the first.
        HeadlessHost Game(string n)
        {
            var h = new HeadlessHost(new HostOptions { ContentRoot = t.ContentRoot, DataPath = t.DataPath + n, RegisterGame = r => r.Register<Probe>() });
            Assert.True(h.LoadScene("Scenes/Test"));
            Assert.True(h.LoadScene("Scenes/Loud"));
            return h;
        }
        Color BodyColour(World w) => w.FindPath("Stage/body")!.GetComponent<MeshRenderer>()!.Color;
        using (var first = Game("-1"))
        using (var second = Game("-2"))
        {
            Assert.Equal(new Color(1, 0, 0), BodyColour(second.World));
            Assert.Equal("made", second.World.Find("Stage")!.GetComponent<Probe>()!.Tag);
            // Sharing stops at what was read: each game gets its own component instances, so state
            // set in one cannot show up in the other.
            Assert.NotSame(first.World.Find("Stage")!.GetComponent<Probe>(), second.World.Find("Stage")!.GetComponent<Probe>());
            foreach (var game in new[] { first, second })
                Assert.Equal(["sprite UI/gone is not in the content (UI/gone.png): drawn as a plain colour"], game.Memory.At(Platform.LogLevel.Warning));
        }

        // a nested template changed is a scene changed
        t.Write("prefab/Body.prefab.json", """{"name": "body", "components": [{"type": "MeshRenderer", "color": "#0000ff"}], "comment": "blue now"}""");
        using var third = Game("-3");
        Assert.Equal(new Color(0, 0, 1), BodyColour(third.World));
    }

    [Fact]
    public void Creation_handlers_run_after_the_whole_copy_exists_and_copies_are_independent()
    {
        using var t = WithProbe();
        t.Write("prefab/Pair.prefab.json", """
            {"name": "pair", "components": [{"type": "Probe", "tag": "root"}], "children": [{"name": "kid", "components": [{"type": "Probe", "tag": "kid"}]}]}
            """);
        var template = t.Host.Platform.Resources.LoadTemplate("prefab/Pair")!;
        var a = t.World.Instantiate(template);
        var b = t.World.Instantiate(template);
        a.GetComponent<Probe>()!.Tag = "changed";
        Assert.Equal("root", b.GetComponent<Probe>()!.Tag);
        Assert.NotSame(a.Find("kid"), b.Find("kid"));

        // Instantiating a live node copies its present state, so the tag is "changed" and not the
        // "root" that the template holds.
        var copy = t.World.Instantiate(a);
        Assert.Equal("changed", copy.GetComponent<Probe>()!.Tag);
        Assert.NotSame(a.GetComponent<Probe>(), copy.GetComponent<Probe>());
    }

    [Fact]
    public void Every_copy_takes_each_kind_of_setting_as_the_file_gives_it()
    {
        using var t = WithProbe();
        t.Write("prefab/Kinds.prefab.json", """
            {"name": "kinds", "components": [
              {"type": "MeshRenderer", "primitive": "Sphere", "color": "#ff0000", "visible": false},
              {"type": "Image", "raycastTarget": false, "alpha": 0.5, "shadowOffset": [3, 4]},
              {"type": "LayoutGroup", "columns": 0},
              {"type": "Probe", "tag": "copy"}]}
            """);
        var template = t.Host.Platform.Resources.LoadTemplate("prefab/Kinds")!;
        // Two copies are checked because settings must reach the later ones as fully as the first.
        foreach (var copy in new[] { t.World.Instantiate(template), t.World.Instantiate(template) })
        {
            var mesh = copy.GetComponent<MeshRenderer>()!;
            Assert.Equal((Primitive.Sphere, new Color(1, 0, 0), false), (mesh.Primitive, mesh.Color, mesh.Visible));
            var image = copy.GetComponent<Engine.UI.Image>()!;
            // a setting of the base type, one whose setter works it in, and a vector
            Assert.Equal((false, 0.5f, new System.Numerics.Vector2(3, 4)), (image.RaycastTarget, image.Alpha, image.ShadowOffset));
            // The file asks for 0 columns and the component holds 1, so settings go through the
            // property's own rule and are not stored raw.
            Assert.Equal(1, copy.GetComponent<Engine.UI.LayoutGroup>()!.Columns);
            Assert.Equal("copy", copy.GetComponent<Probe>()!.Tag);
        }
    }

    [Fact]
    public void A_scene_creates_its_listed_components_in_order_after_the_tree()
    {
        var journal = new List<string>();
        using var t = new TestHost(r => r.Register<Probe>());
        // The tree lists Second before First while the create list has them the other way round,
        // so the order found below can only come from the create list.
        t.Write("Scenes/Test.scene.json", """
            {"nodes": [{"name": "Canvas"}, {"name": "Managers", "children": [{"name": "Second"}, {"name": "First"}]}],
             "create": [{"node": "Managers/First", "component": "Probe", "settings": {"tag": "first"}},
                        {"node": "Managers/Second", "component": "Probe", "settings": {"tag": "second"}}]}
            """);
        Assert.True(t.Host.LoadScene("Scenes/Test"));
        var order = t.World.Components.OfType<Probe>().Select(p => p.Tag);
        Assert.Equal(["first", "second"], order);
        Assert.NotNull(t.World.Find("Canvas"));
    }

    /// <summary>
    /// The second row's node "X" does not exist either, yet the one error concerns the component,
    /// so an unknown component is reported ahead of a missing node.
    /// </summary>
    [Theory]
    [InlineData("""{"nodes": [], "create": [{"node": "Missing", "component": "Probe"}]}""", "names no node")]
    [InlineData("""{"nodes": [], "create": [{"node": "X", "component": "Unknown"}]}""", "unknown component")]
    [InlineData("""{"create": []}""", "needs a \"nodes\" list")]
    public void A_bad_scene_fails_with_one_error(string json, string what)
    {
        // Probe has to be known here, or the first row would fail on its component instead of its
        // missing node.
        using var t = WithProbe();
        t.Write("Scenes/Bad.scene.json", json);
        Assert.False(t.Host.LoadScene("Scenes/Bad"));
        Assert.Contains(what, Assert.Single(t.Errors));
    }
}
