using System.ComponentModel;
using System.Diagnostics;
using Glimra.Engine.Logging;

namespace Glimra.Engine.Device;

/// <summary>
/// Hands an address to the system's opener (xdg-open, open, explorer). Only absolute addresses of
/// a few schemes pass, and the address goes to the opener as one argument, never through a shell,
/// so an address cannot turn into a command.
/// </summary>
public sealed class UrlOpener
{
    private static readonly HashSet<string> _allowedSchemes = new(StringComparer.OrdinalIgnoreCase) { "http", "https", "market", "mailto", "file" };

    private readonly string? _openerPath;
    private readonly Func<ProcessStartInfo, bool> _launch;

    /// <summary>The opener of this system.</summary>
    public UrlOpener()
        : this(FindSystemOpener(), Launch)
    {
    }

    /// <param name="openerPath">The program that takes the address as its one argument; null when there is none.</param>
    /// <param name="launch">Starts the program; false when it could not.</param>
    public UrlOpener(string? openerPath, Func<ProcessStartInfo, bool> launch)
    {
        _openerPath = openerPath;
        _launch = launch ?? throw new ArgumentNullException(nameof(launch));
    }

    /// <summary>False, with a logged reason, when the address is refused or nothing could open it.</summary>
    public bool Open(string url)
    {
        if (!TryAccept(url, out var uri, out var refusal))
        {
            Log.Warning($"Refused to open \"{url}\": {refusal}.");
            return false;
        }

        if (_openerPath is null)
        {
            Log.Warning($"Cannot open {uri.Scheme} addresses: no program to open them was found on this system.");
            return false;
        }

        var start = new ProcessStartInfo(_openerPath) { UseShellExecute = false };
        start.ArgumentList.Add(ArgumentFor(uri));
        try
        {
            if (_launch(start))
                return true;
            Log.Warning($"The opener {_openerPath} did not start.");
        }
        catch (Exception e) when (e is Win32Exception or IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            Log.Exception(e, $"Could not start the opener {_openerPath}");
        }

        return false;
    }

    /// <summary>Whether an address may be handed to the opener, and why not.</summary>
    internal static bool TryAccept(string? url, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Uri? uri, out string refusal)
    {
        refusal = "";
        if (url is not null && url.Any(char.IsControl))
        {
            uri = null;
            refusal = "it holds control characters";
            return false;
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out uri))
        {
            refusal = "it is not an absolute address";
            return false;
        }

        if (!_allowedSchemes.Contains(uri.Scheme))
            refusal = $"the scheme \"{uri.Scheme}\" is not one that is opened";
        else if (uri.Scheme is "http" or "https" && string.IsNullOrEmpty(uri.Host))
            refusal = "it has no host";
        else if (uri.IsFile)
            refusal = LocalFileRefusal(uri) ?? "";
        if (refusal.Length == 0)
            return true;
        uri = null;
        return false;
    }

    // Web and file addresses go escaped; the others as written, since normalising
    // "market://details?id=" would add a slash to it.
    private static string ArgumentFor(Uri uri) =>
        uri.IsFile || uri.Scheme is "http" or "https" ? uri.AbsoluteUri : uri.OriginalString.Trim();

    // Opening a file must not become running a program, nor reach out to another machine.
    private static string? LocalFileRefusal(Uri uri)
    {
        if (uri.IsUnc || !string.IsNullOrEmpty(uri.Host))
            return "it names a file on another machine";
        var path = uri.LocalPath;
        if (Directory.Exists(path))
            return null;
        if (!File.Exists(path))
            return "the file does not exist";
        return ExecutableFiles.IsExecutable(path) ? "the file is a program" : null;
    }

    private static string? FindSystemOpener()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "explorer.exe");
        if (OperatingSystem.IsMacOS())
            return "/usr/bin/open";
        return ExecutableFiles.FindOnPath("xdg-open");
    }

    private static bool Launch(ProcessStartInfo start)
    {
        var process = Process.Start(start);
        if (process is null)
            return false;
        process.EnableRaisingEvents = true;
        process.Exited += (_, _) =>
        {
            // explorer.exe reports 1 even when it opened the address.
            if (process.ExitCode != 0 && !OperatingSystem.IsWindows())
                Log.Warning($"The opener {start.FileName} ended with exit code {process.ExitCode}.");
            process.Dispose();
        };
        return true;
    }
}
