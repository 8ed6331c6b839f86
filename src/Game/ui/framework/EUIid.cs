namespace Game.UI;

/// <summary>Screen ids of the screen manager.</summary>
public enum EUIid
{
    UI_Main = 0,
    UI_Popup1 = 1,
    UI_Popup2 = 2,
    UI_Skin = 3,
    UI_Battle = 4,
    UI_Relive = 5,
    /// <summary>Only reported: the game-over panel is part of the battle screen.</summary>
    UI_Gameover = 6,
}
