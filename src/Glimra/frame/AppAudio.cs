/*
 * Builds the mixer and the sound list that the audio service works from. CreateMixer makes the
 * groups, and CreateConfig looks up the effects group by name in the mixer it is given and wraps
 * each generated clip in a template routed to that group.
 */
using Glimra.Engine.Audio;
using Glimra.Engine.Scene;

namespace Glimra.Frame;

/// <summary>The build's audio: a master mixer with music and effects groups, and the UI's sounds.</summary>
public static class AppAudio
{
    public const string kButtonClick = "button_click";
    public const string kToggleOn = "toggle_on";
    public const string kToggleOff = "toggle_off";

    public static AudioMixer CreateMixer()
    {
        var mixer = new AudioMixer();
        // Exposed under AudioService's own constant, so the parameter name is shared with the
        // service and not retyped here.
        mixer.ExposeParameter(AudioService.kMusicVolMixerParam, mixer.AddGroup("Music"));
        mixer.ExposeParameter(AudioService.kSFXVolMixerParam, mixer.AddGroup("SFX"));
        return mixer;
    }

    public static AudioConfig CreateConfig(AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        // The name must match the one given in CreateMixer; the templates accept a null group, so
        // a mismatch would not be stopped by them.
        var effects = mixer.FindGroup("SFX");
        return new AudioConfig(mixer,
        [
            new AudioSourceItem(kButtonClick, new SoundTemplate(kButtonClick, GeneratedClips.ButtonClick, effects)),
            new AudioSourceItem(kToggleOn, new SoundTemplate(kToggleOn, GeneratedClips.ToggleOn, effects)),
            new AudioSourceItem(kToggleOff, new SoundTemplate(kToggleOff, GeneratedClips.ToggleOff, effects)),
        ]);
    }

    private sealed class SoundTemplate(string name, AudioClip clip, AudioMixerGroup? group) : NodeTemplate
    {
        public override string Name => name;

        protected override void Build(Node root)
        {
            var source = root.AddComponent<AudioSource>();
            source.Clip = clip;
            source.OutputGroup = group;
        }
    }
}
