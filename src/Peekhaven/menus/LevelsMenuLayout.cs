using System.Numerics;
using Peekhaven.Engine;

namespace Peekhaven.Menus;

/// <summary>
/// Keeps the levels list a comfortable column: as wide as the canvas allows up to a maximum, and on narrow
/// screens drawn smaller rather than squeezed, so titles and bars keep their room.
/// </summary>
public class LevelsMenuLayout : Component
{
    public RectTransform? canvas;
    public RectTransform? list;
    public float margin = 24f;
    public float maxWidth = 640f;
    public float minWidth = 470f;

    /// <summary>Room the list leaves above itself for the title, in canvas units.</summary>
    public float top = 112f;
    public float bottom = 10f;

    private Vector2 _laidOutFor = new(-1f);

    protected override void OnEnable() => Apply(false);

    protected override void LateUpdate() => Apply(false);

    public void Apply(bool force)
    {
        if (canvas == null || list == null)
        {
            return;
        }

        var size = canvas.rect.size;
        if (!force && size == _laidOutFor)
        {
            return;
        }

        _laidOutFor = size;
        var room = MathF.Min(maxWidth, size.X - (2f * margin));
        var scale = MathF.Min(1f, room / minWidth);
        list.localScale = new Vector3(scale, scale, 1f);
        list.anchoredPosition = list.anchoredPosition with { Y = -top };
        var height = (size.Y - top - bottom) / scale;
        list.sizeDelta = new Vector2(room / scale, height - size.Y);
    }
}
