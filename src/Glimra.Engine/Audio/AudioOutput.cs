using System.Runtime.CompilerServices;
using Glimra.Engine.Loop;

namespace Glimra.Engine.Audio;

/// <summary>
/// Which sound device the sources of a loop play on. The window host installs its device at
/// start; a loop without one gets a <see cref="SilentAudioBackend"/> the first time a sound plays.
/// </summary>
public static class AudioOutput
{
    private static readonly ConditionalWeakTable<MainLoop, IAudioBackend> _backends = [];

    public static void Use(MainLoop loop, IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(loop);
        ArgumentNullException.ThrowIfNull(backend);
        _backends.AddOrUpdate(loop, backend);
    }

    public static IAudioBackend For(MainLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        return _backends.GetValue(loop, static _ => new SilentAudioBackend());
    }
}
