/*
 * Reads the vendor and model from two text files in the given folder, and turns a null folder, a
 * file that cannot be read or blank content into "Unknown" instead of an exception.
 */
namespace Glimra.Engine.Device;

/// <summary>The machine's maker and model as the firmware reports them (Linux DMI), else "Unknown".</summary>
internal static class HardwareNames
{
    public const string Unknown = "Unknown";

    public const string LinuxDmiDirectory = "/sys/devices/virtual/dmi/id";

    public static (string Vendor, string Model) Read(string? dmiDirectory)
    {
        if (dmiDirectory is null)
            return (Unknown, Unknown);
        return (ReadField(dmiDirectory, "sys_vendor"), ReadField(dmiDirectory, "product_name"));
    }

    /// <summary>
    /// Each field falls back on its own, so a readable vendor survives an unreadable model.
    /// </summary>
    private static string ReadField(string directory, string name)
    {
        try
        {
            // Trimming drops a trailing newline and makes a whitespace-only file count as empty.
            var value = File.ReadAllText(Path.Combine(directory, name)).Trim();
            return value.Length == 0 ? Unknown : value;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Unknown;
        }
    }
}
