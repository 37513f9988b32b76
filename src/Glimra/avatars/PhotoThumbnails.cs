using System.Globalization;
using System.Numerics;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.UI;

namespace Glimra.Avatars;

/// <summary>
/// A row of slots on the avatar modal: one per photo the order needs, each filled with a photo as it
/// comes. Photos past the slots are counted on the last one ("+N").
/// </summary>
public sealed class PhotoThumbnails : Component
{
    public const int kSlots = 6;
    public const float kSlotSize = 120;
    private const float kGap = 16;

    private readonly List<(Node Slot, RawImage Photo, Text More)> _slots = [];

    /// <summary>The photos shown in the slots, in order.</summary>
    public IEnumerable<Texture> Shown => _slots.Where(s => s.Slot.ActiveSelf && s.Photo.Node.ActiveSelf).Select(s => s.Photo.Texture!);

    public static PhotoThumbnails Build(Node row)
    {
        ArgumentNullException.ThrowIfNull(row);
        var widget = row.AddComponent<PhotoThumbnails>();
        for (var i = 0; i < kSlots; i++)
        {
            var slot = UiNodes.Centered(row, $"Slot{i}", new Vector2(kSlotSize, kSlotSize));
            UiNodes.Fill(slot, Theme.Card, 24).RaycastTarget = false;
            var photoNode = UiNodes.Stretched(slot, "Photo");
            var photo = photoNode.AddComponent<RawImage>();
            photo.CornerRadius = 24;
            photo.RaycastTarget = false;
            var more = UiNodes.Label(UiNodes.Stretched(slot, "More"), "", Theme.CaptionSize, Theme.TextPrimary, TextAnchor.MiddleCenter);
            widget._slots.Add((slot, photo, more));
        }

        widget.Show([], 1);
        return widget;
    }

    /// <summary>As many slots as <paramref name="needed"/> (at least the photos', at most six), filled in order.</summary>
    public void Show(IReadOnlyList<Texture> photos, int needed)
    {
        ArgumentNullException.ThrowIfNull(photos);
        var count = Math.Clamp(Math.Max(needed, photos.Count), 1, kSlots);
        var left = -((count * kSlotSize) + ((count - 1) * kGap)) / 2;
        for (var i = 0; i < kSlots; i++)
        {
            var (slot, photo, more) = _slots[i];
            slot.SetActive(i < count);
            slot.RectTransform.AnchoredPosition = new Vector2(left + (kSlotSize / 2) + (i * (kSlotSize + kGap)), 0);
            // The last slot stands for itself and every photo past the slots.
            var beyond = i == kSlots - 1 ? photos.Count - kSlots : 0;
            photo.Node.SetActive(i < photos.Count);
            photo.Texture = i < photos.Count ? photos[i] : null;
            photo.Color = beyond > 0 ? Color.White.WithAlpha(0.35f) : Color.White;
            more.Value = beyond > 0 ? "+" + (beyond + 1).ToString(CultureInfo.CurrentCulture) : "";
        }
    }
}
