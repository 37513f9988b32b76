using Glimra.Engine.Logging;

namespace Glimra.Engine.Device;

/// <summary>
/// The install's identifier: a GUID kept in a file of the data folder, made on first use. A file
/// that is empty or damaged is replaced by a new identifier.
/// </summary>
internal static class DeviceIdFile
{
    public const string FileName = "device-id";

    public static string ReadOrCreate(string path)
    {
        var existing = TryRead(path);
        if (existing is not null)
            return existing;
        var id = Guid.NewGuid().ToString("D");
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var temporary = path + ".tmp";
            File.WriteAllText(temporary, id);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not store the device id in {path} ({e.Message}); it lasts for this run only.");
        }

        return id;
    }

    private static string? TryRead(string path)
    {
        if (!File.Exists(path))
            return null;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not read the device id file {path} ({e.Message}); making a new id.");
            return null;
        }

        if (Guid.TryParse(text.Trim(), out var id) && id != Guid.Empty)
            return id.ToString("D");
        Log.Warning($"The device id file {path} is empty or damaged; making a new id.");
        return null;
    }
}
