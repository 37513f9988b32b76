using Glimra.Engine.Audio;
using Glimra.Engine.Scene;
using Glimra.Frame;
using Glimra.UI;

namespace Glimra.Fakes;

/// <summary>Hands out real sources playing the generated click, under a holder node; knows only the ids it was given.</summary>
public sealed class RecordingAudioService(Node holder, params string[] knownIds) : IAudioService
{
    public List<AudioSource> Handed { get; } = [];

    public List<AudioSource> Released { get; } = [];

    public AudioSource? GetSource(string sourceId)
    {
        if (!knownIds.Contains(sourceId))
            return null;
        var source = new Node(sourceId, holder).AddComponent<AudioSource>();
        source.Clip = GeneratedClips.ButtonClick;
        Handed.Add(source);
        return source;
    }

    public void ReleaseSource(AudioSource? source)
    {
        if (source is null)
            return;
        Released.Add(source);
        source.Node.Destroy();
    }

    public void SetMusicLevel(float level)
    {
    }

    public void SetSFXLevel(float level)
    {
    }
}
