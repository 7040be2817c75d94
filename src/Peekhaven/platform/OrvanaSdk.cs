/*
 * Static entry points that forward to the implementation cached by SdkHolder, which takes it from
 * SdkProvider on first use and throws InvalidOperationException while there is none.
 */
namespace Peekhaven.Platform;

/// <summary>The game's door to the publisher platform.</summary>
public static class OrvanaSdk
{
    public const int TOP_LEFT = 1;
    public const int TOP_RIGHT = 2;
    public const int BOTTOM_LEFT = 3;
    public const int BOTTOM_RIGHT = 4;
    public const int CENTER_RIGHT = 5;

    /// <summary>
    /// Reads SdkProvider directly, so asking neither throws nor fills SdkHolder's cache. It turns
    /// true just before the crash reporter is set up, because SdkProvider assigns the field first.
    /// </summary>
    public static bool IsInitialized => SdkProvider.sdkImpl != null;

    public static void CheckUserAuth() => SdkHolder.ovsdk.CheckUserAuth();

    public static void ShowOrvanaMenu(int location) => SdkHolder.ovsdk.ShowOrvanaMenu(location);

    public static void HideOrvanaMenu() => SdkHolder.ovsdk.HideOrvanaMenu();

    public static void ShowOrvanaAccessButton() => SdkHolder.ovsdk.ShowOrvanaAccessButton();

    public static void HideOrvanaAccessButton() => SdkHolder.ovsdk.HideOrvanaAccessButton();

    public static void SetLocale(Locale locale) => SdkHolder.ovsdk.SetLocale(locale);

    public static void LogHandledException(Exception exception) => SdkHolder.ovsdk.LogHandledException(exception);

    public static void LeaveBreadcrumb(string message) => SdkHolder.ovsdk.LeaveBreadcrumb(message);

    public static void SendCLEvent(string typeName, string eventDataJson) => SdkHolder.ovsdk.SendCLEvent(typeName, eventDataJson);
}
