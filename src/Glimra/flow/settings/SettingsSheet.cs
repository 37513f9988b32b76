/*
 * Shows the stored settings and passes each change on to the settings service as it is made,
 * reporting it to analytics. Start loads the values first and attaches the handlers after, using
 * controls the nested Template has already put into the fields. Deletion goes through AskToDelete,
 * the confirm button and Delete, with ShowDeleteChoice swapping the buttons and the status text on
 * the way. Delete awaits the photo service, so the sheet may be gone when the answer comes, and
 * the code after the await checks IsDestroyed before it touches a control.
 */
using Glimra.Ads;
using Glimra.Avatars;
using Glimra.Engine.Device;
using Glimra.Engine.Injection;
using Glimra.Engine.Logging;
using Glimra.Engine.Loop;
using Glimra.Notifications;
using Glimra.Settings;
using Glimra.UI;
using Quillmoor.Analytics;

namespace Glimra.Flow.Settings;

/// <summary>
/// The user's settings, in a bottom sheet over the main screen: sound effects, music and reminders,
/// each applied at once and kept across starts; the deletion, after a confirmation, of the photos the
/// user sent for avatars and everything made of them; and what the app is (its version, where its
/// data lives, the licences of what it is built with). The banner stays hidden while it is up.
/// </summary>
public sealed partial class SettingsSheet : BottomFadingStackScreen
{
    public const string kCategory = "settings";
    /// <summary>
    /// LicencedComponents reads the component names from this file's second-level headings, so its
    /// heading style matters to the sheet.
    /// </summary>
    public const string kNoticesFile = "THIRD-PARTY-NOTICES.md";
    public const string kDeleteLabel = "Delete my photos and avatars";
    public const string kConfirmText =
        "This deletes the photos you sent for avatars, the avatars made of them and your avatar record from the studio services. It cannot be undone.";

    [Inject]
    private readonly ISettingsService _settingsService = null!;

    [Inject]
    private readonly INotificationService _notificationService = null!;

    [Inject]
    private readonly IAnalyticsService _analyticsService = null!;

    [Inject]
    private readonly IDeviceInfo _deviceInfo = null!;

    [Inject]
    private readonly IAdsService _adsService = null!;

    /// <summary>
    /// Null when no photo service is bound; Start then hides the delete row, and Delete returns at
    /// once.
    /// </summary>
    [Inject(Optional = true)]
    private readonly IPhotoFeatureService? _photoFeatureService = null;

    private SettingsSwitch _soundEffects = null!;
    private SettingsSwitch _music = null!;
    private SettingsSwitch _reminders = null!;
    private Engine.UI.Text _version = null!;
    private Engine.UI.Text _dataPath = null!;
    private Engine.UI.Text _licences = null!;
    private Engine.UI.Button _openFolder = null!;
    private Engine.UI.Button _openLicences = null!;
    private Engine.UI.Button _deleteButton = null!;
    private Engine.UI.Button _confirmDelete = null!;
    private Engine.UI.Button _keepPhotos = null!;
    private Engine.UI.Text _deleteStatus = null!;
    /// <summary>
    /// True from the confirmed deletion until its task ends, so that a second call to Delete does
    /// nothing meanwhile.
    /// </summary>
    private bool _deleting;

    public SettingsSwitch SoundEffects => _soundEffects;

    public SettingsSwitch Music => _music;

    public SettingsSwitch Reminders => _reminders;

    /// <summary>Where the licence texts are: beside the executable.</summary>
    public static string NoticesPath => Path.Combine(AppContext.BaseDirectory, kNoticesFile);

    public override void OnAppear(Action? onComplete)
    {
        base.OnAppear(onComplete);
        _adsService.HideBanner();
        _analyticsService.TrackEvent(kCategory, "open");
    }

    /// <summary>
    /// Mirrors OnAppear: the banner hidden there is asked for again here, so the two calls have to
    /// stay paired.
    /// </summary>
    public override void OnDisappear(Action? onComplete)
    {
        base.OnDisappear(onComplete);
        _adsService.ShowBanner();
        _analyticsService.TrackEvent(kCategory, "close");
    }

    protected override void Start()
    {
        // The stored states go in before the handlers are attached, so that loading them cannot be
        // saved again or reported as the user's switching.
        _soundEffects.SetState(_settingsService.GetSFXStatus());
        _music.SetState(_settingsService.GetMusicStatus());
        _reminders.SetState(_settingsService.GetRemindersStatus());
        _soundEffects.Switched += on => Switch("sound_effects", on, _settingsService.SetSFXStatus);
        _music.Switched += on => Switch("music", on, _settingsService.SetMusicStatus);
        _reminders.Switched += SwitchReminders;
        _version.Value = $"Glimra {_deviceInfo.AppVersion}";
        _dataPath.Value = _deviceInfo.DataPath;
        _licences.Value = LicencedComponents();
        _openFolder.OnClick += () => Open("open_data_folder", _deviceInfo.DataPath);
        _openLicences.OnClick += () => Open("open_licences", NoticesPath);
        // Without the avatar feature the app has sent no photos.
        _deleteButton.Node.Parent!.SetActive(_photoFeatureService is not null);
        _deleteButton.OnClick += AskToDelete;
        _keepPhotos.OnClick += () => ShowDeleteChoice(confirming: false, "");
        _confirmDelete.OnClick += () => Delete().Forget(nameof(SettingsSheet));
    }

