using System.Collections;
using System.Runtime.ExceptionServices;
using Peekhaven.Desktop.Platform;
using Peekhaven.Engine;
using Peekhaven.Shell;
using Tarnwick.Orvana.CloudSave;
using Tarnwick.TarnwickCode.Serialization;

namespace Peekhaven.Persistence;

/// <summary>
/// The game's one way to store progress: binds the record to the signed-in profile, imports records from
/// the legacy records file, migrates old records, and saves one at a time with at most one waiting.
/// </summary>
public sealed class SaveManager : Singleton<SaveManager>
{
    public const string SlotId = "Slot0";
    public const int GoldCap = 100000;
    private const int _currentSaveVersion = 1;
    private const int LevelMigrationCoins = 700;
    private const int UnlockMigrationCoins = 300;

    private readonly List<SaveContainer> _legacyRecords = new();
    private readonly Dictionary<string, SaveData> _legacyRecordsMap = new(StringComparer.Ordinal);
    private string _legacyRecordsFilePath = string.Empty;
    private float _lastSaveTime;
    private bool _isSaving;
    private bool _saveQueued;
    private string? _legacyDeletePending;

    /// <summary>Largest record the game reads or writes; a slot above it is kept aside, a record above it is not saved.</summary>
    public int maxRecordBytes = OrvanaDataSourceParameters<SaveData>.DefaultMaxRecordBytes;

    public string? currentRecordID { get; private set; }

    public SaveData currentRecordData => Model.Data;

    /// <summary>True while a save runs (tests and the shell read it).</summary>
    public bool isSaving => _isSaving;

    public bool saveQueued => _saveQueued;

    public int legacyRecordCount => _legacyRecords.Count;

    /// <summary>Where unreadable slot data is kept when the platform cannot keep it itself.</summary>
    public string unreadableFolder => Path.Combine(AppFolders.persistentDataPath, "unreadable");

    private static PlayerModel<SaveData> Model => PlayerModel<SaveData>.instanceExists
        ? PlayerModel<SaveData>.instance
        : throw new InvalidOperationException("the player model is not in the managers' scene");

    /// <summary>A fresh record as the save manager makes it: version 1, stamped now.</summary>
    public static SaveData NewRecord() => new()
    {
        timestamp = DateTimeOffset.UtcNow.ToUnixTimeSeconds(),
        played = 0,
        saveVersion = _currentSaveVersion,
    };

    public SaveData CreateSaveData() => NewRecord();

    protected override void Awake()
    {
        base.Awake();
        if (isRegisteredInstance)
        {
            _legacyRecordsFilePath = AppFolders.persistentDataPath + "/game.dat";
        }
    }

    public void LoadRecords()
    {
        _legacyRecordsMap.Clear();
        _legacyRecords.Clear();
        if (!File.Exists(_legacyRecordsFilePath))
        {
            return;
        }

        SavesContainer container;
        try
        {
            container = LegacyRecordsJson.FromText(File.ReadAllText(_legacyRecordsFilePath, System.Text.Encoding.UTF8));
        }
        catch (Exception)
        {
            // Any failure to read the old file means there is nothing to import.
            return;
        }

        foreach (var record in container.records)
        {
            if (record?.data == null || record.recordID == null)
            {
                continue;
            }

            _legacyRecords.Add(record);
            // One id twice: the first record is the one the switch imports, so the map keeps it too.
            _legacyRecordsMap.TryAdd(record.recordID, record.data);
        }
    }

    public IEnumerator SetCurrentRecordID(string recordID)
    {
        while (_isSaving)
        {
            yield return null;
        }

        var operation = SetCurrentRecordIDAsync(recordID);
        while (!operation.IsCompleted)
        {
            yield return null;
        }

        if (operation.IsFaulted)
        {
            ExceptionDispatchInfo.Throw(operation.Exception!.InnerException ?? operation.Exception);
        }
    }

