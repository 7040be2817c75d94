/*
 * Scrolling drives everything through OnScrolled, which moves items round by a whole strip length,
 * scales their inner children by distance from the view's centre, closes the gaps and derives the
 * page from the content's offset. Start must run first: it measures the spacing and sets the ready
 * flag that OnScrolled and SetCurrentPage check. Releasing a drag only raises a flag; Update waits
 * for the glide to slow, picks a target and starts the snap routine, which a new drag cancels.
 */
using System.Collections;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Haptics;
using Peekhaven.Engine.UI;

namespace Peekhaven.Presentation.Widgets;

/// <summary>
/// An endless horizontal strip: items that scroll past one end reappear at the other, items shrink away from the
/// centre with the gaps closed up, and a released drag snaps to the nearest page. Sits on the scroll view's object.
/// </summary>
public class Carousel : Component, IBeginDragHandler, IEndDragHandler
{
    public const float SnapSmoothTime = 0.1f;

    public ScrollRect? scrollRect;
    public float pagingScrollVelocity = 200f;
    public float scrollScaleDistance = 400f;
    public float scrollScaleAmount = 0.3f;
    public int visibleElements = 2;

    /// <summary>
    /// Keeps the order found in Start even when siblings are moved, because page numbers are
    /// indices into it.
    /// </summary>
    private readonly List<RectTransform> _items = new();
    private int _itemCount;
    private float _recordOffsetX;
    private float _disableMarginX;
    private Vector2 _newAnchoredPosition;
    private Routine? _pagingRoutine;
    /// <summary>
    /// Stays true after release, through the glide, until the snap finishes.
    /// </summary>
    private bool _isDragging;
    private bool _wasDragging;
    /// <summary>
    /// -1 matches no page, so the first pass with a nonzero spacing reports its page.
    /// </summary>
    private int _currentPage = -1;
    private bool _ready;

    public int currentPage => _currentPage;

    public float spacing => _recordOffsetX;

    public bool isDragging => _isDragging;

    public bool isSnapping => _pagingRoutine is { isRunning: true };

    protected override void Start()
    {
        scrollRect ??= GetComponent<ScrollRect>();
        if (scrollRect?.content is not { } content)
        {
            Log.Warning("Carousel: no scroll view content");
            return;
        }

        scrollRect.onValueChanged.AddListener(OnScrolled);
        _items.Clear();
        for (var i = 0; i < content.childCount; i++)
        {
            if (content.GetChild(i) is RectTransform rt)
            {
                _items.Add(rt);
            }
        }

        _itemCount = _items.Count;
        // Taken from the first two items, so the rest must be evenly spaced. With fewer than two
        // it is 0, which turns off snapping and page tracking.
        _recordOffsetX = _itemCount > 1 ? _items[1].localPosition.X - _items[0].localPosition.X : 0f;
        // Half the strip: 5 items 300 apart give 750, so an item at 800 moves by 1500 to -700.
        _disableMarginX = _recordOffsetX * _itemCount / 2f;
        _ready = true;
        OnScrolled(Vector2.Zero);
    }

    protected override void OnDestroy() => scrollRect?.onValueChanged.RemoveListener(OnScrolled);

    /// <summary>Called whenever the centred item changes.</summary>
    protected virtual void UpdateCurrentPage(int page) => _currentPage = page;

    public void SetCurrentPage(int page)
    {
        if (!_ready || scrollRect?.content is not { } content || page < 0 || page >= _itemCount)
        {
            return;
        }

        content.anchoredPosition = content.anchoredPosition with { X = -_items[page].localPosition.X };
        // Recorded before OnScrolled, so that pass finds the page unchanged and plays no haptic.
        UpdateCurrentPage(page);
        OnScrolled(Vector2.Zero);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        // A snap left running would keep moving the content during the new drag.
        if (_pagingRoutine != null)
        {
            StopRoutine(_pagingRoutine);
            _pagingRoutine = null;
        }

        _isDragging = true;
        _wasDragging = false;
    }

    public void OnEndDrag(PointerEventData eventData) => _wasDragging = true;

    protected override void Update()
    {
        if (!_wasDragging || scrollRect?.content is not { } content || _recordOffsetX == 0f)
        {
            return;
        }

        var v = scrollRect.velocity.X;
        if (MathF.Abs(v) >= pagingScrollVelocity)
        {
            return;
        }

        _wasDragging = false;
        // Keeps the logarithm below finite and negative; a rate of 1 would make it zero and the
        // division meaningless.
        var rate = Math.Clamp(scrollRect.decelerationRate, 1e-4f, 0.9999f);
        // The logarithm is negative, so this looks ahead in the direction of travel, by half the
        // distance an exponential decay would still cover.
        var rest = content.anchoredPosition.X - (v / (2f * MathF.Log(rate)));
        // Rounds to the nearest multiple of the spacing: with 300, a rest of -440 gives floor(-290
        // / 300) = -1, so -300.
        var target = _recordOffsetX * MathF.Floor((rest + (_recordOffsetX / 2f)) / _recordOffsetX);
        _newAnchoredPosition = new Vector2(target, content.anchoredPosition.Y);
        _pagingRoutine = StartRoutine(PagingRoutine(content));
    }

