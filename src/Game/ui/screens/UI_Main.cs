using Engine;

namespace Game.UI;

/// <summary>The main menu screen. Stand-in: the battle only shows and destroys it.</summary>
public class UI_Main : Component
{
}
