namespace Peekhaven.Platform;

/// <summary>Cached implementation for the main facade.</summary>
public static class SdkHolder
{
    public static SdkApi? ovsdkImpl;

    public static SdkApi ovsdk => ovsdkImpl ??= SdkProvider.sdkImpl ?? throw new InvalidOperationException("platform SDK not started");
}
