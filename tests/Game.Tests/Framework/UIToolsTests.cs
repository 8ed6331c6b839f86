/*
 * Checks the UITools helpers that format durations and coin amounts, set layers on a node tree and
 * load sprites by name. The text tests need no host, but the coin tests change the current culture
 * and must put it back. The node and sprite tests run on a ContentFixture, a headless host over a
 * temporary folder that is deleted on dispose.
 */
using System.Globalization;
using Engine.Hosting;
using Engine.UI;
using Game.UI;

namespace Game.Tests.Framework;

public class UIToolsTests
{
    /// <summary>
    /// Each limit still belongs to the smaller form: 60 reads as seconds, 3600 as 60:00 and 86400
    /// as 24:00:00, and one second more moves to the next form. The sum 86400 + 3600 + 60 + 1 puts
    /// a 1 in every field.
    /// </summary>
    [Theory]
    [InlineData(-5, "-5s")]
    [InlineData(0, "0s")]
    [InlineData(60, "60s")]
    [InlineData(61, "01:01")]
    [InlineData(599, "09:59")]
    [InlineData(3600, "60:00")]
    [InlineData(3601, "01:00:01")]
    [InlineData(86400, "24:00:00")]
    [InlineData(86401, "1d 00:00:01")]
    [InlineData(86400 + 3600 + 60 + 1, "1d 01:01:01")]
    [InlineData(11 * 86400, "11d 00:00:00")]
    public void Durations_read_as_seconds_minutes_hours_or_days(int sec, string text) =>
        Assert.Equal(text, UITools.ChangeSecToTime(sec));

    /// <summary>
    /// Shortening starts above each limit, not at it. 1001 / 1000 rounds to 1.00K, 999999 rounds up
    /// to 1000.00K, and a million keeps that form until 1000001 turns it into 1.00M.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(1000, "1000")]
    [InlineData(1001, "1.00K")]
    [InlineData(1500, "1.50K")]
    [InlineData(999999, "1000.00K")]
    [InlineData(1000000, "1000.00K")]
    [InlineData(1000001, "1.00M")]
    [InlineData(2500000, "2.50M")]
    public void Coin_amounts_shorten_to_thousands_and_millions(int coins, string text)
    {
        // The culture is kept and restored in the finally block, so a failed assert cannot leak it
        // into other code on this thread.
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try { Assert.Equal(text, UITools.CoinText(coins)); }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void Coin_amounts_use_the_players_decimal_separator()
    {
        var before = CultureInfo.CurrentCulture;
        // InvariantCulture is read-only, so the separator can be changed only on a clone.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        CultureInfo.CurrentCulture = comma;
        try { Assert.Equal("1,50K", UITools.CoinText(1500)); }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void A_layer_reaches_the_whole_subtree_and_nothing_beside_it()
    {
        using var content = new ContentFixture();
        var world = content.Host.World;
        var root = world.CreateNode("preview");
        var a = root.CreateChild("a");
        var deep = a.CreateChild("b").CreateChild("c");
        var sibling = world.CreateNode("sibling");
        var leaf = world.CreateNode("leaf");

        UITools.SetLayerWithChild(root, Layer.UI);
        UITools.SetLayerWithChild(leaf, Layer.UIEffect);

        // The four nodes cover every depth from the root down to c. The sibling below must keep
        // the default layer 0.
        Assert.All(new[] { root, a, a.Children[0], deep }, n => Assert.Equal(5, n.Layer));
        Assert.Equal(0, sibling.Layer);
        Assert.Equal(8, leaf.Layer);
    }

    [Fact]
    public void An_image_takes_the_named_sprite_and_loses_it_for_a_missing_one()
    {
        using var content = new ContentFixture();
        content.AddSprite("UI/10002");
        var image = content.Host.World.CreateNode("pic").AddComponent(new Image());

        UITools.SetImage(image, "10002");
        Assert.Equal("UI/10002", image.Sprite?.Path);

        // No file was written for this name, so the image must end with no sprite instead of
        // keeping the earlier one.
        UITools.SetImage(image, "10006");
        Assert.Null(image.Sprite);
    }

    /// <summary>A host on a content folder of its own, for helpers that need no scene.</summary>
    private sealed class ContentFixture : IDisposable
    {
        private readonly string _root = Path.Combine(Path.GetTempPath(), "rr-ui-" + Guid.NewGuid().ToString("N"));
        private HeadlessHost? _host;

        /// <summary>
        /// Built on first use, so a test can write its sprites before the host exists.
        /// </summary>
        public HeadlessHost Host => _host ??= new HeadlessHost(new HostOptions { ContentRoot = _root, DataPath = Path.Combine(_root, "data") });

        /// <summary>Writes the signature and size header of a PNG: all the store reads of a sprite.</summary>
        public void AddSprite(string path)
        {
            var file = Path.Combine(_root, path + ".png");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            var b = new byte[33];
            new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52 }.CopyTo(b, 0);
            // Width at byte 16 and height at byte 20, big-endian as PNG requires, giving a 4 by 4
            // image; the bytes not set stay zero.
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), 4);
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), 4);
            File.WriteAllBytes(file, b);
        }

        public void Dispose()
        {
            // The host goes first so that it is done with the folder before the delete. A folder
            // that was never created raises DirectoryNotFoundException, which is an IOException
            // and is ignored.
            _host?.Dispose();
            try { Directory.Delete(_root, true); } catch (IOException) { }
        }
    }
}
