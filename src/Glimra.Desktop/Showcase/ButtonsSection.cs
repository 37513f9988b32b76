/*
 * Puts two clickable pills on the page with a line that counts their clicks, then a row of four
 * pills resting in different tints. Build makes both rows through Widgets; the two click handlers
 * share a pair of captured counters and rewrite one status label through Describe, while Sample
 * retints each pill of the second row.
 */
using Glimra.UI;
using System.Globalization;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;

namespace Glimra.Desktop.Showcase;

/// <summary>The primary and secondary buttons, live, and one button shown in each of its states.</summary>
internal static class ButtonsSection
{
    public static void Build(Node page)
    {
        Widgets.Heading(page, "Buttons");
        var row = Widgets.Row(page, "Button row", 128);
        Widgets.Across(row, 32);
        var generate = Widgets.Pill(new Node("GenerateButton", row), "Generate", Theme.AccentGradient);
        var cancel = Widgets.Pill(new Node("CancelButton", row), "Cancel", null);

        var status = Widgets.Label(Widgets.Row(page, "ClickCount", 56), "Text", Describe(0, 0), Theme.CaptionSize, Theme.TextSecondary);
        // Captured by both handlers, so the counts outlive this call and start at zero on each
        // Build. The increment comes before the value is read: the first click shows 1, not 0.
        int generated = 0, cancelled = 0;
        generate.OnClick += () => status.Value = Describe(++generated, cancelled);
        cancel.OnClick += () => status.Value = Describe(generated, ++cancelled);

        var states = Widgets.Row(page, "Button states", 96);
        Widgets.Across(states, 24);
        Sample(states, "Normal", ButtonStyle.Normal);
        Sample(states, "Hover", ButtonStyle.Hover);
        Sample(states, "Pressed", ButtonStyle.Pressed);
        Sample(states, "Disabled", ButtonStyle.Normal).Interactable = false;
    }

    private static string Describe(int generated, int cancelled) =>
        string.Create(CultureInfo.InvariantCulture, $"Generate pressed {generated}×, Cancel pressed {cancelled}×");

    /// <summary>A real button whose resting tint is the state's, so every state shows at once.</summary>
    private static Button Sample(Node row, string state, Color tint)
    {
        var button = Widgets.Pill(new Node(state + "State", row), state, Theme.AccentGradient, 30);
        // Pill has already applied the default style; this second call changes only the resting
        // tint.
        ButtonStyle.Apply(button, tint);
        return button;
    }
}
