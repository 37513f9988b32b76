/*
 * Checks how line metrics are read from font bytes, using tiny fonts assembled in memory so that
 * the expected figures are known exactly. BuildFont writes a header, two table records and the two
 * tables, filling in only the fields these tests need. The collection test wraps such a font
 * behind a 16-byte header, after RebaseTables has shifted its table offsets. The remaining tests
 * cover input that yields no metrics and a path that does not exist.
 */
using System.Buffers.Binary;
using Glimra.Desktop.Rendering;

namespace Glimra.Desktop.Tests;

public sealed class FontMetricsTests
{
    [Fact]
    public void Metrics_come_from_the_head_and_hhea_tables_in_em_units()
    {
        var font = BuildFont(unitsPerEm: 2048, ascent: 1901, descent: -483, lineGap: 100);

        var metrics = FontMetrics.Parse(font);

        Assert.NotNull(metrics);
        Assert.Equal(1901 / 2048f, metrics.Value.Ascent, 5);
        Assert.Equal(-483 / 2048f, metrics.Value.Descent, 5);
        // The descent is negative below the baseline, so it is subtracted: 1901 + 483 = 2384
        // units, about 1.164 em. The line gap counts only in the next figure.
        Assert.Equal((1901 + 483) / 2048f, metrics.Value.BoxPerEm, 5);
        Assert.Equal((1901 + 483 + 100) / 2048f, metrics.Value.LinePerEm, 5);
    }

    [Fact]
    public void The_first_face_of_a_collection_is_read()
    {
        var face = BuildFont(unitsPerEm: 1000, ascent: 800, descent: -200, lineGap: 0);
        // The 16 bytes in front are the tag, a version left at zero, the number of faces at 8 and
        // the offset of the first face at 12.
        var collection = new byte[16 + face.Length];
        "ttcf"u8.CopyTo(collection);
        BinaryPrimitives.WriteUInt32BigEndian(collection.AsSpan(8), 1);
        BinaryPrimitives.WriteUInt32BigEndian(collection.AsSpan(12), 16);
        RebaseTables(face, 16).CopyTo(collection, 16);

        // (800 + 200) / 1000 gives exactly one em.
        Assert.Equal(1f, FontMetrics.Parse(collection)!.Value.BoxPerEm, 5);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(40)]
    public void A_truncated_or_foreign_file_gives_no_metrics(int length)
    {
        // The whole font is 134 bytes. A length of 5 ends inside the 12-byte header, and 40 ends
        // inside the second table record, which runs from 28 to 44.
        var font = BuildFont(unitsPerEm: 2048, ascent: 1901, descent: -483, lineGap: 0);

        Assert.Null(FontMetrics.Parse(font.AsSpan(0, length)));
        Assert.Null(FontMetrics.Parse("not a font at all, just some words"u8));
    }

    [Fact]
    public void A_file_that_cannot_be_read_falls_back_to_the_unit_box()
    {
        Assert.Equal(FontMetrics.Unit, FontMetrics.Read(Path.Combine(Path.GetTempPath(), "glimra-no-such-font.ttf")));
    }

    /// <summary>A minimal sfnt: the table directory and the two tables the reader looks at.</summary>
    private static byte[] BuildFont(ushort unitsPerEm, short ascent, short descent, short lineGap)
    {
        // A 12-byte header and two 16-byte records make 44, so "head" starts at 44 and "hhea" at
        // 98. Numbers in a font file are big-endian.
        const int directory = 12 + (2 * 16);
        var file = new byte[directory + 54 + 36];
        BinaryPrimitives.WriteUInt32BigEndian(file, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(file.AsSpan(4), 2);
        WriteRecord(file, 0, "head", directory, 54);
        WriteRecord(file, 1, "hhea", directory + 54, 36);
        BinaryPrimitives.WriteUInt16BigEndian(file.AsSpan(directory + 18), unitsPerEm);
        BinaryPrimitives.WriteInt16BigEndian(file.AsSpan(directory + 54 + 4), ascent);
        BinaryPrimitives.WriteInt16BigEndian(file.AsSpan(directory + 54 + 6), descent);
        BinaryPrimitives.WriteInt16BigEndian(file.AsSpan(directory + 54 + 8), lineGap);
        return file;
    }

    private static void WriteRecord(byte[] file, int index, string tag, int offset, int length)
    {
        // Bytes 4 to 7 of a record, its checksum, stay zero.
        var record = file.AsSpan(12 + (index * 16));
        System.Text.Encoding.ASCII.GetBytes(tag).CopyTo(record);
        BinaryPrimitives.WriteUInt32BigEndian(record[8..], (uint)offset);
        BinaryPrimitives.WriteUInt32BigEndian(record[12..], (uint)length);
    }

    /// <summary>Table offsets in a collection count from the start of the file.</summary>
    private static byte[] RebaseTables(byte[] face, int by)
    {
        var copy = (byte[])face.Clone();
        for (var i = 0; i < 2; i++)
        {
            // The offset field lies 8 bytes into a record, so this touches bytes 20 and 36 of the
            // copy; a shift of 16 turns 44 into 60.
            var at = copy.AsSpan(12 + (i * 16) + 8);
            BinaryPrimitives.WriteUInt32BigEndian(at, BinaryPrimitives.ReadUInt32BigEndian(at) + (uint)by);
        }

        return copy;
    }
}
