using System.Collections;
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.Tweening;
using Peekhaven.Engine.UI;

namespace Peekhaven.Shell;

/// <summary>
/// The round wipe that hides scene changes: a full-screen image whose material shows the scene inside
/// "_OuterRadius" (0.7 open, 0 covered) and paper outside it.
/// </summary>
public sealed class CircleWipe : Component
{
    public const float OpenRadius = 0.7f;
    public const string MaterialPath = "shaders/circle_wipe";

    private static readonly int OuterRadiusId = Shader.PropertyToID("_OuterRadius");
    private static readonly int AspectId = Shader.PropertyToID("_Aspect");

    private Material? _material;
    private Tweener<float>? _tween;

    /// <summary>The material the wipe animates; the image's own when it has one.</summary>
    public Material material => _material ??= CaptureMaterial();

    public float outerRadius => material.GetFloat(OuterRadiusId);

    public void Clear() => SetRadius(OpenRadius);

    public void Fill() => SetRadius(0f);

    public IEnumerator FadeOut(float duration) => Animate(OpenRadius, 0f, duration);

    public IEnumerator FadeIn(float duration) => Animate(0f, OpenRadius, duration);

    protected override void LateUpdate()
    {
        // The circle stays round on any window shape.
        var size = Canvas.screenSize;
        material.SetFloat(AspectId, size.Y > 0 ? size.X / size.Y : 1f);
    }

    protected override void OnDestroy() => _tween?.Kill();

    private IEnumerator Animate(float from, float to, float duration)
    {
        yield return WaitForEndOfFrame.Instance;
        SetRadius(from);
        _tween?.Kill();
        _tween = Tween.To(() => material.GetFloat(OuterRadiusId), SetRadius, to, duration).SetUpdate(true);
        yield return _tween;
    }

    private void SetRadius(float radius) => material.SetFloat(OuterRadiusId, radius);

    private Material CaptureMaterial()
    {
        var image = GetComponent<Image>();
        if (image?.material == null)
        {
            var shared = Resources.Load<Material>(MaterialPath);
            var own = shared != null ? new Material(shared) : new Material(Shader.defaultSprite) { name = "circle wipe" };
            if (image != null)
            {
                image.material = own;
            }

            return own;
        }

        return image.material;
    }
}
