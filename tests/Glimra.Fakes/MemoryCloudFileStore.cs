using System.Globalization;
using Glimra.Platform;

namespace Glimra.Fakes;

/// <summary>
/// The cloud file store in memory: uploads are kept by name, addresses are made up. Uploads can
/// be held until a gate opens, and the n-th one can be made to fail.
/// </summary>
public sealed class MemoryCloudFileStore : ICloudFileStore
{
    public const string kAddressPrefix = "https://files.test/";

    private readonly Dictionary<string, byte[]> _files = [];

    public MemoryCloudFileStore() => RootReference = new Reference(this, "");

    public ICloudFileReference RootReference { get; }

    /// <summary>The names uploaded, in order (a name uploaded twice shows twice).</summary>
    public List<string> Uploads { get; } = [];

    public IReadOnlyDictionary<string, byte[]> Files => _files;

    /// <summary>When set, uploads wait for it.</summary>
    public Task? UploadGate { get; set; }

    /// <summary>The upload (counted from 1) that fails; 0 for none.</summary>
    public int FailingUpload { get; set; }

    /// <summary>When set, listing and deleting fail as they do offline.</summary>
    public bool Unreachable { get; set; }

    /// <summary>Names whose deletion fails.</summary>
    public HashSet<string> Undeletable { get; } = [];

    public static string AddressOf(string name) => kAddressPrefix + Uri.EscapeDataString(name) + "?alt=media&token=t";

    private sealed class Reference(MemoryCloudFileStore store, string path) : ICloudFileReference
    {
        public string Path { get; } = path;

        public ICloudFileReference Child(string path) => new Reference(store, Path.Length == 0 ? path : $"{Path}/{path}");

        public async Task PutBytes(byte[] bytes, CloudTransfer? transfer = null)
        {
            // A held upload ends when the gate opens or its transfer is stopped.
            while (store.UploadGate is { IsCompleted: false } && transfer?.IsStopped != true)
                await Glimra.Engine.Loop.MainLoop.Current.NextFrame();
            await Task.Yield();
            if (transfer?.IsStopped == true)
                throw new CloudRequestException($"Failed uploading \"{Path}\": Request aborted");
            if (store.Uploads.Count + 1 == store.FailingUpload)
                throw new CloudRequestException($"Failed uploading \"{Path}\": HTTP/1.1 503 Service Unavailable");
            store.Uploads.Add(Path);
            store._files[Path] = bytes;
        }

        public async Task<IReadOnlyList<string>> ListAll()
        {
            await Task.Yield();
            if (store.Unreachable)
                throw new CloudRequestException($"Failed listing \"{Path}\": Cannot connect to destination host");
            var prefix = Path.Length == 0 ? "" : Path + "/";
            return [.. store._files.Keys.Where(name => name.StartsWith(prefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal)];
        }

        public async Task Delete()
        {
            await Task.Yield();
            if (store.Unreachable || store.Undeletable.Contains(Path))
                throw new CloudRequestException($"Failed deleting \"{Path}\": HTTP/1.1 503 Service Unavailable");
            store._files.Remove(Path);
        }

        public async Task<string> GetDownloadUrl(CloudTransfer? transfer = null)
        {
            await Task.Yield();
            return store._files.ContainsKey(Path)
                ? AddressOf(Path)
                : throw new CloudRequestException(string.Create(CultureInfo.InvariantCulture, $"Failed reading the metadata of \"{Path}\": HTTP/1.1 404 Not Found"));
        }
    }
}
