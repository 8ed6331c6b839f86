/*
 * Checks the rectangles a LayoutGroup gives its children and the height it gives itself, as a grid
 * with fixed cells and as a list. Grid builds the content with an inactive template item, and
 * Copies clones that item into it the way a shop list is filled. Rectangles are read straight
 * after a change, with no frame stepped between. A Rect here is left, bottom, width, height, with
 * y growing upwards.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class LayoutGroupTests
{
    /// <summary>A shop-like grid: content 720 wide at the canvas's top left, three columns of 200 by 250 cells, a hidden item template first.</summary>
    private static (UIScene Scene, Node Content, Node Item) Grid()
    {
        var scene = new UIScene();
        var content = scene.Add("""
            {"name": "Content", "rect": {"anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1], "sizeDelta": [720, 0]},
             "components": [{"type": "LayoutGroup", "columns": 3, "cellSize": [200, 250], "spacing": [20, 30],
                             "paddingLeft": 10, "paddingTop": 40, "paddingBottom": 40}],
             "children": [{"name": "Item", "active": false, "rect": {}, "components": [{"type": "Image"}, {"type": "Probe"}]}]}
            """);
        return (scene, content, content.Find("Item")!);
    }

    /// <summary>
    /// Clones go under the template's own parent and are switched on, because the template is
    /// inactive. Names count from 1, so copies[0] is found as "Content/1".
    /// </summary>
    private static List<Node> Copies(World world, Node item, int count)
    {
        var copies = new List<Node>();
        for (int i = 0; i < count; i++)
        {
            var copy = world.Instantiate(item, item.Parent);
            copy.Name = (i + 1).ToString();
            copy.SetActive(true);
            copies.Add(copy);
        }
        return copies;
    }

    [Fact]
    public void Copies_fill_the_grid_row_by_row_and_the_content_height_follows()
    {
        var (scene, content, item) = Grid();
        using var _ = scene;
        var copies = Copies(scene.World, item, 5);

        // Content top is the canvas top (1920); the first row starts 40 below it.
        Assert.Equal(new Rect(10, 1630, 200, 250), Canvas.RectOf(copies[0]));
        // Columns step by 200 + 20, giving x 10, 230 and 450. The first row's bottom is 1920 - 40
        // - 250 = 1630, the second's 1630 - 30 - 250 = 1350. Two rows make the content 40 + 250 +
        // 30 + 250 + 40 = 610 high.
        Assert.Equal(new Rect(230, 1630, 200, 250), Canvas.RectOf(copies[1]));
        Assert.Equal(new Rect(450, 1630, 200, 250), Canvas.RectOf(copies[2]));
        Assert.Equal(new Rect(10, 1350, 200, 250), Canvas.RectOf(copies[3]));
        Assert.Equal(new Rect(0, 1310, 720, 610), Canvas.RectOf(content));

        // Four copies still need two rows, so the height stays 610 while the second copy moves
        // into the first cell. With three left, one row remains: 40 + 250 + 40 = 330.
        copies[0].Destroy();
        Assert.Equal(new Rect(10, 1630, 200, 250), Canvas.RectOf(copies[1]));
        Assert.Equal(610, Canvas.RectOf(content)!.Value.Height);
        copies[4].Destroy();
        Assert.Equal(330, Canvas.RectOf(content)!.Value.Height);
    }

    [Fact]
    public void Each_copy_is_clickable_on_its_own()
    {
        var (scene, _, item) = Grid();
        using var __ = scene;
        Copies(scene.World, item, 4);

        Assert.True(scene.Host.Click("Canvas/Content/4"));
        Assert.True(scene.Host.Click("Canvas/Content/2"));
        Assert.False(scene.Host.Click("Canvas/Content/Item"));
        Assert.Equal(["4:click", "2:click"], scene.Heard.Where(e => e.EndsWith(":click")));
    }

    [Fact]
    public void A_list_gives_each_child_the_full_width_and_its_own_height()
    {
        using var scene = new UIScene();
        scene.Add("""
            {"name": "list", "rect": {"anchorMin": [0, 0], "anchorMax": [1, 0], "pivot": [0.5, 0], "sizeDelta": [-80, 0]},
             "components": [{"type": "LayoutGroup", "spacing": [0, 10], "paddingLeft": 20, "paddingRight": 20}],
             "children": [
               {"name": "title", "rect": {"sizeDelta": [0, 120]}},
               {"name": "row", "rect": {"sizeDelta": [0, 60]}}]}
            """);
        // The width is 1080 - 80 = 1000 and the height 120 + 10 + 60 = 190. Padding of 20 on both
        // sides leaves the children 960, and the first child is placed on top, so "title" starts
        // at 60 + 10 = 70.
        Assert.Equal(new Rect(40, 0, 1000, 190), scene.RectOf("list"));
        Assert.Equal(new Rect(60, 70, 960, 120), scene.RectOf("list/title"));
        Assert.Equal(new Rect(60, 0, 960, 60), scene.RectOf("list/row"));
    }
}
