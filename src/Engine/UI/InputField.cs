using System.Text;

namespace Engine.UI;

/// <summary>
/// A one-line text field. It takes the focus when the pointer goes down on it and loses it when
/// the pointer goes down elsewhere; while focused, typed characters and backspace reach it
/// through the event system. The text never holds more than <see cref="CharacterLimit"/>
/// characters, nor a control character or line break (typed or set), and <see cref="ValueChanged"/> is raised on every change, typed or set by code.
/// The text is drawn in <see cref="Graphic.Color"/>, the placeholder while it is empty, and a
/// caret at its end blinks on game time while focused.
/// </summary>
public sealed class InputField : Graphic, ISelectHandler, IDeselectHandler
{
    private string _text = "";
    private int _limit;
    private double _caretSince;

    public InputField() => RaycastTarget = true;

    /// <summary>Raised with the new text after every change.</summary>
    public event Action<string>? ValueChanged;

    /// <summary>The text; setting a different one raises <see cref="ValueChanged"/>, a longer one is cut to the limit, and control characters and line breaks are left out.</summary>
    public string Text
    {
        get => _text;
        set => Change(Limit(OneLine(value ?? "")));
    }

    /// <summary>Shown, in <see cref="PlaceholderColor"/>, while the text is empty.</summary>
    public string Placeholder { get; set; } = "";

    public Color PlaceholderColor { get; set; } = new(0.5f, 0.5f, 0.5f);

    public float FontSize { get; set; } = 48;

    public TextAlignment Alignment { get; set; } = TextAlignment.Left;

    /// <summary>The most characters the text may hold; 0 for no limit. Lowering it cuts the text.</summary>
    public int CharacterLimit
    {
        get => _limit;
        set
        {
            _limit = Math.Max(0, value);
            Change(Limit(_text));
        }
    }

    /// <summary>How long the caret stays on, then off, in game seconds.</summary>
    public float CaretBlinkSeconds { get; set; } = 0.5f;

    public bool IsFocused { get; private set; }

    /// <summary>Whether the caret shows now: while focused, solid right after focus or a keystroke, then blinking.</summary>
    public bool CaretVisible
    {
        get
        {
            if (!IsFocused || IsDestroyed) return false;
            if (CaretBlinkSeconds <= 0) return true;
            double since = World.Time.Seconds - _caretSince;
            return since % (2.0 * CaretBlinkSeconds) < CaretBlinkSeconds;
        }
    }

    /// <summary>
    /// Types text at the end, one character at a time as a player would, so each character is a
    /// change of its own. Control characters are skipped; characters beyond the limit are dropped.
    /// </summary>
    public void Type(string text)
    {
        if (IsDestroyed || text == null) return;
        foreach (var rune in text.EnumerateRunes())
        {
            if (Breaks(rune)) continue;
            if (_limit > 0 && _text.Length + rune.Utf16SequenceLength > _limit) continue;
            Change(_text + rune.ToString());
            RestartCaret();
        }
    }

    /// <summary>Removes the last character (both halves of a surrogate pair).</summary>
    public void Backspace()
    {
        if (IsDestroyed || _text.Length == 0) return;
        int cut = _text.Length >= 2 && char.IsSurrogatePair(_text[^2], _text[^1]) ? 2 : 1;
        Change(_text[..^cut]);
        RestartCaret();
    }

    void ISelectHandler.OnSelect(BaseEventData eventData)
    {
        IsFocused = true;
        RestartCaret();
    }

    void IDeselectHandler.OnDeselect(BaseEventData eventData) => IsFocused = false;

    protected override void OnCopied()
    {
        // A copy starts without the original's listeners and unfocused.
        ValueChanged = null;
        IsFocused = false;
    }

    private static bool Breaks(Rune rune) => Rune.IsControl(rune) || rune.Value is 0x2028 or 0x2029;

    /// <summary>The text on one line: a line break or tab between its words becomes a space, other control characters go.</summary>
    private static string OneLine(string s)
    {
        var fits = true;
        foreach (var rune in s.EnumerateRunes()) fits &= !Breaks(rune);
        if (fits) return s;
        var sb = new StringBuilder(s.Length);
        foreach (var rune in s.EnumerateRunes())
        {
            if (!Breaks(rune)) sb.Append(rune.ToString());
            else if (rune.Value is '\n' or '\r' or '\t' or 0x85 or 0x2028 or 0x2029 && sb.Length > 0 && sb[^1] != ' ') sb.Append(' ');
        }
        return sb.ToString();
    }

    private string Limit(string s)
    {
        if (_limit <= 0 || s.Length <= _limit) return s;
        int n = _limit;
        if (char.IsHighSurrogate(s[n - 1])) n--;
        return s[..n];
    }

    private void Change(string value)
    {
        if (value == _text) return;
        _text = value;
        ValueChanged?.Invoke(value);
    }

    private void RestartCaret()
    {
        if (IsAttached) _caretSince = World.Time.Seconds;
    }
}
