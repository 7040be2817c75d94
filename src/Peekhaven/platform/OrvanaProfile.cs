namespace Peekhaven.Platform;

/// <summary>A signed-in platform profile. The access token is the platform's: never log or store it.</summary>
public sealed class OrvanaProfile
{
    public string? gamerProfileId;
    public string? loggingId;
    public string? orvanaAccessToken;
    public Locale? locale;
}
