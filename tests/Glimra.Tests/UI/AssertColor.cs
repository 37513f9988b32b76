using Glimra.Engine.Media;

namespace Glimra.Tests.UI;

internal static class AssertColor
{
    /// <summary>Equal as the screen would show them: channel by channel in 8 bits.</summary>
    public static void Equal(Color expected, Color actual) =>
        Assert.Equal((expected.R8, expected.G8, expected.B8, expected.A8), (actual.R8, actual.G8, actual.B8, actual.A8));
}
