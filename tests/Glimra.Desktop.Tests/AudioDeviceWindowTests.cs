/*
 * Drives the Raylib sound backend through a window test session and judges it by its count of live
 * voices. The first test is skipped when the host offers no such backend. The second only checks
 * that the host and the loop's sources share one output object.
 */
using Glimra.Desktop.Audio;
using Glimra.Desktop.Tests.Harness;
using Glimra.Engine.Audio;

namespace Glimra.Desktop.Tests;

/// <summary>The Raylib sound backend on a real (null) device: voices start, end, loop and stop.</summary>
[Collection(WindowCollection.Name)]
public sealed class AudioDeviceWindowTests
{
    [SkippableFact]
    public void AVoicePlaysToItsEndAndIsFreedWhileALoopingOneKeepsGoingUntilStopped()
    {
        using var session = WindowTestSession.Start(_ => null);
        var backend = session.Invoke(h => h.Audio as RaylibAudioBackend);
        Skip.If(backend is null, "This machine has no sound device, not even ALSA's null one.");

        var (once, looping, playing, started) = session.Invoke(h =>
        {
            var once = backend.Play(GeneratedClips.ButtonClick, 0.5f, loop: false);
            var looping = backend.Play(GeneratedClips.ToggleOn, 0.5f, loop: true);
            return (once, looping, backend.VoiceCount, h.Loop.Time);
        });
        Assert.Equal(2, playing);
        session.RunUntil(_ => backend.VoiceCount == 1);
        // Three clip lengths past the start, a voice that did not loop would have ended, so the
        // remaining count of one shows the loop still running.
        session.RunUntil(h => h.Loop.Time > started + (GeneratedClips.ToggleOn.Length * 3));

        Assert.Equal(1, session.Invoke(_ => backend.VoiceCount));
        session.Invoke(_ =>
        {
            looping.SetGain(0.2f);
            looping.Stop();
            // Stopping twice, or stopping a voice that has already ended, must neither throw nor
            // upset the count.
            looping.Stop();
            once.Stop();
        });
        Assert.Equal(0, session.Invoke(_ => backend.VoiceCount));
    }

    [SkippableFact]
    public void TheHostHandsItsSoundDeviceToTheLoopSSources()
    {
        using var session = WindowTestSession.Start(_ => null);

        Assert.Same(session.Invoke(h => h.Audio), session.Invoke(h => AudioOutput.For(h.Loop)));
    }
}
