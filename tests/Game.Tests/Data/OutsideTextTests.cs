/*
 * Feeds text holding control characters or line feeds through the game and checks both the log and
 * the stored value. The log must show it on one line, while the saved profile and the sign-in text
 * keep it unchanged.
 */
using Game.Services;
using Game.Tests.Screens;
using Game.Tests.Services;

namespace Game.Tests.Data;

/// <summary>Text from a profile or the leaderboard file reaches the log escaped, one entry one line.</summary>
public class OutsideTextTests
{
    [Fact]
    public void A_profile_name_with_a_line_feed_and_terminal_escapes_is_logged_on_one_line_escaped_and_saved_as_it_was()
    {
        const string name = "Al\nerror forged\u001B[2J";
        using var s = new GameSession(before: Profiles.Seed("""{"riderID":10001,"skinlist":[10001],"name":"Al\nerror forged\u001B[2J"}"""));
        Assert.True(s.Host.Focus("Canvas/UI_Main/InputField"));
        // One typed character triggers the name-change entry, which therefore ends in "!".
        s.Host.Type("!");
        Assert.Equal("        name change    :Al\\nerror forged\\u001B[2J!", s.Errors.Last());
        Assert.DoesNotContain(s.Host.Memory.Entries, e => e.Text.Contains('\n') || e.Text.Contains('\u001B'));
        Assert.Equal(name + "!", Profiles.Saved(s).GetProperty("name").GetString());
    }

    [Fact]
    public void The_sign_in_entry_is_one_line_its_three_parts_joined_as_a_stack_is()
    {
        using var host = new ServiceHost();
        // Set before GameCenter is added, so that its sign-in finds this name.
        LocalLeaderboard.UserNameSource = () => "Ann";
        var gc = host.Add<GameCenter>();
        host.Host.StepFrames(1);
        Assert.Equal("Username: Ann | User ID: " + LocalLeaderboard.LocalPlayer.Id + " | IsUnderage: False", host.Info.Last());
        Assert.Equal("Username: Ann\nUser ID: " + LocalLeaderboard.LocalPlayer.Id + "\nIsUnderage: False", gc.userInfo);
    }
}
