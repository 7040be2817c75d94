/*
 * Holds the progress record that SaveManager loads, migrates, imports into and saves. Its public
 * fields are the live state: the lookups return the stored entries themselves, so a change to one
 * is a change to the record. OnPostLoad and the legacy import both run ClampCurrencies, which
 * keeps negative balances out of play. Copy overwrites the content in place, so references to this
 * object stay valid when another record replaces what it holds.
 */
using System.Text.Json;
using Peekhaven.PowerUps;
using Tarnwick.TarnwickCode.Serialization;

namespace Peekhaven.Persistence;

/// <summary>All of one profile's progress. Game code changes it in place and then asks the save manager to save.</summary>
public class SaveData : PlayerDataBase
{
    /// <summary>
    /// Zero, the value when nothing sets it, marks a record that still needs SaveManager's
    /// migration, which adds coins to gold and then sets 1; new records start at 1. With
    /// highestUnlockedLevel 5 the unlock part adds 5 * 300 = 1500, and the balance is capped at
    /// 100000.
    /// </summary>
    public int saveVersion;
    public long timestamp;
    public long played;
    public string? languageOverrideCode;
    public bool allowNotifications;
    public bool tutorialCompleted;
    public bool collectibleTutorialCompleted;
    public bool doorTutorialCompleted;
    public bool dailyTutorialCompleted;
    public bool zenTutorialCompleted;
    public bool photoTutorialCompleted;
    public bool powerupStoreTutorialCompleted;
    public bool categoryTutorialCompleted;
    public bool categoryCompletedTutorialCompleted;
    public int photoTutorialPieces;
    public int piecePosition;
    public int gold;
    public int lastPlayedLevel;
    public int highestUnlockedLevel;
    public long dailySpinTimestamp;
    public long dailySeed;
    public int dailyCollectibleCounter;
    public long dailyRewardTimestamp;
    public int dailyRewardDay;
    public int powerUpCurrency;
    public List<PowerUpSaveData> powerUpData = new();
    public List<LevelSaveData> levelsData = new();
    public List<string> collectiblesUnlocked = new();

    public bool overrideProfileLanguage => !string.IsNullOrEmpty(languageOverrideCode);

    public override void OnPostLoad() => ClampCurrencies();

    /// <summary>A balance below zero can only come from an edited or damaged file; play treats it as empty.</summary>
    public void ClampCurrencies()
    {
        if (gold < 0)
        {
            Engine.Log.Warning("save record gold " + gold + " is below zero; set to 0");
            gold = 0;
        }

        if (powerUpCurrency < 0)
        {
            Engine.Log.Warning("save record powerUpCurrency " + powerUpCurrency + " is below zero; set to 0");
            powerUpCurrency = 0;
        }
    }

    /// <summary>
    /// Returns the first level whose identifier matches exactly, case included, or null when none
    /// does, so callers must handle a level without an entry.
    /// </summary>
    public LevelSaveData? LevelDataForIdentifier(string? identifier)
    {
        foreach (var level in levelsData)
        {
            if (string.Equals(level.identifier, identifier, StringComparison.Ordinal))
            {
                return level;
            }
        }

        return null;
    }

    /// <summary>
    /// Null means the list has no entry for this type, which differs from an entry with count 0;
    /// nothing is added here.
    /// </summary>
    public PowerUpSaveData? PowerupDataForType(PowerUpType type)
    {
        foreach (var entry in powerUpData)
        {
            if (entry.type == type)
            {
                return entry;
            }
        }

        return null;
    }

    public bool IsCollectibleUnlocked(string identifier) => collectiblesUnlocked.Contains(identifier);

    /// <summary>Becomes an independent copy of <paramref name="other"/> while keeping this object's identity.</summary>
    public void Copy(SaveData other)
    {
        SaveTime = other.SaveTime;

        // This object's own dictionary is emptied first, so members only the old content had do
        // not survive the copy.
        ExtraData ??= new Dictionary<string, JsonElement>();
        ExtraData.Clear();
        if (other.ExtraData != null)
        {
            foreach (var (key, value) in other.ExtraData)
            {
                // Clone detaches the element from the JsonDocument it was parsed in, so it stays
                // readable after that document is disposed.
                ExtraData[key] = value.Clone();
            }
        }

        // A field added to this class needs its own line here, or an import leaves the replaced
        // record's value in place.
        saveVersion = other.saveVersion;
        timestamp = other.timestamp;
        played = other.played;
        languageOverrideCode = other.languageOverrideCode;
        tutorialCompleted = other.tutorialCompleted;
        collectibleTutorialCompleted = other.collectibleTutorialCompleted;
        doorTutorialCompleted = other.doorTutorialCompleted;
        dailyTutorialCompleted = other.dailyTutorialCompleted;
        zenTutorialCompleted = other.zenTutorialCompleted;
        photoTutorialCompleted = other.photoTutorialCompleted;
        powerupStoreTutorialCompleted = other.powerupStoreTutorialCompleted;
        categoryTutorialCompleted = other.categoryTutorialCompleted;
        categoryCompletedTutorialCompleted = other.categoryCompletedTutorialCompleted;
        photoTutorialPieces = other.photoTutorialPieces;
        piecePosition = other.piecePosition;
        gold = other.gold;
        lastPlayedLevel = other.lastPlayedLevel;
        highestUnlockedLevel = other.highestUnlockedLevel;
        dailySpinTimestamp = other.dailySpinTimestamp;
        dailySeed = other.dailySeed;
        dailyCollectibleCounter = other.dailyCollectibleCounter;
        dailyRewardTimestamp = other.dailyRewardTimestamp;
        dailyRewardDay = other.dailyRewardDay;
        powerUpCurrency = other.powerUpCurrency;
        allowNotifications = other.allowNotifications;

        // The lists are emptied before the source's are read, so other must be a different object.
        // Entries are cloned so that changing one record's entry does not reach the other.
        powerUpData.Clear();
        foreach (var entry in other.powerUpData)
        {
            powerUpData.Add(entry.Clone());
        }

        levelsData.Clear();
        foreach (var level in other.levelsData)
        {
            levelsData.Add(level.Clone());
        }

        collectiblesUnlocked.Clear();
        collectiblesUnlocked.AddRange(other.collectiblesUnlocked);
    }
}
