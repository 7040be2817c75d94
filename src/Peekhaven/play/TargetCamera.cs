using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;

namespace Peekhaven.Play;

/// <summary>
/// Photographs one target into its own square render texture. While it draws, every other target of the
/// level shows its still picture and the map background is drawn grey and faded, so only its own target
/// moves and stands out; the map camera draws everything normally. A target hidden behind a closed door is
/// photographed without the door, so the player knows whom to look for.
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

    private Target? _target;
    private RenderTexture? _renderTexture;
    private Action<Camera>? _beforeCull;
    private Action<Camera>? _beforeRender;
    private Action<Camera>? _afterRender;

    public RenderTexture? renderTexture => _renderTexture;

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
        var existing = camera.targetTexture;
        if (existing != null && existing.width == desiredSize && existing.height == desiredSize)
        {
            _renderTexture = existing;
        }
        else
        {
            existing?.Release();
            _renderTexture = new RenderTexture(desiredSize, desiredSize, 0) { name = $"{name} picture" };
            camera.targetTexture = _renderTexture;
        }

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

    public void SetTarget(Target? target)
    {
        _target = target;
        if (target?.pivot != null)
        {
            var p = target.pivot.position;
            transform.position = new Vector3(p.X, p.Y, transform.position.Z);
        }
    }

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

            if (ReferenceEquals(camera.targetTexture, _renderTexture))
            {
                camera.targetTexture = null;
            }
        }

        _renderTexture?.Release();
        _renderTexture = null;
    }

    private void BeforeCull(Camera _)
    {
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
        }
    }

    private void AfterRender(Camera _)
    {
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
            m.SetFloat(PowerId, 0f);
            m.SetColor(ColorId, Color.white);
        }
    }
}