    private IEnumerator PagingRoutine(RectTransform content)
    {
        scrollRect!.StopMovement();
        var velocity = 0f;
        while (true)
        {
            var x = content.anchoredPosition.X;
            // Smoothing only creeps towards its target, so the last unit is jumped to land exactly
            // on the page.
            if (MathF.Abs(x - _newAnchoredPosition.X) < 1f)
            {
                content.anchoredPosition = content.anchoredPosition with { X = _newAnchoredPosition.X };
                _isDragging = false;
                _pagingRoutine = null;
                yield break;
            }

            // Repeated each step so the scroll view's own velocity doesn't pull against the snap.
            scrollRect.StopMovement();
            var next = MathUtil.SmoothDamp(x, _newAnchoredPosition.X, ref velocity, SnapSmoothTime, Time.unscaledDeltaTime);
            content.anchoredPosition = content.anchoredPosition with { X = next };
            yield return null;
        }
    }

    private void OnScrolled(Vector2 _)
    {
        if (!_ready || scrollRect?.content is not { } content || _itemCount == 0)
        {
            return;
        }

        var view = scrollRect.transform;
        var length = _recordOffsetX * _itemCount;
        foreach (var item in _items)
        {
            var x = view.InverseTransformPoint(item.position).X;
            if (x > _disableMarginX)
            {
                item.anchoredPosition -= new Vector2(length, 0f);
                content.GetChild(content.childCount - 1).SetAsFirstSibling();
                x -= length;
            }
            else if (x < -_disableMarginX)
            {
                item.anchoredPosition += new Vector2(length, 0f);
                content.GetChild(0).SetAsLastSibling();
                x += length;
            }

            // Only the child is scaled and shifted; the item keeps its even spacing, which
            // wrapping and paging rely on. With the defaults, 200 from the centre gives 0.85, and
            // 400 or more gives 0.7.
            if (item.childCount > 0 && item.GetChild(0) is RectTransform child && scrollScaleDistance > 0f)
            {
                var k = 1f - (MathF.Min(MathF.Abs(x), scrollScaleDistance) / scrollScaleDistance * scrollScaleAmount);
                child.localScale = new Vector3(k, k, 1f);
                child.anchoredPosition = Vector2.Zero;
            }
        }

        if (_recordOffsetX == 0f)
        {
            return;
        }

        // Content moves opposite to the page: with spacing 300 and 5 items, an offset of -440
        // gives page 1, and 300 gives -1, wrapped to 4.
        var page = Mod((int)MathF.Floor(((_recordOffsetX / 2f) - content.anchoredPosition.X) / _recordOffsetX), _itemCount);
        // Needs the scales and zeroed child positions set in the loop above.
        CloseGaps(page, view);
        if (page != _currentPage)
        {
            UpdateCurrentPage(page);
            Haptic.Play(HapticType.Selection);
        }
    }

    private void CloseGaps(int page, Transform view)
    {
        var current = _items[page];
        // The centred item goes with the side it leans to, so exactly one of the two loops handles
        // it.
        var atOrRight = view.InverseTransformPoint(current.position).X >= 0f;
        var right = atOrRight ? page : page + 1;
        var left = atOrRight ? page - 1 : page;

        var sum = 0f;
        for (var i = right; i <= page + visibleElements; i++)
        {
            if (Child(_items[Mod(i, _itemCount)]) is not { } c)
            {
                continue;
            }

            // A child shrunk about its centre frees half the lost width on each side. It shifts by
            // its own half plus all the width freed nearer the centre: widths of 300 at scales
            // 0.85 and 0.7 shift by -22.5, then -45 - 45 = -90.
            var shift = -_items[Mod(i, _itemCount)].rect.width * (1f - c.localScale.X) / 2f;
            c.anchoredPosition = new Vector2(sum + shift, 0f);
            sum += 2f * shift;
        }

        sum = 0f;
        for (var j = left; j >= page - visibleElements; j--)
        {
            if (Child(_items[Mod(j, _itemCount)]) is not { } c)
            {
                continue;
            }

            var shift = _items[Mod(j, _itemCount)].rect.width * (1f - c.localScale.X) / 2f;
            c.anchoredPosition = new Vector2(sum + shift, 0f);
            sum += 2f * shift;
        }
    }

    private static RectTransform? Child(RectTransform item) => item.childCount > 0 ? item.GetChild(0) as RectTransform : null;

    /// <summary>
    /// C#'s remainder keeps the sign of a, so -1 of 5 becomes 4 only after adding n; n must be
    /// positive.
    /// </summary>
    private static int Mod(int a, int n) => ((a % n) + n) % n;
}
