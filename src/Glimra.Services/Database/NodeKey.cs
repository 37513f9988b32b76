using System.Buffers.Binary;
using System.Text;

namespace Glimra.Services.Database;

/// <summary>
/// The stored form of a location: its keys encoded so that comparing the bytes (SQLite's BLOB order)
/// gives the order Firebase gives children, and a location's rows follow it directly. Each key is
/// 0x01 and four bytes for a 32-bit integer (by number), or 0x02 and its characters for any other
/// key (by UTF-16 code unit, never a byte below 0x20); keys are joined by 0x00. A location and all
/// below it are then the key range [key, key + 0x01), and a read in key order walks the node
/// depth first, children in their order.
/// </summary>
internal static class NodeKey
{
    public const byte kSeparator = 0x00;
    private const byte kInteger = 0x01;
    private const byte kText = 0x02;

    public static byte[] Of(DatabasePath path)
    {
        var bytes = new List<byte>(64);
        foreach (var segment in path.Segments)
            AppendSegment(bytes, segment);
        return [.. bytes];
    }

    public static byte[] Child(ReadOnlySpan<byte> key, string segment)
    {
        var bytes = new List<byte>(key.Length + segment.Length + 8);
        foreach (var b in key)
            bytes.Add(b);
        AppendSegment(bytes, segment);
        return [.. bytes];
    }

    /// <summary>The first key after a location and everything below it (the range's exclusive end).</summary>
    public static byte[] End(ReadOnlySpan<byte> key)
    {
        if (key.IsEmpty)
            return [kText + 1];
        var end = new byte[key.Length + 1];
        key.CopyTo(end);
        end[^1] = 0x01;
        return end;
    }

    /// <summary>Where the keys of a location's children start in their stored form.</summary>
    public static int ChildOffset(ReadOnlySpan<byte> key) => key.IsEmpty ? 0 : key.Length + 1;

    /// <summary>The first key a child of the location could have.</summary>
    public static byte[] ChildrenStart(ReadOnlySpan<byte> key)
    {
        if (key.IsEmpty)
            return [kInteger];
        var start = new byte[key.Length + 1];
        key.CopyTo(start);
        start[^1] = kSeparator;
        return start;
    }

    /// <summary>
    /// The length of the key that starts at <paramref name="offset"/> of a stored location (no
    /// separator included). <paramref name="offset"/> is 0 or just after a separator.
    /// </summary>
    public static int SegmentLength(ReadOnlySpan<byte> key, int offset)
    {
        if (key[offset] == kInteger)
            return 5;
        var end = key[offset..].IndexOf(kSeparator);
        return end < 0 ? key.Length - offset : end;
    }

    /// <summary>The key a stored segment (its type byte first) encodes.</summary>
    public static string Segment(ReadOnlySpan<byte> stored)
    {
        if (stored[0] == kInteger)
            return Index(stored).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var text = new StringBuilder(stored.Length);
        for (var i = 1; i < stored.Length;)
        {
            var b = stored[i];
            if (b < 0x80)
            {
                text.Append((char)b);
                i++;
            }
            else
            {
                text.Append((char)(((b & 0x0F) << 12) | ((stored[i + 1] & 0x3F) << 6) | (stored[i + 2] & 0x3F)));
                i += 3;
            }
        }
        return text.ToString();
    }

    /// <summary>The integer of a stored key that reads as one, else null.</summary>
    public static int? IndexOf(ReadOnlySpan<byte> stored) => stored[0] == kInteger ? Index(stored) : null;

    /// <summary>The lengths of the stored keys of every location above this one, the root's (0) first.</summary>
    public static IEnumerable<int> AncestorLengths(byte[] key)
    {
        yield return 0;
        for (var offset = 0; offset < key.Length;)
        {
            offset += SegmentLength(key, offset);
            if (offset < key.Length)
                yield return offset;
            offset++;
        }
    }

    /// <summary>Every key of a stored location, from the root.</summary>
    public static List<string> Segments(ReadOnlySpan<byte> key)
    {
        var segments = new List<string>();
        for (var offset = 0; offset < key.Length;)
        {
            var length = SegmentLength(key, offset);
            segments.Add(Segment(key.Slice(offset, length)));
            offset += length + 1;
        }
        return segments;
    }

    private static int Index(ReadOnlySpan<byte> stored) => (int)(BinaryPrimitives.ReadUInt32BigEndian(stored[1..5]) ^ 0x8000_0000u);

    private static void AppendSegment(List<byte> bytes, string segment)
    {
        if (bytes.Count > 0)
            bytes.Add(kSeparator);
        if (FirebaseKeyComparer.TryIndex(segment, out var index))
        {
            bytes.Add(kInteger);
            Span<byte> number = stackalloc byte[4];
            BinaryPrimitives.WriteUInt32BigEndian(number, (uint)index ^ 0x8000_0000u);
            foreach (var b in number)
                bytes.Add(b);
            return;
        }
        bytes.Add(kText);
        foreach (var c in segment)
        {
            // Keys hold no control characters, so one byte is 0x20..0x7E and every longer one starts at 0x80.
            if (c < 0x80)
            {
                bytes.Add((byte)c);
            }
            else
            {
                bytes.Add((byte)(0x80 | (c >> 12)));
                bytes.Add((byte)(0x80 | ((c >> 6) & 0x3F)));
                bytes.Add((byte)(0x80 | (c & 0x3F)));
            }
        }
    }
}
