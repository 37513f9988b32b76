namespace Glimra.Engine.Media;

/// <summary>
/// What a backend keeps of a <see cref="Texture"/> on the GPU, in <see cref="Texture.GpuHandle"/>.
/// The texture tells it once, on dispose, from whichever thread disposes it; the backend that made
/// it (one per window, so one per loop) frees it at its next chance.
/// </summary>
public interface ITextureGpuCopy
{
    void Release();
}
