using System.Globalization;

namespace Peekhaven.Modes;

/// <summary>Which network time server the daily clock asks: HOST or HOST:PORT.</summary>
public sealed record TimeServerSetting(string host, int port)
{
    public const string DefaultHost = "pool.ntp.org";
    public const int DefaultPort = 123;

    public static readonly TimeServerSetting Default = new(DefaultHost, DefaultPort);

    /// <summary>The server the launch chose; the daily clock reads it when it asks.</summary>
    public static TimeServerSetting current { get; set; } = Default;

    public static TimeServerSetting Parse(string value)
    {
        var text = value.Trim();
        var colon = text.LastIndexOf(':');
        // A bare IPv6 address has several colons and no port.
        if (colon >= 0 && text.IndexOf(':') == colon)
        {
            var portText = text[(colon + 1)..];
            if (!int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port < 1 || port > 65535)
            {
                throw new FormatException($"--time-server wants HOST or HOST:PORT, not \"{value}\"");
            }

            text = text[..colon];
            if (text.Length == 0)
            {
                throw new FormatException($"--time-server wants HOST or HOST:PORT, not \"{value}\"");
            }

            return new TimeServerSetting(text, port);
        }

        if (text.Length == 0)
        {
            throw new FormatException("--time-server wants a host name");
        }

        return new TimeServerSetting(text, DefaultPort);
    }
}
