/*
 * Shows a wheel that may be spun once per day on the daily clock and runs that spin from draw to
 * phrase. AnimateIn asks SpinAvailable whether to offer the button or the timer. Spin starts
 * SpinRoutine, which fixes the winning segment before the wheel moves, turns the wheel to it,
 * opens the popup and writes the day's timestamp that SpinAvailable reads. TapToContinue then
 * clears the result and calls Back. _spinning spans the whole routine: it blocks a second spin and
 * Back, and lets Update play the edge ticks.
 */
using System.Collections;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Audio;
using Peekhaven.Engine.Localization;
using Peekhaven.Engine.Tweening;
using Peekhaven.Engine.UI;
using Peekhaven.Helpers;
using Peekhaven.Menus;
using Peekhaven.Modes;
using Peekhaven.Play;
using Peekhaven.Presentation.Widgets;
using Peekhaven.Shell;

namespace Peekhaven.Wheel;

/// <summary>
/// The once-a-day wheel of twelve phrases: it spins for about seven seconds, stops in the middle of a random
/// segment and shows that segment's phrase. The spin pays nothing; it is the day's spin in the record.
/// </summary>
public sealed class DailyWheelMenu : UIMenu
{
    public const int Segments = 12;
    public const float SegmentDegrees = 360f / Segments;
    public const float FadeSeconds = 0.3f;
    /// <summary>
    /// Wind-up, spin and settle add up to 7 seconds; the fade overlaps the wind-up.
    /// </summary>
    public const float WindUpSeconds = 1f;
    public const float SpinSeconds = 5.35f;
    public const float SettleSeconds = 0.65f;

    public Color backgroundColor = Color.white;
    public RectTransform? canvas;
    public FadeGroup? spinCanvasGroup;
    public RectTransform? wheel;
    public Popup? popup;
    public RectTransform? effectsContainer;
    public Localize?[] labels = Array.Empty<Localize?>();
    public string phrase = "Light/WheelPhrase";
    public int numPhrases = Segments;
    public UIPushButton? spinButton;
    public DailyRunTimer? spinTimer;

    /// <summary>Ticks each time a segment edge passes the pointer.</summary>
    public AudioSource? spinSound;

    public RectTransform?[] swishElements = Array.Empty<RectTransform?>();
    public RectTransform?[] popElements = Array.Empty<RectTransform?>();
    public float swishOvershoot = 3f;
    public float popOvershoot = 3f;
    public SparkleField? effectGenerator;
    public RectTransform? tapToContinue;

    /// <summary>The home screen's peeking characters, asleep while the wheel shows.</summary>
    public MenuCharacterPopup? characterPopup;

    private int _currentLabelIndex;
    private bool _spinning;
    private bool _labelsSet;
    private int _lastTickSegment;
    private Sequence? _spinSequence;

    /// <summary>
    /// Set when the spin begins, so it already gives the result while the wheel is still turning.
    /// </summary>
    public int currentLabelIndex => _currentLabelIndex;

    public bool isSpinning => _spinning;

    protected override void OnEnable()
    {
        // The set-up runs once, when the menu controller first switches the menu on.
        if (!_labelsSet)
        {
            _labelsSet = true;
            ShuffleLabels();
        }
    }

    /// <summary>Which phrase sits on which segment changes with every load of the menu scene.</summary>
    public void ShuffleLabels()
    {
        var terms = new List<string>(numPhrases);
        for (var i = 1; i <= numPhrases; i++)
        {
            terms.Add(phrase + i);
        }

        terms.Shuffle();
        // Fewer phrases than labels wrap round: with 5 phrases, label 5 takes the first again. The
        // Count test keeps the remainder from dividing by zero, and an empty slot still uses up
        // its term.
        for (var i = 0; i < labels.Length && terms.Count > 0; i++)
        {
            labels[i]?.SetTerm(terms[i % terms.Count]);
        }
    }

    public static string PhraseTerm(int number) => "Light/WheelPhrase" + number;

    /// <summary>An angle in degrees brought into [0, 360).</summary>
    public static float Clamp0360(float angle)
    {
        // Taking off the ceiling leaves a value above -360 and at most 0, and a negative one gains
        // a turn: 370 gives -350, then 10; 360 gives 0; -15 gives 345.
        var result = angle - (MathF.Ceiling(angle / 360f) * 360f);
        return result < 0f ? result + 360f : result;
    }

