using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Peekhaven.Analytics;

namespace Peekhaven.Desktop.Analytics;

/// <summary>
/// An event's parameters as one JSON object, members in the recorded order. A float always carries a
/// decimal point so a reader can tell it from an int; a non-finite float has no JSON form and is null.
/// </summary>
public sealed class AnalyticsParametersJson
{
    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private readonly Utf8JsonWriter _writer;

    public AnalyticsParametersJson() => _writer = new Utf8JsonWriter(_buffer);

    public string Write(in AnalyticsEvent analyticsEvent)
    {
        _buffer.ResetWrittenCount();
        _writer.Reset(_buffer);
        _writer.WriteStartObject();
        for (var i = 0; i < analyticsEvent.count; i++)
        {
            var p = analyticsEvent[i];
            _writer.WritePropertyName(p.name);
            switch (p.type)
            {
                case AnalyticsParameterType.String:
                    _writer.WriteStringValue(p.stringValue);
                    break;
                case AnalyticsParameterType.Int:
                    _writer.WriteNumberValue(p.intValue);
                    break;
                case AnalyticsParameterType.Bool:
                    _writer.WriteBooleanValue(p.boolValue);
                    break;
                default:
                    WriteFloat(p.floatValue);
                    break;
            }
        }

        _writer.WriteEndObject();
        _writer.Flush();
        return Encoding.UTF8.GetString(_buffer.WrittenSpan);
    }

    private void WriteFloat(float value)
    {
        if (!float.IsFinite(value))
        {
            _writer.WriteNullValue();
            return;
        }

        var text = value.ToString("R", CultureInfo.InvariantCulture);
        if (text.IndexOfAny(['.', 'E', 'e']) < 0)
        {
            text += ".0";
        }

        _writer.WriteRawValue(text, skipInputValidation: true);
    }
}
