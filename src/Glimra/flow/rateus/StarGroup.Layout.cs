using System.Numerics;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.UI;

namespace Glimra.Flow;

public sealed partial class StarGroup
{
    public const int kStarCount = 5;

    // Quiet beside the lit ones, still 3:1 on the panel: how many are lit is what the row says.
    private static readonly Color kUnlitColor = Color.FromHex("#70758B");

    // Lit stars run from violet at their tips to pink at their feet, as the primary buttons do.
    private static readonly Lazy<Texture> _lit = new(() => Recoloured(Icons.Star, y => Color.Lerp(Theme.AccentViolet, Theme.AccentPink, y)));
    private static readonly Lazy<Texture> _unlit = new(() => Recoloured(Icons.Star, _ => kUnlitColor));

    /// <summary>Makes <paramref name="node"/> a centred row of five tappable stars of side <paramref name="starSize"/>.</summary>
    public static StarGroup Build(Node node, float starSize, float spacing, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(node);
        var group = node.AddComponent<StarGroup>();
        group.defaultValue = defaultValue;
        group._active = _lit.Value;
        group._deactive = _unlit.Value;
        var rowWidth = (kStarCount * starSize) + ((kStarCount - 1) * spacing);
        for (var i = 0; i < kStarCount; i++)
        {
            var x = (-rowWidth / 2) + (starSize / 2) + (i * (starSize + spacing));
            var star = UiNodes.Centered(node, "Star" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(starSize, starSize), new Vector2(x, 0));
            group._stars.Add(UiNodes.Fill(star, Color.White));
            var index = i;
            UiNodes.Button(star).OnClick += () => group.OnClick(index);
        }

        return group;
    }

    /// <summary>The mask's shape in colours chosen by height (0 at the top, 1 at the bottom).</summary>
    private static Texture Recoloured(Texture mask, Func<float, Color> colorAt)
    {
        var source = mask.Pixels ?? throw new InvalidOperationException("The star mask has no pixels to read.");
        var pixels = new byte[source.Length];
        for (var y = 0; y < mask.Height; y++)
        {
            var color = colorAt(y / (float)(mask.Height - 1));
            for (var x = 0; x < mask.Width; x++)
            {
                var i = ((y * mask.Width) + x) * 4;
                pixels[i] = color.R8;
                pixels[i + 1] = color.G8;
                pixels[i + 2] = color.B8;
                pixels[i + 3] = source[i + 3];
            }
        }

        return new Texture(mask.Width, mask.Height, pixels);
    }
}