    /// <summary>How far the spin turns (the wheel rests at minus this): ten turns and a segment's middle, from rotation <paramref name="a"/> and draw <paramref name="b"/>.</summary>
    public static float SpinTarget(float a, int b) => a + 3600f + (SegmentDegrees * b) - (a % SegmentDegrees) + (SegmentDegrees / 2f);

    /// <summary>The segment under the pointer when the wheel rests at rotation minus <paramref name="c"/>.</summary>
    public static int SegmentIndex(float c) => (int)MathF.Floor(Clamp0360(-c) / SegmentDegrees) % Segments;

    /// <summary>Whether today's spin is still to come, on the daily clock.</summary>
    public static bool SpinAvailable() => GameServices.current.dailyClock.NumberOfDaysSinceTimestamp(PlayRecord.current.dailySpinTimestamp) > 0;

    public override IEnumerator AnimateIn()
    {
        if (MenuController.instanceExists)
        {
            MenuController.instance.SetBackgroundColor(backgroundColor);
        }

        characterPopup?.SetPaused(true);
        var open = SpinAvailable();
        if (spinButton != null)
        {
            spinButton.interactable = open;
        }

        spinTimer?.sceneObject.SetActive(!open);
        if (spinCanvasGroup != null)
        {
            spinCanvasGroup.alpha = 0f;
            spinCanvasGroup.blocksRaycasts = false;
            spinCanvasGroup.sceneObject.SetActive(false);
        }

        tapToContinue?.sceneObject.SetActive(false);
        popup?.sceneObject.SetActive(false);

        var w = AnimateMenuButtons.CanvasWidth(canvas, transform);
        // Both groups share one sequence and one running time t, so the pops are staggered on from
        // the last swish; an empty slot costs no delay.
        var seq = Tween.Sequence();
        var t = 0f;
        foreach (var e in swishElements)
        {
            if (e == null)
            {
                continue;
            }

            AnimateMenuButtons.InsertSwishIn(seq, t, e, w, swishOvershoot);
            t += AnimateMenuButtons.Stagger;
        }

        foreach (var e in popElements)
        {
            if (e == null)
            {
                continue;
            }

            AnimateMenuButtons.InsertPopIn(seq, t, e, 1f, popOvershoot);
            t += AnimateMenuButtons.Stagger;
        }

        yield return seq.WaitForCompletion();
    }

    public override IEnumerator AnimateOut()
    {
        var w = AnimateMenuButtons.CanvasWidth(canvas, transform);
        var positions = new List<(RectTransform, Vector3)>();
        var scales = new List<(RectTransform, Vector3)>();
        var seq = Tween.Sequence();
        var t = 0f;
        foreach (var e in swishElements)
        {
            if (e == null)
            {
                continue;
            }

            // Noted before the tween moves it, so RestoreAfterOut can put it back for the next
            // AnimateIn.
            positions.Add((e, e.localPosition));
            AnimateMenuButtons.InsertSwishOut(seq, t, e, w, swishOvershoot);
            t += AnimateMenuButtons.Stagger;
        }

        AnimateMenuButtons.InsertPopOutAll(seq, t, popElements, popOvershoot, scales);
        yield return seq.WaitForCompletion();
        AnimateMenuButtons.RestoreAfterOut(positions, scales);
    }

    public void Spin()
    {
        // One spin per UTC day, and never a second one over a running spin.
        if (_spinning || !SpinAvailable())
        {
            return;
        }

        StartRoutine(SpinRoutine());
    }

