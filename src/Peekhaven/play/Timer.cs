using Peekhaven.Engine;
using Peekhaven.Engine.UI;

namespace Peekhaven.Play;

/// <summary>The daily level's play clock on screen.</summary>
public sealed class Timer : Component
{
    // TimeSpan cannot hold more than this many seconds; anything beyond shows as the cap.
    private const double MaxSeconds = 922337203685d;

    public Label? text;

    private long _shownSecond = long.MinValue;

    public void SetTime(float seconds)
    {
        var whole = WholeSeconds(seconds);

        // Called every frame: only rebuild the text when the shown second changes.
        if (whole == _shownSecond && text != null)
        {
            return;
        }

        _shownSecond = whole;
        if (text != null)
        {
            text.text = Format(seconds);
        }
    }

    /// <summary>"mm:ss" below an hour, "hh:mm:ss" from there (hours within a day); whole seconds.</summary>
    public static string Format(float seconds)
    {
        var span = TimeSpan.FromSeconds(WholeSeconds(seconds));
        return span.TotalSeconds >= 3600d ? span.ToString(@"hh\:mm\:ss") : span.ToString(@"mm\:ss");
    }

    // A broken clock (negative, NaN, endless) shows zero or the cap instead of throwing every frame.
    private static long WholeSeconds(float seconds)
    {
        if (float.IsNaN(seconds) || seconds <= 0f)
        {
            return 0;
        }

        return (long)Math.Floor(Math.Min(seconds, MaxSeconds));
    }
}
