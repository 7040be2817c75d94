/*
 * Outcome codes of platform requests, numbered explicitly so that reordering cannot change them.
 */
namespace Peekhaven.Platform;

public enum RequestStatus
{
    Ok = 0,
    ErrorUnknown = 1000,
    ErrorLimitExceeded = 1002,
    ErrorNetwork = 1003,
    ErrorPlatformNotInitialized = 1004,
}
