namespace Peekhaven.Analytics;

/// <summary>One named, typed value of an event. A struct so building an event makes no garbage.</summary>
public readonly struct AnalyticsParameter
{
    private AnalyticsParameter(string name, AnalyticsParameterType type, string? text, int number, float real)
    {
        this.name = name;
        this.type = type;
        stringValue = text;
        intValue = number;
        floatValue = real;
    }

    public string name { get; }

    public AnalyticsParameterType type { get; }

    public string? stringValue { get; }

    public int intValue { get; }

    public float floatValue { get; }

    public bool boolValue => intValue != 0;

    public static AnalyticsParameter Of(string name, string? value) => new(name, AnalyticsParameterType.String, value ?? string.Empty, 0, 0f);

    public static AnalyticsParameter Of(string name, int value) => new(name, AnalyticsParameterType.Int, null, value, 0f);

    public static AnalyticsParameter Of(string name, float value) => new(name, AnalyticsParameterType.Float, null, 0, value);

    public static AnalyticsParameter Of(string name, bool value) => new(name, AnalyticsParameterType.Bool, null, value ? 1 : 0, 0f);

    /// <summary>The value boxed, for tests and logs; the recording path never calls it.</summary>
    public object value => type switch
    {
        AnalyticsParameterType.String => stringValue!,
        AnalyticsParameterType.Int => intValue,
        AnalyticsParameterType.Float => floatValue,
        _ => boolValue,
    };
}
