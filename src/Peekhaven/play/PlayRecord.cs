using Peekhaven.Persistence;
using Tarnwick.TarnwickCode.Serialization;

namespace Peekhaven.Play;

/// <summary>
/// The save record play writes into. It is the save manager's current record once a profile is loaded;
/// before that (a level opened straight from the command line, or a test) it is an in-memory record
/// that is never written anywhere.
/// </summary>
public static class PlayRecord
{
    private static SaveData? _memory;

    /// <summary>Saves asked for while no profile record exists (nothing is written for them).</summary>
    public static int unsavedRequests { get; private set; }

    public static SaveData current
    {
        get
        {
            if (HasProfileRecord())
            {
                return SaveManager.instance.currentRecordData;
            }

            return _memory ??= SaveManager.NewRecord();
        }
    }

    /// <summary>Plays against this record until a profile record appears.</summary>
    public static void UseInMemory(SaveData record)
    {
        _memory = record;
        unsavedRequests = 0;
    }

    public static void Save()
    {
        if (HasProfileRecord())
        {
            SaveManager.instance.Save();
            return;
        }

        unsavedRequests++;
    }

    private static bool HasProfileRecord()
        => SaveManager.instanceExists && SaveManager.instance.currentRecordID != null
            && PlayerModel<SaveData>.instanceExists && PlayerModel<SaveData>.instance.Data != null;
}
