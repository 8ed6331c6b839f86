using System.Numerics;
using Engine;
using Game.Battle;
using Game.Data;

namespace Game.Feel;

/// <summary>
/// "NEW BEST!" in the middle of a battle, the moment the score goes past the best the profile held
/// when the battle began (a profile without a best yet has nothing to pass): its child "banner"
/// pops in, holds and goes after <see cref="Seconds"/>, with its own jingle. Once a battle, as the
/// battle screen is made afresh for each.
/// </summary>
public class RecordBanner : Component
{
    public const float Seconds = 1.4f;

    private Node? _banner;
    private Engine.UI.Text? _text;
    private float _size;
    private int _best = -1;
    private bool _passed;
    private float _age = -1;

    protected override void Awake()
    {
        _banner = Node.Find("banner");
        _text = Node.Find("banner/Text")?.GetComponent<Engine.UI.Text>();
        _size = _text?.FontSize ?? 0;
        _banner?.SetActive(false);
    }

    /// <summary>True while the banner shows.</summary>
    public bool IsShowing => _banner is { ActiveSelf: true };

    protected override void Update()
    {
        if (_banner == null) return;
        var battle = GameContext.Of(World).BattleMgr;
        if (battle is { isgaming: true })
        {
            if (_best < 0) _best = GameLocalData.s_PlayerData?.Score ?? 0;
            if (!_passed && _best > 0 && battle.score > _best)
            {
                _passed = true;
                _age = 0;
                _banner.SetActive(true);
                GameFeel.Raise(FeelEvent.BestPassed);
            }
        }
        if (_age < 0) return;
        _age += World.Time.DeltaTime;
        if (_age >= Seconds)
        {
            _age = -1;
            _banner.SetActive(false);
            return;
        }
        float s = _age < 0.12f ? 0.4f + 6f * _age : _age < 0.2f ? 1.12f - 1.5f * (_age - 0.12f) : 1f;
        _banner.LocalScale = new Vector3(s, s, 1);
        // the words grow with their box, as a text's size is its font's
        if (_text != null) _text.FontSize = _size * s;
    }
}
