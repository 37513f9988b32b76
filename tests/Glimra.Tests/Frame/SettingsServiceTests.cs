/*
 * Runs SettingsService.Bootstrap on in-memory preferences and a real AudioMixer, then reads back
 * both what reached the mixer and what was written to the preferences. MixerOnly stands between
 * the service and the mixer, turning levels into decibels.
 */
using Glimra.Engine.Audio;
using Glimra.Engine.Storage;
using Glimra.Frame;
using Glimra.Settings;
using Glimra.UI;

namespace Glimra.Tests.Frame;

public class SettingsServiceTests
{
    private static AudioMixer Mixer()
    {
        var mixer = new AudioMixer();
        mixer.ExposeParameter(AudioService.kMusicVolMixerParam, mixer.AddGroup("Music"));
        mixer.ExposeParameter(AudioService.kSFXVolMixerParam, mixer.AddGroup("SFX"));
        return mixer;
    }

    private sealed class MixerOnly(AudioMixer mixer) : IAudioService
    {
        public AudioSource? GetSource(string sourceId) => null;

        public void ReleaseSource(AudioSource? source)
        {
        }

        /// <summary>
        /// Maps 0 to 1 in a straight line onto -80 to 0 dB: 0 gives -80, 0.5 gives -40, and
        /// anything above 1 stays at 0.
        /// </summary>
        public void SetMusicLevel(float level) => mixer.SetFloat(AudioService.kMusicVolMixerParam, -80 + (80 * Math.Clamp(level, 0, 1)));

        public void SetSFXLevel(float level) => mixer.SetFloat(AudioService.kSFXVolMixerParam, -80 + (80 * Math.Clamp(level, 0, 1)));
    }

    [Theory]
    [InlineData(false, -80f)]
    [InlineData(true, 0f)]
    public void BootstrapAppliesTheStoredMusicSwitchAndWritesAllFlags(bool music, float expectedDb)
    {
        var prefs = new MemoryPreferences();
        var mixer = Mixer();
        // Only the off case is stored; the other run leaves the key absent and so shows that music
        // defaults to on.
        if (!music)
            prefs.SetInt("SETTINGS/FLAGS/MUSIC", 0);

        new SettingsService(prefs, new MixerOnly(mixer)).Bootstrap();

        Assert.True(mixer.GetFloat(AudioService.kMusicVolMixerParam, out var db));
        Assert.Equal(expectedDb, db);
        Assert.Equal(",VIBRATION,MUSIC,SFX", prefs.GetString("SETTINGS/FLAGS/__dic_keys__"));
        // The test never stored this flag, so 1 instead of the fallback -1 proves that Bootstrap
        // wrote it.
        Assert.Equal(1, prefs.GetInt("SETTINGS/FLAGS/SFX", -1));
    }
}
