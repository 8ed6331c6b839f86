/*
 * Feeds mutated bytes to the profile, settings and template readers and checks that what each
 * returns agrees with what it logged and, for the two that keep files, with what lies on disk.
 * Each test hands Budget.Run a callback that turns an integer key into one input: Pick chooses the
 * seed and Mutation.Apply alters it. One fixture serves a whole run, so a callback first clears
 * what the previous key left behind; otherwise an old log line would count against the new input.
 * A Tally collects the outcomes and is printed once the run ends.
 */
using System.Text;
using Engine.Content;
using Engine.Platform;
using Game.Data;
using Xunit.Abstractions;

namespace Fuzz.Tests;

/// <summary>
/// The readers of outside files over real files mutated at random: nothing throws, and every
/// input either loads or is kept aside with one line (the profile and settings byte for byte).
/// </summary>
public class ReaderFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// The second seed puts Coin at the largest int, 2147483647, and has an escaped letter and
    /// escaped quotes in the name, so small changes land near number overflow and broken escapes.
    /// </summary>
    private static readonly byte[][] Profiles =
    [
        .. new[]
        {
            "{\"rideAnimalID\":0,\"riderID\":10001,\"skinlist\":[10001],\"isAddAnimal\":false,\"AddCoinCD\":0.0,\"Coin\":0,\"BattleTimes\":0,\"WinTimes\":0,\"exp\":0,\"ShowPhaseLv\":2,\"name\":\"player01\",\"Score\":0}\n",
            "{\"rideAnimalID\":10002,\"riderID\":10003,\"skinlist\":[10001,10003,10002],\"isAddAnimal\":true,\"AddCoinCD\":287.540000021458,\"Coin\":2147483647,\"BattleTimes\":12,\"WinTimes\":0,\"exp\":0,\"ShowPhaseLv\":2,\"name\":\"Zo\\u00EB \\\"Z\\\"\",\"Score\":41}\n",
        }.Select(Encoding.UTF8.GetBytes),
    ];

    private static readonly byte[][] SettingsFiles =
    [
        Encoding.UTF8.GetBytes("{\n  \"AudioEffectVolumns\": \"0\",\n  \"AudioBackgroundVolumns\": \"1\",\n  \"shake\": \"1\"\n}"),
        Encoding.UTF8.GetBytes("{}"),
    ];

    /// <summary>
    /// Read once for the class. Backslashes become slashes so that a template has the same name on
    /// each system; the test later looks for that name in the error.
    /// </summary>
    private static readonly (string Name, byte[] Bytes)[] Templates =
        Directory.GetFiles(Fixture.Content, "*.prefab.json", SearchOption.AllDirectories)
            .Select(f => (Path.GetRelativePath(Fixture.Content, f).Replace('\\', '/'), File.ReadAllBytes(f))).ToArray();

    /// <summary>
    /// The cast to uint keeps the index in range for negative keys: with two seeds, key -1 becomes
    /// 4294967295 and picks index 1. An empty array would divide by zero.
    /// </summary>
    private static T Pick<T>(T[] seeds, int key) => seeds[(int)((uint)key % (uint)seeds.Length)];

    [Fact]
    public void The_profile_reader_loads_or_keeps_aside_every_mutated_profile_with_one_line()
    {
        using var f = new Fixture();
        var file = Path.Combine(f.DataPath, GameLocalData.ProfileFile);
        var tally = new Tally();
        Budget.Run(key =>
        {
            f.Clear();
            f.Host.Platform.DropState(); // a fresh game state: each unreadable file is told anew
            var bytes = Mutation.Apply(Pick(Profiles, key), key);
            File.WriteAllBytes(file, bytes);
            var record = LocalFileTool.GetData<PlayerData>(GameLocalData.ProfileFile);
            // Copied now, because the calls below may log more and the log is cleared before the
            // second read.
            var lines = f.Memory.Entries.Select(e => e.Text).ToList();
            var kept = Directory.GetFiles(f.DataPath, "PlayerData.unreadable*");
            tally.Count(record != null, lines.Count > 0);
            if (lines.Count == 0)
            {
                // a profile read whole, or a file of no lines (a first run)
                Assert.Empty(kept);
                // No record and no line is accepted only when the untyped read finds nothing in
                // the file either; a silent loss of content fails here.
                if (record == null) Assert.Empty(LocalFileTool.GetData(GameLocalData.ProfileFile));
            }
            else
            {
                Assert.Single(lines);
                Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(kept)));
                // The file stays in its place exactly when a record came back. A refused profile
                // leaves only the kept copy, while a partly read one has both.
                Assert.Equal(record == null, !File.Exists(file));
            }
            if (record == null) return;
            // what was read saves, and reads back the same without a word
            LocalFileTool.SaveData2Json(GameLocalData.ProfileFile, record);
            // Cleared after the save, so the check that follows sees only what the second read
            // says.
            f.Memory.Clear();
            var again = LocalFileTool.GetData<PlayerData>(GameLocalData.ProfileFile);
            Assert.Empty(f.Memory.Entries);
            // Compared as JSON text, which covers the values that are saved without relying on
            // equality of the objects.
            Assert.Equal(LocalFileTool.ToJsonStr(record), LocalFileTool.ToJsonStr(again!));
        }, output.WriteLine);
        output.WriteLine(tally.ToString());
    }

    [Fact]
    public void The_settings_reader_loads_or_keeps_aside_every_mutated_settings_file_with_one_line()
    {
        using var f = new Fixture();
        var file = Path.Combine(f.DataPath, "settings.json");
        var tally = new Tally();
        Budget.Run(key =>
        {
            f.Clear();
            var bytes = Mutation.Apply(Pick(SettingsFiles, key), key);
            File.WriteAllBytes(file, bytes);
            var settings = new Settings(file, f.Log);
            var kept = Directory.GetFiles(f.DataPath, "settings.unreadable*");
            // The constructor yields an object for bad input too, so having no line stands for
            // loaded. The middle count of the tally therefore stays at zero in this test.
            tally.Count(f.Memory.Entries.Count == 0, f.Memory.Entries.Count > 0);
            if (f.Memory.Entries.Count == 0) Assert.Empty(kept);
            else
            {
                Assert.Single(f.Memory.Entries);
                Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(kept)));
            }
            // Setting a value must by itself leave a readable file, even after a bad one. The full
            // seed holds "0" here, so reading back "1" shows the write took place.
            settings.SetString("AudioEffectVolumns", "1");
            f.Memory.Clear();
            var again = new Settings(file, f.Log);
            Assert.Empty(f.Memory.Entries);
            Assert.Equal("1", again.GetString("AudioEffectVolumns"));
        }, output.WriteLine);
        output.WriteLine(tally.ToString());
    }

    [Fact]
    public void The_template_reader_loads_or_refuses_every_mutated_template_with_one_line_and_what_loads_plays()
    {
        using var f = new Fixture();
        var world = f.Host.World;
        var resources = world.Resources;
        var tally = new Tally();
        Budget.Run(key =>
        {
            f.Memory.Clear();
            var (name, original) = Pick(Templates, key);
            // read as the content folder's text is read: bytes that are no UTF-8 become replacement characters
            var text = Encoding.UTF8.GetString(Mutation.Apply(original, key));
            var template = TemplateReader.Read(text, name, resources.Registry, f.Log, resources);
            // Only errors decide the outcome; a template that loads with lines of a lower level
            // still passes.
            var errors = f.Memory.At(LogLevel.Error).ToList();
            tally.Count(template != null, errors.Count > 0);
            if (template == null)
            {
                Assert.Single(errors);
                Assert.Contains(name, errors[0]);
                return;
            }
            Assert.Empty(errors);
            var node = world.Instantiate(template);
            f.Host.StepFrames(3);
            node.Destroy();
            // One more frame after Destroy, so that work due on removal runs before the log is
            // searched. The world is shared by all keys, and a node left in it would carry over
            // into the next one.
            f.Host.StepFrames(1);
            Assert.DoesNotContain(f.Memory.At(LogLevel.Error), e => e.Contains(" failed: ", StringComparison.Ordinal));
        }, output.WriteLine);
        output.WriteLine(tally.ToString());
    }

    /// <summary>How the inputs of a run came out, for the run's report.</summary>
    private sealed class Tally
    {
        private int _clean, _loadedWithLine, _refused;

        public void Count(bool loaded, bool told)
        {
            // Not loaded outranks told: a refused template with its error adds to _refused alone,
            // so each input is counted once.
            if (!loaded) _refused++;
            else if (told) _loadedWithLine++;
            else _clean++;
        }

        public override string ToString() => $"loaded {_clean}, loaded with one line (a copy kept aside) {_loadedWithLine}, refused or kept aside {_refused}";
    }
}
