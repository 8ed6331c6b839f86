using System.Collections;
using Engine;
using Engine.Physics;
using Game.Data;
using Game.Feel;
using Game.UI;
using Anim = Engine.Animation.Animation;

namespace Game.Battle;

/// <summary>
/// A rider: builds its model from the template "prefab/&lt;m_riderID&gt;", plays the model's
/// animation states, shows the shield while it lasts, and reacts to deadly and coin contacts.
/// </summary>
public class Entity : Component
{
    public int m_Power = 1;
    /// <summary>Units per second of the forward movement.</summary>
    public int m_CurSpeed;
    public int m_riderID = 10001;
    /// <summary>The chosen mount skin; the shop's preview sets it, the model does not depend on it.</summary>
    public int m_ridAnimalID = 1002;
    /// <summary>The model instance, the child "rider"; none when its template is missing.</summary>
    public Node? m_Rider;
    public string? m_name;
    public bool ismove;
    public float m_shieldTime;
    private Node? m_shieldeff;
    public bool isdeath;

    // Skins already reported without a model, so a missing one is reported once, not per battle.
    private readonly HashSet<int> m_missingSkins = new();

    protected override void Awake()
    {
        m_shieldeff = Node.Find("baohuzhao");
        if (m_shieldeff == null) World.Log.Error($"rider {Node.Name} has no shield child \"baohuzhao\"");
        m_shieldeff?.SetActive(false);
    }

    /// <summary>Readies the rider: the player's takes the profile's chosen skin; the model is rebuilt.</summary>
    public void InitPlayer()
    {
        if (this is PlayerCtr && GameLocalData.s_PlayerData is { } profile) m_riderID = profile.riderID;
        m_CurSpeed = 15;
        CreateModels();
        isdeath = false;
    }

    public void CreateModels()
    {
        m_Rider?.Destroy();
        m_Rider = CreatePerson(Node);
        PlayRiderAnim("idle03");
    }

    /// <summary>
    /// A new model named "rider" under <paramref name="par"/>. A skin without a template (a
    /// hand-edited or stale profile) is worn as the starting skin, with one error line, so the
    /// player never plays an invisible rider; none only when the starting skin is missing too.
    /// </summary>
    public Node? CreatePerson(Node par)
    {
        var path = "prefab/" + m_riderID;
        var template = World.Resources.LoadTemplate(path);
        if (template == null)
        {
            int start = GameLocalData.GetConstantValueI(Constant.PlayerID);
            var fallback = start != m_riderID ? World.Resources.LoadTemplate("prefab/" + start) : null;
            if (m_missingSkins.Add(m_riderID))
                World.Log.Error(fallback != null
                    ? $"rider skin {m_riderID} has no model {path}; the starting skin {start} is shown instead"
                    : $"rider skin {m_riderID} has no model {path}; the rider rides unseen");
            if (fallback == null) return null;
            template = fallback;
        }
        var model = World.Instantiate(template, par);
        model.Name = "rider";
        return model;
    }

    public void PlayRiderAnim(string anim)
    {
        if (m_Rider is { IsDestroyed: false }) m_Rider.GetComponent<Anim>()?.Play(anim);
    }

    /// <summary>The shield timer: the effect shows while shield time is left.</summary>
    protected override void FixedUpdate()
    {
        if (m_shieldTime > 0)
        {
            m_shieldeff?.SetActive(true);
            m_shieldTime -= GameTime.FixedDeltaTime;
        }
        else m_shieldeff?.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var battle = BattleMgr.instance;
        if (battle == null || !battle.isgaming) return;
        var name = other.Node.Name;
        if (name.Contains("baozha", StringComparison.Ordinal))
        {
            if (m_shieldTime <= 0) StartCoroutine(death());
        }
        else if (name.Contains("Coin_Golden", StringComparison.Ordinal))
        {
            other.Node.Destroy();
            battle.m_coin = Counter.Add(battle.m_coin, 1);
            GameFeel.Raise(FeelEvent.Coins, Node);
            var hud = UIManager.instance?.FindUI<UI_Battle>(EUIid.UI_Battle);
            hud?.StartCoroutine(hud.showMessage("+1"));
        }
    }

    /// <summary>The rider's own death after a deadly contact: 0.5 s of "death", then its node goes inactive.</summary>
    public IEnumerator death()
    {
        isdeath = true;
        PlayRiderAnim("death");
        yield return new WaitForSeconds(0.5f);
        Node.SetActive(false);
    }
}
