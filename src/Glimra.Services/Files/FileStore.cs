using System.Security.Cryptography;
using System.Text;
using Glimra.Services.Hosting;
using Glimra.Services.Storage;
using Microsoft.Data.Sqlite;

namespace Glimra.Services.Files;

/// <summary>
/// The file store behind the Firebase Storage REST endpoints: bytes in <c>files/</c> of the data
/// folder under a hash of the object name, metadata (size, type, MD5, download token) in SQLite.
/// A file is written to a temporary name and renamed into place, so a download never sees half of
/// it; re-uploading a name keeps its download token, so addresses handed out earlier stay valid.
/// </summary>
public sealed class FileStore
{
    internal const string kFolderName = "files";
    private const string kTemporaryFolder = ".incoming";

    private readonly StudioDatabase _database;
    private readonly ServiceAddress _address;
    private readonly TimeProvider _time;
    private readonly string _root;

    internal FileStore(StudioDatabase database, string dataDirectory, string bucket, ServiceAddress address, TimeProvider time)
    {
        _database = database;
        _address = address;
        _time = time;
        Bucket = bucket;
        _root = Path.Combine(dataDirectory, kFolderName, bucket);
        var incoming = Directory.CreateDirectory(Path.Combine(_root, kTemporaryFolder));
        // Uploads cut off by a killed process leave their temporary files; nobody else writes here.
        foreach (var leftover in incoming.EnumerateFiles())
            leftover.Delete();
        _database.Write((connection, transaction) => StudioDatabase.Execute(connection,
            "CREATE TABLE IF NOT EXISTS file_objects(bucket TEXT NOT NULL, name TEXT NOT NULL, size INTEGER NOT NULL, " +
            "content_type TEXT NOT NULL, token TEXT NOT NULL, md5 TEXT NOT NULL, generation INTEGER NOT NULL, " +
            "created_ms INTEGER NOT NULL, updated_ms INTEGER NOT NULL, PRIMARY KEY(bucket, name)) WITHOUT ROWID", transaction));
    }

    /// <summary>The one bucket this store serves.</summary>
    public string Bucket { get; }

    /// <summary>Stores <paramref name="content"/> under <paramref name="name"/> (replacing what was there).</summary>
    /// <exception cref="ArgumentException">The name breaks the rules of <see cref="ObjectName"/>, or the type is not a media type.</exception>
    public StoredObject Save(string name, ReadOnlySpan<byte> content, string contentType)
    {
        if (!ObjectName.IsValid(name, out var reason))
            throw new ArgumentException(reason, nameof(name));
        if (!ContentType.IsValid(contentType, out reason))
            throw new ArgumentException(reason, nameof(contentType));
        var temporary = NewTemporaryPath();
        try
        {
            File.WriteAllBytes(temporary, content);
#pragma warning disable CA5351 // the storage protocol's md5Hash is a checksum clients compare, not a protection
            return Commit(name, temporary, content.Length, Convert.ToBase64String(MD5.HashData(content)), contentType);
#pragma warning restore CA5351
        }
        finally
        {
            File.Delete(temporary);
        }
    }

