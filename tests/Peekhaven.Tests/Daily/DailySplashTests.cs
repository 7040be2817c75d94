/*
 * Runs the splash against a local time server that never replies, and checks that it still
 * finishes after one request, with the device time left uncorrected.
 */
using System.Diagnostics;
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.UI;
using Peekhaven.Modes;
using Peekhaven.Shell;
using Peekhaven.Tests.Shell;

namespace Peekhaven.Tests.Daily;

public class DailySplashTests : ShellTest
{
    [Fact]
    public void With_no_answer_from_the_time_server_the_splash_goes_on_after_the_bound()
    {
        using var server = new SntpResponder(SntpResponder.Kind.Silent, DateTime.UtcNow);
        StartManagers();
        var manager = new SceneObject("Daily").AddComponent<DailyRunManager>()!;
        manager.timeServer = server.setting;
        var splashObject = new SceneObject("Splash");
        // The object stays inactive while its fields are filled in, so the splash cannot start
        // with missing groups. Activating it starts the run, just after the stopwatch.
        splashObject.SetActive(false);
        var splash = splashObject.AddComponent<SplashController>()!;
        splash.orvanaCanvasGroup = Group("Orvana", 1f);
        splash.tarnwickCanvasGroup = Group("Tarnwick", 0f);
        splash.brimloCanvasGroup = Group("Brimlo", 0f);
        splash.background = new SceneObject("Background", true).AddComponent<Image>();
        var watch = Stopwatch.StartNew();
        splashObject.SetActive(true);

        Assert.True(StepUntil(() => splash.finished, 20));
        Assert.Equal(1, server.requests);
        Assert.True(manager.isFinished);
        Assert.Equal(0L, manager.timeDifference);
        // StepUntil only guards against a hang; this tighter limit on real time is what proves
        // that the wait for the server is bounded.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(12), $"took {watch.Elapsed}");
    }

    private static FadeGroup Group(string name, float alpha)
    {
        var group = new SceneObject(name).AddComponent<FadeGroup>()!;
        group.alpha = alpha;
        return group;
    }
}
