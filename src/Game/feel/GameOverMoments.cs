using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.UI;

namespace Game.Feel;

/// <summary>
/// The game-over panel's moments, over its own texts: the score counts up from 0 on a card of
/// its own over the score (which holds the final figure all along and shows once the count
/// ends), and a new best pulses its badge while confetti falls over the panel. It sits in the
/// panel as its child "feel", with the count's card at "rank/countup" and the pieces as its own
/// children.
/// </summary>
public class GameOverMoments : Component
{
    public const float CountSeconds = 0.9f;
    public const float ConfettiSeconds = 2.6f;
    private const int Kept = 10000;

    private readonly TextCache _numbers = new(n => n.ToString(CultureInfo.InvariantCulture));
    private static readonly Color[] s_colours =
    [
        new(0.91f, 0.28f, 0.23f), new(0.23f, 0.56f, 0.91f), new(1f, 0.78f, 0.16f), new(0.27f, 0.75f, 0.27f), new(1f, 0.55f, 0.1f),
    ];

    private Node? _panel, _countup, _new, _score;
    private Text? _countText;
    private readonly List<(Node Node, Vector3 From, float Sway, float Delay)> _pieces = new();
    private bool _open;
    private int _target;
    private float _age;
    private bool _best;

    protected override void Awake()
    {
        _panel = Node.Parent;
        _countup = _panel?.Find("rank/countup");
        _countText = _panel?.Find("rank/countup/Text")?.GetComponent<Text>();
        _new = _panel?.Find("rank/new");
        _score = _panel?.Find("rank/time1");
        _countup?.SetActive(false);
        int i = 0;
        foreach (var piece in Node.Children)
        {
            // a fixed scatter by the piece's number: the game's own dice are never touched
            float a = Hash(i, 1), b = Hash(i, 2), c = Hash(i, 3);
            if (piece.GetComponent<Image>() is { } image) image.Color = s_colours[i % s_colours.Length];
            _pieces.Add((piece, new Vector3(-460 + 920 * a, 700 + 160 * b, 0), 30 + 60 * c, 0.5f * b));
            piece.SetActive(false);
            i++;
        }
    }

    private static float Hash(int i, int salt)
    {
        uint h = (uint)(i * 73856093) ^ (uint)(salt * 19349663);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return (h & 0xFFFF) / 65535f;
    }

    /// <summary>The figure the count shows now, or none once it has ended or before the panel opens.</summary>
    public string? Counting => _countup is { ActiveSelf: true } ? _countText?.Value : null;

    /// <summary>Confetti pieces in the air.</summary>
    public int ConfettiFlying => _pieces.Count(p => p.Node.ActiveSelf);

    protected override void Update()
    {
        if (_panel == null) return;
        if (!_open)
        {
            if (!_panel.ActiveInHierarchy) return;
            Open();
        }
        float dt = World.Time.DeltaTime;
        _age += dt;
        if (_countup is { ActiveSelf: true })
        {
            float k = Math.Min(1, _age / CountSeconds);
            int shown = (int)MathF.Round(_target * (1 - (1 - k) * (1 - k)));
            if (_countText != null) _countText.Value = _numbers.Get(shown, Kept);
            if (k >= 1) _countup.SetActive(false);
        }
        if (!_best) return;
        if (_new != null)
        {
            // the badge beats three times as the count ends
            float t = _age - CountSeconds;
            float s = t is > 0 and < 0.9f ? 1 + 0.18f * MathF.Abs(MathF.Sin(t * MathF.PI / 0.3f)) : 1;
            _new.LocalScale = new Vector3(s, s, 1);
        }
        foreach (var (node, from, sway, delay) in _pieces)
        {
            float t = _age - delay;
            bool flying = t >= 0 && t < ConfettiSeconds;
            if (flying != node.ActiveSelf) node.SetActive(flying);
            if (!flying) continue;
            node.LocalPosition = from + new Vector3(sway * MathF.Sin(t * 5 + from.X), -560 * t, 0);
            float turn = MathF.Abs(MathF.Cos(t * 7 + from.X));
            node.LocalScale = new Vector3(0.3f + 0.7f * turn, 1, 1);
        }
    }

    private void Open()
    {
        _open = true;
        _age = 0;
        _best = _new is { ActiveSelf: true };
        var final = _score?.GetComponent<Text>()?.Value;
        _target = int.TryParse(final, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
        if (_target > 0) _countup?.SetActive(true);
        _numbers.Fill(Math.Min(_target + 1, Kept));
    }
}
