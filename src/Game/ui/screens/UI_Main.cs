using System.Collections;
using System.Globalization;
using System.Numerics;
using com.audio;
using Engine;
using Game.Battle;
using Game.Daily;
using Game.Data;
using Game.Replays;
using Game.Services;
using InputField = Engine.UI.InputField;
using Text = Engine.UI.Text;

namespace Game.UI;

/// <summary>
/// The main menu between battles: coins, best score and the editable name, the settings panel
/// (music, sound, shake, leaderboard), free gold on a cooldown, the one-battle boost, the skin shop
/// and the start of a battle.
/// </summary>
public class UI_Main : Component
{
    public float m_oldx;
    public float m_oldy;
    /// <summary>The settings panel, closed at every creation.</summary>
    public Node? m_setting;
    /// <summary>The shake setting: on at every launch, never saved.</summary>
    public static bool isshake { get => GameContext.Current.isshake; set => GameContext.Current.isshake = value; }

    protected override void Awake()
    {
        Find("mask")?.SetActive(false);
        m_setting = Find("setting");
        m_setting?.SetActive(false);
        OnClick("setting/gc", _ => GameCenter.instance?.OpenRank());
        OnClick("setting/controls", _ => ControlsPage.Open(World));
        SetUpWatchBest();

        ShowPair("setting/bgm1", "setting/bgm2", AudioManager.isBGMOpen());
        OnClick("setting/bgm1", _ => { ShowPair("setting/bgm1", "setting/bgm2", false); AudioManager.SetAudioBackgroundVolumns(0); });
        OnClick("setting/bgm2", _ => { ShowPair("setting/bgm1", "setting/bgm2", true); AudioManager.SetAudioBackgroundVolumns(1); });

        ShowPair("setting/sond1", "setting/sond2", AudioManager.isEffOpen());
        OnClick("setting/sond1", _ => { ShowPair("setting/sond1", "setting/sond2", false); AudioManager.SetAudioEffectVolumns(0); });
        OnClick("setting/sond2", _ => { ShowPair("setting/sond1", "setting/sond2", true); AudioManager.SetAudioEffectVolumns(1); });

        ShowPair("setting/shake1", "setting/shake2", isshake);
        OnClick("setting/shake1", _ => { ShowPair("setting/shake1", "setting/shake2", false); isshake = false; });
        OnClick("setting/shake2", _ => { ShowPair("setting/shake1", "setting/shake2", true); isshake = true; });

        // A click on the panel's own area closes it; controls inside it keep their clicks.
        OnClick("setting", _ => m_setting?.SetActive(false));

        Find("Buttonadd")?.SetActive(true);
        OnClick("Buttonadd", _ => VideoAds.instance?.ShowRewardVideo(OnBoostVideo, false));

        Find("Buttonaddgold")?.SetActive((GameLocalData.s_PlayerData?.AddCoinCD ?? 0) <= 0);
        SetText("Buttonaddgold/Text (1)", FreeGold(1).ToString(CultureInfo.CurrentCulture));
        OnClick("Buttonaddgold", _ => VideoAds.instance?.ShowRewardVideo(OnFreeGoldVideo, false));

        OnClick("setbtn", _ => m_setting?.SetActive(true));
        OnClick("skinbtn", _ => OpenShop());
        OnClick("start", _ => StartBattle());

        if (Find("InputField")?.GetComponent<InputField>() is { } field) field.ValueChanged += saveName;
        Init();
        StartCoroutine(playbganim());
    }

    /// <summary>
    /// "watch best" plays the best battle's replay where the host shows replays; without a best
    /// replay, or with no host to show it, the control is greyed and its click does nothing.
    /// </summary>
    private void SetUpWatchBest()
    {
        var best = new ReplayLibrary(World.Platform.DataPath, World.Log, World.Platform.Durable);
        bool can = best.HasBest && BattleReplay.WatchRequested != null;
        if (Find("setting/watchbest")?.GetComponent<Engine.UI.Button>() is { } button) button.Interactable = can;
        OnClick("setting/watchbest", _ =>
        {
            if (best.HasBest) BattleReplay.WatchRequested?.Invoke(best.BestPath);
        });
    }

    /// <summary>Coins, best score and name from the profile.</summary>
    public void Init()
    {
        SetText("bg/Text", UITools.SetCoinNum());
        setScore();
        if (Find("InputField")?.GetComponent<InputField>() is { } field) field.Text = GameLocalData.s_PlayerData?.name ?? "";
    }

    public void setScore() =>
        SetText("score/Text", "Best:" + (GameLocalData.s_PlayerData?.Score ?? 0).ToString(CultureInfo.InvariantCulture));

