using Peekhaven.Persistence;

namespace Peekhaven.Menus;

/// <summary>Starting over: a fresh record that keeps only the tutorials done, the reminder answer and, if bought, the first card.</summary>
public static class ProgressReset
{
    /// <summary>The record a reset leaves, built from the one it replaces.</summary>
    public static SaveData Fresh(SaveData old, SaveData fresh, int collectiblePrice)
    {
        fresh.allowNotifications = old.allowNotifications;
        if (!old.tutorialCompleted)
        {
            return fresh;
        }

        fresh.tutorialCompleted = true;
        fresh.lastPlayedLevel = 1;
        fresh.highestUnlockedLevel = 1;
        if (!old.collectibleTutorialCompleted || old.collectiblesUnlocked.Count == 0)
        {
            // The collectible tutorial runs again, and it needs the coins for one card.
            fresh.gold = collectiblePrice;
        }
        else
        {
            fresh.collectibleTutorialCompleted = true;
            fresh.collectiblesUnlocked.Add(old.collectiblesUnlocked[0]);
        }

        fresh.dailyTutorialCompleted = old.dailyTutorialCompleted;
        fresh.doorTutorialCompleted = old.doorTutorialCompleted;
        fresh.zenTutorialCompleted = old.zenTutorialCompleted;
        fresh.photoTutorialCompleted = old.photoTutorialCompleted;
        return fresh;
    }

    /// <summary>Replaces the current record in one step and saves at once, so no mix of old and new is ever stored.</summary>
    public static void Apply(SaveManager save, int collectiblePrice)
    {
        var record = save.currentRecordData;
        var fresh = Fresh(record, save.CreateSaveData(), collectiblePrice);

        // The legacy-import mark is the save manager's bookkeeping, not progress: without it an old
        // imported record could come back over the reset one.
        if (record.ExtraData != null && record.ExtraData.TryGetValue(SaveManager.ImportMarkMember, out var mark))
        {
            fresh.ExtraData ??= new Dictionary<string, System.Text.Json.JsonElement>();
            fresh.ExtraData[SaveManager.ImportMarkMember] = mark.Clone();
        }

        record.Copy(fresh);
        save.Save();
    }
}
