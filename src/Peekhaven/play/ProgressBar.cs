using System.Globalization;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.UI;

namespace Peekhaven.Play;

/// <summary>Found / total beside the target bar, with a marker at the count that unlocks the next level.</summary>
public sealed class ProgressBar : Component
{
    public FadeGroup? canvasGroup;
    public Label? currentText;
    public Label? targetText;
    public RectTransform? bar;
    public RectTransform? barContainer;
    public Image? marker;
    public Sprite? markerLockedSprite;
    public Sprite? markerUnlockedSprite;
    public float minBarWidth;

    /// <summary>Whether the player is at the last level, where there is nothing to unlock; unset means not.</summary>
    public Func<bool>? atLastLevel;

    private int _shownCurrent = -1;
    private int _shownTarget = -1;

    private float trackWidth => barContainer?.rect.width ?? 0f;

    public void SetProgress(int current, int target)
    {
        // Written as characters: each find shows a count the session may not have printed yet.
        if (current != _shownCurrent && currentText != null)
        {
            Show(currentText, current);
        }

        if (target != _shownTarget && targetText != null)
        {
            Show(targetText, target);
        }

        _shownCurrent = current;
        _shownTarget = target;
        if (bar == null)
        {
            return;
        }

        if (current == 0)
        {
            bar.sceneObject.SetActive(false);
            return;
        }

        bar.sceneObject.SetActive(true);

        // A target of 0 would divide by zero; treat it as already full.
        var fraction = target > 0 ? Math.Min(current / (float)target, 1f) : 1f;
        var width = minBarWidth + (fraction * (trackWidth - minBarWidth));
        bar.sizeDelta = new Vector2(width, barContainer?.rect.height ?? bar.sizeDelta.Y);
    }

    private static void Show(Label label, int value)
    {
        Span<char> digits = stackalloc char[11];
        value.TryFormat(digits, out var written, default, CultureInfo.InvariantCulture);
        label.SetText(digits[..written]);
    }

    public void SetMarker(int current, int target, int total)
    {
        if (marker == null)
        {
            return;
        }

        var show = !(atLastLevel?.Invoke() ?? false);
        marker.sceneObject.SetActive(show);
        marker.sprite = current < target ? markerLockedSprite : markerUnlockedSprite;
        var fraction = total > 0 ? Math.Clamp(target / (float)total, 0f, 1f) : 1f;
        var rt = marker.rectTransform!;
        rt.anchoredPosition = new Vector2(minBarWidth + (fraction * (trackWidth - minBarWidth)), rt.anchoredPosition.Y);
    }
}
