/*
 * Says which of a slot's two diverged copies ResolveConflict should keep.
 */
namespace Peekhaven.Platform;

public enum CloudSaveResolution
{
    KeepLocal = 0,
    KeepRemote = 1,
}
