/*
 * Carries a locale as three optional texts, stored as given; the constructor without arguments
 * leaves them null.
 */
namespace Peekhaven.Platform;

public sealed class Locale
{
    public string? language;
    public string? country;
    public string? variant;

    public Locale()
    {
    }

    public Locale(string? language, string? country, string? variant)
    {
        this.language = language;
        this.country = country;
        this.variant = variant;
    }
}
