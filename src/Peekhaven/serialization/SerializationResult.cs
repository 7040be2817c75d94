/*
 * Carries either a record or an error code, built only through the factory methods, so the success
 * flag and code always agree.
 */
namespace Tarnwick.TarnwickCode.Serialization;

/// <summary>Outcome of a storage operation; storage reports failures this way instead of throwing.</summary>
public sealed class SerializationResult<TPlayerData>
{
    private SerializationResult(TPlayerData? data, bool wasSuccessful, string? errorCode)
    {
        Data = data;
        WasSuccessful = wasSuccessful;
        ErrorCode = errorCode;
    }

    /// <summary>
    /// Holds default on an error, so check WasSuccessful first.
    /// </summary>
    public TPlayerData? Data { get; }

    public bool WasSuccessful { get; }

    public string? ErrorCode { get; }

    public static SerializationResult<TPlayerData> GetSuccessResult(TPlayerData data) => new(data, true, null);

    /// <summary>
    /// Stores the enum member's name as text, not its number.
    /// </summary>
    public static SerializationResult<TPlayerData> GetErrorResult<TCode>(TCode code)
        where TCode : struct, Enum => new(default, false, code.ToString());

    public static SerializationResult<TPlayerData> GetErrorResult(string code) => new(default, false, code);
}
