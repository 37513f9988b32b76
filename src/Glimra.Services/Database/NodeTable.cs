using Glimra.Services.Storage;
using Microsoft.Data.Sqlite;

namespace Glimra.Services.Database;

/// <summary>
/// The table of the database's rows, <c>rtdb_nodes(path, value)</c>: a table with row ids whose
/// <c>path</c> (the <see cref="NodeKey"/> form, a BLOB) is a unique index. An earlier layout kept
/// the rows in the key tree itself (WITHOUT ROWID, the path as text), where a large value made every
/// lookup near it read all of its pages; a file in that layout is converted at the first start.
/// </summary>
internal static class NodeTable
{
    private const string kCreate = "CREATE TABLE IF NOT EXISTS rtdb_nodes(path BLOB NOT NULL UNIQUE, value TEXT NOT NULL)";

    public static void Create(SqliteConnection connection, SqliteTransaction transaction)
    {
        using var layout = connection.CreateCommand();
        layout.Transaction = transaction;
        layout.CommandText = "SELECT sql FROM sqlite_schema WHERE type = 'table' AND name = 'rtdb_nodes'";
        var sql = layout.ExecuteScalar() as string;
        if (sql is null || !sql.Contains("WITHOUT ROWID", StringComparison.OrdinalIgnoreCase))
        {
            StudioDatabase.Execute(connection, kCreate, transaction);
            return;
        }
        StudioDatabase.Execute(connection, "ALTER TABLE rtdb_nodes RENAME TO rtdb_nodes_text_keys", transaction);
        StudioDatabase.Execute(connection, kCreate, transaction);
        StudioDatabase.Execute(connection, "INSERT INTO rtdb_nodes(path, value) SELECT path, value FROM rtdb_nodes_text_keys", transaction);
        StudioDatabase.Execute(connection, "DROP TABLE rtdb_nodes_text_keys", transaction);
        ConvertTextKeys(connection, transaction);
    }

    /// <summary>
    /// Rewrites the rows whose path is still text ("users/abc/x", from the earlier layout, or copied
    /// back from a damaged file in it) into the stored form.
    /// </summary>
    public static void ConvertTextKeys(SqliteConnection connection, SqliteTransaction transaction)
    {
        using var select = connection.CreateCommand();
        select.Transaction = transaction;
        select.CommandText = "SELECT rowid, path FROM rtdb_nodes WHERE typeof(path) = 'text'";
        var rows = new List<(long Id, byte[] Key)>();
        using (var reader = select.ExecuteReader())
        {
            while (reader.Read())
            {
                rows.Add((reader.GetInt64(0), NodeKey.Of(DatabasePath.Parse(reader.GetString(1)))));
            }
        }
        using var update = connection.CreateCommand();
        update.Transaction = transaction;
        update.CommandText = "UPDATE OR REPLACE rtdb_nodes SET path = $key WHERE rowid = $id";
        var key = update.Parameters.Add("$key", SqliteType.Blob);
        var id = update.Parameters.Add("$id", SqliteType.Integer);
        foreach (var row in rows)
        {
            key.Value = row.Key;
            id.Value = row.Id;
            update.ExecuteNonQuery();
        }
    }
}
