using com.audio;
using Engine.Platform;
using Game.Battle;
using Game.Daily;
using Game.Data;
using Game.Feel;
using Game.Replays;
using Game.Services;
using Game.Services.Online;
using Game.UI;

namespace Game;

/// <summary>
/// Everything the game changes as it runs, for one host: made the first time the game looks on a
/// host (through <see cref="PlatformServices.State{T}"/>) and dropped with it, so a new host starts
/// as a fresh process did and two hosts at once never share a value. The game's static names
/// (<see cref="BattleMgr.instance"/>, <see cref="GameLocalData.s_PlayerData"/> and the rest) read and
/// write the current host's context.
/// </summary>
public sealed class GameContext : IDisposable
{
    /// <summary>The context of the host running on this thread or async flow.</summary>
    public static GameContext Current =>
        PlatformServices.Current?.State<GameContext>()
        ?? throw new InvalidOperationException("no game host is running here: the game's state lives in a host");

    /// <summary>
    /// The context of the host <paramref name="world"/> is of: what <see cref="Current"/> gives in
    /// that host's frames, without the look through the async-local that the per-frame calls of a
    /// dozen components would otherwise make again and again.
    /// </summary>
    internal static GameContext Of(Engine.World world) => world.Platform.State<GameContext>();

    internal readonly GameLocalData.State Data = new();
    internal readonly LocalFileTool.State Files = new();
    internal readonly AudioManager.State Audio = new();
    internal readonly BattleReplay.State Replay = new();
    internal readonly AnswerTiming.State AnswerTiming = new();
    internal readonly LocalLeaderboard.State Leaderboard = new();
    internal readonly DailyChallenge Daily = new();
    internal readonly NativeBridge.State NativeBridge = new();
    internal readonly RewardedVideoSdk.State RewardedVideo = new();
    internal readonly AnalyticsSdk.State Analytics = new();
    internal readonly PlacementAdSdk.State PlacementAds = new();
    // the texts of the scores and runs a player has reached, kept across battles (each battle's screen is made anew)
    internal readonly TextCache ScoreTexts = new(UI_Battle.Decimal);
    internal readonly TextCache StreakTexts = new(StreakCounter.Words);

    internal BattleMgr? BattleMgr;
    internal UIManager? UIManager;
    internal VideoAds? VideoAds;
    internal GameCenter? GameCenter;
    internal FacebookeventMgr? FacebookeventMgr;
    internal GoogleAds? GoogleAds;
    internal VungleAds? VungleAds;
    internal GameFeel? GameFeel;
    internal SoundBoard? SoundBoard;
    internal DisplayAdSdk? DisplayAdSdk;

    internal bool isshake = true;
    internal bool skipFirst;
    internal bool servicesReported;
    // screens already told to have no nodes: each is told once per game
    internal readonly HashSet<string> emptyTold = new(StringComparer.Ordinal);

    internal Func<Uri, PlatformServices, IOnlineLeaderboard>? connect;
    internal bool ranked = true;
    internal Uri? commandLineServer;

    /// <summary>The shared board's client goes with the host.</summary>
    public void Dispose()
    {
        Leaderboard.online?.Dispose();
        Leaderboard.online = null;
    }
}
