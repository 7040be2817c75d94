/*
 * Sets the dots' heights from one running clock each frame, keeping their horizontal positions.
 */
using System.Numerics;
using Peekhaven.Engine;

namespace Peekhaven.Leaderboards;

/// <summary>Three dots that bob one after another while something loads.</summary>
public sealed class LoaderDots : Component
{
    public const float Speed = 6f;
    public const float Lag = 0.7f;
    public const float Height = 14f;

    public RectTransform?[] dots = Array.Empty<RectTransform?>();

    private float _time;

    protected override void Update()
    {
        _time += Time.unscaledDeltaTime;
        for (var i = 0; i < dots.Length; i++)
        {
            if (dots[i] is not { } dot)
            {
                continue;
            }

            // Each dot trails its neighbour by 0.7 radians, about 0.12 seconds at this speed;
            // cutting the sine's negative half to 0 makes it rest between hops.
            var lift = MathF.Max(0f, MathF.Sin((_time * Speed) - (i * Lag)));
            var p = dot.anchoredPosition;
            dot.anchoredPosition = new Vector2(p.X, lift * Height);
        }
    }
}
