using System.Runtime.CompilerServices;
using Glimra.Engine.Media;

namespace Glimra.Avatars;

/// <summary>
/// A whole number per image object, fixed for the run: the name its upload is stored under, so
/// that the same image uploaded twice in a run replaces its file instead of adding one.
/// </summary>
internal static class ImageIdentity
{
    private static readonly ConditionalWeakTable<Texture, StrongBox<int>> _identities = new();
    private static int _last;

    public static int Of(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return _identities.GetValue(texture, static _ => new StrongBox<int>(Interlocked.Increment(ref _last))).Value;
    }
}
