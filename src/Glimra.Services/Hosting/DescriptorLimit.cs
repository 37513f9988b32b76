using System.Globalization;

namespace Glimra.Services.Hosting;

/// <summary>
/// The process's limit of open file descriptors (the soft RLIMIT_NOFILE, as the runtime left it),
/// how many are open, and the connection cap derived from them, so connections can never take the descriptors the
/// database, the files and the pictures need.
/// </summary>
internal static class DescriptorLimit
{
    /// <summary>Assumed where the limit cannot be read (not Linux, or /proc unreadable).</summary>
    private const long Assumed = 1024;

    /// <summary>Far more than one app and its tests ever hold open; each connection costs memory too.</summary>
    private const int Ceiling = 4096;

    /// <summary>
    /// Concurrent connections (upgraded ones included) allowed when <paramref name="inUse"/> of
    /// <paramref name="limit"/> descriptors are open: a third of the rest, the others left for the
    /// files, assemblies and database connections opened later and for connections being closed.
    /// </summary>
    public static int ConnectionCap(long limit, long inUse) => (int)Math.Clamp((limit - inUse) / 3, 4, Ceiling);

    // Left free for the assemblies, database files and pictures opened later: a load that fails
    // for want of a descriptor breaks its types for the life of the process.
    private const long Headroom = 64;

    private static readonly long NearAt = OperatingSystem.IsLinux() ? Current() - Headroom : long.MaxValue;

    /// <summary>
    /// True when <paramref name="accepted"/> took one of the last descriptors. Linux hands out the
    /// lowest free number, so a socket numbered that high means every number below it is in use.
    /// </summary>
    public static bool IsNear(System.Net.Sockets.Socket accepted) => accepted.Handle.ToInt64() >= NearAt;

    /// <summary>The descriptors this process has open (0 where that cannot be counted).</summary>
    public static long InUse()
    {
        try
        {
            return Directory.EnumerateFileSystemEntries("/proc/self/fd").LongCount();
        }
        catch (IOException)
        {
            return 0;
        }
        catch (UnauthorizedAccessException)
        {
            return 0;
        }
    }

    /// <summary>The soft limit of open files of this process.</summary>
    public static long Current()
    {
        try
        {
            // "Max open files            1024                 524288               files"
            foreach (var line in File.ReadLines("/proc/self/limits"))
            {
                if (!line.StartsWith("Max open files", StringComparison.Ordinal))
                    continue;
                var fields = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (fields.Length > 0 && fields[0] == "unlimited")
                    return long.MaxValue;
                return fields.Length > 0 && long.TryParse(fields[0], NumberStyles.None, CultureInfo.InvariantCulture, out var soft)
                    ? soft
                    : Assumed;
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return Assumed;
    }
}
