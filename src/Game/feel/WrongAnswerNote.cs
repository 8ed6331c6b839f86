using Engine;
using Engine.UI;

namespace Game.Feel;

/// <summary>
/// After a wrong answer, its child "label" names the opponent and the answer it wanted ("BOX:
/// JUMP") from the fall until play goes on or the battle ends. The battle screen and the relive
/// offer each carry one in the same place, so the note stays readable over the offer's shade.
/// </summary>
public class WrongAnswerNote : Component
{
    private Node? _label;
    private Text? _text;

    protected override void Awake()
    {
        _label = Node.Find("label");
        _text = Node.Find("label/text")?.GetComponent<Text>();
        Update();
    }

    /// <summary>What the note says now, or none while it is hidden.</summary>
    public string? Showing => _label is { ActiveSelf: true } ? _text?.Value : null;

    protected override void Update()
    {
        if (_label == null) return;
        var lesson = GameContext.Of(World).GameFeel?.Tally.Lesson;
        if (lesson != null && _text != null && _text.Value != lesson) _text.Value = lesson;
        if ((lesson != null) != _label.ActiveSelf) _label.SetActive(lesson != null);
    }
}
