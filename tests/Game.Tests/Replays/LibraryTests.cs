/*
 * Checks which battles a ReplayLibrary keeps on disk, which one it holds as the best, and what a
 * failed save does. Each test works in its own temporary folder, saves one-frame replays built by
 * Tiny, then reads the files back instead of trusting the library's memory. The finally blocks
 * delete the folder even when an assertion fails.
 */
using Engine.Platform;
using Engine.Replays;
using Game.Replays;

namespace Game.Tests.Replays;

public class LibraryTests
{
    /// <summary>
    /// The seed doubles as the battle's identity: reading a stored file back and looking at its
    /// Seed tells which save it came from.
    /// </summary>
    private static Replay Tiny(int n, BattleResult result, string? version = null) =>
        new() { GameVersion = version ?? GameVersion.Current, Seed = n, FrameTicks = [n], Result = result.ToValues() };

    [Fact]
    public void The_last_twenty_battles_and_the_best_that_reached_the_panel_are_kept()
    {
        var data = Directory.CreateTempSubdirectory("rr-library-").FullName;
        try
        {
            var library = new ReplayLibrary(data, new Log());
            int[] scores = [5, 9, 3, 12, 1, 8, 2, 4, 6, 7, 3, 2, 1, 0, 5, 6, 7, 8, 9, 10, 11, 12];
            for (int i = 0; i < scores.Length; i++)
                library.Save(Tiny(i + 1, new BattleResult(scores[i], 0, 0, 100, GameOver: true)));
            // a higher score left from the pause menu is no best
            library.Save(Tiny(99, new BattleResult(50, 0, 0, 100, GameOver: false)));

            var kept = library.Battles();
            // The 22 finished battles and the one left from the pause menu make 23 saves, so
            // keeping 20 drops numbers 1 to 3 and leaves 4 to 23.
            Assert.Equal(ReplayLibrary.Kept, kept.Count);
            Assert.Equal("battle-000004.replay", Path.GetFileName(kept[0]));
            Assert.Equal("battle-000023.replay", Path.GetFileName(kept[^1]));
            // the first 12 (index 3) is the best: the later equal score does not replace it
            Assert.Equal(4, ReplayFile.Read(File.ReadAllBytes(library.BestPath)).Replay!.Seed);
            // No file whose name starts with a dot may remain beside the replays once the saves
            // are done.
            Assert.Empty(Directory.EnumerateFiles(library.Folder, ".*"));

            // a new library over the same folder knows the best score from its file
            new ReplayLibrary(data, new Log()).Save(Tiny(100, new BattleResult(11, 0, 0, 100, GameOver: true)));
            // 11 is below the stored 12, so seed 4 stays; a library that began without a known
            // best would have put seed 100 here.
            Assert.Equal(4, ReplayFile.Read(File.ReadAllBytes(library.BestPath)).Replay!.Seed);
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void A_best_of_another_version_is_no_best_to_watch_and_the_next_battle_takes_its_place()
    {
        var data = Directory.CreateTempSubdirectory("rr-library-").FullName;
        try
        {
            new ReplayLibrary(data, new Log()).Save(Tiny(1, new BattleResult(50, 0, 0, 100, GameOver: true), version: "0.9.0+older"));
            var library = new ReplayLibrary(data, new Log());
            Assert.False(library.HasBest);
            // A score of 3 replaces the stored 50, because a best from another version does not
            // count in the comparison.
            library.Save(Tiny(2, new BattleResult(3, 0, 0, 100, GameOver: true)));
            Assert.True(library.HasBest);
            Assert.Equal(2, ReplayFile.Read(File.ReadAllBytes(library.BestPath)).Replay!.Seed);
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_one_error_line_and_play_goes_on()
    {
        var data = Directory.CreateTempSubdirectory("rr-library-").FullName;
        try
        {
            // A plain file already has the folder's name, so the folder cannot be created; Save
            // must log this and return without throwing.
            File.WriteAllText(Path.Combine(data, ReplayLibrary.FolderName), "a file where the folder should be");
            var log = new Log();
            var lines = new MemoryLogSink();
            log.AddSink(lines);
            new ReplayLibrary(data, log).Save(Tiny(1, new BattleResult(1, 0, 0, 1, true)));
            Assert.Single(lines.At(LogLevel.Error), l => l.StartsWith("the battle's replay could not be saved in", StringComparison.Ordinal));
        }
        finally { Directory.Delete(data, true); }
    }
}
