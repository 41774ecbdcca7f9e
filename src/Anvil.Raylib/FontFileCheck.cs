using System.Buffers.Binary;

namespace Anvil.Raylib;

/// <summary>
/// Looks at a font file before the native loader sees it: the loader trusts its input and crashes the
/// process on a file that is not a font. Only TrueType and OpenType files of a sane size whose table
/// directory fits inside the file, with the tables a glyph needs, are passed on.
/// </summary>
public static class FontFileCheck
{
    /// <summary>The smallest font file accepted; a real font with a few glyphs is several KB.</summary>
    public const int MinBytes = 1024;

    /// <summary>The largest font file accepted; the biggest system fonts with every script are near 30 MB.</summary>
    public const int MaxBytes = 64 << 20;

    /// <summary>Null when <paramref name="data"/> looks like a loadable font; else the reason it is not.</summary>
    public static string? Problem(ReadOnlySpan<byte> data)
    {
        if (data.Length < MinBytes) return $"it is too small to be a font ({data.Length} bytes)";
        if (data.Length > MaxBytes) return "it is larger than 64 MB";
        uint tag = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (tag is not (0x00010000u or 0x74727565u /* true */ or 0x4F54544Fu /* OTTO */))
            return "it is not a TrueType or OpenType font (no font signature)";
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (tables is 0 or > 256 || 12 + 16 * tables > data.Length) return "its table directory is damaged";
        bool cmap = false, head = false, hhea = false, hmtx = false, glyf = false, loca = false, cff = false;
        for (int i = 0; i < tables; i++)
        {
            var record = data.Slice(12 + 16 * i, 16);
            uint name = BinaryPrimitives.ReadUInt32BigEndian(record);
            ulong offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            ulong length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > (ulong)data.Length) return "a table lies outside the file (the file is cut or damaged)";
            switch (name)
            {
                case 0x636D6170: cmap = true; break;
                case 0x68656164: head = length >= 54; break;
                case 0x68686561: hhea = length >= 36; break;
                case 0x686D7478: hmtx = true; break;
                case 0x676C7966: glyf = true; break;
                case 0x6C6F6361: loca = true; break;
                case 0x43464620: cff = true; break;
            }
        }
        if (!(cmap && head && hhea && hmtx)) return "it lacks tables every font has (cmap, head, hhea, hmtx)";
        if (!(glyf && loca) && !cff) return "it has no glyph outlines";
        return null;
    }
}
