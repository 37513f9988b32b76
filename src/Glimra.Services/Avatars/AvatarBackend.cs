using System.Buffers;
using System.Text.Json;
using System.Text.Json.Nodes;
using Glimra.Services.Database;
using Glimra.Services.Files;
using Glimra.Services.Imaging;
using Microsoft.Extensions.Logging;

namespace Glimra.Services.Avatars;

/// <summary>
/// The backend of the avatar feature: a write of "inputImages" under "users"/id is an
/// order. After the delay it reads the photos the addresses point at (downloads of this file
/// store), makes one avatar per photo plus two more, stores them under
/// "avatars"/id/"outputImages", writes their download addresses to "outputImages", sets
/// "photosReady" true and records a push message to the record's "fcmToken". A failed order is
/// logged and tried once more after the same delay. A new order for the same user replaces one
/// that is still waiting, or one in progress. Orders are kept in SQLite, so one still waiting at a
/// stop runs after the next start. Time comes from the injected <see cref="TimeProvider"/>.
/// </summary>
/// <remarks>
/// Orders due are worked one photo at a time, in turns: each user has at most one order in the
/// round (a newer one takes the place of the one in progress), and after each photo the next
/// user's order takes its turn. A small order is done after a few turns whatever large orders of
/// other users came before it, and only one photo is in memory at a time; its canvas comes from a
/// pool, so no collection needs forcing between photos.
/// </remarks>
public sealed class AvatarBackend : IAsyncDisposable
{
    internal const int kAttempts = 2;
    private const int kExtraAvatars = 2;

    private readonly RealtimeDatabase _database;
    private readonly FileStore _files;
    private readonly PushMessageStore _pushes;
    private readonly AvatarOrderStore _orders;
    private readonly TimeProvider _time;
    private readonly TimeSpan _delay;
    private readonly ILogger _logger;
    private readonly Lock _lock = new();
    private readonly Dictionary<string, (ITimer Timer, long Generation)> _waiting = new(StringComparer.Ordinal);
    private readonly LinkedList<AvatarRun> _turns = new();
    private readonly SemaphoreSlim _turnsReady = new(0);
    private readonly CancellationTokenSource _stopping = new();
    private Task? _worker;
    private long _generation;

    internal AvatarBackend(RealtimeDatabase database, FileStore files, PushMessageStore pushes, AvatarOrderStore orders,
        TimeProvider time, TimeSpan delay, ILogger logger)
    {
        _database = database;
        _files = files;
        _pushes = pushes;
        _orders = orders;
        _time = time;
        _delay = delay;
        _logger = logger;
        _database.Changed += OnDatabaseChanged;
    }

    /// <summary>The order of <paramref name="userId"/>, or null when that user never ordered.</summary>
    public AvatarOrder? Find(string userId) => _orders.Find(userId);

    /// <summary>Schedules the orders that were waiting when the services last stopped.</summary>
    internal void ResumeUnfinished()
    {
        foreach (var order in _orders.Unfinished())
        {
            var remaining = order.DueAt - _time.GetUtcNow();
            Schedule(order.UserId, order.Attempts, remaining > TimeSpan.Zero ? remaining : TimeSpan.Zero, order.Error);
            _logger.LogInformation("Resuming the avatar order of {User}", order.UserId);
        }
    }

    private void OnDatabaseChanged(IReadOnlyList<DatabaseChange> changes)
    {
        try
        {
            foreach (var change in changes)
            {
                foreach (var (userId, known) in Orders(change))
                {
                    // A write deep inside "inputImages" says nothing by itself: look at what is there now.
                    var ordered = known ?? _database.Get($"users/{userId}/inputImages") switch
                    {
                        JsonObject stored => stored.Count > 0,
                        JsonArray stored => stored.Count > 0,
                        JsonValue stored => stored.TryGetValue<string>(out _),
                        _ => false,
                    };
                    if (ordered)
                        Schedule(userId, attempts: 0, _delay);
                    else
                        Cancel(userId);
                }
            }
        }
#pragma warning disable CA1031 // the write has committed; a scheduling error must not turn it into a failed request
        catch (Exception error)
#pragma warning restore CA1031
        {
            _logger.LogError(error, "Could not schedule an avatar order");
        }
    }

