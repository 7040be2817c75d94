using System.Numerics;
using Peekhaven.Engine.Rendering;

namespace Peekhaven.Engine.UI;

/// <summary>
/// Base of everything the interface draws: a colour, an optional material, whether it catches pointers,
/// and a mesh in its rect's local space that is rebuilt only when marked dirty or when the rect's size changes.
/// </summary>
public abstract class Graphic : Component
{
    private static readonly List<IMeshModifier> Modifiers = new();
    private static Vertex2D[] _scratch = new Vertex2D[256];

    [NonSerialized]
    private readonly UIMesh _mesh = new();
    private Color _color = Color.white;
    [NonSerialized]
    private bool _meshDirty = true;
    [NonSerialized]
    private Vector2 _builtSize = new(float.NaN);
    [NonSerialized]
    private Color _tint = Color.white;
    [NonSerialized]
    private Color _tintFrom = Color.white;
    [NonSerialized]
    private Color _tintTo = Color.white;
    [NonSerialized]
    private float _tintElapsed;
    [NonSerialized]
    private float _tintDuration;
    [NonSerialized]
    private float _bakedAlpha = 1f;

    // Below this a built vertex alpha is a byte of 63 or less; scaling it up would show its rounding.
    private const float MinScaledAlpha = 0.25f;

    [NonSerialized]
    private Vector2 _localMin;
    [NonSerialized]
    private Vector2 _localMax;

    public Material? material;

    /// <summary>Whether pointers hit this graphic.</summary>
    public bool raycastTarget = true;

    public Color color
    {
        get => _color;
        set
        {
            if (_color == value)
            {
                return;
            }

            // An alpha-only change scales the built vertices at draw time instead of rebuilding them (fades).
            // Vertices built nearly transparent hold too little alpha to scale up from: those are rebuilt.
            var alphaOnly = _color.r == value.r && _color.g == value.g && _color.b == value.b && _bakedAlpha >= MinScaledAlpha;
            _color = value;
            if (!alphaOnly)
            {
                SetVerticesDirty();
            }
        }
    }

    /// <summary>The transition colour a selectable lays over <see cref="color"/> (white = none).</summary>
    public Color tintColor => _tint;

    /// <summary>The texture the mesh samples; white when there is none.</summary>
    public virtual Texture mainTexture => Texture.white;

    /// <summary>The mesh as last built (for tests and text effects).</summary>
    public UIMesh mesh
    {
        get
        {
            EnsureMesh();
            return _mesh;
        }
    }

    public Canvas? canvas => GetComponentInParent<Canvas>();

    public void SetVerticesDirty() => _meshDirty = true;

    public void SetAllDirty() => _meshDirty = true;

    /// <summary>Fades the tint to <paramref name="target"/> over <paramref name="duration"/> seconds of real time.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale = true, bool useAlpha = true)
    {
        _ = ignoreTimeScale;
        if (!useAlpha)
        {
            target.a = _tint.a;
        }

        if (duration <= 0f || !isActiveAndEnabled)
        {
            _tint = _tintTo = target;
            _tintDuration = 0f;
            return;
        }

        _tintFrom = _tint;
        _tintTo = target;
        _tintElapsed = 0f;
        _tintDuration = duration;
    }

    /// <summary>Fades only the tint's alpha.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale = true)
        => CrossFadeColor(_tint.WithAlpha(alpha), duration, ignoreTimeScale);

