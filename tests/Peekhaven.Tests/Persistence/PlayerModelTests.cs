/*
 * Exercises the player model: the default record, loading, saving, resetting, listener notices and
 * the coroutine forms of these calls. The constructor creates a fresh model for each test and
 * initializes it with a LambdaSource, whose delegates a test replaces to choose the answer. Most
 * answers are completed tasks, so the work finishes inside the call; one test holds its answer
 * back to see the routine wait for frames. Listener records the notices in order, and LastSaved
 * shows which record reached the source.
 */
using Peekhaven.Engine;
using Peekhaven.Persistence;
using Tarnwick.TarnwickCode.Serialization;

namespace Peekhaven.Tests.Persistence;

public class PlayerModelTests : HeadlessTest
{
    private readonly BrimloPlayerModel _model;
    private readonly LambdaSource _source = new();
    /// <summary>
    /// Counts the default records made, so gold tells them apart: the first has 100, the second
    /// 200.
    /// </summary>
    private int _defaults;

    public PlayerModelTests()
    {
        // The model is reached through static state, so a model left by an earlier test would
        // break the setup below.
        Assert.False(PlayerModel<SaveData>.instanceExists);
        // Added while no model exists. The check after creation shows that such a listener is
        // dropped, not queued for the next model.
        PlayerModel<SaveData>.AddSaveDataListener(new Listener());
        _model = new SceneObject("Model").AddComponent<BrimloPlayerModel>();
        Assert.Empty(_model.saveDataListeners);
        _model.Initialize("player", new DataSourceParameters<SaveData>("Slot0", () => new SaveData { gold = ++_defaults * 100 }), _source);
    }

    [Fact]
    public void Initialize_installs_a_default_record_before_any_load()
    {
        Assert.Equal(100, _model.Data.gold);
        Assert.Equal("player", _model.PlayerId);
    }

    /// <summary>
    /// The error source answers with a completed task, so the signal and callback can be checked
    /// straight after the call without awaiting it. Gold of 100 shows that the first default is
    /// still in place.
    /// </summary>
    [Fact]
    public void Failing_load_keeps_the_default_and_reports_once()
    {
        _source.Load = _ => Task.FromResult(SerializationResult<SaveData>.GetErrorResult("ErrorNetwork"));
        var errors = new List<SerializationResult<SaveData>>();
        var signal = new TaskCompletionSource<bool>();

        _ = _model.LoadDataAsync(signal, errors.Add);

        Assert.True(signal.Task.IsCompleted);
        Assert.False(errors.Single().WasSuccessful);
        Assert.Equal("ErrorNetwork", errors[0].ErrorCode);
        Assert.Equal(100, _model.Data.gold);
    }

    [Fact]
    public void Save_keeps_the_record_the_source_returns_and_tells_listeners()
    {
        // A different object from the model's own record, so the Same checks can tell whether the
        // model adopts the source's answer or keeps what it sent.
        var merged = new SaveData { gold = 5 };
        _source.Save = (_, _) => Task.FromResult(SerializationResult<SaveData>.GetSuccessResult(merged));
        var listener = new Listener();
        PlayerModel<SaveData>.AddSaveDataListener(listener);

        Run(_model, _model.SaveData());

        Assert.Same(merged, _model.Data);
        Assert.Same(merged, listener.CurrentData);
        // Exactly one event also shows that adding a listener raises none by itself.
        Assert.Equal("saved", listener.Events.Single());
    }

    [Fact]
    public void Load_and_reset_notify_listeners_and_reset_saves_a_new_default()
    {
        var loaded = new SaveData { gold = 7 };
        _source.Load = _ => Task.FromResult(SerializationResult<SaveData>.GetSuccessResult(loaded));
        var listener = new Listener();
        PlayerModel<SaveData>.AddSaveDataListener(listener);

        Run(_model, _model.LoadData());
        Assert.Same(loaded, _model.Data);
        Run(_model, _model.ResetData());

        // Initialize made the first default with 100, so 200 proves that the reset asked the
        // factory for a new one.
        Assert.Equal(200, _model.Data.gold);
        // The load gives the first "loaded". The reset gives the other two, announcing the new
        // record before it is saved.
        Assert.Equal(new[] { "loaded", "loaded", "saved" }, listener.Events);
        Assert.Same(_model.Data, _source.LastSaved);
    }

