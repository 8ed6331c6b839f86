using System.Numerics;
using Engine;
using Engine.Particles;
using Game.Battle;
using Game.UI;
using Anim = Engine.Animation.Animation;

namespace Game.Feel;

/// <summary>
/// Where the game's moments become feedback: each event plays its sound and its motion (sparks,
/// a knocked-back soldier, a flung crate, dust, a puff, a shake, a hit-stop). It only watches and
/// shows: nothing here changes the line, the score, the clock or any step of play, and it runs on
/// game time, so it holds still while the game is paused.
/// </summary>
public class GameFeel : Component
{
    public static GameFeel? instance { get => GameContext.Current.GameFeel; set => GameContext.Current.GameFeel = value; }

    /// <summary>Seconds from the jump to the landing's dust, as the rider's hop comes down.</summary>
    public const float JumpAirTime = 0.42f;
    /// <summary>Seconds the models hold their pose on a kill.</summary>
    public const float HitStopTime = 0.06f;
    /// <summary>Seconds the struck soldier shows pale and squashed.</summary>
    public const float FlashTime = 0.1f;

    /// <summary>The view's kicks, in world units and seconds: a kill, a wrong answer, the skill clearly the strongest.</summary>
    public static readonly (float Amplitude, float Seconds) KillKick = (0.3f, 0.14f), WrongKick = (0.55f, 0.22f), SkillKick = (1.1f, 0.34f);

    // a blow's sparks and bits fly up and aside like the cleared, not on at the next in line
    private static readonly ParticleBurst Sparks = new(16, new Color(1f, 0.88f, 0.35f), 0.9f, 32f, Vector3.Normalize(new Vector3(-0.4f, 0.8f, Ghosts.Aside)), 0.45f, 45f, 0.45f);
    private static readonly ParticleBurst SteelBits = new(6, new Color(0.78f, 0.8f, 0.86f), 1f, 24f, Vector3.Normalize(new Vector3(-0.4f, 0.9f, Ghosts.Aside)), 0.4f, 50f, 0.55f);
    // planks burst up and off the track's side, never on down the line over the next opponent
    private static readonly ParticleBurst Planks = new(12, new Color(0.86f, 0.62f, 0.34f), 1.7f, 30f, Vector3.Normalize(new Vector3(-0.2f, 0.6f, Ghosts.Aside)), 0.4f, 60f, 0.7f);
    private static readonly ParticleBurst Dust = new(10, new Color(0.9f, 0.79f, 0.58f), 1.1f, 9f, new Vector3(0, 0.4f, 0), 1f, 8f, 0.5f);
    private static readonly ParticleBurst Puff = new(20, new Color(0.95f, 0.93f, 0.88f), 2.2f, 24f, Vector3.UnitY, 1.4f, 6f, 0.7f);

    private SoundBoard? _sound;
    private ParticleSystem? _bits;
    private Ghosts? _ghosts;
    private CameraShake? _shake;
    private readonly Anim?[] _held = new Anim?[2];
    private float _holdLeft;
    private float _landIn;
    // the struck soldier while it flashes: its size and every part's colour to give back
    private Node? _struck;
    private Vector3 _struckScale;
    private float _flashLeft;
    private readonly List<Engine.Rendering.MeshRenderer> _parts = new(32);
    private readonly List<Color> _colours = new(32);
    // the profile's coins as last seen, and a gain not yet shown (paid while no screen with a counter was up)
    private int? _coinsSeen;
    private int _coinsToShow;

    /// <summary>What the player has answered in this battle, for the hint, the streak and the wrong-answer note.</summary>
    public AnswerTally Tally { get; } = new();

    /// <summary>Tells the feel that <paramref name="e"/> happened, at the node <paramref name="at"/> where it matters.</summary>
    public static void Raise(FeelEvent e, Node? at = null) => instance?.On(e, at);

    /// <summary>
    /// A battle starts from a clean slate of effects: nothing in flight, no shake, no held pose, the
    /// scatter from its seed. A battle then looks the same whenever it is played, after any others.
    /// </summary>
    public static void NewBattle() => instance?.Clear();

    private void Clear()
    {
        Release();
        Unflash();
        Tally.Clear();
        _holdLeft = 0;
        _landIn = 0;
        _bits?.Clear();
        _ghosts?.Clear();
        _shake?.Clear();
    }

    protected override void Awake()
    {
        instance = this;
        _sound = Node.Find("Sfx")?.GetComponent<SoundBoard>();
        _bits = Node.Find("Bits")?.GetComponent<ParticleSystem>();
        _ghosts = Node.Find("Ghosts")?.GetComponent<Ghosts>();
    }

    protected override void Start() => _shake = BattleMgr.instance?.Node.GetComponentInChildren<CameraShake>();

