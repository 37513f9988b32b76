using System.Globalization;
using System.Text.RegularExpressions;
using CorvelSdk;
using Glimra.Engine.Logging;
using Glimra.Engine.Storage;

namespace Glimra.Desktop.App;

/// <summary>
/// The cached remote configuration holds addresses of the embedded services (pictures, logos) with
/// the port they had when it was fetched. When that port was taken this start, whatever took it
/// would get the app's picture requests: the addresses are moved to the port really bound.
/// </summary>
internal static partial class CachedConfigAddresses
{
    // Where the SDK's storage keeps it: its prefix, "/", the key.
    private const string kCacheKey = Storage.StoragePrefix + "/" + TunekitStorage.kFetchCache;

    /// <summary>Rewrites the cache's loopback addresses on <paramref name="before"/> to 127.0.0.1:<paramref name="now"/>.</summary>
    public static void Move(IPreferences preferences, int before, int now)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        if (before == now || preferences.GetString(kCacheKey) is not { Length: > 0 } cached)
            return;
        var count = 0;
        var moved = LoopbackOrigin().Replace(cached, match =>
        {
            if (match.Groups["port"].Value != before.ToString(CultureInfo.InvariantCulture))
                return match.Value;
            count++;
            return $"http://127.0.0.1:{now.ToString(CultureInfo.InvariantCulture)}";
        });
        if (count == 0)
            return;
        preferences.SetString(kCacheKey, moved);
        Log.Info($"The cached configuration's {count} addresses of the studio services moved from port {before} to {now}");
    }

    // An origin ends where its path, query or the JSON string does.
    [GeneratedRegex(@"http://(?:127\.0\.0\.1|localhost|\[::1\]):(?<port>[0-9]{1,5})(?=[/?""\\]|$)", RegexOptions.CultureInvariant)]
    private static partial Regex LoopbackOrigin();
}
