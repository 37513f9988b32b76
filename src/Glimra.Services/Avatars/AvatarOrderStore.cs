/*
 * Persists avatar orders in the avatar_orders table through StudioDatabase, which hands each write
 * a connection and transaction. The constructor creates the table before any other method can run.
 * Save replaces a user's whole row and Delete removes it, while Find and Unfinished share Query,
 * which turns rows back into records.
 */
using Glimra.Services.Storage;

namespace Glimra.Services.Avatars;

/// <summary>
/// The avatar orders in SQLite, one row per user, so an order still waiting when the process ends
/// is picked up again at the next start.
/// </summary>
internal sealed class AvatarOrderStore
{
    private readonly StudioDatabase _database;

    public AvatarOrderStore(StudioDatabase database)
    {
        _database = database;
        // An existing table is left as it is, so a column changed here does not reach databases
        // that already have the table.
        _database.Write((connection, transaction) => StudioDatabase.Execute(connection,
            "CREATE TABLE IF NOT EXISTS avatar_orders(user_id TEXT PRIMARY KEY, state TEXT NOT NULL, attempts INTEGER NOT NULL, " +
            "due_ms INTEGER NOT NULL, error TEXT) WITHOUT ROWID", transaction));
    }

    public void Save(AvatarOrder order) => _database.Write((connection, transaction) =>
    {
        using var upsert = connection.CreateCommand();
        upsert.Transaction = transaction;
        upsert.CommandText = "INSERT INTO avatar_orders(user_id, state, attempts, due_ms, error) VALUES($user, $state, $attempts, $due, $error) " +
                             "ON CONFLICT(user_id) DO UPDATE SET state = excluded.state, attempts = excluded.attempts, " +
                             "due_ms = excluded.due_ms, error = excluded.error";
        upsert.Parameters.AddWithValue("$user", order.UserId);
        // The state is stored by name. Unfinished matches those names in SQL and Query parses
        // them, so renaming an enum member strands the rows already written.
        upsert.Parameters.AddWithValue("$state", order.State.ToString());
        upsert.Parameters.AddWithValue("$attempts", order.Attempts);
        // Whole milliseconds only: finer ticks and the original offset are dropped, and Query
        // returns the time in UTC.
        upsert.Parameters.AddWithValue("$due", order.DueAt.ToUnixTimeMilliseconds());
        upsert.Parameters.AddWithValue("$error", (object?)order.Error ?? DBNull.Value);
        upsert.ExecuteNonQuery();
    });

    public void Delete(string userId) => _database.Write((connection, transaction) =>
    {
        using var delete = connection.CreateCommand();
        delete.Transaction = transaction;
        delete.CommandText = "DELETE FROM avatar_orders WHERE user_id = $user";
        delete.Parameters.AddWithValue("$user", userId);
        delete.ExecuteNonQuery();
    });

    public AvatarOrder? Find(string userId) => Query("WHERE user_id = $user", userId).FirstOrDefault();

    /// <summary>Orders that were waiting or being worked on when the process last stopped.</summary>
    public IReadOnlyList<AvatarOrder> Unfinished() => Query("WHERE state IN ('Pending', 'Processing')", null);

    private List<AvatarOrder> Query(string filter, string? userId) => _database.Read(connection =>
    {
        using var command = connection.CreateCommand();
        // The filter becomes part of the SQL text, so callers pass fixed clauses and send values
        // through $user. The column order must match the ordinals read below.
        command.CommandText = $"SELECT user_id, state, attempts, due_ms, error FROM avatar_orders {filter}";
        if (userId is not null)
            command.Parameters.AddWithValue("$user", userId);
        using var reader = command.ExecuteReader();
        var orders = new List<AvatarOrder>();
        while (reader.Read())
        {
            orders.Add(new AvatarOrder(reader.GetString(0), Enum.Parse<AvatarOrderState>(reader.GetString(1)), reader.GetInt32(2),
                DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(3)), reader.IsDBNull(4) ? null : reader.GetString(4)));
        }
        return orders;
    });
}
