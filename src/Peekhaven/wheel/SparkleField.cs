using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.UI;

namespace Peekhaven.Wheel;

/// <summary>
/// Twinkling stars over an interface rectangle: each grows, turns and fades at a random spot, then comes back
/// somewhere else while the field runs. Stopping lets the ones showing finish.
/// </summary>
public sealed class SparkleField : Component
{
    public Image?[] sparkles = Array.Empty<Image?>();
    public float lifeSeconds = 0.8f;
    public float size = 70f;

    private RectTransform? _area;
    private float[] _age = Array.Empty<float>();
    private bool _generating;

    public bool isGenerating => _generating;

    /// <summary>Starts (or moves) the field over <paramref name="area"/>; the stars take turns so they never all flash at once.</summary>
    public void StartGenerating(RectTransform area)
    {
        _area = area;
        _generating = true;
        if (_age.Length != sparkles.Length)
        {
            _age = new float[sparkles.Length];
        }

        for (var i = 0; i < sparkles.Length; i++)
        {
            _age[i] = -i * lifeSeconds / Math.Max(1, sparkles.Length);
            var s = sparkles[i];
            if (s != null)
            {
                s.rectTransform!.SetParent(area, false);
                s.rectTransform.localScale = new Vector3(0f, 0f, 1f);
                s.sceneObject.SetActive(true);
                Place(s);
            }
        }
    }

    public void StopGenerating() => _generating = false;

    protected override void Update()
    {
        if (_area == null)
        {
            return;
        }

        var dt = Time.unscaledDeltaTime;
        for (var i = 0; i < sparkles.Length; i++)
        {
            var s = sparkles[i];
            if (s == null || !s.sceneObject.activeSelf)
            {
                continue;
            }

            _age[i] += dt;
            if (_age[i] >= lifeSeconds)
            {
                if (!_generating)
                {
                    s.sceneObject.SetActive(false);
                    continue;
                }

                _age[i] -= lifeSeconds;
                Place(s);
            }

            var t = Math.Clamp(_age[i] / lifeSeconds, 0f, 1f);
            var scale = MathF.Sin(MathF.PI * t);
            s.rectTransform!.localScale = new Vector3(scale, scale, 1f);
            s.rectTransform.localRotation = t * 120f;
        }
    }

    private void Place(Image s)
    {
        var r = _area!.rect;
        var rt = s.rectTransform!;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        var k = Rng.Range(0.5f, 1f);
        rt.sizeDelta = new Vector2(size * k, size * k);
        rt.anchoredPosition = new Vector2((Rng.value - 0.5f) * r.width, (Rng.value - 0.5f) * r.height);
    }
}
