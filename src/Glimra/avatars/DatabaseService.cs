/*
 * Keeps one install's avatar order in the cloud: its record in the database and its files in the
 * store. Bootstrap comes first, as it sets the id and the two roots from which User, UserField and
 * the file paths are built. LoadPhoto sends the files and then writes their addresses to the
 * record; CheckIfPhotosReady or ListenUntilPhotosReady watch for the answer, and
 * GetGeneratedPhotoUrls reads the results. Only those two watchers wait for Bootstrap; the other
 * reads, made too early, fail inside their own catch and answer false or null.
 * DeletePhotosAndRecord removes files and record again.
 */
using System.Globalization;
using System.Text.Json;
using Glimra.Engine.Device;
using Glimra.Engine.Injection;
using Glimra.Engine.Logging;
using Glimra.Engine.Loop;
using Glimra.Engine.Media;
using Glimra.Picture;
using Glimra.Platform;

namespace Glimra.Avatars;

/// <summary>
/// The record "users"/installation id in the cloud database and the photo uploads under
/// "avatars"/installation id/"inputImages" in the file store. The backend reads the uploads'
/// addresses from "inputImages" and answers in "outputImages" and "photosReady".
/// </summary>
public sealed class DatabaseService : IDatabaseService
{
    private const string kUsers = "users";
    private const string kAvatars = "avatars";
    private const string kPhotosReady = "photosReady";
    private const string kFcmToken = "fcmToken";
    /// <summary>
    /// Names two places: the record's field with the addresses and the store's folder with the
    /// files, so a change here moves both.
    /// </summary>
    private const string kInputImages = "inputImages";
    private const string kOutputImages = "outputImages";

    private readonly ICloudDatabase _database;
    private readonly ICloudFileStore _fileStore;
    private readonly IDeviceInfo _deviceInfo;
    private readonly MainLoop _loop;
    private readonly WaitLimits _waitLimits;
    /// <summary>
    /// Null until Bootstrap, as is the storage root; using either earlier throws.
    /// </summary>
    private ICloudDatabaseReference _dbReference = null!;
    private ICloudFileReference _storageReference = null!;
    private string _instalationId = "";
    /// <summary>
    /// Set last in Bootstrap, so whoever waits for it finds the id and both roots in place.
    /// </summary>
    private bool _isBootstraped;

    public DatabaseService(ICloudDatabase database, ICloudFileStore fileStore, IDeviceInfo deviceInfo, MainLoop loop, [Inject(Optional = true)] WaitLimits? waitLimits = null)
    {
        _waitLimits = waitLimits ?? WaitLimits.Default;
        _database = database ?? throw new ArgumentNullException(nameof(database));
        _fileStore = fileStore ?? throw new ArgumentNullException(nameof(fileStore));
        _deviceInfo = deviceInfo ?? throw new ArgumentNullException(nameof(deviceInfo));
        _loop = loop ?? throw new ArgumentNullException(nameof(loop));
    }

    public void Bootstrap()
    {
        _instalationId = _deviceInfo.DeviceUniqueIdentifier;
        _dbReference = _database.RootReference;
        _storageReference = _fileStore.RootReference;
        _isBootstraped = true;
    }

    public async Task<bool> LoadPhoto(IReadOnlyList<Texture> textures, CloudTransfer? transfer = null)
    {
        ArgumentNullException.ThrowIfNull(textures);
        transfer ??= new CloudTransfer();
        using var stopTimer = new CancellationTokenSource();
        // Not awaited here: the limit runs beside the work and starts before the encoding, so slow
        // encoding uses up upload time too.
        var expiry = StopWhenDue(transfer, stopTimer.Token);
        try
        {
            // Every photo is encoded before the first is sent, because the total must be known for
            // the progress display. All the PNGs are therefore in memory at once.
            var photos = new List<(Texture Texture, byte[] Png)>(textures.Count);
            foreach (var texture in textures)
                photos.Add((texture, await ImageCodec.EncodePngAsync(texture)));
            // Summed as long, since an int sum would throw on overflow. Until this is set the
            // total gives the modal no figures to show.
            transfer.TotalBytes = photos.Sum(photo => (long)photo.Png.Length);
            var addresses = new List<string>(textures.Count);
            foreach (var (texture, png) in photos)
            {
                // The name comes from the image object, so a texture listed twice is stored once,
                // while its address is added twice.
                var file = _storageReference.Child(kAvatars).Child(_instalationId).Child(kInputImages).Child(FileName(texture));
                await file.PutBytes(png, transfer);
                addresses.Add(await file.GetDownloadUrl(transfer));
            }

            // A stop after the last photo still keeps the order out of the record.
            if (transfer.IsStopped)
                throw new CloudRequestException("The upload was stopped.");
            // Written last and in one piece, so "inputImages" appears only after every upload
            // succeeded; CheckIfOrderPlaced relies on that. This write does not take the transfer,
            // so a later stop no longer holds it back.
            await UserField(kInputImages).SetRawJsonValue(JsonSerializer.Serialize(new ListWrapper(addresses), AvatarsJsonContext.Default.ListWrapper));
            return true;
        }
#pragma warning disable CA1031 // whatever stops the order, the caller gets false; what is uploaded stays uploaded
        catch (Exception e)
#pragma warning restore CA1031
        {
            // A stop surfaces as an exception like any other failure, so the cause is worked out
            // here. The user's cancel is asked first; then a timer that finished with true means
            // the limit ran out. Completion is checked along with Result because reading Result of
            // a running task would block.
            if (transfer.IsCancelledByUser)
                Log.Info("The upload of the avatar photos was cancelled");
            else if (expiry is { IsCompletedSuccessfully: true, Result: true })
                Log.Warning(string.Create(CultureInfo.InvariantCulture, $"The avatar photos were not sent within {_waitLimits.Upload.TotalSeconds:0.#} s"));
            else
                Log.Exception(e, "The avatar photos could not be uploaded");
            return false;
        }
        finally
        {
            // Ends the delay on success and failure alike, so the timer does not linger and stop a
            // transfer that is already over.
            stopTimer.Cancel();
        }
    }

