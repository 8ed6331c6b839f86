using System.Buffers.Binary;

namespace IconGen;

/// <summary>
/// The two icon containers the desktop systems ask for, both plain lists of PNGs: Windows' .ico
/// (a directory of entries, little-endian, 256 px at most) and macOS' .icns (typed chunks, big-endian).
/// </summary>
internal static class IconFiles
{
    /// <summary>Writes an .ico of the given PNGs; every image must be square and at most 256 px.</summary>
    public static void WriteIco(string path, IReadOnlyList<(int Size, byte[] Png)> images)
    {
        using var file = File.Create(path);
        var head = new byte[6 + 16 * images.Count];
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(2), 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(4), (ushort)images.Count);
        var offset = head.Length;
        for (int i = 0; i < images.Count; i++)
        {
            var (size, png) = images[i];
            if (size is < 1 or > 256) throw new ArgumentException($"an .ico holds images up to 256 px, not {size}");
            var entry = head.AsSpan(6 + 16 * i);
            entry[0] = entry[1] = (byte)(size == 256 ? 0 : size); // 0 stands for 256
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);  // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], png.Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            offset += png.Length;
        }
        file.Write(head);
        foreach (var (_, png) in images) file.Write(png);
    }

    /// <summary>The .icns chunk types for PNGs, by pixel size; the @2x types reuse the larger images.</summary>
    private static readonly (string Type, int Size)[] IcnsTypes =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    ];

    /// <summary>Writes an .icns holding every size it has a type for.</summary>
    public static void WriteIcns(string path, IReadOnlyDictionary<int, byte[]> pngBySize)
    {
        var chunks = IcnsTypes.Where(t => pngBySize.ContainsKey(t.Size)).Select(t => (t.Type, Png: pngBySize[t.Size])).ToList();
        using var file = File.Create(path);
        Span<byte> word = stackalloc byte[4];
        file.Write("icns"u8);
        BinaryPrimitives.WriteInt32BigEndian(word, 8 + chunks.Sum(c => 8 + c.Png.Length));
        file.Write(word);
        foreach (var (type, png) in chunks)
        {
            file.Write(System.Text.Encoding.ASCII.GetBytes(type));
            BinaryPrimitives.WriteInt32BigEndian(word, 8 + png.Length);
            file.Write(word);
            file.Write(png);
        }
    }
}
