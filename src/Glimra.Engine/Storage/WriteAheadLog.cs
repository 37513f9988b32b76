using System.Buffers.Binary;

namespace Glimra.Engine.Storage;

/// <summary>
/// The write-ahead log ("-wal") a SQLite file keeps beside it while open; one is left behind when
/// a run ended without closing. SQLite replays what a sound log committed and drops a torn tail on
/// its own, silently. A log whose header is not a WAL header holds nothing it could replay, and
/// SQLite ignores it and starts it over; a copy is kept for inspection (a copy, not a move: the
/// log may belong to a process that still has the file open). Either way the caller gets a line.
/// </summary>
/// <remarks>Compiled into the studio services too, which share no project with the engine.</remarks>
internal static class WriteAheadLog
{
    private const int kHeaderBytes = 32;
    private const uint kMagicLittleEndian = 0x377f0682;
    private const uint kMagicBigEndian = 0x377f0683;
    private const uint kVersion = 3007000;

    /// <summary>
    /// Looks at the log beside <paramref name="databasePath"/>. Returns null when there is none (or an
    /// empty one); otherwise what was found, and whether it was damaged.
    /// </summary>
    public static (bool Damaged, string Message)? Check(string databasePath, DateTimeOffset now)
    {
        var log = new FileInfo(databasePath + "-wal");
        if (!log.Exists || log.Length == 0)
            return null;
        if (HasSoundHeader(log.FullName))
            return (false, $"{log.FullName} ({log.Length} bytes) was left by a run that did not close; " +
                           "SQLite replays the transactions it committed and drops a torn end");
        var copy = CorruptFile.CopyAside(databasePath, "-wal", now);
        return (true, $"{log.FullName} is not a write-ahead log (its header is damaged): SQLite opens {databasePath} " +
                      $"without it and starts it over; kept a copy as {copy}");
    }

    private static bool HasSoundHeader(string path)
    {
        Span<byte> header = stackalloc byte[kHeaderBytes];
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            if (stream.ReadAtLeast(header, kHeaderBytes, throwOnEndOfStream: false) < kHeaderBytes)
                return false;
        }
        var magic = BinaryPrimitives.ReadUInt32BigEndian(header);
        if (magic is not (kMagicLittleEndian or kMagicBigEndian) || BinaryPrimitives.ReadUInt32BigEndian(header[4..]) != kVersion)
            return false;
        var pageSize = BinaryPrimitives.ReadUInt32BigEndian(header[8..]);
        if (pageSize is < 512 or > 65536 || (pageSize & (pageSize - 1)) != 0)
            return false;
        // SQLite's own checksum of the first 24 bytes, over 32-bit words in the byte order the magic names.
        uint s0 = 0, s1 = 0;
        for (var i = 0; i < 24; i += 8)
        {
            s0 = unchecked(s0 + Word(header[i..], magic) + s1);
            s1 = unchecked(s1 + Word(header[(i + 4)..], magic) + s0);
        }
        return s0 == BinaryPrimitives.ReadUInt32BigEndian(header[24..]) && s1 == BinaryPrimitives.ReadUInt32BigEndian(header[28..]);
    }

    private static uint Word(ReadOnlySpan<byte> bytes, uint magic) =>
        magic == kMagicBigEndian ? BinaryPrimitives.ReadUInt32BigEndian(bytes) : BinaryPrimitives.ReadUInt32LittleEndian(bytes);
}
