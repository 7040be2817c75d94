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

    /// <summary>Member of an imported record naming the legacy entry it came from.</summary>
    public const string ImportMarkMember = "legacyRecordImported";

    private readonly List<SaveContainer> _legacyRecords = new();
    private readonly Dictionary<string, SaveData> _legacyRecordsMap = new(StringComparer.Ordinal);
    private string _legacyRecordsFilePath = string.Empty;
    private float _lastSaveTime;
    private bool _isSaving;
    private bool _saveQueued;
    private string? _legacyDeletePending;
    private List<KeyValuePair<string, string?>> _legacyMembers = new();
    private LegacyImportNotes _importNotes = new(string.Empty);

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
            _importNotes = new LegacyImportNotes(_legacyRecordsFilePath + ".imported");
        }
    }

    public void LoadRecords()
    {
        _legacyRecordsMap.Clear();
        _legacyRecords.Clear();
        _legacyMembers = new();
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

        // Every entry stays in the list, importable or not, so rewriting the file gives back what was there.
        _legacyMembers = container.members;
        foreach (var record in container.records)
        {
            if (record == null)
            {
                continue;
            }

            _legacyRecords.Add(record);
            if (!record.importable)
            {
                continue;
            }

            // One id twice: the first record is the one the switch imports, so the map keeps it too.
            if (!_legacyRecordsMap.TryAdd(record.recordID!, record.data!))
            {
                Log.Warning("legacy records file holds record " + record.recordID + " twice; only the first is imported");
            }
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
        var loaded = await InitializePlayerModel(recordID);

        var legacy = FirstImportable(recordID);
        if (legacy != null)
        {
            await ImportLegacyRecord(recordID, legacy, loaded);
        }

        MigrateCurrentRecord();
    }

    /// <summary>Replaces the loaded record by the legacy one, once: a record imported before is never imported again.</summary>
    private async Task ImportLegacyRecord(string recordID, SaveContainer legacy, bool loaded)
    {
        var record = currentRecordData;
        var fingerprint = LegacyRecordsJson.Fingerprint(legacy);
        var mark = ImportMark(record);
        if (mark != null || _importNotes.SavedSinceImport(recordID, record))
        {
            Log.Info("legacy record " + recordID + " was imported before; the saved record is kept");

            // The slot already holds the import, so that entry can leave the file; another entry of the same id stays.
            if (mark == null || mark == fingerprint)
            {
                DeleteLocalRecord(legacy);
            }

            return;
        }

        if (!loaded)
        {
            // What the slot holds is unknown, so it must not be replaced; the next start tries again.
            Log.Warning("legacy record " + recordID + " left in the records file: the saved record could not be read");
            return;
        }

        // Stamped later than the record it replaces, so a record saved since the import is always told apart.
        var importedAt = Math.Max(DateTimeOffset.UtcNow.ToUnixTimeSeconds(), record.timestamp + 1);
        record.Copy(legacy.data!);
        record.ClampCurrencies();
        record.timestamp = importedAt;
        SetImportMark(record, fingerprint);
        _importNotes.Add(recordID, fingerprint, importedAt);

        var saved = true;
        await Model.SaveDataAsync(null, result =>
        {
            saved = false;
            Log.Warning("SAVE DATA " + recordID + " - " + Flag(result.WasSuccessful) + " - " + result.ErrorCode);
        });

        // A save settled by a merge keeps a new record; the mark goes back on so the next save carries it.
        if (ImportMark(currentRecordData) == null)
        {
            SetImportMark(currentRecordData, fingerprint);
        }

        // The legacy copy leaves the file only once the slot holds it; otherwise the next good save removes it.
        if (saved)
        {
            DeleteLocalRecord(legacy);
        }
        else
        {
            _legacyDeletePending = recordID;
        }
    }

    private SaveContainer? FirstImportable(string recordID) =>
        _legacyRecords.Find(r => r.importable && string.Equals(r.recordID, recordID, StringComparison.Ordinal));

    private static string? ImportMark(SaveData record) =>
        record.ExtraData != null && record.ExtraData.TryGetValue(ImportMarkMember, out var mark) && mark.ValueKind == System.Text.Json.JsonValueKind.String
            ? mark.GetString()
            : null;

    private static void SetImportMark(SaveData record, string fingerprint)
    {
        record.ExtraData ??= new Dictionary<string, System.Text.Json.JsonElement>();
        record.ExtraData[ImportMarkMember] = System.Text.Json.JsonSerializer.SerializeToElement(fingerprint);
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

    public void DeleteLegacyRecord(string recordID)
    {
        var entry = FirstImportable(recordID);
        if (entry != null)
        {
            DeleteLocalRecord(entry);
        }
        else
        {
            SaveLocalRecords();
        }
    }

    private void DeleteLocalRecord(SaveContainer entry)
    {
        _legacyRecords.Remove(entry);
        if (entry.recordID != null)
        {
            // The map follows the list: a later entry of the same id is not importable once one was imported.
            _legacyRecordsMap.Remove(entry.recordID);
        }

        SaveLocalRecords();
    }

    private void SaveLocalRecords()
    {
        var bytes = LegacyRecordsJson.ToBytes(new SavesContainer { records = _legacyRecords.ToArray(), members = _legacyMembers });
        try
        {
            // Replaced whole, so a crash mid-write cannot cost the records of other profiles; the old file stays as .prev.
            AtomicFile.Write(_legacyRecordsFilePath, bytes, keepPrevious: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("legacy records file not written: " + e.Message);
        }
    }

    private async Task<bool> InitializePlayerModel(string recordID)
    {
        var parameters = new OrvanaDataSourceParameters<SaveData>(SlotId, CreateSaveData, new MergeHandler())
        {
            UnreadableKeeper = new UnreadableSlotKeeper(recordID, unreadableFolder),
            MaxRecordBytes = maxRecordBytes,
        };
        Model.Initialize(recordID, parameters, OrvanaCloudSaveSource<SaveData>.Source);
        var loaded = true;
        await Model.LoadDataAsync(null, result =>
        {
            loaded = false;
            Log.Warning("LOAD DATA " + recordID + " - " + Flag(result.WasSuccessful) + " - " + result.ErrorCode);
        });
        return loaded;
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