    private IEnumerator SpinRoutine()
    {
        _spinning = true;
        if (spinButton != null)
        {
            spinButton.interactable = false;
        }

        if (spinCanvasGroup != null)
        {
            spinCanvasGroup.sceneObject.SetActive(true);
            spinCanvasGroup.blocksRaycasts = true;
            spinCanvasGroup.TweenFade(1f, FadeSeconds).SetRecyclable();
        }

        var a = wheel != null ? Clamp0360(wheel.localRotation) : 0f;
        var b = Rng.Range(0, Segments);
        // c is a whole number of segments plus half a segment, so the wheel stops clear of an
        // edge. With a = 40 and b = 3: 40 + 3600 + 90 - 10 + 15 = 3735. The wheel rests at -3735,
        // which equals 225, and 225 / 30 = 7.5 gives segment 7.
        var c = SpinTarget(a, b);
        _currentLabelIndex = SegmentIndex(c);
        if (wheel != null)
        {
            // Writes back the folded angle. After a stop at -3735 the wheel starts from 225, so
            // the wind-up covers 60 degrees instead of more than ten turns.
            wheel.localRotation = a;
            // Set to the starting segment so that the first Update does not tick without an edge
            // passing.
            _lastTickSegment = TickSegment(a);
            // The wind-up goes 60 degrees the other way, the spin overruns the goal by 20 and the
            // settle comes back. As the goal is 15 degrees from an edge, the overrun crosses one
            // and the return crosses it again.
            _spinSequence = Tween.Sequence()
                .Append(wheel.TweenLocalRotate(a + 60f, WindUpSeconds))
                .Append(wheel.TweenLocalRotate(-20f - c, SpinSeconds).SetEase(Ease.OutSine))
                .Append(wheel.TweenLocalRotate(-c, SettleSeconds).SetEase(Ease.OutBack, 3f));
            yield return _spinSequence.WaitForCompletion();
            _spinSequence = null;
        }

        if (effectGenerator != null && effectsContainer != null)
        {
            effectGenerator.StartGenerating(effectsContainer);
        }

        // A list shorter than twelve, or an empty slot, gives no label; the popup then opens with
        // an empty term.
        var label = _currentLabelIndex < labels.Length ? labels[_currentLabelIndex] : null;
        if (popup != null)
        {
            yield return popup.ShowRoutine(label?.term ?? string.Empty);
        }

        tapToContinue?.sceneObject.SetActive(true);
        spinTimer?.sceneObject.SetActive(true);
        var record = PlayRecord.current;
        // The day's spin counts as used from here; until now _spinning alone held off a second
        // one.
        record.dailySpinTimestamp = GameServices.current.dailyClock.currentDayTimestamp;
        PlayRecord.Save();
        GameServices.current.analytics.DailySpin();
        _spinning = false;
    }

    public void TapToContinue() => StartRoutine(TapToContinueRoutine());

    private IEnumerator TapToContinueRoutine()
    {
        tapToContinue?.sceneObject.SetActive(false);
        effectGenerator?.StopGenerating();
        if (popup != null && popup.sceneObject.activeSelf)
        {
            yield return popup.HideRoutine(0f);
        }

        // Clicks stay blocked until the fade is over; only then is the overlay switched off.
        if (spinCanvasGroup != null)
        {
            yield return spinCanvasGroup.TweenFade(0f, FadeSeconds).WaitForCompletion();
            spinCanvasGroup.blocksRaycasts = false;
            spinCanvasGroup.sceneObject.SetActive(false);
        }

        Back();
    }

    public void Back()
    {
        if (_spinning)
        {
            return;
        }

        // Without a menu controller there is no home menu to go to, and the call does nothing.
        var home = MenuController.instanceExists ? MenuController.instance.homeMenu : null;
        if (home != null)
        {
            menuController?.SetCurrentMenu(home, null);
        }
    }

    protected override void Update()
    {
        if (!_spinning || wheel == null)
        {
            return;
        }

        // A change either way counts, so ticks come in both directions, and several edges passed
        // within one frame give one tick. Rounding down keeps the steps even below zero, where the
        // spin ends: 10 gives 0, -10 gives -1.
        var segment = TickSegment(wheel.localRotation);
        if (segment != _lastTickSegment)
        {
            _lastTickSegment = segment;
            spinSound?.Play();
        }
    }

    protected override void OnDestroy()
    {
        // Stops a sequence still running, which could otherwise go on turning a wheel that is
        // gone; after a finished spin the field is null.
        _spinSequence?.Kill();
        base.OnDestroy();
    }

    // Segment edges sit at whole multiples of a segment's angle from the pointer.
    private static int TickSegment(float rotation) => (int)MathF.Floor(rotation / SegmentDegrees);
}
