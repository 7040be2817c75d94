using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tarnwick.TarnwickCode.Serialization;

namespace Peekhaven.Persistence;

/// <summary>
/// The legacy records file form: only the members SaveData declares itself (no save time, no derived
/// or extension members), null strings written as empty strings.
/// </summary>
public static class LegacyRecordsJson
{
    private static readonly string[] NotInLegacyForm = { nameof(PlayerDataBase.SaveTime), nameof(SaveData.overrideProfileLanguage) };

    public static byte[] ToBytes(SavesContainer container)
    {
        var records = new JsonArray();
        foreach (var record in container.records)
        {
            records.Add(new JsonObject
            {
                ["recordID"] = record.recordID ?? string.Empty,
                ["data"] = RecordNode(record.data ?? new SaveData()),
            });
        }

        var root = new JsonObject { ["records"] = records };
        return Encoding.UTF8.GetBytes(root.ToJsonString());
    }

    public static SavesContainer FromText(string text)
    {
        var container = JsonSerializer.Deserialize<SavesContainer>(text, PlayerDataJson.Options)
            ?? throw new JsonException("records file is null");
        container.records ??= Array.Empty<SaveContainer>();
        return container;
    }

    private static JsonObject RecordNode(SaveData data)
    {
        // Serialize without extension members, then drop what the legacy form never held.
        var extra = data.ExtraData;
        JsonObject node;
        try
        {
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
        if (node["languageOverrideCode"] is null)
        {
            node["languageOverrideCode"] = string.Empty;
        }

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
