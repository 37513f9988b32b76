using Glimra.Engine.UI;
using Glimra.UI;

namespace Glimra.Desktop.Platform;

/// <summary>
/// The in-app stand-in for the gallery picker: the pictures of the user's Pictures folder, newest
/// first. A tap picks one; with several allowed, taps mark pictures and "Add" takes them in the order
/// marked, and says how many are marked. Cancel answers with nothing.
/// </summary>
public sealed class GalleryFileList
{
    public const int kMaxFiles = 60;
    private const float kRowSpace = 128;
    private const int kVisibleRows = 7;
    private const string kAdd = "Add";

    private readonly DesktopSheet _sheet;
    private readonly List<string> _marked = [];
    private readonly Action<IReadOnlyList<string>?> _done;
    private Text? _addLabel;

    private GalleryFileList(DesktopSheet sheet, Action<IReadOnlyList<string>?> done)
    {
        _sheet = sheet;
        _done = done;
    }

    public DesktopSheet Sheet => _sheet;

    /// <summary>The files offered, newest first.</summary>
    public IReadOnlyList<string> Files { get; private set; } = [];

    public static GalleryFileList Open(UISystem ui, string title, string folder, bool multiple, Action<IReadOnlyList<string>?> done)
    {
        var files = GalleryFiles.Images(folder, kMaxFiles);
        var message = files.Count == 0
            ? $"No pictures in {folder} yet. Drop image files onto the window to use them."
            : $"From {folder}, or drop image files onto the window.";
        // The list is as tall as its rows, up to seven; more scroll.
        var listHeight = Math.Clamp(files.Count, 1, kVisibleRows) * kRowSpace;
        var sheet = DesktopSheet.Open(ui, "GalleryFileList", title, message, listHeight, multiple ? 2 : 1);
        var list = new GalleryFileList(sheet, done) { Files = files };
        foreach (var file in files)
        {
            var row = sheet.AddRow(Path.GetFileName(file), Path.GetFileName(file), FolderOf(file, folder));
            row.OnClick += () => list.HandleRow(file, row, multiple);
        }

        if (multiple)
        {
            var add = sheet.AddAction(kAdd, primary: true);
            add.OnClick += () => list.Finish(list._marked.Count > 0 ? [.. list._marked] : null);
            list._addLabel = add.GetComponentInChildren<Text>();
        }

        sheet.AddAction("Cancel").OnClick += () => list.Finish(null);
        return list;
    }

    public void Close() => _sheet.Close();

    /// <summary>Where in the pictures folder the file is: a subfolder's path, or the folder's own name.</summary>
    private static string FolderOf(string file, string folder)
    {
        var relative = Path.GetRelativePath(folder, Path.GetDirectoryName(file)!);
        return relative == "." ? Path.GetFileName(Path.TrimEndingDirectorySeparator(folder)) : relative;
    }

    private void HandleRow(string file, Button row, bool multiple)
    {
        if (!multiple)
        {
            Finish([file]);
            return;
        }

        if (!_marked.Remove(file))
            _marked.Add(file);
        row.GetComponent<Image>()!.Color = _marked.Contains(file) ? Theme.AccentViolet : Theme.Card;
        if (_addLabel is not null)
            _addLabel.Value = AddLabel(_marked.Count);
    }

    private static string AddLabel(int marked) => marked switch
    {
        0 => kAdd,
        1 => "Add 1 photo",
        _ => string.Create(System.Globalization.CultureInfo.CurrentCulture, $"Add {marked} photos"),
    };

    private void Finish(IReadOnlyList<string>? files)
    {
        Close();
        _done(files);
    }
}
