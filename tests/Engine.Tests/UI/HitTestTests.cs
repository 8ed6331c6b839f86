/*
 * Checks which node the pointer meets in a UIScene. The first tests place a few boxes by hand and
 * ask Raycast, or queue clicks and look at what the probes heard. The last builds a random scene
 * and compares HitAll at a grid of points with a plain search through the items in drawing order,
 * where the last match is the topmost.
 */
using System.Numerics;
using static Engine.Tests.UI.UIScene;

namespace Engine.Tests.UI;

public class HitTestTests
{
    /// <summary>
    /// The middle of the 1080 by 1920 canvas, where a Box with offset 0, 0 has its centre.
    /// </summary>
    private static readonly Vector2 Centre = new(540, 960);

    [Fact]
    public void Later_siblings_are_hit_before_earlier_ones_and_children_before_their_parent()
    {
        using var scene = new UIScene();
        scene.Add(Box("under", 0, 0, 400, 400, children: Box("child", 0, 0, 100, 100)));
        var over = scene.Add(Box("over", 0, 0, 200, 200));

        Assert.Equal("over", scene.Events.Raycast(Centre)?.Name);
        // 150 to the right is outside "over" (half width 100) and "child" (50) but inside "under"
        // (200).
        Assert.Equal("under", scene.Events.Raycast(Centre + new Vector2(150, 0))?.Name);
        // As the first sibling "over" is drawn first, so "under" and its child now cover it.
        over.SetSiblingIndex(0);
        Assert.Equal("child", scene.Events.Raycast(Centre)?.Name);
    }

    [Theory]
    [InlineData("inactive")]
    [InlineData("parent inactive")]
    [InlineData("scaled to nothing")]
    [InlineData("not a raycast target")]
    [InlineData("only a text label")]
    public void The_pointer_goes_through_nodes_that_cannot_be_hit_to_the_one_below(string how)
    {
        using var scene = new UIScene();
        scene.Add(Box("below", 0, 0, 400, 400));
        var top = scene.Add(Box("top", 0, 0, 400, 400, children: Box("inner", 0, 0, 200, 200)));
        var inner = top.Find("inner")!;
        // The outer box must not catch the pointer itself, or it would be hit instead of "below"
        // whatever happens to "inner".
        top.GetComponent<Engine.UI.Image>()!.RaycastTarget = false;
        switch (how)
        {
            case "inactive": inner.SetActive(false); break;
            case "parent inactive": top.SetActive(false); break;
            case "scaled to nothing": top.LocalScale = Vector3.Zero; break;
            case "not a raycast target": inner.GetComponent<Engine.UI.Image>()!.RaycastTarget = false; break;
            // No frame is stepped before the raycast, so the destroyed image has to stop counting
            // at once, and the text put in its place must not count either.
            case "only a text label":
                inner.GetComponent<Engine.UI.Image>()!.DestroySelf();
                inner.AddComponent<Engine.UI.Text>().Value = "label";
                break;
        }
        Assert.Equal("below", scene.Events.Raycast(Centre)?.Name);
    }

    [Fact]
    public void A_click_on_empty_space_or_off_the_canvas_reaches_nobody()
    {
        using var scene = new UIScene();
        // Fills the canvas and would record a click, but has no graphic to be hit.
        scene.Add("""{"name": "screen", "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]}, "components": [{"type": "Probe"}]}""");
        scene.Add(Box("button", 0, 0, 200, 200, components: """{"type": "Probe"}"""));

        // One point on the canvas beside the button, one left of the canvas and one above it.
        foreach (var point in new[] { new Vector2(20, 20), new Vector2(-50, 960), new Vector2(540, 2500) })
        {
            scene.Events.QueueClick(point);
            scene.Host.StepFrames(1);
        }
        Assert.Empty(scene.Heard);
        Assert.Empty(scene.Errors);
        // A path that leads to no node gives false instead of an exception.
        Assert.False(scene.Host.Click("Canvas/button/missing"));
    }

    [Fact]
    public void The_hit_under_any_point_is_the_last_target_the_drawing_order_puts_there()
    {
        // boxes nested three deep and overlapping, some switched off, scaled away, not targets or
        // on a disabled button, beside a list whose viewport clips its items: at every point of a
        // grid over the canvas and past its edges, the hit is the last such item drawn there
        var random = new Random(11);
        using var scene = ScrollViewTests.ListOfTen();
        // Returns one to three sibling boxes as JSON joined by commas, each holding a further
        // level until depth is 0. A side may be 0 long, which gives boxes without area.
        string Boxes(int depth, string prefix)
        {
            if (depth == 0) return "";
            var boxes = Enumerable.Range(0, random.Next(1, 4)).Select(i =>
                Box($"{prefix}{i}", random.Next(-500, 500), random.Next(-900, 900), random.Next(0, 700), random.Next(0, 700), children: Boxes(depth - 1, $"{prefix}{i}_")));
            return string.Join(",", boxes);
        }
        for (int i = 0; i < 5; i++) scene.Add(Box($"b{i}", random.Next(-300, 300), random.Next(-600, 600), random.Next(100, 900), random.Next(100, 900), children: Boxes(2, $"b{i}_")));
        // The prefix picks the random boxes and leaves the list alone, so that the check on its
        // clipped items at the end keeps its meaning.
        var nodes = scene.Canvas.GetComponentsInChildren<Engine.UI.Image>().Select(i => i.Node).Where(n => n.Name.StartsWith('b')).ToList();
        foreach (var node in nodes)
        {
            // Values 4 to 7 match no case, so about half of the boxes stay as they are.
            switch (random.Next(8))
            {
                case 0: node.SetActive(false); break;
                case 1: node.LocalScale = Vector3.Zero; break;
                case 2: node.GetComponent<Engine.UI.Image>()!.RaycastTarget = false; break;
                case 3: node.AddComponent(new Engine.UI.Button { Interactable = false }); break;
            }
        }
        scene.Host.StepFrames(1);
        var items = new List<Engine.UI.CanvasItem>();
        var hit = new HashSet<string>();
        // The steps of 23 and 29 give 51 by 69 points, from 40 before the canvas to 40 past it on
        // both axes.
        for (float x = -40; x <= 1120; x += 23)
            for (float y = -40; y <= 1960; y += 29)
            {
                var point = new Vector2(x, y);
                items.Clear();
                Engine.UI.Canvas.CollectAll(scene.World, items);
                // The slow reference: the last item in drawing order whose rectangle and clip both
                // hold the point and which has a live graphic that is a raycast target. A disabled
                // button does not rule an item out.
                var drawn = items.FindLast(i => i.Rect.Contains(point) && i.Clip.Contains(point)
                    && i.Node.Components.Any(c => !c.IsDestroyed && c is Engine.UI.Graphic { RaycastTarget: true }));
                var found = Engine.UI.Canvas.HitAll(scene.World, point, Engine.UI.EventSystem.IsTarget);
                // With no match FindLast gives a default item whose Node is null, which has to
                // become null to equal an empty hit.
                Assert.Equal(drawn.Node is null ? null : drawn, found);
                if (found is { } f) hit.Add(f.Node.Name + (f.Disabled ? " disabled" : ""));
            }
        // the grid met a good part of the scene, disabled controls and clipped items among them
        Assert.True(hit.Count > 12 && hit.Any(h => h.EndsWith(" disabled")) && hit.Contains("item3") && !hit.Contains("item5"), string.Join(" ", hit));
    }
}
