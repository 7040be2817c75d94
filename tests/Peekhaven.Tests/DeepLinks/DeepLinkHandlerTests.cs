/*
 * Checks how the game takes in an address from outside: the handler component that keeps it, the
 * filter that accepts or refuses its text, and the command-line parser that picks it up at launch.
 * The handler tests run on a headless host built afresh for each test. They pass addresses through
 * the static Application, so the host and engine are reset around them. The filter and parser
 * tests call their static methods directly and need no frames.
 */
using Peekhaven.Deeplinks;
using Peekhaven.Desktop.Launch;
using Peekhaven.Engine;

namespace Peekhaven.Tests.DeepLinks;

public sealed class DeepLinkHandlerTests : IDisposable
{
    private readonly HeadlessHost _host;

    public DeepLinkHandlerTests()
    {
        EngineLoop.Reset();
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        _host.Dispose();
        EngineLoop.Reset();
    }

    [Fact]
    public void The_address_the_game_opened_with_is_kept_and_a_later_handler_leaves_it_alone()
    {
        // The launch address has to be set before the component is added, because the handler is
        // expected to hold it as soon as AddComponent returns, with no frame run.
        Application.SetLaunchURL("peekhaven://level/level_03");
        using var log = Log.Capture();
        var first = new SceneObject("Deep Link Handler").AddComponent<OrvanaDeepLinkHandler>()!;
        Assert.Same(first, OrvanaDeepLinkHandler.Instance);
        Assert.Equal("peekhaven://level/level_03", first.deeplinkURL);

        Application.SetLaunchURL("peekhaven://other");
        var secondObject = new SceneObject("Later Handler");
        secondObject.AddComponent<OrvanaDeepLinkHandler>();
        // The extra handler's object is checked after one frame, not straight after it is added.
        _host.Step();
        Assert.True(secondObject.IsDestroyed);
        Assert.Same(first, OrvanaDeepLinkHandler.Instance);
        Assert.Equal("peekhaven://level/level_03", first.deeplinkURL);
        // Two messages are expected because the second handler also logs its awakening, although
        // its object is then destroyed.
        Assert.Equal(2, log.Messages.Count(m => m == "OrvanaDeepLinkHandler awake"));
        Assert.Contains("deeplinkURL = peekhaven://level/level_03", log.Messages);

        // An address handed over while the game runs replaces it.
        Application.ActivateDeepLink("peekhaven://daily");
        Assert.Equal("peekhaven://daily", first.deeplinkURL);
        Assert.Equal("peekhaven://daily", Application.absoluteURL);
    }

    [Fact]
    public void Without_an_address_the_handler_says_none()
    {
        var handler = new SceneObject("Deep Link Handler").AddComponent<OrvanaDeepLinkHandler>()!;
        Assert.Equal("[none]", handler.deeplinkURL);
    }

    [Theory]
    [InlineData("peekhaven://level/level_02?from=mail", true)]
    [InlineData("PEEKHAVEN://x", true)]
    [InlineData("  peekhaven://padded  ", true)]
    [InlineData("https://example.org", false)]
    [InlineData("peekhaven:", false)]
    [InlineData("peekhaven://a\nforged log line", false)]
    [InlineData("peekhaven://a\u202Ereversed", false)]
    [InlineData("file:///etc/passwd", false)]
    public void Only_printable_addresses_of_the_games_own_scheme_pass(string text, bool accepted)
        => Assert.Equal(accepted, DeepLinkAddress.Accept(text) != null);

    [Fact]
    public void An_address_on_the_command_line_is_taken_as_the_launch_address_and_a_bad_one_stops_the_launch()
    {
        Assert.Equal("peekhaven://daily", GameOptions.Parse(["--window", "800x600", "peekhaven://daily"]).deepLink);
        Assert.Null(GameOptions.Parse(["--window", "800x600"]).deepLink);
        Assert.Throws<FormatException>(() => GameOptions.Parse(["peekhaven:"]));
        Assert.Throws<FormatException>(() => GameOptions.Parse(["https://example.org"]));
        // The first argument is a good address, so the exception has to come from the 3000-letter
        // text after it.
        Assert.Throws<FormatException>(() => GameOptions.Parse(["peekhaven://x", new string('a', 3000)]));
        Assert.Equal("https://shop.example/peekhaven", GameOptions.Parse(["--store-url", "https://shop.example/peekhaven"]).storeAddress);
        Assert.Throws<FormatException>(() => GameOptions.Parse(["--store-url", "mailto:someone@example.org"]));
    }

    /// <summary>
    /// The prefix adds 12 characters, so this text is MaxLength + 12 long. A text of exactly
    /// MaxLength is not tried.
    /// </summary>
    [Fact]
    public void Text_longer_than_allowed_is_refused()
        => Assert.Null(DeepLinkAddress.Accept("peekhaven://" + new string('a', DeepLinkAddress.MaxLength)));
}
