/*
 * Plays a battle to a wrong answer, then checks what the offer to relive does: its countdown,
 * paying in coins, the video and refusing. Each test opens its own game, uses the HudPlay helpers
 * to reach the offer, and clicks its buttons by scene path. The outcome is read from the battle
 * manager, the profile and the game over panel, which the helpers find through static state, so a
 * session must be open first.
 */
using Game.Data;
using static Game.Tests.Screens.HudPlay;

namespace Game.Tests.Screens;

public class ReliveOfferTests
{
    private static int Cost
    {
        get
        {
            using var probe = new GameSession(); // the content's table, read in a game of its own
            return GameLocalData.GetConstantValueI(Constant.ReliveCosts);
        }
    }

    [Fact]
    public void The_countdown_shows_whole_seconds_and_answers_no_on_its_251st_step()
    {
        using var s = Session();
        s.Play();
        var offer = s.Die();
        Assert.Equal(Cost.ToString(), s.Label(Relive + "pop/Button (1)/tit (1)"));

        var shown = new List<string>();
        for (int step = 1; step <= 250; step++)
        {
            s.Host.RunFixedSteps(1);
            shown.Add(s.Label(Relive + "pop/time"));
        }
        // The 5 shows for one step, then 4, 3, 2 and 1 for 50 steps each, and 0 for 49: 1 + 200 +
        // 49 = 250 labels.
        var expected = new[] { "5" }.Concat(new[] { "4", "3", "2", "1" }.SelectMany(d => Enumerable.Repeat(d, 50))).Concat(Enumerable.Repeat("0", 49));
        Assert.Equal(expected, shown);
        Assert.False(offer.IsDestroyed);

        s.Host.RunFixedSteps(1);
        Assert.True(offer.IsDestroyed);
        Assert.Null(Offer);
        Assert.True(s.Shown(Hud + "gameover"));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void Paying_needs_enough_coins(int spare, bool relives)
    {
        // Cost is worked out before this session is made, so its probe game is already closed. A
        // spare of 0 gives exactly the price, -1 one coin less.
        using var s = Session(coin: Cost + spare);
        int coins = Profile.Coin;
        s.Play();
        var offer = s.Die();
        // the pay button is drained of colour exactly when the coins fall short, yet still takes the click
        var face = s.Node(Relive + "pop/Button (1)").GetComponent<Engine.UI.Image>()!.Color;
        // Highest colour channel less the lowest: a grey such as (0.6, 0.6, 0.6) gives 0, a strong
        // colour such as (1, 0.6, 0.1) gives 0.9.
        float spread = MathF.Max(face.R, MathF.Max(face.G, face.B)) - MathF.Min(face.R, MathF.Min(face.G, face.B));
        Assert.True(relives ? spread > 0.5f : spread < 0.2f, "pay button colour spread " + spread);
        Assert.True(s.Host.Click(Relive + "pop/Button (1)"));
        if (relives)
        {
            Assert.True(offer.IsDestroyed);
            Assert.True(Manager.isgaming);
            Assert.True(Manager.m_Player!.ActiveSelf);
            Assert.Equal(0, Profile.Coin);
            Assert.Contains("\"Coin\":0,", s.SavedProfile());
        }
        else
        {
            Assert.False(offer.IsDestroyed);
            Assert.Equal(coins, Profile.Coin);
            s.Host.RunFixedSteps(251); // the countdown goes on and runs out
            Assert.True(offer.IsDestroyed);
            Assert.False(Manager.isgaming);
            Assert.True(s.Shown(Hud + "gameover"));
        }
    }

    [Fact]
    public void The_video_relives_and_refusing_ends_the_battle()
    {
        using var s = Session();
        s.Play();
        // Read before the first death, so the last assertion shows that neither wrong answer nor
        // the relive changed the score.
        int score = Manager.score;
        var offer = s.Die();
        s.Host.RunFixedSteps(40);
        Assert.True(s.Host.Click(Relive + "pop/Button"));
        Assert.True(offer.IsDestroyed);
        Assert.True(Manager.isgaming);
        Assert.False(s.Shown(Hud + "gameover"));

        // A second death costs more; this time the player says no.
        offer = s.Die();
        Assert.True(s.Host.Click(Relive + "pop/Button (2)"));
        Assert.True(offer.IsDestroyed);
        Assert.False(Manager.isgaming);
        Assert.True(s.Shown(Hud + "gameover"));
        Assert.Equal(score, Manager.score);
    }
}
