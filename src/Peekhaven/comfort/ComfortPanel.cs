using Peekhaven.Engine;
using Peekhaven.Engine.Localization;
using Peekhaven.Engine.UI;
using Peekhaven.Presentation.Widgets;
using Peekhaven.Shell;
using System.Globalization;

namespace Peekhaven.Comfort;

/// <summary>
/// The comfort rows over the settings screen: three choices that step through their values when pressed
/// (interface size, text size, loupe hold time) and two switches (reduced motion, high visibility).
/// Every change is stored at once and shows at once.
/// </summary>
public sealed class ComfortPanel : Component
{
    public Label? interfaceScaleText;
    public Localize? textSizeText;
    public Localize? holdTimeText;
    public UISwitch? reducedMotionSwitch;
    public UISwitch? highVisibilitySwitch;

    private static ComfortSettings settings => GameServices.current.comfort;

    /// <summary>Connects the switches once the builder has set them.</summary>
    public void Wire()
    {
        reducedMotionSwitch?.onToggle.AddListener(settings.SetReducedMotion);
        highVisibilitySwitch?.onToggle.AddListener(settings.SetHighVisibility);
    }

    protected override void OnEnable() => Show(false);

    public void Open() => sceneObject.SetActive(true);

    public void Close() => sceneObject.SetActive(false);

    public void NextInterfaceScale()
    {
        settings.SetInterfaceScale(ComfortSettings.NextScale(settings.interfaceScale));
        Show(true);
    }

    public void NextTextSize()
    {
        settings.SetTextScale(ComfortSettings.Next(ComfortSettings.TextScales, settings.textScale));
        Show(true);
    }

    public void NextHoldTime()
    {
        settings.SetHoldTime(ComfortSettings.Next(ComfortSettings.HoldTimes, settings.holdTime));
        Show(true);
    }

    public static string TextSizeTerm(float scale) => Array.IndexOf(ComfortSettings.TextScales, scale) switch
    {
        1 => "Light/SizeLarge",
        2 => "Light/SizeLarger",
        _ => "Light/SizeNormal",
    };

    public static string HoldTimeTerm(float factor) => Array.IndexOf(ComfortSettings.HoldTimes, factor) switch
    {
        0 => "Light/HoldFaster",
        2 => "Light/HoldSlower",
        3 => "Light/HoldSlowest",
        _ => "Light/SizeNormal",
    };

    private void Show(bool animated)
    {
        var s = settings;
        if (interfaceScaleText != null)
        {
            interfaceScaleText.text = MathF.Round(s.interfaceScale * 100f).ToString(CultureInfo.InvariantCulture) + " %";
        }

        textSizeText?.SetTerm(TextSizeTerm(s.textScale));
        holdTimeText?.SetTerm(HoldTimeTerm(s.holdTime));
        reducedMotionSwitch?.SetOn(s.reducedMotion, animated);
        highVisibilitySwitch?.SetOn(s.highVisibility, animated);
    }
}
