/*
 * Lists the strip's cards at start-up, then keeps one of them bright and tappable as the page
 * changes. Page changes come in through UpdateCurrentPage, which dims the old card and passes the
 * new one to Highlight; Tint does the colouring for both. Update turns the sparkles on or off when
 * dragging or the scroll rect's enabled state changes, and Highlight moves them to the new card.
 */
using Peekhaven.Engine;
using Peekhaven.Engine.Tweening;
using Peekhaven.Engine.UI;
using Peekhaven.Presentation.Effects;
using Peekhaven.Presentation.Widgets;

namespace Peekhaven.Collectibles;

/// <summary>
/// The face-down cards of the unlock screen on an endless strip: only the centred card takes a tap; the others
/// are dimmed, and the sparkles follow the centred card while the strip is at rest.
/// </summary>
public sealed class CollectibleCardCarousel : Carousel
{
    public static readonly Color Dimmed = new(0.7f, 0.7f, 0.7f, 1f);
    public const float TintSeconds = 0.3f;

    public SkeletalEffectGenerator? effectGenerator;

    private readonly List<CollectibleCardButton> _cards = new();
    private bool _isGenerating;

    public IReadOnlyList<CollectibleCardButton> cards => _cards;

    protected override void Start()
    {
        // In the content's first order, which is how the strip numbers its pages (before it wraps any).
        _cards.Clear();
        if (scrollRect?.content is { } content)
        {
            for (var i = 0; i < content.childCount; i++)
            {
                if (content.GetChild(i).GetComponent<CollectibleCardButton>() is { } button)
                {
                    _cards.Add(button);
                }
            }
        }

        // The list is emptied while base.Start runs, so a page change raised there ends at
        // UpdateCurrentPage's empty-list test instead of starting fades; the instant Highlight
        // below then sets the first look.
        var cards = new List<CollectibleCardButton>(_cards);
        _cards.Clear();
        base.Start();
        _cards.AddRange(cards);
        foreach (var c in _cards)
        {
            c.card?.ResetDragVelocity();
        }

        Highlight(currentPage < 0 ? 0 : currentPage, instant: true);
    }

    /// <summary>
    /// Hides the base method instead of overriding it, so a call through a Carousel reference skips
    /// the resets. Without them the cards would take the jump to another page for movement and
    /// lean.
    /// </summary>
    public new void SetCurrentPage(int page)
    {
        base.SetCurrentPage(page);
        foreach (var c in _cards)
        {
            c.card?.ResetDragVelocity();
        }
    }

    protected override void UpdateCurrentPage(int page)
    {
        // Read before the base call, which may change currentPage. Highlight dims the other cards
        // only when instant, so the card being left must be dimmed here.
        var old = currentPage;
        base.UpdateCurrentPage(page);
        if (_cards.Count == 0)
        {
            return;
        }

        if (old >= 0 && old < _cards.Count && old != page)
        {
            Tint(_cards[old], false, instant: false);
        }

        Highlight(page, instant: false);
    }

    private void Highlight(int page, bool instant)
    {
        for (var i = 0; i < _cards.Count; i++)
        {
            if (i != page && instant)
            {
                Tint(_cards[i], false, instant: true);
            }
        }

        if (page < 0 || page >= _cards.Count)
        {
            return;
        }

        Tint(_cards[page], true, instant);
        if (effectGenerator != null && _cards[page].card is { } card)
        {
            effectGenerator.rect = card.rectTransform;
            if (_isGenerating)
            {
                effectGenerator.StartGenerating();
            }
        }
    }

    private static void Tint(CollectibleCardButton button, bool current, bool instant)
    {
        if (button.button != null)
        {
            button.button.interactable = current;
        }

        if (button.card?.back is not { } back)
        {
            return;
        }

        // An earlier fade on this image would go on writing its colour; SetTarget below is what
        // lets this call find it.
        Tweens.Kill(back);
        var colour = current ? Color.white : Dimmed;
        if (instant)
        {
            back.color = colour;
        }
        else
        {
            back.TweenColor(colour, TintSeconds).SetTarget(back);
        }
    }

    protected override void Update()
    {
        base.Update();
        var generate = !isDragging && scrollRect is { } s && s.enabled;
        if (generate != _isGenerating)
        {
            _isGenerating = generate;
            if (generate)
            {
                effectGenerator?.StartGenerating();
            }
            else
            {
                effectGenerator?.StopGenerating();
            }
        }
    }

    protected override void OnDisable()
    {
        // Cleared so that the first Update after enabling sees a change and starts the sparkles
        // again.
        _isGenerating = false;
        effectGenerator?.StopGenerating();
    }
}
