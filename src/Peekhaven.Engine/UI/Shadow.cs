/*
 * Adds an offset, tinted copy of the graphic's triangles when its mesh is modified, and marks the
 * graphic's vertices dirty when a setting or the enabled state changes.
 */
using System.Numerics;

namespace Peekhaven.Engine.UI;

/// <summary>Draws the graphic again underneath itself, offset by <see cref="effectDistance"/> in a flat colour.</summary>
public class Shadow : Component, IMeshModifier
{
    private Color _effectColor = new(0f, 0f, 0f, 0.5f);
    private Vector2 _effectDistance = new(1f, -1f);
    private bool _useGraphicAlpha = true;

    public Color effectColor
    {
        get => _effectColor;
        set
        {
            _effectColor = value;
            Dirty();
        }
    }

    public Vector2 effectDistance
    {
        get => _effectDistance;
        set
        {
            if (_effectDistance != value)
            {
                _effectDistance = value;
                Dirty();
            }
        }
    }

    public bool useGraphicAlpha
    {
        get => _useGraphicAlpha;
        set
        {
            _useGraphicAlpha = value;
            Dirty();
        }
    }

    public void ModifyMesh(UIMesh mesh)
    {
        // While disabled it leaves the mesh alone; OnDisable has marked the vertices dirty so that
        // a rebuild can drop the copy.
        if (isActiveAndEnabled)
        {
            // Copies everything in the mesh so far: a quad's 4 vertices and 6 indices become 8 and
            // 12, and a second shadow makes them 16 and 24.
            mesh.AddCopyUnderneath(_effectDistance, _effectColor, _useGraphicAlpha);
        }
    }

    protected override void OnEnable() => Dirty();

    protected override void OnDisable() => Dirty();

    private void Dirty() => sceneObject?.GetComponent<Graphic>()?.SetVerticesDirty();
}
