using System.Numerics;
using Glimra.Engine.Scene;
using Raylib_cs;

namespace Glimra.Desktop.Rendering;

/// <summary>
/// The backdrop blur: copies a region of the frame so far into a smaller work target, runs a separable
/// Gaussian across and then down, and leaves the result in <see cref="Result"/> for the caller to
/// composite. Larger radii work at a quarter or a sixteenth of the pixels; the blur hides the difference.
/// </summary>
internal sealed class BlurEffect : IDisposable
{
    /// <summary>Radii beyond this many pixels blur no further (and cost no more).</summary>
    public const float MaxRadius = 96;

    private const int MaxTaps = 24;

    private readonly Shader _shader;
    private readonly int _direction;
    private readonly int _sigma;
    private readonly int _taps;
    private readonly RenderTarget _workA = new();
    private readonly RenderTarget _workB = new();

    public BlurEffect()
    {
        _shader = Raylib.LoadShaderFromMemory(ShaderSources.Vertex, ShaderSources.Blur);
        if (!Raylib.IsShaderValid(_shader))
            throw new InvalidOperationException("The blur shader did not compile.");
        _direction = Raylib.GetShaderLocation(_shader, "direction");
        _sigma = Raylib.GetShaderLocation(_shader, "sigma");
        _taps = Raylib.GetShaderLocation(_shader, "taps");
    }

    /// <summary>The blurred pixels after <see cref="Run"/>.</summary>
    public RenderTarget Result => _workA;

    /// <summary>How many frame pixels one work pixel covers in the last run.</summary>
    public int Downsample { get; private set; } = 1;

    /// <summary>
    /// Blurs <paramref name="region"/> of <paramref name="frame"/> (screen pixels, top-left origin) with the
    /// given radius. No target may be bound and the scissor must be off; both stay so.
    /// </summary>
    public void Run(RenderTarget frame, Rect region, float radius)
    {
        radius = Math.Clamp(radius, 0, MaxRadius);
        Downsample = radius >= 24 ? 4 : radius >= 4 ? 2 : 1;
        _workA.EnsureSize(Ceiling(frame.Width, Downsample), Ceiling(frame.Height, Downsample));
        _workB.EnsureSize(_workA.Width, _workA.Height);

        // Read around the region too, so its edges blur with what lies beyond them.
        var reach = radius + Downsample;
        var source = Snap(new Rect(region.X - reach, region.Y - reach, region.Width + (2 * reach), region.Height + (2 * reach)), Downsample)
            .Intersect(new Rect(0, 0, frame.Width, frame.Height));
        var work = new Rect(source.X / Downsample, source.Y / Downsample, source.Width / Downsample, source.Height / Downsample);
        var workRadius = radius / Downsample;
        var taps = Math.Clamp((int)MathF.Ceiling(workRadius), 1, MaxTaps);
        var sigma = MathF.Max(0.5f, taps / 2f);

        Rlgl.DisableColorBlend();
        Copy(frame, source, _workA, work);
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValue(_shader, _sigma, sigma, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _taps, taps, ShaderUniformDataType.Int);
        // Taps are one work pixel apart until the radius outgrows them; then they spread out.
        var spacing = MathF.Max(1, workRadius / taps);
        Raylib.SetShaderValue(_shader, _direction, new Vector2(spacing / _workA.Width, 0), ShaderUniformDataType.Vec2);
        Copy(_workA, work, _workB, work);
        Raylib.SetShaderValue(_shader, _direction, new Vector2(0, spacing / _workA.Height), ShaderUniformDataType.Vec2);
        Copy(_workB, work, _workA, work);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        _workA.Dispose();
        _workB.Dispose();
        Raylib.UnloadShader(_shader);
    }

    private static int Ceiling(int value, int divisor) => (value + divisor - 1) / divisor;

    private static Rect Snap(Rect rect, int grid)
    {
        var x = MathF.Floor(rect.X / grid) * grid;
        var y = MathF.Floor(rect.Y / grid) * grid;
        var right = MathF.Ceiling(rect.XMax / grid) * grid;
        var bottom = MathF.Ceiling(rect.YMax / grid) * grid;
        return new Rect(x, y, right - x, bottom - y);
    }

    private static void Copy(RenderTarget from, Rect fromRegion, RenderTarget to, Rect toRegion)
    {
        Raylib.BeginTextureMode(to.Target);
        Raylib.DrawTexturePro(
            from.Texture,
            from.SourceOf(fromRegion),
            new Rectangle(toRegion.X, toRegion.Y, toRegion.Width, toRegion.Height),
            Vector2.Zero,
            0,
            Color.White);
        Raylib.EndTextureMode();
    }
}
