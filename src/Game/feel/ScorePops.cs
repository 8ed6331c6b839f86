using System.Numerics;
using Engine;
using Engine.UI;
using Game.Battle;

namespace Game.Feel;

/// <summary>
/// A "+1" that rises and fades above the rider's head for every point the battle's score gains;
/// the skill's four points come as one "+4", larger and in the skill's gold. Its children "pop0",
/// "pop1"... are reused in turn; a new pop lifts those still in the air by a pop's height, so
/// pops never lie over one another.
/// </summary>
public class ScorePops : Component
{
    public const float Seconds = 0.6f;
    private const float Rise = 170f;
    /// <summary>Canvas units between a pop and the next: a pop's height and a little air.</summary>
    public const float Spacing = 110f;
    /// <summary>A gain this large or more (the skill's) pops at <see cref="BigScale"/>.</summary>
    public const int BigGain = 4;
    public const float BigScale = 1.6f;

    private static readonly string[] s_gains = ["+0", "+1", "+2", "+3", "+4", "+5", "+6", "+7", "+8", "+9"];
    private static readonly Color SkillGold = new(1f, 0.78f, 0.16f);

    private struct Pop
    {
        public Node Node;
        public Text? Text;
        public Vector3 Home;
        public Color Colour;
        public float Size, Age, Lift;
    }

    private readonly List<Pop> _pops = new();
    private int _next;
    private int _lastScore = -1;

    protected override void Awake()
    {
        for (int i = 0; Node.Find("pop" + i) is { } node; i++)
        {
            var text = node.GetComponent<Text>();
            _pops.Add(new Pop { Node = node, Text = text, Home = node.LocalPosition, Colour = text?.Color ?? Color.White, Size = text?.FontSize ?? 0, Age = -1 });
            node.SetActive(false);
        }
    }

    protected override void Update()
    {
        float dt = World.Time.DeltaTime;
        if (GameContext.Of(World).BattleMgr is { } battle)
        {
            int score = battle.score;
            if (_lastScore >= 0 && score > _lastScore) Start(score - _lastScore);
            _lastScore = score;
        }
        for (int i = 0; i < _pops.Count; i++)
        {
            var pop = _pops[i];
            if (pop.Age < 0) continue;
            pop.Age += dt;
            if (pop.Age >= Seconds)
            {
                pop.Age = -1;
                pop.Node.SetActive(false);
            }
            else Place(ref pop);
            _pops[i] = pop;
        }
    }

    private static void Place(ref Pop pop)
    {
        float k = pop.Age / Seconds;
        pop.Node.LocalPosition = pop.Home + new Vector3(0, Rise * (1 - (1 - k) * (1 - k)) + pop.Lift, 0);
        if (pop.Text != null) pop.Text.Alpha = Math.Clamp(2.5f * (1 - k), 0, 1);
    }

    private void Start(int gain)
    {
        if (_pops.Count == 0) return;
        for (int j = 0; j < _pops.Count; j++)
        {
            var older = _pops[j];
            if (older.Age < 0) continue;
            older.Lift += Spacing;
            Place(ref older);
            _pops[j] = older;
        }
        int i = _next;
        _next = (_next + 1) % _pops.Count;
        var pop = _pops[i];
        bool big = gain >= BigGain;
        if (pop.Text != null)
        {
            pop.Text.Value = gain < s_gains.Length ? s_gains[gain] : "+" + gain;
            pop.Text.Color = big ? SkillGold : pop.Colour;
            // a text's size is its font's: the node's scale widens its box, the font makes it larger
            pop.Text.FontSize = big ? pop.Size * BigScale : pop.Size;
        }
        float scale = big ? BigScale : 1;
        pop.Node.LocalScale = new Vector3(scale, scale, 1);
        pop.Age = 0;
        pop.Lift = 0;
        Place(ref pop);
        pop.Node.SetActive(true);
        _pops[i] = pop;
    }
}
