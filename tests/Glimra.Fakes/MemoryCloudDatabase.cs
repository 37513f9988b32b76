using System.Text.Json.Nodes;
using Glimra.Platform;

namespace Glimra.Fakes;

/// <summary>
/// The cloud database as one JSON tree in memory. Every operation completes a frame later (it
/// yields to the loop first), as a real request would; reads and writes can be made to fail.
/// </summary>
public sealed class MemoryCloudDatabase : ICloudDatabase
{
    private readonly JsonObject _tree = [];

    public MemoryCloudDatabase() => RootReference = new Reference(this, "");

    public ICloudDatabaseReference RootReference { get; }

    /// <summary>Every write, in order: the location and the JSON written ("null" for a removal).</summary>
    public List<(string Path, string Json)> Writes { get; } = [];

    public bool FailReads { get; set; }

    public bool FailWrites { get; set; }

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
}
