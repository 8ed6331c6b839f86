using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Battle;

namespace Game.Feel;

/// <summary>
/// A moment of grace on screen after a relive: its child "flash" (a pale veil over the battle)
/// fades out at once and the rider blinks for <see cref="Seconds"/>. Play itself resumes as it
/// always did; only the look changes.
/// </summary>
public class ReliveGrace : Component
{
    public const float Seconds = 1f;
    private const float FlashSeconds = 0.3f;
    private const float BlinkHz = 8f;

    private Node? _flash;
    private Graphic? _veil;
    private float _age = -1;
    private float _veilAlpha;
    private bool _hidden;

    protected override void Awake()
    {
        _flash = Node.Find("flash");
        _veil = _flash?.GetComponent<Graphic>();
        _veilAlpha = _veil?.Alpha ?? 0;
        _flash?.SetActive(false);
    }

    /// <summary>True while the grace shows.</summary>
    public bool IsShowing => _age >= 0;

    /// <summary>Starts the grace: the veil and the blink.</summary>
    public void Begin()
    {
        _age = 0;
        _flash?.SetActive(true);
        if (_veil != null) _veil.Alpha = _veilAlpha;
    }

    protected override void Update()
    {
        if (_age < 0) return;
        _age += World.Time.DeltaTime;
        var rider = BattleMgr.instance?.m_Player?.GetComponent<Entity>()?.m_Rider;
        if (_age >= Seconds || BattleMgr.instance is not { isgaming: true })
        {
            _age = -1;
            _flash?.SetActive(false);
            Show(rider, true);
            return;
        }
        if (_veil != null) _veil.Alpha = _veilAlpha * Math.Clamp(1 - _age / FlashSeconds, 0, 1);
        if (_age >= FlashSeconds && _flash is { ActiveSelf: true }) _flash.SetActive(false);
        Show(rider, ((int)(_age * BlinkHz * 2) & 1) == 0);
    }

    private void Show(Node? rider, bool shown)
    {
        if (rider is not { IsDestroyed: false } || shown == !_hidden) return;
        _hidden = !shown;
        SetVisible(rider, shown);
    }

    private static void SetVisible(Node node, bool shown)
    {
        if (node.GetComponent<MeshRenderer>() is { } part) part.Visible = shown;
        foreach (var child in node.Children) SetVisible(child, shown);
    }
}
