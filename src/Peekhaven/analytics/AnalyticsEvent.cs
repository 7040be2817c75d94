using System.Runtime.CompilerServices;

namespace Peekhaven.Analytics;

/// <summary>
/// A named event with its parameters in the order they were added. Held by value with room for the
/// largest event inline, so a find can report itself without allocating.
/// </summary>
public struct AnalyticsEvent
{
    public const int MaxParameters = 6;

    private ParameterBuffer _parameters;

    public AnalyticsEvent(string name)
    {
        this.name = name;
        count = 0;
    }

    public string name { get; }

    public int count { get; private set; }

    public readonly AnalyticsParameter this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count)
            {
                throw new ArgumentOutOfRangeException(nameof(index));
            }

            return _parameters[index];
        }
    }

    public void Add(AnalyticsParameter parameter)
    {
        if (count == MaxParameters)
        {
            throw new InvalidOperationException("Too many analytics parameters");
        }

        _parameters[count++] = parameter;
    }

    public void Add(string parameterName, string? value) => Add(AnalyticsParameter.Of(parameterName, value));

    public void Add(string parameterName, int value) => Add(AnalyticsParameter.Of(parameterName, value));

    public void Add(string parameterName, float value) => Add(AnalyticsParameter.Of(parameterName, value));

    public void Add(string parameterName, bool value) => Add(AnalyticsParameter.Of(parameterName, value));

    [InlineArray(MaxParameters)]
    private struct ParameterBuffer
    {
        private AnalyticsParameter _first;
    }
}
