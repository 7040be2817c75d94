/*
 * Turns codepoints into metrics and texture coordinates, caching each glyph by a key of codepoint
 * and weight. A lookup that misses the cache goes through TryAdd, which asks the faces in order;
 * TryRasterise has raylib draw the one glyph, Place finds room in the CPU atlas and Blit copies
 * the pixels there. The GPU copy lags behind until the texture property is read, so fetch glyphs
 * first, then read the texture and coordinates. Growing the atlas changes its height, which makes
 * coordinates taken earlier stale; version tells callers when to ask again.
 */
using System.Buffers.Binary;
using System.Numerics;
using Peekhaven.Engine.Rendering;
using Raylib_cs;

namespace Peekhaven.Engine.Text;

/// <summary>
/// A TrueType/OpenType font rasterised on the CPU at <see cref="rasterSize"/> pixels and drawn scaled.
/// Glyphs are added on demand, so any codepoint a label shows gets loaded (CJK included); codepoints the
/// main face lacks come from the fallback faces, baseline-matched. An optional bold face (for &lt;b&gt;)
/// lives in the same atlas, so a label mixing weights is still one texture.
/// </summary>
public sealed class Font : IGlyphSource
{
    private const int AtlasWidth = 2048;
    /// <summary>
    /// Height starts at 256 and doubles when full, so five doublings reach this limit.
    /// </summary>
    private const int MaxAtlasHeight = 8192;
    /// <summary>
    /// Empty pixels before each glyph and between shelves, so bilinear filtering does not pull in a
    /// neighbour's edge.
    /// </summary>
    private const int Padding = 2;

    /// <summary>
    /// Bit 30 lies above the highest Unicode codepoint (0x10FFFF), so weight and codepoint share
    /// one int key: bold 'A' is 0x40000041.
    /// </summary>
    private const int BoldBit = 0x40000000;

    /// <summary>
    /// Index 0 is the main face, whose ascent sets the common baseline; the rest are fallbacks in
    /// search order.
    /// </summary>
    private readonly List<Face> _faces = new();
    private Face? _boldFace;
    private BoldView? _boldView;
    private readonly Dictionary<int, Entry> _glyphs = new();
    /// <summary>
    /// Keys that no face could supply, remembered so that repeated lookups do not rasterise again.
    /// Must be cleared whenever a face is added.
    /// </summary>
    private readonly HashSet<int> _missing = new();
    private readonly int[] _one = new int[1];
    private PixelImage _atlas;
    private Texture? _texture;
    /// <summary>
    /// The atlas texture replaced by a taller one, kept until the frame count moves past
    /// _retiredFrame.
    /// </summary>
    private Texture? _retired;
    private int _retiredFrame;
    /// <summary>
    /// True while the CPU atlas holds pixels the current texture has not received.
    /// </summary>
    private bool _dirty;
    /// <summary>
    /// Glyphs are packed left to right on shelves: these hold the used width, the top and the
    /// tallest glyph of the current shelf.
    /// </summary>
    private int _shelfX;
    private int _shelfY;
    private int _shelfHeight;

    public Font(byte[] data, string name, int rasterSize = 64)
    {
        if (rasterSize < 8 || rasterSize > 256)
        {
            throw new ArgumentOutOfRangeException(nameof(rasterSize), "raster size must be 8..256 pixels");
        }

        this.name = name;
        this.rasterSize = rasterSize;
        _faces.Add(new Face(data, name));
        _atlas = new PixelImage(AtlasWidth, 256);
    }

    public string name { get; }

    public int rasterSize { get; }

    public float baseSize => rasterSize;

    public float ascentRatio => _faces[0].ascentRatio;

    /// <summary>Number of glyphs in the atlas.</summary>
    public int glyphCount => _glyphs.Count;

    /// <summary>Bumped whenever glyphs are added (labels lay out again; the atlas may have moved).</summary>
    public int version { get; private set; }

    /// <summary>Loads "fonts/name" from content/fonts/name.ttf or .otf.</summary>
    public static Font Load(string resourcePath)
    {
        foreach (var ext in new[] { ".ttf", ".otf" })
        {
            var file = ContentRoot.Resolve(resourcePath, ext);
            if (File.Exists(file))
            {
                return FromFile(file, resourcePath);
            }
        }

        throw new FileNotFoundException($"No font for resource \"{resourcePath}\"");
    }

