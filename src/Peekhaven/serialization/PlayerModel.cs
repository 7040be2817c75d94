/*
 * Keeps one record in memory and replaces it with whatever the source hands back after a load or
 * save. Initialize must run first, because loading and saving use the source, parameters and id it
 * stores. The async methods do the work, and the IEnumerator versions run the same tasks for
 * coroutine callers by polling through Wait. Listeners receive the new record before their
 * callback, while failed results go to onError.
 */
using System.Collections;
using System.Runtime.ExceptionServices;

namespace Tarnwick.TarnwickCode.Serialization;

/// <summary>Holds the current record of one record type and moves it to and from a pluggable source.</summary>
public class PlayerModel<TPlayerData> : Singleton<PlayerModel<TPlayerData>>
    where TPlayerData : PlayerDataBase
{
    public readonly List<ISaveDataListener<TPlayerData>> saveDataListeners = new();

    public string PlayerId { get; private set; } = string.Empty;

    public TPlayerData Data { get; private set; } = null!;

    public DataSource<TPlayerData> Source { get; private set; } = null!;

    public DataSourceParameters<TPlayerData> CurrentParameters { get; private set; } = null!;

    public static void AddSaveDataListener(ISaveDataListener<TPlayerData> listener)
    {
        // Without an instance the listener is silently not registered, so subscribe after the
        // model exists. A second add of the same listener is ignored, which keeps it from being
        // called twice.
        if (instanceExists && !instance.saveDataListeners.Contains(listener))
        {
            instance.saveDataListeners.Add(listener);
        }
    }

    public static void RemoveListener(ISaveDataListener<TPlayerData> listener)
    {
        if (instanceExists)
        {
            instance.saveDataListeners.Remove(listener);
        }
    }

    public void Initialize(string playerId, DataSourceParameters<TPlayerData> parameters, DataSource<TPlayerData> source)
    {
        Source = source;
        CurrentParameters = parameters;
        PlayerId = playerId;
        // The default record stands in until a load succeeds, and a failed load leaves it in
        // place.
        Data = parameters.DefaultProvider();
    }

    public async Task LoadDataAsync(TaskCompletionSource<bool>? completionSource = null, Action<SerializationResult<TPlayerData>>? onError = null)
    {
        Source.Initialize(CurrentParameters);
        var result = await Source.LoadDataAsync(PlayerId);
        // The signal means the source has answered, not that it succeeded; a failed result also
        // sets true and is reported only through onError.
        completionSource?.TrySetResult(true);
        if (result.WasSuccessful && result.Data != null)
        {
            Data = result.Data;
            Data.OnPostLoad();
            NotifyLoaded();
        }
        else
        {
            onError?.Invoke(result);
        }
    }

    public async Task SaveDataAsync(TaskCompletionSource<bool>? completionSource = null, Action<SerializationResult<TPlayerData>>? onError = null)
    {
        Source.Initialize(CurrentParameters);
        Data.OnPreSave();
        var result = await Source.SaveDataAsync(PlayerId, Data);
        completionSource?.TrySetResult(true);
        if (result.WasSuccessful && result.Data != null)
        {
            // The source may return a different object, so the model adopts it and passes it on to
            // the listeners.
            Data = result.Data;
            Data.OnPostSave();
            foreach (var listener in saveDataListeners.ToArray())
            {
                listener.CurrentData = Data;
                listener.OnDataSaved();
            }
        }
        else
        {
            onError?.Invoke(result);
        }
    }

    public async Task ResetDataAsync(TaskCompletionSource<bool>? completionSource = null, Action<SerializationResult<TPlayerData>>? onError = null)
    {
        Data = CurrentParameters.DefaultProvider();
        Data.OnPostLoad();
        // Listeners see the defaults as a load before the save starts, so a failed save still
        // leaves the reset record in memory.
        NotifyLoaded();
        await SaveDataAsync(completionSource, onError);
    }

    public IEnumerator LoadData(Action<SerializationResult<TPlayerData>>? onError = null) =>
        Wait(signal => LoadDataAsync(signal, onError));

    public IEnumerator SaveData(Action<SerializationResult<TPlayerData>>? onError = null) =>
        Wait(signal => SaveDataAsync(signal, onError));

    public IEnumerator ResetData(Action<SerializationResult<TPlayerData>>? onError = null) =>
        Wait(signal => ResetDataAsync(signal, onError));

    private static IEnumerator Wait(Func<TaskCompletionSource<bool>, Task> start)
    {
        var signal = new TaskCompletionSource<bool>();
        var operation = start(signal);
        // Watching the task as well as the signal stops the loop from spinning forever when the
        // task fails before signalling.
        while (!signal.Task.IsCompleted && !operation.IsFaulted && !operation.IsCanceled)
        {
            yield return null;
        }

        if (operation.IsFaulted)
        {
            // Rethrows the inner exception with its original stack trace instead of the task's
            // AggregateException.
            ExceptionDispatchInfo.Throw(operation.Exception!.InnerException ?? operation.Exception);
        }
    }

    private void NotifyLoaded()
    {
        // Iterating over a copy lets a listener add or remove listeners during its callback.
        foreach (var listener in saveDataListeners.ToArray())
        {
            listener.CurrentData = Data;
            listener.OnDataLoaded();
        }
    }
}