    /// <summary>
    /// The users whose "inputImages" a change wrote: true when it now holds something (an order),
    /// false when the change removed it, null when the change was below it (then the stored node decides).
    /// </summary>
    private static IEnumerable<(string UserId, bool? Ordered)> Orders(DatabaseChange change)
    {
        var path = change.Path.Segments;
        if (path.Count > 0 && path[0] != "users")
            yield break;
        if (path.Count >= 3)
        {
            if (path[2] == "inputImages")
                yield return (path[1], path.Count == 3 ? HasPhotos(change.Value) : null);
            yield break;
        }
        if (path.Count == 2)
        {
            yield return (path[1], change.Value is { ValueKind: JsonValueKind.Object } user && user.TryGetProperty("inputImages", out var input) && HasPhotos(input));
            yield break;
        }
        // A write at "users" or the root: every user in the written value that has "inputImages".
        var users = change.Value;
        if (path.Count == 0)
            users = users is { ValueKind: JsonValueKind.Object } root && root.TryGetProperty("users", out var inside) ? inside : null;
        if (users is not { ValueKind: JsonValueKind.Object } all)
            yield break;
        foreach (var user in all.EnumerateObject())
        {
            if (user.Value.ValueKind == JsonValueKind.Object && user.Value.TryGetProperty("inputImages", out var input) && HasPhotos(input))
                yield return (user.Name, true);
        }
    }

    private static bool HasPhotos(JsonElement? value) => value switch
    {
        { ValueKind: JsonValueKind.Object } node => node.EnumerateObject().Any(),
        { ValueKind: JsonValueKind.Array } list => list.GetArrayLength() > 0,
        { ValueKind: JsonValueKind.String } => true,
        _ => false,
    };

    private void Schedule(string userId, int attempts, TimeSpan delay, string? error = null)
    {
        if (_stopping.IsCancellationRequested)
            return;
        lock (_lock)
        {
            if (_waiting.Remove(userId, out var earlier))
                earlier.Timer.Dispose();
            var generation = ++_generation;
            _orders.Save(new AvatarOrder(userId, AvatarOrderState.Pending, attempts, _time.GetUtcNow() + delay, error));
            // The timer is made here, inside the write that ordered, so a test that advances a fake
            // clock right after its write always finds it.
            var timer = _time.CreateTimer(_ => Start(userId, generation, attempts), null, delay, Timeout.InfiniteTimeSpan);
            _waiting[userId] = (timer, generation);
        }
        _logger.LogInformation("Avatar order of {User} due in {Delay}", userId, delay);
    }

    private void Cancel(string userId)
    {
        lock (_lock)
        {
            if (!_waiting.Remove(userId, out var waiting))
                return;
            waiting.Timer.Dispose();
        }
        _orders.Delete(userId);
        _logger.LogInformation("Avatar order of {User} withdrawn: its photos were removed", userId);
    }

    private void Start(string userId, long generation, int attempts)
    {
        lock (_lock)
        {
            if (!_waiting.TryGetValue(userId, out var waiting) || waiting.Generation != generation)
                return;
            _waiting.Remove(userId);
            waiting.Timer.Dispose();
            // One order per user in the round: a newer one takes the place of the one in progress.
            for (var node = _turns.First; node is not null; node = node.Next)
            {
                if (node.Value.UserId == userId)
                {
                    _turns.Remove(node);
                    _logger.LogInformation("Avatar order of {User} in progress gives way to a newer one", userId);
                    break;
                }
            }
            _turns.AddLast(new AvatarRun(userId, attempts + 1));
            _worker ??= Task.Run(Work);
        }
        _turnsReady.Release();
    }