    public void On(FeelEvent e, Node? at)
    {
        _sound?.Play(e);
        Tally.Hear(e, at?.Name == "0");
        var battle = BattleMgr.instance;
        switch (e)
        {
            case FeelEvent.AttackHit:
                Burst(Sparks, at, 6);
                Burst(SteelBits, at, 6);
                _shake?.Kick(KillKick.Amplitude, KillKick.Seconds);
                HitStop(battle, at);
                Flash(at);
                break;
            case FeelEvent.SoldierDown:
                if (at != null) _ghosts?.KnockBack(at);
                break;
            case FeelEvent.CrateCleared:
                if (at != null) _ghosts?.Fling(at);
                Burst(Planks, at, 5);
                break;
            case FeelEvent.Jump:
                _landIn = JumpAirTime;
                break;
            case FeelEvent.Land:
                Burst(Dust, battle?.m_Player, 0.3f);
                break;
            case FeelEvent.Wrong:
                _shake?.Kick(WrongKick.Amplitude, WrongKick.Seconds);
                // the puff rises as the rider starts to fall: by the time it is gone the relive
                // offer covers its place, so a puff there would never be seen
                _landIn = 0;
                Burst(Puff, battle?.m_Player, 3);
                break;
            case FeelEvent.RiderFall:
                _landIn = 0;
                break;
            case FeelEvent.SkillFired:
                _shake?.Kick(SkillKick.Amplitude, SkillKick.Seconds);
                if (battle != null)
                    foreach (var opponent in battle.m_enemyobj) Burst(Sparks, opponent, 4);
                break;
            case FeelEvent.Relive:
                Hud()?.Node.GetComponentInChildren<ReliveGrace>()?.Begin();
                break;
            case FeelEvent.Go:
                Hud()?.Node.GetComponentInChildren<GoBanner>()?.Show();
                break;
        }
    }

    /// <summary>
    /// Coins fly when the profile's coins change: a gain (free gold, a battle's payout, shown as the
    /// menu comes back) into the counter with the coin sound, a purchase out of the shop's counter.
    /// </summary>
    private void WatchCoins()
    {
        if (Game.Data.GameLocalData.s_PlayerData is not { } profile) return;
        int coins = profile.Coin;
        if (_coinsSeen is int seen && coins != seen) _coinsToShow += coins - seen;
        _coinsSeen = coins;
        if (_coinsToShow == 0) return;
        var ui = UIManager.instance;
        var screen = ui?.FindUI<UI_Skin>(EUIid.UI_Skin)?.Node ?? ui?.FindUI<UI_Main>(EUIid.UI_Main)?.Node;
        var flight = screen?.GetComponentInChildren<CoinFlight>();
        if (flight == null)
        {
            // what is spent away from a counter (a relive) is not shown; what is gained waits for one
            if (_coinsToShow < 0) _coinsToShow = 0;
            return;
        }
        bool gained = _coinsToShow > 0;
        _coinsToShow = 0;
        flight.Fly(gained);
        if (gained) _sound?.Play(FeelEvent.Coins);
    }

    private static UI_Battle? Hud() => UIManager.instance?.FindUI<UI_Battle>(EUIid.UI_Battle);

    private void Burst(in ParticleBurst burst, Node? at, float height)
    {
        // unseen, no bit flies: the place is not worked out either
        if (at == null || at.IsDestroyed || World.Unseen) return;
        _bits?.Emit(burst, at.Position + new Vector3(0, height, 0));
    }

    /// <summary>The rider's and the struck opponent's animations hold for a moment, so the blow lands.</summary>
    private void HitStop(BattleMgr? battle, Node? struck)
    {
        Release();
        _held[0] = battle?.m_Player?.GetComponent<Entity>()?.m_Rider is { IsDestroyed: false } model ? model.GetComponent<Anim>() : null;
        _held[1] = struck is { IsDestroyed: false } ? struck.GetComponent<Anim>() : null;
        foreach (var a in _held) if (a != null) a.Speed = 0;
        _holdLeft = HitStopTime;
    }

    /// <summary>The struck soldier goes pale and squat for a moment, so the blow is seen on it.</summary>
    private void Flash(Node? struck)
    {
        Unflash();
        if (struck is not { IsDestroyed: false }) return;
        _struck = struck;
        _struckScale = struck.LocalScale;
        struck.LocalScale = new Vector3(_struckScale.X * 1.18f, _struckScale.Y * 0.8f, _struckScale.Z * 1.18f);
        struck.GetComponentsInChildren(_parts);
        foreach (var part in _parts)
        {
            var c = part.Color;
            _colours.Add(c);
            part.Color = new Color(c.R + (1 - c.R) * 0.75f, c.G + (1 - c.G) * 0.75f, c.B + (1 - c.B) * 0.75f, c.A);
        }
        _flashLeft = FlashTime;
    }

    private void Unflash()
    {
        for (int i = 0; i < _parts.Count; i++)
            if (!_parts[i].IsDestroyed) _parts[i].Color = _colours[i];
        _parts.Clear();
        _colours.Clear();
        if (_struck is { IsDestroyed: false } struck) struck.LocalScale = _struckScale;
        _struck = null;
        _flashLeft = 0;
    }

    private void Release()
    {
        for (int i = 0; i < _held.Length; i++)
        {
            if (_held[i] is { IsDestroyed: false } a) a.Speed = 1;
            _held[i] = null;
        }
    }

    protected override void Update()
    {
        float dt = World.Time.DeltaTime;
        if (_holdLeft > 0 && (_holdLeft -= dt) <= 0) Release();
        if (_flashLeft > 0 && (_flashLeft -= dt) <= 0) Unflash();
        WatchCoins();
        if (_landIn > 0 && (_landIn -= dt) <= 0) On(FeelEvent.Land, null);
    }
}
