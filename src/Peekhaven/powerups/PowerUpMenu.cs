/*
 * Runs the row's opening and folding, and keeps the flower label in step with the manager's
 * currency event. ShowPopupMenu is the gate for both directions: it flips showing, replaces the
 * running sequence and fills a new one through Open or Close, which ends in HideAll. Open leaves
 * the number of visible buttons in buttonsShowing, and Close needs it for its timing. The manager
 * folds the row and switches its button states as a power-up starts or stops.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Text;
using Peekhaven.Engine.Tweening;
using Peekhaven.Engine.UI;
using Peekhaven.Presentation.Widgets;

namespace Peekhaven.PowerUps;

/// <summary>
/// The small row that pops up above the power-up button: one button per owned power-up, and the menu
/// buttons (type None) that are always there. It opens and folds with a grow-and-pop animation.
/// </summary>
public sealed class PowerUpMenu : Component
{
    public bool showing;
    public Image? background;
    public Image? flowerButtonGlow;
    public Image? notebookButtonCover;
    public Transform? buttonParent;
    public float backgroundHeight = 130f;
    public float buttonOffset = 120f;
    public Vector2 backgroundPadding = new(30f, 0f);

    /// <summary>The flower count on the play screen.</summary>
    public Label? powerLevelButtonLabel;

    public int buttonsShowing;
    public PowerUpMenuButton[] buttons = Array.Empty<PowerUpMenuButton>();
    public ShakeButton? flowerMenuButton;
    public bool buttonStatesLocked;

    private Sequence? _showSequence;
    private bool _subscribed;
    /// <summary>
    /// Made once in the constructor, so folding the row creates no new delegate each time.
    /// </summary>
    private readonly Action _hideAll;

    public PowerUpMenu() => _hideAll = HideAll;

    protected override void Awake()
    {
        Subscribe();
        sceneObject.SetActive(false);
        _showSequence = Tween.Sequence();
    }

    // The row's object is inactive most of the time; the label must follow the flowers all the same.
    public void Subscribe()
    {
        if (!_subscribed)
        {
            _subscribed = true;
            PowerUpManager.OnPowerLevelChanged += UpdatePowerLabel;
        }
    }

    protected override void OnDestroy()
    {
        // The event is static and would otherwise keep a destroyed row referenced and called.
        PowerUpManager.OnPowerLevelChanged -= UpdatePowerLabel;
        _showSequence?.Kill();
    }

    protected override void OnEnable()
    {
        if (PowerUpManager.instanceExists)
        {
            // Catches up with the current count whenever the object is switched on.
            UpdatePowerLabel(PowerUpManager.instance.powerUpCurrency);
        }
    }

    public void UpdatePowerLabel(int powerLevel)
    {
        if (powerLevelButtonLabel != null)
        {
            // Twelve characters hold any int: the longest, -2147483648, takes 11.
            Span<char> buffer = stackalloc char[12];
            powerLevel.TryFormat(buffer, out var n, default, System.Globalization.CultureInfo.InvariantCulture);
            // Compares the characters first, so the label is only set when its text differs.
            if (!buffer[..n].SequenceEqual(powerLevelButtonLabel.textSpan))
            {
                powerLevelButtonLabel.SetText(buffer[..n]);
            }
        }
    }

    /// <summary>The flower count jumps a little for each flower counted into it.</summary>
    public void BouncePowerLabel()
    {
        var t = powerLevelButtonLabel?.transform;
        if (t != null)
        {
            // A bounce still running is killed, so flowers in quick succession each restart the
            // jump from 1.5.
            Tweens.Kill(t);
            t.localScale = new Vector3(1.5f, 1.5f, 1f);
            t.TweenScale(1f, 0.15f).SetRecyclable();
        }
    }

    public void Toggle() => ShowPopupMenu(!showing, null);

    public void ShowPopupMenu(bool show) => ShowPopupMenu(show, null);

    public void ShowPopupMenu(bool show, Action? completion)
    {
        // Asking for the state already held does nothing, and the completion passed with it is not
        // called.
        if (show == showing)
        {
            return;
        }

        sceneObject.SetActive(true);
        showing = show;
        // Dropped before its HideAll can switch off a row that is being opened again in mid-fold.
        _showSequence?.Kill();
        var s = Tween.Sequence();
        _showSequence = s;
        if (show)
        {
            Open(s);
        }
        else
        {
            Close(s);
        }

        if (completion != null)
        {
            s.OnComplete(completion);
        }
    }

    private void Open(Sequence s)
    {
        var bg = background?.rectTransform;
        if (bg != null)
        {
            bg.sizeDelta = Vector2.Zero;
        }

        // Doubles as the slot number while the loop runs: with the default offset the visible
        // buttons land at 0, 120 and 240, and hidden ones leave no gap.
        buttonsShowing = 0;
        foreach (var b in buttons)
        {
            if (b.forceShowInMenu || Owned(b.type))
            {
                b.sceneObject.SetActive(true);
                var p = b.transform.localPosition;
                b.transform.localPosition = new Vector3(buttonOffset * buttonsShowing, p.Y, p.Z);
                if (b.buttonImage != null)
                {
                    var t = b.buttonImage.transform;
                    t.localScale = Vector3.Zero;
                    s.Append(t.TweenScale(1f, 0.1f).SetEase(Ease.OutBack, 3f));
                }

                buttonsShowing++;
            }
            else
            {
                b.sceneObject.SetActive(false);
            }
        }

        if (buttonsShowing == 0)
        {
            return;
        }

        // Three buttons at the default sizes give a width of 360, so the parent moves to -180, 65
        // and the background grows to 390 by 130 in 0.225 seconds.
        var w = MathF.Abs(buttonOffset) * buttonsShowing;
        if (buttonParent != null)
        {
            buttonParent.localPosition = new Vector3(-w / 2f, backgroundHeight / 2f, 1f);
        }

        if (bg != null)
        {
            // Added last because its width depends on the count, but prepended so that the
            // background grows before the first button pops.
            s.Prepend(bg.TweenSizeDelta(new Vector2(w + backgroundPadding.X, backgroundHeight), OpenSeconds(buttonsShowing)).SetEase(Ease.OutBack, 3f));
        }
    }

    private void Close(Sequence s)
    {
        // Buttons shrink one after another from last to first, the reverse of how they opened.
        for (var i = buttons.Length - 1; i >= 0; i--)
        {
            var b = buttons[i];
            if (Owned(b.type) && b.buttonImage != null)
            {
                s.Append(b.buttonImage.transform.TweenScale(0f, 0.05f).SetEase(Ease.OutBack, 3f));
            }
        }

        var bg = background?.rectTransform;
        if (bg != null)
        {
            // Inserted at time 0 to run alongside the shrinking buttons; buttonsShowing still
            // holds the count from opening, as HideAll clears it only afterwards.
            s.Insert(0f, bg.TweenSizeDelta(new Vector2(10f, 10f), OpenSeconds(buttonsShowing)).SetEase(Ease.InBack, 3f));
        }

        // Must come last, because the objects have to stay active until their shrinking has been
        // seen.
        s.AppendCallback(_hideAll);
    }

    /// <summary>How long the background takes to grow or shrink for a row of <paramref name="buttons"/>.</summary>
    public static float OpenSeconds(int buttons) => MathF.Max(0.075f * buttons, 0.15f);

    private void HideAll()
    {
        sceneObject.SetActive(false);
        foreach (var b in buttons)
        {
            b.sceneObject.SetActive(false);
        }

        buttonsShowing = 0;
    }

    /// <summary>
    /// None is answered first, so menu buttons count as owned even without a manager; any other
    /// type then counts as not owned.
    /// </summary>
    private static bool Owned(PowerUpType type) => type == PowerUpType.None || (PowerUpManager.instanceExists && PowerUpManager.instance.IsPowerUpPurchased(type));

    public void SetButtonStates(ShakeButton.State state, bool powerUpsOnly)
    {
        // While locked, requests are dropped and not remembered, so unlocking does not apply them
        // later.
        if (buttonStatesLocked)
        {
            return;
        }

        foreach (var b in buttons)
        {
            // With powerUpsOnly set, the menu buttons of type None keep their state while the
            // manager disables or enables the rest.
            if (!powerUpsOnly || b.type != PowerUpType.None)
            {
                b.SetState(state);
            }
        }
    }

    public void SetButtonStateForType(ShakeButton.State state, PowerUpType type)
    {
        if (buttonStatesLocked)
        {
            return;
        }

        foreach (var b in buttons)
        {
            if (b.type == type)
            {
                b.SetState(state);
            }
        }
    }

    public void SetButtonGlowShowingForType(bool shown, PowerUpType type)
    {
        // Glows ignore buttonStatesLocked, and several buttons of the same type all change
        // together.
        foreach (var b in buttons)
        {
            if (b.type == type)
            {
                b.buttonGlow?.sceneObject.SetActive(shown);
            }
        }
    }

    public void SetFlowerButtonGlowShowing(bool shown) => flowerButtonGlow?.sceneObject.SetActive(shown);

    public void SetNotebookButtonCoverColor(Color color)
    {
        if (notebookButtonCover != null)
        {
            notebookButtonCover.color = color;
        }
    }
}
