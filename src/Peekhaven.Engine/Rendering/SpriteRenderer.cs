/*
 * Turns a sprite and its transform into a world-space quad and hands it to a DrawBatch. Enabling
 * registers the renderer with RenderPipeline; disabling or destroying unregisters it. Draw, bounds
 * and TryGetWorldBounds all rely on Refresh, which recomputes the corners, texture coordinates and
 * box only when the sprite, the transform version or a flip flag has changed. Colour and material
 * are read at draw time, so changing them needs no refresh.
 */
using System.Numerics;

namespace Peekhaven.Engine.Rendering;

/// <summary>Draws one sprite at its transform, sorted with every other world renderer.</summary>
public class SpriteRenderer : Component, IWorldRenderable
{
    public Sprite? sprite;
    public Color color = Color.white;
    public bool flipX;
    public bool flipY;
    public int sortingOrder;

    // Caches below are rebuilt per copy: a copied template must not draw with the original's quad.
    [NonSerialized]
    private readonly Vector2[] _positions = new Vector2[4];
    [NonSerialized]
    private readonly Vector2[] _uvs = new Vector2[4];
    [NonSerialized]
    private readonly Vector2[] _world = new Vector2[4];
    private Material? _material;
    private string _layerName = SortingLayers.DefaultName;
    /// <summary>
    /// Kept in step with _layerName by the sortingLayerName setter, so reading the sort value needs
    /// no lookup by name.
    /// </summary>
    private int _layerValue = SortingLayers.ValueOf(SortingLayers.DefaultName);
    [NonSerialized]
    private SortingGroup? _group;
    [NonSerialized]
    private int _groupVersion = -1;
    [NonSerialized]
    private int _groupStructure = -1;
    [NonSerialized]
    private Sprite? _cachedSprite;
    [NonSerialized]
    private int _cachedVersion = -1;
    [NonSerialized]
    private bool _cachedFlipX;
    [NonSerialized]
    private bool _cachedFlipY;
    [NonSerialized]
    private Bounds2D _bounds;

    public string sortingLayerName
    {
        get => _layerName;
        set
        {
            _layerName = string.IsNullOrEmpty(value) ? SortingLayers.DefaultName : value;
            _layerValue = SortingLayers.ValueOf(_layerName);
        }
    }

    /// <summary>The material drawn with; the sprite material unless one is set.</summary>
    public Material material
    {
        // Setting null brings back the default sprite material.
        get => _material ?? Material.defaultSprite;
        set => _material = value;
    }

    public int renderLayer => sceneObject.layer;

    public int sortingLayerValue => _layerValue;

    int IWorldRenderable.sortingOrder => sortingOrder;

    public float sortingDepth => transform.position.Z;

    public ISortingGroup? sortingGroup
    {
        get
        {
            var v = transform.version;
            // Looked up again when either counter has moved. A null result is remembered too, so a
            // renderer with no group above it does not search on every read.
            if (v != _groupVersion || _groupStructure != SortingGroup.structureVersion)
            {
                _groupVersion = v;
                _groupStructure = SortingGroup.structureVersion;
                _group = SortingGroup.FindGroupAbove(transform);
            }

            return _group;
        }
    }

    public bool isVisible => sprite != null && isActiveAndEnabled;

    /// <summary>World box of the drawn quad.</summary>
    public Bounds2D bounds
    {
        get
        {
            Refresh();
            return _bounds;
        }
    }

    public bool TryGetWorldBounds(out Bounds2D worldBounds)
    {
        // Refresh leaves _bounds untouched when there is no sprite, so this test must come first.
        if (sprite == null)
        {
            worldBounds = default;
            return false;
        }

        Refresh();
        worldBounds = _bounds;
        return true;
    }

    public void Draw(DrawBatch batch)
    {
        if (sprite == null)
        {
            return;
        }

        Refresh();
        Color32 c = color;
        batch.DrawQuad(sprite.texture, material,
            new Vertex2D(_world[0], _uvs[0], c),
            new Vertex2D(_world[1], _uvs[1], c),
            new Vertex2D(_world[2], _uvs[2], c),
            new Vertex2D(_world[3], _uvs[3], c));
    }

    protected override void OnEnable()
    {
        RenderSystem.EnsureInstalled();
        RenderPipeline.Register(this);
    }

    protected override void OnDisable() => RenderPipeline.Unregister(this);

    protected override void OnDestroy() => RenderPipeline.Unregister(this);

    private void Refresh()
    {
        var v = transform.version;
        // The sprite is compared by reference: assigning another sprite object rebuilds the quad,
        // changing something inside the same one does not.
        if (ReferenceEquals(_cachedSprite, sprite) && v == _cachedVersion && _cachedFlipX == flipX && _cachedFlipY == flipY)
        {
            return;
        }

        _cachedSprite = sprite;
        _cachedVersion = v;
        _cachedFlipX = flipX;
        _cachedFlipY = flipY;
        if (sprite == null)
        {
            return;
        }

        sprite.GetQuad(_positions, _uvs, insetHalfTexel: true);
        var m = transform.localToWorldMatrix;
        // Flipping negates local coordinates before the matrix is applied, so the sprite mirrors
        // about its local origin: with flipX, corners at x -0.2 and 0.8 move to 0.2 and -0.8, each
        // keeping its texture coordinate.
        var sx = flipX ? -1f : 1f;
        var sy = flipY ? -1f : 1f;
        for (var k = 0; k < 4; k++)
        {
            var p = _positions[k];
            var x = p.X * sx;
            var y = p.Y * sy;
            // System.Numerics multiplies row vectors, with the translation in M41 and M42; local z
            // is taken as 0. With scale 2 and translation (10, 5), local (1, 1) becomes (12, 7).
            _world[k] = new Vector2((x * m.M11) + (y * m.M21) + m.M41, (x * m.M12) + (y * m.M22) + m.M42);
        }

        _bounds = Bounds2D.FromPoints(_world[0], _world[1], _world[2], _world[3]);
    }
}
