namespace Peekhaven.Engine.Rendering;

/// <summary>
/// A picture on the GPU. It is uploaded on first use, so textures can be made before the window opens;
/// the main-memory copy is dropped after a real upload unless <see cref="keepPixels"/> is set.
/// </summary>
public class Texture
{
    private static Texture? _white;

    private FilterMode _filter;
    private TextureWrapMode _wrap;
    private PixelImage? _pixels;
    private uint _id;
    private int _generation;

    protected Texture(int width, int height)
    {
        this.width = width;
        this.height = height;
        _filter = FilterMode.Bilinear;
        _wrap = TextureWrapMode.Clamp;
    }

    private Texture(PixelImage image, FilterMode filter, TextureWrapMode wrap, bool keepPixels)
        : this(image.width, image.height)
    {
        _pixels = image;
        _filter = filter;
        _wrap = wrap;
        this.keepPixels = keepPixels;
    }

    public string name { get; set; } = "";

    public int width { get; protected set; }

    public int height { get; protected set; }

    public bool keepPixels { get; }

    public bool isDestroyed { get; private set; }

    /// <summary>A 1×1 white texture for untextured shapes.</summary>
    public static Texture white
    {
        get
        {
            if (_white == null)
            {
                var image = new PixelImage(1, 1);
                image.Fill(Color32.white);
                _white = new Texture(image, FilterMode.Point, TextureWrapMode.Clamp, true) { name = "white" };
            }

            return _white;
        }
    }

    public FilterMode filterMode
    {
        get => _filter;
        set
        {
            _filter = value;
            if (_id != 0 && _generation == Graphics.generation)
            {
                Graphics.device.SetTextureSampling(_id, _filter, _wrap);
            }
        }
    }

    public TextureWrapMode wrapMode
    {
        get => _wrap;
        set
        {
            _wrap = value;
            if (_id != 0 && _generation == Graphics.generation)
            {
                Graphics.device.SetTextureSampling(_id, _filter, _wrap);
            }
        }
    }

    /// <summary>Render textures hold their rows bottom-up, so their v coordinate is not flipped at draw time.</summary>
    public virtual bool storedBottomUp => false;

    /// <summary>The pixels, when this texture still holds them (headless, or <see cref="keepPixels"/>).</summary>
    public PixelImage? pixels => _pixels;

    public static Texture FromImage(PixelImage image, FilterMode filter = FilterMode.Bilinear,
        TextureWrapMode wrap = TextureWrapMode.Clamp, bool keepPixels = false)
        => new(image, filter, wrap, keepPixels);

    /// <summary>Loads "pic/path" from content/pic/path.png.</summary>
    public static Texture Load(string resourcePath)
    {
        var file = ContentRoot.Resolve(resourcePath, ".png");
        if (!File.Exists(file))
        {
            throw new FileNotFoundException($"No picture for resource \"{resourcePath}\"", file);
        }

        return new Texture(PixelImage.LoadPng(file), FilterMode.Bilinear, TextureWrapMode.Clamp, false) { name = resourcePath };
    }

    /// <summary>Replaces the pixels (same size).</summary>
    public void SetPixels(PixelImage image)
    {
        if (image.width != width || image.height != height)
        {
            throw new ArgumentException($"Texture is {width}x{height}, image is {image.width}x{image.height}");
        }

        if (_id != 0 && _generation == Graphics.generation)
        {
            Graphics.device.UpdateTexture(_id, image);
            if (keepPixels || Graphics.device.isHeadless)
            {
                _pixels = image;
            }
        }
        else
        {
            _pixels = image;
        }
    }

    /// <summary>The device's id for this texture, uploading it first when needed.</summary>
    public uint GetNativeId()
    {
        if (isDestroyed)
        {
            return white.GetNativeId();
        }

        if (_id == 0 || _generation != Graphics.generation)
        {
            _id = Upload();
            _generation = Graphics.generation;
        }

        return _id;
    }

    public void Destroy()
    {
        if (isDestroyed)
        {
            return;
        }

        ReleaseGpu();
        isDestroyed = true;
        _pixels = null;
    }

    protected virtual uint Upload()
    {
        if (_pixels == null)
        {
            // The pixels went with an earlier device; show something plain rather than fail.
            Log.Warning($"Texture \"{name}\" has no pixels left to upload");
            _pixels = new PixelImage(width, height);
            _pixels.Fill(Color32.white);
        }

        var device = Graphics.device;
        var id = device.CreateTexture(_pixels, _filter, _wrap);
        if (!keepPixels && !device.isHeadless)
        {
            _pixels = null;
        }

        return id;
    }

    protected virtual void ReleaseGpu()
    {
        if (_id != 0 && _generation == Graphics.generation)
        {
            Graphics.device.DestroyTexture(_id);
        }

        _id = 0;
    }

    protected void ForgetNativeId() => _id = 0;

    /// <summary>Queues this texture's GPU objects for release when it was dropped without Destroy.</summary>
    protected virtual void QueueRelease()
    {
        if (_id != 0)
        {
            GpuReleaseQueue.Enqueue(_id, 0, _generation);
        }
    }

    ~Texture()
    {
        if (!isDestroyed)
        {
            QueueRelease();
        }
    }

    public override string ToString() => $"Texture \"{name}\" {width}x{height}";
}
