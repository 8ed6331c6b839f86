/*
 * Checks that a scroll view moves its content by drag and wheel, holds it between its two ends,
 * and hides items outside the viewport from the pointer. ListOfTen builds the shared scene and
 * Scrolled reads the offset: 0 at the top, growing as the list is pulled up. Ten items of 100 make
 * 1000 units in a view of 400, so the offset can reach 600.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class ScrollViewTests
{
    /// <summary>A 600 by 400 view centred on the canvas listing ten items 100 high; items 0 to 3 show.</summary>
    internal static UIScene ListOfTen(string itemComponents = """{"type": "Probe"}""")
    {
        var scene = new UIScene();
        var view = scene.Add("""
            {"name": "list", "rect": {"sizeDelta": [600, 400]}, "components": [{"type": "Image"}, {"type": "ScrollRect"}], "children": [
              {"name": "Viewport", "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]}, "children": [
                {"name": "Content", "rect": {"anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "sizeDelta": [0, 0]},
                 "components": [{"type": "LayoutGroup", "cellSize": [0, 100]}]}]}]}
            """);
        // Items go in one by one under Content, where the layout group stacks them in cells 100
        // high. The caller disposes the scene.
        var content = view.Find("Viewport/Content")!;
        for (int i = 0; i < 10; i++)
            scene.Add($$"""{"name": "item{{i}}", "rect": {}, "components": [{"type": "Image"}, {{itemComponents}}]}""", content);
        return scene;
    }

    private static float Scrolled(UIScene scene) => scene.Find("list/Viewport/Content").LocalPosition.Y;

    [Fact]
    public void Items_outside_the_viewport_cannot_be_clicked_until_scrolled_into_it()
    {
        using var scene = ListOfTen();
        Assert.True(scene.Host.Click("Canvas/list/Viewport/Content/item3"));
        Assert.False(scene.Host.Click("Canvas/list/Viewport/Content/item5"));
        // The last entry, item3:exit, comes from the failed click on item5: the pointer moved
        // away, but item5 lies at 500 to 600, below the visible 0 to 400.
        Assert.Equal(["item3:enter", "item3:down", "item3:up", "item3:click", "item3:exit"], scene.Heard);

        scene.Host.Drag("Canvas/list", new Vector2(0, 500));

        // At offset 500 the view shows 500 to 900, which is items 5 to 8, so item3 has now left
        // it.
        Assert.Equal(500, Scrolled(scene));
        Assert.True(scene.Host.Click("Canvas/list/Viewport/Content/item5"));
        Assert.False(scene.Host.Click("Canvas/list/Viewport/Content/item3"));
        Assert.Contains("item5:click", scene.Heard);
    }

    [Theory]
    // drags (canvas units, positive pulls the list up), wheel notches, expected offset
    [InlineData(new float[] { 250 }, 0f, 250f)]
    [InlineData(new float[] { 5000 }, 0f, 600f)]
    [InlineData(new float[] { -300 }, 0f, 0f)]
    [InlineData(new float[] { 400, -150 }, 0f, 250f)]
    [InlineData(new float[0], -2f, 200f)]
    [InlineData(new float[0], -9f, 600f)]
    [InlineData(new float[] { 300 }, 1f, 200f)]
    [InlineData(new float[0], 3f, 0f)]
    public void Dragging_and_the_wheel_scroll_the_content_within_its_ends(float[] drags, float notches, float expected)
    {
        using var scene = ListOfTen();
        // Drags add up, so 400 and then -150 end at 250. A notch is worth 100 units and a negative
        // one moves down the list: -2 gives 200, while -9 would give 900 and stops at 600.
        foreach (var dy in drags) scene.Host.Drag("Canvas/list", new Vector2(0, dy));
        if (notches != 0) Assert.True(scene.Host.Scroll("Canvas/list", notches));
        Assert.Equal(expected, Scrolled(scene));
    }

    [Fact]
    public void Dragging_the_list_from_an_item_scrolls_and_does_not_click_the_item()
    {
        using var scene = ListOfTen();
        scene.Host.Drag("Canvas/list/Viewport/Content/item1", new Vector2(0, 120));
        Assert.Equal(120, Scrolled(scene));
        // The item loses its press once the list takes over the drag, so it hears an up without a
        // click.
        Assert.Contains("item1:up", scene.Heard);
        Assert.DoesNotContain("item1:click", scene.Heard);
    }

    [Fact]
    public void An_item_that_serves_drags_keeps_them_and_the_wheel_from_the_list()
    {
        using var scene = ListOfTen("""{"type": "DragProbe"}""");
        // The item is nearer to the pointer than the list and serves both kinds, so neither event
        // goes up to the scroll view and the offset stays 0.
        scene.Host.Drag("Canvas/list/Viewport/Content/item1", new Vector2(0, 120));
        scene.Host.Scroll("Canvas/list/Viewport/Content/item1", -1);
        Assert.Equal(0, Scrolled(scene));
        Assert.Contains("item1:drag", scene.Heard);
        Assert.Contains("item1:scroll", scene.Heard);
    }

    [Fact]
    public void When_items_go_the_content_comes_back_within_its_ends()
    {
        using var scene = ListOfTen();
        scene.Host.Drag("Canvas/list", new Vector2(0, 600));
        // Five items remain, 500 high in a view of 400, so the furthest offset drops from 600 to
        // 100. The content is brought back in the frame that follows.
        for (int i = 9; i >= 5; i--) scene.Find($"list/Viewport/Content/item{i}").Destroy();
        scene.Host.StepFrames(1);
        Assert.Equal(100, Scrolled(scene));
    }
}
