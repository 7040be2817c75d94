/*
 * Carries a resolver's decision to the cloud source, which throws when the decision is Merge but
 * MergedData is null.
 */
namespace Tarnwick.Orvana.CloudSave;

public readonly struct ConflictResolutionResult<TPlayerData>
{
    public ConflictResolutionResult(ConflictResolution versionToKeep, TPlayerData? mergedData = default)
    {
        VersionToKeep = versionToKeep;
        MergedData = mergedData;
    }

    public ConflictResolution VersionToKeep { get; }

    /// <summary>Set only when <see cref="VersionToKeep"/> is Merge.</summary>
    public TPlayerData? MergedData { get; }
}
