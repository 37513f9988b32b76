using System.Globalization;
using System.Numerics;
using Glimra.Engine.Logging;
using Glimra.Engine.Loop;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.Engine.UI.Layout;
using Glimra.UI;

namespace Glimra.Desktop.Platform;

/// <summary>
/// The in-app stand-in for the gallery picker: a scrolling grid of the pictures in the user's Pictures
/// folder, newest first, with small pictures that come in while it is open. The folder is listed and
/// the pictures decoded off the main thread, so the grid opens at once and no frame waits for them.
/// A tap picks one; with several allowed, taps mark pictures (a second tap unmarks, so no file is
/// taken twice) and "Add" takes them in the order marked. Files the caller has already are shown as
/// chosen and cannot be taken again. Cancel answers with nothing.
/// </summary>
public sealed class GalleryGrid
{
    public const string kName = "GalleryGrid";
    public const int kMaxFiles = 240;

    private const int kColumns = 4;
    private const float kGap = 16;
    private const float kLabelHeight = 44;
    private const int kVisibleRows = 3;
    private const string kAdd = "Add";

    private readonly DesktopSheet _sheet;
    private readonly GalleryThumbnails _thumbnails;
    private readonly bool _multiple;
    private readonly int _wanted;
    private readonly string _folder;
    private readonly List<string> _marked = [];
    private readonly IReadOnlyCollection<string> _chosen;
    private readonly Dictionary<string, Node> _tiles = new(StringComparer.Ordinal);
    private readonly Action<IReadOnlyList<string>?> _done;
    private bool _closed;
    private Text? _addLabel;

    private GalleryGrid(DesktopSheet sheet, GalleryThumbnails thumbnails, string folder, bool multiple, int wanted, IReadOnlyCollection<string> chosen,
        Action<IReadOnlyList<string>?> done)
    {
        _chosen = chosen;
        _sheet = sheet;
        _thumbnails = thumbnails;
        _folder = folder;
        _multiple = multiple;
        _wanted = wanted;
        _done = done;
    }

    public DesktopSheet Sheet => _sheet;

    /// <summary>The files offered so far, newest first; empty until the folder has been listed.</summary>
    public IReadOnlyList<string> Files { get; private set; } = [];

    /// <summary>Whether the folder has been listed and every tile is in the grid.</summary>
    public bool IsListed { get; private set; }

    /// <param name="excluded">A folder whose pictures are not offered: the app's own saved pictures.</param>
    /// <param name="wanted">How many pictures the caller asks for, for the count line; 0 when it names no number.</param>
    /// <param name="chosen">Files the caller has already: shown as chosen, not taken again.</param>
    public static GalleryGrid Open(UISystem ui, GalleryThumbnails thumbnails, string title, string folder, string? excluded, bool multiple, int wanted,
        IReadOnlyCollection<string> chosen, Action<IReadOnlyList<string>?> done)
    {
        ArgumentNullException.ThrowIfNull(ui);
        var cell = CellSize();
        var gridHeight = (kVisibleRows * (cell.Y + kGap)) - kGap;
        var sheet = DesktopSheet.Open(ui, kName, title, $"From {folder}, or drop image files onto the window.", gridHeight, multiple ? 2 : 1);
        var grid = new GalleryGrid(sheet, thumbnails, folder, multiple, wanted, chosen, done);
        var rows = sheet.List!;
        rows.Node.GetComponent<VerticalLayoutGroup>()!.Enabled = false;
        var layout = rows.Node.AddComponent<GridLayoutGroup>();
        layout.CellSize = cell;
        layout.Spacing = new Vector2(kGap, kGap);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = kColumns;
        if (multiple)
        {
            var add = sheet.AddAction(kAdd, primary: true);
            add.OnClick += () => grid.Finish(grid._marked.Count > 0 ? [.. grid._marked] : null);
            grid._addLabel = add.GetComponentInChildren<Text>();
            grid.ShowCount();
        }

        sheet.AddAction("Cancel", cancels: true).OnClick += () => grid.Finish(null);
        grid.List(ui, excluded).Forget(kName);
        return grid;
    }

    public void Close()
    {
        _closed = true;
        _sheet.Close();
    }

    // Four tiles across the sheet's panel, each a square picture over a line for its name.
    private static Vector2 CellSize()
    {
        var width = (Canvas.DefaultReferenceResolution.X - (2 * Theme.Spacing) - ((kColumns - 1) * kGap)) / kColumns;
        return new Vector2(width, width + kLabelHeight);
    }

