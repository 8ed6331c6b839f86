using Engine;
using Engine.Content;
using Engine.Platform;

namespace Desktop.Tests.Support;

/// <summary>Fails in every frame, naming the frame.</summary>
public sealed class FailingComponent : Component
{
    protected override void Update() => throw new InvalidOperationException($"failed on frame {World.Time.Frames}");
}

/// <summary>Writes "quit" into the data folder when the game is told it quits, as the game's save does.</summary>
public sealed class QuitMarker : Component
{
    public const string FileName = "quit-marker.txt";

    protected override void OnApplicationQuit() =>
        File.WriteAllText(Path.Combine(PlatformServices.Current!.DataPath, FileName), "quit");
}

public static class TestGame
{
    /// <summary>The game's components and the ones above.</summary>
    public static void Register(ComponentRegistry registry)
    {
        Game.GameModule.Register(registry);
        registry.Register<FailingComponent>();
        registry.Register<QuitMarker>();
        registry.Register<HideOnClick>();
    }
}

/// <summary>A control that hides itself once clicked, as the pause menu's resume control does.</summary>
public sealed class HideOnClick : Component, Engine.UI.IPointerClickHandler
{
    public void OnPointerClick(Engine.UI.PointerEventData eventData) => Node.SetActive(false);
}
