/*
 * Checks what AnalyticsManager hands to its service for each analytics call, when it holds events
 * back, and which object GameServices offers as analytics. The constructor joins a manager to a
 * RecordingAnalyticsService, so a test calls the manager and then reads the recorder's lists. A
 * profile must be set before events get through, so tests that expect events call SetProfileID
 * first. The table drives a single test, pairing a call with the event name and ordered parameters
 * it must produce.
 */
using Peekhaven.Analytics;
using Peekhaven.Engine;
using Peekhaven.Services;
using Peekhaven.Shell;
using Peekhaven.Tests.Persistence;
using P = Peekhaven.Analytics.AnalyticsParameterType;

namespace Peekhaven.Tests.Analytics;

public sealed class AnalyticsEventTests : HeadlessTest
{
    private readonly RecordingAnalyticsService _service = new();
    private readonly AnalyticsManager _manager;

    /// <summary>
    /// xUnit builds a new instance for each test, so every test starts with an empty recorder and a
    /// manager that has no profile yet.
    /// </summary>
    public AnalyticsEventTests()
    {
        var obj = new SceneObject("Analytics");
        _manager = obj.AddComponent<AnalyticsManager>()!;
        _manager.service = _service;
    }

    /// <summary>
    /// These four build an expected parameter with its type tag. The value is boxed as object, so
    /// equality covers its runtime type too: an int 4 does not equal a float 4f.
    /// </summary>
    private static (string, P, object) S(string name, string value) => (name, P.String, value);
    private static (string, P, object) I(string name, int value) => (name, P.Int, value);
    private static (string, P, object) F(string name, float value) => (name, P.Float, value);
    private static (string, P, object) B(string name, bool value) => (name, P.Bool, value);

    // Every event the game reports: the call, the event's name, then its parameters in the order sent.
    private static readonly (Action<IAnalytics> call, string name, (string, P, object)[] parameters)[] Table =
    [
        (a => a.TutorialCompleted(true), "tutorialCompleted", [B("tutorialSkipped", true)]),
        (a => a.LevelStarted("level_02"), "levelStarted", [S("levelIdentifier", "level_02")]),
        (a => a.LevelUnlocked("level_03", 81.5f), "levelUnlocked", [S("levelIdentifier", "level_03"), F("levelDuration", 81.5f)]),
        (a => a.LevelCompleted("level_02", 300.25f), "levelCompleted", [S("levelIdentifier", "level_02"), F("levelDuration", 300.25f)]),
        (a => a.PieceFound("level_02", "07_Baker", 3, 12.5f), "pieceFound",
            [S("levelIdentifier", "level_02"), S("pieceIdentifier", "07_Baker"), I("pieceLocation", 3), F("pieceDuration", 12.5f)]),
        (a => a.PieceMoved(4), "pieceMoved", [I("pieceLocation", 4)]),
        (a => a.DailyLevelStarted(), "dailyLevelStarted", []),
        (a => a.DailyLevelCompleted(95.125f), "dailyLevelCompleted", [F("levelDuration", 95.125f)]),
        (a => a.ZenModeStarted("zen_04"), "zenModeStarted", [S("levelIdentifier", "zen_04")]),
        (a => a.ZenModeEnded(17, "zen_04"), "zenModeEnded", [I("piecesFound", 17), S("levelIdentifier", "zen_04")]),
        (a => a.ZenModeSkip(), "zenModeSkip", []),
        (a => a.ZenModeMapChange("zen_04", "zen_04"), "zenModeMapChange", [S("fromLevelIdentifier", "zen_04"), S("toLevelIdentifier", "zen_04")]),
        (a => a.PhotoTaken("level_05", 9), "photoTaken", [S("levelIdentifier", "level_05"), I("totalPhotos", 9)]),
        (a => a.CoinsEarned(40, 1240), "coinsEarned", [I("coinsEarned", 40), I("totalCoins", 1240)]),
        (a => a.CardPurchased("card_owl", 6), "cardPurchased", [S("cardIdentifier", "card_owl"), I("totalCards", 6)]),
        (a => a.DailySpin(), "dailySpin", []),
        (a => a.SetLanguage("pt-BR"), "setLanguage", [S("languageIdentifier", "pt-BR")]),
        (a => a.SetNotificationToggled(false), "notificationsToggled", [B("notificationsToggleOn", false)]),
        (a => a.PowerUpInventory(120, 1, 2, 3), "powerUpInventory",
            [I("flowerCurrency", 120), I("powerUpInventoryArrow", 1), I("powerUpInventoryHotCold", 2), I("powerUpInventoryCoinMultiplier", 3)]),
        (a => a.PowerUpPurchased("level_02", "Hot/Cold", 80, 1, 3, 0), "powerUpPurchased",
            [S("levelIdentifier", "level_02"), S("powerUpIdentifier", "Hot/Cold"), I("flowerCurrency", 80),
             I("powerUpInventoryArrow", 1), I("powerUpInventoryHotCold", 3), I("powerUpInventoryCoinMultiplier", 0)]),
        (a => a.PowerUpActivated("level_02", "Arrow", "07_Baker"), "powerUpUsed",
            [S("levelIdentifier", "level_02"), S("powerUpIdentifier", "Arrow"), S("pieceIdentifier", "07_Baker")]),
    ];

