using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Glimra.Engine.Media;

/// <summary>
/// Reads the common PNGs — 8 bits per channel, grey, grey with alpha, RGB or RGBA, not interlaced —
/// into RGBA32 pixels, inflating with the runtime's native zlib one row at a time. About three
/// times quicker than the general decoder, and the only large allocation is the pixels themselves:
/// nothing the size of the picture is kept between decodes.
/// Other PNGs (palettes, 16 bits, interlacing, a transparent colour) are left to the general decoder.
/// </summary>
internal static class PngDecoder
{
    // Inflated rows are unfiltered this much at a time: few calls into zlib, and off the large-object heap.
    private const int kBatchBytes = 64 * 1024;

    private static ReadOnlySpan<byte> IhdrType => "IHDR"u8;

    private static ReadOnlySpan<byte> IdatType => "IDAT"u8;

    private static ReadOnlySpan<byte> IendType => "IEND"u8;

    private static ReadOnlySpan<byte> TrnsType => "tRNS"u8;

    /// <summary>The outcome of <see cref="TryDecode"/>.</summary>
    public enum Outcome
    {
        Decoded,

        /// <summary>A valid kind of PNG this decoder does not read; the general decoder does.</summary>
        NotHandled,

        Corrupt,
    }

    /// <summary>
    /// Decodes <paramref name="data"/>, whose header was checked already (a PNG of
    /// <paramref name="width"/> x <paramref name="height"/> within the codec's limits).
    /// </summary>
    public static Outcome TryDecode(byte[] data, int width, int height, out byte[]? pixels, out string? reason)
    {
        pixels = null;
        reason = null;
        if (!TryReadLayout(data, out var layout, out reason))
            return reason is null ? Outcome.NotHandled : Outcome.Corrupt;

        try
        {
            using var inflate = new ZLibStream(new PngDataStream(data, layout.FirstData, layout.DataChunks), CompressionMode.Decompress);
            // Every byte is written below.
            var output = GC.AllocateUninitializedArray<byte>(width * height * 4);
            if (!TryReadRows(inflate, width * layout.Channels, height, layout.Channels, output, out reason))
                return Outcome.Corrupt;
            pixels = output;
            return Outcome.Decoded;
        }
        catch (InvalidDataException e)
        {
            reason = $"its image data does not inflate ({e.Message})";
            return Outcome.Corrupt;
        }
    }

    private static bool TryReadLayout(byte[] data, out Layout layout, out string? reason)
    {
        layout = default;
        reason = null;
        var position = 8;
        int channels = 0, firstData = -1, dataChunks = 0;
        while (true)
        {
            if (position + 12 > data.Length)
            {
                reason = "it ends before its last chunk";
                return false;
            }

            var length = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(position));
            var type = data.AsSpan(position + 4, 4);
            if (length > (uint)(data.Length - position - 12))
            {
                reason = "a chunk runs past the end of the file";
                return false;
            }

            var body = data.AsSpan(position + 8, (int)length);
            if (type.SequenceEqual(IhdrType))
            {
                if (body.Length != 13)
                {
                    reason = "its header chunk has the wrong size";
                    return false;
                }

                // Bit depth, colour type, compression, filter method, interlacing.
                channels = body[9] switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => 0 };
                if (body[8] != 8 || channels == 0 || body[10] != 0 || body[11] != 0 || body[12] != 0)
                    return false;
            }
            else if (type.SequenceEqual(TrnsType))
            {
                return false;
            }
            else if (type.SequenceEqual(IdatType))
            {
                if (firstData < 0)
                    firstData = position;
                dataChunks++;
            }
            else if (type.SequenceEqual(IendType))
            {
                break;
            }

