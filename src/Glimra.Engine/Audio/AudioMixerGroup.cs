namespace Glimra.Engine.Audio;

/// <summary>A bus of the mixer: its own level in decibels, applied on top of its parents'.</summary>
public sealed class AudioMixerGroup
{
    private float _volumeDecibels;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    /// <summary>The group this one feeds; null for the master.</summary>
    public AudioMixerGroup? Parent { get; }

    /// <summary>The group's own level, kept within <see cref="Decibels.Min"/>..<see cref="Decibels.Max"/>.</summary>
    public float VolumeDecibels
    {
        get => _volumeDecibels;
        set => _volumeDecibels = Decibels.Clamp(value);
    }

    /// <summary>The amplitude factor of the whole chain from this group up to the master.</summary>
    public float LinearGain
    {
        get
        {
            var gain = 1f;
            for (var group = this; group is not null; group = group.Parent)
                gain *= Decibels.ToGain(group._volumeDecibels);
            return gain;
        }
    }
}
