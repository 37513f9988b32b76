namespace Glimra.Services.Hosting;

/// <summary>
/// The services' own base address, known once Kestrel has bound its port. Addresses handed out
/// (the configuration's "{services}", avatar download links) are built from it.
/// </summary>
internal sealed class ServiceAddress
{
    private readonly TaskCompletionSource _known = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Uri? _baseAddress;

    /// <summary>True once the server is listening.</summary>
    public bool IsKnown => Volatile.Read(ref _baseAddress) is not null;

    /// <summary>Completes once the server is listening and its address is set.</summary>
    public Task Known => _known.Task;

    /// <summary>The base address with a trailing slash, for example http://127.0.0.1:5080/.</summary>
    public Uri BaseAddress => Volatile.Read(ref _baseAddress)
        ?? throw new InvalidOperationException("The services are not listening yet.");

    /// <summary>The base address without the trailing slash, the form "{services}" is replaced by.</summary>
    public string Origin => BaseAddress.GetLeftPart(UriPartial.Authority);

    public void Set(Uri baseAddress)
    {
        Volatile.Write(ref _baseAddress, baseAddress);
        _known.TrySetResult();
    }

    /// <summary>
    /// An absolute address of a path on these services; the path starts without a slash and is used
    /// as given, so its escapes (a %2F in an object name) survive.
    /// </summary>
    public string Absolute(string relativePath) => Origin + "/" + relativePath;
}
