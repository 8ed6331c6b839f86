using com.audio;
using Engine.Content;
using Game.Services;

namespace Game;

/// <summary>
/// What a host needs to run the game: the scene to load and the game's component types. Registering
/// also puts every static hub back to a fresh process's state, so each new scene starts clean.
/// </summary>
public static class GameModule
{
    public const string ScenePath = "Scenes/Main";

    public static void Register(ComponentRegistry registry)
    {
        AudioManager.ResetStatics();
        LocalLeaderboard.ResetStatics();
        GameCenter.ResetStatics();
        AnalyticsSdk.ResetStatics();
        DisplayAdSdk.ResetStatics();
        PlacementAdSdk.ResetStatics();

        registry.Register<AudioManager>();
        registry.Register<UiClickEventListener>();
        registry.Register<UiEventListener>();
        registry.Register<GameCenter>();
    }
}
