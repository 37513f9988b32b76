using Glimra.Engine.Logging;
using Glimra.Engine.UI;
using Glimra.Platform;
using Glimra.UI;

namespace Glimra.Desktop.Platform;

/// <summary>
/// The share sheet on a desktop: the file's path can be copied to the clipboard or its folder
/// opened with the system's opener (either counts as shared); cancel counts as not shared. A copy,
/// which shows nothing by itself, and a folder that would not open are told through <paramref name="notify"/>.
/// </summary>
public sealed class DesktopShareSheet(UISystem ui, Func<string, bool> openFolder, Action<NotificationType, string> notify) : IShareSheet
{
    public const string kCopiedMessage = "File path copied to the clipboard";
    public const string kFolderFailedMessage = "The folder could not be opened";

    private readonly UISystem _ui = ui ?? throw new ArgumentNullException(nameof(ui));
    private readonly Func<string, bool> _openFolder = openFolder ?? throw new ArgumentNullException(nameof(openFolder));
    private readonly Action<NotificationType, string> _notify = notify ?? throw new ArgumentNullException(nameof(notify));
    private (DesktopSheet Sheet, Action<ShareResult> Callback)? _open;

    /// <summary>The sheet while it is up; null otherwise.</summary>
    public DesktopSheet? OpenSheet => _open?.Sheet;

    /// <remarks>The sheet names the file by <paramref name="subject"/> and its file name; <paramref name="text"/> is for a receiving app, which a desktop has not.</remarks>
    public void Share(string filePath, string text, string subject, Action<ShareResult> callback)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        ArgumentNullException.ThrowIfNull(callback);
        // A sheet left open by an earlier share is replaced; that share's outcome is not known.
        Finish(ShareResult.Unknown);
        var fileName = Path.GetFileName(filePath);
        var subtitle = string.IsNullOrWhiteSpace(subject) ? fileName : $"\u201C{subject}\u201D \u00B7 {fileName}";
        var sheet = DesktopSheet.Open(_ui, "ShareSheet", "Share", subtitle, 0, 3);
        _open = (sheet, callback);
        sheet.AddAction("Copy file path", primary: true).OnClick += () =>
        {
            _ui.Clipboard.SetText(filePath);
            Finish(ShareResult.Shared);
            _notify(NotificationType.SUCCESS, kCopiedMessage);
        };
        sheet.AddAction("Open folder").OnClick += () =>
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(filePath))!;
            var opened = _openFolder(folder);
            Finish(opened ? ShareResult.Shared : ShareResult.NotShared);
            if (opened)
                return;
            Log.Warning($"The folder {folder} could not be opened.");
            _notify(NotificationType.ERORR, kFolderFailedMessage);
        };
        sheet.AddAction("Cancel", cancels: true).OnClick += () => Finish(ShareResult.NotShared);
    }

    private void Finish(ShareResult result)
    {
        if (_open is not { } open)
            return;
        _open = null;
        open.Sheet.Close();
        open.Callback(result);
    }
}
