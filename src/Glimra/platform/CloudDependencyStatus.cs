/*
 * Names availability outcomes; Available is zero, so a default value reads as Available.
 */
namespace Glimra.Platform;

public enum CloudDependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdaterequired,
    UnavailableOther,
}