    /// <summary>Loads a font and chains fallback faces behind it, all by resource path.</summary>
    public static Font Load(string resourcePath, params string[] fallbackResourcePaths)
    {
        // Binds to the single-argument overload, which C# prefers over an expanded params call, so
        // this does not recurse.
        var font = Load(resourcePath);
        foreach (var fallback in fallbackResourcePaths)
        {
            var file = ContentRoot.Resolve(fallback, ".ttf");
            if (!File.Exists(file))
            {
                // If neither file exists, the .otf path goes on and reading it throws.
                file = ContentRoot.Resolve(fallback, ".otf");
            }

            font.AddFallbackFile(file);
        }

        return font;
    }

    public static Font FromFile(string path, string? name = null, int rasterSize = 64) =>
        new(File.ReadAllBytes(path), name ?? Path.GetFileNameWithoutExtension(path), rasterSize);

    /// <summary>Adds a face searched for codepoints the earlier faces lack.</summary>
    public void AddFallback(byte[] data, string faceName)
    {
        // Faces are told apart by name alone, so adding the same name twice keeps the first data.
        if (_faces.Exists(f => f.name == faceName))
        {
            return;
        }

        _faces.Add(new Face(data, faceName));
        // Codepoints that failed before may exist in the new face. Glyphs already cached keep the
        // face they came from.
        _missing.Clear();
    }

    public void AddFallbackFile(string path) => AddFallback(File.ReadAllBytes(path), Path.GetFileName(path));

    /// <summary>Gives the font a bold face; bold text falls back to the regular fallbacks for what it lacks.</summary>
    public void SetBoldFace(byte[] data, string faceName)
    {
        _boldFace = new Face(data, faceName);
        // The view refers to the font rather than to the face, so one instance keeps working when
        // the bold face is set again.
        _boldView ??= new BoldView(this);
        _missing.Clear();
    }

    public void SetBoldFaceFile(string path) => SetBoldFace(File.ReadAllBytes(path), Path.GetFileName(path));

    /// <summary>The bold face by resource path ("fonts/NotoSans-Bold").</summary>
    public void SetBoldFaceResource(string resourcePath)
    {
        var file = ContentRoot.Resolve(resourcePath, ".ttf");
        SetBoldFaceFile(File.Exists(file) ? file : ContentRoot.Resolve(resourcePath, ".otf"));
    }

    /// <summary>Glyphs of the bold face (null when the font has none).</summary>
    public IGlyphSource? bold => _boldView;

    /// <summary>The atlas on the GPU, updated with any glyphs added since the last call.</summary>
    public Texture texture
    {
        get
        {
            // Runs only when the property is read, so the old atlas goes on the first read in a
            // later frame.
            if (_retired != null && _retiredFrame != Time.frameCount)
            {
                _retired.Destroy();
                _retired = null;
            }

            // Width is fixed, so a height mismatch is enough to show that Place has grown the
            // atlas and a new texture is needed.
            if (_texture == null || _texture.isDestroyed || _texture.height != _atlas.height)
            {
                // Draws already batched this frame may still use the old atlas; free it a frame later.
                _retired?.Destroy();
                _retired = _texture;
                _retiredFrame = Time.frameCount;
                _texture = Texture.FromImage(_atlas, FilterMode.Bilinear, TextureWrapMode.Clamp, keepPixels: true);
                _texture.name = "font " + name;
                // The new texture was made from the whole atlas, so pending glyphs are already in
                // it.
                _dirty = false;
            }
            else if (_dirty)
            {
                _texture.SetPixels(_atlas);
                _dirty = false;
            }

            return _texture;
        }
    }

    public bool HasGlyph(int codepoint) => TryGetGlyph(codepoint, out _);

    public bool TryGetGlyph(int codepoint, out GlyphMetrics metrics) => TryGetGlyph(codepoint, false, out metrics);

    public bool TryGetGlyph(int codepoint, bool boldWeight, out GlyphMetrics metrics)
    {
        // Without a bold face, bold requests use the plain key and share the regular glyph.
        var key = boldWeight && _boldFace != null ? codepoint | BoldBit : codepoint;
        if (_glyphs.TryGetValue(key, out var entry) || TryAdd(key, out entry))
        {
            metrics = entry.metrics;
            return true;
        }

        metrics = default;
        return false;
    }

    /// <summary>Texture coordinates of a glyph's box (bottom-left, top-right).</summary>
    public bool TryGetUV(int codepoint, out Vector2 uvMin, out Vector2 uvMax) => TryGetUV(codepoint, false, out uvMin, out uvMax);

