using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Feel;

/// <summary>
/// Coins that fly across a screen as the player's coins change: gained ones from
/// <see cref="Source"/> (or the screen's middle) into the coin counter at <see cref="Counter"/>,
/// spent ones out of the counter to <see cref="Source"/>. Its children "coin0", "coin1"... are
/// the pieces, reused for every flight. The feel tells it when to fly.
/// </summary>
public class CoinFlight : Component
{
    public const float Seconds = 0.55f;
    private const float Stagger = 0.05f;
    private const float Arc = 180f;

    /// <summary>The screen's coin counter, a path under the screen.</summary>
    public string Counter { get; set; } = "";
    /// <summary>Where gained coins come from and spent ones go, a path under the screen; the middle when it is not there.</summary>
    public string Source { get; set; } = "";

    private readonly List<Node> _pieces = new();
    private Vector2 _from, _to;
    private float _age = -1;

    protected override void Awake()
    {
        for (int i = 0; Node.Find("coin" + i) is { } piece; i++)
        {
            _pieces.Add(piece);
            piece.SetActive(false);
        }
    }

    /// <summary>True while coins are in the air.</summary>
    public bool IsFlying => _age >= 0;

    /// <summary>Sends the coins on their way: into the counter when <paramref name="gained"/>, out of it otherwise.</summary>
    public void Fly(bool gained)
    {
        var screen = Node.Parent;
        if (screen == null || _pieces.Count == 0) return;
        var counter = At(screen, Counter);
        var source = At(screen, Source);
        (_from, _to) = gained ? (source, counter) : (counter, source);
        _age = 0;
        Place();
    }

    /// <summary>A node's centre in this node's own units (its middle is the screen's), or the middle when it is not there.</summary>
    private Vector2 At(Node screen, string path)
    {
        if (path.Length == 0 || screen.Find(path) is not { } node || Canvas.RectOf(node) is not { } r || Canvas.RectOf(Node) is not { } own) return Vector2.Zero;
        return new Vector2((r.Left + r.Right - own.Left - own.Right) / 2, (r.Bottom + r.Top - own.Bottom - own.Top) / 2);
    }

    protected override void Update()
    {
        if (_age < 0) return;
        _age += World.Time.DeltaTime;
        Place();
    }

    private void Place()
    {
        bool any = false;
        for (int i = 0; i < _pieces.Count; i++)
        {
            var piece = _pieces[i];
            float t = (_age - i * Stagger) / Seconds;
            bool flying = t is >= 0 and < 1;
            any |= t < 1;
            if (flying != piece.ActiveSelf) piece.SetActive(flying);
            if (!flying) continue;
            // eases in to the counter along a rising arc, each coin on a slightly different one
            float k = t * t * (3 - 2 * t);
            var at = Vector2.Lerp(_from, _to, k) + new Vector2(0, (Arc + 24 * (i % 3)) * MathF.Sin(MathF.PI * t));
            piece.LocalPosition = new Vector3(at, 0);
        }
        if (!any) _age = -1;
    }
}
