/*
 * Shows one sprite out of an array by index and remembers the last index it accepted.
 */
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.UI;

namespace Peekhaven.PowerUps;

/// <summary>A picture with one sprite per level (the thermometer's mercury).</summary>
public sealed class MultiLevelImage : Component
{
    public Sprite?[] levels = Array.Empty<Sprite?>();
    public Image? image;

    public int level { get; private set; } = -1;

    public void SetLevel(int level)
    {
        // An index out of range or a missing image changes nothing, so level keeps its last
        // accepted value, or -1.
        if (level < 0 || level >= levels.Length || image == null)
        {
            return;
        }

        this.level = level;
        if (image.sprite != levels[level])
        {
            image.sprite = levels[level];
            image.SetNativeSize();
        }
    }
}
