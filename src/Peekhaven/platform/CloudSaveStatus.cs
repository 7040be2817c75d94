namespace Peekhaven.Platform;

/// <summary>Status of every cloud slot operation; the numbers are the platform's.</summary>
public enum CloudSaveStatus
{
    Ok = 0,
    SlotConflict = 1,
    ErrorUnknown = 1000,
    ErrorUnknownSlotId = 1001,
    ErrorSlotLimitExceeded = 1002,
    ErrorNetwork = 1003,
    ErrorPlatformNotInitialized = 1004,
    ErrorUserProfileNotSelected = 1005,
    ErrorInterruptedByProfileSwitch = 1006,
    ErrorSizeLimitExceeded = 1007,
    ErrorIO = 1008,
    ErrorInternal = 1009,
    ErrorValidation = 1010,
}
