/*
 * Starts a single Kestrel server over one data folder and hands back a host object that owns
 * everything running. StartAsync validates the options and calls Start, which locks the folder,
 * builds the web application, opens the database, creates the stores, assembles the request
 * pipeline and only then begins to listen. The real port is known only after that, so objects
 * created earlier share a ServiceAddress that is filled in late. If a step fails, Start releases
 * what it had acquired and StartAsync closes the caller's listen socket. BindListenSocket can be
 * called beforehand to reserve the address.
 */
using System.Net;
using System.Net.Sockets;
using Glimra.Services.Auth;
using Glimra.Services.Avatars;
using Glimra.Services.Collector;
using Glimra.Services.Config;
using Glimra.Services.Database;
using Glimra.Services.Files;
using Glimra.Services.Hosting;
using Glimra.Services.Http;
using Glimra.Services.Pictures;
using Glimra.Services.Probes;
using Glimra.Services.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Logging;

namespace Glimra.Services;

/// <summary>
/// Starts the studio services in this process: one Kestrel server on loopback with every endpoint,
/// one SQLite file and one files folder in the data folder.
/// </summary>
public static class StudioServices
{
    // Kestrel's own default: connections made before the services are up wait here.
    private const int ListenBacklog = 512;

    /// <summary>
    /// Starts the services and returns once they answer. The pictures are painted in the background
    /// afterwards (or on their first request), so this never waits for them.
    /// </summary>
    /// <exception cref="InvalidOperationException">The data folder is in use, or the configuration file is unusable.</exception>
    /// <exception cref="IOException">The port is taken.</exception>
    public static async Task<StudioServicesHost> StartAsync(StudioServicesOptions? options = null, CancellationToken cancellation = default)
    {
        options ??= new StudioServicesOptions();
        try
        {
            // Validation runs inside the try, so rejected options close the listen socket too; the
            // await keeps later failures inside it as well.
            return await Start(options.Validated(), cancellation).ConfigureAwait(false);
        }
        catch
        {
            // The socket belongs to the services from the moment of the call: closed here on
            // failure, by the returned host when it stops.
            options.ListenSocket?.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Binds a listening TCP socket for <see cref="StudioServicesOptions.ListenSocket"/>; port 0 picks a free one.
    /// </summary>
    /// <exception cref="IOException">The port is taken, or the address cannot be bound.</exception>
    public static Socket BindListenSocket(IPAddress address, int port)
    {
        ArgumentNullException.ThrowIfNull(address);
        var socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(address, port));
            // Listening begins right after binding so that the system queues early clients instead
            // of refusing them.
            socket.Listen(ListenBacklog);
            return socket;
        }
        catch (SocketException error)
        {
            socket.Dispose();
            throw ListenFailure(address, port, error);
        }
    }

