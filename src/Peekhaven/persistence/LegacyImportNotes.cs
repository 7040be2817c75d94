using System.Text.Json;
using Peekhaven.Desktop.Platform;
using Peekhaven.Engine;

namespace Peekhaven.Persistence;

/// <summary>
/// Beside the records file: which record ids were imported, from which entry and with which record
/// time stamp. The mark inside the record is the first proof of an import; this note covers a record
/// that lost the mark (a conflict merge builds a new record without extra members).
/// </summary>
public sealed class LegacyImportNotes
{
    private sealed class Note
    {
        public string? fingerprint { get; set; }
        public long importedAt { get; set; }
    }

    private readonly string _path;

    public LegacyImportNotes(string path) => _path = path;

    /// <summary>True when <paramref name="recordID"/> was imported and <paramref name="record"/> was saved at or after that import.</summary>
    public bool SavedSinceImport(string recordID, SaveData record) =>
        Read().TryGetValue(recordID, out var note) && note != null && record.timestamp >= note.importedAt;

    public void Add(string recordID, string fingerprint, long importedAt)
    {
        var notes = Read();
        notes[recordID] = new Note { fingerprint = fingerprint, importedAt = importedAt };
        try
        {
            AtomicFile.Write(_path, JsonSerializer.SerializeToUtf8Bytes(notes), keepPrevious: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("legacy import note not written: " + e.Message);
        }
    }

    private Dictionary<string, Note> Read()
    {
        try
        {
            var bytes = AtomicFile.ReadOrNull(_path);
            if (bytes != null && JsonSerializer.Deserialize<Dictionary<string, Note>>(bytes) is { } notes)
            {
                return new Dictionary<string, Note>(notes, StringComparer.Ordinal);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning("legacy import note unreadable: " + e.Message);
        }

        return new Dictionary<string, Note>(StringComparer.Ordinal);
    }
}