    /// <summary>The one worker: takes the first order of the round, does one photo of it, and puts it back at the end.</summary>
    private async Task Work()
    {
        while (true)
        {
            try
            {
                await _turnsReady.WaitAsync(_stopping.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            AvatarRun? run;
            lock (_lock)
            {
                // A run that gave way left its count behind: nothing to do for it.
                run = _turns.First?.Value;
                if (run is null)
                    continue;
                _turns.RemoveFirst();
            }
            if (!Turn(run))
                continue;
            lock (_lock)
                _turns.AddLast(run);
            _turnsReady.Release();
        }
    }

    /// <summary>One turn of an order: its first photo with the reading of the record, a photo, or the final write. False when it is over.</summary>
    private bool Turn(AvatarRun run)
    {
        var order = new AvatarOrder(run.UserId, AvatarOrderState.Processing, run.Attempt, _time.GetUtcNow(), null);
        try
        {
            if (run.Addresses is null)
            {
                _orders.Save(order);
                Prepare(run);
            }
            if (run.Next < run.Addresses!.Count)
            {
                PaintPhoto(run, _stopping.Token);
                return true;
            }
            var count = Finish(run);
            SaveUnlessReordered(order with { State = AvatarOrderState.Done });
            _logger.LogInformation("Avatar order of {User} done: {Count} avatars", run.UserId, count);
            return false;
        }
        catch (OperationCanceledException) when (_stopping.IsCancellationRequested)
        {
            // Left as processing: the next start takes it up again.
            return false;
        }
#pragma warning disable CA1031 // any failure of an order is logged, stored and retried; it must not kill the backend
        catch (Exception error)
#pragma warning restore CA1031
        {
            if (IsReordered(run.UserId))
            {
                _logger.LogWarning("Avatar order of {User} failed ({Reason}); a newer order replaces it", run.UserId, error.Message);
            }
            else if (run.Attempt < kAttempts)
            {
                _logger.LogWarning("Avatar order of {User} failed ({Reason}); trying again in {Delay}", run.UserId, error.Message, _delay);
                Schedule(run.UserId, run.Attempt, _delay, error.Message);
            }
            else
            {
                _logger.LogError("Avatar order of {User} failed for good: {Reason}", run.UserId, error.Message);
                _orders.Save(order with { State = AvatarOrderState.Failed, Error = error.Message });
            }
            return false;
        }
    }

    /// <summary>True when a newer order of the user came in while this one ran.</summary>
    private bool IsReordered(string userId)
    {
        lock (_lock)
            return _waiting.ContainsKey(userId);
    }

    private void SaveUnlessReordered(AvatarOrder order)
    {
        lock (_lock)
        {
            if (!_waiting.ContainsKey(order.UserId))
                _orders.Save(order);
        }
    }

    /// <summary>Reads the order's record and photo addresses. Throws when anything is missing or out of bounds.</summary>
    private void Prepare(AvatarRun run)
    {
        var record = _database.Get($"users/{run.UserId}") as JsonObject
            ?? throw new InvalidDataException($"the record users/{run.UserId} is gone");
        var addresses = InputAddresses(record["inputImages"]);
        if (addresses.Count == 0)
            throw new InvalidDataException("the order names no photos");
        if (addresses.Count > StudioLimits.AvatarPhotosPerOrder)
            throw new InvalidDataException($"refused: the order names {addresses.Count} photos, at most {StudioLimits.AvatarPhotosPerOrder} are made into avatars");
        run.Record = record;
        run.Addresses = addresses;
        run.Outputs = new string[addresses.Count + kExtraAvatars];
    }

    /// <summary>
    /// The avatars of the order's next photo: one per photo, and two more in the styles after the
    /// last, from the first photo and from the last one.
    /// </summary>
    private void PaintPhoto(AvatarRun run, CancellationToken cancellation)
    {
        cancellation.ThrowIfCancellationRequested();
        var i = run.Next;
        var count = run.Addresses!.Count;
        var photo = PhotoDecoder.Decode(Download(run.Addresses[i]), ArrayPool<float>.Shared);
        try
        {
            foreach (var k in AvatarsOf(i, count))
            {
                cancellation.ThrowIfCancellationRequested();
                var avatar = AvatarPainter.Paint(photo, k % AvatarPainter.kStyleCount, k / AvatarPainter.kStyleCount % 2);
                var stored = _files.Save($"avatars/{run.UserId}/outputImages/{k + 1}.png", PngFiles.Encode(avatar), "image/png");
                run.Outputs![k] = _files.DownloadAddress(stored);
            }
        }
        finally
        {
            ArrayPool<float>.Shared.Return(photo.Pixels);
        }
        run.Next++;
    }

    /// <summary>Writes the addresses and "photosReady" in one write and records the push message; returns how many avatars.</summary>
    private int Finish(AvatarRun run)
    {
        var userId = run.UserId;
        var outputs = run.Outputs!;
        var total = outputs.Length;
        _database.Update($"users/{userId}", new JsonObject
        {
            ["outputImages"] = new JsonArray([.. outputs.Select(address => (JsonNode)address)]),
            ["photosReady"] = true,
        });
        if (run.Record!["fcmToken"] is JsonValue tokenValue && tokenValue.TryGetValue<string>(out var token) && token.Length > 0)
        {
            var data = new JsonObject { ["type"] = "avatars_ready", ["userId"] = userId, ["count"] = total.ToString(System.Globalization.CultureInfo.InvariantCulture) };
            _pushes.Record(token, userId, "Your avatars are ready", $"{total} new avatars are waiting for you in Glimra.", data.ToJsonString());
        }
        else
        {
            _logger.LogWarning("Avatar order of {User} is done but the record has no fcmToken: no push message", userId);
        }
        return total;
    }

    /// <summary>The numbers (from 0) of the avatars painted from photo <paramref name="photo"/> of <paramref name="count"/>.</summary>
    private static IEnumerable<int> AvatarsOf(int photo, int count)
    {
        yield return photo;
        if (photo == 0)
            yield return count;
        if (photo == count - 1)
            yield return count + 1;
    }

    /// <summary>The photo addresses of "inputImages": {"objects": [...]} as the app writes it, or a plain list.</summary>
    private static List<string> InputAddresses(JsonNode? input)
    {
        var list = input switch
        {
            JsonObject obj when obj["objects"] is JsonArray objects => objects,
            JsonArray array => array,
            JsonValue value when value.TryGetValue<string>(out var single) => new JsonArray(single),
            _ => throw new InvalidDataException("\"inputImages\" is neither {\"objects\": [...]} nor a list of addresses"),
        };
        return list.Select(item => item is JsonValue v && v.TryGetValue<string>(out var text) ? text
            : throw new InvalidDataException("an address in \"inputImages\" is not text")).ToList();
    }

    /// <summary>
    /// The bytes behind a download address. Only addresses of this file store are followed (read
    /// from the store, not over the network), with their token checked like a download would. No
    /// message names the query: it may hold a token.
    /// </summary>
    private byte[] Download(string address)
    {
        if (!_files.TryParseDownloadAddress(address, out var name, out var token))
            throw new InvalidDataException($"'{address.Split('?')[0]}' is not a download address of this file store");
        var stored = _files.Find(name) ?? throw new InvalidDataException($"the photo '{name}' is not in the file store");
        if (!string.Equals(stored.DownloadToken, token, StringComparison.Ordinal))
            throw new InvalidDataException($"the address of '{name}' carries a wrong token");
        return _files.ReadAllBytes(name) ?? throw new InvalidDataException($"the photo '{name}' is not in the file store");
    }

    public async ValueTask DisposeAsync()
    {
        _database.Changed -= OnDatabaseChanged;
        await _stopping.CancelAsync().ConfigureAwait(false);
        Task? worker;
        lock (_lock)
        {
            foreach (var (timer, _) in _waiting.Values)
                timer.Dispose();
            _waiting.Clear();
            worker = _worker;
        }
        if (worker is not null)
            await worker.ConfigureAwait(false);
        _stopping.Dispose();
        _turnsReady.Dispose();
    }

    /// <summary>An order in the round: how far it got.</summary>
    private sealed class AvatarRun(string userId, int attempt)
    {
        public string UserId { get; } = userId;

        public int Attempt { get; } = attempt;

        public JsonObject? Record { get; set; }

        public List<string>? Addresses { get; set; }

        public string[]? Outputs { get; set; }

        /// <summary>The next photo to paint.</summary>
        public int Next { get; set; }
    }
}
