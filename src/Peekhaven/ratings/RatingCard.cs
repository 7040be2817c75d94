using Peekhaven.Engine;
using Peekhaven.Engine.Platform;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.Tweening;
using Peekhaven.Engine.UI;

namespace Peekhaven.Ratings;

/// <summary>
/// The desktop's review service: a card over the game with five stars, a link to the store page and a
/// "later" button. It shows at most one card at a time; the answer is kept on this machine.
/// </summary>
public sealed class RatingCard : Component, IReviewService
{
    public const float FadeDuration = 0.25f;

    /// <summary>The card's canvas; inactive while no card is shown.</summary>
    public SceneObject? root;

    public FadeGroup? fadeGroup;

    /// <summary>One per star, left to right.</summary>
    public Image[] stars = Array.Empty<Image>();

    public Sprite? starEmpty;

    public Sprite? starFull;

    private ReviewInfo? _issued;
    private ReviewInfo? _shown;

    public bool isShown => _shown != null;

    /// <summary>Stars picked on the card that is up (0 before the player picks).</summary>
    public int selectedStars { get; private set; }

    /// <summary>How many cards this service has put up.</summary>
    public int timesShown { get; private set; }

    public ReviewErrorCode RequestReviewFlow(out ReviewInfo? info)
    {
        info = null;
        if (root == null || IsDestroyed)
        {
            return ReviewErrorCode.CardUnavailable;
        }

        if (isShown)
        {
            return ReviewErrorCode.CardAlreadyShown;
        }

        info = _issued = new ReviewInfo(Application.version);
        return ReviewErrorCode.NoError;
    }

    public ReviewErrorCode LaunchReviewFlow(ReviewInfo info)
    {
        if (!ReferenceEquals(info, _issued))
        {
            return ReviewErrorCode.InvalidRequest;
        }

        if (root == null || IsDestroyed)
        {
            return ReviewErrorCode.CardUnavailable;
        }

        _issued = null;
        _shown = info;
        timesShown++;
        SelectStars(0);
        root.SetActive(true);
        if (fadeGroup != null)
        {
            Tweens.Kill(fadeGroup);
            fadeGroup.alpha = 0f;
            fadeGroup.interactable = true;
            fadeGroup.TweenFade(1f, FadeDuration).SetUpdate(true).SetRecyclable();
        }

        Log.Info("rating card shown");
        return ReviewErrorCode.NoError;
    }

    /// <summary>A star pressed: that many stars light up.</summary>
    public void SelectStars(int count)
    {
        selectedStars = Math.Clamp(count, 0, stars.Length);
        for (var i = 0; i < stars.Length; i++)
        {
            stars[i].sprite = i < selectedStars ? starFull : starEmpty;
        }
    }

    /// <summary>The store link: opens the store page in the browser and closes the card.</summary>
    public void OpenStore()
    {
        if (!isShown)
        {
            return;
        }

        var opened = SystemBrowser.Open(StoreAddress.current);
        Close(opened);
    }

    /// <summary>"Later": closes the card, keeping any stars given.</summary>
    public void Later() => Close(false);

    private void Close(bool openedStore)
    {
        if (_shown == null)
        {
            return;
        }

        new ReviewAnswer(selectedStars, openedStore, _shown.version).Save();
        _shown = null;
        if (fadeGroup == null || root == null)
        {
            root?.SetActive(false);
            return;
        }

        fadeGroup.interactable = false;
        var card = root;
        Tweens.Kill(fadeGroup);
        fadeGroup.TweenFade(0f, FadeDuration).SetUpdate(true).OnComplete(() =>
        {
            if (!isShown)
            {
                card.SetActive(false);
            }
        });
    }
}
