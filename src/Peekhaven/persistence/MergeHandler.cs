/*
 * Fills a new record from two conflicting copies and returns it as a merge result. Single values
 * are settled by the larger number, by a flag being true in either copy, or by the local value.
 * Lists are matched by key: the local entries go in first, then the remote ones are folded into
 * them or added. Power-up and level entries are cloned, so folding does not alter either input. A
 * SaveData field that is not assigned here keeps whatever NewRecord gave it, so a new field needs
 * its own rule.
 */
using Peekhaven.Engine;
using Tarnwick.Orvana.CloudSave;

namespace Peekhaven.Persistence;

/// <summary>
/// Settles a cloud conflict by building a third record that keeps the better of both copies, field by
/// field, so progress made on either device survives.
/// </summary>
public sealed class MergeHandler : IConflictResolver<SaveData>
{
    public static long Max(long a, long b) => a > b ? a : b;

    public ConflictResolutionResult<SaveData> ResolveConflict(SaveData localData, SaveData remoteData)
    {
        Log.Info("RESOLVE CONFLICT");
        var merged = SaveManager.NewRecord();
        var local = localData;
        var remote = remoteData;

        merged.saveVersion = 1;
        merged.played = Max(local.played, remote.played);
        // Neither copy's language or consent ranks above the other, so this device's choice stands
        // even when the remote one differs. The piece position and last played level below follow
        // the same rule.
        merged.languageOverrideCode = local.languageOverrideCode;
        merged.allowNotifications = local.allowNotifications;
        // A tutorial finished in either copy stays finished, so it is not lost by merging with a
        // copy that never reached it.
        merged.tutorialCompleted = local.tutorialCompleted || remote.tutorialCompleted;
        merged.collectibleTutorialCompleted = local.collectibleTutorialCompleted || remote.collectibleTutorialCompleted;
        merged.doorTutorialCompleted = local.doorTutorialCompleted || remote.doorTutorialCompleted;
        merged.dailyTutorialCompleted = local.dailyTutorialCompleted || remote.dailyTutorialCompleted;
        merged.zenTutorialCompleted = local.zenTutorialCompleted || remote.zenTutorialCompleted;
        merged.photoTutorialCompleted = local.photoTutorialCompleted || remote.photoTutorialCompleted;
        merged.powerupStoreTutorialCompleted = local.powerupStoreTutorialCompleted || remote.powerupStoreTutorialCompleted;
        merged.categoryTutorialCompleted = local.categoryTutorialCompleted || remote.categoryTutorialCompleted;
        merged.categoryCompletedTutorialCompleted = local.categoryCompletedTutorialCompleted || remote.categoryCompletedTutorialCompleted;
        merged.photoTutorialPieces = Math.Max(local.photoTutorialPieces, remote.photoTutorialPieces);
        merged.piecePosition = local.piecePosition;
        // The larger balance is taken, not the sum, which would count gold present in both copies
        // twice: 300 and 500 give 500.
        merged.gold = Math.Max(local.gold, remote.gold);
        merged.lastPlayedLevel = local.lastPlayedLevel;
        merged.highestUnlockedLevel = Math.Max(local.highestUnlockedLevel, remote.highestUnlockedLevel);
        merged.dailySpinTimestamp = Max(local.dailySpinTimestamp, remote.dailySpinTimestamp);
        merged.dailySeed = Max(local.dailySeed, remote.dailySeed);
        // The lower counter wins here, unlike the numbers around it: 3 and 1 give 1.
        merged.dailyCollectibleCounter = Math.Min(local.dailyCollectibleCounter, remote.dailyCollectibleCounter);
        merged.dailyRewardTimestamp = Max(local.dailyRewardTimestamp, remote.dailyRewardTimestamp);
        merged.dailyRewardDay = Math.Max(local.dailyRewardDay, remote.dailyRewardDay);
        merged.powerUpCurrency = Math.Max(local.powerUpCurrency, remote.powerUpCurrency);

        MergePowerUps(merged.powerUpData, local.powerUpData, remote.powerUpData);
        MergeLevels(merged.levelsData, local.levelsData, remote.levelsData);

        // Local ids keep their order and come first; remote ids follow only when they are not yet
        // in the list.
        foreach (var id in local.collectiblesUnlocked)
        {
            AddOnce(merged.collectiblesUnlocked, id);
        }

        foreach (var id in remote.collectiblesUnlocked)
        {
            AddOnce(merged.collectiblesUnlocked, id);
        }

        return new ConflictResolutionResult<SaveData>(ConflictResolution.Merge, merged);
    }

    private static void MergePowerUps(List<PowerUpSaveData> merged, List<PowerUpSaveData> local, List<PowerUpSaveData> remote)
    {
        foreach (var entry in local)
        {
            merged.Add(entry.Clone());
        }

        foreach (var entry in remote)
        {
            // The search covers the merged list, so a type repeated in the remote copy folds into
            // the entry added for its first occurrence.
            var same = merged.Find(m => m.type == entry.type);
            if (same != null)
            {
                // Counts are not added together: 2 and 5 give 5.
                same.count = Math.Max(same.count, entry.count);
            }
            else
            {
                merged.Add(entry.Clone());
            }
        }
    }

    private static void MergeLevels(List<LevelSaveData> merged, List<LevelSaveData> local, List<LevelSaveData> remote)
    {
        foreach (var level in local)
        {
            merged.Add(level.Clone());
        }

        foreach (var level in remote)
        {
            // Identifiers must match exactly, including case, and two null identifiers count as
            // the same level.
            var same = merged.Find(m => string.Equals(m.identifier, level.identifier, StringComparison.Ordinal));
            if (same == null)
            {
                merged.Add(level.Clone());
                continue;
            }

            // Arrays of different lengths: take the longer one so no found flag of either copy is dropped.
            if (level.targetsFound.Length > same.targetsFound.Length)
            {
                // Resizing swaps in a longer array on the clone, with the added flags false until
                // the loop below fills them.
                Array.Resize(ref same.targetsFound, level.targetsFound.Length);
            }

            var found = 0;
            for (var i = 0; i < same.targetsFound.Length; i++)
            {
                // The length check covers a remote array shorter than the merged one. Local [true,
                // false] with remote [false, true, false] becomes [true, true, false].
                same.targetsFound[i] |= i < level.targetsFound.Length && level.targetsFound[i];
                if (same.targetsFound[i])
                {
                    found++;
                }
            }

            // Recounted from the joined flags, because two copies that each found one different
            // target have two together, while the larger stored count would say one. A level
            // present in only one copy keeps its stored count.
            same.unlockCount = found;
            same.duration = Math.Max(same.duration, level.duration);
        }
    }

    private static void AddOnce(List<string> list, string id)
    {
        if (!list.Contains(id))
        {
            list.Add(id);
        }
    }
}
