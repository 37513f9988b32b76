using Microsoft.Data.Sqlite;

namespace Glimra.Services.Storage;

/// <summary>Tells a write the disk had no room for from other failures, whoever threw it (SQLite or the file system).</summary>
internal static class DiskFull
{
    private const int kSqliteFull = 13;
    private const int kNoSpaceOnDevice = 28; // ENOSPC, which .NET keeps as the HResult on Unix
    private const int kWindowsDiskFull = unchecked((int)0x80070070);
    private const int kWindowsHandleDiskFull = unchecked((int)0x80070027);

    public static bool Is(Exception? error)
    {
        for (; error is not null; error = error.InnerException)
        {
            if (error is SqliteException { SqliteErrorCode: kSqliteFull } ||
                error is IOException { HResult: kNoSpaceOnDevice or kWindowsDiskFull or kWindowsHandleDiskFull })
                return true;
        }
        return false;
    }
}
