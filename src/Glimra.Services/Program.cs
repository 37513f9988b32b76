/*
 * Runs the studio services as a console process: it parses the arguments, starts the host, waits
 * for a stop signal and disposes the host. Bad arguments exit with 2, a failed start with 1, and
 * printed usage or a normal stop with 0.
 */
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
#pragma warning disable CA1031 // whatever stops the start, the operator gets one line and exit code 1, not a crash
catch (Exception error)
#pragma warning restore CA1031
{
    Console.Error.WriteLine($"Cannot start the studio services: {error.Message}");
    return 1;
}

await using (host)
{
    using var stop = new CancellationTokenSource();
    Console.CancelKeyPress += (_, e) =>
    {
        // Suppresses the immediate end of the process, so that control can leave the block below
        // and dispose the host.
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
    Console.WriteLine($"Realtime database: {host.DatabaseAddress}  File-store bucket: {host.BucketName}  Sign-in (AuthUrl): {host.BaseAddress}");
    Console.WriteLine("Press Ctrl+C to stop.");
    try
    {
        // Has no timeout, so cancellation by either signal handler is the normal way out, and the
        // exception it raises is swallowed.
        await Task.Delay(Timeout.Infinite, stop.Token);
    }
    catch (OperationCanceledException)
    {
    }
    Console.WriteLine("Stopping...");
}
return 0;
