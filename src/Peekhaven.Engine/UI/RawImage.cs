using Peekhaven.Engine.Rendering;

namespace Peekhaven.Engine.UI;

/// <summary>Any texture in a rect, render textures included, through a uv rect.</summary>
public class RawImage : Graphic
{
    private Texture? _texture;
    private Rect _uvRect = new(0, 0, 1, 1);

    public Texture? texture
    {
        get => _texture;
        set
        {
            if (!ReferenceEquals(_texture, value))
            {
                _texture = value;
                SetVerticesDirty();
            }
        }
    }

    public Rect uvRect
    {
        get => _uvRect;
        set
        {
            if (_uvRect != value)
            {
                _uvRect = value;
                SetVerticesDirty();
            }
        }
    }

    public override Texture mainTexture => _texture ?? Texture.white;

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        var rect = GetRect();
        // The device flips render targets itself; uv (0, 0) is always the picture's bottom-left as seen.
        var uvMin = _uvRect.min;
        var uvMax = _uvRect.max;
        mesh.AddQuad(rect.min, rect.max, uvMin, uvMax, color);
    }
}
