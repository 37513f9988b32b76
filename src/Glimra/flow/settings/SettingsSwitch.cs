using System.Numerics;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.UI;

namespace Glimra.Flow.Settings;

/// <summary>
/// A row that switches one setting: its label, and a switch whose knob moves to the right and whose
/// word reads "On" when it is on, so the state does not rest on colour alone. A tap anywhere on the row flips it.
/// </summary>
public sealed class SettingsSwitch : Component
{
    public const float kHeight = 144;

    private static readonly Vector2 kTrackSize = new(128, 72);
    private const float kKnobSide = 56;

    private Button _button = null!;
    private Image _track = null!;
    private RectTransform _knob = null!;
    private Text _state = null!;

    public bool IsOn { get; private set; }

    /// <summary>Runs with the new state after a tap; not when the state is set from outside.</summary>
    public event Action<bool>? Switched;

    public static SettingsSwitch Build(Node node, string label, string detail)
    {
        ArgumentNullException.ThrowIfNull(node);
        UiNodes.Fill(node, Theme.Card, Theme.CardRadius);
        var text = UiNodes.Stretched(node, "Label");
        text.RectTransform.OffsetMin = new Vector2(40, detail.Length > 0 ? 56 : 0);
        text.RectTransform.OffsetMax = new Vector2(-(kTrackSize.X + 140), detail.Length > 0 ? -12 : 0);
        UiNodes.Label(text, label, Theme.CaptionSize, Theme.TextPrimary, TextAnchor.MiddleLeft).Overflow = TextOverflow.Ellipsis;
        if (detail.Length > 0)
        {
            var under = UiNodes.Stretched(node, "Detail");
            under.RectTransform.OffsetMin = new Vector2(40, 12);
            under.RectTransform.OffsetMax = new Vector2(-(kTrackSize.X + 140), -84);
            UiNodes.Label(under, detail, Theme.CaptionSize, Theme.TextSecondary, TextAnchor.MiddleLeft).Overflow = TextOverflow.Ellipsis;
        }

        var view = node.AddComponent<SettingsSwitch>();
        var state = UiNodes.Anchored(node, "State", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-(kTrackSize.X + 56), 0), new Vector2(96, 56));
        view._state = UiNodes.Label(state, "", Theme.CaptionSize, Theme.TextSecondary, TextAnchor.MiddleRight);
        var track = UiNodes.Anchored(node, "Track", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-40, 0), kTrackSize);
        view._track = UiNodes.Fill(track, Theme.Background, kTrackSize.Y / 2);
        var knob = UiNodes.Anchored(track, "Knob", new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(kKnobSide, kKnobSide));
        UiNodes.Fill(knob, Theme.TextPrimary, kKnobSide / 2);
        view._knob = knob.RectTransform;
        view._button = UiNodes.Button(node);
        view._button.OnClick += view.HandleClick;
        view.Show(false);
        return view;
    }

    public void SetState(bool isOn)
    {
        IsOn = isOn;
        Show(isOn);
    }

    private void HandleClick()
    {
        SetState(!IsOn);
        Switched?.Invoke(IsOn);
    }

    private void Show(bool isOn)
    {
        var inset = (kTrackSize.Y - kKnobSide) / 2;
        _knob.AnchorMin = _knob.AnchorMax = _knob.Pivot = new Vector2(isOn ? 1 : 0, 0.5f);
        _knob.AnchoredPosition = new Vector2(isOn ? -inset : inset, 0);
        _track.Color = isOn ? Theme.AccentViolet : Theme.Background;
        _state.Value = isOn ? "On" : "Off";
    }
}
