using Peekhaven.Engine;

namespace Peekhaven.Analytics;

/// <summary>The player's analytics switch, a device-wide preference (on unless switched off).</summary>
public static class AnalyticsSettings
{
    public const string EnabledKey = "SettingsAnalyticsEnabled";

    public static bool enabled
    {
        get => Prefs.GetInt(EnabledKey, 1) == 1;
        set => Prefs.SetInt(EnabledKey, value ? 1 : 0);
    }
}
