/*
 * Drives the rating card through the real RatingsManager and the review rule, on a headless host
 * with a recording process starter in place of the browser launcher. The constructor builds the
 * managers and the card, then makes the card the manager's service; tests reach it either through
 * Find, which applies the counting rule, or by calling the manager directly. Answers are read back
 * from Prefs in a temporary config folder. Dispose puts the static launcher, version, engine loop
 * and folders back.
 */
using Peekhaven.Engine;
using Peekhaven.Engine.Platform;
using Peekhaven.Play;
using Peekhaven.Ratings;
using Peekhaven.Scenes;
using Peekhaven.Shell;
using Peekhaven.Tests.Fakes;
using InputState = Peekhaven.Engine.Input.Input;

namespace Peekhaven.Tests.Ratings;

public sealed class RatingCardTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "peekhaven-rating-" + Guid.NewGuid().ToString("N"));
    private readonly string _version = Application.version;
    private readonly RecordingStarter _starter = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the launcher as it was
    /// before the swap.
    /// </summary>
    private readonly IProcessStarter _launcher = SystemBrowser.launcher;
    private readonly HeadlessHost _host;
    private readonly RatingsManager _manager;
    private readonly RatingCard _card;

    public RatingCardTests()
    {
        // Static loop and input state is cleared before the host is created, so nothing left by an
        // earlier test reaches this one.
        EngineLoop.Reset();
        InputState.Reset();
        _host = new HeadlessHost();
        AppFolders.configPath = Path.Combine(_root, "config");
        Prefs.Reload();
        SystemBrowser.launcher = _starter;
        var managers = new SceneObject("Managers");
        managers.AddComponent<GameServices>();
        _manager = managers.AddComponent<RatingsManager>()!;
        _card = RatingCardBuilder.Build(managers);
        _manager.service = _card;
    }

    public void Dispose()
    {
        SystemBrowser.launcher = _launcher;
        Application.version = _version;
        // The host goes before the loop is reset, the reverse of the order in the constructor.
        _host.Dispose();
        EngineLoop.Reset();
        AppFolders.Reset();
        Prefs.Reload();
        try
        {
            Directory.Delete(_root, true);
        }
        catch (IOException)
        {
        }
    }

    // A find outside the tutorial, as the found sequence counts it.
    private static void Find()
    {
        Prefs.SetInt(GameController.targetsFoundKey, Prefs.GetInt(GameController.targetsFoundKey, 0) + 1);
        if (GameController.ShouldRequestAppReview())
        {
            GameController.RequestAppReview();
        }
    }

    [Fact]
    public void The_rule_puts_the_card_up_once_and_the_answer_is_kept()
    {
        Application.version = "1.2.0";
        // The setup never assigns reviews itself; the manager has to be registered there for
        // RequestAppReview to reach the card.
        Assert.Same(_manager, GameServices.current.reviews);
        for (var i = 0; i < 4; i++)
        {
            Find();
        }

        Assert.False(_card.isShown);
        Find();
        Assert.True(_card.isShown);
        Assert.True(_card.root!.activeSelf);

        // Finds go on under the card; none puts up a second one.
        for (var i = 0; i < 8; i++)
        {
            // The fifth find zeroed the counter and stored 1.2.0, so although these eight take it
            // past five again, the version stops another request.
            Find();
        }

        Assert.Equal(1, _card.timesShown);
        _card.stars[3].GetComponent<Engine.UI.Button>()!.Press();
        // Stars are indexed from zero: pressing index 3 selects four, fills indexes up to 3 and
        // leaves index 4 empty.
        Assert.Equal(4, _card.selectedStars);
        Assert.Same(_card.starFull, _card.stars[3].sprite);
        Assert.Same(_card.starEmpty, _card.stars[4].sprite);
        _card.OpenStore();
        Assert.Equal(new[] { "xdg-open", StoreAddress.Default }, Assert.Single(_starter.started));
        Assert.False(_card.isShown);
        // isShown drops as soon as the store opens, while the root object is given half a second
        // of host time to become inactive.
        _host.RunFor(0.5f);
        Assert.False(_card.root.activeSelf);

        Prefs.Save();
        Prefs.Reload();
        // Saving and reloading first shows that the answer comes from disk: four stars, store
        // opened, version 1.2.0.
        Assert.Equal(new ReviewAnswer(4, true, "1.2.0"), ReviewAnswer.Load());
        Assert.Equal("1.2.0", Prefs.GetString(GameController.lastRequestedAppStoreVersionKey));
    }

    [Fact]
    public void A_card_already_up_refuses_a_second_request_which_then_is_not_counted()
    {
        Application.version = "1.3.0";
        Assert.True(_manager.RequestReview());
        // The direct request above bypassed the counter, so it is set by hand to a value that a
        // counted request would zero. It stays 5 because the card refuses.
        Prefs.SetInt(GameController.targetsFoundKey, 5);
        using var log = Log.Capture();
        GameController.RequestAppReview();
        Assert.Contains("CardAlreadyShown", log.Warnings);
        Assert.Equal(5, Prefs.GetInt(GameController.targetsFoundKey));
        Assert.Equal(1, _card.timesShown);

        _card.Later();
        // Later stores an answer too, with no stars and the store not opened.
        Assert.Equal(new ReviewAnswer(0, false, "1.3.0"), ReviewAnswer.Load());
        Assert.Empty(_starter.started);
    }

    [Fact]
    public void A_request_that_fails_logs_the_error_name_and_never_launches()
    {
        var service = new FailingService();
        _manager.service = service;
        using var log = Log.Capture();
        Assert.False(_manager.RequestReview());
        Assert.Contains("CardUnavailable", log.Warnings);
        Assert.Equal(0, service.launches);
        Assert.Null(_manager.reviewInfo);
    }

    /// <summary>
    /// Fails at the first of the two steps and counts calls to the second, so a manager that
    /// launched despite the error would show up in launches.
    /// </summary>
    private sealed class FailingService : IReviewService
    {
        public int launches { get; private set; }

        public ReviewErrorCode RequestReviewFlow(out ReviewInfo? info)
        {
            info = null;
            return ReviewErrorCode.CardUnavailable;
        }

        public ReviewErrorCode LaunchReviewFlow(ReviewInfo info)
        {
            launches++;
            return ReviewErrorCode.NoError;
        }
    }
}
