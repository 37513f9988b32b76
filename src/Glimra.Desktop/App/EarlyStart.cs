using System.Globalization;
using System.Net;
using Glimra.Desktop.Hosting;
using Glimra.Engine.Logging;
using Glimra.Engine.Storage;
using Glimra.Frame;
using Glimra.Services;
using Glimra.Services.Hosting;
using Glimra.Services.Storage;
using Microsoft.Extensions.Logging;

namespace Glimra.Desktop.App;

/// <summary>
/// What the app needs before its composition is built: the settings, with the embedded services' address already
/// in them, and the preferences. The embedded services bind their port at once and come up in the background
/// (requests made meanwhile wait in the socket's backlog), so building the app does not wait for them.
/// <see cref="InstallToken"/> is set when the app's sign-in and records live in embedded services that hold the
/// install's own token: only then may a new sign-up take the install's record back.
/// </summary>
internal sealed record EarlyStart(AppSettings Settings, SqlitePreferences Preferences, Task<StudioServicesHost>? Services, string? InstallToken)
{
    public static EarlyStart Begin(DesktopOptions options, DataDirectory data)
    {
        var settings = SettingsLoader.Load(options.SettingsFile);
        Task<StudioServicesHost>? services = null;
        string? installToken = null;
        (int Before, int Now)? port = null;
        if (string.IsNullOrWhiteSpace(settings.ServicesAddress))
        {
            var configIsEmbedded = string.IsNullOrWhiteSpace(settings.ConfigServiceAddress);
            var embedded = StartEmbeddedServices(data, settings);
            settings.WithServices(embedded.Address.ToString());
            services = embedded.Started;
            installToken = embedded.InstallToken;
            if (configIsEmbedded && embedded.RememberedPort != 0)
                port = (embedded.RememberedPort, embedded.Address.Port);
        }
        else
        {
            settings.WithServices(settings.ServicesAddress);
        }

        var preferences = new SqlitePreferences(data.GetFilePath("prefs.db"));
        if (port is var (before, now))
            CachedConfigAddresses.Move(preferences, before, now);
        return new EarlyStart(settings, preferences, services, installToken);
    }

    private static (Uri Address, Task<StudioServicesHost> Started, string? InstallToken, int RememberedPort) StartEmbeddedServices(DataDirectory data,
        AppSettings settings)
    {
        var folder = Path.Combine(data.Path, "studio");
        Directory.CreateDirectory(folder);
        var portFile = Path.Combine(folder, "port");
        // The shipped token is public: on a user's machine the embedded services take one of their own, and so does
        // the app, unless the token also goes to a configuration service or collector elsewhere, whose token it is.
        var embeddedOnly = string.IsNullOrWhiteSpace(settings.ConfigServiceAddress) && string.IsNullOrWhiteSpace(settings.CollectorServiceAddress);
        var ownToken = embeddedOnly && (string.IsNullOrEmpty(settings.SdkToken) || settings.SdkToken == StudioServicesOptions.DefaultToken);
        if (ownToken)
            settings.SdkToken = StudioAccessToken.LoadOrCreate(folder, Log.Warning);
        var token = settings.SdkToken;
        // The install's records are the embedded services' only when its sign-in and database are theirs too.
        var rebinding = ownToken && string.IsNullOrWhiteSpace(settings.AuthUrl) && string.IsNullOrWhiteSpace(settings.DatabaseUrl);

        // The same port every run: the cached remote configuration holds picture addresses with it.
        var remembered = ReadPort(portFile);
        var socket = BindPort(remembered);
        var port = ((IPEndPoint)socket.LocalEndPoint!).Port;
        RememberPort(portFile, port);
        var options = new StudioServicesOptions
        {
            DataDirectory = folder,
            ListenSocket = socket,
            Token = token,
            InstallRebinding = rebinding,
            ConfigureLogging = logging => logging.AddProvider(new StudioServicesLog(token)),
        };
        return (new Uri($"http://127.0.0.1:{port}/"), Task.Run(async () =>
        {
            var services = await StudioServices.StartAsync(options).ConfigureAwait(false);
            Log.Info($"Studio services embedded at {services.BaseAddress}");
            return services;
        }), rebinding ? token : null, remembered);
    }

    /// <summary>A port that cannot be remembered costs only the cached pictures' addresses, which are mended anyway.</summary>
    private static void RememberPort(string portFile, int port)
    {
        try
        {
            // Owner-only like every file of the folder, and a folder in its place goes aside.
            if (SecretFile.Write(portFile, port.ToString(CultureInfo.InvariantCulture)) is { } aside)
                Log.Warning($"A folder stood where {portFile} belongs; moved it to {aside}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The port of the studio services could not be kept in {portFile} ({e.Message}); the next start may pick another");
        }
    }

    private static System.Net.Sockets.Socket BindPort(int remembered)
    {
        try
        {
            return StudioServices.BindListenSocket(IPAddress.Loopback, remembered);
        }
        catch (IOException e) when (remembered != 0)
        {
            Log.Warning($"Port {remembered} of the studio services is taken ({e.Message}); using a new one");
            return StudioServices.BindListenSocket(IPAddress.Loopback, 0);
        }
    }

    private static int ReadPort(string file) =>
        int.TryParse(SecretFile.TryRead(file), NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port is > 0 and < 65536 ? port : 0;
}
