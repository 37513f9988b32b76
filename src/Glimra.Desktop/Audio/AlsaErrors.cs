using System.Runtime.InteropServices;

namespace Glimra.Desktop.Audio;

/// <summary>Keeps ALSA's own error printing off stderr for a while (Linux; elsewhere nothing happens).</summary>
internal static unsafe class AlsaErrors
{
    public static IDisposable? Silence()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var library))
            return null;
        // Never unloaded: the sound device keeps using the library.
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var export))
            return null;
        var setHandler = (delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)export;
        setHandler(&Ignore);
        return new Restore(setHandler);
    }

    // ALSA calls this with a printf-style tail of arguments, which the System V calling convention lets a fixed-argument function ignore.
    [UnmanagedCallersOnly]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }

    private sealed class Restore(delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int> setHandler) : IDisposable
    {
        public void Dispose() => setHandler(null); // back to ALSA's default handler
    }
}
