using System.Numerics;

namespace Peekhaven.Presentation.Widgets;

/// <summary>Characters bob back and forth along fixed directions, each a little out of step with its neighbour.</summary>
public class TextWiggle : PerCharacterEffect
{
    public float amplitude = 0.15f;
    public float frequency = 7.67f;
    public float intensity = 1f;

    protected override void Advance(float dt) => _time += dt;

    protected override Vector2 Offset(int characterIndex)
        => _directions[characterIndex] * MathF.Sin((_time * frequency) + characterIndex) * amplitude * intensity;
}