    /// <summary>True when <paramref name="screenPoint"/> (pixels, y up) lies inside this graphic's rect.</summary>
    public virtual bool Raycast(Vector2 screenPoint)
    {
        var rt = rectTransform;
        if (rt == null)
        {
            return false;
        }

        var local = rt.InverseTransformPoint(new Vector3(screenPoint, 0f));
        return rt.rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>Fills the mesh in local space. Called when dirty or resized.</summary>
    protected abstract void OnPopulateMesh(UIMesh mesh);

    protected override void OnEnable()
    {
        SetVerticesDirty();
    }

    protected Rect GetRect() => rectTransform?.rect ?? new Rect(0, 0, 0, 0);

    internal void EnsureMesh()
    {
        var size = GetRect().size;
        if (!_meshDirty && size == _builtSize && !NeedsRebuild())
        {
            return;
        }

        _builtSize = size;
        _meshDirty = false;
        _mesh.Clear();
        _bakedAlpha = _color.a;
        OnPopulateMesh(_mesh);
        sceneObject.GetComponents(Modifiers);
        foreach (var modifier in Modifiers)
        {
            modifier.ModifyMesh(_mesh);
        }

        Modifiers.Clear();
        OnMeshBuilt();
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var v in _mesh.vertices)
        {
            min = Vector2.Min(min, v.position);
            max = Vector2.Max(max, v.position);
        }

        _localMin = min;
        _localMax = max;
    }

    /// <summary>Extra reasons to rebuild (a font atlas that moved).</summary>
    protected virtual bool NeedsRebuild() => false;

    /// <summary>Hook after a rebuild (labels tell their effects).</summary>
    protected virtual void OnMeshBuilt()
    {
    }

    internal void AdvanceTint(float dt)
    {
        if (_tintDuration <= 0f)
        {
            return;
        }

        _tintElapsed += dt;
        var t = Math.Clamp(_tintElapsed / _tintDuration, 0f, 1f);
        _tint = Color.Lerp(_tintFrom, _tintTo, t);
        if (t >= 1f)
        {
            _tintDuration = 0f;
        }
    }

    /// <summary>Screen box of the mesh (what batching checks for overlaps); false when there is nothing to draw.</summary>
    internal bool TryGetScreenBounds(out Vector2 min, out Vector2 max)
    {
        EnsureMesh();
        min = max = default;
        if (_mesh.indexCount == 0)
        {
            return false;
        }

        var m = transform.localToWorldMatrix;
        var a = Vector2.Transform(_localMin, m);
        var b = Vector2.Transform(new Vector2(_localMin.X, _localMax.Y), m);
        var c = Vector2.Transform(_localMax, m);
        var d = Vector2.Transform(new Vector2(_localMax.X, _localMin.Y), m);
        min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return true;
    }

    /// <summary>Draws into a screen pass with the fade groups' alpha applied.</summary>
    internal void Draw(DrawBatch batch, float alpha)
    {
        EnsureMesh();
        var n = _mesh.vertexCount;
        if (n == 0 || _mesh.indexCount == 0)
        {
            return;
        }

        if (_scratch.Length < n)
        {
            _scratch = new Vertex2D[Math.Max(n, _scratch.Length * 2)];
        }

        var m = transform.localToWorldMatrix;
        var k = _tint * alpha;
        if (_bakedAlpha >= MinScaledAlpha && _color.a != _bakedAlpha)
        {
            k.a *= _color.a / _bakedAlpha;
        }

        var plain = k.r == 1f && k.g == 1f && k.b == 1f && k.a == 1f;
        var src = _mesh.vertices;
        for (var i = 0; i < n; i++)
        {
            var v = src[i];
            var p = Vector3.Transform(new Vector3(v.position, 0f), m);
            v.position = new Vector2(p.X, p.Y);
            if (!plain)
            {
                // Scaling up from the built alpha can pass 255; a plain byte cast would wrap it to nothing.
                v.color = new Color32(Scale(v.color.r, k.r), Scale(v.color.g, k.g), Scale(v.color.b, k.b), Scale(v.color.a, k.a));
            }

            _scratch[i] = v;
        }

        batch.DrawTriangles(mainTexture, material, _scratch.AsSpan(0, n), _mesh.indices);
    }

    private static byte Scale(byte channel, float k) => (byte)MathF.Min((channel * k) + 0.5f, 255f);
}
