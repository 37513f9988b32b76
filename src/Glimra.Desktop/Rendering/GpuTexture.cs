using Raylib_cs;

namespace Glimra.Desktop.Rendering;

/// <summary>The GPU copy of a <see cref="Engine.Media.Texture"/>, kept in its <c>GpuHandle</c>.</summary>
internal sealed class GpuTexture(TextureCache owner, Texture2D handle, int version) : Engine.Media.ITextureGpuCopy
{
    public TextureCache Owner { get; } = owner;

    public Texture2D Handle { get; } = handle;

    public int Version { get; set; } = version;

    /// <summary>The upload failed; the texture draws as nothing instead of being retried every frame.</summary>
    public bool Failed => Handle.Id == 0;

    /// <summary>Hands the copy back to the cache that made it, to be freed on the main thread.</summary>
    public void Release() => Owner.Free(this);
}
