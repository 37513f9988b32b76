namespace Glimra.Settings;

public interface ISettingsService
{
    void Bootstrap();

    bool GetVibrationStatus();

    void SetVibrationStatus(bool isEnabled);

    bool GetMusicStatus();

    void SetMusicStatus(bool isEnabled);

    bool GetSFXStatus();

    void SetSFXStatus(bool isEnabled);

    /// <summary>Whether the app may plan reminders; on until the user switches them off.</summary>
    bool GetRemindersStatus();

    void SetRemindersStatus(bool isEnabled);
}
