namespace Game.UI;

/// <summary>The render layers the game uses.</summary>
public enum Layer
{
    Default = 0,
    /// <summary>Drawn with the screens by the UI camera; the shop's preview rider moves to it.</summary>
    UI = 5,
    UIEffect = 8,
}