    public bool TryGetUV(int codepoint, bool boldWeight, out Vector2 uvMin, out Vector2 uvMax)
    {
        // The key must be built as in TryGetGlyph. This lookup does not rasterise: a glyph not
        // fetched before gives false.
        var key = boldWeight && _boldFace != null ? codepoint | BoldBit : codepoint;
        if (!_glyphs.TryGetValue(key, out var e))
        {
            uvMin = uvMax = default;
            return false;
        }

        float w = _atlas.width;
        float h = _atlas.height;
        // Atlas rows run downwards while v runs upwards, hence the flip. In a 2048x256 atlas, a
        // 30x40 glyph at (2, 2) spans v from 1 - 42/256 = 0.836 to 1 - 2/256 = 0.992.
        uvMin = new Vector2(e.x / w, 1f - ((e.y + e.h) / h));
        uvMax = new Vector2((e.x + e.w) / w, 1f - (e.y / h));
        return true;
    }

    /// <summary>Loads every codepoint of <paramref name="text"/> now (e.g. while a scene loads).</summary>
    public void RequestCharacters(string text)
    {
        // Runes join surrogate pairs into one codepoint. Only the regular weight is loaded here.
        foreach (var rune in text.EnumerateRunes())
        {
            TryGetGlyph(rune.Value, out _);
        }
    }

    private bool TryAdd(int key, out Entry entry)
    {
        entry = default;
        var codepoint = key & ~BoldBit;
        // Control characters such as line breaks are refused at once, without an entry in the
        // missing set.
        if (_missing.Contains(key) || codepoint < 32)
        {
            return false;
        }

        // Bold: the bold face first, then the regular fallbacks (not the regular main face).
        if ((key & BoldBit) != 0 && _boldFace != null && TryRasterise(_boldFace, codepoint, out entry))
        {
            _glyphs[key] = entry;
            version++;
            return true;
        }

        // A bold codepoint found only in the main face is therefore recorded as missing under its
        // bold key, while the plain key still finds it.
        for (var i = (key & BoldBit) != 0 ? 1 : 0; i < _faces.Count; i++)
        {
            if (TryRasterise(_faces[i], codepoint, out entry))
            {
                _glyphs[key] = entry;
                version++;
                return true;
            }
        }

        _missing.Add(key);
        return false;
    }

