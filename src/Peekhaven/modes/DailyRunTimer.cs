using System.Globalization;
using Peekhaven.Engine;
using Peekhaven.Engine.UI;
using Peekhaven.Shell;

namespace Peekhaven.Modes;

/// <summary>Shows the time left until the next UTC day, on the daily clock.</summary>
public sealed class DailyRunTimer : Component
{
    public const string OpenTag = "<mspace=18>";
    public const string CloseTag = "</mspace>";

    public Label? countdownText;

    private readonly Calendar _calendar = new GregorianCalendar();
    private int _shownSeconds = -1;

    protected override void Update() => Refresh();

    public void Refresh()
    {
        if (countdownText == null)
        {
            return;
        }

        var now = GameServices.current.dailyClock.currentTime;
        var dayStart = new DateTime(now.Year, now.Month, now.Day, 0, 0, 0, 0, _calendar, DateTimeKind.Utc);
        var left = dayStart.AddDays(1) - now;
        var seconds = (left.Hours * 3600) + (left.Minutes * 60) + left.Seconds;
        // The text changes once a second; building it every frame would allocate for nothing.
        if (seconds == _shownSeconds)
        {
            return;
        }

        _shownSeconds = seconds;
        countdownText.text = Format(left);
    }

    public static string Format(TimeSpan left) => OpenTag + left.ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture) + CloseTag;
}
