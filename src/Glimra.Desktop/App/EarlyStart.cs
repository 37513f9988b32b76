using System.Globalization;
using System.Net;
using Glimra.Desktop.Hosting;
using Glimra.Engine.Logging;
using Glimra.Engine.Storage;
using Glimra.Frame;
using Glimra.Services;
using Glimra.Services.Hosting;
using Microsoft.Extensions.Logging;

namespace Glimra.Desktop.App;

/// <summary>
/// What the app needs before its composition is built: the settings, with the embedded services' address already
/// in them, and the preferences. The embedded services bind their port at once and come up in the background
/// (requests made meanwhile wait in the socket's backlog), so building the app does not wait for them.
/// </summary>
internal sealed record EarlyStart(AppSettings Settings, SqlitePreferences Preferences, Task<StudioServicesHost>? Services)
{
    public static EarlyStart Begin(DesktopOptions options, DataDirectory data)
    {
        var settings = SettingsLoader.Load(options.SettingsFile);
        Task<StudioServicesHost>? services = null;
        if (string.IsNullOrWhiteSpace(settings.ServicesAddress))
        {
            var (address, starting) = StartEmbeddedServices(data, settings);
            settings.WithServices(address.ToString());
            services = starting;
        }
        else
        {
            settings.WithServices(settings.ServicesAddress);
        }

        return new EarlyStart(settings, new SqlitePreferences(data.GetFilePath("prefs.db")), services);
    }

    private static (Uri Address, Task<StudioServicesHost> Started) StartEmbeddedServices(DataDirectory data, AppSettings settings)
    {
        var folder = Path.Combine(data.Path, "studio");
        Directory.CreateDirectory(folder);
        var portFile = Path.Combine(folder, "port");
        // The shipped token is public: on a user's machine the embedded services take one of their own, and so does
        // the app, unless the token also goes to a configuration service or collector elsewhere, whose token it is.
        var embeddedOnly = string.IsNullOrWhiteSpace(settings.ConfigServiceAddress) && string.IsNullOrWhiteSpace(settings.CollectorServiceAddress);
        if (embeddedOnly && (string.IsNullOrEmpty(settings.SdkToken) || settings.SdkToken == StudioServicesOptions.DefaultToken))
            settings.SdkToken = StudioAccessToken.LoadOrCreate(folder);
        var token = settings.SdkToken;

        // The same port every run: the cached remote configuration holds picture addresses with it.
        var socket = BindPort(ReadPort(portFile));
        var port = ((IPEndPoint)socket.LocalEndPoint!).Port;
        File.WriteAllText(portFile, port.ToString(CultureInfo.InvariantCulture));
        var options = new StudioServicesOptions
        {
            DataDirectory = folder,
            ListenSocket = socket,
            Token = token,
            ConfigureLogging = logging => logging.AddProvider(new StudioServicesLog(token)),
        };
        return (new Uri($"http://127.0.0.1:{port}/"), Task.Run(async () =>
        {
            var services = await StudioServices.StartAsync(options).ConfigureAwait(false);
            Log.Info($"Studio services embedded at {services.BaseAddress}");
            return services;
        }));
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
        File.Exists(file) && int.TryParse(File.ReadAllText(file).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port is > 0 and < 65536
            ? port
            : 0;
}
