/*
 * Builds a sprite's mesh from the settings held here. The property setters go through Set, which
 * marks the mesh dirty only when the stored value really changes; the base class's EnsureMesh then
 * clears the mesh and calls OnPopulateMesh, which picks a UIGeometry builder or FillLinear by
 * type. The mesh and mainTexture both read overrideSprite, which falls back to sprite, so geometry
 * and texture agree.
 */
using System.Numerics;
using Peekhaven.Engine.Rendering;

namespace Peekhaven.Engine.UI;

/// <summary>A sprite in a rect: stretched, nine-sliced, or filled (radial 360°, horizontal, vertical).</summary>
public class Image : Graphic
{
    private Sprite? _sprite;
    private Sprite? _overrideSprite;
    private ImageType _type;
    private bool _preserveAspect;
    private FillMethod _fillMethod = FillMethod.Radial360;
    private FillOrigin _fillOrigin;
    private float _fillAmount = 1f;
    private bool _fillClockwise = true;
    private bool _fillCenter = true;
    private float _pixelsPerUnitMultiplier = 1f;

    public Sprite? sprite
    {
        get => _sprite;
        set => Set(ref _sprite, value);
    }

    /// <summary>Shown instead of <see cref="sprite"/> while set (sprite-swap transitions).</summary>
    public Sprite? overrideSprite
    {
        get => _overrideSprite ?? _sprite;
        set => Set(ref _overrideSprite, value);
    }

    public ImageType type
    {
        get => _type;
        set => Set(ref _type, value);
    }

    public bool preserveAspect
    {
        get => _preserveAspect;
        set => Set(ref _preserveAspect, value);
    }

    public FillMethod fillMethod
    {
        get => _fillMethod;
        set => Set(ref _fillMethod, value);
    }

    /// <summary>Radial: the edge the fill starts from. Horizontal: Left/Right; vertical: Bottom/Top.</summary>
    public FillOrigin fillOrigin
    {
        get => _fillOrigin;
        set => Set(ref _fillOrigin, value);
    }

    /// <summary>0..1; values outside are clamped.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        // Math.Clamp lets NaN through, so NaN is turned into an empty fill first.
        set => Set(ref _fillAmount, float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f));
    }

    public bool fillClockwise
    {
        get => _fillClockwise;
        set => Set(ref _fillClockwise, value);
    }

    public bool fillCenter
    {
        get => _fillCenter;
        set => Set(ref _fillCenter, value);
    }

    public float pixelsPerUnitMultiplier
    {
        get => _pixelsPerUnitMultiplier;
        set => Set(ref _pixelsPerUnitMultiplier, MathF.Max(0.01f, value));
    }

    public override Texture mainTexture => overrideSprite?.texture ?? Texture.white;

    /// <summary>Sizes the rect to the sprite's pixel size (one pixel per unit at 100 pixels per unit).</summary>
    public void SetNativeSize()
    {
        var s = overrideSprite;
        var rt = rectTransform;
        if (s == null || rt == null)
        {
            return;
        }

        // A sprite 200 pixels wide gives 200 units at 100 pixels per unit, and 100 units at 200.
        var size = s.size / (s.pixelsPerUnit / 100f);
        // Joined anchors make sizeDelta the full size; with stretched anchors it would be added to
        // the parent's span.
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = size;
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        var rect = GetRect();
        var min = rect.min;
        var max = rect.max;
        var s = overrideSprite;
        Color32 c = color;
        // A sliced sprite keeps the whole rect, even with preserveAspect set.
        if (_preserveAspect && s != null && _type != ImageType.Sliced)
        {
            (min, max) = UIGeometry.PreserveAspect(min, max, s.size);
        }

        switch (_type)
        {
            // Without a sprite, Sliced falls to the default case and is built like Simple.
            case ImageType.Sliced when s != null:
                UIGeometry.Sliced(mesh, min, max, s, c, _fillCenter, _pixelsPerUnitMultiplier);
                break;
            case ImageType.Filled when _fillMethod == FillMethod.Radial360:
                UIGeometry.Radial(mesh, min, max, s, c, _fillAmount, _fillOrigin, _fillClockwise);
                break;
            // Takes the fill methods other than Radial360, so it must stay below that case.
            case ImageType.Filled:
                FillLinear(mesh, min, max, s, c);
                break;
            default:
                UIGeometry.Simple(mesh, min, max, s, c);
                break;
        }
    }

    private void FillLinear(UIMesh mesh, Vector2 min, Vector2 max, Sprite? s, Color32 c)
    {
        // The mesh stays empty, which makes Draw and TryGetScreenBounds return early.
        if (_fillAmount <= 0f)
        {
            return;
        }

        var axis = _fillMethod == FillMethod.Horizontal ? 0 : 1;
        var fromEnd = axis == 0 ? _fillOrigin == FillOrigin.Right : _fillOrigin == FillOrigin.Top;
        var a = min;
        var b = max;
        // For x from 0 to 200 and a fill of 0.25, len is 50: from the right the quad spans 150 to
        // 200, otherwise 0 to 50.
        var len = (max[axis] - min[axis]) * _fillAmount;
        if (fromEnd)
        {
            a[axis] = max[axis] - len;
        }
        else
        {
            b[axis] = min[axis] + len;
        }

        var size = max - min;
        // UVs are taken relative to the full rect, so a partial fill uncovers the picture instead
        // of squeezing it: the quad from 150 to 200 samples the picture's last quarter.
        Vector2 Uv(Vector2 p) => s == null ? (p - min) / size : s.UVFromPicturePixel((p - min) / size * s.size);
        mesh.AddQuad(a, new Vector2(a.X, b.Y), b, new Vector2(b.X, a.Y),
            Uv(a), Uv(new Vector2(a.X, b.Y)), Uv(b), Uv(new Vector2(b.X, a.Y)), c);
    }

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            SetVerticesDirty();
        }
    }
}
