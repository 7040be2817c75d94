using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.UI;

namespace Peekhaven.Play;

/// <summary>
/// Photographs one target into its own square render texture. While it draws, every other target of the
/// level shows its still picture and the map background is drawn grey and faded, so only its own target
/// moves and stands out; the map camera draws everything normally. A target hidden behind a closed door is
/// photographed without the door, so the player knows whom to look for.
/// The picture is kept twice: the camera draws into one while the interface shows the other, drawn in an
/// earlier frame, so showing it never waits for the driver to finish the drawing of the same frame.
/// </summary>
public sealed class TargetCamera : Component
{
    private static readonly int PowerId = Shader.PropertyToID("_Power");
    private static readonly int ColorId = Shader.PropertyToID("_Color");

    public Camera? camera;

    /// <summary>Texture edge in pixels.</summary>
    public int desiredSize = 512;

    /// <summary>Texture pixels per map unit.</summary>
    public float pixelsPerUnit = 256f;

    /// <summary>How grey the map background is drawn in the picture (0 own colours, 1 grey).</summary>
    public float backgroundGrayscalePower = 1f;

    public float backgroundAlpha = 1f;

    /// <summary>The level whose targets and background this camera switches; the game controller sets it.</summary>
    public Level? level;

    /// <summary>The picture on screen; it is pointed at the newest finished picture.</summary>
    public RawImage? display;

    private Target? _target;
    private RenderTexture? _renderTexture;
    private RenderTexture? _drawing;
    private int _drawnFrame = -1;
    private bool _drawingFresh;
    private bool _hasPicture;
    private Action<Camera>? _beforeCull;
    private Action<Camera>? _beforeRender;
    private Action<Camera>? _afterRender;

    // Pictures of earlier sizes, newest first: the loupe's resting sizes and its grown size.
    private const int MaxSpareSizes = 3;
    private readonly List<(RenderTexture shown, RenderTexture drawing)> _spares = new(MaxSpareSizes + 1);

    /// <summary>The picture to show: the newest one finished in an earlier frame.</summary>
    public RenderTexture? renderTexture => _renderTexture;

    /// <summary>True once a picture of the current target has been drawn.</summary>
    public bool hasPicture => _hasPicture;

    public Target? target => _target;

    protected override void Awake()
    {
        camera ??= GetComponent<Camera>();
        Prepare();
    }

    /// <summary>Sets the view size and makes (or keeps) the square texture.</summary>
    public void Prepare()
    {
        if (camera == null)
        {
            return;
        }

        camera.orthographicSize = desiredSize / pixelsPerUnit * 0.5f;
        if (_renderTexture == null || _renderTexture.width != desiredSize)
        {
            var old = camera.targetTexture;
            if (!ReferenceEquals(old, _renderTexture) && !ReferenceEquals(old, _drawing))
            {
                old?.Release();
            }

            _renderTexture?.Release();
            _drawing?.Release();
            _renderTexture = new RenderTexture(desiredSize, desiredSize, 0) { name = $"{name} picture" };
            _drawing = new RenderTexture(desiredSize, desiredSize, 0) { name = $"{name} picture (drawing)" };
            _drawingFresh = false;
            _hasPicture = false;
            if (display != null)
            {
                display.texture = _renderTexture;
            }
        }

        camera.targetTexture = _drawing;

        if (_beforeCull == null)
        {
            _beforeCull = BeforeCull;
            _beforeRender = BeforeRender;
            _afterRender = AfterRender;
            camera.beforeCull += _beforeCull;
            camera.beforeRender += _beforeRender;
            camera.afterRender += _afterRender;
        }
    }

