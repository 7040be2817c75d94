/*
 * Finds scenarios by reflection, runs the chosen one inside a scene of its own and reports the
 * outcome as JSON and an exit code. Begin prepares the input, context and scenario, then loads a
 * scene whose builder hands them to a new runner. Start launches RunScenario, which watches
 * Guarded run the scenario and meanwhile clears messages and reward screens that would block it.
 * Every ending goes through Finish, where _finished makes sure the result is written once.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;
using Peekhaven.Engine;
using Peekhaven.Engine.Input;
using Peekhaven.Play;

namespace Peekhaven.Scenarios;

/// <summary>
/// Runs one named scenario in the window, writes result.json beside its screenshots and quits;
/// the program exits 0 when every check passed, 1 otherwise.
/// </summary>
public sealed class AutoTestRunner : Component
{
    public const string ScenePath = "desktop/autotest";
    public const string ResultFile = "result.json";

    /// <summary>
    /// Filled by the log handler and read by Finish, with both sides taking the list itself as the
    /// lock.
    /// </summary>
    private static readonly List<string> LoggedErrors = new();

    private IAutoTest? _scenario;
    private AutoTestContext? _context;
    private bool _finished;
    /// <summary>
    /// Set only when the scenario ran to its end, whereas _finished says the result has been dealt
    /// with. A pass needs this flag as well as an empty failure list.
    /// </summary>
    private bool _completed;
    private double _startedAt;

    public static AutoTestRunner? current { get; private set; }

    public bool finished => _finished;

    private AutoTestAttribute? _attribute;
    private float _rewardSeenAt = -1f;

    public int exitCode => _context is { passed: true } && _completed ? 0 : 1;

    /// <summary>Scenario names and types found in this program.</summary>
    public static IReadOnlyDictionary<string, Type> All()
    {
        var result = new SortedDictionary<string, Type>(StringComparer.Ordinal);
        foreach (var type in typeof(AutoTestRunner).Assembly.GetTypes())
        {
            var attribute = type.GetCustomAttribute<AutoTestAttribute>();
            if (attribute != null && typeof(IAutoTest).IsAssignableFrom(type) && !type.IsAbstract)
            {
                // If two types share a name, the later one found replaces the earlier.
                result[attribute.name] = type;
            }
        }

        return result;
    }

    /// <summary>Loads the runner's scene and starts the scenario; false when no scenario has that name.</summary>
    public static bool Begin(string name, string outputFolder)
    {
        if (!All().TryGetValue(name, out var type))
        {
            return false;
        }

        var input = new ScriptedInput();
        Input.source = input;
        var context = new AutoTestContext(name, Path.GetFullPath(outputFolder), input);
        var scenario = (IAutoTest)Activator.CreateInstance(type)!;
        // The builder runs when the scene is loaded, so it has to be registered before LoadScene;
        // current is set there too.
        SceneManager.RegisterBuilder(ScenePath, _ =>
        {
            var runner = new SceneObject("AutoTest").AddComponent<AutoTestRunner>();
            runner._scenario = scenario;
            runner._attribute = type.GetCustomAttribute<AutoTestAttribute>()!;
            runner._context = context;
            current = runner;
        });
        Log.MessageLogged += entry =>
        {
            if (entry.Level == LogLevel.Error)
            {
                lock (LoggedErrors)
                {
                    LoggedErrors.Add(entry.Message);
                }
            }
        };
        SceneManager.LoadScene(ScenePath);
        return true;
    }

    /// <summary>Writes the result even if the run was cut short (time limit, window closed).</summary>
    public void Finish(string? reason = null)
    {
        // The first call wins: a later one, such as from OnDestroy after a normal end, changes
        // nothing.
        if (_finished || _context == null)
        {
            return;
        }

        _finished = true;
        if (reason != null)
        {
            _context.Fail(reason);
        }
        else if (!_completed)
        {
            string[] errors;
            lock (LoggedErrors)
            {
                errors = LoggedErrors.ToArray();
            }

            // Reached when the routine ended before setting _completed. The last logged error is
            // the best clue, though it may be an earlier failed check, as Fail logs an error too.
            _context.Fail("the scenario stopped early: " + (errors.Length > 0 ? errors[^1] : "no reason logged"));
        }

        WriteResult();
    }

    protected override void OnDestroy()
    {
        // A scenario that loads a scene in Single mode unloads this runner with it: end the run plainly.
        if (!_finished && _context != null)
        {
            Finish("the autotest scene was unloaded (load scenes with LoadSceneMode.Additive)");
            Application.Quit();
        }
    }

    protected override void Start()
    {
        _startedAt = Time.realtimeSinceStartupAsDouble;
        StartRoutine(RunScenario());
    }

    private IEnumerator RunScenario()
    {
        // Started as a separate routine instead of being yielded, so the loop below keeps working
        // in each frame while the scenario itself waits.
        var inner = StartRoutine(Guarded());
        var continued = 0;
        while (inner.isRunning)
        {
            if (_attribute?.readsTutorialMessages != true && GameController.instanceExists && GameController.instance.session.tutorials.waitingForTap)
            {
                GameController.instance.session.tutorials.ContinueAfterTap();
                _context?.Record("tutorialMessagesContinued", ++continued);
            }

            CollectCategoryReward();

            yield return null;
        }

        Finish();
        Application.Quit();
    }

    // A completed category's screen waits for Collect; a player reads it for a moment, then collects.
    private void CollectCategoryReward()
    {
        var screen = _attribute?.collectsCategoryRewards != true && Menus.GameMenuController.instanceExists
            ? Menus.GameMenuController.instance.menuController?.currentMenu as Notebooks.CategoryCompletedMenu
            : null;
        if (screen == null)
        {
            // Forgets the old time, so the next reward screen gets its own full wait.
            _rewardSeenAt = -1f;
            return;
        }

        if (_rewardSeenAt < 0f)
        {
            _rewardSeenAt = Time.realtimeSinceStartup;
        }
        else if (Time.realtimeSinceStartup - _rewardSeenAt > 2.5f)
        {
            // Restarts the wait, so a screen that stays open is tapped again after another 2.5 s,
            // not in the next frame.
            _rewardSeenAt = Time.realtimeSinceStartup;
            screen.TapToCollect();
            _context?.Record("categoryRewardsCollected", "yes");
        }
    }

    private IEnumerator Guarded()
    {
        if (_attribute?.meetsRatingCard != true)
        {
            // Must be stored before the scenario runs, so the rating request already counts as
            // made for this version.
            Prefs.SetString(LevelProgression.LastRequestedAppStoreVersionKey, Application.version);
        }

        // Let the window settle (first frames can be black while the compositor starts).
        yield return _context!.Frames(3);
        yield return _scenario!.Run(_context);
        _completed = true;
    }

    private void WriteResult()
    {
        var ctx = _context!;
        Directory.CreateDirectory(ctx.outputFolder);
        var result = new Dictionary<string, object>
        {
            ["name"] = ctx.name,
            ["passed"] = exitCode == 0,
            ["failures"] = ctx.failures,
            ["values"] = ctx.values,
            ["screenshots"] = ctx.screenshots,
            ["frames"] = Time.frameCount,
            ["seconds"] = Math.Round(Time.realtimeSinceStartupAsDouble - _startedAt, 3),
        };
        var path = Path.Combine(ctx.outputFolder, ResultFile);
        // Writes under a temporary name and then moves it into place, so a program waiting for
        // result.json doesn't read it half written. Finish has added any last failure by now, so
        // "passed" agrees with the exit code.
        File.WriteAllText(path + ".tmp", JsonSerializer.Serialize(result, new JsonSerializerOptions { WriteIndented = true }));
        File.Move(path + ".tmp", path, overwrite: true);
        Log.Info($"autotest {ctx.name}: {(exitCode == 0 ? "passed" : "FAILED")} ({path})");
    }
}