    private static async Task<StudioServicesHost> Start(StudioServicesOptions options, CancellationToken cancellation)
    {
        // A relative folder is resolved once, against the current directory, so everything below
        // receives the same absolute path.
        var dataDirectory = Path.GetFullPath(options.DataDirectory ?? StudioServicesOptions.DefaultDataDirectory);
        // The overload with a Unix mode is not supported on Windows. The owner-only mode applies
        // to folders created here; an existing folder keeps its permissions.
        if (OperatingSystem.IsWindows())
            Directory.CreateDirectory(dataDirectory);
        else
            Directory.CreateDirectory(dataDirectory, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // Taken before anything in the folder is opened. It stands outside the try because there
        // is nothing to release if it fails.
        var directoryLock = DataDirectoryLock.Acquire(dataDirectory);
        // Passed to the picture cache and the database endpoints. The host cancels it as the first
        // step of stopping and disposes it last.
        var stopping = new CancellationTokenSource();
        // These stay null until their step succeeds, which tells the catch block how far the start
        // got.
        StudioDatabase? database = null;
        WebApplication? app = null;
        AvatarBackend? avatars = null;
        try
        {
            var hosts = new ServiceHosts(options);
            // Built before the database is opened because the loggers come from the application's
            // services; nothing listens yet.
            app = Build(options, dataDirectory, hosts);
            var loggers = app.Services.GetRequiredService<ILoggerFactory>();
            var time = options.TimeProvider;
            var address = new ServiceAddress();
            // The lock is acquired before any logger exists, so what it moved is reported only
            // now.
            if (directoryLock.MovedAside is { } aside)
                loggers.CreateLogger<DataDirectoryLock>().LogWarning("A folder stood where {File} belongs; moved it to {Aside}", DataDirectoryLock.FileName, aside);
            database = StudioDatabase.Open(dataDirectory, loggers.CreateLogger<StudioDatabase>(), time, options.IntegrityCheckAtStartBytes);

            var configSource = new RemoteConfigSource(dataDirectory, options.ConfigurationFile, address, loggers.CreateLogger<RemoteConfigSource>());
            var variantReports = new VariantReportStore(database, time);
            var collector = new CollectorStore(database, time, options.CollectorKeepFor, options.CollectorMaxRows);
            var realtime = new RealtimeDatabase(database, time);
            var files = new FileStore(database, dataDirectory, options.BucketName, address, time);
            var pictures = new PictureCache(dataDirectory, loggers.CreateLogger<PictureCache>(), stopping.Token);
            var pushes = new PushMessageStore(database, time);
            avatars = new AvatarBackend(realtime, files, pushes, new AvatarOrderStore(database), time, options.AvatarDelay,
                loggers.CreateLogger<AvatarBackend>());

            var accounts = new AccountStore(database, time);
            var idTokens = new IdTokens(SigningKey.Load(dataDirectory, loggers.CreateLogger(typeof(SigningKey))), time, accounts);
            var owners = new OwnerStore(database, time);
            var access = new AccessRules(idTokens, owners);
            // Runs once the stores above have been constructed over the database, and before the
            // realtime database adopts the salvaged rows.
            database.Salvage(loggers.CreateLogger<StudioDatabase>());
            realtime.AdoptSalvagedRows();

            var guard = new BearerTokenGuard(options.Token);
            var gate = app.Services.GetRequiredService<ConnectionGate>();
            // Middleware runs in the order added. The gate sees a request first, and
            // ErrorResponses wraps the rest, so exceptions from the guards and endpoints pass
            // through it. The host and local checks come before the quota guard, so a request they
            // refuse costs no quota work.
            app.Use(gate.Track);
            app.UseMiddleware<ErrorResponses>();
            app.UseHostFiltering();
            app.UseMiddleware<LocalRequestGuard>(address, hosts);
            app.UseMiddleware<StorageQuotaGuard>(
                new StorageQuota(realtime, files, owners, dataDirectory, options.MaxUserBytes, options.MaxDataFolderBytes), access);
            // Called explicitly to place routing behind the guards; otherwise WebApplication puts
            // it at the front of the pipeline.
            app.UseRouting();
            new IdentityEndpoints(accounts, idTokens, new SignUpLimiter(options.SignUpsPerMinute, time)).Map(app);
            new AccountEndpoints(accounts, idTokens).Map(app);
            // Endpoints mapped with the guard get the bearer token check; those mapped without it
            // rely on their own arguments, such as the access rules.
            new RemoteConfigEndpoints(configSource, variantReports, address).Map(app, guard);
            new CollectorEndpoints(collector).Map(app, guard);
            new ProbeEndpoints(options.GeoCountryCode, options.GeoCity).Map(app);
            new PictureEndpoints(pictures, address).Map(app);
            new DatabaseEndpoints(realtime, access, new DatabaseListeners(realtime, owners), options.DatabaseReadBytes, time, stopping.Token).Map(app);
            new FileStoreEndpoints(files, access).Map(app);
            new FileListEndpoint(files, access).Map(app);
            new PushMessageEndpoints(pushes).Map(app, guard);
            // When the option is off the route is not mapped at all. Validation has already
            // refused the option together with the default token.
            if (options.InstallRebinding)
                new InstallRebindEndpoint(access, owners).Map(app, guard);

            try
            {
                await app.StartAsync(cancellation).ConfigureAwait(false);
            }
            catch (SocketException error)
            {
                // Kestrel reports a taken port as IOException but other bind failures raw.
                throw ListenFailure(options.ListenAddress, options.Port, error);
            }
            // With port 0 the number exists only once Kestrel has bound. This must precede
            // resuming avatar orders, because the file store they work through holds this address.
            address.Set(ListeningAddress(app, options));
            avatars.ResumeUnfinished();
            database.CheckInBackground(loggers.CreateLogger<StudioDatabase>());

            // The host now owns these objects and takes the listen socket from the options.
            var host = new StudioServicesHost(app, database, directoryLock, stopping, avatars, address.BaseAddress, dataDirectory, options,
                configSource, variantReports, collector, realtime, files, pictures, pushes, accounts);
            // Started through the host because it keeps the task, which stopping waits for before
            // it closes the database.
            if (options.PrerenderPictures)
                host.StartPrerendering();
            return host;
        }
        catch
        {
            // The avatar backend goes first, since it uses the stores and a logger of the
            // application. The folder lock is released after the database closes, so another
            // process cannot take the folder while the file is open.
            if (avatars is not null)
                await avatars.DisposeAsync().ConfigureAwait(false);
            if (app is not null)
                await app.DisposeAsync().ConfigureAwait(false);
            database?.Dispose();
            directoryLock.Dispose();
            stopping.Dispose();
            throw;
        }
    }

    private static WebApplication Build(StudioServicesOptions options, string dataDirectory, ServiceHosts hosts)
    {
        // The empty builder reads no appsettings, environment variables or command line: an embedded
        // host must not pick up settings meant for the process around it.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(StudioServices).Assembly.GetName().Name,
            ContentRootPath = dataDirectory,
        });
        // An explicit maximum skips the descriptor count. The same figure limits the gate and
        // Kestrel's upgraded connections.
        var cap = options.MaxConnections ?? DescriptorLimit.ConnectionCap(DescriptorLimit.Current(), DescriptorLimit.InUse());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = StudioLimits.ServerBodyBytes;
            kestrel.Limits.MaxConcurrentUpgradedConnections = cap;
            kestrel.Limits.KeepAliveTimeout = StudioLimits.IdleKeepAlive;
            kestrel.Limits.RequestHeadersTimeout = StudioLimits.RequestHeadersTime;
            // This callback runs when the server is created, after the container is built, so it
            // gets the same singleton that Start adds to the request pipeline.
            var gate = kestrel.ApplicationServices.GetRequiredService<ConnectionGate>();
            // The gate wraps the whole life of a connection: HTTP handling happens inside next.
            void Gated(ListenOptions listen) => listen.Use(next => connection => gate.Run(connection, next));
            if (options.ListenSocket is { } socket)
                kestrel.ListenHandle((ulong)socket.SafeHandle.DangerousGetHandle(), Gated);
            else
                kestrel.Listen(options.ListenAddress, options.Port, Gated);
        });
        builder.Services.AddSingleton(services => new ConnectionGate(cap, services.GetRequiredService<ILogger<ConnectionGate>>()));
        // Kestrel's own socket transport spins when accepting fails for want of descriptors.
        builder.Services.RemoveAll<IConnectionListenerFactory>();
        // The removal has to follow UseKestrelCore, which registers the default transport; this
        // leaves one factory for Kestrel to use.
        builder.Services.AddSingleton<IConnectionListenerFactory, SheddingSocketTransport>();
        builder.Services.AddRoutingCore();
        // DNS rebinding: a page whose name now points at 127.0.0.1 still sends its own name as Host.
        builder.Services.AddHostFiltering(filtering =>
        {
            filtering.AllowedHosts = hosts.Allowed;
            // A request with a missing or empty Host, which HTTP/1.0 permits, is refused as well.
            filtering.AllowEmptyHosts = false;
            filtering.IncludeFailureMessage = false;
        });
        builder.Services.Configure<Microsoft.Extensions.Hosting.HostOptions>(host => host.ShutdownTimeout = TimeSpan.FromSeconds(5));
        builder.Logging.SetMinimumLevel(LogLevel.Information);
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        builder.Logging.AddFilter("System", LogLevel.Warning);
        // The empty builder brings no log provider. A caller's callback replaces the console
        // instead of adding to it.
        if (options.ConfigureLogging is { } configure)
            configure(builder.Logging);
        else
            builder.Logging.AddSimpleConsole(console =>
            {
                console.SingleLine = true;
                console.TimestampFormat = "HH:mm:ss ";
            });
        return builder.Build();
    }

    /// <summary>
    /// Keeps the socket error as the inner exception, so callers catch IOException for any bind
    /// failure and can still read the cause.
    /// </summary>
    private static IOException ListenFailure(IPAddress address, int port, SocketException error) =>
        new($"Cannot listen on {address} port {port}: {error.Message}", error);

    /// <summary>The address clients use: the bound port on the listen address, or on 127.0.0.1 when listening on all of them.</summary>
    private static Uri ListeningAddress(WebApplication app, StudioServicesOptions options)
    {
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
            ?? throw new InvalidOperationException("Kestrel reported no address.");
        var port = new Uri(bound.Replace("[::]", "localhost", StringComparison.Ordinal)).Port;
        var listening = options.ListeningOn;
        var host = listening.Equals(IPAddress.Any) || listening.Equals(IPAddress.IPv6Any) ? IPAddress.Loopback : listening;
        var text = host.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? $"[{host}]" : host.ToString();
        return new Uri($"http://{text}:{port}/");
    }
}
