namespace Peekhaven.Platform;

public sealed class PlayerIdentityResult
{
    public PlayerIdentityStatus status;

    /// <summary>Present only when <see cref="status"/> is Ok.</summary>
    public PlayerIdentity? playerIdentity;
}
