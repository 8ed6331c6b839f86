using Engine.Content;
using Engine.Platform;
using Game.Feel;

namespace Game.Tests.Feel;

/// <summary>A bad sound table silences only what is wrong in it, saying so once.</summary>
public class SoundTableTests
{
    private static (SoundTable Table, MemoryLogSink Log) Load(string? json, params string[] sounds)
    {
        var root = Path.Combine(Path.GetTempPath(), "rr-sounds-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "config"));
        Directory.CreateDirectory(Path.Combine(root, "Sound"));
        try
        {
            if (json != null) File.WriteAllText(Path.Combine(root, "config", "sounds.json"), json);
            // a real clip: the game's own tick
            foreach (var name in sounds) File.Copy(Path.Combine(GameSession.Content, "Sound", "tick.wav"), Path.Combine(root, "Sound", name + ".wav"));
            var sink = new MemoryLogSink();
            var log = new Log();
            log.AddSink(sink);
            return (SoundTable.Load(new ResourceStore(root, new ComponentRegistry(), log), log), sink);
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void The_shipped_table_gives_every_event_a_sound_of_its_own_without_a_complaint()
    {
        using var s = new GameSession();
        var table = s.Node("Feel/Sfx").GetComponent<SoundBoard>()!.Table;
        var clips = Enum.GetValues<FeelEvent>().Select(e => table.CueFor(e)?.Clip.Path).ToList();
        Assert.DoesNotContain(null, clips);
        Assert.Equal(clips.Count, clips.Distinct().Count());
        Assert.Empty(s.Warnings);
        Assert.Empty(s.Errors);
    }

    [Theory]
    // a sound that is not there: one warning for its name, however many events name it
    [InlineData("""{"events":{"Jump":{"sound":"gone"},"Land":{"sound":"gone"},"Go":{"sound":"go"}}}""", "Go", 1, 0)]
    // malformed entries: one error each, their events silent, the good one kept
    [InlineData("""{"events":{"Jump":"go","Land":{"sound":"go","volume":2},"Wrong":{"volume":1},"Go":{"sound":"go","volume":0.5}}}""", "Go", 0, 3)]
    // an event the game does not know, a number for a name
    [InlineData("""{"events":{"Jumping":{"sound":"go"},"3":{"sound":"go"},"Go":{"sound":"go"}}}""", "Go", 0, 2)]
    // two names in one, which would read as a third event or as none at all
    [InlineData("""{"events":{"Jump, Land":{"sound":"go"},"Heartbeat, SkillFired":{"sound":"go"},"Go":{"sound":"go"}}}""", "Go", 0, 2)]
    // no table, a table of the wrong shape, not JSON: everything silent
    [InlineData(null, null, 1, 0)]
    [InlineData("""{"Go":{"sound":"go"}}""", null, 0, 1)]
    [InlineData("""{"events":""", null, 0, 1)]
    public void Bad_entries_are_reported_once_and_only_their_events_stay_silent(string? json, string? heard, int warnings, int errors)
    {
        var (table, log) = Load(json, "go");
        var sounding = Enum.GetValues<FeelEvent>().Where(e => table.CueFor(e) != null).Select(e => e.ToString()).ToList();
        Assert.Equal(heard == null ? [] : [heard], sounding);
        Assert.Equal(warnings, log.At(LogLevel.Warning).Count());
        Assert.Equal(errors, log.At(LogLevel.Error).Count());
        Assert.All(log.Entries, e => Assert.Contains("config/sounds.json", e.Text));
    }
}
