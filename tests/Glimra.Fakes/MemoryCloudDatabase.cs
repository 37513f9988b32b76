using System.Text.Json.Nodes;
using Glimra.Platform;

namespace Glimra.Fakes;

/// <summary>
/// The cloud database as one JSON tree in memory. Every operation completes a frame later (it
/// yields to the loop first), as a real request would; reads, writes and streams can be made to
/// fail. A listener hears each change on the loop it listened from, as a stream's event arrives.
/// </summary>
public sealed class MemoryCloudDatabase : ICloudDatabase
{
    private readonly JsonObject _tree = [];
    private readonly List<Listener> _listeners = [];

    public MemoryCloudDatabase() => RootReference = new Reference(this, "");

    public ICloudDatabaseReference RootReference { get; }

    /// <summary>Every write, in order: the location and the JSON written ("null" for a removal).</summary>
    public List<(string Path, string Json)> Writes { get; } = [];

    public bool FailReads { get; set; }

    public bool FailWrites { get; set; }

    /// <summary>Streams cannot be opened, as with a database that does not offer them; reads still work.</summary>
    public bool RefuseStreams { get; set; }

    /// <summary>How many streams are open.</summary>
    public int OpenStreams => _listeners.Count;

    /// <summary>Ends every open stream, as a database that closes its connections does.</summary>
    public void EndStreams()
    {
        foreach (var listener in _listeners.ToList())
            listener.Ended.TrySetResult();
    }

    /// <summary>The JSON at the location ("null" when absent), as a test reads it.</summary>
    public string Json(string path) => Find(path)?.ToJsonString() ?? "null";

    /// <summary>Puts JSON at the location, as the backend would; not counted in <see cref="Writes"/>.</summary>
    public void Put(string path, string json) => Set(path, JsonNode.Parse(json));

    private JsonNode? Find(string path)
    {
        JsonNode? node = _tree;
        foreach (var key in Keys(path))
            node = node is JsonObject parent && parent.TryGetPropertyValue(key, out var child) ? child : null;
        return node;
    }

    private void Set(string path, JsonNode? value)
    {
        var keys = Keys(path);
        var parent = _tree;
        foreach (var key in keys[..^1])
        {
            if (parent[key] is not JsonObject next)
                parent[key] = next = [];
            parent = next;
        }

        if (value is null)
            parent.Remove(keys[^1]);
        else
            parent[keys[^1]] = value;
        foreach (var listener in _listeners.ToList())
            listener.Hear(Json(listener.Path));
    }

    private static string[] Keys(string path) => path.Split('/', StringSplitOptions.RemoveEmptyEntries);

    private sealed class Reference(MemoryCloudDatabase database, string path) : ICloudDatabaseReference
    {
        public string Path { get; } = path;

        public ICloudDatabaseReference Child(string path)
        {
            if (string.IsNullOrWhiteSpace(path) || path.IndexOfAny(['.', '#', '$', '[', ']']) >= 0)
                throw new ArgumentException($"Not a database key: \"{path}\"", nameof(path));
            return new Reference(database, Path.Length == 0 ? path : $"{Path}/{path}");
        }

        public async Task<CloudDataSnapshot> GetValue()
        {
            await Task.Yield();
            if (database.FailReads)
                throw new CloudRequestException($"Failed reading \"{Path}\": Cannot connect to destination host");
            return new CloudDataSnapshot(Path[(Path.LastIndexOf('/') + 1)..], database.Json(Path));
        }

        public async Task Listen(Action<CloudDataSnapshot> changed, CancellationToken stop)
        {
            await Task.Yield();
            if (database.FailReads || database.RefuseStreams)
                throw new CloudRequestException($"Failed listening to \"{Path}\": the database answered 405 instead of a stream");
            var listener = new Listener(Path, snapshot => changed(new CloudDataSnapshot(Path[(Path.LastIndexOf('/') + 1)..], snapshot)), SynchronizationContext.Current);
            database._listeners.Add(listener);
            try
            {
                changed(new CloudDataSnapshot(Path[(Path.LastIndexOf('/') + 1)..], database.Json(Path)));
                using var stopping = stop.Register(() => listener.Ended.TrySetResult());
                await listener.Ended.Task;
            }
            finally
            {
                database._listeners.Remove(listener);
            }
        }

        public Task SetValue(object? value) => Write(JsonValue.Create(value)?.ToJsonString() ?? "null");

        public Task SetRawJsonValue(string json) => Write(json);

        private async Task Write(string json)
        {
            await Task.Yield();
            if (database.FailWrites)
                throw new CloudRequestException($"Failed writing \"{Path}\": Cannot connect to destination host");
            database.Writes.Add((Path, json));
            database.Set(Path, JsonNode.Parse(json));
        }
    }

    /// <summary>An open stream: where it listens, and how it is told, on the loop it listened from.</summary>
    private sealed class Listener(string path, Action<string> changed, SynchronizationContext? context)
    {
        public string Path { get; } = path;

        public TaskCompletionSource Ended { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public void Hear(string json)
        {
            if (context is null)
                changed(json);
            else
                context.Post(_ => { if (!Ended.Task.IsCompleted) changed(json); }, null);
        }
    }
}
