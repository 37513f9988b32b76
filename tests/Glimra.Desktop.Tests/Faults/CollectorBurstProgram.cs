using System.Globalization;
using CorvelSdk;
using Glimra.Desktop.Platform;
using Glimra.Engine.Device;
using Glimra.Engine.Loop;
using Glimra.Engine.Storage;

namespace Glimra.Desktop.Tests.Faults;

/// <summary>
/// The test assembly run as a program: the SDK's collector on the real clock and the app's
/// SQLite preferences, tracking one event every few milliseconds and printing each once tracked,
/// so a test can kill it at any moment and count what reached the collector.
/// Arguments: data folder, collector address, token, run id, burst seconds (0: only send what is queued).
/// </summary>
public static class CollectorBurstProgram
{
    public const string TrackedLine = "tracked";
    private const int kEventIntervalMs = 5;

    public static int Main(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Length != 5)
        {
            Console.Error.WriteLine("usage: DATA_DIR COLLECTOR_URL TOKEN RUN SECONDS");
            return 2;
        }

        var (data, collector, token, run) = (args[0], args[1], args[2], args[3]);
        var seconds = double.Parse(args[4], CultureInfo.InvariantCulture);
        var loop = new MainLoop(TimeProvider.System);
        loop.Attach();
        using var sdk = new CorvelRuntime(loop);
        using var preferences = new SqlitePreferences(Path.Combine(data, SqlitePreferences.kFileName));
        Corvel.Configure(new CorvelSettings
        {
            Preferences = preferences,
            DeviceInfo = new DeviceInfo(new DataDirectory(data)),
            AdvertisingIdSource = new DesktopAdvertisingIdSource(),
            GeoServiceAddress = collector,
            CollectorServiceAddress = collector,
            ConfigServiceAddress = collector,
        });
        RunUntil(loop, Corvel.Initialize(token), TimeSpan.FromSeconds(30));
        Tallyrun.Initialize();
        Console.WriteLine("collecting");

        var end = DateTimeOffset.UtcNow + TimeSpan.FromSeconds(seconds);
        var next = DateTimeOffset.UtcNow;
        for (var seq = 0; DateTimeOffset.UtcNow < end;)
        {
            while (DateTimeOffset.UtcNow >= next && DateTimeOffset.UtcNow < end)
            {
                Tallyrun.TrackEvent("fault_burst", new Dictionary<string, object?> { ["run"] = run, ["seq"] = seq });
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{TrackedLine} {run} {seq} {Tallyrun.GetTimestamp()}"));
                seq++;
                next += TimeSpan.FromMilliseconds(kEventIntervalMs);
            }

            Frame(loop);
        }

        Console.WriteLine("burst over");
        // Sends what is queued until killed.
        while (true)
            Frame(loop);
    }

    private static void RunUntil(MainLoop loop, Task task, TimeSpan limit)
    {
        var deadline = DateTimeOffset.UtcNow + limit;
        while (!task.IsCompleted && DateTimeOffset.UtcNow < deadline)
            Frame(loop);
        task.GetAwaiter().GetResult();
    }

    private static void Frame(MainLoop loop)
    {
        loop.Tick();
        Thread.Sleep(1000 / 60);
    }
}
