/*
 * Gives a host the path of the scene to load and a routine that enters the game's component types
 * in its registry. Register passes bare types, where the UI list passes factories, and itself
 * neither loads the scene nor reads the game context. Being listed starts nothing: AutoPlayer, for
 * one, plays only once a node carries it.
 */
using com.audio;
using Engine.Content;
using Game.Battle;
using Game.Daily;
using Game.Data;
using Game.Feel;
using Game.Replays;
using Game.Services;
using Game.UI;

namespace Game;

/// <summary>
/// What a host needs to run the game: the scene to load and the game's component types. The game's
/// state needs no reset: it lives in the host's <see cref="GameContext"/>, made fresh with each host.
/// </summary>
public static class GameModule
{
    public const string ScenePath = "Scenes/Main";

    public static void Register(ComponentRegistry registry)
    {
        registry.Register<UIManager>();
        registry.Register<ControlsPage>();
        // Its Awake looks up pos1 to pos8, Player and Main Camera from its own node, so content
        // must put it on the node that holds them.
        registry.Register<BattleMgr>();
        registry.Register<PlayerCtr>();
        registry.Register<AICtr>();
        registry.Register<AutoPlayer>();
        registry.Register<VideoAds>();
        // Its Awake takes the two channels from the children BGM and Effect; where a child is
        // missing, that channel stays null and playing on it returns silently.
        registry.Register<AudioManager>();
        registry.Register<UiClickEventListener>();
        registry.Register<UiEventListener>();
        registry.Register<GameCenter>();
        registry.Register<UI_Battle>();
        registry.Register<UI_Relive>();
        registry.Register<UI_Popup1>();
        registry.Register<UI_Main>();
        registry.Register<UI_Skin>();
        registry.Register<FacebookeventMgr>();
        registry.Register<GoogleAds>();
        registry.Register<VungleAds>();
        registry.Register<GameFeel>();
        registry.Register<SoundBoard>();
        registry.Register<Ghosts>();
        registry.Register<CameraShake>();
        registry.Register<GoBanner>();
        registry.Register<ScorePops>();
        registry.Register<FirstBattleHint>();
        registry.Register<LowHealthPulse>();
        registry.Register<SkinStepper>();
        registry.Register<CountdownCard>();
        registry.Register<WrongAnswerNote>();
        registry.Register<PriceRefusal>();
        registry.Register<StreakCounter>();
        registry.Register<RecordBanner>();
        registry.Register<ReliveGrace>();
        registry.Register<GameOverMoments>();
        registry.Register<CoinFlight>();
        registry.Register<DailyBar>();
        registry.Register<LeaderGhost>();
        registry.Register<GhostToggle>();
    }
}
