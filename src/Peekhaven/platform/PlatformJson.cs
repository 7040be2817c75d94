using System.Text.Json;

namespace Peekhaven.Platform;

/// <summary>Reads and writes the small JSON texts that cross the bridge (events and their payloads).</summary>
public static class PlatformJson
{
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    /// <summary>Throws on text that is not JSON.</summary>
    public static T Parse<T>(string text)
        where T : new() => JsonSerializer.Deserialize<T>(text, Options) ?? new T();

    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);
}