    /// <summary>
    /// Copies at most <paramref name="limit"/> bytes of <paramref name="content"/> into the store.
    /// Returns null, storing nothing, when the content is longer.
    /// </summary>
    /// <exception cref="InvalidDataException">The content could not be read to its end (a multipart part cut short).</exception>
    internal async Task<StoredObject?> Save(string name, Stream content, string contentType, long limit, CancellationToken cancellation)
    {
        var temporary = NewTemporaryPath();
        try
        {
            long size = 0;
            using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
            await using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, 81920, useAsync: true))
            {
                var buffer = new byte[81920];
                int read;
                while ((read = await ReadContent(content, buffer, cancellation).ConfigureAwait(false)) > 0)
                {
                    size += read;
                    if (size > limit)
                        return null;
                    md5.AppendData(buffer, 0, read);
                    await file.WriteAsync(buffer.AsMemory(0, read), cancellation).ConfigureAwait(false);
                }
            }
            return Commit(name, temporary, size, Convert.ToBase64String(md5.GetHashAndReset()), contentType);
        }
        finally
        {
            File.Delete(temporary);
        }
    }

    // A failed read is the sender's fault and a failed write the disk's: only the first becomes InvalidDataException.
    private static async ValueTask<int> ReadContent(Stream content, Memory<byte> buffer, CancellationToken cancellation)
    {
        try
        {
            return await content.ReadAsync(buffer, cancellation).ConfigureAwait(false);
        }
        catch (IOException error) when (error is not Microsoft.AspNetCore.Http.BadHttpRequestException)
        {
            throw new InvalidDataException(error.Message, error);
        }
    }

    /// <summary>The metadata of <paramref name="name"/>, or null when there is no such object.</summary>
    public StoredObject? Find(string name) => _database.Read(connection =>
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT size, content_type, token, md5, generation, created_ms, updated_ms FROM file_objects " +
                              "WHERE bucket = $bucket AND name = $name";
        command.Parameters.AddWithValue("$bucket", Bucket);
        command.Parameters.AddWithValue("$name", name);
        using var reader = command.ExecuteReader();
        if (!reader.Read())
            return null;
        return new StoredObject(Bucket, name, reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3),
            reader.GetInt64(4), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(5)),
            DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(6)));
    });

    /// <summary>The bytes stored in objects whose names start with <paramref name="prefix"/> ("" for all of them).</summary>
    internal long BytesUnder(string prefix) => _database.Read(connection =>
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT coalesce(sum(size), 0) FROM file_objects WHERE bucket = $bucket AND substr(name, 1, length($prefix)) = $prefix";
        command.Parameters.AddWithValue("$bucket", Bucket);
        command.Parameters.AddWithValue("$prefix", prefix);
        return (long)command.ExecuteScalar()!;
    });

    /// <summary>Up to <paramref name="limit"/> names that start with <paramref name="prefix"/> and sort after <paramref name="after"/>, in order.</summary>
    internal List<string> NamesUnder(string prefix, string after, int limit) => _database.Read(connection =>
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name FROM file_objects WHERE bucket = $bucket AND substr(name, 1, length($prefix)) = $prefix AND name > $after " +
                              "ORDER BY name LIMIT $limit";
        command.Parameters.AddWithValue("$bucket", Bucket);
        command.Parameters.AddWithValue("$prefix", prefix);
        command.Parameters.AddWithValue("$after", after);
        command.Parameters.AddWithValue("$limit", limit);
        using var reader = command.ExecuteReader();
        var names = new List<string>();
        while (reader.Read())
            names.Add(reader.GetString(0));
        return names;
    });

    /// <summary>The bytes of <paramref name="name"/>, or null when there is no such object.</summary>
    public byte[]? ReadAllBytes(string name)
    {
        if (Find(name) is null)
            return null;
        try
        {
            return File.ReadAllBytes(ContentPath(name));
        }
        catch (Exception error) when (error is FileNotFoundException or DirectoryNotFoundException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Removes <paramref name="name"/>; false when there was no such object.</summary>
    public bool Delete(string name)
    {
        var removed = _database.Write((connection, transaction) =>
        {
            using var command = connection.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = "DELETE FROM file_objects WHERE bucket = $bucket AND name = $name";
            command.Parameters.AddWithValue("$bucket", Bucket);
            command.Parameters.AddWithValue("$name", name);
            return command.ExecuteNonQuery() > 0;
        });
        if (removed)
            File.Delete(ContentPath(name));
        return removed;
    }

    /// <summary>
    /// The download address Firebase would give for <paramref name="stored"/>:
    /// <c>&lt;services&gt;/v0/b/&lt;bucket&gt;/o/&lt;escaped name&gt;?alt=media&amp;token=&lt;token&gt;</c>.
    /// </summary>
    public string DownloadAddress(StoredObject stored)
    {
        ArgumentNullException.ThrowIfNull(stored);
        return _address.Absolute(
            $"v0/b/{stored.Bucket}/o/{Uri.EscapeDataString(stored.Name)}?alt=media&token={Uri.EscapeDataString(stored.DownloadToken)}");
    }

    /// <summary>
    /// Reads a download address of this store (any host: only the path and the token count) back
    /// into the object name and token. False for an address of anything else.
    /// </summary>
    public bool TryParseDownloadAddress(string address, out string name, out string token)
    {
        name = "";
        token = "";
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri))
            return false;
        var prefix = $"/v0/b/{Bucket}/o/";
        var path = uri.AbsolutePath;
        if (!path.StartsWith(prefix, StringComparison.Ordinal))
            return false;
        name = Uri.UnescapeDataString(path[prefix.Length..]);
        foreach (var pair in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var equals = pair.IndexOf('=', StringComparison.Ordinal);
            if (equals > 0 && pair[..equals] == "token")
                token = Uri.UnescapeDataString(pair[(equals + 1)..]);
        }
        return ObjectName.IsValid(name, out _);
    }

    /// <summary>Where the bytes of <paramref name="name"/> live: a hash, so no name can reach outside the folder.</summary>
    internal string ContentPath(string name)
    {
        var hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(name)));
        return Path.Combine(_root, hash[..2], hash);
    }

    private string NewTemporaryPath() => Path.Combine(_root, kTemporaryFolder, Guid.NewGuid().ToString("N"));

    private StoredObject Commit(string name, string temporary, long size, string md5, string contentType)
    {
        var target = ContentPath(name);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        var now = _time.GetUtcNow();
        var nowMs = now.ToUnixTimeMilliseconds();
        // The rename and the row are one step for readers: the row is written while holding the
        // writer lock, and the rename happens inside it, so metadata and bytes change together.
        return _database.Write((connection, transaction) =>
        {
            var existing = Find(connection, transaction, name);
            var token = existing?.Token ?? Guid.NewGuid().ToString();
            var created = existing?.CreatedMs ?? nowMs;
            var generation = Math.Max(nowMs * 1000, (existing?.Generation ?? 0) + 1);
            using var upsert = connection.CreateCommand();
            upsert.Transaction = transaction;
            upsert.CommandText =
                "INSERT INTO file_objects(bucket, name, size, content_type, token, md5, generation, created_ms, updated_ms) " +
                "VALUES($bucket, $name, $size, $type, $token, $md5, $generation, $created, $updated) " +
                "ON CONFLICT(bucket, name) DO UPDATE SET size = excluded.size, content_type = excluded.content_type, " +
                "md5 = excluded.md5, generation = excluded.generation, updated_ms = excluded.updated_ms";
            upsert.Parameters.AddWithValue("$bucket", Bucket);
            upsert.Parameters.AddWithValue("$name", name);
            upsert.Parameters.AddWithValue("$size", size);
            upsert.Parameters.AddWithValue("$type", contentType);
            upsert.Parameters.AddWithValue("$token", token);
            upsert.Parameters.AddWithValue("$md5", md5);
            upsert.Parameters.AddWithValue("$generation", generation);
            upsert.Parameters.AddWithValue("$created", created);
            upsert.Parameters.AddWithValue("$updated", nowMs);
            upsert.ExecuteNonQuery();
            File.Move(temporary, target, overwrite: true);
            return new StoredObject(Bucket, name, size, contentType, token, md5, generation,
                DateTimeOffset.FromUnixTimeMilliseconds(created), DateTimeOffset.FromUnixTimeMilliseconds(nowMs));
        });
    }

    private (string Token, long CreatedMs, long Generation)? Find(SqliteConnection connection, SqliteTransaction transaction, string name)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "SELECT token, created_ms, generation FROM file_objects WHERE bucket = $bucket AND name = $name";
        command.Parameters.AddWithValue("$bucket", Bucket);
        command.Parameters.AddWithValue("$name", name);
        using var reader = command.ExecuteReader();
        return reader.Read() ? (reader.GetString(0), reader.GetInt64(1), reader.GetInt64(2)) : null;
    }
}
