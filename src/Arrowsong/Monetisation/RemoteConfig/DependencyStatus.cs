/*
 * Result of the check that FirebaseManager runs before opening analytics; only Available lets
 * initialisation go on.
 */
namespace Arrowsong.Monetisation.RemoteConfig;

/// <summary>The analytics service's dependency check result.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavilableMissing,
    UnavailablePermission,
    UnavailableUpdateRequired,
    UnavailableUpdating,
    UnavailableOther,
}
