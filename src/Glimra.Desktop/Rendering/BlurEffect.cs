using System.Numerics;
using Glimra.Engine.Scene;
using Raylib_cs;

namespace Glimra.Desktop.Rendering;

/// <summary>
/// The backdrop blur: copies a region of the frame so far into a smaller work target, runs a separable
/// Gaussian across and then down, and leaves the result in the slot's target for the caller to
/// composite. Larger radii work at a quarter or a sixteenth of the pixels; the blur hides the difference.
/// Each blur of a frame has its own slot, which keeps its result while its backdrop stays the same:
/// reading the frame back stalls the pipeline, so a blur over an unchanged backdrop is not made again.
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
    private readonly RenderTarget _copy = new();
    private readonly RenderTarget _across = new();
    private readonly List<Slot> _slots = [];

    public BlurEffect()
    {
        _shader = Raylib.LoadShaderFromMemory(ShaderSources.Vertex, ShaderSources.Blur);
        if (!Raylib.IsShaderValid(_shader))
            throw new InvalidOperationException("The blur shader did not compile.");
        _direction = Raylib.GetShaderLocation(_shader, "direction");
        _sigma = Raylib.GetShaderLocation(_shader, "sigma");
        _taps = Raylib.GetShaderLocation(_shader, "taps");
    }

    /// <summary>How many blurs were actually computed (the rest were kept from an earlier frame).</summary>
    public long Computed { get; private set; }

    /// <summary>The frame pixels a blur of this radius reads beyond its rectangle.</summary>
    public static float Reach(float radius) => Math.Clamp(radius, 0, MaxRadius) + 4;

    /// <summary>
    /// The blurred pixels of <paramref name="region"/> (screen pixels, top-left origin) for the frame's
    /// <paramref name="slot"/>-th blur. <paramref name="backdrop"/> identifies what lies under the region;
    /// while it stays the same, the slot's last result is returned untouched. No target may be bound and
    /// the scissor must be off; both stay so.
    /// </summary>
    public (RenderTarget Pixels, int Downsample) Blur(int slot, int backdrop, RenderTarget frame, Rect region, float radius)
    {
        while (_slots.Count <= slot)
            _slots.Add(new Slot());
        var target = _slots[slot];
        radius = Math.Clamp(radius, 0, MaxRadius);
        var downsample = radius >= 24 ? 4 : radius >= 4 ? 2 : 1;
        var resized = target.Pixels.EnsureSize(Ceiling(frame.Width, downsample), Ceiling(frame.Height, downsample));
        if (!resized && target.Backdrop == backdrop && target.Downsample == downsample)
            return (target.Pixels, downsample);

        target.Backdrop = backdrop;
        target.Downsample = downsample;
        Run(frame, region, radius, downsample, target.Pixels);
        Computed++;
        return (target.Pixels, downsample);
    }

    public void Dispose()
    {
        foreach (var slot in _slots)
            slot.Pixels.Dispose();
        _copy.Dispose();
        _across.Dispose();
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

    private void Run(RenderTarget frame, Rect region, float radius, int downsample, RenderTarget result)
    {
        _copy.EnsureSize(result.Width, result.Height);
        _across.EnsureSize(result.Width, result.Height);

        // Read around the region too, so its edges blur with what lies beyond them.
        var reach = Reach(radius);
        var source = Snap(new Rect(region.X - reach, region.Y - reach, region.Width + (2 * reach), region.Height + (2 * reach)), downsample)
            .Intersect(new Rect(0, 0, frame.Width, frame.Height));
        var work = new Rect(source.X / downsample, source.Y / downsample, source.Width / downsample, source.Height / downsample);
        var workRadius = radius / downsample;
        var taps = Math.Clamp((int)MathF.Ceiling(workRadius), 1, MaxTaps);
        var sigma = MathF.Max(0.5f, taps / 2f);

        Rlgl.DisableColorBlend();
        Copy(frame, source, _copy, work);
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValue(_shader, _sigma, sigma, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _taps, taps, ShaderUniformDataType.Int);
        // Taps are one work pixel apart until the radius outgrows them; then they spread out.
        var spacing = MathF.Max(1, workRadius / taps);
        Raylib.SetShaderValue(_shader, _direction, new Vector2(spacing / _copy.Width, 0), ShaderUniformDataType.Vec2);
        Copy(_copy, work, _across, work);
        Raylib.SetShaderValue(_shader, _direction, new Vector2(0, spacing / _copy.Height), ShaderUniformDataType.Vec2);
        Copy(_across, work, result, work);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    private sealed class Slot
    {
        public RenderTarget Pixels { get; } = new();

        public int Backdrop { get; set; }

        public int Downsample { get; set; }
    }
}
