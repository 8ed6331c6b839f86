/*
 * Turns rises in the battle's score into short label animations. Update compares the score with
 * the last one seen, has Pop start a label on a gain, then advances the running labels. The two
 * lists share an index, and a negative age marks an idle label.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Battle;

namespace Game.Feel;

/// <summary>
/// A "+1" that rises and fades above the rider for every point the battle's score gains (the
/// skill's four points as one "+4"). Its children "pop0", "pop1"... are reused in turn.
/// </summary>
public class ScorePops : Component
{
    public const float Seconds = 0.6f;
    private const float Rise = 170f;

    private static readonly string[] s_gains = ["+0", "+1", "+2", "+3", "+4", "+5", "+6", "+7", "+8", "+9"];

    private readonly List<(Node Node, Text? Text, Vector3 Home)> _pops = new();
    private readonly List<float> _ages = new();
    private int _next;
    /// <summary>
    /// Negative until a score has been read, so the first reading only sets the baseline.
    /// </summary>
    private int _lastScore = -1;

    protected override void Awake()
    {
        // Stops at the first gap in the numbering.
        for (int i = 0; Node.Find("pop" + i) is { } pop; i++)
        {
            _pops.Add((pop, pop.GetComponent<Text>(), pop.LocalPosition));
            _ages.Add(-1);
            pop.SetActive(false);
        }
    }

    protected override void Update()
    {
        float dt = World.Time.DeltaTime;
        if (BattleMgr.instance is { } battle)
        {
            int score = battle.score;
            if (_lastScore >= 0 && score > _lastScore) Pop(score - _lastScore);
            // Stored on a drop too: after 12 falls to 0, the next point pops "+1".
            _lastScore = score;
        }
        for (int i = 0; i < _pops.Count; i++)
        {
            if (_ages[i] < 0) continue;
            float age = _ages[i] + dt;
            var (node, text, home) = _pops[i];
            if (age >= Seconds)
            {
                _ages[i] = -1;
                node.SetActive(false);
                continue;
            }
            _ages[i] = age;
            float k = age / Seconds;
            // Fast at first, then slowing: at k = 0.5 the label is already 127.5 of 170 up.
            node.LocalPosition = home + new Vector3(0, Rise * (1 - (1 - k) * (1 - k)), 0);
            // Stays opaque until k = 0.6.
            if (text != null) text.Alpha = Math.Clamp(2.5f * (1 - k), 0, 1);
        }
    }

    private void Pop(int gain)
    {
        if (_pops.Count == 0) return;
        // With every label busy, this restarts the one begun longest ago.
        int i = _next;
        _next = (_next + 1) % _pops.Count;
        var (node, text, home) = _pops[i];
        if (text != null)
        {
            text.Value = gain < s_gains.Length ? s_gains[gain] : "+" + gain;
            text.Alpha = 1;
        }
        node.LocalPosition = home;
        node.SetActive(true);
        _ages[i] = 0;
    }
}
