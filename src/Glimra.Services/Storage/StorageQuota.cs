using Glimra.Services.Auth;
using Glimra.Services.Database;
using Glimra.Services.Files;

namespace Glimra.Services.Storage;

/// <summary>
/// The two storage quotas: the bytes one user holds (database values and files, over every scope
/// it owns) and the bytes of the whole data folder. A write is refused when what it declares would
/// take either past its limit; one without a declared length, when the limit is already reached.
/// Deleting always works, so a user over its quota can make room.
/// </summary>
internal sealed class StorageQuota(RealtimeDatabase database, FileStore files, OwnerStore owners, string dataDirectory,
    long userBytes, long dataFolderBytes)
{
    /// <summary>Null when <paramref name="userId"/> may store <paramref name="adding"/> more bytes; else why not.</summary>
    public string? Refusal(string userId, long adding)
    {
        var folder = DataFolderBytes();
        if (folder + adding > dataFolderBytes || (adding == 0 && folder >= dataFolderBytes))
            return $"the data folder holds {folder} bytes of at most {dataFolderBytes}";
        var held = UserBytes(userId);
        if (held + adding > userBytes || (adding == 0 && held >= userBytes))
            return $"this user stores {held} bytes of at most {userBytes}; delete something first";
        return null;
    }

    /// <summary>The bytes of database values and files in the scopes <paramref name="userId"/> owns.</summary>
    public long UserBytes(string userId)
    {
        long total = 0;
        foreach (var scope in owners.ScopesOf(userId))
        {
            var (databasePath, filePrefix) = OwnerScope.Contents(scope);
            if (databasePath is not null)
                total += database.ValueBytes(DatabasePath.Parse(databasePath));
            if (filePrefix is not null)
                total += files.BytesUnder(filePrefix);
        }
        return total;
    }

    /// <summary>
    /// The data folder's size: its own files (the SQLite file and its log among them), the stored
    /// objects as recorded, and the picture cache.
    /// </summary>
    public long DataFolderBytes()
    {
        var folder = new DirectoryInfo(dataDirectory);
        long total = 0;
        foreach (var file in folder.EnumerateFiles())
            total += file.Length;
        var pictures = new DirectoryInfo(Path.Combine(dataDirectory, "pictures"));
        if (pictures.Exists)
        {
            foreach (var file in pictures.EnumerateFiles("*", SearchOption.AllDirectories))
                total += file.Length;
        }
        return total + files.BytesUnder("");
    }
}
