using System.Buffers.Text;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Glimra.Services.Storage;
using Microsoft.Data.Sqlite;

namespace Glimra.Services.Auth;

/// <summary>
/// The anonymous accounts of the sign-in endpoints: one row per user, and its refresh token kept
/// only as a SHA-256 hash, so the database file alone does not let anyone sign in as a user.
/// A refresh token is good for one refresh, which answers its successor, and for
/// <see cref="RefreshTokenLifetime"/> after it was issued; the time it was issued is part of the
/// token (after the dot), covered by the hash, so it cannot be changed.
/// </summary>
public sealed class AccountStore
{
    /// <summary>How long a refresh token may go unused before it is refused.</summary>
    public static readonly TimeSpan RefreshTokenLifetime = TimeSpan.FromDays(90);

    // Every table with a row per user; "owners" is the owner rules' (OwnerStore).
    private static readonly string[] _userTables = ["auth_refresh_tokens", "auth_profiles", "owners", "auth_accounts"];

    private readonly StudioDatabase _database;
    private readonly TimeProvider _time;

    internal AccountStore(StudioDatabase database, TimeProvider time)
    {
        _database = database;
        _time = time;
        _database.Write((connection, transaction) =>
        {
            StudioDatabase.Execute(connection,
                "CREATE TABLE IF NOT EXISTS auth_accounts(user_id TEXT PRIMARY KEY, created_ms INTEGER NOT NULL) WITHOUT ROWID", transaction);
            StudioDatabase.Execute(connection,
                "CREATE TABLE IF NOT EXISTS auth_refresh_tokens(token_hash TEXT PRIMARY KEY, user_id TEXT NOT NULL) WITHOUT ROWID", transaction);
            StudioDatabase.Execute(connection,
                "CREATE TABLE IF NOT EXISTS auth_profiles(user_id TEXT PRIMARY KEY, display_name TEXT, photo_url TEXT) WITHOUT ROWID", transaction);
        });
    }

