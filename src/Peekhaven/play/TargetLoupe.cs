using System.Collections;
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.Tweening;
using Peekhaven.Engine.UI;

namespace Peekhaven.Play;

/// <summary>The round magnifier fixed on screen: the target camera's picture in a round mask, an inked ring and the match progress.</summary>
public sealed class TargetLoupe : Component
{
    public const float normalSize = 300f;
    public const float mediumSize = 200f;
    public const float smallSize = 150f;
    public const float expandSize = 2250f;

    private static readonly int RadiusId = Peekhaven.Engine.Rendering.Shader.PropertyToID("_Radius");
    private static readonly int ThicknessId = Peekhaven.Engine.Rendering.Shader.PropertyToID("_Thickness");
    private static readonly int AntialiasingId = Peekhaven.Engine.Rendering.Shader.PropertyToID("_Antialiasing");

    public new RectTransform? rectTransform;
    public FadeGroup? canvasGroup;
    public Image? shadow;
    public RawImage? targetImage;
    public TargetMask? targetMask;
    public Image? progress;
    public RectTransform? anchorPoint;

    /// <summary>The sign on the rim that the current target hides inside something (behind a door).</summary>
    public Image? hiddenImage;
    public float defaultOutlineThickness = 0.01f;
    public float defaultOutlineAntialiasing = 0.001f;

    private float _currentSize = normalSize;

    public float currentSize => _currentSize;

    protected override void Awake()
    {
        rectTransform ??= base.rectTransform;
        SetOutline(1f);
    }

    /// <summary>Sizes the loupe for the target's size class; an unknown class keeps the size.</summary>
    public void SetTargetState(TargetState targetState)
    {
        hiddenImage?.sceneObject.SetActive(targetState.target.door != null);
        switch (targetState.target.size)
        {
            case TargetSize.Normal:
                SetSize(normalSize);
                break;
            case TargetSize.Medium:
                SetSize(mediumSize);
                break;
            case TargetSize.Small:
                SetSize(smallSize);
                break;
        }
    }

    /// <summary>Sets the diameter; the outline is rescaled so it keeps the same width on screen.</summary>
    public void SetSize(float size)
    {
        _currentSize = size;
        SetOutline(size / normalSize);
        if (rectTransform != null)
        {
            rectTransform.sizeDelta = new Vector2(size, size);
        }
    }

    public IEnumerator ExpandRoutine() => ChangeSizeRoutine(expandSize, 0.3f, Ease.OutBack);

    public IEnumerator ContractRoutine() => ChangeSizeRoutine(_currentSize, 0.3f, Ease.InBack);

    /// <summary>Animates the diameter and outline together; the remembered size stays.</summary>
    public IEnumerator ChangeSizeRoutine(float size, float duration, Ease ease)
    {
        yield return ChangeSize(size, duration, ease);
    }

    /// <summary><see cref="ExpandRoutine"/> as a tween to wait on: the found sequence grows the loupe on every find without a routine.</summary>
    public Tween Expand() => ChangeSize(expandSize, 0.3f, Ease.OutBack);

    public Tween Contract() => ChangeSize(_currentSize, 0.3f, Ease.InBack);

    /// <summary>One sequence of the outline and the diameter; recycled once it ends, so wait on it and let it go.</summary>
    public Tween ChangeSize(float size, float duration, Ease ease)
    {
        var material = outlineMaterial;
        var k = size / normalSize;
        var sequence = Tween.Sequence().SetRecyclable();
        if (material != null)
        {
            sequence.Join(Tween.To<float>(material, static m => ((Material)m).GetFloat(RadiusId), static (m, v) => ((Material)m).SetFloat(RadiusId, v),
                0.5f - (defaultOutlineThickness / k), duration).SetEase(ease, 2f));
            sequence.Join(Tween.To<float>(material, static m => ((Material)m).GetFloat(ThicknessId), static (m, v) => ((Material)m).SetFloat(ThicknessId, v),
                defaultOutlineThickness / k, duration).SetEase(ease, 2f));
            sequence.Join(Tween.To<float>(material, static m => ((Material)m).GetFloat(AntialiasingId), static (m, v) => ((Material)m).SetFloat(AntialiasingId, v),
                defaultOutlineAntialiasing / k, duration).SetEase(ease, 2f));
        }

        if (rectTransform != null)
        {
            sequence.Join(rectTransform.TweenSizeDelta(new Vector2(size, size), duration).SetEase(ease, 2f));
        }

        return sequence;
    }

    public Peekhaven.Engine.Rendering.Material? outlineMaterial => targetMask?.outlineImage?.material;

    private void SetOutline(float k)
    {
        var material = outlineMaterial;
        if (material == null || k <= 0f)
        {
            return;
        }

        material.SetFloat(RadiusId, 0.5f - (defaultOutlineThickness / k));
        material.SetFloat(ThicknessId, defaultOutlineThickness / k);
        material.SetFloat(AntialiasingId, defaultOutlineAntialiasing / k);
    }
}
