using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;

namespace Peekhaven.PowerUps;

/// <summary>One step of the hot/cold scale; only the colour is read, the thermometer has its own pictures.</summary>
public sealed class TemperatureData
{
    public Sprite? sprite;
    public Color color = Color.white;
}