    /// <summary>How many users have signed up.</summary>
    public long Count => _database.Read(connection =>
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM auth_accounts";
        return (long)command.ExecuteScalar()!;
    });

    /// <summary>A new anonymous user: its id, its refresh token and when it signed up.</summary>
    internal (string UserId, string RefreshToken, DateTimeOffset Created) Create()
    {
        // 28 characters of base64url, the shape of the cloud's own user ids.
        var userId = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(21));
        var created = _time.GetUtcNow();
        var refreshToken = NewRefreshToken(created);
        _database.Write((connection, transaction) =>
        {
            using var account = connection.CreateCommand();
            account.Transaction = transaction;
            account.CommandText = "INSERT INTO auth_accounts(user_id, created_ms) VALUES($user, $created)";
            account.Parameters.AddWithValue("$user", userId);
            account.Parameters.AddWithValue("$created", created.ToUnixTimeMilliseconds());
            account.ExecuteNonQuery();
            InsertRefreshToken(connection, transaction, refreshToken, userId);
        });
        return (userId, refreshToken, created);
    }

    /// <summary>
    /// Spends a refresh token: its user, when it signed up and the refresh token that replaces it;
    /// or the sign-in API's reason for refusing it ("INVALID_REFRESH_TOKEN" for one never issued or
    /// already spent, "TOKEN_EXPIRED" for one older than <see cref="RefreshTokenLifetime"/>).
    /// </summary>
    internal RefreshResult Redeem(string refreshToken)
    {
        var now = _time.GetUtcNow();
        // Tokens issued before they carried a time have none and are simply replaced.
        if (IssuedAt(refreshToken) is { } issued && now - issued > RefreshTokenLifetime)
            return RefreshResult.Refused("TOKEN_EXPIRED");
        var next = NewRefreshToken(now);
        return _database.Write((connection, transaction) =>
        {
            using var find = connection.CreateCommand();
            find.Transaction = transaction;
            find.CommandText = "SELECT a.user_id, a.created_ms FROM auth_refresh_tokens t JOIN auth_accounts a ON a.user_id = t.user_id " +
                               "WHERE t.token_hash = $hash";
            find.Parameters.AddWithValue("$hash", Hash(refreshToken));
            string userId;
            DateTimeOffset created;
            using (var reader = find.ExecuteReader())
            {
                if (!reader.Read())
                    return RefreshResult.Refused("INVALID_REFRESH_TOKEN");
                userId = reader.GetString(0);
                created = DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(1));
            }
            using var spend = connection.CreateCommand();
            spend.Transaction = transaction;
            spend.CommandText = "DELETE FROM auth_refresh_tokens WHERE token_hash = $hash";
            spend.Parameters.AddWithValue("$hash", Hash(refreshToken));
            spend.ExecuteNonQuery();
            InsertRefreshToken(connection, transaction, next, userId);
            return new RefreshResult(userId, created, next, null);
        });
    }

    /// <summary>One more refresh token for <paramref name="userId"/>, beside those it holds.</summary>
    internal string IssueRefreshToken(string userId)
    {
        var refreshToken = NewRefreshToken(_time.GetUtcNow());
        _database.Write((connection, transaction) => InsertRefreshToken(connection, transaction, refreshToken, userId));
        return refreshToken;
    }

    /// <summary>True when <paramref name="userId"/> has an account.</summary>
    internal bool Exists(string userId) => _database.Read(connection =>
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT 1 FROM auth_accounts WHERE user_id = $user";
        command.Parameters.AddWithValue("$user", userId);
        return command.ExecuteScalar() is not null;
    });

    /// <summary>The account of <paramref name="userId"/> with its profile; null when there is none.</summary>
    internal Account? Find(string userId) => _database.Read(connection =>
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT a.created_ms, p.display_name, p.photo_url FROM auth_accounts a " +
                              "LEFT JOIN auth_profiles p ON p.user_id = a.user_id WHERE a.user_id = $user";
        command.Parameters.AddWithValue("$user", userId);
        using var reader = command.ExecuteReader();
        return reader.Read()
            ? new Account(userId, DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(0)),
                reader.IsDBNull(1) ? null : reader.GetString(1), reader.IsDBNull(2) ? null : reader.GetString(2))
            : null;
    });

    /// <summary>Sets the profile of <paramref name="userId"/> (a null leaves a field as it is; an empty text removes it).</summary>
    internal void UpdateProfile(string userId, string? displayName, string? photoUrl) => _database.Write((connection, transaction) =>
    {
        using var upsert = connection.CreateCommand();
        upsert.Transaction = transaction;
        upsert.CommandText =
            "INSERT INTO auth_profiles(user_id, display_name, photo_url) VALUES($user, nullif($name, ''), nullif($photo, '')) " +
            "ON CONFLICT(user_id) DO UPDATE SET display_name = CASE WHEN $name IS NULL THEN display_name ELSE nullif($name, '') END, " +
            "photo_url = CASE WHEN $photo IS NULL THEN photo_url ELSE nullif($photo, '') END";
        upsert.Parameters.AddWithValue("$user", userId);
        upsert.Parameters.AddWithValue("$name", (object?)displayName ?? DBNull.Value);
        upsert.Parameters.AddWithValue("$photo", (object?)photoUrl ?? DBNull.Value);
        upsert.ExecuteNonQuery();
    });

    /// <summary>
    /// Removes the account of <paramref name="userId"/>: its row, refresh tokens, profile and owner
    /// bindings, in one transaction, and answers the scopes it held. Its records and files stay where they are.
    /// </summary>
    internal List<string> Delete(string userId) => _database.Write((connection, transaction) =>
    {
        var scopes = new List<string>();
        using (var held = connection.CreateCommand())
        {
            held.Transaction = transaction;
            held.CommandText = "SELECT scope FROM owners WHERE user_id = $user";
            held.Parameters.AddWithValue("$user", userId);
            using var reader = held.ExecuteReader();
            while (reader.Read())
                scopes.Add(reader.GetString(0));
        }
        foreach (var table in _userTables)
        {
            using var delete = connection.CreateCommand();
            delete.Transaction = transaction;
            delete.CommandText = $"DELETE FROM {table} WHERE user_id = $user";
            delete.Parameters.AddWithValue("$user", userId);
            delete.ExecuteNonQuery();
        }
        return scopes;
    });

    private static string NewRefreshToken(DateTimeOffset issued) =>
        Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(48)) + "." +
        issued.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);

    private static DateTimeOffset? IssuedAt(string refreshToken)
    {
        var dot = refreshToken.LastIndexOf('.');
        return dot >= 0 && long.TryParse(refreshToken.AsSpan(dot + 1), NumberStyles.None,
            CultureInfo.InvariantCulture, out var seconds) && seconds < 253_402_300_800
            ? DateTimeOffset.FromUnixTimeSeconds(seconds)
            : null;
    }

    private static void InsertRefreshToken(SqliteConnection connection, SqliteTransaction transaction,
        string refreshToken, string userId)
    {
        using var token = connection.CreateCommand();
        token.Transaction = transaction;
        token.CommandText = "INSERT INTO auth_refresh_tokens(token_hash, user_id) VALUES($hash, $user)";
        token.Parameters.AddWithValue("$hash", Hash(refreshToken));
        token.Parameters.AddWithValue("$user", userId);
        token.ExecuteNonQuery();
    }

    private static string Hash(string refreshToken) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(refreshToken)));
}
