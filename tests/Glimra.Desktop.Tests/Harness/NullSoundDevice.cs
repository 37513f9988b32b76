namespace Glimra.Desktop.Tests.Harness;

/// <summary>
/// On a machine without sound hardware, points ALSA at its null device (which accepts sound and
/// discards it), so window tests run the real sound backend instead of the silent stand-in.
/// </summary>
internal static class NullSoundDevice
{
    private static readonly Lazy<bool> _installed = new(Install);

    /// <summary>True when the null device was set up for this process.</summary>
    public static bool EnsureInstalled() => _installed.Value;

    private static bool Install()
    {
        if (!OperatingSystem.IsLinux() || Directory.Exists("/dev/snd") || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH")))
            return false;
        var path = Path.Combine(Path.GetTempPath(), "glimra-tests-null-sound.conf");
        File.WriteAllText(path, "pcm.!default { type null }\n");
        NativeEnvironment.Set("ALSA_CONFIG_PATH", path);
        return true;
    }
}
