using System.Globalization;
using System.Net;

namespace Glimra.Services.Hosting;

/// <summary>
/// The command line of <c>dotnet run --project src/Glimra.Services -- ...</c>:
/// <c>--urls http://127.0.0.1:5080</c>, <c>--data-dir DIR</c>, <c>--token TOKEN</c>,
/// <c>--avatar-delay SECONDS</c>, <c>--bucket NAME</c>, <c>--geo-country CODE</c>, <c>--geo-city CITY</c>,
/// <c>--config FILE</c>, <c>--max-connections N</c>, <c>--allow-remote</c> (the consent to listen beyond loopback), <c>--help</c>.
/// </summary>
internal static class StandaloneArguments
{
    public const string Usage = """
        Glimra studio services

        Options:
          --urls URL            where to listen, for example http://127.0.0.1:5080; port 0 picks a free one (default)
          --data-dir DIR        data folder (default: the user's local application data)
          --token TOKEN         bearer token of /api/v1.0 and /collector (default: studio-dev-token)
          --avatar-delay SEC    seconds between an avatar order and the avatars (default: 20)
          --bucket NAME         file-store bucket (default: glimra-studio.appspot.com)
          --geo-country CODE    country code answered by /json (default: US)
          --geo-city CITY       city answered by /json (default: Portland)
          --config FILE         serve this configuration instead of the shipped seed
          --max-connections N   connections open at once (default: a third of the free descriptors, at most 4096)
          --allow-remote        allow a --urls address that is not loopback
          --help                this text
        """;

    /// <summary>The options, or null when only help was asked for. Throws <see cref="ArgumentException"/> on a bad argument.</summary>
    public static StudioServicesOptions? Parse(string[] args)
    {
        var options = new StudioServicesOptions();
        string? urls = null;
        for (var i = 0; i < args.Length; i++)
        {
            var name = args[i];
            string Value()
            {
                if (i + 1 >= args.Length)
                    throw new ArgumentException($"{name} needs a value");
                return args[++i];
            }
            switch (name)
            {
                case "--help" or "-h" or "-?":
                    return null;
                case "--urls":
                    urls = Value();
                    break;
                case "--data-dir":
                    options.DataDirectory = Value();
                    break;
                case "--token":
                    options.Token = Value();
                    break;
                case "--avatar-delay":
                    var text = Value();
                    if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || seconds < 0)
                        throw new ArgumentException($"--avatar-delay needs a number of seconds, not '{text}'");
                    options.AvatarDelay = TimeSpan.FromSeconds(seconds);
                    break;
                case "--bucket":
                    options.BucketName = Value();
                    break;
                case "--geo-country":
                    options.GeoCountryCode = Value();
                    break;
                case "--geo-city":
                    options.GeoCity = Value();
                    break;
                case "--config":
                    options.ConfigurationFile = Value();
                    break;
                case "--max-connections":
                    var count = Value();
                    if (!int.TryParse(count, NumberStyles.None, CultureInfo.InvariantCulture, out var connections) || connections < 1)
                        throw new ArgumentException($"--max-connections needs a positive number, not '{count}'");
                    options.MaxConnections = connections;
                    break;
                case "--allow-remote":
                    options.AllowNonLoopback = true;
                    break;
                default:
                    throw new ArgumentException($"unknown argument '{name}'");
            }
        }
        if (urls is not null)
            ApplyUrl(options, urls);
        return options;
    }

    private static void ApplyUrl(StudioServicesOptions options, string urls)
    {
        // Semicolons separate addresses in the usual ASP.NET Core form of this option. Empty
        // entries are dropped, so a trailing semicolon is fine, but two addresses or none are
        // refused.
        var first = urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (first.Length != 1)
            throw new ArgumentException("--urls takes one address");
        if (!Uri.TryCreate(first[0].Replace("*", "0.0.0.0", StringComparison.Ordinal).Replace("+", "0.0.0.0", StringComparison.Ordinal),
                UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp)
            throw new ArgumentException($"--urls needs an http address such as http://127.0.0.1:5080, not '{first[0]}'");
        options.ListenAddress = uri.Host is "localhost" ? IPAddress.Loopback
            : IPAddress.TryParse(uri.Host.Trim('[', ']'), out var address) ? address
            : throw new ArgumentException($"--urls needs an IP address or localhost, not '{uri.Host}'");
        if (options.ListenAddress.IsIPv4MappedToIPv6)
            throw new ArgumentException(
                $"--urls: {options.ListenAddress} is an IPv4 address written as IPv6; use http://{options.ListenAddress.MapToIPv4()}:{uri.Port}");
        // An address written without a port gives 80, the default of http, not a free port; that
        // takes an explicit :0.
        options.Port = uri.Port;
    }
}
