/*
 * Gives a source whose save and load both fail until a subclass overrides them, while Initialize
 * still works as inherited.
 */
namespace Tarnwick.TarnwickCode.Serialization;

/// <summary>Base for concrete sources; on its own it stores nothing.</summary>
public class EmptySource<T, TPlayerData> : DataSource<T, TPlayerData>
    where T : DataSourceParameters<TPlayerData>
{
    /// <summary>
    /// The failure is carried in the returned task, so it surfaces on await, not at the call.
    /// </summary>
    public override Task<SerializationResult<TPlayerData>> SaveDataAsync(string playerId, TPlayerData playerData) =>
        Task.FromException<SerializationResult<TPlayerData>>(new NotImplementedException());

    public override Task<SerializationResult<TPlayerData>> LoadDataAsync(string playerId) =>
        Task.FromException<SerializationResult<TPlayerData>>(new NotImplementedException());
}
