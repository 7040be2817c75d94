namespace Peekhaven.Platform;

/// <summary>Makes the platform implementation the SDK provider runs with.</summary>
public interface ISdkFactory
{
    SdkApi Create();
}
