using System.Collections;
using System.Numerics;
using Engine;
using Game.Data;
using Game.Services;

namespace Game.UI;

/// <summary>
/// The screen manager: makes every screen from its template under the UI root "Canvas", keeps at
/// most one per id, and reports each new screen, and every 5 s the one at the bottom, to the
/// native layer. Its creation also registers the tables and reads or creates the profile, so it
/// comes before every other game component.
/// </summary>
public class UIManager : Component
{
    /// <summary>Template path per screen; its order is the order the periodic report tries.</summary>
    public Dictionary<EUIid, string> UIPathDic = new()
    {
        [EUIid.UI_Main] = "UIPrefabs/UI_Main",
        [EUIid.UI_Popup1] = "UIPrefabs/UI_Popup1",
        [EUIid.UI_Popup2] = "UIPrefabs/UI_Popup2",
        [EUIid.UI_Skin] = "UIPrefabs/UI_Skin",
        [EUIid.UI_Battle] = "UIPrefabs/UI_Battle",
        [EUIid.UI_Relive] = "UIPrefabs/UI_Relive",
    };
    public Dictionary<EUIid, Node> dicAllUI = new();
    public Node? m_UIRoot;
    public static UIManager? instance { get => GameContext.Current.UIManager; set => GameContext.Current.UIManager = value; }
    public bool gamePause;

    public static UIManager? GetInstance() => instance;

    protected override void Awake()
    {
        instance = this;
        m_UIRoot = World.Find("Canvas");
        World.Platform.Display.SetResolution(1080, 1920, false);
        InitTables();
        GameLocalData.CheckConstants();
        GameLocalData.s_PlayerData = LocalFileTool.GetData<PlayerData>(GameLocalData.ProfileFile);
        if (GameLocalData.s_PlayerData == null) GameLocalData.InitPlayerData();
        else GameLocalData.CheckChosenRider();
    }

    protected override void Start() => StartCoroutine(scenceRoutine());

    protected override void OnApplicationPause(bool paused) => gamePause = paused;

    private static void InitTables()
    {
        foreach (var init in GameLocalData.s_InitTbls) init();
    }

    /// <summary>
    /// Makes the screen of <paramref name="uiId"/> at local position <paramref name="vector"/> with a
    /// new T on it, registers and reports it; none (with an error line) when it has no template.
    /// A screen of the same id still live is destroyed first, so one id never holds two screens.
    /// </summary>
    public T? ShowUI<T>(EUIid uiId, Vector3 vector) where T : Component, new()
    {
        var path = UIPathDic.GetValueOrDefault(uiId);
        var template = path != null ? World.Resources.LoadTemplate(path) : null;
        if (path == null || template == null)
        {
            World.Log.Error(uiId + "is null path = " + path);
            return null;
        }
        DestoryUI(uiId);
        // a screen without a single node (its file emptied) would show nothing and fail silently at every lookup
        if (template.Children.Count == 0 && GameContext.Current.emptyTold.Add(path)) World.Log.Error($"screen {path} holds no nodes: its controls are missing");
        var node = World.Instantiate(template, m_UIRoot);
        node.LocalPosition = vector;
        node.LocalScale = Vector3.One;
        node.Name = path[(path.LastIndexOf('/') + 1)..];
        var screen = node.AddComponent(new T());
        dicAllUI[uiId] = node;
        VideoAds.OnStart(uiId);
        return screen;
    }

    /// <summary>The live screen's T, or none.</summary>
    public T? FindUI<T>(EUIid uiId) where T : class =>
        dicAllUI.TryGetValue(uiId, out var node) && !node.IsDestroyed ? node.GetComponent<T>() : null;

    /// <summary>Destroys the live screen of the id at once, if there is one.</summary>
    public void DestoryUI(EUIid uiId)
    {
        if (!dicAllUI.TryGetValue(uiId, out var node)) return;
        node.Destroy();
        dicAllUI.Remove(uiId);
    }

    /// <summary>Every 5 s after the first 10 s, reports the screen at the bottom of the UI root unless the app is paused.</summary>
    private IEnumerator scenceRoutine()
    {
        var wait = new WaitForSeconds(5);
        yield return wait;
        while (true)
        {
            yield return wait;
            if (!gamePause && BottomScreen() is EUIid id) VideoAds.OnStart(id);
        }
    }

    private EUIid? BottomScreen()
    {
        if (m_UIRoot == null || m_UIRoot.Children.Count == 0) return null;
        var first = m_UIRoot.Children[0];
        if (!first.ActiveSelf) return null;
        foreach (var (id, path) in UIPathDic)
        {
            if (!path.Contains(first.Name, StringComparison.Ordinal)) continue;
            if (id == EUIid.UI_Battle && first.Find("gameover") is { ActiveSelf: true }) return EUIid.UI_Gameover;
            return id;
        }
        return null;
    }
}
