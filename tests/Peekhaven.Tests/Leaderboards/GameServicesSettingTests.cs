/*
 * Checks how the leaderboard server address is chosen and which command-line values are accepted.
 * The address is looked up from a static command-line value, then a stored preference, and null
 * means the local store. Both sources outlive a single assertion, so the test resets them as it
 * goes.
 */
using Peekhaven.Desktop.Launch;
using Peekhaven.Engine;
using Peekhaven.Leaderboards;
using Peekhaven.Tests.Persistence;

namespace Peekhaven.Tests.Leaderboards;

public sealed class GameServicesSettingTests : HeadlessTest
{
    [Fact]
    public void The_command_line_beats_the_preference_and_neither_means_the_store_on_this_machine()
    {
        GameServicesSetting.commandLineUrl = null;
        Assert.Null(GameServicesSetting.ServerUrl());

        Prefs.SetString(GameServicesSetting.PreferenceKey, "https://scores.example.org/");
        Assert.Equal(new Uri("https://scores.example.org/"), GameServicesSetting.ServerUrl());

        var options = GameOptions.Parse(new[] { "--services-url", "http://127.0.0.1:5080" });
        GameServicesSetting.commandLineUrl = options.servicesUrl;
        // The preference is still set here, which is what shows that the command line wins.
        Assert.Equal(new Uri("http://127.0.0.1:5080"), GameServicesSetting.ServerUrl());
        GameServicesSetting.commandLineUrl = null;

        Prefs.SetString(GameServicesSetting.PreferenceKey, "not a url");
        // A malformed preference gives null, whereas a malformed command-line value throws.
        Assert.Null(GameServicesSetting.ServerUrl());
        Prefs.DeleteKey(GameServicesSetting.PreferenceKey);
    }

    /// <summary>
    /// The first value has a scheme other than http, and the second has no scheme at all.
    /// </summary>
    [Theory]
    [InlineData("ftp://example.org")]
    [InlineData("example.org")]
    public void Services_url_wants_an_http_address(string value)
        => Assert.Throws<FormatException>(() => GameOptions.Parse(new[] { "--services-url", value }));

    [Fact]
    public void Services_url_needs_a_value() => Assert.Throws<FormatException>(() => GameOptions.Parse(new[] { "--services-url" }));
}
