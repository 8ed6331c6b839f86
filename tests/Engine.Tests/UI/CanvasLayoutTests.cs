/*
 * Builds nodes from JSON in a UIScene and compares their canvas rectangles with numbers worked out
 * by hand. The expected values fit a canvas of 1080 by 1920 whose y grows upwards, with a
 * rectangle's x and y at its lower left corner.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class CanvasLayoutTests
{
    /// <summary>
    /// Without anchors a node is centred: 540 - 100 = 440 and 960 - 50 = 910. Stretched anchors add
    /// sizeDelta to the parent's size, 1080 - 40 = 1040. A top pivot 50 below the top edge puts a
    /// height of 200 at 1920 - 50 - 200 = 1670.
    /// </summary>
    [Theory]
    // rect settings, node fields, expected canvas rect (x, y, w, h)
    [InlineData("""{"sizeDelta": [200, 100]}""", "", 440, 910, 200, 100)]
    [InlineData("""{"anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "sizeDelta": [200, 100]}""", "\"pos\": [10, 20, 0],", 10, 20, 200, 100)]
    [InlineData("""{"anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [-40, -40]}""", "", 20, 20, 1040, 1880)]
    [InlineData("""{"anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "sizeDelta": [0, 200], "anchoredPosition": [0, -50]}""", "", 0, 1670, 1080, 200)]
    [InlineData("""{"anchorMin": [1, 0], "anchorMax": [1, 0], "pivot": [1, 0], "sizeDelta": [300, 160]}""", "\"pos\": [-20, 40, 0],", 760, 40, 300, 160)]
    // Scale works about the pivot: centred grows both ways, a corner pivot stays put.
    [InlineData("""{"sizeDelta": [200, 100]}""", "\"scale\": 2,", 340, 860, 400, 200)]
    [InlineData("""{"anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "sizeDelta": [200, 100]}""", "\"scale\": 0.5,", 0, 0, 100, 50)]
    public void Anchors_pivot_size_position_and_scale_place_a_node_on_the_canvas(string rect, string fields, float x, float y, float w, float h)
    {
        using var scene = new UIScene();
        scene.Add($$"""{"name": "n", {{fields}} "rect": {{rect}}}""");
        Assert.Equal(new Rect(x, y, w, h), scene.RectOf("n"));
    }

    [Fact]
    public void A_child_is_placed_in_its_parents_rectangle_and_takes_its_scale()
    {
        using var scene = new UIScene();
        scene.Add("""
            {"name": "panel", "scale": 0.5, "rect": {"sizeDelta": [400, 400]}, "children": [
              {"name": "corner", "rect": {"anchorMin": [1, 1], "anchorMax": [1, 1], "pivot": [1, 1], "sizeDelta": [100, 100]}},
              {"name": "plain", "children": [{"name": "inner", "rect": {"anchorMin": [0, 0], "anchorMax": [0.5, 1], "sizeDelta": [0, 0]}}]}]}
            """);
        // The panel's 400 is halved to 200 about the centre, hence 540 - 100 = 440. The corner's
        // 100 becomes 50 and ends at the panel's right edge, 640 - 50 = 590.
        Assert.Equal(new Rect(440, 860, 200, 200), scene.RectOf("panel"));
        Assert.Equal(new Rect(590, 1010, 50, 50), scene.RectOf("panel/corner"));
        // A node without a RectTransform fills its parent.
        Assert.Equal(new Rect(440, 860, 100, 200), scene.RectOf("panel/plain/inner"));
    }

    [Fact]
    public void Tweens_of_local_y_and_scale_move_and_grow_a_UI_node()
    {
        using var scene = new UIScene();
        var node = scene.Add("""{"name": "msg", "rect": {"sizeDelta": [200, 100]}}""");
        scene.World.Tweens.LocalMoveY(node, 500, 0.1f);
        scene.World.Tweens.Scale(node, 2, 0.1f);
        // Runs twice the tweens' length, so both have ended when the rectangle is read.
        scene.Host.RunSeconds(0.2);
        Assert.Equal(new Vector2(0, 500), node.GetComponent<RectTransform>()!.AnchoredPosition);
        // The centre moves up to 960 + 500 = 1460, and the doubled height of 200 puts the lower
        // edge at 1360.
        Assert.Equal(new Rect(340, 1360, 400, 200), scene.RectOf("msg"));
    }

    [Fact]
    public void A_node_off_every_canvas_has_no_rectangle()
    {
        using var scene = new UIScene();
        var loose = scene.World.CreateNode("loose");
        loose.AddComponent<RectTransform>();
        // The answer is null rather than an empty rectangle, even though the node has a
        // RectTransform.
        Assert.Null(Canvas.RectOf(loose));
    }
}
