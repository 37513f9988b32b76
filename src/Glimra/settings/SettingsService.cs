using Glimra.Engine.Storage;
using Glimra.UI;
using Utils.Persistent;

namespace Glimra.Settings;

/// <summary>The user's vibration, music, sound-effect and reminder switches; the sound ones drive the mixer.</summary>
public sealed class SettingsService : ISettingsService
{
    public const string kSettingsFlags = "SETTINGS/FLAGS";
    public const string kVibrationFlag = "VIBRATION";
    public const string kMusicFlag = "MUSIC";
    public const string kSFXFlag = "SFX";
    public const string kRemindersFlag = "REMINDERS";

    private readonly PersistentBoolDictionary _flags;
    private readonly IAudioService _audioService;

    public SettingsService(IPreferences preferences, IAudioService audioService)
    {
        _flags = new PersistentBoolDictionary(preferences, kSettingsFlags);
        _audioService = audioService;
    }

    public void Bootstrap()
    {
        // Writing all three applies the stored sound switches and makes the flags exist from the first run on.
        SetVibrationStatus(GetVibrationStatus());
        SetMusicStatus(GetMusicStatus());
        SetSFXStatus(GetSFXStatus());
    }

    public bool GetVibrationStatus() => _flags.Get(kVibrationFlag, true);

    public void SetVibrationStatus(bool isEnabled) => _flags.Set(kVibrationFlag, isEnabled);

    public bool GetMusicStatus() => _flags.Get(kMusicFlag, true);

    public void SetMusicStatus(bool isEnabled)
    {
        _audioService.SetMusicLevel(isEnabled ? 1 : 0);
        _flags.Set(kMusicFlag, isEnabled);
    }

    public bool GetSFXStatus() => _flags.Get(kSFXFlag, true);

    public void SetSFXStatus(bool isEnabled)
    {
        _audioService.SetSFXLevel(isEnabled ? 1 : 0);
        _flags.Set(kSFXFlag, isEnabled);
    }

    // Stored only once switched: the flags the first run writes stay as they were.
    public bool GetRemindersStatus() => _flags.Get(kRemindersFlag, true);

    public void SetRemindersStatus(bool isEnabled) => _flags.Set(kRemindersFlag, isEnabled);
}
