/*
 * Collects the code points that a font's cmap table maps, working on the raw big-endian bytes.
 * Read owns the result set and hands it to ReadInto, which finds the table, picks one Unicode
 * subtable and walks its groups or segments. U16 and U32 slice the span, so an offset past its end
 * throws, and Read turns that into an empty set.
 */
using System.Buffers.Binary;

namespace Vestra.Desktop.Rendering;

/// <summary>
/// Reads which characters a TrueType/OpenType font maps to glyphs (its <c>cmap</c> table,
/// formats 4 and 12), so each character of an atlas can be taken from the first font that has it.
/// </summary>
internal static class TrueTypeCoverage
{
    /// <summary>The characters the font file covers; empty for data that is not a font.</summary>
    public static HashSet<int> Read(ReadOnlySpan<byte> font)
    {
        var result = new HashSet<int>();
        try
        {
            ReadInto(font, result);
        }
        catch (ArgumentOutOfRangeException)
        {
            // Characters added before the failure go too, so a damaged font never gives a partial
            // set.
            result.Clear();
        }
        return result;
    }

    private static ushort U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(at, 4));

    private static void ReadInto(ReadOnlySpan<byte> d, HashSet<int> result)
    {
        if (d.Length < 12) return;
        int tables = U16(d, 4), cmap = -1;
        for (var i = 0; i < tables; i++)
        {
            // Records of 16 bytes follow the 12-byte header, so record 2 starts at 44.
            var rec = 12 + 16 * i;
            if (d.Slice(rec, 4).SequenceEqual("cmap"u8)) cmap = (int)U32(d, rec + 8);
        }
        if (cmap < 0) return;

        int best = -1, bestFormat = 0;
        int subtables = U16(d, cmap + 2);
        for (var i = 0; i < subtables; i++)
        {
            var platform = U16(d, cmap + 4 + 8 * i);
            var offset = cmap + (int)U32(d, cmap + 8 + 8 * i);
            var format = U16(d, offset);
            // Unicode subtables only: platform 0 (Unicode) or 3 (Windows).
            if (platform is not (0 or 3)) continue;
            // Format 12 replaces any earlier choice because it can reach past 0xFFFF; format 4
            // counts only until a 12 is found.
            if (format == 12 || (format == 4 && bestFormat != 12))
            {
                best = offset;
                bestFormat = format;
            }
        }
        if (best < 0) return;

        if (bestFormat == 12)
        {
            var groups = (int)U32(d, best + 12);
            for (var g = 0; g < groups; g++)
            {
                var at = best + 16 + 12 * g;
                var first = (int)U32(d, at);
                // Capped while still unsigned, so a huge end cannot turn negative in the cast.
                var last = (int)Math.Min(U32(d, at + 4), 0x10FFFF);
                for (var c = first; c <= last; c++) result.Add(c);
            }
            return;
        }

        var segments = U16(d, best + 6) / 2;
        var ends = best + 14;
        // The extra 2 skips a padding word: with 3 segments, ends begin at +14, starts at +22,
        // deltas at +28.
        var starts = ends + 2 * segments + 2;
        var deltas = starts + 2 * segments;
        var rangeOffsets = deltas + 2 * segments;
        for (var s = 0; s < segments; s++)
        {
            int start = U16(d, starts + 2 * s), end = U16(d, ends + 2 * s);
            int delta = U16(d, deltas + 2 * s), rangeOffset = U16(d, rangeOffsets + 2 * s);
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // Deltas wrap at 16 bits: 0x41 + 0xFFE3 gives glyph 0x24.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts bytes from its own slot.
                    var at = rangeOffsets + 2 * s + rangeOffset + 2 * (c - start);
                    glyph = U16(d, at);
                    // Glyph 0 means missing, so the delta must not shift it.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) result.Add(c);
            }
        }
    }
}
