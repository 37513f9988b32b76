/*
 * Damages the database file or its write-ahead log in a chosen way, starts the services on that
 * folder, and checks what they kept, what they moved aside and what they logged. Most tests fill a
 * running host, stop it, spoil one table's page with DamagePageOf and restart on the same folder.
 * Stopping first matters, because the damage is written straight into the file. The tests for a
 * foreign file and for a killed run prepare a folder by hand and start on it instead.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Glimra.Services.Tests;

/// <summary>
/// The services start on a data folder whose database was damaged: the file is moved aside with a
/// line naming both files, a fresh one is used, and what is still good (pictures, files, readable
/// tables) stays. A write-ahead log left by a killed run is replayed, or copied aside when broken.
/// </summary>
public sealed class DamagedFileTests
{
    private const string kEvent = """{"events":[{"event_name":"kept","event_params":null,"event_time_ms":1}]}""";

    [Fact]
    public async Task AFileThatIsNotADatabaseIsMovedAsideAndPicturesAndFilesStay()
    {
        var directory = new TempDirectory();
        var database = Path.Combine(directory.Path, "studio.db");
        // About 9,000 bytes of text: large enough to look like a real file, but without the header
        // every SQLite database begins with.
        File.WriteAllText(database, string.Concat(Enumerable.Repeat("this is not a database ", 400)));
        // These files are put on disk without any database row, so they show that setting the
        // database aside leaves the folders next to it alone.
        var picture = Planted(directory, Path.Combine("pictures", "v1", "1.png"));
        var upload = Planted(directory, Path.Combine("files", StudioServicesOptions.DefaultBucketName, "ab", "ab12"));

        await using var studio = await StudioTestHost.Start(directory: directory);

        Assert.Equal(HttpStatusCode.OK, (await studio.Client.GetAsync("status")).StatusCode);
        // The suffix after corrupt- differs from run to run, so the file is found by pattern, and
        // Single also rules out a second copy.
        var aside = Assert.Single(Directory.GetFiles(directory.Path, "studio.db.corrupt-*"));
        Assert.StartsWith("this is not a database", File.ReadAllText(aside), StringComparison.Ordinal);
        Assert.True(studio.Logs.Contains(LogLevel.Error, database));
        Assert.True(studio.Logs.Contains(LogLevel.Error, aside));
        Assert.True(File.Exists(picture));
        Assert.True(File.Exists(upload));
        // A write shows that the fresh database is usable, not only that the services answer.
        Assert.Equal(HttpStatusCode.OK, (await studio.Client.PutAsync($"rtdb/{StudioTestHost.Record}/a.json", StudioTestHost.Json("1"))).StatusCode);
    }

    [Fact]
    public async Task TheStandaloneServicesStartOnADamagedFileToo()
    {
        using var directory = new TempDirectory();
        File.WriteAllText(Path.Combine(directory.Path, "studio.db"), string.Concat(Enumerable.Repeat("not a database ", 400)));
        using var process = Standalone.Start("--data-dir", directory.Path);
        try
        {
            using var client = new HttpClient { BaseAddress = await Standalone.WaitForAddress(process) };
            Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("status")).StatusCode);
            Assert.Single(Directory.GetFiles(directory.Path, "studio.db.corrupt-*"));
        }
        finally
        {
            // The process has to be gone before the directory is disposed at the end of the
            // method, since it works on files in there.
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
    }

    [Fact]
    public async Task ADatabaseWithADamagedTableKeepsTheUploadsAndEventsItCanStillRead()
    {
        await using var studio = await StudioTestHost.Start();
        var metadata = await FileStoreTests.Upload(studio, "avatars/u/inputImages/1.png", [1, 2, 3], "image/png");
        // The address is built before the damage and carries the token from the upload's metadata.
        // It works afterwards only if the recovered database still knows both the file and its
        // token.
        var address = $"v0/b/{metadata["bucket"]}/o/{Uri.EscapeDataString("avatars/u/inputImages/1.png")}?alt=media&token={metadata["downloadTokens"]}";
        await studio.Authorized.PostAsync("collector/event", StudioTestHost.Json(kEvent));
        await studio.Client.PutAsync("rtdb/users/u.json", StudioTestHost.Json("""{"photosReady":false}"""));
        // With the services stopped, the file is complete and no open connection can write over
        // the damage or answer from its cache.
        await studio.Host.StopAsync();
        DamagePageOf(Path.Combine(studio.Directory.Path, "studio.db"), "rtdb_nodes");

        await studio.Restart();

        Assert.Single(Directory.GetFiles(studio.Directory.Path, "studio.db.corrupt-*"));
        var download = await studio.Client.GetAsync(address);
        Assert.Equal(HttpStatusCode.OK, download.StatusCode);
        Assert.Equal([1, 2, 3], await download.Content.ReadAsByteArrayAsync());
        Assert.Equal("kept", Assert.Single(studio.Host.Collector.GetEvents()).Name);
        Assert.True(studio.Logs.Contains(LogLevel.Warning, "Could not recover rtdb_nodes"));
        // The damaged table's contents are lost, and a path without data reads as null instead of
        // failing. The write after it shows that the table exists again.
        Assert.Equal("null", await studio.Client.GetStringAsync("rtdb/users/u.json"));
        Assert.Equal(HttpStatusCode.OK, (await studio.Client.PutAsync("rtdb/users/u.json", StudioTestHost.Json("true"))).StatusCode);
    }

    [Fact]
    public async Task ADatabaseWithADamagedTableKeepsItsAccountsRefreshTokensAndOwners()
    {
        await using var studio = await StudioTestHost.Start();
        await studio.Authorized.PostAsync("collector/event", StudioTestHost.Json(kEvent));
        Assert.Equal(HttpStatusCode.OK, (await studio.Client.PutAsync("rtdb/users/u.json", StudioTestHost.Json("true"))).StatusCode);
        await studio.Host.StopAsync();
        // This time the event table is hit, so the accounts, the refresh tokens and the rtdb data
        // must all come through the recovery.
        DamagePageOf(Path.Combine(studio.Directory.Path, "studio.db"), "collector_events");

        await studio.Restart();

        Assert.Single(Directory.GetFiles(studio.Directory.Path, "studio.db.corrupt-*"));
        using var form = new FormUrlEncodedContent([new("grant_type", "refresh_token"), new("refresh_token", studio.User.RefreshToken)]);
        using var refreshed = await studio.Anonymous.PostAsync(StudioTestHost.TokenPath, form);
        var answer = JsonNode.Parse(await refreshed.Content.ReadAsStringAsync())!;
        // The same user id must come back, which needs the refresh token and the account it
        // belongs to.
        Assert.Equal(studio.User.UserId, (string?)answer["user_id"]);
        Assert.Equal("true", await studio.Client.GetStringAsync("rtdb/users/u.json"));
        Assert.True(studio.Logs.Contains(LogLevel.Warning, "rows of auth_accounts"));
        Assert.True(studio.Logs.Contains(LogLevel.Warning, "rows of auth_refresh_tokens"));
    }

    [Fact]
    public async Task DamageInAFileTooLargeToCheckAtTheStartIsFoundAfterItAndHandledAtTheNextStart()
    {
        await using var studio = await StudioTestHost.Start();
        await studio.Authorized.PostAsync("collector/event", StudioTestHost.Json(kEvent));
        Assert.Equal(HttpStatusCode.OK, (await studio.Client.PutAsync("rtdb/users/u.json", StudioTestHost.Json("true"))).StatusCode);
        await studio.Host.StopAsync();
        var database = Path.Combine(studio.Directory.Path, "studio.db");
        DamagePageOf(database, "collector_events");

        // A limit of zero bytes makes any file count as too large, so the check is put off until
        // after the start without a huge database being needed.
        await studio.Restart(options => options.IntegrityCheckAtStartBytes = 0);

        // The services answer before the check is done, and go on answering once it has found the damage.
        Assert.Equal("true", await studio.Client.GetStringAsync("rtdb/users/u.json"));
        // The check runs beside the services, so the test has to wait for its log line.
        await Eventually.Until(() => studio.Logs.Contains(LogLevel.Error, "found after the start"), found => found, "the check after the start");
        // Nothing is moved while the file is in use; the .damaged file next to it only marks it
        // for the next start.
        Assert.Empty(Directory.GetFiles(studio.Directory.Path, "studio.db.corrupt-*"));
        Assert.True(File.Exists(database + ".damaged"));
        Assert.Equal("true", await studio.Client.GetStringAsync("rtdb/users/u.json"));

        await studio.Restart();

        Assert.Single(Directory.GetFiles(studio.Directory.Path, "studio.db.corrupt-*"));
        // The marker is gone once it has been dealt with; if it stayed, later starts would still
        // take the file for damaged.
        Assert.False(File.Exists(database + ".damaged"));
        Assert.True(studio.Logs.Contains(LogLevel.Error, "the integrity check after the last start found"));
        Assert.Equal("true", await studio.Client.GetStringAsync("rtdb/users/u.json"));
    }

    [Fact]
    public async Task AWriteAheadLogLeftByAKilledRunIsReplayedUpToItsTornEnd()
    {
        var killed = new TempDirectory();
        await using (var running = await StudioTestHost.Start())
        {
            // The copies must be made while the services run, because closing the last connection
            // folds the log into the database and removes it.
            await running.Authorized.PostAsync("collector/event", StudioTestHost.Json(kEvent));
            // What a kill -9 leaves: the file and its log as they are while the services run.
            File.Copy(Path.Combine(running.Directory.Path, "studio.db"), Path.Combine(killed.Path, "studio.db"));
            File.Copy(Path.Combine(running.Directory.Path, "studio.db-wal"), Path.Combine(killed.Path, "studio.db-wal"));
        }
        // 1,000 zero bytes form no valid frame and imitate a write that was cut short. Replay has
        // to stop there and still keep the complete frames before them.
        using (var log = new FileStream(Path.Combine(killed.Path, "studio.db-wal"), FileMode.Append))
            log.Write(new byte[1000]);

        await using var studio = await StudioTestHost.Start(directory: killed);

        Assert.Equal("kept", Assert.Single(studio.Host.Collector.GetEvents()).Name);
        Assert.True(studio.Logs.Contains(LogLevel.Information, "was left by a run that did not close"));
        // A torn end is normal after a kill, so neither file may be treated as corrupt.
        Assert.Empty(Directory.GetFiles(killed.Path, "*.corrupt-*"));
    }

    [Fact]
    public async Task AWriteAheadLogWithADamagedHeaderIsCopiedAsideAndTheFileUsedWithoutIt()
    {
        await using var studio = await StudioTestHost.Start();
        await studio.Authorized.PostAsync("collector/event", StudioTestHost.Json(kEvent));
        await studio.Host.StopAsync();
        var log = Path.Combine(studio.Directory.Path, "studio.db-wal");
        // The clean stop has already put the event into the database itself, so this log holds
        // nothing of value. Its text does not begin with a valid log header, and SQLite cannot
        // replay it.
        File.WriteAllBytes(log, Encoding.ASCII.GetBytes(new string('x', 4096)));

        await studio.Restart();

        Assert.Equal("kept", Assert.Single(studio.Host.Collector.GetEvents()).Name);
        // The pattern ends in -wal: it is the log that is set aside here, while the database stays
        // in use.
        var aside = Assert.Single(Directory.GetFiles(studio.Directory.Path, "studio.db.corrupt-*-wal"));
        Assert.True(studio.Logs.Contains(LogLevel.Warning, log));
        Assert.True(studio.Logs.Contains(LogLevel.Warning, aside));
        Assert.Equal(HttpStatusCode.OK, (await studio.Authorized.PostAsync("collector/event", StudioTestHost.Json(kEvent))).StatusCode);
    }

    /// <summary>
    /// Creates the folders too, since the services have not yet run on this directory, and returns
    /// the full path for the later check.
    /// </summary>
    private static string Planted(TempDirectory directory, string relative)
    {
        var path = Path.Combine(directory.Path, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, [9, 9, 9]);
        return path;
    }

    /// <summary>Overwrites the first page of <paramref name="table"/> with noise, as a bad sector would.</summary>
    internal static void DamagePageOf(string database, string table)
    {
        long page, size;
        // Without pooling, disposing the connection really closes the file before it is opened for
        // writing below.
        using (var connection = new SqliteConnection($"Data Source={database};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // The root page is where SQLite enters a table. Losing it cuts off the table's rows,
            // while the schema and the other tables, which have pages of their own, stay readable.
            command.CommandText = $"SELECT rootpage FROM sqlite_schema WHERE name = '{table}'";
            page = (long)command.ExecuteScalar()!;
            command.CommandText = "PRAGMA page_size";
            size = (long)command.ExecuteScalar()!;
        }
        using var file = new FileStream(database, FileMode.Open, FileAccess.Write);
        // SQLite counts pages from 1, so with pages of 4,096 bytes page 5 begins at byte 16,384.
        file.Position = (page - 1) * size;
        // The pattern starts 7, 38, 69, and the cast keeps the low eight bits. The first byte of a
        // table page gives its kind, and 7 is not a valid one, so reading the table fails instead
        // of returning wrong rows.
        file.Write(Enumerable.Range(0, (int)size).Select(i => (byte)(i * 31 + 7)).ToArray());
    }
}
