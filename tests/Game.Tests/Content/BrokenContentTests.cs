/*
 * Runs the game headless over a private copy of its content in which one part has been damaged,
 * and checks what lands in the log. Each test hands Broken an action that edits the copy; Broken
 * then starts the host, loads the scene and steps two frames, so start-up errors are already
 * logged when the constructor returns. Faults met at first use are provoked afterwards by opening
 * the screen several times, which shows that the report is not repeated.
 */
using Engine.Hosting;
using Engine.Platform;
using Game.UI;

namespace Game.Tests.Content;

/// <summary>The real game over a copy of its content with one part broken: the part says so once, at start or at first use.</summary>
public class BrokenContentTests
{
    private sealed class Broken : IDisposable
    {
        /// <summary>
        /// A fresh GUID gives each instance its own folder, so tests running side by side cannot
        /// damage each other's copy.
        /// </summary>
        private readonly string _root = Path.Combine(Path.GetTempPath(), "rr-broken-" + Guid.NewGuid().ToString("N"));

        public Broken(Action<string> breakIt)
        {
            var content = Path.Combine(_root, "content");
            // Folders come first because File.Copy does not create the target's directory.
            foreach (var dir in Directory.GetDirectories(GameSession.Content, "*", SearchOption.AllDirectories))
                Directory.CreateDirectory(dir.Replace(GameSession.Content, content));
            foreach (var file in Directory.GetFiles(GameSession.Content, "*", SearchOption.AllDirectories))
                File.Copy(file, file.Replace(GameSession.Content, content));
            // The damage must be done after the copy, which would otherwise be overwritten or
            // refused, and before the host reads the content.
            breakIt(content);
            Host = new HeadlessHost(new HostOptions { ContentRoot = content, DataPath = Path.Combine(_root, "data"), Seed = 1, RegisterGame = GameModule.Register });
            Assert.True(Host.LoadScene(GameModule.ScenePath));
            Host.StepFrames(2);
        }

        public HeadlessHost Host { get; }

        /// <summary>
        /// Notes that services log at start are dropped, so what remains comes from the broken
        /// part.
        /// </summary>
        public IEnumerable<string> Errors => Host.Memory.At(LogLevel.Error).Where(l => !GameSession.ServiceStartNotes.Contains(l));

        public void Dispose()
        {
            // The host goes first so that files it holds open do not block the delete; a folder
            // that still cannot be removed is left behind without failing the test.
            Host.Dispose();
            try { Directory.Delete(_root, true); } catch (IOException) { }
        }
    }

    private static void WriteConstants(string content, string text) => File.WriteAllText(Path.Combine(content, "Json", "constants_cnJson.json"), text);

    [Fact]
    public void An_empty_constants_table_says_so_in_one_line_at_start()
    {
        using var b = new Broken(c => WriteConstants(c, "[]"));
        // The predicate narrows the count to lines mentioning "empty"; other errors may be
        // present.
        Assert.Contains("constants_cnJson", Assert.Single(b.Errors, e => e.Contains("empty")));
    }

    [Fact]
    public void A_constants_table_without_a_constant_the_game_reads_names_it_in_one_line_at_start()
    {
        using var b = new Broken(c =>
        {
            var file = Path.Combine(c, "Json", "constants_cnJson.json");
            var rows = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!.AsArray();
            // Two different faults in one table, a row missing and a row of the wrong type, must
            // end up in the same single line.
            rows.Remove(rows.First(r => (int)r!["id"]! == 11009));
            rows.First(r => (int)r!["id"]! == 11010)!["type"] = 2; // MaxDamage as a float: it is read as a whole number
            File.WriteAllText(file, rows.ToJsonString());
        });
        var line = Assert.Single(b.Errors);
        Assert.Contains("TimeDamage", line);
        Assert.Contains("MaxDamage", line);
        Assert.DoesNotContain("Hp", line);
    }

    [Fact]
    public void A_screen_template_replaced_by_an_empty_object_says_so_once()
    {
        // "{}" is valid JSON, so the file still parses and it is the missing template content that
        // has to be noticed.
        using var b = new Broken(c => File.WriteAllText(Path.Combine(c, "UIPrefabs", "UI_Skin.prefab.json"), "{}"));
        for (int i = 0; i < 3; i++)
        {
            UIManager.instance!.ShowUI<UI_Skin>(EUIid.UI_Skin, System.Numerics.Vector3.Zero);
            b.Host.StepFrames(2);
        }
        Assert.Contains("UI_Skin", Assert.Single(b.Errors));
    }

    [Fact]
    public void Missing_shop_pictures_say_so_once_each()
    {
        using var b = new Broken(c =>
        {
            // Only pictures whose names start with 1000, such as 10001.png, are deleted; the rest
            // of the UI folder stays.
            foreach (var png in Directory.GetFiles(Path.Combine(c, "UI"), "1000*.png")) File.Delete(png);
        });
        for (int i = 0; i < 2; i++)
        {
            UIManager.instance!.ShowUI<UI_Skin>(EUIid.UI_Skin, System.Numerics.Vector3.Zero)!.Init();
            b.Host.StepFrames(2);
        }
        var told = b.Host.Memory.At(LogLevel.Warning).Where(w => w.Contains("UI/1000")).ToList();
        Assert.NotEmpty(told);
        // Equal counts mean no warning was repeated by the second opening: three pictures told
        // twice would give 3 distinct lines against 6.
        Assert.Equal(told.Distinct().Count(), told.Count);
    }
}
