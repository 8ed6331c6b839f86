/*
 * Exercises AtomicFile.WriteAllText on real files in a TestHost's data folder. Each test puts an
 * old file in place, saves over it, then checks the new text together with what the save must
 * leave alone: the mode bits in one, the symbolic link in the other. Both return at once on
 * Windows, where the Unix mode calls are not supported.
 */
using Engine.Platform;

namespace Engine.Tests.Core;

/// <summary>An atomic save replaces a file as it was: its permission bits kept, a link written through.</summary>
public class AtomicFileTests
{
    [Theory]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead)]
    public void A_save_keeps_the_permission_bits_of_the_file_it_replaces(UnixFileMode mode)
    {
        if (OperatingSystem.IsWindows()) return;
        using var t = new TestHost();
        var path = Path.Combine(t.DataPath, "PlayerData.txt");
        File.WriteAllText(path, "old\n");
        // Set after creation, so the process umask does not decide the starting mode. The rows are
        // 0600 and 0644, so a save that gave every file one default mode would fail at least one.
        File.SetUnixFileMode(path, mode);
        AtomicFile.WriteAllText(path, "new\n");
        Assert.Equal("new\n", File.ReadAllText(path));
        Assert.Equal(mode, File.GetUnixFileMode(path));
    }

    [Fact]
    public void A_save_through_a_link_replaces_the_target_and_keeps_the_link()
    {
        if (OperatingSystem.IsWindows()) return;
        using var t = new TestHost();
        var elsewhere = Path.Combine(t.DataPath, "synced");
        Directory.CreateDirectory(elsewhere);
        var target = Path.Combine(elsewhere, "PlayerData.txt");
        File.WriteAllText(target, "old\n");
        var link = Path.Combine(t.DataPath, "PlayerData.txt");
        // The link text is relative to the link's own folder, so the save has to resolve it from
        // there and not from the working directory.
        File.CreateSymbolicLink(link, "synced/PlayerData.txt");
        AtomicFile.WriteAllText(link, "new\n");
        Assert.Equal("synced/PlayerData.txt", new FileInfo(link).LinkTarget);
        Assert.Equal("new\n", File.ReadAllText(target));
        // A temporary file left beside the target would make this two.
        Assert.Single(Directory.GetFiles(elsewhere));
    }
}
