/*
 * Settles one axis of a node's layout by running three separate contests, for minimum, preferred
 * and flexible size, so the three results can come from different components. GetSizes offers each
 * enabled element's values to three Pick locals, and a Pick keeps the value of the highest
 * priority.
 */
using Glimra.Engine.Scene;

namespace Glimra.Engine.UI.Layout;

/// <summary>The sizes a node asks for, combined from its layout elements by priority.</summary>
internal static class LayoutUtility
{
    /// <summary>The preferred size is never less than the minimum.</summary>
    internal static void GetSizes(RectTransform rect, int axis, out float min, out float preferred, out float flexible)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var minPick = new Pick();
        var preferredPick = new Pick();
        var flexiblePick = new Pick();
        var components = rect.Node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement element || !components[i].Enabled)
                continue;
            var priority = element.LayoutPriority;
            if (axis == 0)
            {
                minPick.Offer(element.MinWidth, priority);
                preferredPick.Offer(element.PreferredWidth, priority);
                flexiblePick.Offer(element.FlexibleWidth, priority);
            }
            else
            {
                minPick.Offer(element.MinHeight, priority);
                preferredPick.Offer(element.PreferredHeight, priority);
                flexiblePick.Offer(element.FlexibleHeight, priority);
            }
        }

        min = minPick.Value;
        // The two picks are independent, so a minimum of 50 from one component can meet a
        // preferred 30 from another; the result is then 50. With no offers, all three sizes are 0.
        preferred = MathF.Max(min, preferredPick.Value);
        flexible = flexiblePick.Value;
    }

    private struct Pick
    {
        private int _priority;
        /// <summary>
        /// Tells "no offer yet" from a held priority of 0; without it, a first offer with priority
        /// -1 would be dropped.
        /// </summary>
        private bool _any;

        public float Value { get; private set; }

        public void Offer(float value, int priority)
        {
            // A negative value abstains, so a lower priority can still decide; 0 is a real value.
            if (value < 0)
                return;
            // Offers of 100 at priority 0, then 40 and 60 at priority 1, end at 60.
            if (!_any || priority > _priority)
            {
                _any = true;
                _priority = priority;
                Value = value;
            }
            else if (priority == _priority && value > Value)
            {
                Value = value;
            }
        }
    }
}
