using System.Collections;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Tweening;
using Peekhaven.Engine.UI;

namespace Peekhaven.Play;

/// <summary>
/// One cell of the target bar: the target's live picture, grey with a small magnifier while it is still to find,
/// in colour with a tick once found; a gold ring marks the current target and a sign one hidden inside something.
/// </summary>
public sealed class TargetCell : Component
{
    public const float SelectedPivotY = 80f;
    public const float SelectedScale = 1.25f;

    public TargetCellButton? button;
    public RectTransform? pivot;
    public RawImage? targetImage;
    public TargetMask? targetMask;
    public Image? outlineLockImage;
    public Image? outlineFoundImage;
    public Image? lockImage;
    public Image? foundImage;

    /// <summary>The ring of the current target's cell, shown while selected.</summary>
    public Image? currentImage;

    /// <summary>The sign of a target behind a door, shown until it is found.</summary>
    public Image? hiddenImage;

    private TargetCamera? _targetCamera;
    private TargetState? _targetState;

    // The cell's own tweens, kept as handles: recycled once over, and never someone else's when stopped later.
    [NonSerialized]
    private TweenHandle _pivotTween;
    [NonSerialized]
    private TweenHandle _scaleTween;
    [NonSerialized]
    private TweenHandle _foundSequence;

    // Made with the cell, not at its first find: every find is some cell's first.
    [NonSerialized]
    private readonly RoutineSteps _found;

    // The layout's slide, driven here rather than by a new tween per cell per layout: a find re-lays
    // out the whole row, and this keeps it from allocating.
    private Vector2 _slideFrom;
    private Vector2 _slideTo;
    private float _slideTime;
    private float _slideDuration;

    public TargetCell() => _found = new RoutineSteps(FoundSteps);

    public TargetCamera? targetCamera => _targetCamera;

    public TargetState? targetState => _targetState;

    public bool isSliding => _slideDuration > 0f;

    /// <summary>Slides the cell to an anchored position (out-quad ease); a newer slide replaces this one.</summary>
    public void SlideTo(Vector2 anchoredPosition, float duration)
    {
        var rt = rectTransform;
        if (rt == null)
        {
            return;
        }

        if (duration <= 0f)
        {
            PlaceAt(anchoredPosition);
            return;
        }

        _slideFrom = rt.anchoredPosition;
        _slideTo = anchoredPosition;
        _slideTime = 0f;
        _slideDuration = duration;
    }

    /// <summary>Puts the cell at an anchored position at once, ending any slide.</summary>
    public void PlaceAt(Vector2 anchoredPosition)
    {
        _slideDuration = 0f;
        if (rectTransform != null)
        {
            rectTransform.anchoredPosition = anchoredPosition;
        }
    }

    protected override void Update()
    {
        if (_slideDuration <= 0f || rectTransform == null)
        {
            return;
        }

        _slideTime += Time.deltaTime;
        var t = Math.Min(_slideTime / _slideDuration, 1f);
        rectTransform.anchoredPosition = Vector2.Lerp(_slideFrom, _slideTo, EaseFunctions.Evaluate(Ease.OutQuad, t));
        if (t >= 1f)
        {
            _slideDuration = 0f;
        }
    }

    public void SetTargetState(TargetState targetState)
    {
        _targetState = targetState;
        targetMask?.SetTargetShape(targetState.target.shape);
        Show(hiddenImage, targetState.state != TargetState.State.Found && targetState.target.door != null);
        if (targetState.state == TargetState.State.Found)
        {
            Show(outlineLockImage, false);
            Show(lockImage, false);
            Show(outlineFoundImage, true);
            Show(foundImage, true);
        }
        else
        {
            if (button != null)
            {
                button.interactable = true;
            }

            Show(outlineLockImage, true);
            Show(lockImage, true);
            Show(outlineFoundImage, false);
            Show(foundImage, false);
        }
    }

