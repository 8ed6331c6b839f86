using Engine;

namespace Game.Services;

/// <summary>
/// The placement-based video ad network as the game sees it: one playable flag per reward
/// placement, and requests that play the placement's ad when the network has one and otherwise fall
/// back to the rewarded-video service. Its ids are the app's settings in "config/services"
/// (section "vungleAds").
/// </summary>
public class VungleAds : Component
{
    public static VungleAds? Instance { get => GameContext.Current.VungleAds; set => GameContext.Current.VungleAds = value; }
    public string appid = "";
    public string bannerid = "";
    public string DoublerewardID = "";
    public string LeaveGameID = "";
    public string AddlifeID = "";
    public string rewardGoldID = "";
    public bool DoublerewardIsLoad;
    public bool LeaveGameIsLoad;
    public bool AddlifeIsLoad;
    public bool rewardGoldIsLoad;
    public Action? m_callback;

    public const string InitializedLine = "[VungleAds] placement video SDK initialised";

    protected override void Awake()
    {
        Instance = this;
        var ids = ServiceIds.Read("vungleAds", nameof(appid), nameof(bannerid), nameof(DoublerewardID), nameof(LeaveGameID), nameof(AddlifeID), nameof(rewardGoldID));
        (appid, bannerid, DoublerewardID, LeaveGameID, AddlifeID, rewardGoldID) = (ids[0], ids[1], ids[2], ids[3], ids[4], ids[5]);
        PlacementAdSdk.Init(appid);
        PlacementAdSdk.AdPlayable += adPlayableEvent;
        PlacementAdSdk.AdFinished += adFinishedEvent;
        PlacementAdSdk.Initialized += initializeEvent;
    }

    protected override void OnDestroy()
    {
        PlacementAdSdk.AdPlayable -= adPlayableEvent;
        PlacementAdSdk.AdFinished -= adFinishedEvent;
        PlacementAdSdk.Initialized -= initializeEvent;
    }

    public void onInitialize() => World.Log.Error(InitializedLine);

    public void requestBanner() => PlacementAdSdk.PlayAd(bannerid);

    public void requestDoublereward(Action callback) => Request(callback, DoublerewardIsLoad, DoublerewardID);

    public void requestLeaveGame(Action callback) => Request(callback, LeaveGameIsLoad, LeaveGameID);

    /// <summary>Offered for the relive placement; does nothing, and its callback is never called.</summary>
    public void requestAddlife(Action callback) { }

    /// <summary>Offered for the free-gold placement; does nothing, and its callback is never called.</summary>
    public void requestrewardGold(Action callback) { }

    /// <summary>The network started: load an ad of every reward placement (the banner is not loaded).</summary>
    public void initializeEvent()
    {
        World.Log.Error(InitializedLine);
        PlacementAdSdk.LoadAd(DoublerewardID);
        PlacementAdSdk.LoadAd(LeaveGameID);
        PlacementAdSdk.LoadAd(AddlifeID);
        PlacementAdSdk.LoadAd(rewardGoldID);
    }

    public void adPlayableEvent(string placementID, bool adPlayable)
    {
        if (placementID == DoublerewardID) DoublerewardIsLoad = adPlayable;
        else if (placementID == LeaveGameID) LeaveGameIsLoad = adPlayable;
        else if (placementID == AddlifeID) AddlifeIsLoad = adPlayable;
        else if (placementID == rewardGoldID) rewardGoldIsLoad = adPlayable;
        World.Log.Error("adPlayableEvent  placementID" + placementID + "adPlayable= " + adPlayable);
    }

    public void adFinishedEvent(string placementID, AdFinishedDetails args)
    {
        World.Log.Error("Ad finished - placementID " + placementID + ", was call to action clicked:" + args.IsCallToActionClicked
            + ", is completed view:" + args.IsCompletedView);
        if (placementID != bannerid) m_callback?.Invoke();
    }

    private void Request(Action callback, bool playable, string placementID)
    {
        m_callback = callback;
        if (playable) PlacementAdSdk.PlayAd(placementID);
        else VideoAds.instance?.ShowRewardVideo(_ => m_callback?.Invoke(), false);
    }
}