    private unsafe bool TryRasterise(Face face, int codepoint, out Entry entry)
    {
        entry = default;
        _one[0] = codepoint;
        GlyphInfo* glyphs;
        // Pins both arrays so the garbage collector cannot move them while native code reads them.
        fixed (byte* data = face.data)
        fixed (int* cps = _one)
        {
            glyphs = Raylib.LoadFontData(data, face.data.Length, rasterSize, cps, 1, FontType.Default);
        }

        if (glyphs == null)
        {
            return false;
        }

        // The glyph array is native memory, so the finally block must free it on each way out,
        // including when Place throws.
        try
        {
            var g = glyphs[0];
            // Neither picture nor advance counts as absent, which lets TryAdd go on to the next
            // face. An advance alone is kept as a blank glyph.
            if (g.Image.Data == null && g.AdvanceX == 0)
            {
                return false;
            }

            var w = g.Image.Data == null ? 0 : g.Image.Width;
            var h = g.Image.Data == null ? 0 : g.Image.Height;
            // Space, ideographic space, tab and no-break space get an empty box whatever picture
            // came back: they use no atlas room and only move the pen.
            var isSpace = codepoint == ' ' || codepoint == 0x3000 || codepoint == '\t' || codepoint == 0xA0;
            if (isSpace)
            {
                w = 0;
                h = 0;
            }

            var (x, y) = w > 0 ? Place(w, h) : (0, 0);
            if (w > 0)
            {
                Blit((byte*)g.Image.Data, g.Image.Width, g.Image.Format, x, y, w, h);
            }

            // Each face puts its own baseline at its own ascent; move fallback glyphs onto the main face's.
            var baselineShift = (ascentRatio - face.ascentRatio) * rasterSize;
            // The shift is 0 for the main face. At raster size 64, with a main ratio of 0.8 and a
            // fallback ratio of 0.75, the fallback glyph moves down by 0.05 * 64 = 3.2 pixels.
            entry = new Entry
            {
                x = x,
                y = y,
                w = w,
                h = h,
                metrics = new GlyphMetrics
                {
                    offsetX = g.OffsetX,
                    offsetY = g.OffsetY + baselineShift,
                    width = w,
                    height = h,
                    advance = g.AdvanceX > 0 ? g.AdvanceX : w,
                },
            };
            return true;
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, 1);
        }
    }

    private (int X, int Y) Place(int w, int h)
    {
        // Starts a new shelf when the glyph would cross the right edge. The first 30x40 glyph
        // lands at (2, 2) and the next at (34, 2); a shelf opened below them puts its glyphs at y
        // = 44.
        if (_shelfX + w + Padding > AtlasWidth)
        {
            _shelfY += _shelfHeight + Padding;
            _shelfX = 0;
            _shelfHeight = 0;
        }

        while (_shelfY + h + Padding > _atlas.height)
        {
            if (_atlas.height * 2 > MaxAtlasHeight)
            {
                // Reaches the caller of TryGetGlyph. The key is then neither cached nor marked
                // missing, so a later lookup tries again.
                throw new InvalidOperationException($"Font \"{name}\" atlas is full ({_glyphs.Count} glyphs)");
            }

            var bigger = new PixelImage(AtlasWidth, _atlas.height * 2);
            // Equal width keeps each row at the same index, so copying to the front leaves the
            // pixel positions in cached entries valid.
            Array.Copy(_atlas.pixels, bigger.pixels, _atlas.pixels.Length);
            _atlas = bigger;
        }

        var at = (_shelfX + Padding, _shelfY + Padding);
        _shelfX += w + Padding;
        _shelfHeight = Math.Max(_shelfHeight, h);
        return at;
    }

    private unsafe void Blit(byte* src, int srcWidth, PixelFormat format, int x, int y, int w, int h)
    {
        var step = format switch
        {
            PixelFormat.UncompressedGrayscale => 1,
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => 0,
        };
        if (step == 0)
        {
            return;
        }

        var dst = _atlas.pixels;
        for (var row = 0; row < h; row++)
        {
            var d = (((y + row) * _atlas.width) + x) * 4;
            var s = row * srcWidth * step;
            for (var col = 0; col < w; col++)
            {
                // Coverage is the last byte of a source pixel: the only one in grayscale, the
                // second in gray-alpha, the fourth in RGBA. It becomes alpha over white, so the
                // colour can come from tinting.
                var a = step == 1 ? src[s + col] : src[s + (col * step) + step - 1];
                dst[d] = 255;
                dst[d + 1] = 255;
                dst[d + 2] = 255;
                dst[d + 3] = a;
                d += 4;
            }
        }

        _dirty = true;
    }

    /// <summary>
    /// Presents the bold weight as a glyph source of its own, over the same cache and atlas and
    /// with the main face's ascent.
    /// </summary>
    private sealed class BoldView : IGlyphSource
    {
        private readonly Font _font;

        public BoldView(Font font) => _font = font;

        public float baseSize => _font.baseSize;

        public float ascentRatio => _font.ascentRatio;

        public bool TryGetGlyph(int codepoint, out GlyphMetrics metrics) => _font.TryGetGlyph(codepoint, true, out metrics);
    }

    private struct Entry
    {
        /// <summary>
        /// Top-left corner in atlas pixels, counted from the top row. Stored as pixels because
        /// texture coordinates change when the atlas grows.
        /// </summary>
        public int x;
        public int y;
        public int w;
        public int h;
        public GlyphMetrics metrics;
    }

    private sealed class Face
    {
        public Face(byte[] data, string name)
        {
            this.name = name;
            this.data = data;
            ascentRatio = ReadAscentRatio(data, name);
        }

        public string name { get; }

        /// <summary>
        /// Kept for the life of the face, since each new glyph is rasterised from these bytes.
        /// </summary>
        public byte[] data { get; }

        public float ascentRatio { get; }

        /// <summary>ascent / (ascent − descent) from the 'hhea' table, as the rasteriser scales by that height.</summary>
        private static float ReadAscentRatio(byte[] data, string name)
        {
            if (data.Length < 12)
            {
                throw new InvalidDataException($"Font \"{name}\" is not a font file");
            }

            var span = data.AsSpan();
            int tables = BinaryPrimitives.ReadUInt16BigEndian(span[4..]);
            for (var i = 0; i < tables; i++)
            {
                // Table records of 16 bytes follow the 12-byte file header; a directory cut short
                // ends the search.
                var rec = 12 + (i * 16);
                if (rec + 16 > data.Length)
                {
                    break;
                }

                if (span[rec] == 'h' && span[rec + 1] == 'h' && span[rec + 2] == 'e' && span[rec + 3] == 'a')
                {
                    // Bytes 8 to 11 of a record give the table's position from the start of the
                    // file.
                    var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(span[(rec + 8)..]);
                    if (offset + 8 > data.Length)
                    {
                        break;
                    }

                    float ascent = BinaryPrimitives.ReadInt16BigEndian(span[(offset + 4)..]);
                    // Signed, and normally negative below the baseline: ascent 800 and descent
                    // -200 give 800 / 1000 = 0.8.
                    float descent = BinaryPrimitives.ReadInt16BigEndian(span[(offset + 6)..]);
                    if (ascent - descent > 0)
                    {
                        return ascent / (ascent - descent);
                    }
                }
            }

            throw new InvalidDataException($"Font \"{name}\" has no horizontal header");
        }
    }
}
