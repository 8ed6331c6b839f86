namespace EndToEnd.Tests.Support;

/// <summary>The battles the tests' scripts play, in the README's script commands; every wait is in game time.</summary>
public static class Scripts
{
    /// <summary>
    /// A battle as a player who does not look plays it: start, then attack on every beat, reliving by
    /// the video after each wrong answer (the desktop grants it at once), then no answer until the
    /// health runs out and the relive offer lapses, and leave the game-over panel. A key for a control
    /// that is not showing then (attack while the offer stands, the video while it does not) is
    /// a script error and nothing else. <paramref name="during"/> goes after the answers. The
    /// game then stays on its menu until the test quits it.
    /// </summary>
    public static string Battle(string during = "") => $"""
        click Canvas/UI_Main/start
        wait 3.5
        {string.Concat(Enumerable.Repeat("key A\nwait 0.7\nkey V\nwait 0.7\n", 6))}
        {during}
        wait 30
        key L
        """;

    /// <summary>
    /// A battle with no answer at all: the health runs out within 15 s and leaving is offered 3 s
    /// later. <paramref name="during"/> goes a second after the start click, in the countdown.
    /// </summary>
    public static string Unanswered(string during = "") => $"""
        click Canvas/UI_Main/start
        wait 1
        {during}
        wait 18
        key L
        wait 1

        """;
}