            position += (int)length + 12;
        }

        if (channels == 0 || dataChunks == 0)
        {
            reason = "it has no header or no image data";
            return false;
        }

        layout = new Layout(channels, firstData, dataChunks);
        return true;
    }

    /// <summary>
    /// Inflates the rows, each with its filter byte, a few dozen kilobytes at a time; undoes each row's
    /// filter against the row above, then widens it into RGBA.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool TryReadRows(Stream inflate, int stride, int height, int channels, byte[] output, out string? reason)
    {
        reason = null;
        var rowLength = stride + 1;
        var batchRows = Math.Clamp(kBatchBytes / rowLength, 1, height);
        var batch = new byte[batchRows * rowLength];
        // The last row of the batch before; all zeros above the first row.
        var above = new byte[stride];
        var pixelsPerRow = stride / channels;
        // RGB and RGBA rows go straight into the output, a pixel's channels side by side in one vector.
        var colour = channels >= 3 && Vector128.IsHardwareAccelerated;
        for (var y = 0; y < height;)
        {
            var rows = Math.Min(batchRows, height - y);
            var length = rows * rowLength;
            if (inflate.ReadAtLeast(batch.AsSpan(0, length), length, throwOnEndOfStream: false) < length)
            {
                reason = "its image data ends early";
                return false;
            }

            for (var r = 0; r < rows; r++, y++)
            {
                var start = r * rowLength;
                var row = batch.AsSpan(start + 1, stride);
                ReadOnlySpan<byte> up = r == 0 ? above : batch.AsSpan(start - stride, stride);
                if (colour && batch[start] <= 4)
                {
                    UnfilterColourRow(batch[start], row, output, y, pixelsPerRow, channels);
                    continue;
                }

                if (colour || !TryUnfilterRow(batch[start], row, up, channels))
                {
                    reason = $"row {y} has the unknown filter {batch[start]}";
                    return false;
                }

                Widen(row, channels, output.AsSpan(y * pixelsPerRow * 4, pixelsPerRow * 4));
            }

            batch.AsSpan(length - stride, stride).CopyTo(above);
        }

        return true;
    }

    // The hot loop of a decode. The decode's loops are compiled optimised at once: a process decodes
    // few pictures, and tiered compilation would run the first ones in its slow first code. References instead of indexing, since every byte depends on the one a pixel before it and
    // bounds checks would double the time. Lengths are checked by the caller.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool TryUnfilterRow(byte filter, Span<byte> row, ReadOnlySpan<byte> above, int channels)
    {
        ref var current = ref MemoryMarshal.GetReference(row);
        ref var up = ref MemoryMarshal.GetReference(above);
        var length = row.Length;
        switch (filter)
        {
            case 0:
                return true;
            case 1:
                for (var i = channels; i < length; i++)
                    Unsafe.Add(ref current, i) += Unsafe.Add(ref current, i - channels);
                return true;
            case 2:
                for (var i = 0; i < length; i++)
                    Unsafe.Add(ref current, i) += Unsafe.Add(ref up, i);
                return true;
            case 3:
                for (var i = 0; i < channels; i++)
                    Unsafe.Add(ref current, i) += (byte)(Unsafe.Add(ref up, i) >> 1);
                for (var i = channels; i < length; i++)
                    Unsafe.Add(ref current, i) += (byte)((Unsafe.Add(ref current, i - channels) + Unsafe.Add(ref up, i)) >> 1);
                return true;
            case 4:
                for (var i = 0; i < channels; i++)
                    Unsafe.Add(ref current, i) += Unsafe.Add(ref up, i);
                for (var i = channels; i < length; i++)
                    Unsafe.Add(ref current, i) += (byte)PngPredictor.Paeth(Unsafe.Add(ref current, i - channels), Unsafe.Add(ref up, i), Unsafe.Add(ref up, i - channels));
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Undoes an RGB or RGBA row's filter a pixel at a time, straight into its RGBA row of the output;
    /// the row above is read back from the output (zeros above the first).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void UnfilterColourRow(byte filter, ReadOnlySpan<byte> row, byte[] output, int y, int width, int channels)
    {
        ref var source = ref MemoryMarshal.GetReference(row);
        ref var outStart = ref MemoryMarshal.GetArrayDataReference(output);
        ref var target = ref Unsafe.As<byte, uint>(ref Unsafe.Add(ref outStart, y * width * 4));
        var readsAbove = y > 0 && filter >= 2;
        ref var above = ref readsAbove ? ref Unsafe.As<byte, uint>(ref Unsafe.Add(ref outStart, (y - 1) * width * 4)) : ref target;
        var opaque = channels == 3 ? 0xFF000000u : 0u;
        var a = Vector128<short>.Zero;
        var c = Vector128<short>.Zero;
        for (var x = 0; x < width; x++)
        {
            ref var pixel = ref Unsafe.Add(ref source, x * channels);
            var bytes = channels == 4
                ? Unsafe.ReadUnaligned<uint>(ref pixel)
                : Unsafe.ReadUnaligned<ushort>(ref pixel) | ((uint)Unsafe.Add(ref pixel, 2) << 16);
            var b = readsAbove ? Spread(Unsafe.Add(ref above, x)) : Vector128<short>.Zero;
            var predicted = filter switch
            {
                1 => a,
                2 => b,
                3 => Vector128.ShiftRightLogical(a + b, 1),
                4 => Paeth(a, b, c),
                _ => Vector128<short>.Zero,
            };
            a = (Spread(bytes) + predicted) & Vector128.Create((short)0xFF);
            c = b;
            var unfiltered = a.AsUInt16();
            Unsafe.Add(ref target, x) = Vector128.Narrow(unfiltered, unfiltered).AsUInt32().ToScalar() | opaque;
        }
    }

    /// <summary>The four bytes of a pixel, one to a lane.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<short> Spread(uint bytes) =>
        Vector128.WidenLower(Vector128.CreateScalar(bytes).AsByte()).AsInt16();

    /// <summary><see cref="PngPredictor.Paeth"/> for each lane, without branches.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<short> Paeth(Vector128<short> left, Vector128<short> up, Vector128<short> upLeft)
    {
        var toLeft = Vector128.Abs(up - upLeft);
        var toUp = Vector128.Abs(left - upLeft);
        var toUpLeft = Vector128.Abs(left + up - upLeft - upLeft);
        var useLeft = Vector128.LessThanOrEqual(toLeft, toUp) & Vector128.LessThanOrEqual(toLeft, toUpLeft);
        var useUp = Vector128.LessThanOrEqual(toUp, toUpLeft);
        return Vector128.ConditionalSelect(useLeft, left, Vector128.ConditionalSelect(useUp, up, upLeft));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Widen(ReadOnlySpan<byte> row, int channels, Span<byte> rgba)
    {
        if (channels == 4)
        {
            row.CopyTo(rgba);
            return;
        }

        ref var from = ref MemoryMarshal.GetReference(row);
        ref var to = ref MemoryMarshal.GetReference(rgba);
        var pixels = rgba.Length / 4;
        for (var p = 0; p < pixels; p++)
        {
            ref var source = ref Unsafe.Add(ref from, p * channels);
            ref var target = ref Unsafe.Add(ref to, p * 4);
            if (channels == 3)
            {
                target = source;
                Unsafe.Add(ref target, 1) = Unsafe.Add(ref source, 1);
                Unsafe.Add(ref target, 2) = Unsafe.Add(ref source, 2);
                Unsafe.Add(ref target, 3) = 255;
            }
            else
            {
                target = Unsafe.Add(ref target, 1) = Unsafe.Add(ref target, 2) = source;
                Unsafe.Add(ref target, 3) = channels == 2 ? Unsafe.Add(ref source, 1) : (byte)255;
            }
        }
    }

    private readonly record struct Layout(int Channels, int FirstData, int DataChunks);
}
