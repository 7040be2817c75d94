/*
 * Parses the bytes of a font file just far enough to tell which characters it can draw. Parse
 * finds the cmap table through the font's table directory, then hands each Unicode subtable to the
 * reader for its format. Both readers add to one set, so the result is the union of the subtables.
 * All numbers in the file are big-endian, and a read past the end of the data throws.
 */
using System.Buffers.Binary;

namespace Peekhaven.Tests.Content;

/// <summary>
/// The set of code points a TrueType/OpenType font maps to glyphs, read from its cmap table
/// (Unicode subtables in format 4 and format 12).
/// </summary>
public sealed class FontCmap
{
    private readonly HashSet<int> _codePoints = [];

    public int Count => _codePoints.Count;

    public bool Contains(int codePoint) => _codePoints.Contains(codePoint);

    public static FontCmap Read(string path) => Parse(File.ReadAllBytes(path));

    public static FontCmap Parse(byte[] font)
    {
        var data = font.AsSpan();
        var tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        var cmap = -1;
        for (var i = 0; i < tables; i++)
        {
            var record = data[(12 + 16 * i)..];
            // The table's offset is at byte 8 of its 16-byte record, after tag and checksum, and
            // counts from the start of the file.
            if (record[..4].SequenceEqual("cmap"u8)) cmap = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
        }
        if (cmap < 0) throw new InvalidDataException("font has no cmap table");
        var result = new FontCmap();
        var subtables = BinaryPrimitives.ReadUInt16BigEndian(data[(cmap + 2)..]);
        for (var i = 0; i < subtables; i++)
        {
            var rec = data[(cmap + 4 + 8 * i)..];
            var platform = BinaryPrimitives.ReadUInt16BigEndian(rec);
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            // Platform 0 is Unicode; platform 3 is Windows, where encoding 1 covers the basic
            // plane and 10 the full range.
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode) continue;
            // Subtable offsets count from the start of the cmap table, not of the file.
            var at = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            switch (BinaryPrimitives.ReadUInt16BigEndian(data[at..]))
            {
                case 4: result.ReadFormat4(data[at..]); break;
                case 12: result.ReadFormat12(data[at..]); break;
            }
        }
        return result;
    }

    private void ReadFormat4(ReadOnlySpan<byte> t)
    {
        // The file stores twice the segment count, hence the halving.
        var segments = BinaryPrimitives.ReadUInt16BigEndian(t[6..]) / 2;
        var ends = 14;
        // The extra 2 skips a padding word after the end codes. With 3 segments, starts is 22,
        // deltas 28 and offsets 34.
        var starts = ends + 2 * segments + 2;
        var deltas = starts + 2 * segments;
        var offsets = deltas + 2 * segments;
        for (var s = 0; s < segments; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(t[(ends + 2 * s)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(t[(starts + 2 * s)..]);
            var delta = BinaryPrimitives.ReadInt16BigEndian(t[(deltas + 2 * s)..]);
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(t[(offsets + 2 * s)..]);
            // 0xFFFF is the end marker of the last segment, not a character.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // A non-zero range offset counts from the position of its own entry in the
                    // offsets array, so that position is part of the sum.
                    var at = offsets + 2 * s + rangeOffset + 2 * (c - start);
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(t[at..]);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) _codePoints.Add(c);
            }
        }
    }

    private void ReadFormat12(ReadOnlySpan<byte> t)
    {
        var groups = BinaryPrimitives.ReadUInt32BigEndian(t[12..]);
        for (var g = 0; g < groups; g++)
        {
            var rec = t[(16 + 12 * g)..];
            var start = (int)BinaryPrimitives.ReadUInt32BigEndian(rec);
            var end = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            var glyph = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            // Glyph 0 means "no glyph". A group from 32 to 34 with first glyph 0 therefore loses
            // 32 but keeps 33 and 34.
            for (var c = start; c <= end; c++)
                if (glyph + (uint)(c - start) != 0) _codePoints.Add(c);
        }
    }
}
