using System.Text;
using System.Text.Json;

namespace Tarnwick.TarnwickCode.Serialization;

/// <summary>The stored form of player records: serializer defaults, plus public fields (records keep their members as fields).</summary>
public static class PlayerDataJson
{
    public static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static ReadOnlySpan<byte> ByteOrderMark => [0xEF, 0xBB, 0xBF];

    public static string ToJson<TPlayerData>(TPlayerData record) => JsonSerializer.Serialize(record, Options);

    public static byte[] ToBytes<TPlayerData>(TPlayerData record) => JsonSerializer.SerializeToUtf8Bytes(record, Options);

    /// <summary>Throws on text that is not UTF-8 or not a record; never returns null. A leading byte-order mark is allowed.</summary>
    public static TPlayerData FromBytes<TPlayerData>(byte[] bytes)
    {
        // Editors that save UTF-8 with a byte-order mark leave an honest record behind.
        var start = bytes.AsSpan().StartsWith(ByteOrderMark) ? ByteOrderMark.Length : 0;
        var text = Utf8.GetString(bytes, start, bytes.Length - start);
        return JsonSerializer.Deserialize<TPlayerData>(text, Options)
            ?? throw new JsonException("record is null");
    }
}
