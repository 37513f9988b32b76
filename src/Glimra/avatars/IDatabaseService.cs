using Glimra.Engine.Media;
using Glimra.Platform;

namespace Glimra.Avatars;

/// <summary>
/// The avatar feature's cloud record ("users"/installation id) and uploads: the only code that
/// touches the cloud database and the file store. Failures are logged and answered with false or
/// nothing; none reaches the caller.
/// </summary>
public interface IDatabaseService
{
    /// <summary>Reads the installation id and takes the roots of the database and the file store.</summary>
    void Bootstrap();

    /// <summary>
    /// Uploads the photos as PNG files and writes their download addresses to "inputImages"; true on
    /// success. The whole upload takes at most the upload limit; <paramref name="transfer"/> shows its bytes and can stop it.
    /// </summary>
    Task<bool> LoadPhoto(IReadOnlyList<Texture> textures, CloudTransfer? transfer = null);

    /// <summary>Whether the record exists; false when it cannot be read.</summary>
    Task<bool> CheckIfUserExist();

    /// <summary>Whether the record holds the photos of an order ("inputImages"); false when it cannot be read.</summary>
    Task<bool> CheckIfOrderPlaced();

    /// <summary>Whether the record holds a push token; false when it cannot be read.</summary>
    Task<bool> CheckIfFcmTokenExist();

    /// <summary>Writes "photosReady" without waiting.</summary>
    void MarkPhotosIsReady(bool isReady);

    /// <summary>Writes "fcmToken" without waiting.</summary>
    void SetFcmToken(string token);

    /// <summary>Waits for <see cref="Bootstrap"/>, then reads "photosReady"; false when absent, not a boolean or unreadable.</summary>
    Task<bool> CheckIfPhotosReady();

    /// <summary>
    /// Follows the record over the database's stream until "photosReady" is true, the stream ends or
    /// <paramref name="stop"/> is cancelled (then <see cref="RecordListening.Ended"/>); never fails.
    /// </summary>
    Task<RecordListening> ListenUntilPhotosReady(CancellationToken stop);

    /// <summary>The addresses in "outputImages", in stored order; null (not an empty list) when they cannot be read.</summary>
    Task<IReadOnlyList<string>?> GetGeneratedPhotoUrls();

    /// <summary>Deletes every file under "avatars"/installation id and then the record, with the install's own rights; says what went and what is left.</summary>
    Task<PhotoDeletion> DeletePhotosAndRecord();
}
