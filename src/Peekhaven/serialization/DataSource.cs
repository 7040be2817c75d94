/*
 * Defines the contract for saving and loading a player record by player id, with results delivered
 * as tasks. Initialize has to run first, as the parameters are null until then; the two-type
 * variant also keeps them under their own type.
 */
namespace Tarnwick.TarnwickCode.Serialization;

/// <summary>Where a player record is stored.</summary>
public abstract class DataSource<TPlayerData>
{
    public DataSourceParameters<TPlayerData>? CurrentParameters { get; private set; }

    public virtual void Initialize(DataSourceParameters<TPlayerData> parameters) => CurrentParameters = parameters;

    public abstract Task<SerializationResult<TPlayerData>> SaveDataAsync(string playerId, TPlayerData playerData);

    public abstract Task<SerializationResult<TPlayerData>> LoadDataAsync(string playerId);
}

/// <summary>A source that needs its own parameter type.</summary>
public abstract class DataSource<T, TPlayerData> : DataSource<TPlayerData>
    where T : DataSourceParameters<TPlayerData>
{
    private T? _parameters;

    public T? Parameters => _parameters;

    public override void Initialize(DataSourceParameters<TPlayerData> parameters)
    {
        base.Initialize(parameters);
        // Parameters of another type give null here without an exception, although
        // CurrentParameters still holds them.
        _parameters = parameters as T;
    }
}
