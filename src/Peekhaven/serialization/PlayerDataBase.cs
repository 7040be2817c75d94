using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tarnwick.TarnwickCode.Serialization;

/// <summary>Base of any stored player record.</summary>
public class PlayerDataBase
{
    /// <summary>Read by the date-stamp conflict resolver; the game itself never sets it.</summary>
    public DateTimeOffset SaveTime { get; set; } = DateTimeOffset.MinValue;

    /// <summary>Members no declared member claims, so a record from a newer build survives a load-save cycle.</summary>
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? ExtraData { get; set; }

    public virtual void OnPostLoad()
    {
    }

    public virtual void OnPostSave()
    {
    }

    public virtual void OnPreSave()
    {
    }
}
