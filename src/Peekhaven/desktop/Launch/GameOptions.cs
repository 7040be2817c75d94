using System.Globalization;
using Peekhaven.Desktop.Platform;

namespace Peekhaven.Desktop.Launch;

/// <summary>The player's command-line choices: window size, a level to open, the local platform profile.</summary>
public sealed class GameOptions
{
    /// <summary>One line per option, for the usage text of every program that starts the game.</summary>
    public const string OptionLines = """
          --window WxH       window size in pixels (default 1280x720; 720x1280 gives portrait)
          --level ID         open that story level straight away (in-memory save record)
          --profile NAME     local platform profile to sign in as (default "default")
          --cloud-dir DIR    folder standing for the platform's server copy of the save slots
          --editor-platform  use the in-process platform stand-in
          --time-server H    network time server for the daily clock, HOST or HOST:PORT (default pool.ntp.org)
          --store-url URL    the store page the rating card links to
          peekhaven://...    the address the game is opened with; a game already running takes it instead
          --services-url URL game-services server for the leaderboards (default: a store in the data folder)
        """;

    public int width { get; private set; } = 1280;

    public int height { get; private set; } = 720;

    public string? level { get; private set; }

    public bool help { get; private set; }

    /// <summary>The store page the rating card links to.</summary>
    public string storeAddress { get; private set; } = Ratings.StoreAddress.Default;

    /// <summary>The peekhaven:// address the game was opened with, or null.</summary>
    public string? deepLink { get; private set; }

    public Modes.TimeServerSetting timeServer { get; private set; } = Modes.TimeServerSetting.Default;

    public DesktopPlatformOptions platform { get; private set; } = new();

    /// <summary>The game-services server; null keeps the leaderboard on this machine (unless the preference names one).</summary>
    public Uri? servicesUrl { get; private set; }

    /// <summary>
    /// Reads the player's options. <paramref name="extra"/> gets first look at each flag and returns true for
    /// those it took; anything nobody knows is a <see cref="FormatException"/>.
    /// </summary>
    public static GameOptions Parse(string[] args, Func<string, ArgumentReader, bool>? extra = null)
    {
        var o = new GameOptions { platform = DesktopPlatformOptions.Parse(args) };
        var reader = new ArgumentReader(args);
        while (reader.TryNext(out var flag))
        {
            if (extra != null && extra(flag, reader))
            {
                continue;
            }

            switch (flag)
            {
                case "--window":
                    var size = reader.Value(flag);
                    var parts = size.Split('x', 'X');
                    if (parts.Length != 2
                        || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                        || w < 64 || h < 64 || w > 16384 || h > 16384)
                    {
                        throw new FormatException($"--window wants WIDTHxHEIGHT such as 1280x720, not \"{size}\"");
                    }

                    o.width = w;
                    o.height = h;
                    break;
                case "--level":
                    o.level = reader.Value(flag);
                    break;
                case "--time-server":
                    o.timeServer = Modes.TimeServerSetting.Parse(reader.Value(flag));
                    break;
                case "--services-url":
                    o.servicesUrl = Leaderboards.GameServicesSetting.Parse(reader.Value(flag));
                    break;

                // The platform options read these already; here they only need stepping over.
                case "--editor-platform":
                    break;
                case "--profile":
                case "--cloud-dir":
                    reader.Value(flag);
                    break;
                case var platformFlag when platformFlag.StartsWith("--profile=", StringComparison.Ordinal)
                    || platformFlag.StartsWith("--cloud-dir=", StringComparison.Ordinal):
                    break;
                case "--store-url":
                    o.storeAddress = Ratings.StoreAddress.Validate(reader.Value(flag));
                    break;
                case var address when Deeplinks.DeepLinkAddress.LooksLikeOne(address):
                    o.deepLink = Deeplinks.DeepLinkAddress.Accept(address)
                        ?? throw new FormatException($"not an address the game takes: \"{address}\"");
                    break;
                case "-h":
                case "--help":
                    o.help = true;
                    break;
                default:
                    throw new FormatException($"unknown argument \"{flag}\"");
            }
        }

        return o;
    }
}
