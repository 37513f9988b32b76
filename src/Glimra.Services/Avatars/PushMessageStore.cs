/*
 * Keeps push messages in one SQLite table, with times as Unix milliseconds and the row id as the
 * order. The constructor creates the table and its token index when they are missing, so they
 * exist before any other call. Record inserts a row and hands it back as a record; List and Count
 * read with the same optional token filter.
 */
using System.Globalization;
using Glimra.Services.Storage;

namespace Glimra.Services.Avatars;

/// <summary>The push messages the avatar backend recorded, in SQLite, and their read side.</summary>
public sealed class PushMessageStore
{
    private readonly StudioDatabase _database;
    private readonly TimeProvider _time;

    internal PushMessageStore(StudioDatabase database, TimeProvider time)
    {
        _database = database;
        _time = time;
        _database.Write((connection, transaction) =>
        {
            StudioDatabase.Execute(connection,
                "CREATE TABLE IF NOT EXISTS push_messages(id INTEGER PRIMARY KEY, created_ms INTEGER NOT NULL, token TEXT NOT NULL, " +
                "user_id TEXT NOT NULL, title TEXT NOT NULL, body TEXT NOT NULL, data TEXT NOT NULL)", transaction);
            StudioDatabase.Execute(connection, "CREATE INDEX IF NOT EXISTS push_messages_token ON push_messages(token)", transaction);
        });
    }

    internal PushMessage Record(string token, string userId, string title, string body, string dataJson)
    {
        var now = _time.GetUtcNow();
        var id = _database.Write((connection, transaction) =>
        {
            using var insert = connection.CreateCommand();
            insert.Transaction = transaction;
            insert.CommandText = "INSERT INTO push_messages(created_ms, token, user_id, title, body, data) " +
                                 "VALUES($created, $token, $user, $title, $body, $data) RETURNING id";
            insert.Parameters.AddWithValue("$created", now.ToUnixTimeMilliseconds());
            insert.Parameters.AddWithValue("$token", token);
            insert.Parameters.AddWithValue("$user", userId);
            insert.Parameters.AddWithValue("$title", title);
            insert.Parameters.AddWithValue("$body", body);
            insert.Parameters.AddWithValue("$data", dataJson);
            // RETURNING makes the insert yield the new row's id as its single result, so no second
            // query is needed to learn it.
            return Convert.ToInt64(insert.ExecuteScalar(), CultureInfo.InvariantCulture);
        });
        // The time is cut to whole milliseconds, as it is in the column, so this record carries
        // the same time as the one List reads later: a fraction of .1234567 s becomes .123 s in
        // both.
        return new PushMessage(id, DateTimeOffset.FromUnixTimeMilliseconds(now.ToUnixTimeMilliseconds()), token, userId, title, body, dataJson);
    }

    /// <summary>The recorded messages, oldest first; only those to <paramref name="token"/> when given.</summary>
    public IReadOnlyList<PushMessage> List(string? token = null, int limit = 1000) => _database.Read(connection =>
    {
        using var command = connection.CreateCommand();
        var filter = token is null ? "" : "WHERE token = $token";
        // The inner query takes the newest rows and the outer one puts them back in ascending
        // order. With ids 1 to 5 and a limit of 2, the inner query gives 5 and 4, and the result
        // is 4, 5.
        command.CommandText = "SELECT * FROM (SELECT id, created_ms, token, user_id, title, body, data FROM push_messages " +
                              $"{filter} ORDER BY id DESC LIMIT $limit) ORDER BY id";
        if (token is not null)
            command.Parameters.AddWithValue("$token", token);
        // SQLite reads a negative LIMIT as no limit at all, so negative values become 0, which
        // returns no rows.
        command.Parameters.AddWithValue("$limit", Math.Max(0, limit));
        using var reader = command.ExecuteReader();
        var messages = new List<PushMessage>();
        while (reader.Read())
        {
            // Columns are read by position, so these ordinals must follow the order of the inner
            // select: id, created_ms, token and so on.
            messages.Add(new PushMessage(reader.GetInt64(0), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(1)), reader.GetString(2),
                reader.GetString(3), reader.GetString(4), reader.GetString(5), reader.GetString(6)));
        }
        return messages;
    });

    /// <summary>How many messages were recorded, to <paramref name="token"/> when given.</summary>
    public int Count(string? token = null) => _database.Read(connection =>
    {
        using var command = connection.CreateCommand();
        command.CommandText = token is null ? "SELECT COUNT(*) FROM push_messages" : "SELECT COUNT(*) FROM push_messages WHERE token = $token";
        if (token is not null)
            command.Parameters.AddWithValue("$token", token);
        return Convert.ToInt32(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    });
}
