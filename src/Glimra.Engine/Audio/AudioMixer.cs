using Glimra.Engine.Logging;

namespace Glimra.Engine.Audio;

/// <summary>
/// A tree of groups under "Master". Exposed parameters give a group's level a name, so code sets
/// it in decibels without holding the group (<c>SetFloat("musicVol", -80)</c>).
/// </summary>
public sealed class AudioMixer
{
    public const string MasterGroupName = "Master";

    private readonly List<AudioMixerGroup> _groups = [];
    private readonly Dictionary<string, AudioMixerGroup> _parameters = new(StringComparer.Ordinal);

    public AudioMixer()
    {
        Master = new AudioMixerGroup(this, MasterGroupName, null);
        _groups.Add(Master);
    }

    public AudioMixerGroup Master { get; }

    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    /// <summary>Adds a group feeding <paramref name="parent"/> (the master when none is given).</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindGroup(name) is not null)
            throw new InvalidOperationException($"The mixer already has a group \"{name}\".");
        if (parent is not null && parent.Mixer != this)
            throw new ArgumentException($"The group \"{parent.Name}\" belongs to another mixer.", nameof(parent));
        var group = new AudioMixerGroup(this, name, parent ?? Master);
        _groups.Add(group);
        return group;
    }

    public AudioMixerGroup? FindGroup(string name) => _groups.Find(g => g.Name == name);

    /// <summary>Names the level of a group so it can be set with <see cref="SetFloat"/>.</summary>
    public void ExposeParameter(string name, AudioMixerGroup group)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(group);
        if (group.Mixer != this)
            throw new ArgumentException($"The group \"{group.Name}\" belongs to another mixer.", nameof(group));
        _parameters[name] = group;
    }

    /// <summary>Sets an exposed level in decibels; false, with a warning, when no such parameter is exposed.</summary>
    public bool SetFloat(string name, float decibels)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_parameters.TryGetValue(name, out var group))
        {
            Log.Warning($"The audio mixer has no exposed parameter \"{name}\".");
            return false;
        }

        group.VolumeDecibels = decibels;
        return true;
    }

    public bool GetFloat(string name, out float decibels)
    {
        ArgumentNullException.ThrowIfNull(name);
        var found = _parameters.TryGetValue(name, out var group);
        decibels = group?.VolumeDecibels ?? 0f;
        return found;
    }
}
