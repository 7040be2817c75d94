using System.Numerics;
using Peekhaven.Engine;

namespace Peekhaven.Presentation.Widgets;

/// <summary>A drop shadow drawn by its own image behind a control; the distance is where it sits relative to its rest spot.</summary>
public class UIShadow : Component
{
    private Vector2 _rest;
    private bool _hasRest;
    private Vector2 _distance;

    public Vector2 effectDistance
    {
        get => _distance;
        set
        {
            _distance = value;
            if (rectTransform is not { } rt)
            {
                return;
            }

            if (!_hasRest)
            {
                _rest = rt.anchoredPosition - value;
                _hasRest = true;
            }

            rt.anchoredPosition = _rest + value;
        }
    }

    /// <summary>Takes the current placement as the shadow at <paramref name="distance"/>.</summary>
    public void Place(Vector2 distance)
    {
        _distance = distance;
        if (rectTransform is { } rt)
        {
            _rest = rt.anchoredPosition - distance;
            _hasRest = true;
        }
    }
}
