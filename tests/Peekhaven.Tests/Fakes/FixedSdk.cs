using Peekhaven.Platform;

namespace Peekhaven.Tests.Fakes;

/// <summary>Hands the SDK provider the implementation a test made.</summary>
public sealed class FixedSdk(SdkApi implementation) : ISdkFactory
{
    public SdkApi Create() => implementation;
}
