using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Battle;
using Game.UI;

namespace Game.Feel;

/// <summary>
/// Right answers in a row, shown under the top bar from <see cref="ShownFrom"/> on ("7 IN A ROW"),
/// gone at a wrong answer; at 10, 25 and 50 it swells in gold with a sparkle. It is display only:
/// the score never reads it.
/// </summary>
public class StreakCounter : Component
{
    public const int ShownFrom = 3;
    public const float FlourishSeconds = 0.6f;
    // as many as the score keeps: a run is never longer than the score
    private const int Kept = 10000;

    private static readonly int[] s_flourishes = [10, 25, 50];
    /// <summary>What the counter says of a run.</summary>
    internal static string Words(int streak) => streak.ToString(CultureInfo.InvariantCulture) + " IN A ROW";
    private static readonly Color Flash = new(1f, 1f, 1f);

    private Node? _badge;
    private Text? _text;
    private Color _colour;
    private float _size;
    private int _shown = -1;
    private float _flourish = -1;

    protected override void Awake()
    {
        _badge = Node.Find("badge");
        _text = Node.Find("badge/Text")?.GetComponent<Text>();
        _colour = _text?.Color ?? Color.White;
        _size = _text?.FontSize ?? 0;
        _badge?.SetActive(false);
    }

    /// <summary>What the counter says now, or none while it is hidden.</summary>
    public string? Showing => _badge is { ActiveSelf: true } ? _text?.Value : null;

    protected override void Update()
    {
        if (_badge == null) return;
        var context = GameContext.Of(World);
        int streak = context.BattleMgr is { isgaming: true } && context.GameFeel is { } feel ? feel.Tally.Streak : 0;
        if (streak != _shown)
        {
            if (streak > _shown && Array.IndexOf(s_flourishes, streak) >= 0)
            {
                _flourish = 0;
                GameFeel.Raise(FeelEvent.StreakFlourish);
            }
            _shown = streak;
            if (streak >= ShownFrom && _text != null) _text.Value = context.StreakTexts.Get(streak, Kept);
        }
        bool show = streak >= ShownFrom;
        if (show != _badge.ActiveSelf) _badge.SetActive(show);
        if (!show && _flourish >= 0)
        {
            _flourish = -1;
            Swell(1);
            if (_text != null) _text.Color = _colour;
        }
        if (_flourish < 0) return;
        _flourish += World.Time.DeltaTime;
        float k = Math.Min(1, _flourish / FlourishSeconds);
        // swells to half again its size and settles, its words flashing white back to their gold
        Swell(1 + 0.5f * MathF.Sin(MathF.PI * k));
        if (_text != null) _text.Color = k < 1 ? Mix(Flash, _colour, k) : _colour;
        if (k >= 1) _flourish = -1;
    }

    /// <summary>The badge and its words (whose size is the font's, not the node's) at <paramref name="s"/> times their size.</summary>
    private void Swell(float s)
    {
        _badge!.LocalScale = new Vector3(s, s, 1);
        if (_text != null) _text.FontSize = _size * s;
    }

    private static Color Mix(Color a, Color b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