    /// <summary>Stores every change of the name field at once; an emptied field stores "player01" and stays empty.</summary>
    public void saveName(string name)
    {
        if (GameLocalData.s_PlayerData is { } profile)
        {
            profile.name = name.Length == 0 ? "player01" : name;
            GameLocalData.SavePlayerData();
        }
        World.Log.Error("        name change    :" + name);
    }

    // The seconds last written on the cooldown label: it is written again only when they change.
    private int m_cooldownShown = int.MinValue;

    private readonly TextCache _cooldownTexts = new(UITools.ChangeSecToTime);

    /// <summary>
    /// The cooldown's seconds as <see cref="UITools.ChangeSecToTime"/> writes them. Every second of
    /// a full cooldown is formatted when the first is needed, so the countdown makes no new text.
    /// </summary>
    private string CooldownText(int sec)
    {
        if (_cooldownTexts.TryGet(sec, out var text)) return text;
        int bound = (int)FreeGold(0) + 1;
        _cooldownTexts.Fill(bound);
        return _cooldownTexts.Get(sec, bound);
    }

    /// <summary>The free-gold offer while it is available, its cooldown while that runs.</summary>
    public void setaddgoldtime()
    {
        double cd = GameLocalData.s_PlayerData?.AddCoinCD ?? 0;
        if (cd > 0)
        {
            Find("Buttonaddgold")?.SetActive(false);
            Find("Buttonaddgold2")?.SetActive(true);
            int sec = (int)cd;
            if (sec != m_cooldownShown)
            {
                m_cooldownShown = sec;
                SetText("Buttonaddgold2/Text (2)", CooldownText(sec));
            }
        }
        else
        {
            Find("Buttonaddgold")?.SetActive(true);
            Find("Buttonaddgold2")?.SetActive(false);
        }
    }

    /// <summary>Pulses the boost offer for as long as the menu is open: 0.5 s up to 1.2, 0.5 s back, every second.</summary>
    public IEnumerator playbganim()
    {
        var wait = new WaitForSeconds(1);
        var pulse = new Pulse();
        while (true)
        {
            if (Find("Buttonadd") is { } button) pulse.Beat(World, button);
            yield return wait;
        }
    }

    protected override void FixedUpdate() => setaddgoldtime();

    protected override void OnApplicationQuit() => GameLocalData.SavePlayerData();

    private void OnBoostVideo(ShowResult result)
    {
        if (result != ShowResult.Finished || GameLocalData.s_PlayerData is not { } profile) return;
        // Saved by the start button, once the battle has read it.
        profile.isAddAnimal = true;
        Find("Buttonadd")?.SetActive(false);
        // the offer's place says the boost is waiting, instead of leaving a gap in the row
        Find("boostready")?.SetActive(true);
    }

    private void OnFreeGoldVideo(ShowResult result)
    {
        if (result != ShowResult.Finished || GameLocalData.s_PlayerData is not { } profile) return;
        profile.AddCoinCD = FreeGold(0);
        profile.Coin = Counter.Add(profile.Coin, (int)FreeGold(1));
        GameLocalData.SavePlayerData();
        Find("Buttonaddgold")?.SetActive(false);
        Init();
    }

    private void OpenShop()
    {
        var shop = UIManager.instance?.ShowUI<UI_Skin>(EUIid.UI_Skin, Vector3.Zero);
        if (shop == null) return;
        shop.SetSelfCoin();
        shop.SetPage(false);
    }

    /// <summary>Starts a battle: an ordinary one, or today's challenge on its board <paramref name="dailyBoard"/>.</summary>
    internal void StartBattle(string? dailyBoard = null)
    {
        DailyChallenge.Current.BattleBoard = dailyBoard;
        // The battle reads the boost before it is cleared here; starting destroys this menu.
        BattleMgr.instance?.InitBattle();
        if (GameLocalData.s_PlayerData is { } profile) profile.isAddAnimal = false;
        GameLocalData.SavePlayerData();
    }

    /// <summary>Element <paramref name="i"/> of the free-gold constant (cooldown, coins), read afresh; 0 when the table lacks it.</summary>
    private static float FreeGold(int i) =>
        GameLocalData.GetConstantValueA(Constant.AddCoin) is { } a && a.Length > i ? a[i] : 0;

    private Node? Find(string path) => IsDestroyed ? null : Node.Find(path);

    private void OnClick(string path, UiClickEventListener.VoidDelegate handler)
    {
        if (Find(path) is { } node) UiClickEventListener.Get(node, 0, false).onClick = handler;
    }

    private void ShowPair(string on, string off, bool isOn)
    {
        Find(on)?.SetActive(isOn);
        Find(off)?.SetActive(!isOn);
    }

    private void SetText(string path, string value)
    {
        if (Find(path)?.GetComponent<Text>() is { } text) text.Value = value;
    }
}
