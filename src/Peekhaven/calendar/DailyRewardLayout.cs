using System.Numerics;
using Peekhaven.Engine;

namespace Peekhaven.DailyRewards;

/// <summary>
/// Lays the calendar out for a wide window (the seven days in one line) or a tall one (two lines, a taller
/// board, the loot bag's rewards kept on screen). The frame's own fit shrinks it to the window after that.
/// </summary>
public sealed class DailyRewardLayout : Component
{
    public RectTransform? canvas;
    public RectTransform? frame;
    public Vector2 wideSize;
    public Vector2 tallSize;
    public List<RectTransform> elements = new();
    public List<Vector2> wide = new();
    public List<Vector2> tall = new();
    public List<DailyRewardImage> images = new();
    public List<float> wideOffsets = new();
    public List<float> tallOffsets = new();

    private int _shape = -1;

    public bool isTall => _shape == 1;

    protected override void OnEnable() => Apply(false);

    protected override void LateUpdate() => Apply(false);

    public void Apply(bool force)
    {
        if (canvas == null || frame == null)
        {
            return;
        }

        var size = canvas.rect.size;
        var shape = size.X < size.Y * 1.1f ? 1 : 0;
        if (!force && shape == _shape)
        {
            return;
        }

        _shape = shape;
        var tallShape = shape == 1;
        frame.sizeDelta = tallShape ? tallSize : wideSize;
        var spots = tallShape ? tall : wide;
        for (var i = 0; i < elements.Count && i < spots.Count; i++)
        {
            elements[i].anchoredPosition = spots[i];
        }

        var offsets = tallShape ? tallOffsets : wideOffsets;
        for (var i = 0; i < images.Count && i < offsets.Count; i++)
        {
            images[i].xOffsetOnShow = offsets[i];
        }
    }
}
