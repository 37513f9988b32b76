/*
 * Keeps reported experiment assignments in the SQLite table variant_reports and reads them back.
 * The constructor creates the table when needed, so the other methods can rely on it. Store adds
 * rows through StudioDatabase.Write, while Count and List query through StudioDatabase.Read. The
 * row id, which SQLite assigns on insert, gives the order List works by.
 */
using Glimra.Services.Storage;
using Microsoft.Data.Sqlite;

namespace Glimra.Services.Config;

/// <summary>The stored variant reports, one row per reported assignment, and their read side.</summary>
public sealed class VariantReportStore
{
    private readonly StudioDatabase _database;
    private readonly TimeProvider _time;

    internal VariantReportStore(StudioDatabase database, TimeProvider time)
    {
        _database = database;
        _time = time;
        // IF NOT EXISTS leaves a table from an earlier run untouched, so changing the columns here
        // does not alter an existing database.
        _database.Write((connection, transaction) => StudioDatabase.Execute(connection,
            "CREATE TABLE IF NOT EXISTS variant_reports(" +
            "id INTEGER PRIMARY KEY, received_ms INTEGER NOT NULL, idfa TEXT, idfv TEXT, idfm TEXT, " +
            "experiment_id INTEGER NOT NULL, variant_id INTEGER NOT NULL)", transaction));
    }

    internal void Store(string? idfa, string? idfv, string? idfm, IReadOnlyList<(int ExperimentId, int VariantId)> variants)
    {
        // Taken once, so all assignments of one report carry the same received time.
        var now = _time.GetUtcNow().ToUnixTimeMilliseconds();
        _database.Write((connection, transaction) =>
        {
            using var insert = connection.CreateCommand();
            // Microsoft.Data.Sqlite refuses to run a command on a connection with an open
            // transaction unless the command is tied to it.
            insert.Transaction = transaction;
            insert.CommandText = "INSERT INTO variant_reports(received_ms, idfa, idfv, idfm, experiment_id, variant_id) " +
                                 "VALUES($received, $idfa, $idfv, $idfm, $experiment, $variant)";
            insert.Parameters.AddWithValue("$received", now);
            // A parameter whose value is a plain null is rejected when the command runs; DBNull is
            // what stores SQL NULL.
            insert.Parameters.AddWithValue("$idfa", (object?)idfa ?? DBNull.Value);
            insert.Parameters.AddWithValue("$idfv", (object?)idfv ?? DBNull.Value);
            insert.Parameters.AddWithValue("$idfm", (object?)idfm ?? DBNull.Value);
            // These two parameters are added once and given new values per row, so one command
            // serves the whole list. With an empty list it never runs and nothing is stored.
            var experiment = insert.Parameters.Add("$experiment", SqliteType.Integer);
            var variant = insert.Parameters.Add("$variant", SqliteType.Integer);
            foreach (var (experimentId, variantId) in variants)
            {
                experiment.Value = experimentId;
                variant.Value = variantId;
                insert.ExecuteNonQuery();
            }
        });
    }

    /// <summary>Number of stored assignments, optionally of one experiment.</summary>
    public int Count(int? experimentId = null) => _database.Read(connection =>
    {
        using var command = connection.CreateCommand();
        command.CommandText = experimentId is null
            ? "SELECT COUNT(*) FROM variant_reports"
            : "SELECT COUNT(*) FROM variant_reports WHERE experiment_id = $experiment";
        if (experimentId is { } id)
            command.Parameters.AddWithValue("$experiment", id);
        // COUNT(*) arrives as a 64-bit integer; the conversion throws OverflowException beyond the
        // int range instead of wrapping.
        return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    });

    /// <summary>The stored assignments, oldest first, at most <paramref name="limit"/> of the newest.</summary>
    public IReadOnlyList<VariantReport> List(int limit = 1000) => _database.Read(connection =>
    {
        using var command = connection.CreateCommand();
        // The inner query picks the newest rows, the outer one turns them back to oldest first:
        // with ids 1 to 5 and a limit of 2 it picks 5 and 4 and returns 4, 5.
        command.CommandText = "SELECT * FROM (SELECT id, received_ms, idfa, idfv, idfm, experiment_id, variant_id " +
                              "FROM variant_reports ORDER BY id DESC LIMIT $limit) ORDER BY id";
        command.Parameters.AddWithValue("$limit", limit);
        using var reader = command.ExecuteReader();
        var reports = new List<VariantReport>();
        while (reader.Read())
        {
            // Columns are read by position, so this must follow the order of the inner SELECT.
            // Times come back in UTC, to the millisecond.
            reports.Add(new VariantReport(reader.GetInt64(0), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(1)),
                reader.IsDBNull(2) ? null : reader.GetString(2), reader.IsDBNull(3) ? null : reader.GetString(3),
                reader.IsDBNull(4) ? null : reader.GetString(4), reader.GetInt32(5), reader.GetInt32(6)));
        }
        return reports;
    });
}