    public async Task SetCurrentRecordIDAsync(string recordID)
    {
        currentRecordID = recordID;
        _lastSaveTime = Time.time;
        _legacyDeletePending = null;
        await InitializePlayerModel(recordID);

        var legacy = _legacyRecords.Find(r => string.Equals(r.recordID, recordID, StringComparison.Ordinal));
        if (legacy?.data != null)
        {
            currentRecordData.Copy(legacy.data);
            var saved = true;
            await Model.SaveDataAsync(null, result =>
            {
                saved = false;
                Log.Warning("SAVE DATA " + recordID + " - " + Flag(result.WasSuccessful) + " - " + result.ErrorCode);
            });

            // The legacy copy leaves the file only once the slot holds it; otherwise the next good save removes it.
            if (saved)
            {
                DeleteLegacyRecord(recordID);
            }
            else
            {
                _legacyDeletePending = recordID;
            }
        }

        MigrateCurrentRecord();
    }

    public void Save()
    {
        if (currentRecordID == null)
        {
            Log.Warning("SAVE DATA skipped: no profile record yet");
            return;
        }

        if (_isSaving)
        {
            _saveQueued = true;
            return;
        }

        StartRoutine(SaveRoutine());
    }

    public void CancelQueuedSave() => _saveQueued = false;

    public void DeleteLegacyRecord(string recordID) => DeleteLocalRecord(recordID);

    private void DeleteLocalRecord(string recordID)
    {
        _legacyRecordsMap.Remove(recordID);
        var index = _legacyRecords.FindIndex(r => string.Equals(r.recordID, recordID, StringComparison.Ordinal));
        if (index >= 0)
        {
            _legacyRecords.RemoveAt(index);
        }

        SaveLocalRecords();
    }

    private void SaveLocalRecords()
    {
        var bytes = LegacyRecordsJson.ToBytes(new SavesContainer { records = _legacyRecords.ToArray() });
        try
        {
            // Replaced whole, so a crash mid-write cannot cost the records of other profiles.
            AtomicFile.Write(_legacyRecordsFilePath, bytes, keepPrevious: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("legacy records file not written: " + e.Message);
        }
    }

    private async Task InitializePlayerModel(string recordID)
    {
        var parameters = new OrvanaDataSourceParameters<SaveData>(SlotId, CreateSaveData, new MergeHandler())
        {
            UnreadableKeeper = new UnreadableSlotKeeper(recordID, unreadableFolder),
            MaxRecordBytes = maxRecordBytes,
        };
        Model.Initialize(recordID, parameters, OrvanaCloudSaveSource<SaveData>.Source);
        await Model.LoadDataAsync(null, result =>
            Log.Warning("LOAD DATA " + recordID + " - " + Flag(result.WasSuccessful) + " - " + result.ErrorCode));
    }

    private void MigrateCurrentRecord()
    {
        var record = currentRecordData;
        if (record.saveVersion > 0)
        {
            return;
        }

        var gold = record.gold;
        for (var i = 1; i < record.levelsData.Count; i++)
        {
            if (record.levelsData[i].targetsFound.All(found => found))
            {
                gold = GainGold(gold, LevelMigrationCoins);
            }
        }

        gold = GainGold(gold, (long)record.highestUnlockedLevel * UnlockMigrationCoins);
        record.gold = gold;
        record.saveVersion = _currentSaveVersion;
    }

    private static int GainGold(int balance, long amount) => (int)Math.Min(balance + amount, GoldCap);

    private IEnumerator SaveRoutine()
    {
        _isSaving = true;
        var record = currentRecordData;
        record.timestamp = DateTimeOffset.UtcNow.ToUnixTimeSeconds();

        // Count whole seconds and carry the fraction, so frequent saves do not lose play time.
        var wholeSeconds = (long)(Time.time - _lastSaveTime);
        record.played += wholeSeconds;
        _lastSaveTime += wholeSeconds;

        var saved = true;
        var operation = Model.SaveDataAsync(null, result =>
        {
            saved = false;
            Log.Warning("SAVE DATA " + Flag(result.WasSuccessful) + " - " + result.ErrorCode);
        });
        while (!operation.IsCompleted)
        {
            yield return null;
        }

        if (operation.IsFaulted)
        {
            // A save that throws must not leave saving switched off for the rest of the run.
            saved = false;
            Log.Warning("SAVE DATA False - " + (operation.Exception!.InnerException ?? operation.Exception).Message);
        }

        if (saved && _legacyDeletePending != null && _legacyDeletePending == currentRecordID)
        {
            DeleteLegacyRecord(_legacyDeletePending);
            _legacyDeletePending = null;
        }

        _isSaving = false;
        if (_saveQueued)
        {
            _saveQueued = false;
            Save();
        }
    }

    private static string Flag(bool value) => value ? "True" : "False";
}