    private void AskToDelete()
    {
        ShowDeleteChoice(confirming: true, kConfirmText);
        _analyticsService.TrackEvent(kCategory, "delete_photos_asked");
    }

    /// <summary>
    /// Keeps the delete button and the confirm pair mutually exclusive. The status text is replaced
    /// each time, so an empty string clears the question or the last result.
    /// </summary>
    private void ShowDeleteChoice(bool confirming, string status)
    {
        _deleteButton.Node.SetActive(!confirming);
        _confirmDelete.Node.Parent!.SetActive(confirming);
        _deleteStatus.Value = status;
    }

    private async Task Delete()
    {
        // There is no await between this check and setting the flag, so a second tap handled on
        // the same thread finds the flag already set.
        if (_deleting || _photoFeatureService is null)
            return;
        _deleting = true;
        // The delete button comes back into view here, so it is also made non-interactive until
        // the deletion has ended.
        ShowDeleteChoice(confirming: false, "Deleting…");
        _deleteButton.Interactable = false;
        try
        {
            var deletion = await _photoFeatureService.DeletePhotosAndAvatars();
            if (IsDestroyed)
                return;
            _deleteStatus.Value = DeletionText(deletion);
            _analyticsService.TrackEvent(kCategory, "delete_photos", new Dictionary<string, object?>
            {
                ["reached"] = deletion.Reached,
                ["files_deleted"] = deletion.FilesDeleted,
                ["files_left"] = deletion.FilesLeft,
                ["record_deleted"] = deletion.RecordDeleted,
                ["complete"] = deletion.IsComplete,
            });
        }
        finally
        {
            // Runs after a result, an exception and the early return alike; the button is touched
            // only while the sheet still exists.
            _deleting = false;
            if (!IsDestroyed)
                _deleteButton.Interactable = true;
        }
    }

    /// <summary>What was deleted and what is left, in the user's words; never more than what happened.</summary>
    public static string DeletionText(PhotoDeletion deletion)
    {
        ArgumentNullException.ThrowIfNull(deletion);
        // Checked first, since the counts below describe a deletion that reached the services.
        if (!deletion.Reached)
            return "Nothing was deleted: the studio services could not be reached. Try again when you are online.";
        var files = deletion.FilesDeleted == 1 ? "1 file" : $"{deletion.FilesDeleted} files";
        if (deletion.IsComplete)
        {
            // Three files and the record give "Deleted 3 files and your avatar record. Nothing of
            // yours is left."; one file without a record gives "Deleted 1 file. Nothing of yours
            // is left."
            return deletion.FilesDeleted == 0 && !deletion.RecordDeleted
                ? "Nothing of yours is stored: there was nothing to delete."
                : $"Deleted {files}" + (deletion.RecordDeleted ? " and your avatar record." : ".") + " Nothing of yours is left.";
        }

        var left = new List<string>();
        if (deletion.FilesLeft > 0)
            left.Add(deletion.FilesLeft == 1 ? "1 file" : $"{deletion.FilesLeft} files");
        if (deletion.RecordLeft)
            left.Add("your avatar record");
        // Plural for two entries or for several files. Two files deleted, with one file and the
        // record left, read "Deleted 2 files; 1 file and your avatar record are still stored. Try
        // again."; one file left alone takes "is".
        var verb = left.Count > 1 || deletion.FilesLeft > 1 ? "are" : "is";
        return $"Deleted {files}" + (deletion.RecordDeleted ? " and your avatar record" : "") + $"; {string.Join(" and ", left)} {verb} still stored. Try again.";
    }

    private void Switch(string setting, bool on, Action<bool> apply)
    {
        apply(on);
        _analyticsService.TrackEvent(kCategory, setting, new Dictionary<string, object?> { ["enabled"] = on });
    }

    private void SwitchReminders(bool on)
    {
        // Off takes back what is planned; on plans again the usual way, the next time the app is left.
        Switch("reminders", on, _settingsService.SetRemindersStatus);
        if (!on)
            _notificationService.CancelAllNotifications();
    }

    private void Open(string action, string path)
    {
        // The path may be a file (the notices) or a folder (the data), so both are tested, and a
        // missing one counts as not opened without asking the system. It must be absolute, as the
        // Uri constructor throws on a relative one; AbsoluteUri also escapes characters such as
        // spaces.
        var opened = File.Exists(path) || Directory.Exists(path) ? _deviceInfo.OpenUrl(new Uri(path).AbsoluteUri) : false;
        if (!opened)
            Log.Warning($"{path} could not be opened");
        _analyticsService.TrackEvent(kCategory, action, new Dictionary<string, object?> { ["opened"] = opened });
    }

    // The components the notices name, one heading each; the texts themselves open from the button.
    private static string LicencedComponents()
    {
        try
        {
            // "## Name" becomes "Name", while "### Name" is skipped because its third character is
            // not a space. ReadLines reads lazily, so ToList keeps the reading, and its failures,
            // inside the try.
            var names = File.ReadLines(NoticesPath).Where(line => line.StartsWith("## ", StringComparison.Ordinal)).Select(line => line[3..].Trim()).ToList();
            return names.Count == 0 ? "" : "Built with " + string.Join(", ", names) + ".";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A missing file raises a kind of IOException and ends up here too, so the sheet still
            // opens with a message in place of the names.
            Log.Warning($"The licence notices could not be read: {e.Message}");
            return "The licence notices are missing from this build.";
        }
    }
}
