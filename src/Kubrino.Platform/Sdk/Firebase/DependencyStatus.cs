/*
 * Gives the outcomes of FirebaseApp's dependency check, which reports Available unless
 * StatusOverride holds another value when it starts.
 */
namespace Kubrino.Platform.Sdk.Firebase;

/// <summary>Result of the Firebase dependency check.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavailableMissing = 3,
    UnavailablePermission = 4,
    UnavailableUpdating = 5,
    UnavailableUpdaterequired = 6,
    UnavailableOther = 7,
}
