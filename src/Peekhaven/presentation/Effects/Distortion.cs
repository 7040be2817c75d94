using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;

namespace Peekhaven.Presentation.Effects;

/// <summary>
/// Bends what a camera shows: a hidden camera draws only the normal-carrying sprites into a texture, and
/// the camera's picture is composed onto the screen through the distortion shader reading it.
/// </summary>
public class Distortion : Component
{
    public const string ShaderPath = "shaders/distortion";
    public const string NormalCameraName = "NormalCamera";

    /// <summary>No displacement in the normal picture.</summary>
    public static readonly Color NeutralNormal = new(0.5f, 0.5f, 1f, 1f);

    private static readonly int DistortionTexId = Shader.PropertyToID("_DistortionTex");
    private static readonly int StrengthId = Shader.PropertyToID("_Strength");
    private static readonly int ViewRectId = Shader.PropertyToID("_ViewRect");

    /// <summary>The camera whose picture is bent.</summary>
    public Camera? targetCamera;

    /// <summary>Layers of the sprites that carry distortion normals.</summary>
    public int normalMask;

    public float strength = 0.5f;

    private Camera? _normalCamera;
    private RenderTexture? _normalRT;
    private RenderTexture? _sourceRT;
    private Material? _postEffectMaterial;
    private Camera? _camera;
    private bool _redirected;

    public RenderTexture? normalTexture => _normalRT;

    public Camera? normalCamera => _normalCamera;

    public Material? postEffectMaterial => _postEffectMaterial;

    protected override void Awake()
    {
        try
        {
            // Plain alpha blending on purpose: the camera's picture is opaque, and a blend change before the
            // draw would drop the bound normal texture.
            _postEffectMaterial = new Material(Shader.Load(ShaderPath)) { name = "Distortion", blendMode = BlendMode.Alpha };
        }
        catch (FileNotFoundException e)
        {
            // Without its shader the effect stays off and the camera draws as usual.
            Log.Warning("Distortion is off: " + e.Message);
        }
    }

    protected override void OnEnable()
    {
        _camera = GetComponent<Camera>();
        if (targetCamera != null && _normalCamera == null)
        {
            var hidden = new SceneObject(NormalCameraName);
            hidden.transform.SetParent(targetCamera.transform, false);
            hidden.transform.SetPositionAndRotation(transform.position, transform.rotation);
            _normalCamera = hidden.AddComponent<Camera>();
            _normalCamera.enabled = false;
        }

        if (_camera != null)
        {
            _camera.beforeCull += RedirectToSource;
            _camera.afterRender += AfterRender;
        }
    }

    protected override void OnDisable()
    {
        if (_camera != null)
        {
            _camera.beforeCull -= RedirectToSource;
            _camera.afterRender -= AfterRender;
            RestoreTarget();
        }

        if (_normalCamera != null)
        {
            _normalCamera.targetTexture = null;
            SceneObject.Destroy(_normalCamera.sceneObject);
            _normalCamera = null;
        }

        Release(ref _normalRT);
        Release(ref _sourceRT);
    }

    // The camera draws into a texture of its own this frame instead of straight onto the screen.
    private void RedirectToSource(Camera camera)
    {
        if (_postEffectMaterial == null || _normalCamera == null || camera.targetTexture != null)
        {
            return;
        }

        EnsureSize(ref _sourceRT, Screen.width, Screen.height);
        camera.targetTexture = _sourceRT;
        _redirected = true;
    }

    private void AfterRender(Camera camera)
    {
        if (!_redirected)
        {
            return;
        }

        RestoreTarget();
        RenderNormals();
        Compose(camera);
    }

    private void RestoreTarget()
    {
        if (_redirected && _camera != null)
        {
            _camera.targetTexture = null;
        }

        _redirected = false;
    }

    private void RenderNormals()
    {
        var hidden = _normalCamera!;
        var target = targetCamera!;
        hidden.orthographicSize = target.orthographicSize;
        hidden.rect = target.rect;
        hidden.depth = target.depth;
        hidden.transform.position = target.transform.position;
        hidden.transform.rotation = target.transform.rotation;
        hidden.targetTexture = null;

        // Sized from the camera's own pixels, so a resized window gets a new texture on the next frame.
        var w = Math.Max(1, hidden.pixelWidth);
        var h = Math.Max(1, hidden.pixelHeight);
        EnsureSize(ref _normalRT, w, h);

        hidden.rect = new Rect(0, 0, 1, 1);
        hidden.clearFlags = CameraClearFlags.SolidColor;
        hidden.backgroundColor = NeutralNormal;
        hidden.cullingMask = normalMask;
        hidden.targetTexture = _normalRT;
        hidden.Render();
        hidden.rect = target.rect;
    }

    private void Compose(Camera camera)
    {
        var source = _sourceRT!;
        var material = _postEffectMaterial!;
        var r = camera.pixelRect;
        material.SetTexture(DistortionTexId, _normalRT);
        material.SetFloat(StrengthId, strength);
        material.SetVector(ViewRectId, new Vector4(r.x / source.width, r.y / source.height, r.width / source.width, r.height / source.height));

        var batch = Graphics.batch;
        batch.Begin(null, (int)r.x, (int)r.y, (int)r.width, (int)r.height, r.x, r.xMax, r.y, r.yMax);
        var white = new Color32(255, 255, 255, 255);
        float u0 = r.x / source.width, v0 = r.y / source.height, u1 = r.xMax / source.width, v1 = r.yMax / source.height;
        batch.DrawQuad(
            source,
            material,
            new Vertex2D(r.x, r.y, u0, v0, white),
            new Vertex2D(r.x, r.yMax, u0, v1, white),
            new Vertex2D(r.xMax, r.yMax, u1, v1, white),
            new Vertex2D(r.xMax, r.y, u1, v0, white));
        batch.End();
    }

    private static void EnsureSize(ref RenderTexture? texture, int width, int height)
    {
        if (texture != null && texture.width == width && texture.height == height)
        {
            return;
        }

        Release(ref texture);
        texture = new RenderTexture(width, height, 0);
    }

    private static void Release(ref RenderTexture? texture)
    {
        texture?.Release();
        texture = null;
    }
}
