/*
 * Reads and switches vibration, music and sound effects; the startup sequence calls Bootstrap in
 * its first awaited step.
 */
namespace Glimra.Frame;

public interface ISettingsService
{
    void Bootstrap();

    bool GetVibrationStatus();

    void SetVibrationStatus(bool isEnabled);

    bool GetMusicStatus();

    void SetMusicStatus(bool isEnabled);

    bool GetSFXStatus();

    void SetSFXStatus(bool isEnabled);
}
