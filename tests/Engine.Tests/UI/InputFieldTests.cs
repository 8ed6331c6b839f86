/*
 * Drives a text input field through the headless host and checks the text it ends with, the
 * changes it reports, who holds the focus and when its caret shows. Each test gets its scene,
 * field and change list from NameField, then types or clicks through scene.Host or writes the
 * field's properties directly. Typing and backspace act on the focused field, so a test gives it
 * the focus before it types. The change list holds the text after each change, in order.
 */
using System.Numerics;
using Engine.UI;
using static Engine.Tests.UI.UIScene;

namespace Engine.Tests.UI;

public class InputFieldTests
{
    private static (UIScene Scene, InputField Field, List<string> Changes) NameField(int limit = 0)
    {
        // The scene is handed to the caller undisposed, so each test takes it over with a using
        // declaration. A limit of 0 means no limit: with it "abcdef" is kept whole.
        var scene = new UIScene();
        var node = scene.Add(Box("name", 0, 0, 600, 120, components: $$"""{"type": "InputField", "placeholder": "your name", "characterLimit": {{limit}}}"""));
        var field = node.GetComponent<InputField>()!;
        var changes = new List<string>();
        field.ValueChanged += changes.Add;
        return (scene, field, changes);
    }

    [Fact]
    public void Every_typed_character_backspace_and_different_text_set_by_code_is_a_change()
    {
        var (scene, field, changes) = NameField();
        using var _ = scene;

        Assert.True(scene.Host.Focus("Canvas/name"));
        Assert.True(scene.Host.Type("Tom"));
        Assert.True(scene.Host.Backspace());
        // Only the first "Ann" is reported, since the second leaves the text as it was. Null is
        // stored as an empty string, which differs from "Ann" and so is the last change.
        field.Text = "Ann";
        field.Text = "Ann";
        field.Text = null!;

        Assert.Equal(["T", "To", "Tom", "To", "Ann", ""], changes);
    }

    [Theory]
    // limit, typed text, text set by code first, expected text
    [InlineData(5, "abcdefg", "", "abcde")]
    [InlineData(5, "xyz", "abcd", "abcdx")]
    [InlineData(3, "", "abcdef", "abc")]
    [InlineData(3, "a\n\tb", "", "ab")]
    // text set from outside (a profile) keeps to one line: its breaks become one space, other controls go
    [InlineData(12, "", "Al\r\nBo\u001B[2J\u2028x", "Al Bo[2J x")]
    [InlineData(12, "!", "\nAl\t", "Al !")]
    // A character of two halves that does not fit is left out whole, later ones that fit still go in.
    [InlineData(3, "ab\U0001F600c", "", "abc")]
    [InlineData(3, "", "ab\U0001F600", "ab")]
    public void A_field_never_holds_more_than_its_limit(int limit, string typed, string set, string expected)
    {
        var (scene, field, changes) = NameField(limit);
        using var _ = scene;

        // The code-set text uses up the limit first: "abcd" under 5 leaves room for one character,
        // so typing "xyz" adds only the x. In "ab\U0001F600c" under 3 the emoji needs two places
        // where one is left, so it is skipped and c takes that place.
        field.Text = set;
        scene.Host.Focus("Canvas/name");
        scene.Host.Type(typed);

        Assert.Equal(expected, field.Text);
        // Checks every reported text too, so a listener is not shown an overlong value that is cut
        // only afterwards.
        Assert.All(changes, c => Assert.True(c.Length <= limit));
    }

    [Fact]
    public void Lowering_the_limit_cuts_the_text_as_a_change()
    {
        var (scene, field, changes) = NameField();
        using var _ = scene;
        field.Text = "abcdef";
        field.CharacterLimit = 2;
        Assert.Equal("ab", field.Text);
        Assert.Equal(["abcdef", "ab"], changes);
    }

    [Fact]
    public void Typing_without_a_focused_field_does_nothing_and_a_press_elsewhere_takes_the_focus_away()
    {
        var (scene, field, changes) = NameField();
        using var _ = scene;
        scene.Add(Box("start", 0, -400, 300, 160));

        Assert.False(scene.Host.Type("abc"));
        Assert.False(scene.Host.Backspace());

        scene.Host.Focus("Canvas/name");
        scene.Host.Type("a");
        Assert.True(scene.Host.Click("Canvas/start"));
        Assert.False(field.IsFocused);
        Assert.False(scene.Host.Type("bc"));

        scene.Host.Focus("Canvas/name");
        // Queued input takes effect only when a frame runs, so the step must come before the next
        // Type.
        scene.Events.QueueClick(new Vector2(10, 10));
        scene.Host.StepFrames(1);
        Assert.False(scene.Host.Type("d"));

        Assert.Equal("a", field.Text);
        Assert.Equal(["a"], changes);
    }

    [Fact]
    public void A_hidden_field_loses_the_focus_and_cannot_take_it()
    {
        var (scene, field, _) = NameField();
        using var __ = scene;
        scene.Host.Focus("Canvas/name");
        field.Node.SetActive(false);
        scene.Host.StepFrames(1);
        Assert.False(field.IsFocused);
        Assert.False(scene.Host.Focus("Canvas/name"));
    }

    [Fact]
    public void The_caret_shows_while_focused_and_blinks_on_game_time()
    {
        var (scene, field, _) = NameField();
        using var _ = scene;
        Assert.False(field.CaretVisible);
        scene.Host.Focus("Canvas/name");

        // Samples are taken before each advance, at 0, 0.5, 1 and 1.5 seconds, so the caret is on
        // and off for half a second in turn.
        var seen = new List<bool>();
        for (int i = 0; i < 4; i++)
        {
            seen.Add(field.CaretVisible);
            scene.Host.RunSeconds(0.5);
        }
        Assert.Equal([true, false, true, false], seen);

        // Two seconds have passed, so the caret is on again. Another half second of game time
        // would hide it; at time scale 0 it stays.
        scene.World.Time.TimeScale = 0;
        scene.Host.RunSeconds(0.5);
        Assert.True(field.CaretVisible);
    }

    [Fact]
    public void A_copy_of_a_field_has_its_own_listeners()
    {
        var (scene, field, changes) = NameField();
        using var _ = scene;
        var copy = scene.World.Instantiate(field.Node, scene.Canvas);
        copy.Name = "copy";
        // Moved 400 up, the 120 high copy no longer overlaps the original.
        copy.LocalPosition = new Vector3(0, 400, 0);
        var copyChanges = new List<string>();
        copy.GetComponent<InputField>()!.ValueChanged += copyChanges.Add;

        scene.Host.Focus("Canvas/copy");
        scene.Host.Type("x");

        Assert.Empty(changes);
        Assert.Equal(["x"], copyChanges);
    }
}
