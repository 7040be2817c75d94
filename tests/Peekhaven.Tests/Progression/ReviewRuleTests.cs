/*
 * Checks when finds lead to a review request, using real Prefs in a throwaway config folder and a
 * fake review service that counts requests. Each test sets a version and calls Find, which bumps
 * the stored counter, consults ShouldRequestAppReview and, if that agrees, calls RequestAppReview.
 * Setup and Dispose swap the static version and folders around each test.
 */
using Peekhaven.Engine;
using Peekhaven.Play;
using Peekhaven.Shell;
using Peekhaven.Tests.Fakes;

namespace Peekhaven.Tests.Progression;

public sealed class ReviewRuleTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "peekhaven-review-" + Guid.NewGuid().ToString("N"));
    private readonly string _version = Application.version;
    private readonly FakeReviews _reviews = new();

    public ReviewRuleTests()
    {
        // The path must change before Reload, so that Prefs reads the empty test folder.
        AppFolders.configPath = Path.Combine(_root, "config");
        Prefs.Reload();
        GameServices.current.reviews = _reviews;
    }

    public void Dispose()
    {
        Application.version = _version;
        // Folders go back before the reload, which would otherwise read the test's config again.
        // Delete throws a DirectoryNotFoundException, itself an IOException, when nothing was
        // written there.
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

    /// <summary>What the found sequence does after a find outside the tutorial; true when it asked for a review.</summary>
    private static bool Find()
    {
        Prefs.SetInt(GameController.targetsFoundKey, Prefs.GetInt(GameController.targetsFoundKey, 0) + 1);
        if (!GameController.ShouldRequestAppReview())
        {
            return false;
        }

        GameController.RequestAppReview();
        return true;
    }

    [Fact]
    public void The_fifth_find_asks_once_per_version_and_an_update_asks_again()
    {
        Application.version = "1.0.0";
        // Count runs the lazy query once, making twelve finds. The fifth asks and zeroes the
        // counter, and the other seven leave it at 7.
        var asked = Enumerable.Range(1, 12).Where(_ => Find()).Select(_ => 0).Count();
        Assert.Equal(1, asked);
        Assert.Equal(1, _reviews.requests);
        Assert.Equal("1.0.0", Prefs.GetString(GameController.lastRequestedAppStoreVersionKey));
        Assert.Equal(7, Prefs.GetInt(GameController.targetsFoundKey));

        // Finds kept counting since the request: after the update the very next find asks.
        Application.version = "1.1.0";
        Assert.True(Find());
        // The counter reached 8 under a version not yet asked, so the request went out and zeroed
        // it.
        Assert.Equal(0, Prefs.GetInt(GameController.targetsFoundKey));
        Assert.Equal(2, _reviews.requests);
    }

    [Fact]
    public void Four_finds_after_installing_never_ask()
    {
        Application.version = "2.0.0";
        var log = new List<bool>();
        for (var i = 0; i < 5; i++)
        {
            log.Add(Find());
        }

        Assert.Equal(new[] { false, false, false, false, true }, log);
        Prefs.Save();
        Prefs.Reload();
        Assert.Equal("2.0.0", Prefs.GetString(GameController.lastRequestedAppStoreVersionKey));
    }

    [Fact]
    public void A_prompt_that_was_not_shown_is_not_counted_as_asked()
    {
        Application.version = "3.0.0";
        _reviews.shows = false;
        // Finds five and six both ask, because an unshown prompt neither resets the counter nor
        // stores the version.
        Assert.Equal(new[] { false, false, false, false, true, true }, Enumerable.Range(0, 6).Select(_ => Find()).ToArray());
        Assert.Equal(6, Prefs.GetInt(GameController.targetsFoundKey));
        Assert.Equal(string.Empty, Prefs.GetString(GameController.lastRequestedAppStoreVersionKey));

        _reviews.shows = true;
        Assert.True(Find());
        Assert.Equal(0, Prefs.GetInt(GameController.targetsFoundKey));
        Assert.False(Find());
        // Two unshown requests plus the shown one; the last find only brought the counter to 1.
        Assert.Equal(3, _reviews.requests);
    }
}
