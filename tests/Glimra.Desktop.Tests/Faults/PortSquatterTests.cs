/*
 * Runs the app once to learn which port its services took, occupies that port with a listener, and
 * runs it again on the same data folder. The port file and the cached configuration in prefs.db
 * are read after each run and compared. The listener counts connections throughout the second run,
 * so one stray request to the old address fails the test.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Glimra.Desktop.Tests.Harness;
using Microsoft.Data.Sqlite;

namespace Glimra.Desktop.Tests.Faults;

/// <summary>
/// Another program holds the port the embedded services had last time: the services take another,
/// and the cached configuration's addresses move with them, so the squatter gets none of the app's requests.
/// </summary>
public sealed class PortSquatterTests : IDisposable
{
    private const string kCacheKey = "@CORVEL_SDK/TUNEKIT/FC";
    private readonly string _data = Directory.CreateTempSubdirectory("glimra-squatter-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public async Task TheCachedConfigurationsAddressesFollowTheServicesToThePortReallyBound()
    {
        Run();
        var remembered = Port();
        Assert.Contains($"http://127.0.0.1:{remembered}/", Cache(), StringComparison.Ordinal);
        // Bound after the first run has exited and freed the port, and before the second run looks
        // for one.
        using var squatter = new TcpListener(IPAddress.Loopback, remembered);
        squatter.Start();
        var connections = 0;
        using var stop = new CancellationTokenSource();
        var accepting = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                // Cancelling the token ends this wait with an OperationCanceledException, which
                // the last assertion expects; another accept failure would surface there as a
                // different exception.
                using var client = await squatter.AcceptTcpClientAsync(stop.Token);
                Interlocked.Increment(ref connections);
            }
        });

        var output = Run();

        var bound = Port();
        Assert.NotEqual(remembered, bound);
        var cache = Cache();
        // An empty cache would pass this check by itself; the next one requires the new address to
        // be present.
        Assert.DoesNotContain($":{remembered}/", cache, StringComparison.Ordinal);
        Assert.Contains($"http://127.0.0.1:{bound}/", cache, StringComparison.Ordinal);
        Assert.Contains($"moved from port {remembered} to {bound}", output, StringComparison.Ordinal);
        Assert.Equal(0, Volatile.Read(ref connections));
        await stop.CancelAsync();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => accepting);
    }

    /// <summary>Runs the app until its start-up has ended; its output, once it has exited 0.</summary>
    private string Run()
    {
        var (code, output) = DesktopProcess.RunUntilStarted(_data);
        Assert.True(code == 0, output);
        return output;
    }

    private int Port() => int.Parse(File.ReadAllText(Path.Combine(_data, "studio", "port")), CultureInfo.InvariantCulture);

    private string Cache()
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(_data, "prefs.db")};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT value FROM prefs WHERE key = $key";
        command.Parameters.AddWithValue("$key", kCacheKey);
        // A missing row gives an empty string, so the caller's assertion fails with a readable
        // message instead of a null error.
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
    }
}
