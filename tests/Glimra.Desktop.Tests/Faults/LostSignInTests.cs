/*
 * Starts the real app twice on one temporary data folder and damages its sign-in in between. After
 * the first run a marker is written to the user's record through the same services, hosted inside
 * the test process, and after the second run it is read back the same way. App and test meet in
 * that folder: the refresh token file, the device id, the log and the studio folder. The steps
 * must stay in sequence, because the app's run has to end before the test opens the services or
 * the database on those files.
 */
using System.Net;
using System.Text.Json.Nodes;
using Glimra.Desktop.Platform;
using Glimra.Desktop.Tests.Harness;
using Glimra.Services;
using Glimra.Services.Hosting;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Glimra.Desktop.Tests.Faults;

/// <summary>
/// The real headless app with its embedded services loses its sign-in (its refresh token file is
/// damaged, or the services' account tables are) and still gets back to its own record.
/// </summary>
public sealed class LostSignInTests : IDisposable
{
    /// <summary>
    /// The inner quotes belong to the value: it is pasted unescaped into the JSON body and later
    /// compared with ToJsonString, which returns a string with its quotes.
    /// </summary>
    private const string kMarker = "\"written before the sign-in was lost\"";
    private readonly string _data = Directory.CreateTempSubdirectory("glimra-lost-sign-in-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private string Studio => Path.Combine(_data, "studio");

    private string RefreshTokenFile => Path.Combine(_data, CloudSignIn.kRefreshTokenFileName);

    /// <summary>
    /// Each text selects a branch in Damage, so a new entry needs a branch there too; "missing" has
    /// none because deleting the file is the whole damage.
    /// </summary>
    public static TheoryData<string> Damages =>
        ["missing", "empty", "zeroed", "truncated", "a folder", "4 KB of garbage", "the account tables of studio.db"];

    [Theory]
    [MemberData(nameof(Damages))]
    public async Task TheAppGetsBackToItsOwnRecordAfterLosingItsSignIn(string damage)
    {
        RunUntilSignedIn();
        // This needs the first run to be over: the refresh token, the device id and the services'
        // access token are read from files in the data folder.
        await WithServices(async client => Assert.Equal(HttpStatusCode.OK, (await client.PutAsync(RecordPath(await IdToken(client)),
            new StringContent($$"""{"marker":{{kMarker}}}"""))).StatusCode));
        // Kept from before the damage, both to size the damaged file and to prove at the end that
        // the app stored a different token.
        var token = File.ReadAllText(RefreshTokenFile);
        Damage(damage, token);

        var log = RunUntilSignedIn();

        // A missing file is exempt from the check for the log line; every other damage must
        // produce exactly one.
        if (damage != "missing")
            Assert.Single(log.Split('\n'), line => line.Contains("as a new user", StringComparison.Ordinal));
        Assert.DoesNotContain("could not be read", log, StringComparison.Ordinal);
        Assert.DoesNotContain("Permission denied", log, StringComparison.Ordinal);
        await WithServices(async client =>
        {
            var record = JsonNode.Parse(await client.GetStringAsync(RecordPath(await IdToken(client))))!;
            Assert.Equal(kMarker, record["marker"]!.ToJsonString());
        });
        Assert.NotEqual(token, File.ReadAllText(RefreshTokenFile));
    }

    private void Damage(string damage, string token)
    {
        if (damage == "the account tables of studio.db")
        {
            // The token file stays intact in this case, so what fails is the services' knowledge
            // of the account.
            DamageRootPageOf(Path.Combine(Studio, "studio.db"), "auth_accounts");
            return;
        }
        // Deleting first also clears the path for the folder case, since a directory cannot be
        // created where a file exists.
        File.Delete(RefreshTokenFile);
        switch (damage)
        {
            case "empty":
                File.WriteAllBytes(RefreshTokenFile, []);
                break;
            case "zeroed":
                File.WriteAllBytes(RefreshTokenFile, new byte[token.Length]);
                break;
            case "truncated":
                File.WriteAllText(RefreshTokenFile, token[..(token.Length / 2)]);
                break;
            case "a folder":
                // The inner folder makes the directory non-empty, so neither a file delete nor a
                // non-recursive directory delete can remove it.
                Directory.CreateDirectory(Path.Combine(RefreshTokenFile, "inside"));
                break;
            case "4 KB of garbage":
                // Repeatable noise: the cast keeps the low eight bits, giving 7, 138, then 269 -
                // 256 = 13.
                File.WriteAllBytes(RefreshTokenFile, [.. Enumerable.Range(0, 4096).Select(i => (byte)(i * 131 + 7))]);
                break;
        }
    }

    /// <summary>Runs the app until it has signed in and its start-up has read the record, then stops it the ordinary way; the log of that run.</summary>
    private string RunUntilSignedIn()
    {
        var logFile = Path.Combine(_data, "glimra.log");
        // Both runs write to the same log, so its earlier length marks where this run's text
        // begins. It is counted in characters, not bytes, because it slices a string below.
        var before = File.Exists(logFile) ? File.ReadAllText(logFile).Length : 0;
        using var app = DesktopProcess.Start(["--headless", "--data-dir", _data], new Dictionary<string, string?> { ["DISPLAY"] = null });
        var ready = app.WaitForOutput("App bootstrapped") && app.WaitForOutput("Signed in to the cloud");
        // If a text did not appear, no signal is sent; WaitForExit then returns the code of an app
        // that ended by itself or throws once its limit has passed.
        if (ready)
            app.Terminate();
        var code = app.WaitForExit();
        Assert.True(ready && code == 0, app.Output + app.Errors);
        return File.ReadAllText(logFile)[before..];
    }

    /// <summary>The app's embedded services on its data folder, read with its own token and sign-in, as the app reads them.</summary>
    private async Task WithServices(Func<HttpClient, Task> use)
    {
        // Opens the folder the app itself uses, which is possible here because RunUntilSignedIn
        // returns after the app has exited.
        await using var services = await StudioServices.StartAsync(new StudioServicesOptions
        {
            DataDirectory = Studio,
            Token = File.ReadAllText(Path.Combine(Studio, StudioAccessToken.FileName)),
            InstallRebinding = true,
            PrerenderPictures = false,
            ConfigureLogging = logging => logging.ClearProviders(),
        });
        using var client = new HttpClient { BaseAddress = services.BaseAddress };
        await use(client);
    }

    private async Task<string> IdToken(HttpClient client)
    {
        using var form = new FormUrlEncodedContent([new("grant_type", "refresh_token"), new("refresh_token", File.ReadAllText(RefreshTokenFile))]);
        // Without a scheme this is a relative address, so it resolves against the client's
        // BaseAddress and reaches the embedded services, not the public host it names.
        using var answer = await client.PostAsync("securetoken.googleapis.com/v1/token?key=test", form);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        return (string)JsonNode.Parse(await answer.Content.ReadAsStringAsync())!["id_token"]!;
    }

    private string RecordPath(string idToken) =>
        $"rtdb/users/{Uri.EscapeDataString(File.ReadAllText(Path.Combine(_data, "device-id")).Trim())}.json?auth={Uri.EscapeDataString(idToken)}";

    /// <summary>Overwrites the first page of <paramref name="table"/> with noise, as a bad sector would.</summary>
    private static void DamageRootPageOf(string database, string table)
    {
        long page, size;
        // Without pooling, disposing the connection closes the database file before the raw write
        // below.
        using (var connection = new SqliteConnection($"Data Source={database};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // Moves pages still in the write-ahead log into the main file and empties the log;
            // otherwise a newer copy there could hide the overwritten page.
            command.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
            command.ExecuteNonQuery();
            command.CommandText = $"SELECT rootpage FROM sqlite_schema WHERE name = '{table}'";
            page = (long)command.ExecuteScalar()!;
            command.CommandText = "PRAGMA page_size";
            size = (long)command.ExecuteScalar()!;
        }
        using var file = new FileStream(database, FileMode.Open, FileAccess.Write);
        // SQLite numbers pages from 1, so page 5 at 4096 bytes starts at offset 16384.
        file.Position = (page - 1) * size;
        file.Write([.. Enumerable.Range(0, (int)size).Select(i => (byte)(i * 31 + 7))]);
    }
}
