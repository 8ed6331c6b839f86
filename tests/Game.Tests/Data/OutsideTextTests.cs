/*
 * Starts game sessions on seeded profiles, and one bare service host, and checks how text from
 * outside is cleaned and logged. The first two tests type into the menu's name field, then compare
 * the error log with the name in the saved profile. The third reads one sign-in text in both its
 * forms, the log entry and the field.
 */
using Game.Services;
using Game.Tests.Screens;
using Game.Tests.Services;

namespace Game.Tests.Data;

/// <summary>Text from a profile or the leaderboard file reaches the log escaped, one entry one line.</summary>
public class OutsideTextTests
{
    [Fact]
    public void A_profile_name_with_a_line_feed_and_terminal_escapes_shows_on_one_line_and_never_reaches_the_log_raw()
    {
        // In the raw string the escapes are left for the JSON reader, so the loaded name holds a
        // real line feed and escape character. The line feed becomes a space and the escape
        // character goes, which with "!" makes exactly twelve characters.
        using var s = new GameSession(before: Profiles.Seed("""{"riderID":10001,"skinlist":[10001],"name":"Al\nerror\u001B[2J"}"""));
        Assert.True(s.Host.Focus("Canvas/UI_Main/InputField"));
        s.Host.Type("!");
        Assert.Equal("        name change    :Al error[2J!", s.Errors.Last());
        Assert.DoesNotContain(s.Host.Memory.Entries, e => e.Text.Contains('\n') || e.Text.Contains('\u001B'));
        Assert.Equal("Al error[2J!", Profiles.Saved(s).GetProperty("name").GetString());
    }

    [Fact]
    public void A_name_keeps_to_the_length_the_pill_and_the_board_show_whole_and_logs_each_change_once()
    {
        using var s = new GameSession(before: Profiles.Seed("""{"riderID":10001,"skinlist":[10001],"name":"Bartholomew the Second"}"""));
        Assert.True(s.Host.Focus("Canvas/UI_Main/InputField"));
        // Counted after the focus, so entries from the start of the session do not matter.
        int before = s.Errors.Count();
        s.Host.Type(new string('x', 5000));
        // the name from the profile is cut to twelve characters; nothing typed past them changes it or logs
        Assert.Equal("Bartholomew ", Profiles.Saved(s).GetProperty("name").GetString());
        Assert.Equal(before, s.Errors.Count());
    }

    [Fact]
    public void The_sign_in_entry_is_one_line_its_three_parts_joined_as_a_stack_is()
    {
        using var host = new ServiceHost();
        LocalLeaderboard.UserNameSource = () => "Ann";
        var gc = host.Add<GameCenter>();
        host.Host.StepFrames(1);
        // The log joins the parts with " | " where the field below keeps line feeds.
        Assert.Equal("Username: Ann | User ID: " + LocalLeaderboard.LocalPlayer.Id + " | IsUnderage: False", host.Info.Last());
        Assert.Equal("Username: Ann\nUser ID: " + LocalLeaderboard.LocalPlayer.Id + "\nIsUnderage: False", gc.userInfo);
    }
}