    /// <summary>
    /// Draws the picture at this many pixels a side, framing the same part of the map (a picture no bigger
    /// than it shows on screen costs a fraction of a fixed large one). The picture on screen stays until one
    /// at the new size is finished, and the textures of earlier sizes are kept, so going back and forth
    /// between a few sizes (the loupe growing on a find and shrinking back) makes nothing new.
    /// </summary>
    public void SetPictureSize(int pixels)
    {
        pixels = Math.Max(8, pixels);
        if (pixels == desiredSize && _renderTexture != null)
        {
            return;
        }

        pixelsPerUnit *= (float)pixels / desiredSize;
        desiredSize = pixels;
        if (_renderTexture == null || _drawing == null || camera == null)
        {
            Prepare();
            return;
        }

        _spares.Insert(0, (_renderTexture, _drawing));
        var found = -1;
        for (var i = 1; i < _spares.Count; i++)
        {
            if (_spares[i].shown.width == pixels)
            {
                found = i;
                break;
            }
        }

        if (found >= 0)
        {
            (_renderTexture, _drawing) = _spares[found];
            _spares.RemoveAt(found);
        }
        else
        {
            _renderTexture = new RenderTexture(pixels, pixels, 0) { name = $"{name} picture" };
            _drawing = new RenderTexture(pixels, pixels, 0) { name = $"{name} picture (drawing)" };
        }

        // The first spare is the picture on screen until the new size has one; the oldest go.
        while (_spares.Count > MaxSpareSizes)
        {
            var (shown, drawing) = _spares[^1];
            _spares.RemoveAt(_spares.Count - 1);
            shown.Release();
            drawing.Release();
        }

        _drawingFresh = false;
        _hasPicture = false;
        camera.targetTexture = _drawing;
    }

    public void SetTarget(Target? target)
    {
        if (!ReferenceEquals(target, _target))
        {
            _hasPicture = false;
        }

        _target = target;
        if (target?.pivot != null)
        {
            var p = target.pivot.position;
            transform.position = new Vector3(p.X, p.Y, transform.position.Z);
        }
    }

    /// <summary>Shows the picture drawn in an earlier frame, and draws the next one into the other texture.</summary>
    private void ShowFinished()
    {
        if (!_drawingFresh || Time.frameCount <= _drawnFrame || camera == null)
        {
            return;
        }

        (_renderTexture, _drawing) = (_drawing, _renderTexture);
        _drawingFresh = false;
        camera.targetTexture = _drawing;
        if (display != null)
        {
            display.texture = _renderTexture;
        }
    }

    protected override void LateUpdate() => ShowFinished();

    protected override void OnDestroy()
    {
        if (camera != null)
        {
            if (_beforeCull != null)
            {
                camera.beforeCull -= _beforeCull;
                camera.beforeRender -= _beforeRender;
                camera.afterRender -= _afterRender;
            }

            if (ReferenceEquals(camera.targetTexture, _renderTexture) || ReferenceEquals(camera.targetTexture, _drawing))
            {
                camera.targetTexture = null;
            }
        }

        _renderTexture?.Release();
        _renderTexture = null;
        _drawing?.Release();
        _drawing = null;
        foreach (var (shown, drawing) in _spares)
        {
            shown.Release();
            drawing.Release();
        }

        _spares.Clear();
    }

    private void BeforeCull(Camera _)
    {
        ShowFinished();
        if (level == null)
        {
            return;
        }

        var targets = level.targets;
        for (var i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            if (t != null && !ReferenceEquals(t, _target))
            {
                t.ShowStill(true);
            }
        }

        _target?.door?.HideForPicture(true);
    }

    private void BeforeRender(Camera _)
    {
        var m = level?.backgroundMaterial;
        if (m != null)
        {
            m.SetFloat(PowerId, backgroundGrayscalePower);
            m.SetColor(ColorId, new Color(1f, 1f, 1f, backgroundAlpha));
            m.sameLookAs = backgroundGrayscalePower <= 0f && backgroundAlpha >= 1f ? Material.defaultSprite : null;
        }
    }

    private void AfterRender(Camera _)
    {
        _drawnFrame = Time.frameCount;
        _drawingFresh = true;
        _hasPicture = _target != null;
        if (level == null)
        {
            return;
        }

        var targets = level.targets;
        for (var i = 0; i < targets.Count; i++)
        {
            targets[i]?.ShowStill(false);
        }

        _target?.door?.HideForPicture(false);

        var m = level.backgroundMaterial;
        if (m != null)
        {
            // Own colours and a white tint draw exactly like the plain sprite material, so the map's
            // background, props and targets batch together on each texture page.
            m.SetFloat(PowerId, 0f);
            m.SetColor(ColorId, Color.white);
            m.sameLookAs = Material.defaultSprite;
        }
    }
}
