/*
 * Converts between the records file's JSON and a SavesContainer. FromText keeps the top-level
 * members in file order as raw text, with a null entry marking where the records stood, and
 * ToBytes replays that list and writes the records at the mark. An entry's rawJson takes
 * precedence over its data both when writing and when fingerprinting, so a change to data reaches
 * the file only if rawJson is null. Entries without raw text are built from SaveData by EntryNode.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tarnwick.TarnwickCode.Serialization;

namespace Peekhaven.Persistence;

/// <summary>
/// The legacy records file form: only the members SaveData declares itself (no save time, no derived
/// or extension members), null strings written as empty strings. Entries read from a file are written back
/// as their own text, so a rewrite never loses what this build does not understand.
/// </summary>
public static class LegacyRecordsJson
{
    private const string RecordsMember = "records";
    /// <summary>
    /// RecordNode removes these from the serialized node by name; removing a name that is absent
    /// does nothing.
    /// </summary>
    private static readonly string[] NotInLegacyForm = { nameof(PlayerDataBase.SaveTime), nameof(SaveData.overrideProfileLanguage) };
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static byte[] ToBytes(SavesContainer container)
    {
        using var buffer = new MemoryStream();
        // The writer buffers its output, so this block must close and flush it before ToArray
        // reads the stream.
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            var wroteRecords = false;
            foreach (var (name, raw) in container.members)
            {
                if (name == RecordsMember)
                {
                    WriteRecords(writer, container);
                    wroteRecords = true;
                }
                else if (raw != null)
                {
                    writer.WritePropertyName(name);
                    // Text that FromText stored has already been parsed once, so it is copied
                    // without a second check.
                    writer.WriteRawValue(raw, skipInputValidation: true);
                }
            }

            // A container that was not read from a file may have no mark for the records; the
            // array is then written last.
            if (!wroteRecords)
            {
                WriteRecords(writer, container);
            }

            writer.WriteEndObject();
        }

        return buffer.ToArray();
    }

    /// <summary>
    /// Reads the file's text. Throws when the text is not a JSON object; a single entry that does not parse
    /// only makes that entry not importable.
    /// </summary>
    public static SavesContainer FromText(string text)
    {
        // GetRawText returns separate strings, so the kept text stays usable after the document is
        // disposed.
        using var document = JsonDocument.Parse(text);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("records file is not an object");
        }

        var container = new SavesContainer();
        var records = new List<SaveContainer>();
        var seenRecords = false;
        foreach (var member in root.EnumerateObject())
        {
            if (member.Name == RecordsMember && !seenRecords)
            {
                seenRecords = true;
                // The null value is the mark that tells ToBytes where to put the records array.
                container.members.Add(new(RecordsMember, null));
                if (member.Value.ValueKind == JsonValueKind.Array)
                {
                    foreach (var entry in member.Value.EnumerateArray())
                    {
                        records.Add(ReadEntry(entry));
                    }
                }
                else if (member.Value.ValueKind != JsonValueKind.Null)
                {
                    // A null records member counts as an empty list, but any other non-array, such
                    // as a number or an object, rejects the whole file.
                    throw new JsonException("records is not an array");
                }
            }
            else
            {
                container.members.Add(new(member.Name, member.Value.GetRawText()));
            }
        }

        container.records = records.ToArray();
        return container;
    }

    /// <summary>A short stable name for one entry's content, so an import can be recognised later.</summary>
    public static string Fingerprint(SaveContainer entry)
    {
        var text = entry.rawJson ?? EntryNode(entry).ToJsonString();
        // The first 8 bytes of the hash become 16 lowercase hex digits. Raw text is hashed as
        // written, so even a change of spacing gives a different name.
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)), 0, 8).ToLowerInvariant();
    }

    private static SaveContainer ReadEntry(JsonElement entry)
    {
        // The raw text is stored before any check, so an entry that fails them is still written
        // back unchanged.
        var record = new SaveContainer { rawJson = entry.GetRawText() };
        if (entry.ValueKind != JsonValueKind.Object)
        {
            return record;
        }

        // The kind check comes first because GetString throws on a value such as a number; such an
        // entry keeps its default recordID.
        if (entry.TryGetProperty("recordID", out var id) && id.ValueKind == JsonValueKind.String)
        {
            record.recordID = id.GetString();
        }

        if (entry.TryGetProperty("data", out var data) && data.ValueKind == JsonValueKind.Object)
        {
            try
            {
                record.data = data.Deserialize<SaveData>(PlayerDataJson.Options);
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException or FormatException or ArgumentException)
            {
                // Kept as text and written back; it just cannot be imported.
                record.data = null;
            }
        }

        return record;
    }

    private static void WriteRecords(Utf8JsonWriter writer, SavesContainer container)
    {
        writer.WritePropertyName(RecordsMember);
        writer.WriteStartArray();
        foreach (var record in container.records)
        {
            if (record.rawJson != null)
            {
                writer.WriteRawValue(record.rawJson, skipInputValidation: true);
            }
            else
            {
                EntryNode(record).WriteTo(writer);
            }
        }

        writer.WriteEndArray();
    }

    /// <summary>
    /// A null id is written as an empty string and null data as a fresh SaveData, so both members
    /// are present.
    /// </summary>
    private static JsonObject EntryNode(SaveContainer record) => new()
    {
        ["recordID"] = record.recordID ?? string.Empty,
        ["data"] = RecordNode(record.data ?? new SaveData()),
    };

    private static JsonObject RecordNode(SaveData data)
    {
        // Serialize without extension members, then drop what the legacy form never held.
        var extra = data.ExtraData;
        JsonObject node;
        try
        {
            // This briefly changes the caller's own object, and the finally block restores it even
            // if serializing throws. Nothing else should read or save the same SaveData during the
            // call.
            data.ExtraData = null;
            node = JsonSerializer.SerializeToNode(data, PlayerDataJson.Options)!.AsObject();
        }
        finally
        {
            data.ExtraData = extra;
        }

        foreach (var name in NotInLegacyForm)
        {
            node.Remove(name);
        }

        NullStringsToEmpty(node);
        return node;
    }

    private static void NullStringsToEmpty(JsonObject node)
    {
        // The indexer gives null both for a missing member and for a JSON null, so either case
        // ends up as an empty string.
        if (node["languageOverrideCode"] is null)
        {
            node["languageOverrideCode"] = string.Empty;
        }

        // The same rule applies to each level's identifier; level entries that are not objects are
        // left alone.
        if (node["levelsData"] is JsonArray levels)
        {
            foreach (var level in levels)
            {
                if (level is JsonObject entry && entry["identifier"] is null)
                {
                    entry["identifier"] = string.Empty;
                }
            }
        }
    }
}
