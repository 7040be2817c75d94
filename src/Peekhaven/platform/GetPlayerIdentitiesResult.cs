namespace Peekhaven.Platform;

public sealed class GetPlayerIdentitiesResult
{
    public RequestStatus status;
    public string? description;

    /// <summary>By player id; absent when the platform sent no list.</summary>
    public Dictionary<string, PlayerIdentityResult>? identities;
}
