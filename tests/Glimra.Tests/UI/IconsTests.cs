/*
 * Checks the generated icon textures by reading single pixels at relative positions, where (0, 0)
 * is the first pixel of the first row and v grows downwards. At turns such a position into a
 * colour, so the tests hold at whatever size the icons are drawn.
 */
using Glimra.Engine.Media;
using Glimra.UI;

namespace Glimra.Tests.UI;

public sealed class IconsTests
{
    [Fact]
    public void ABadgeIsAColouredDiscWithItsMarkInWhiteAndSoftEdgesOnClearCorners()
    {
        var badge = Icons.SuccessBadge;

        AssertColor.Equal(Theme.Success, At(badge, 0.5f, 0.2f));
        AssertColor.Equal(Color.White, At(badge, 0.45f, 0.67f));
        Assert.Equal(0, At(badge, 0.02f, 0.02f).A);
        // A point on the rim has to be partly transparent; an alpha of 0 or 1 would mean a hard
        // edge.
        var edge = At(badge, 0.5f, 0.02f).A;
        Assert.InRange(edge, 0.05f, 0.95f);
    }

    [Fact]
    public void AWhiteIconIsOpaqueOnItsStrokesOnlySoItTakesTheImagesTint()
    {
        var close = Icons.Close;

        AssertColor.Equal(Color.White, At(close, 0.5f, 0.5f));
        Assert.Equal(0, At(close, 0.5f, 0.2f).A);
    }

    [Fact]
    public void TheSpinnerFadesInAlongItsArc()
    {
        var spinner = Icons.Spinner;

        // Clockwise from 12 o'clock: near the start, half-way round, near the end of the 300° arc.
        var early = At(spinner, 0.5f + (0.38f * MathF.Sin(0.35f)), 0.5f - (0.38f * MathF.Cos(0.35f))).A;
        // Straight below the centre on the same radius: 0.5 + 0.38 = 0.88.
        var middle = At(spinner, 0.5f, 0.88f).A;
        // 4.9 radians is about 281°, still inside the arc.
        var late = At(spinner, 0.5f + (0.38f * MathF.Sin(4.9f)), 0.5f - (0.38f * MathF.Cos(4.9f))).A;

        Assert.True(early < middle && middle < late, $"{early} < {middle} < {late}");
    }

    private static Color At(Texture texture, float u, float v)
    {
        // Clamping keeps u = 1 inside the row: at width 64 it gives 64, which becomes 63.
        var x = Math.Clamp((int)(u * texture.Width), 0, texture.Width - 1);
        var y = Math.Clamp((int)(v * texture.Height), 0, texture.Height - 1);
        var i = ((y * texture.Width) + x) * 4;
        var p = texture.Pixels!;
        return Color.FromBytes(p[i], p[i + 1], p[i + 2], p[i + 3]);
    }
}
