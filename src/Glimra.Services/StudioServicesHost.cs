using Glimra.Services.Auth;
using Glimra.Services.Avatars;
using Glimra.Services.Collector;
using Glimra.Services.Config;
using Glimra.Services.Database;
using Glimra.Services.Files;
using Glimra.Services.Pictures;
using Glimra.Services.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Glimra.Services;

/// <summary>
/// The running studio services: where they answer, and the read side of what they received
/// (for tests and journeys). Stop with <see cref="StopAsync"/> or by disposing.
/// </summary>
public sealed class StudioServicesHost : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly StudioDatabase _database;
    private readonly DataDirectoryLock _directoryLock;
    private readonly CancellationTokenSource _stopping;
    private readonly System.Net.Sockets.Socket? _listenSocket;
    private readonly Lock _stopLock = new();
    private Task? _stopped;
    private Task _prerender = Task.CompletedTask;

    internal StudioServicesHost(WebApplication app, StudioDatabase database, DataDirectoryLock directoryLock, CancellationTokenSource stopping,
        AvatarBackend avatars,
        Uri baseAddress, string dataDirectory, StudioServicesOptions options, RemoteConfigSource remoteConfig,
        VariantReportStore variantReports, CollectorStore collector, RealtimeDatabase realtimeDatabase, FileStore files,
        PictureCache pictures, PushMessageStore pushMessages, AccountStore accounts)
    {
        _app = app;
        _database = database;
        _directoryLock = directoryLock;
        _stopping = stopping;
        _listenSocket = options.ListenSocket;
        Avatars = avatars;
        BaseAddress = baseAddress;
        DataDirectory = dataDirectory;
        Token = options.Token;
        RemoteConfig = remoteConfig;
        VariantReports = variantReports;
        Collector = collector;
        RealtimeDatabase = realtimeDatabase;
        Files = files;
        Pictures = pictures;
        PushMessages = pushMessages;
        Accounts = accounts;
    }

    /// <summary>Where the services answer, with a trailing slash: http://127.0.0.1:&lt;port&gt;/.</summary>
    public Uri BaseAddress { get; }

    /// <summary>The database URL a Firebase Realtime Database REST client is given: the base address plus "rtdb".</summary>
    public Uri DatabaseAddress => new(BaseAddress, "rtdb");

    /// <summary>The experiments service's base, the address the experiments client puts "/api/v1.0" after (the origin).</summary>
    public string Origin => BaseAddress.GetLeftPart(UriPartial.Authority);

    /// <summary>The data folder in use.</summary>
    public string DataDirectory { get; }

    /// <summary>The bearer token the protected endpoints expect.</summary>
    public string Token { get; }

    /// <summary>The file-store bucket.</summary>
    public string BucketName => Files.Bucket;

    public RemoteConfigSource RemoteConfig { get; }

    public VariantReportStore VariantReports { get; }

    public CollectorStore Collector { get; }

    public RealtimeDatabase RealtimeDatabase { get; }

    public FileStore Files { get; }

    public PictureCache Pictures { get; }

    public PushMessageStore PushMessages { get; }

    public AvatarBackend Avatars { get; }

    /// <summary>The users signed in through the sign-in endpoints.</summary>
    public AccountStore Accounts { get; }

    /// <summary>Completes when the background painting of the pictures has finished (at once when it was not started).</summary>
    public Task PicturesPrerendered => _prerender;

    internal void StartPrerendering()
    {
        var logger = _app.Services.GetRequiredService<ILogger<StudioServicesHost>>();
        _prerender = Task.Run(async () =>
        {
            try
            {
                await Pictures.RenderAll(_stopping.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
            }
#pragma warning disable CA1031 // a picture that failed to paint is retried on its first request; the pass must not bring anything down
            catch (Exception error)
#pragma warning restore CA1031
            {
                logger.LogError(error, "Painting the pictures in the background failed");
            }
        });
    }

    /// <summary>Stops the server, lets running requests and avatar orders finish, and closes the database.</summary>
    public Task StopAsync(CancellationToken cancellation = default)
    {
        lock (_stopLock)
            return _stopped ??= Stop(cancellation);
    }

    private async Task Stop(CancellationToken cancellation)
    {
        await _stopping.CancelAsync().ConfigureAwait(false);
        try
        {
            await _app.StopAsync(cancellation).ConfigureAwait(false);
        }
        finally
        {
            await Avatars.DisposeAsync().ConfigureAwait(false);
            await _prerender.ConfigureAwait(false);
            await _app.DisposeAsync().ConfigureAwait(false);
            _listenSocket?.Dispose();
            _database.Dispose();
            _directoryLock.Dispose();
            _stopping.Dispose();
        }
    }

    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);
}
