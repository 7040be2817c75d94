using System.Globalization;

namespace Peekhaven.WindowTests;

/// <summary>
/// The category notebook under real X events: opened from the play screen, pages turned, closed by its button and
/// by Esc; a category completed by the autoplayer pays its flowers on the completed screen; the same notebook opened
/// from the shelf and closed there by its button and by Esc.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class NotebooksWindowTests
{
    private const int TimeoutSeconds = 240;

    private readonly WindowFixture _window;

    public NotebooksWindowTests(WindowFixture window) => _window = window;

    [Fact]
    public async Task TheNotebookOpensTurnsAndClosesACompletedCategoryPaysAndTheShelfOpensTheSameNotebook()
    {
        Assert.True(XEvents.available, "window tests need xdotool for real mouse events (apt-get install xdotool)");
        var outDir = Directory.CreateTempSubdirectory("peekhaven-notebooks").FullName;
        try
        {
            var game = Task.Run(() => _window.Launch(WindowFixture.Scenarios, "notebooks", outDir, TimeoutSeconds,
                "--autotest", "notebooks", "--out", outDir, "--window", "1920x1080", "--timeout", TimeoutSeconds.ToString(CultureInfo.InvariantCulture)));
            var clicks = 0;
            var escapes = 0;
            for (var n = 1; ; n++)
            {
                var step = await XEvents.NextStep(outDir, n, game, TimeoutSeconds);
                var action = step?.GetProperty("action").GetString();
                if (step == null || action == "done")
                {
                    break;
                }

                if (action == "key")
                {
                    XEvents.Xdotool(_window.display!, "key", step.Value.GetProperty("key").GetString()!);
                    escapes++;
                    continue;
                }

                if (action == "drag")
                {
                    XEvents.Drag(_window.display!, step.Value, 12);
                    continue;
                }

                Assert.Equal("click", action);
                XEvents.Click(_window.display!, step.Value, 0.3);
                clicks++;
            }

            var run = await game;
            run.AssertPassed();
            Assert.True(clicks >= 7, $"clicks: {clicks}\n{run.Describe()}");
            Assert.True(escapes >= 3, $"Esc presses: {escapes}\n{run.Describe()}");
            var reward = int.Parse(run.values["reward"], CultureInfo.InvariantCulture);
            Assert.Equal("+" + reward, run.values["rewardLabel"]);
            Assert.Equal(int.Parse(run.values["shownBefore"], CultureInfo.InvariantCulture) + reward, int.Parse(run.values["shownAfter"], CultureInfo.InvariantCulture));

            // Turning the page changes what the notebook shows; the completed screen differs from the open notebook.
            var first = run.Screenshot("notebook-open.png");
            var second = run.Screenshot("notebook-page-2.png");
            var completed = run.Screenshot("category-completed.png");
            Assert.Equal((first.width, first.height), (second.width, second.height));
            Assert.True(Differs(first, second), "the second page looks different from the first");
            Assert.True(Differs(first, completed), "the completed screen looks different from the open notebook");
            Assert.True(Differs(run.Screenshot("shelf.png"), run.Screenshot("shelf-open.png")), "opening a shelf notebook changes the screen");
        }
        finally
        {
            if (Environment.GetEnvironmentVariable("PEEKHAVEN_KEEP_SCREENSHOTS") != "1")
            {
                Directory.Delete(outDir, true);
            }
        }
    }

    // Sampled on a coarse grid over the right half, where the pages are.
    private static bool Differs(Peekhaven.Engine.Rendering.PixelImage a, Peekhaven.Engine.Rendering.PixelImage b)
    {
        var changed = 0;
        for (var y = a.height / 8; y < a.height * 7 / 8; y += 24)
        {
            for (var x = a.width / 2; x < a.width * 7 / 8; x += 24)
            {
                if (!a.GetPixel(x, y).Equals(b.GetPixel(x, y)))
                {
                    changed++;
                }
            }
        }

        return changed > 20;
    }
}
