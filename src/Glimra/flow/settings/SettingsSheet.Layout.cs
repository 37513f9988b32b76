/*
 * Builds the settings sheet's nodes from top to bottom and stores the controls in the sheet's
 * private fields, which SettingsSheet.Start then fills with values and connects to handlers.
 * Vertical positions are fixed offsets from the top of the content, with the delete and about
 * blocks placed by constants derived from the switch rows. Changing a row's height or the number
 * of rows therefore means checking those constants and the panel height together.
 */
using System.Numerics;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.Navigation;
using Glimra.Picture;
using Glimra.UI;

namespace Glimra.Flow.Settings;

public sealed partial class SettingsSheet
{
    private const float kPanelHeight = 1720;
    private const float kRowGap = 16;
    /// <summary>
    /// The last of the three rows ends at 96 + 3 * kHeight + 2 * kRowGap, which is 3 * kHeight +
    /// 128; this comes to 3 * kHeight + 176, so 48 units stay free above the delete button. A
    /// fourth switch row needs the 3 raised to 4.
    /// </summary>
    private const float kDeleteTop = (3 * (SettingsSwitch.kHeight + kRowGap)) + 128;
    /// <summary>
    /// The 176 covers the delete status below the pill, 12 of gap and 148 of text, and leaves 16
    /// before the heading.
    /// </summary>
    private const float kAboutTop = kDeleteTop + PictureLayout.kPillHeight + 176;

    /// <summary>Three switch rows under the title, the deletion of the user's photos, then the about part with its two buttons.</summary>
    public sealed class Template : ScreenTemplate<SettingsSheet>
    {
        public override string Name => nameof(SettingsSheet);

        protected override void Build(Node root, SettingsSheet screen)
        {
            var content = BuildSheet(root, screen, kPanelHeight);
            UiNodes.Label(UiNodes.TopRow(content, "Title", 0, 72, 0), "Settings", Theme.BodySize, Theme.TextPrimary, TextAnchor.MiddleLeft);
            screen._soundEffects = SwitchRow(content, "SoundEffects", 0, "Sound effects", "");
            screen._music = SwitchRow(content, "Music", 1, "Music", "");
            screen._reminders = SwitchRow(content, "Reminders", 2, "Reminders", "Now and then, an idea for a picture");

            var delete = UiNodes.TopRow(content, "Delete", kDeleteTop, PictureLayout.kPillHeight, 0);
            screen._deleteButton = PictureLayout.SecondaryPill(UiNodes.Stretched(delete, "DeleteButton"), kDeleteLabel, fontSize: Theme.CaptionSize);
            // The confirm pair fills the same row as the delete button, so only one of the two may
            // be active at a time. It starts inactive, and ShowDeleteChoice swaps them by
            // switching this node through the parent of the confirm button.
            var confirm = UiNodes.Stretched(delete, "Confirm");
            screen._confirmDelete = HalfPill(confirm, "ConfirmDeleteButton", "Delete", 0);
            screen._keepPhotos = HalfPill(confirm, "KeepButton", "Keep them", 1);
            confirm.SetActive(false);
            // The status sits outside the delete row, so it stays visible while the buttons in
            // that row are swapped.
            var status = UiNodes.TopRow(content, "DeleteStatus", kDeleteTop + PictureLayout.kPillHeight + 12, 148, 0);
            screen._deleteStatus = UiNodes.Label(status, "", Theme.CaptionSize, Theme.TextSecondary, TextAnchor.UpperLeft);
            screen._deleteStatus.Overflow = TextOverflow.Ellipsis;

            UiNodes.Label(UiNodes.TopRow(content, "About", kAboutTop, 64, 0), "About", Theme.CaptionSize, Theme.TextPrimary, TextAnchor.MiddleLeft);
            screen._version = UiNodes.Label(UiNodes.TopRow(content, "Version", kAboutTop + 72, 52, 0), "", Theme.CaptionSize, Theme.TextSecondary, TextAnchor.MiddleLeft);
            screen._dataPath = UiNodes.Label(UiNodes.TopRow(content, "DataPath", kAboutTop + 132, 52, 0), "", Theme.CaptionSize, Theme.TextSecondary, TextAnchor.MiddleLeft);
            screen._dataPath.Overflow = TextOverflow.Ellipsis;
            var buttons = UiNodes.TopRow(content, "AboutButtons", kAboutTop + 208, PictureLayout.kPillHeight, 0);
            screen._openFolder = HalfPill(buttons, "OpenFolderButton", "Open folder", 0);
            screen._openLicences = HalfPill(buttons, "LicencesButton", "Licences", 1);
            var licences = UiNodes.TopRow(content, "Licences", kAboutTop + 376, 160, 0);
            screen._licences = UiNodes.Label(licences, "", Theme.CaptionSize, Theme.TextSecondary, TextAnchor.UpperLeft);
            screen._licences.Overflow = TextOverflow.Ellipsis;
        }

        private static SettingsSwitch SwitchRow(Node content, string name, int index, string label, string detail) =>
            SettingsSwitch.Build(UiNodes.TopRow(content, name, 96 + (index * (SettingsSwitch.kHeight + kRowGap)), SettingsSwitch.kHeight, 0), label, detail);

        // One of two pills side by side, with a gap between them.
        private static Button HalfPill(Node row, string name, string label, int column)
        {
            // Column 0 spans the anchors 0 to 0.5 and column 1 spans 0.5 to 1. Each pill gives up
            // 12 units on its inner side only, which leaves a gap of 24 in the middle and keeps
            // the outer edges flush with the row.
            var node = UiNodes.Stretched(row, name);
            node.RectTransform.AnchorMin = new Vector2(column * 0.5f, 0);
            node.RectTransform.AnchorMax = new Vector2((column * 0.5f) + 0.5f, 1);
            node.RectTransform.OffsetMin = new Vector2(column == 0 ? 0 : 12, 0);
            node.RectTransform.OffsetMax = new Vector2(column == 0 ? -12 : 0, 0);
            return PictureLayout.SecondaryPill(node, label, fontSize: Theme.CaptionSize);
        }
    }
}