    private async Task List(UISystem ui, string? excluded)
    {
        var folder = _folder;
        var files = await ui.Loop.TrackExternal(Task.Run(() => GalleryFiles.Images(folder, kMaxFiles, excluded))).ConfigureAwait(true);
        if (_closed)
            return;
        Files = files;
        if (files.Count == 0)
            _sheet.SetMessage($"No pictures in {_folder} yet. Drop image files onto the window to use them.");
        foreach (var file in files)
            AddTile(file);
        IsListed = true;
        // Newest first, one at a time: the first rows fill in before the ones scrolled out of sight.
        foreach (var file in files)
        {
            var thumbnail = await _thumbnails.Get(file).ConfigureAwait(true);
            if (_closed)
                return;
            ShowThumbnail(file, thumbnail);
        }
    }

    private void AddTile(string file)
    {
        var name = Path.GetFileName(file);
        var node = new Node(name, _sheet.List!.Node);
        UiNodes.Fill(node, Theme.Card, Theme.CardRadius);
        var picture = UiNodes.Anchored(node, "Picture", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(CellSize().X - 16, CellSize().X - 16));
        picture.SetActive(false);
        picture.AddComponent<RawImage>().CornerRadius = Theme.CardRadius - 8;
        var label = UiNodes.Anchored(node, "Label", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(CellSize().X - 24, kLabelHeight - 4));
        UiNodes.Label(label, name, Theme.CaptionSize, Theme.TextPrimary, TextAnchor.MiddleCenter).Overflow = TextOverflow.Ellipsis;
        // A mark shows a check as well as the accent frame, so it does not rest on colour alone.
        var check = UiNodes.Anchored(node, "Check", Vector2.One, Vector2.One, new Vector2(-16, -16), new Vector2(56, 56));
        UiNodes.Fill(check, Theme.AccentGradientStart, 28);
        UiNodes.Picture(UiNodes.Stretched(check, "Icon"), Icons.Check, Theme.TextPrimary);
        check.SetActive(false);
        _tiles[file] = node;
        if (_chosen.Contains(file))
        {
            // Taken on an earlier pick: shown with its check, its name saying so, and no button.
            check.SetActive(true);
            label.GetComponent<Text>()!.Value = "Chosen";
            return;
        }

        node.AddComponent<Button>().OnClick += () => HandleTile(file);
    }

    private void ShowThumbnail(string file, Engine.Media.Texture? thumbnail)
    {
        if (!_tiles.TryGetValue(file, out var tile) || tile.IsDestroyed)
            return;
        var picture = tile.Find("Picture")!;
        if (thumbnail is null)
        {
            // A plain tile: the name says which file it is, and it can still be picked and tried.
            var note = UiNodes.Stretched(tile, "NoPreview");
            note.RectTransform.OffsetMin = new Vector2(8, kLabelHeight);
            UiNodes.Label(note, "No preview", Theme.CaptionSize, Theme.TextSecondary, TextAnchor.MiddleCenter);
            Log.Info($"{Path.GetFileName(file)} has no thumbnail");
            return;
        }

        var image = picture.GetComponent<RawImage>()!;
        image.Texture = thumbnail;
        // Cover the square: crop the longer side.
        var aspect = thumbnail.Width / (float)thumbnail.Height;
        image.UvRect = aspect >= 1
            ? new Rect((1 - (1 / aspect)) / 2, 0, 1 / aspect, 1)
            : new Rect(0, (1 - aspect) / 2, 1, aspect);
        picture.SetActive(true);
    }

    private void HandleTile(string file)
    {
        if (!_multiple)
        {
            Finish([file]);
            return;
        }

        if (!_marked.Remove(file))
            _marked.Add(file);
        var marked = _marked.Contains(file);
        // The deeper violet keeps the white name on a marked tile at 4.5:1.
        _tiles[file].GetComponent<Image>()!.Color = marked ? Theme.AccentGradientStart : Theme.Card;
        _tiles[file].Find("Check")!.SetActive(marked);
        ShowCount();
    }

    private void ShowCount()
    {
        var marked = _marked.Count;
        _sheet.SetMessage(_wanted > 0
            ? string.Create(CultureInfo.CurrentCulture, $"{marked} of {_wanted} chosen")
            : string.Create(CultureInfo.CurrentCulture, $"{marked} chosen"));
        if (_addLabel is not null)
            _addLabel.Value = marked switch
            {
                0 => kAdd,
                1 => "Add 1 photo",
                _ => string.Create(CultureInfo.CurrentCulture, $"Add {marked} photos"),
            };
    }

    private void Finish(IReadOnlyList<string>? files)
    {
        Close();
        _done(files);
    }
}
