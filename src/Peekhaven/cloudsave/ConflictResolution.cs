/*
 * Names the copy to keep, or asks for a merge.
 */
namespace Tarnwick.Orvana.CloudSave;

public enum ConflictResolution
{
    Local = 0,
    Remote = 1,
    Merge = 2,
}