    [Fact]
    public void A_source_that_answers_at_once_ends_the_routine_in_its_first_frame()
    {
        // The source's task is already complete, so the routine ends inside StartRoutine and no
        // frame is stepped.
        var routine = _model.StartRoutine(_model.LoadData());
        Assert.False(routine.isRunning);
    }

    [Fact]
    public void A_routine_waits_frames_for_a_slow_source()
    {
        // Continuations are queued rather than run inside SetResult, so the model may finish a
        // little later. That is why the test runs frames until the routine ends.
        var pending = new TaskCompletionSource<SerializationResult<SaveData>>(TaskCreationOptions.RunContinuationsAsynchronously);
        _source.Load = _ => pending.Task;
        var routine = _model.StartRoutine(_model.LoadData());
        Host.Step(2);
        Assert.True(routine.isRunning);

        pending.SetResult(SerializationResult<SaveData>.GetSuccessResult(new SaveData { gold = 3 }));
        Assert.True(Host.RunUntil(() => !routine.isRunning, 1));
        Assert.Equal(3, _model.Data.gold);
    }

    [Fact]
    public void Empty_source_fails_with_not_implemented_and_the_routine_rethrows()
    {
        // Initializing again replaces the source set up by the constructor.
        _model.Initialize("player", new DataSourceParameters<SaveData>("Slot0", () => new SaveData()),
            new EmptySource<DataSourceParameters<SaveData>, SaveData>());
        using var log = Log.Capture();

        var routine = _model.StartRoutine(_model.SaveData());

        Assert.False(routine.isRunning);
        // The routine has no caller to throw to, so its exception shows up in the error log. The
        // direct call below throws it through the task instead.
        Assert.Contains(log.Errors, e => e.Contains(nameof(NotImplementedException), StringComparison.Ordinal));
        Assert.ThrowsAsync<NotImplementedException>(() => _model.LoadDataAsync()).GetAwaiter().GetResult();
    }

    /// <summary>
    /// Parameters is the typed view and is null when the object is of another type, while
    /// CurrentParameters still holds whatever was passed in.
    /// </summary>
    [Fact]
    public void Typed_source_parameters_are_absent_for_another_parameter_type()
    {
        var source = new EmptySource<Tarnwick.Orvana.CloudSave.OrvanaDataSourceParameters<SaveData>, SaveData>();
        source.Initialize(new DataSourceParameters<SaveData>("Slot0", () => new SaveData()));
        Assert.Null(source.Parameters);
        Assert.NotNull(source.CurrentParameters);
    }

    /// <summary>
    /// By default a load returns a new record and a save returns the record it was given, so a test
    /// only sets the delegate it cares about.
    /// </summary>
    private sealed class LambdaSource : DataSource<SaveData>
    {
        public Func<string, Task<SerializationResult<SaveData>>> Load { get; set; } =
            _ => Task.FromResult(SerializationResult<SaveData>.GetSuccessResult(new SaveData()));

        public Func<string, SaveData, Task<SerializationResult<SaveData>>> Save { get; set; } =
            (_, data) => Task.FromResult(SerializationResult<SaveData>.GetSuccessResult(data));

        public SaveData? LastSaved { get; private set; }

        public override Task<SerializationResult<SaveData>> LoadDataAsync(string playerId) => Load(playerId);

        public override Task<SerializationResult<SaveData>> SaveDataAsync(string playerId, SaveData playerData)
        {
            // Recorded before the delegate runs, so it holds what the model sent even if the
            // source answers with another record.
            LastSaved = playerData;
            return Save(playerId, playerData);
        }
    }

    private sealed class Listener : ISaveDataListener<SaveData>
    {
        public readonly List<string> Events = new();

        public SaveData? CurrentData { get; set; }

        public void OnDataSaved() => Events.Add("saved");

        public void OnDataLoaded() => Events.Add("loaded");
    }
}
