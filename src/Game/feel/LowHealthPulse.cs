using System.Numerics;
using Engine;
using Engine.UI;
using Game.Battle;
using Game.UI;

namespace Game.Feel;

/// <summary>
/// Makes low health felt: below <see cref="Threshold"/> of the bar during play, its child "flash"
/// (a glow behind the health bar) pulses, its child "mark" (a "!" badge at the bar's end, readable
/// without colour) beats, its child "vignette" darkens the screen's edges where the player's eyes
/// are (a darkening, so it reads without telling red apart), and a heartbeat sounds, faster as the
/// bar empties. With the shake setting off the vignette holds still instead of pulsing.
/// </summary>
public class LowHealthPulse : Component
{
    public const float Threshold = 0.25f;

    private Node? _flash, _mark, _vignette;
    private Graphic? _flashImage;
    private readonly List<(Graphic Band, float Alpha)> _bands = new();
    private float _beatIn;
    private float _phase;

    protected override void Awake()
    {
        _flash = Node.Find("flash");
        _mark = Node.Find("mark");
        _flashImage = _flash?.GetComponent<Graphic>();
        _vignette = Node.Find("vignette");
        if (_vignette != null)
            foreach (var band in _vignette.Children)
                if (band.GetComponent<Graphic>() is { } g) _bands.Add((g, g.Alpha));
        _flash?.SetActive(false);
        _mark?.SetActive(false);
        _vignette?.SetActive(false);
    }

    /// <summary>True while the warning shows.</summary>
    public bool IsWarning => _mark is { ActiveSelf: true } || _flash is { ActiveSelf: true } || _vignette is { ActiveSelf: true };

    protected override void Update()
    {
        var battle = GameContext.Of(World).BattleMgr;
        bool low = battle is { isgaming: true } && battle.hpprogress < Threshold;
        if (!low)
        {
            if (IsWarning)
            {
                _flash?.SetActive(false);
                _mark?.SetActive(false);
                _vignette?.SetActive(false);
            }
            _beatIn = 0;
            return;
        }
        _flash?.SetActive(true);
        _mark?.SetActive(true);
        _vignette?.SetActive(true);
        float dt = World.Time.DeltaTime;
        float period = battle!.hpprogress < 0.1f ? 0.5f : 0.75f;
        _phase = (_phase + dt / period) % 1f;
        // one beat: a quick swell and a slower fall
        float beat = _phase < 0.15f ? _phase / 0.15f : MathF.Max(0, 1 - (_phase - 0.15f) / 0.5f);
        if (_flashImage != null) _flashImage.Alpha = 0.9f * beat;
        if (_mark != null) _mark.LocalScale = new Vector3(1 + 0.3f * beat, 1 + 0.3f * beat, 1);
        float edge = UI_Main.isshake ? 0.55f + 0.45f * beat : 0.8f;
        foreach (var (band, alpha) in _bands) band.Alpha = alpha * edge;
        _beatIn -= dt;
        if (_beatIn <= 0)
        {
            _beatIn = period;
            _phase = 0;
            GameFeel.Raise(FeelEvent.Heartbeat);
        }
    }
}
