using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using CorvelSdk;
using Glimra.Engine.Logging;
using Glimra.Engine.Storage;
using Glimra.Testing;

namespace Glimra.Benchmarks.Sdk;

/// <summary>
/// The collector's queue at lengths 1k to 1M (a device offline for a long while), on the SQLite
/// preferences: adding the events as life does (one a millisecond, a frame every 16), loading the
/// queue at the next start, and delivering it in one cycle to a loopback collector that accepts
/// everything. Each delivery prints the main loop's busy time per delivered body. The yardstick
/// writes the same events' stored forms in memory, which grows linearly by construction.
/// Sizes: GLIMRA_QUEUE_SIZES (comma-separated), all four by default.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 3)]
[MemoryDiagnoser]
public class TallyrunScalingBenchmarks
{
    private const int kEventsPerFrame = 16;
    private string _template = "";
    private Run? _run;

    public static IEnumerable<int> Sizes() =>
        (Environment.GetEnvironmentVariable("GLIMRA_QUEUE_SIZES") ?? "1000,10000,100000,1000000")
        .Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture));

    [ParamsSource(nameof(Sizes))]
    public int QueuedEvents { get; set; }

    [GlobalSetup(Targets = [nameof(Load), nameof(Deliver)])]
    public void MakeTemplate()
    {
        _template = Directory.CreateTempSubdirectory("glimra-queue-template-").FullName;
        using var run = Run.Start(_template, keepFolder: true);
        // Without frames, so nothing is written before the end of the run: a fill that costs the same for every build.
        run.Track(QueuedEvents, frames: false);
        run.End();
    }

    [GlobalCleanup]
    public void RemoveTemplate()
    {
        if (_template.Length > 0)
            Directory.Delete(_template, recursive: true);
    }

    [IterationSetup(Target = nameof(Add))]
    public void StartEmpty() => _run = Run.Start(Directory.CreateTempSubdirectory("glimra-queue-").FullName);

    [IterationSetup(Target = nameof(Load))]
    public void CopyTemplate() => _run = new Run(CopyOfTemplate());

    [IterationSetup(Target = nameof(Deliver))]
    public void StartOnTemplate()
    {
        _run = Run.Start(CopyOfTemplate());
        _run.StartCollectorThatRefuses();
    }

    [IterationCleanup]
    public void EndRun()
    {
        _run?.Dispose();
        _run = null;
    }

    /// <summary>Tracks the events as life does and ends the run, which stores what is still waiting.</summary>
    [Benchmark]
    public void Add()
    {
        _run!.Track(QueuedEvents);
        _run.End();
    }

    /// <summary>The next start: opening the preferences and the queue until its length is known.</summary>
    [Benchmark]
    public void Load()
    {
        _run!.Open();
        _run.WaitUntil(() => TallyrunStorage.Events.Count == QueuedEvents);
    }

    /// <summary>One sending cycle that delivers the whole queue.</summary>
    [Benchmark]
    public void Deliver()
    {
        var (bodies, busy) = _run!.DeliverAll();
        if (TallyrunStorage.Events.Count != 0 || bodies == 0)
            throw new InvalidOperationException("The cycle did not deliver the queue.");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// main loop per delivered body: {busy.TotalMilliseconds / bodies:F3} ms ({bodies} bodies, {QueuedEvents} events)"));
    }

    [Benchmark(Baseline = true)]
    public long WriteStoredFormsYardstick()
    {
        using var buffer = new MemoryStream();
        using var writer = new Utf8JsonWriter(buffer);
        writer.WriteStartObject();
        for (var i = 0; i < QueuedEvents; i++)
        {
            writer.WriteStartObject(i.ToString(CultureInfo.InvariantCulture));
            writer.WriteString("Name", "picture_generated");
            writer.WriteStartObject("Params");
            writer.WriteString("category", "watercolor");
            writer.WriteNumber("prompt_length", 42);
            writer.WriteBoolean("with_photo", i % 2 == 0);
            writer.WriteNumber("session_number", 3);
            writer.WriteEndObject();
            writer.WriteNumber("Timestamp", 1_798_016_400_000L + i);
            writer.WriteEndObject();
        }

        writer.WriteEndObject();
        writer.Flush();
        return buffer.Length;
    }

    private string CopyOfTemplate()
    {
        var copy = Directory.CreateTempSubdirectory("glimra-queue-").FullName;
        foreach (var file in Directory.GetFiles(_template))
            File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        return copy;
    }

    /// <summary>One run of the SDK on a data folder: a headless loop, the preferences, a loopback peer for the geo lookup and the collector.</summary>
    private sealed class Run(string folder, bool keepFolder = false) : IDisposable
    {
        private readonly HeadlessHost _host = new();
        private readonly LogCapture _log = Log.Capture();
        private readonly LoopbackServer _server = new() { DefaultResponse = LoopbackResponse.Json("{\"countryCode\":\"US\",\"city\":\"Denver\"}") };
        private SqlitePreferences? _prefs;
        private CorvelRuntime? _sdk;

        public static Run Start(string folder, bool keepFolder = false)
        {
            var run = new Run(folder, keepFolder);
            run.Open();
            return run;
        }

        public void Open()
        {
            _prefs = SqlitePreferences.Open(new DataDirectory(folder));
            _sdk = new CorvelRuntime(_host.Loop);
            var device = new BenchDevice();
            Corvel.Configure(new CorvelSettings
            {
                Preferences = _prefs,
                DeviceInfo = device,
                AdvertisingIdSource = device,
                GeoServiceAddress = _server.BaseUrl,
                CollectorServiceAddress = _server.BaseUrl,
                ConfigServiceAddress = _server.BaseUrl,
                MaxQueuedItems = long.MaxValue,
                MaxQueuedBytes = long.MaxValue,
            });
            TallyrunStorage.Initialize();
        }

        /// <param name="frames">Runs a frame every 16 events, as the loop does in life; without, the clock moves but nothing runs until the end.</param>
        public void Track(int count, bool frames = true)
        {
            for (var i = 0; i < count; i++)
            {
                _host.Clock.Advance(TimeSpan.FromMilliseconds(1));
                Tallyrun.TrackEvent("picture_generated", new Dictionary<string, object?>
                {
                    ["category"] = "watercolor",
                    ["prompt_length"] = 42,
                    ["with_photo"] = i % 2 == 0,
                    ["session_number"] = 3,
                });
                if (frames && i % kEventsPerFrame == kEventsPerFrame - 1)
                    _host.Loop.Tick();
            }
        }

        /// <summary>The end of the run: what is still waiting to be written is written.</summary>
        public void End()
        {
            _sdk!.Dispose();
            _sdk = null;
        }

        /// <summary>The collector started with a first cycle that fails, so the queue is still whole for the measured one.</summary>
        public void StartCollectorThatRefuses()
        {
            _host.RunUntil(Corvel.Initialize("bench-token"));
            _server.DefaultResponse = LoopbackResponse.Json("{\"error\":\"down\"}", 503);
            Tallyrun.Initialize();
            Tallyrun.StopDataCollecting();
            WaitUntil(() => _server.Requests.Any(r => r.Target == "/collector/event"));
            _host.RunUntil(_host.Loop.Delay(100));
            _server.DefaultResponse = LoopbackResponse.Empty();
        }

        /// <summary>One cycle; yields the bodies it sent and the time the main loop was busy meanwhile.</summary>
        public (int Bodies, TimeSpan Busy) DeliverAll()
        {
            var before = _server.Requests.Count(r => r.Target == "/collector/event");
            var busy = TimeSpan.Zero;
            var cycle = Tallyrun.CollectData();
            while (!cycle.IsCompleted)
            {
                _host.Loop.WaitForPostedWork(TimeSpan.FromSeconds(10));
                var start = Stopwatch.GetTimestamp();
                _host.Loop.Tick();
                busy += Stopwatch.GetElapsedTime(start);
            }

            cycle.GetAwaiter().GetResult();
            return (_server.Requests.Count(r => r.Target == "/collector/event") - before, busy);
        }

        public void WaitUntil(Func<bool> condition)
        {
            while (!condition())
            {
                _host.Loop.WaitForPostedWork(TimeSpan.FromMilliseconds(50));
                _host.Loop.Tick();
            }
        }

        public void Dispose()
        {
            _sdk?.Dispose();
            _server.Dispose();
            _host.Dispose();
            _prefs?.Dispose();
            _log.Dispose();
            if (!keepFolder)
                Directory.Delete(folder, recursive: true);
        }
    }
}