    /// <summary>
    /// The location is passed as a function, so that an error while building it falls into the
    /// catch in Exists and counts as absent.
    /// </summary>
    public Task<bool> CheckIfUserExist() => Exists(User, "The avatar record");

    public Task<bool> CheckIfOrderPlaced() => Exists(() => UserField(kInputImages), "The photos of the avatar order");

    public Task<bool> CheckIfFcmTokenExist() => Exists(() => UserField(kFcmToken), "The push token of the avatar record");

    public void MarkPhotosIsReady(bool isReady) => Write(kPhotosReady, isReady).Forget($"Writing \"{kPhotosReady}\"");

    public void SetFcmToken(string token)
    {
        // Thrown straight to the caller, unlike a failed write, which is only logged through
        // Forget.
        ArgumentNullException.ThrowIfNull(token);
        Write(kFcmToken, token).Forget($"Writing \"{kFcmToken}\"");
    }

    public async Task<bool> CheckIfPhotosReady()
    {
        // Has no cancellation and stands outside the try: without a Bootstrap this task does not
        // finish.
        await _loop.WaitUntil(() => _isBootstraped);
        try
        {
            var snapshot = await UserField(kPhotosReady).GetValue();
            // Only a real boolean counts. The text "true" is logged as a wrong type and answered
            // with false.
            if (snapshot.Value is bool ready)
                return ready;
            Log.Warning(snapshot.Exists ? $"\"{kPhotosReady}\" is not a boolean" : $"The avatar record has no \"{kPhotosReady}\"");
            return false;
        }
#pragma warning disable CA1031 // an unreadable record means no avatars to show
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Exception(e, $"\"{kPhotosReady}\" could not be read");
            return false;
        }
    }

    public async Task<RecordListening> ListenUntilPhotosReady(CancellationToken stop)
    {
        // Turned true by the first snapshot; it separates a stream that broke off from one that
        // never delivered.
        var opened = false;
        // Cancelled either by the caller's stop or by the callback below once the photos are
        // ready, so one token ends the listening in both cases.
        using var ready = CancellationTokenSource.CreateLinkedTokenSource(stop);
        try
        {
            await _loop.WaitUntil(() => _isBootstraped, stop);
            await User().Listen(snapshot =>
            {
                opened = true;
                if (IsReady(snapshot))
                    ready.Cancel();
            }, ready.Token);
        }
        catch (OperationCanceledException)
        {
        }
#pragma warning disable CA1031 // a stream that cannot be had is answered, never thrown: the caller reads instead
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Warning($"The avatar record could not be followed{(opened ? "" : " (reading it every few seconds instead)")}: {e.Message}");
        }

        // The caller's stop cancels the linked source too, so "ready" alone proves nothing. With
        // both cancelled the answer is Ended; only "ready" without "stop" means the photos are
        // there.
        if (ready.IsCancellationRequested && !stop.IsCancellationRequested)
            return RecordListening.PhotosReady;
        // NotOpened remains for the case where no snapshot came and nobody stopped it, which tells
        // the caller to read the field instead.
        return opened || stop.IsCancellationRequested ? RecordListening.Ended : RecordListening.NotOpened;
    }

    /// <summary>True when the record's "photosReady" is true.</summary>
    private static bool IsReady(CloudDataSnapshot record)
    {
        // The snapshot is the whole record, not the field, so the flag is looked up inside it.
        // {"photosReady":true} gives true; {"photosReady":"true"}, a missing field or no JSON
        // gives false.
        if (record.GetRawJsonValue() is not { } json)
            return false;
        using var document = JsonDocument.Parse(json);
        return document.RootElement.ValueKind == JsonValueKind.Object &&
               document.RootElement.TryGetProperty(kPhotosReady, out var ready) && ready.ValueKind == JsonValueKind.True;
    }

    public async Task<IReadOnlyList<string>?> GetGeneratedPhotoUrls()
    {
        try
        {
            var snapshot = await UserField(kOutputImages).GetValue();
            if (snapshot.GetRawJsonValue() is not { } json)
            {
                Log.Warning($"The avatar record has no \"{kOutputImages}\"");
                return null;
            }

            // A plain list is expected here, unlike the {"objects": [...]} form LoadPhoto writes.
            // ["a","b"] gives two addresses and [] an empty list, but an object gives null.
            var addresses = ParseTexts(json);
            if (addresses is null)
                Log.Warning($"\"{kOutputImages}\" is not a list of addresses");
            return addresses;
        }
#pragma warning disable CA1031 // callers take nothing as "no avatars"
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Exception(e, $"\"{kOutputImages}\" could not be read");
            return null;
        }
    }

    /// <summary>Stops the transfer once the upload limit has passed; true when it did.</summary>
    private async Task<bool> StopWhenDue(CloudTransfer transfer, CancellationToken cancel)
    {
        try
        {
            // LoadPhoto cancels this wait when it finishes first; the false that follows says the
            // limit was not the cause.
            await _loop.Delay(_waitLimits.Upload, cancel);
        }
        catch (OperationCanceledException)
        {
            return false;
        }

        // Stop rather than Cancel, which the photo modal binds to the user's cancel button; the
        // log in LoadPhoto tells the two apart.
        transfer.Stop();
        return true;
    }

    public async Task<PhotoDeletion> DeletePhotosAndRecord()
    {
        IReadOnlyList<string> names;
        try
        {
            // Listed before anything is deleted, so a store that cannot be reached leaves both
            // files and record untouched.
            names = await _storageReference.Child(kAvatars).Child(_instalationId).ListAll();
        }
#pragma warning disable CA1031 // unlisted, nothing is touched: the caller reports that nothing was deleted
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Exception(e, "The avatar files could not be listed; nothing was deleted");
            return PhotoDeletion.Unreached;
        }

        var deleted = 0;
        foreach (var name in names)
        {
            try
            {
                // The listed names are resolved from the store's root, so they must be full paths,
                // not names within the install's folder.
                await _storageReference.Child(name).Delete();
                deleted++;
            }
#pragma warning disable CA1031 // a file left is counted and told; the others still go
            catch (Exception e)
#pragma warning restore CA1031
            {
                Log.Exception(e, $"An avatar file could not be deleted ({deleted} of {names.Count} deleted so far)");
            }
        }

        // Runs even when some files stayed. With 5 listed and 3 deleted, the result reports 2 left
        // beside whatever became of the record.
        var (recordDeleted, recordLeft) = await DeleteRecord();
        Log.Info($"Deleted {deleted} of {names.Count} avatar files" + (recordDeleted ? " and the avatar record" : "") + (recordLeft ? "; the record is still stored" : ""));
        return new PhotoDeletion(true, deleted, names.Count - deleted, recordDeleted, recordLeft);
    }

    /// <summary>
    /// Two flags for three outcomes: (false, false) when there was no record, (true, false) when it
    /// was removed, (false, true) when reading or removing it failed.
    /// </summary>
    private async Task<(bool Deleted, bool Left)> DeleteRecord()
    {
        try
        {
            if (!(await User().GetValue()).Exists)
                return (false, false);
            // Writing null is how the record is removed, with all its fields.
            await User().SetValue(null);
            return (true, false);
        }
#pragma warning disable CA1031 // the record may or may not be there: it is reported as left
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Exception(e, "The avatar record could not be deleted");
            return (false, true);
        }
    }

    /// <summary>The image's identity in this run followed by ".png".</summary>
    private static string FileName(Texture texture) => ImageIdentity.Of(texture).ToString(CultureInfo.InvariantCulture) + ".png";

    /// <summary>The texts of a JSON list of texts, in order; null for any other JSON.</summary>
    private static List<string>? ParseTexts(string json)
    {
        using var document = JsonDocument.Parse(json);
        if (document.RootElement.ValueKind != JsonValueKind.Array)
            return null;
        var texts = new List<string>(document.RootElement.GetArrayLength());
        foreach (var item in document.RootElement.EnumerateArray())
        {
            // One item that is not a text rejects the whole list: ["a",1] gives null, not a list
            // of one.
            if (item.ValueKind != JsonValueKind.String)
                return null;
            texts.Add(item.GetString()!);
        }

        return texts;
    }

    private static async Task<bool> Exists(Func<ICloudDatabaseReference> location, string what)
    {
        try
        {
            return (await location().GetValue()).Exists;
        }
#pragma warning disable CA1031 // unreadable counts as absent
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Exception(e, $"{what} could not be read");
            return false;
        }
    }

    // Async so that a bad location fails the task, which the caller's Forget logs, instead of the caller.
    private async Task Write(string field, object value) => await UserField(field).SetValue(value);

    /// <summary>
    /// Built anew on each call from the fields Bootstrap sets, so it throws when called before it.
    /// </summary>
    private ICloudDatabaseReference User() => _dbReference.Child(kUsers).Child(_instalationId);

    private ICloudDatabaseReference UserField(string field) => User().Child(field);
}
