/*
 * Checks which node lies under a point of the 1080 by 1920 canvas, and that a click where nothing
 * can be hit is dropped. Each test builds boxes in a UIScene, then asks the event system's Raycast
 * for a name or queues clicks and steps a frame. Coordinates start at the bottom left.
 */
using System.Numerics;
using static Engine.Tests.UI.UIScene;

namespace Engine.Tests.UI;

public class HitTestTests
{
    private static readonly Vector2 Centre = new(540, 960);

    [Fact]
    public void Later_siblings_are_hit_before_earlier_ones_and_children_before_their_parent()
    {
        using var scene = new UIScene();
        scene.Add(Box("under", 0, 0, 400, 400, children: Box("child", 0, 0, 100, 100)));
        var over = scene.Add(Box("over", 0, 0, 200, 200));

        // The second point is 150 right of the centre: outside "over" (half width 100) and "child"
        // (50), but still inside "under" (200).
        Assert.Equal("over", scene.Events.Raycast(Centre)?.Name);
        Assert.Equal("under", scene.Events.Raycast(Centre + new Vector2(150, 0))?.Name);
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
        // With its own image out of the test, "top" can catch the pointer only through "inner", so
        // each case has to disable just that one, directly or through its parent.
        top.GetComponent<Engine.UI.Image>()!.RaycastTarget = false;
        switch (how)
        {
            case "inactive": inner.SetActive(false); break;
            case "parent inactive": top.SetActive(false); break;
            case "scaled to nothing": top.LocalScale = Vector3.Zero; break;
            case "not a raycast target": inner.GetComponent<Engine.UI.Image>()!.RaycastTarget = false; break;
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
        scene.Add("""{"name": "screen", "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]}, "components": [{"type": "Probe"}]}""");
        scene.Add(Box("button", 0, 0, 200, 200, components: """{"type": "Probe"}"""));

        // The first point is inside "screen", which has a probe but no image to hit; the others
        // are left of the canvas and above its top edge at 1920.
        foreach (var point in new[] { new Vector2(20, 20), new Vector2(-50, 960), new Vector2(540, 2500) })
        {
            scene.Events.QueueClick(point);
            scene.Host.StepFrames(1);
        }
        Assert.Empty(scene.Heard);
        Assert.Empty(scene.Errors);
        Assert.False(scene.Host.Click("Canvas/button/missing"));
    }
}
