/*
 * Tells read from write gallery access; a default value means Read.
 */
namespace Glimra.Platform;

public enum GalleryPermissionType
{
    Read = 0,
    Write = 1,
}
