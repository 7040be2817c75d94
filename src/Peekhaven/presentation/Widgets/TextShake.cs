using System.Numerics;

namespace Peekhaven.Presentation.Widgets;

/// <summary>Every character of the label trembles on its own, with fresh directions every <see cref="shakeDelay"/> seconds.</summary>
public class TextShake : PerCharacterEffect
{
    public float shakeStrength = 2f;
    public float shakeDelay = 0.05f;
    public float intensity = 1f;

    protected override void Advance(float dt)
    {
        _time += dt;
        if (_time < shakeDelay)
        {
            return;
        }

        _time = 0f;
        for (var i = 0; i < _directions.Count; i++)
        {
            _directions[i] = RandomDirection.Next();
        }
    }

    protected override Vector2 Offset(int characterIndex) => _directions[characterIndex] * shakeStrength * intensity;
}
