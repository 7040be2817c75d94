/*
 * Keeps the look of one calendar day in step with its state and hands out its reward. Setting
 * state always runs Redraw, which picks the present's picture, the lock and whether the button
 * reacts. The popup menu sets the state on opening, calls GetRewarded to draw and grant an option,
 * then CollectPressed to mark the day open. GetRewarded does not check the state, so its caller
 * must.
 */
using Peekhaven.Engine;
using Peekhaven.Engine.Haptics;
using Peekhaven.Engine.Localization;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.Tweening;
using Peekhaven.Engine.UI;

namespace Peekhaven.DailyRewards;

/// <summary>One day of the calendar: its number, its present (closed, open or locked) and its reward options.</summary>
public sealed class DailyRewardRow : Component
{
    public const float FadeSeconds = 0.1f;
    public const float LockedAlpha = 0.5f;

    public int rewardDay;
    public bool lootBag;
    public Sprite? rewardSprite;
    public Button? button;
    public Image? present;
    public Sprite? closedPresent;
    public Sprite? openPresent;
    public Sprite? presentAnimationRemapSprite;
    public Localize? dayLabel;
    public Label? dayLabelText;
    public Image? presentLock;
    public List<DailyReward> rewardOptions = new();

    private DailyRewardState _state;

    public DailyRewardState state
    {
        get => _state;
        set
        {
            _state = value;
            Redraw();
        }
    }

    protected override void Start() => dayLabel?.SetParameter("NUMBER", rewardDay.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void CollectPressed()
    {
        if (_state != DailyRewardState.unlocked)
        {
            return;
        }

        // Set through the property, not the field, so that Redraw shows the open present and turns
        // the button off.
        state = DailyRewardState.open;
        Haptic.Play(HapticType.HeavyImpact);
    }

    /// <summary>Draws one of the options, every one with the same chance, grants it and returns it; null when the day has none.</summary>
    public DailyReward? GetRewarded()
    {
        // An empty list would leave no valid index to draw; the caller must handle the null.
        if (rewardOptions.Count == 0)
        {
            Log.Warning($"calendar day {rewardDay} has no reward options");
            return null;
        }

        var reward = rewardOptions[Rng.Range(0, rewardOptions.Count)];
        reward.GetRewarded();
        return reward;
    }

    private void Redraw()
    {
        // Hidden for every state first, so only the locked case has to show it again.
        presentLock?.sceneObject.SetActive(false);
        switch (_state)
        {
            case DailyRewardState.open:
                // No fade here: the alpha stays as the previous state left it.
                SetPresent(openPresent);
                SetInteractable(false);
                break;
            case DailyRewardState.unlocked:
                Fade(1f);
                SetPresent(closedPresent);
                SetInteractable(true);
                break;
            case DailyRewardState.locked:
                SetPresent(closedPresent);
                Fade(LockedAlpha);
                presentLock?.sceneObject.SetActive(true);
                SetInteractable(false);
                break;
        }
    }

    private void SetPresent(Sprite? sprite)
    {
        // A day without its own picture keeps the one already shown.
        if (present != null && sprite != null)
        {
            present.sprite = sprite;
        }
    }

    private void SetInteractable(bool on)
    {
        if (button != null)
        {
            button.interactable = on;
        }
    }

    private void Fade(float alpha)
    {
        dayLabelText?.TweenFade(alpha, FadeSeconds).SetRecyclable();
        present?.TweenFade(alpha, FadeSeconds).SetRecyclable();
    }
}
