using Glimra.Services;
using Glimra.Services.Hosting;

StudioServicesOptions? options;
try
{
    options = StandaloneArguments.Parse(args);
}
catch (ArgumentException error)
{
    Console.Error.WriteLine(error.Message);
    Console.Error.WriteLine(StandaloneArguments.Usage);
    return 2;
}
if (options is null)
{
    Console.WriteLine(StandaloneArguments.Usage);
    return 0;
}

StudioServicesHost host;
try
{
    host = await StudioServices.StartAsync(options);
}
catch (Exception error) when (error is ArgumentException or InvalidOperationException or IOException)
{
    Console.Error.WriteLine($"Cannot start the studio services: {error.Message}");
    return 1;
}

await using (host)
{
    using var stop = new CancellationTokenSource();
    Console.CancelKeyPress += (_, e) =>
    {
        e.Cancel = true;
        stop.Cancel();
    };
    using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, context =>
    {
        context.Cancel = true;
        stop.Cancel();
    });
    Console.WriteLine($"Glimra studio services listening on {host.BaseAddress}");
    Console.WriteLine($"Data folder: {host.DataDirectory}");
    Console.WriteLine($"Realtime database: {host.DatabaseAddress}  File-store bucket: {host.BucketName}");
    Console.WriteLine("Press Ctrl+C to stop.");
    try
    {
        await Task.Delay(Timeout.Infinite, stop.Token);
    }
    catch (OperationCanceledException)
    {
    }
    Console.WriteLine("Stopping...");
}
return 0;
