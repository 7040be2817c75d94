namespace Peekhaven.Analytics;

/// <summary>The value types an analytics parameter may carry.</summary>
public enum AnalyticsParameterType
{
    String,
    Int,
    Float,
    Bool,
}
