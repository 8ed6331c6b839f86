using Engine.Content;

namespace Desktop.App;

/// <summary>The game's part of a host's setup: its component types and a reset of its shared state.</summary>
public static class GameRegistration
{
    /// <summary>Null until the game assembly brings its module; then Game.GameModule.Register.</summary>
    public static Action<ComponentRegistry>? Register => null;
}
