using Engine;
using Game.UI;

namespace Game.Services;

/// <summary>
/// The rewarded-video service every screen calls, and the static report of the screen in front to
/// the native layer. Every request is granted at once: no video is ever shown.
/// </summary>
public class VideoAds : Component
{
    /// <summary>The network's game id for iOS, from "config/services" unless set in the scene; nothing reads it.</summary>
    public string? iosid;
    /// <summary>The network's game id the service is initialised with.</summary>
    public string? androidid;
    public static VideoAds? instance { get => GameContext.Current.VideoAds; set => GameContext.Current.VideoAds = value; }
    public Action<ShowResult>? m_callback;
    /// <summary>Set by the first scene report of the game, which it swallows.</summary>
    public static bool skipFirst { get => GameContext.Current.skipFirst; set => GameContext.Current.skipFirst = value; }

    // Scene tags by screen id; an empty tag is not reported.
    private static readonly string[] s_tags = ["game.main", "", "", "", "game.battle", "game.relive", "game.over"];
    // The report's log line by screen id, made once: a screen reports every 5 s for as long as it is up.
    private static readonly string[] s_lines = Array.ConvertAll(s_tags, tag => "onStart:" + tag);

    protected override void Awake()
    {
        if (instance == null || instance.IsDestroyed) instance = this;
        iosid ??= ServicesConfig.Get("rewardedVideo", "iosid");
        androidid ??= ServicesConfig.Get("rewardedVideo", "androidid");
    }

    protected override void Start()
    {
        RewardedVideoSdk.Initialize(androidid);
        World.Log.Info("初始化");
    }

    /// <summary>Tells the native layer which screen is in front; the first report of the game is dropped.</summary>
    public static void OnStart(EUIid uiId)
    {
        if (!skipFirst)
        {
            skipFirst = true;
            return;
        }
        var tag = (uint)uiId < (uint)s_tags.Length ? s_tags[(int)uiId] : "";
        if (tag.Length == 0) return;
        Engine.Platform.PlatformServices.Current?.Log.Info(s_lines[(int)uiId]);
        NativeBridge.CallStatic("onStart", tag);
    }

    /// <summary>Grants a rewarded video at once: the callback gets <see cref="ShowResult.Finished"/> before this returns.</summary>
    public void ShowRewardVideo(Action<ShowResult> callback, bool iscanskip)
    {
        // The options a shown video would report through; no video is shown, so they go no further.
        var options = new ShowOptions { resultCallback = HandleShowResult };
        m_callback = callback;
        m_callback(ShowResult.Finished);
        World.Log.Info("video ad request failed: no video network on this platform, reward granted");
    }

    /// <summary>The result handler a shown video would report to; never called, since no video is shown.</summary>
    public void HandleShowResult(ShowResult result)
    {
        World.Log.Error(result switch
        {
            ShowResult.Failed => "The ad was field",
            ShowResult.Skipped => "The ad was skipped before reaching the end.",
            _ => "The ad was successfully shown.",
        });
        m_callback?.Invoke(result);
    }
}
