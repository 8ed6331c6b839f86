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
    // the rider's parts as the grace began, to blink without walking the model each time
    private readonly List<MeshRenderer> _parts = new(32);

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
        Show(true);
        _age = 0;
        _parts.Clear();
        BattleMgr.instance?.m_Player?.GetComponent<Entity>()?.m_Rider?.GetComponentsInChildren(_parts);
        _flash?.SetActive(true);
        if (_veil != null) _veil.Alpha = _veilAlpha;
    }

    protected override void Update()
    {
        if (_age < 0) return;
        _age += World.Time.DeltaTime;
        if (_age >= Seconds || BattleMgr.instance is not { isgaming: true })
        {
            _age = -1;
            _flash?.SetActive(false);
            Show(true);
            return;
        }
        if (_veil != null) _veil.Alpha = _veilAlpha * Math.Clamp(1 - _age / FlashSeconds, 0, 1);
        if (_age >= FlashSeconds && _flash is { ActiveSelf: true }) _flash.SetActive(false);
        Show(((int)(_age * BlinkHz * 2) & 1) == 0);
    }

    private void Show(bool shown)
    {
        if (shown == !_hidden) return;
        _hidden = !shown;
        foreach (var part in _parts)
            if (!part.IsDestroyed) part.Visible = shown;
    }
}
