using System.Numerics;

namespace Peekhaven.Engine.Rendering;

/// <summary>
/// An orthographic camera looking down the z axis from its transform's position. Cameras draw in
/// order of depth, each into its target texture or its viewport rectangle of the window.
/// </summary>
public sealed class Camera : Component
{
    private static readonly List<Camera> Enabled = new();

    public float orthographicSize = 5f;
    public Color backgroundColor = new(0.12f, 0.12f, 0.14f, 1f);
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;

    /// <summary>Bit per scene-object layer; -1 sees everything.</summary>
    public int cullingMask = -1;

    /// <summary>Lower depth draws first.</summary>
    public float depth;

    /// <summary>Viewport as fractions of the target (0..1, origin bottom-left).</summary>
    public Rect rect = new(0, 0, 1, 1);

    /// <summary>
    /// Draw only in frames someone asked for (<see cref="RequestRender"/>) instead of every frame: for
    /// pictures that need not be new each frame.
    /// </summary>
    public bool renderOnRequest;

    private RenderTexture? _targetTexture;
    [NonSerialized]
    private int _enabledOrder;
    [NonSerialized]
    private bool _renderRequested;

    /// <summary>Raised for every camera before it culls, before it draws and after it has drawn.</summary>
    public static event Action<Camera>? onPreCull;

    public static event Action<Camera>? onPreRender;

    public static event Action<Camera>? onPostRender;

    public event Action<Camera>? beforeCull;

    public event Action<Camera>? beforeRender;

    public event Action<Camera>? afterRender;

    /// <summary>The first enabled camera drawing to the window (lowest depth), or null.</summary>
    public static Camera? main
    {
        get
        {
            Camera? best = null;
            foreach (var c in Enabled)
            {
                if (c._targetTexture == null && (best == null || c.depth < best.depth))
                {
                    best = c;
                }
            }

            return best;
        }
    }

    public static IReadOnlyList<Camera> allCameras => Enabled;

    /// <summary>True from <see cref="RequestRender"/> until the camera has drawn in this frame's render.</summary>
    public bool renderRequested => _renderRequested;

    /// <summary>Asks a <see cref="renderOnRequest"/> camera to draw in this frame's render.</summary>
    public void RequestRender() => _renderRequested = true;

    public RenderTexture? targetTexture
    {
        get => _targetTexture;
        set => _targetTexture = value;
    }

