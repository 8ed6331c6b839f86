using System.Buffers.Binary;

namespace Desktop.Render;

/// <summary>
/// Font file bytes the window library can read: it reads a font at the start of its file, so of a
/// collection (.ttc, how most Chinese, Japanese and Korean fonts come) the first font's table
/// directory is copied to the start. Its tables stay where they are: their places are counted
/// from the start of the file, and they lie past every directory.
/// </summary>
public static class FontFile
{
    public static byte[] Standalone(byte[] data)
    {
        if (data.Length < 16 || !data.AsSpan(0, 4).SequenceEqual("ttcf"u8)) return data;
        var first = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12));
        if (first > (uint)data.Length - 12) return data;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan((int)first + 4));
        int length = 12 + 16 * tables;
        if (first + length > data.Length) return data;
        var copy = (byte[])data.Clone();
        Array.Copy(data, (int)first, copy, 0, length);
        return copy;
    }
}
