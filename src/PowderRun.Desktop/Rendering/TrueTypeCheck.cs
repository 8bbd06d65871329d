using System.Buffers.Binary;

namespace PowderRun.Desktop.Rendering;

/// <summary>
/// Checks that a file is laid out like a TrueType font before the native rasteriser reads it: that reader
/// trusts the offsets it finds, so a wrong or cut-short file would make it read outside the data.
/// </summary>
internal static class TrueTypeCheck
{
    private static readonly string[] RequiredTables = ["cmap", "head", "hhea", "hmtx", "maxp", "loca", "glyf"];

    public static bool IsTrueType(ReadOnlySpan<byte> data, out string problem)
    {
        problem = "";
        if (data.Length < 12)
            return Fail(out problem, "too short to be a font");
        uint version = BinaryPrimitives.ReadUInt32BigEndian(data);
        // 1.0 and "true" are TrueType outlines; collections and CFF outlines are not read here
        if (version != 0x00010000 && version != 0x74727565)
            return Fail(out problem, "not a TrueType font (.ttf)");
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (tables == 0 || 12 + tables * 16 > data.Length)
            return Fail(out problem, "its table directory is cut short");

        var found = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < tables; i++)
        {
            var record = data.Slice(12 + i * 16, 16);
            string tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > data.Length)
                return Fail(out problem, $"its '{tag}' table lies past the end of the file");
            found.Add(tag);
        }
        foreach (string tag in RequiredTables)
            if (!found.Contains(tag))
                return Fail(out problem, $"it has no '{tag}' table");
        return true;
    }

    private static bool Fail(out string problem, string message)
    {
        problem = message;
        return false;
    }
}
