using Engine;
using Game.Data;

namespace Game.Services;

/// <summary>
/// The analytics service as the game sees it: started when the scene starts, and named events from
/// the analytics event table, each with its one parameter set to "1".
/// </summary>
public class FacebookeventMgr : Component
{
    public static FacebookeventMgr? instance { get => GameContext.Current.FacebookeventMgr; set => GameContext.Current.FacebookeventMgr = value; }

    public const string InitSucceededLine = "analytics SDK initialised successfully";
    public const string InitFailedLine = "analytics SDK failed to initialise";

    protected override void Awake()
    {
        instance = this;
        if (AnalyticsSdk.IsInitialized)
        {
            AnalyticsSdk.ActivateApp();
            return;
        }
        var ids = ServiceIds.Read("analytics", "appId");
        AnalyticsSdk.Init(ids[0], OnInitComplete, OnHideUnity);
    }

    /// <summary>Logs the event of table row <paramref name="id"/>; an id the table lacks logs nothing.</summary>
    public void SetLogEvent(int id)
    {
        var row = GameLocalData.GetburyDBbyID(id);
        if (row == null) return;
        var parameters = new Dictionary<string, object> { [row.bury_content ?? ""] = "1" };
        logEvent(row.bury_name ?? "", parameters);
    }

    public void logEvent(string eventname, Dictionary<string, object> parameters) =>
        AnalyticsSdk.LogAppEvent(eventname, null, parameters);

    public void OnInitComplete()
    {
        if (AnalyticsSdk.IsInitialized)
        {
            AnalyticsSdk.ActivateApp();
            World.Log.Error(InitSucceededLine);
        }
        else
        {
            World.Log.Error(InitFailedLine);
        }
    }

    // The game has nothing to pause or resume when an overlay covers it.
    private static void OnHideUnity(bool isGameShown) { }
}