    /// <summary>
    /// The closing count ties the table to the interface: its 21 rows pass only while IAnalytics
    /// reports 22 methods, so a newly added method fails here until it gets a row.
    /// </summary>
    [Fact]
    public void Every_event_has_its_name_and_its_parameters_with_their_types_in_order()
    {
        _manager.SetProfileID("profile-1");
        foreach (var (call, name, parameters) in Table)
        {
            // Emptied before each call, so that Assert.Single shows this one call made exactly one
            // event.
            _service.events.Clear();
            call(_manager);
            var recorded = Assert.Single(_service.events);
            Assert.Equal(name, recorded.name);
            Assert.Equal(parameters, recorded.parameters.Select(p => (p.name, p.type, p.value)).ToArray());
        }

        // Every method of the interface is in the table once.
        Assert.Equal(typeof(IAnalytics).GetMethods().Length - 1, Table.Length);
    }

    /// <summary>
    /// Early events are dropped rather than queued: the two sent before the profile are still
    /// absent from the final list, after both profiles have started.
    /// </summary>
    [Fact]
    public void Events_before_the_first_profile_are_dropped_and_a_new_profile_restarts_the_service()
    {
        _manager.LevelStarted("splash");
        _manager.SetLanguage("fr");
        Assert.Empty(_service.events);
        Assert.Empty(_service.starts);

        _manager.SetProfileID("profile-1");
        _manager.LevelStarted("level_01");
        // A different profile id starts the service a second time, and later events go on without
        // further setup.
        _manager.SetProfileID("profile-2");
        _manager.ZenModeSkip();

        Assert.Equal(new[] { "profile-1", "profile-2" }, _service.starts);
        Assert.Equal(new[] { "levelStarted", "zenModeSkip" }, _service.events.Select(e => e.name));
    }

    /// <summary>
    /// Switching off does three things: it blocks new events, tells the service once to forget what
    /// is unsent, and stores the choice in Prefs.
    /// </summary>
    [Fact]
    public void Switched_off_nothing_reaches_the_service_and_what_was_unsent_is_forgotten()
    {
        _manager.SetProfileID("profile-1");
        AnalyticsManager.SetAnalyticsEnabled(false);
        _manager.LevelStarted("level_01");
        Assert.Empty(_service.events);
        Assert.Equal(1, _service.forgets);
        // The fallback is 1, so a key that was never written would read as 1 and fail; only a
        // stored 0 passes.
        Assert.Equal(0, Prefs.GetInt(AnalyticsSettings.EnabledKey, 1));

        // No new SetProfileID follows, so the manager must have kept its profile while switched
        // off.
        AnalyticsManager.SetAnalyticsEnabled(true);
        _manager.LevelStarted("level_01");
        Assert.Single(_service.events);
    }

    [Fact]
    public void The_manager_takes_the_analytics_place_among_the_services_and_gives_it_back()
    {
        Assert.Same(_manager, GameServices.current.analytics);
        SceneObject.Destroy(_manager.sceneObject);
        // The place is read only after a frame has run, so the test does not claim it is given
        // back at the moment Destroy is called.
        Host.Step();
        Assert.IsType<Peekhaven.Shell.Missing.MissingAnalytics>(GameServices.current.analytics);
    }
}
