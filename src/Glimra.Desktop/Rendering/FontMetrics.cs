using System.Buffers.Binary;

namespace Glimra.Desktop.Rendering;

/// <summary>
/// Vertical metrics of a font in em units, read from its 'head' and 'hhea' tables. The rasteriser
/// sizes glyphs by ascent − descent; the UI sizes text by the em, so the renderer converts.
/// </summary>
internal readonly record struct FontMetrics(float Ascent, float Descent, float LineGap)
{
    /// <summary>For a font without readable tables (the built-in bitmap font): the box is the em.</summary>
    public static readonly FontMetrics Unit = new(0.8f, -0.2f, 0f);

    /// <summary>Height of the ascent-to-descent box per em.</summary>
    public float BoxPerEm => Ascent - Descent;

    /// <summary>Distance between baselines per em.</summary>
    public float LinePerEm => Ascent - Descent + LineGap;

    public static FontMetrics Read(string path)
    {
        try
        {
            return Parse(File.ReadAllBytes(path)) ?? Unit;
        }
        catch (IOException)
        {
            return Unit;
        }
    }

    public static FontMetrics? Parse(ReadOnlySpan<byte> file)
    {
        var font = 0;
        if (file.Length >= 16 && file[..4].SequenceEqual("ttcf"u8))
            font = (int)BinaryPrimitives.ReadUInt32BigEndian(file[12..]); // first face of a collection
        if (file.Length < font + 12)
            return null;
        var tables = BinaryPrimitives.ReadUInt16BigEndian(file[(font + 4)..]);
        int head = -1, hhea = -1;
        for (var i = 0; i < tables; i++)
        {
            var record = font + 12 + (i * 16);
            if (file.Length < record + 16)
                return null;
            var tag = file.Slice(record, 4);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(file[(record + 8)..]);
            if (tag.SequenceEqual("head"u8))
                head = offset;
            else if (tag.SequenceEqual("hhea"u8))
                hhea = offset;
        }

        if (head < 0 || hhea < 0 || file.Length < head + 20 || file.Length < hhea + 10)
            return null;
        var unitsPerEm = (float)BinaryPrimitives.ReadUInt16BigEndian(file[(head + 18)..]);
        if (unitsPerEm <= 0)
            return null;
        var ascent = BinaryPrimitives.ReadInt16BigEndian(file[(hhea + 4)..]) / unitsPerEm;
        var descent = BinaryPrimitives.ReadInt16BigEndian(file[(hhea + 6)..]) / unitsPerEm;
        var lineGap = BinaryPrimitives.ReadInt16BigEndian(file[(hhea + 8)..]) / unitsPerEm;
        return ascent - descent > 0 ? new FontMetrics(ascent, descent, Math.Max(0, lineGap)) : null;
    }
}
