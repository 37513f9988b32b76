using System.Security.Cryptography;
using Glimra.Engine.Logging;
using Glimra.Engine.Loop;
using Glimra.Platform;

namespace Glimra.Desktop.Platform;

/// <summary>
/// A registration token per install, kept in the data folder; announced once as a refresh at
/// start, like a push service does on first registration.
/// </summary>
public sealed class DesktopPushMessaging : IPushMessaging
{
    private readonly string _path;
    private string? _token;

    public DesktopPushMessaging(string dataPath) => _path = Path.Combine(dataPath, "push-token");

    public event Action<string>? TokenReceived;

    public Task<string> GetToken() => Task.FromResult(_token ??= LoadOrCreate());

    /// <summary>Raises the refresh event on the next frame, as the real service does after start.</summary>
    public async Task AnnounceAtStart(MainLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        await loop.NextFrame();
        TokenReceived?.Invoke(_token ??= LoadOrCreate());
    }

    private string LoadOrCreate()
    {
        try
        {
            if (File.Exists(_path) && File.ReadAllText(_path).Trim() is { Length: >= 32 } stored)
                return stored;
        }
        catch (IOException e)
        {
            Log.Warning($"Push token file unreadable, making a new one: {e.Message}");
        }

        var token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        File.WriteAllText(_path, token);
        return token;
    }
}
