using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using Glimra.Services.Storage;

namespace Glimra.Services.Auth;

/// <summary>
/// The anonymous accounts of the sign-in endpoints: one row per user, and its refresh token kept
/// only as a SHA-256 hash, so the database file alone does not let anyone sign in as a user.
/// </summary>
public sealed class AccountStore
{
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
        var refreshToken = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(48));
        var created = _time.GetUtcNow();
        _database.Write((connection, transaction) =>
        {
            using var account = connection.CreateCommand();
            account.Transaction = transaction;
            account.CommandText = "INSERT INTO auth_accounts(user_id, created_ms) VALUES($user, $created)";
            account.Parameters.AddWithValue("$user", userId);
            account.Parameters.AddWithValue("$created", created.ToUnixTimeMilliseconds());
            account.ExecuteNonQuery();
            using var token = connection.CreateCommand();
            token.Transaction = transaction;
            token.CommandText = "INSERT INTO auth_refresh_tokens(token_hash, user_id) VALUES($hash, $user)";
            token.Parameters.AddWithValue("$hash", Hash(refreshToken));
            token.Parameters.AddWithValue("$user", userId);
            token.ExecuteNonQuery();
        });
        return (userId, refreshToken, created);
    }

    /// <summary>The user a refresh token belongs to and when it signed up; null for a token never issued.</summary>
    internal (string UserId, DateTimeOffset Created)? Redeem(string refreshToken) => _database.Read(connection =>
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT a.user_id, a.created_ms FROM auth_refresh_tokens t JOIN auth_accounts a ON a.user_id = t.user_id " +
                              "WHERE t.token_hash = $hash";
        command.Parameters.AddWithValue("$hash", Hash(refreshToken));
        using var reader = command.ExecuteReader();
        return reader.Read()
            ? (reader.GetString(0), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(1)))
            : ((string, DateTimeOffset)?)null;
    });

    private static string Hash(string refreshToken) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(refreshToken)));
}
