/*
 * Works out an image's format and size from its leading bytes, without decoding pixels. TryRead
 * picks a parser by signature: the PNG one reads fixed offsets, the JPEG one walks the segments to
 * the first frame header. Both end in TryMake, which checks the size and builds the value. On
 * failure each returns false with a reason and a default header, and lengths are tested before the
 * reads, so short data gives an error rather than an exception.
 */
using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;

namespace Glimra.Engine.Media;

/// <summary>
/// Format and size of an encoded image, read from its first bytes so that absurd sizes are refused
/// before anything is allocated for the pixels.
/// </summary>
public readonly record struct ImageHeader(ImageFormat Format, int Width, int Height)
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    private static ReadOnlySpan<byte> IhdrType => "IHDR"u8;

    /// <summary>
    /// Widened before multiplying, since the product can exceed an int: 65536 x 65536 is
    /// 4294967296, which would wrap to 0.
    /// </summary>
    public long PixelCount => (long)Width * Height;

    public static bool TryRead(ReadOnlySpan<byte> data, out ImageHeader header, [NotNullWhen(false)] out string? error)
    {
        header = default;
        if (data.IsEmpty)
        {
            error = "the data is empty";
            return false;
        }

        if (data.StartsWith(PngSignature))
            return TryReadPng(data, out header, out error);
        if (data.Length >= 2 && data[0] == 0xFF && data[1] == 0xD8)
            return TryReadJpeg(data, out header, out error);
        error = "the data is neither PNG nor JPEG";
        return false;
    }

    private static bool TryReadPng(ReadOnlySpan<byte> data, out ImageHeader header, [NotNullWhen(false)] out string? error)
    {
        header = default;
        // Signature, then the IHDR chunk: length (13), type, width, height.
        const int headerEnd = 8 + 4 + 4 + 8;
        // The 24 bytes cover the type at 12, the width at 16 and the height at 20, so the slices
        // below stay in range.
        if (data.Length < headerEnd)
        {
            error = "the PNG header is truncated";
            return false;
        }

        if (!data.Slice(12, 4).SequenceEqual(IhdrType))
        {
            error = "the PNG does not start with an IHDR chunk";
            return false;
        }

        // Read unsigned so that a value with its top bit set stays large and TryMake refuses it.
        var width = BinaryPrimitives.ReadUInt32BigEndian(data[16..]);
        var height = BinaryPrimitives.ReadUInt32BigEndian(data[20..]);
        return TryMake(ImageFormat.Png, width, height, out header, out error);
    }

    private static bool TryReadJpeg(ReadOnlySpan<byte> data, out ImageHeader header, [NotNullWhen(false)] out string? error)
    {
        header = default;
        var position = 2;
        while (true)
        {
            // Markers may be padded with any number of 0xFF fill bytes.
            while (position < data.Length && data[position] == 0xFF)
                position++;
            if (position >= data.Length)
                break;
            var marker = data[position++];
            // These markers have no length field; reading one would take the next marker's bytes
            // for a length.
            if (marker is 0xD8 or 0x01 or (>= 0xD0 and <= 0xD7))
                continue;
            if (marker is 0xD9 or 0xDA)
            {
                error = "the JPEG has no frame header before its image data";
                return false;
            }

            if (position + 2 > data.Length)
                break;
            var length = BinaryPrimitives.ReadUInt16BigEndian(data[position..]);
            // The length counts its own two bytes, so a smaller one would leave the walk inside
            // the length field.
            if (length < 2)
            {
                error = "the JPEG has a malformed segment";
                return false;
            }

            if (IsStartOfFrame(marker))
            {
                // Length, precision, height, width.
                if (position + 7 > data.Length)
                    break;
                // Height comes first, unlike in PNG: 00 11 08 01 E0 02 80 gives 480 high and 640
                // wide.
                var height = BinaryPrimitives.ReadUInt16BigEndian(data[(position + 3)..]);
                var width = BinaryPrimitives.ReadUInt16BigEndian(data[(position + 5)..]);
                return TryMake(ImageFormat.Jpeg, width, height, out header, out error);
            }

            // Position is on the length field, so a length of 16 at 4 moves to the next marker at
            // 20.
            position += length;
        }

        error = "the JPEG header is truncated";
        return false;
    }

    // SOF0..SOF15, except DHT (C4), JPG (C8) and DAC (CC), which share the range.
    private static bool IsStartOfFrame(byte marker) => marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC);

    private static bool TryMake(ImageFormat format, uint width, uint height, out ImageHeader header, [NotNullWhen(false)] out string? error)
    {
        header = default;
        if (width == 0 || height == 0)
        {
            error = $"the image has no pixels ({width}x{height})";
            return false;
        }

        // Only PNG sizes can fail here, as JPEG sides are 16-bit; 2147483648 would turn negative
        // in the casts below.
        if (width > int.MaxValue || height > int.MaxValue)
        {
            error = $"the image size {width}x{height} is out of range";
            return false;
        }

        header = new ImageHeader(format, (int)width, (int)height);
        error = null;
        return true;
    }
}