    /// <summary>Pixel rectangle of the viewport in its target, origin bottom-left.</summary>
    public Rect pixelRect
    {
        get
        {
            var (w, h) = TargetSize();
            var x0 = (int)MathF.Round(Math.Clamp(rect.xMin, 0f, 1f) * w);
            var y0 = (int)MathF.Round(Math.Clamp(rect.yMin, 0f, 1f) * h);
            var x1 = (int)MathF.Round(Math.Clamp(rect.xMax, 0f, 1f) * w);
            var y1 = (int)MathF.Round(Math.Clamp(rect.yMax, 0f, 1f) * h);
            return new Rect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
    }

    public int pixelWidth => (int)pixelRect.width;

    public int pixelHeight => (int)pixelRect.height;

    public float aspect
    {
        get
        {
            var r = pixelRect;
            return r.height > 0 ? r.width / r.height : 1f;
        }
    }

    /// <summary>The world box this camera shows.</summary>
    public Bounds2D worldBounds => BuildView().worldBox;

    /// <summary>Screen point (pixels, origin bottom-left; z kept as world z) to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var r = pixelRect;
        var box = worldBounds;
        var tx = r.width > 0 ? (screen.X - r.x) / r.width : 0f;
        var ty = r.height > 0 ? (screen.Y - r.y) / r.height : 0f;
        return new Vector3(box.min.X + (tx * box.size.X), box.min.Y + (ty * box.size.Y), transform.position.Z + screen.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var r = pixelRect;
        var box = worldBounds;
        var tx = box.size.X > 0 ? (world.X - box.min.X) / box.size.X : 0f;
        var ty = box.size.Y > 0 ? (world.Y - box.min.Y) / box.size.Y : 0f;
        return new Vector3(r.x + (tx * r.width), r.y + (ty * r.height), world.Z - transform.position.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var box = worldBounds;
        return new Vector3(box.min.X + (viewport.X * box.size.X), box.min.Y + (viewport.Y * box.size.Y), transform.position.Z + viewport.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var box = worldBounds;
        return new Vector3(
            box.size.X > 0 ? (world.X - box.min.X) / box.size.X : 0f,
            box.size.Y > 0 ? (world.Y - box.min.Y) / box.size.Y : 0f,
            world.Z - transform.position.Z);
    }

    /// <summary>Draws this camera now, hooks included.</summary>
    public void Render()
    {
        if (IsDestroyed)
        {
            return;
        }

        Raise(beforeCull, onPreCull);
        var view = BuildView();
        if (view.viewportWidth <= 0 || view.viewportHeight <= 0)
        {
            return;
        }

        Raise(beforeRender, onPreRender);
        RenderPipeline.DrawWorld(view, Graphics.batch);
        Raise(afterRender, onPostRender);
    }

    internal static void RenderAll()
    {
        SortEnabled();
        for (var i = 0; i < Enabled.Count; i++)
        {
            var c = Enabled[i];
            if (c.renderOnRequest && !c._renderRequested)
            {
                continue;
            }

            c._renderRequested = false;
            try
            {
                c.Render();
            }
            catch (Exception e)
            {
                Log.Exception(e);
                if (Graphics.batch.isDrawing)
                {
                    Graphics.batch.End();
                }
            }
        }
    }

    /// <summary>
    /// True when the first camera to draw to the window this frame clears the whole of it itself: a clear
    /// of the window before the cameras would be painted over unseen, and costs the software driver a
    /// full pass over the window.
    /// </summary>
    internal static bool FirstWindowCameraClearsWindow()
    {
        SortEnabled();
        for (var i = 0; i < Enabled.Count; i++)
        {
            var c = Enabled[i];
            if ((c.renderOnRequest && !c._renderRequested) || c._targetTexture != null)
            {
                continue;
            }

            if (c.IsDestroyed || c.clearFlags != CameraClearFlags.SolidColor)
            {
                return false;
            }

            var r = c.pixelRect;
            return r.x == 0 && r.y == 0 && (int)r.width == Screen.width && (int)r.height == Screen.height;
        }

        return false;
    }

    private static void SortEnabled()
    {
        // Few cameras: insertion sort by depth, enable order breaking ties, without allocating.
        for (var i = 1; i < Enabled.Count; i++)
        {
            var c = Enabled[i];
            var j = i - 1;
            while (j >= 0 && (Enabled[j].depth > c.depth || (Enabled[j].depth == c.depth && Enabled[j]._enabledOrder > c._enabledOrder)))
            {
                Enabled[j + 1] = Enabled[j];
                j--;
            }

            Enabled[j + 1] = c;
        }
    }

    internal static void ResetAll()
    {
        Enabled.Clear();
        onPreCull = null;
        onPreRender = null;
        onPostRender = null;
    }

    internal CameraView BuildView()
    {
        var r = pixelRect;
        var p = transform.position;
        return new CameraView
        {
            center = new Vector2(p.X, p.Y),
            orthographicSize = orthographicSize,
            viewportX = (int)r.x,
            viewportY = (int)r.y,
            viewportWidth = (int)r.width,
            viewportHeight = (int)r.height,
            cullingMask = cullingMask,
            clear = clearFlags == CameraClearFlags.SolidColor,
            backgroundColor = backgroundColor,
            target = _targetTexture,
        };
    }

    protected override void OnEnable()
    {
        RenderSystem.EnsureInstalled();
        if (!Enabled.Contains(this))
        {
            _enabledOrder = RenderPipeline.NextSortingId();
            Enabled.Add(this);
        }
    }

    protected override void OnDisable() => Enabled.Remove(this);

    protected override void OnDestroy()
    {
        Enabled.Remove(this);

        // The camera owns its picture: free the GPU target with it.
        if (_targetTexture != null)
        {
            _targetTexture.Release();
            _targetTexture = null;
        }
    }

    private (int w, int h) TargetSize()
        => _targetTexture != null ? (_targetTexture.width, _targetTexture.height) : (Screen.width, Screen.height);

    private void Raise(Action<Camera>? own, Action<Camera>? all)
    {
        try
        {
            own?.Invoke(this);
            all?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
