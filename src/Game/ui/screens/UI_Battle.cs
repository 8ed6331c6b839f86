using System.Collections;
using Engine;

namespace Game.UI;

/// <summary>The battle HUD. Stand-in: only the routines the battle and the riders start on it.</summary>
public class UI_Battle : Component
{
    /// <summary>Opens the game-over panel "gameover".</summary>
    public IEnumerator setGameOver()
    {
        Node.Find("gameover")?.SetActive(true);
        yield break;
    }

    /// <summary>A floating copy of "message" showing <paramref name="str"/> for 0.6 s.</summary>
    public IEnumerator showMessage(string str)
    {
        var template = Node.Find("message");
        if (template == null) yield break;
        var copy = World.Instantiate(template, Node);
        copy.SetActive(true);
        yield return new WaitForSeconds(0.6f);
        copy.Destroy();
    }
}