    /// <summary>Raises and enlarges the current target's cell; the selected cell cannot be tapped again.</summary>
    public void SetSelected(bool selected)
    {
        if (button != null)
        {
            button.interactable = !selected;
        }

        Show(currentImage, selected);
        _pivotTween.Kill();
        _scaleTween.Kill();
        if (pivot != null)
        {
            _pivotTween = pivot.TweenAnchorPosY(selected ? SelectedPivotY : 0f, 0.3f).SetEase(Ease.OutBack, 3f).Keep();
        }

        _scaleTween = transform.TweenScale(selected ? SelectedScale : 1f, 0.3f).SetEase(Ease.OutBack, 3f).Keep();
    }

    /// <summary>The found animation: the lock look gives way to the found look. Step it as a routine (or nest it in one).</summary>
    public IEnumerator SetFound() => _found.Begin();

    private IEnumerator FoundSteps()
    {
        while (true)
        {
            yield return PlayFound();
            FinishFound();
            yield return RoutineSteps.End;
        }
    }

    /// <summary>Shows the found look and starts the tweens that bring it in; returns them to wait on.</summary>
    private Sequence PlayFound()
    {
        Show(outlineFoundImage, true);
        Show(foundImage, true);
        _foundSequence.Kill();
        var s = Tween.Sequence();
        if (outlineLockImage != null)
        {
            s.Join(outlineLockImage.TweenFade(0f, 0.3f));
        }

        var camera = _targetCamera;
        if (camera != null)
        {
            s.Join(Tween.To<float>(camera, static o => ((TargetCamera)o).backgroundGrayscalePower, static (o, v) => ((TargetCamera)o).backgroundGrayscalePower = v, 0f, 0.3f));
        }

        if (outlineFoundImage != null)
        {
            s.Join(outlineFoundImage.TweenFade(1f, 0.3f).From(0f));
        }

        if (lockImage != null)
        {
            s.Join(lockImage.transform.TweenScale(0f, 0.3f).SetEase(Ease.InBack, 3f));
        }

        if (foundImage != null)
        {
            foundImage.transform.localScale = Vector3.Zero;
            s.Append(foundImage.transform.TweenScale(1f, 0.3f).SetEase(Ease.OutBack, 3f));
        }

        _foundSequence = s.Keep();
        return s;
    }

    /// <summary>Jumps the found animation to its end and tidies up, for a find nobody is left to wait on.</summary>
    internal void CompleteFound()
    {
        _foundSequence.Kill(true);
        FinishFound();

        // A find that never got to play its tweens still ends in the found look.
        if (_targetState != null)
        {
            SetTargetState(_targetState);
            if (_targetState.state == TargetState.State.Found && _targetCamera != null)
            {
                _targetCamera.backgroundGrayscalePower = 0f;
            }
        }
    }

    private void FinishFound()
    {
        Show(outlineLockImage, false);
        Show(lockImage, false);
        Show(hiddenImage, false);

        // The lock look is hidden now; put it back as it was so a later refresh shows it whole.
        if (outlineLockImage != null)
        {
            outlineLockImage.color = outlineLockImage.color.WithAlpha(1f);
        }

        if (lockImage != null)
        {
            lockImage.transform.localScale = Vector3.One;
        }
    }

    /// <summary>Takes a camera from the bar's pool and points it at this cell's target.</summary>
    public void SetCamera(TargetCamera camera)
    {
        _targetCamera = camera;
        camera.backgroundGrayscalePower = _targetState?.state == TargetState.State.Found ? 0f : 1f;
        camera.sceneObject.SetActive(true);
        camera.SetTarget(_targetState?.target);
        camera.display = targetImage;
        if (targetImage != null)
        {
            targetImage.texture = camera.renderTexture;
        }
    }

    public void ClearCamera()
    {
        if (_targetCamera != null)
        {
            _targetCamera.display = null;
        }

        _targetCamera?.sceneObject.SetActive(false);
        _targetCamera = null;
        if (targetImage != null)
        {
            targetImage.texture = null;
        }
    }

    protected override void OnDestroy()
    {
        _pivotTween.Kill();
        _scaleTween.Kill();
        _foundSequence.Kill();
    }

    private static void Show(Graphic? graphic, bool shown) => graphic?.sceneObject.SetActive(shown);
}
