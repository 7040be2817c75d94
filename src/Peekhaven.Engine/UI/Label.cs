using System.Numerics;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.Text;
using FontAsset = Peekhaven.Engine.Text.Font;

namespace Peekhaven.Engine.UI;

/// <summary>
/// Text in a rect with rich tags, alignment, wrapping, overflow and line spacing. Every visible character is
/// one quad in <see cref="Graphic.mesh"/>; effects read <see cref="GetCharacter"/> and move the four
/// vertices at <see cref="GetCharacterVertexIndex"/> each frame. A rebuild (text, size, font change) restores
/// them and raises <see cref="textChanged"/>.
/// </summary>
public class Label : Graphic
{
    private const int MaxVertices = 65536 - 1024;

    [NonSerialized]
    private readonly List<StyledChar> _parsed = new();
    [NonSerialized]
    private readonly TextLayout _layout = new();
    [NonSerialized]
    private readonly TextLayout _measure = new();
    [NonSerialized]
    private int[] _vertexIndex = new int[32];
    // The text is a string, or characters copied in by SetText (then the string is made only when asked for).
    // Both forms are copied with the label, so a copy shows what the original showed.
    private string? _text = "";
    private char[] _chars = Array.Empty<char>();
    private int _charCount;
    private FontAsset? _font;
    private float _fontSize = 36f;
    private TextAlignment _alignment = TextAlignment.UpperLeft;
    private bool _wrap = true;
    private TextOverflow _overflow = TextOverflow.Overflow;
    private float _lineSpacing = 1f;
    private bool _richText = true;
    private bool _shrinkToFit;
    private float _fontSizeMin = 12f;
    [NonSerialized]
    private float _shownFontSize;
    [NonSerialized]
    private Rect _textBounds;
    [NonSerialized]
    private int _fitVersion = -1;
    [NonSerialized]
    private float _fitTextScale = 1f;
    [NonSerialized]
    private FontAsset? _fitFont;
    [NonSerialized]
    private int _fitFontVersion = -1;
    [NonSerialized]
    private Vector2 _fitRectSize;
    [NonSerialized]
    private int _builtAtlasHeight;
    [NonSerialized]
    private int _builtFontVersion;
    [NonSerialized]
    private readonly List<StyledChar> _measureChars = new();
    private int _styleVersion;
    [NonSerialized]
    private object? _prefText;
    [NonSerialized]
    private float _prefWidth = float.NaN;
    [NonSerialized]
    private int _prefVersion = -1;
    [NonSerialized]
    private int _prefFontVersion = -1;
    [NonSerialized]
    private Vector2 _prefResult;

    /// <summary>Used by labels without a font of their own; the game sets it at start-up.</summary>
    public static FontAsset? defaultFont { get; set; }

    /// <summary>The player's text size: every label draws at its font size times this (shrink-to-fit still keeps it in its box).</summary>
    public static float textScale
    {
        get => _textScale;
        set
        {
            var v = float.IsFinite(value) && value > 0f ? value : 1f;
            if (v != _textScale)
            {
                _textScale = v;
                _textScaleVersion++;
            }
        }
    }

    private static float _textScale = 1f;

    static Label() => EngineLoop.ResetCallbacks.Add(() => textScale = 1f);

    private static int _textScaleVersion;
    [NonSerialized]
    private int _builtTextScaleVersion;

    private float scaledFontSize => _fontSize * _textScale;

    /// <summary>Raised after the mesh is rebuilt because the text or layout changed.</summary>
    public event Action<Label>? textChanged;

    public string text
    {
        get => _text ??= new string(_chars, 0, _charCount);
        set => Set(ref _text, value ?? "");
    }

    /// <summary>The text as characters, without making a string.</summary>
    public ReadOnlySpan<char> textSpan => _text != null ? _text.AsSpan() : _chars.AsSpan(0, _charCount);

    /// <summary>
    /// Shows <paramref name="value"/> without making a string: counters that change every frame use it.
    /// The same characters as now change nothing.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(textSpan))
        {
            return;
        }

        if (_chars.Length < value.Length)
        {
            _chars = new char[Math.Max(value.Length, Math.Max(16, _chars.Length * 2))];
        }

        value.CopyTo(_chars);
        _charCount = value.Length;
        _text = null;
        _styleVersion++;
        SetVerticesDirty();
    }

    public FontAsset? font
    {
        get => _font;
        set => Set(ref _font, value);
    }

    public float fontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, MathF.Max(0f, value));
    }

    public TextAlignment alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    public bool enableWordWrapping
    {
        get => _wrap;
        set => Set(ref _wrap, value);
    }

    public TextOverflow overflowMode
    {
        get => _overflow;
        set => Set(ref _overflow, value);
    }

    /// <summary>Multiplies the line height (1 = the font's own).</summary>
    public float lineSpacing
    {
        get => _lineSpacing;
        set => Set(ref _lineSpacing, value);
    }

    public bool richText
    {
        get => _richText;
        set => Set(ref _richText, value);
    }

    /// <summary>
    /// When set, a text too big for the rect is drawn smaller (down to <see cref="fontSizeMin"/>) so it stays
    /// inside; the size is found when the text, style or rect changes, never per frame.
    /// </summary>
    public bool shrinkToFit
    {
        get => _shrinkToFit;
        set => Set(ref _shrinkToFit, value);
    }

    public float fontSizeMin
    {
        get => _fontSizeMin;
        set => Set(ref _fontSizeMin, MathF.Max(0f, value));
    }

    /// <summary>The size the last build drew at: <see cref="fontSize"/>, or less when shrunk to fit.</summary>
    public float shownFontSize
    {
        get
        {
            EnsureMesh();
            return _shownFontSize;
        }
    }

    /// <summary>Box of the drawn glyphs in the rect's local space (zero size when nothing is drawn).</summary>
    public Rect textBounds
    {
        get
        {
            EnsureMesh();
            return _textBounds;
        }
    }

    public FontAsset? activeFont => _font ?? defaultFont;

    /// <summary>&lt;b&gt; runs use the font's bold face when it has one (<see cref="FontAsset.SetBoldFace"/>), else the regular one.</summary>
    private IGlyphSource? activeBold => activeFont?.bold;

    public override Texture mainTexture => activeFont?.texture ?? Texture.white;

    /// <summary>Characters of the last build, tags removed (spaces and line breaks included).</summary>
    public int characterCount
    {
        get
        {
            EnsureMesh();
            return _layout.characters.Count;
        }
    }

    public int lineCount
    {
        get
        {
            EnsureMesh();
            return _layout.lineCount;
        }
    }

    /// <summary>Width the text wants on one line per paragraph.</summary>
    public float preferredWidth => Preferred(textSpan, OwnText, float.PositiveInfinity, 0f).X;

    /// <summary>Height the text needs at the rect's current width.</summary>
    public float preferredHeight => Preferred(textSpan, OwnText, GetRect().width, 0f).Y;

    /// <summary>Preferred width (unwrapped) and height (wrapped at <paramref name="width"/>) of any text in this label's style.</summary>
    public Vector2 GetPreferredValues(string text, float width, float height) => Preferred(text, text, width, height);

    // Stands for the label's own text in the measure cache (its changes bump the style version).
    private static readonly object OwnText = new();

    private Vector2 Preferred(ReadOnlySpan<char> text, object key, float width, float height)
    {
        var f = activeFont;
        if (f == null)
        {
            return Vector2.Zero;
        }

        // Layouts ask every frame; answer from the last measure while nothing changed.
        if (ReferenceEquals(key, _prefText) && width == _prefWidth && _prefVersion == _styleVersion && _prefFontVersion == f.version)
        {
            return _prefResult;
        }

        var chars = _measureChars;
        RichText.Parse(text, color, _fontSize, _richText, chars);
        var settings = Settings(float.IsFinite(width) ? width : 1e9f, height);
        var w = _measure.PreferredWidth(chars, f, activeBold, settings);
        settings.wrap = _wrap && float.IsFinite(width);
        var h = _measure.PreferredHeight(chars, f, activeBold, settings);
        _prefText = key;
        _prefWidth = width;
        _prefVersion = _styleVersion;
        _prefFontVersion = f.version;
        _prefResult = new Vector2(w, h);
        return _prefResult;
    }

    /// <summary>One character of the last build, in the rect's local space.</summary>
    public CharLayout GetCharacter(int index)
    {
        EnsureMesh();
        var c = _layout.characters[index];
        var rect = GetRect();
        var o = new Vector2(rect.xMin, rect.yMax);
        c.min += o;
        c.max += o;
        c.origin += o;
        return c;
    }

    /// <summary>Index of the character's first vertex in the mesh (bottom-left, top-left, top-right, bottom-right), or −1 when it draws nothing.</summary>
    public int GetCharacterVertexIndex(int index)
    {
        EnsureMesh();
        return index >= 0 && index < _layout.characters.Count ? _vertexIndex[index] : -1;
    }

    /// <summary>The mesh's vertices, for effects to move (the change shows from the next draw on).</summary>
    public Span<Vertex2D> vertices
    {
        get
        {
            EnsureMesh();
            return mesh.vertexSpan;
        }
    }

    /// <summary>Rebuilds now, dropping any vertex changes.</summary>
    public void ForceMeshUpdate()
    {
        SetVerticesDirty();
        EnsureMesh();
    }

    /// <summary>Kept for effects written against the usual text API; vertex edits show without it.</summary>
    public void UpdateVertexData()
    {
    }

    protected override bool NeedsRebuild()
    {
        var f = activeFont;
        return (f != null && (f.texture.height != _builtAtlasHeight || f.version != _builtFontVersion))
            || _builtTextScaleVersion != _textScaleVersion;
    }

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        var f = activeFont;
        var rect = GetRect();
        _textBounds = new Rect(rect.center.X, rect.center.Y, 0f, 0f);
        _builtTextScaleVersion = _textScaleVersion;
        if (f == null)
        {
            _shownFontSize = scaledFontSize;
            RichText.Parse(textSpan, color, _shownFontSize, _richText, _parsed);
            _layout.Layout(_parsed, NoGlyphs.Instance, null, Settings(rect.width, rect.height));
            return;
        }

        var bold = activeBold;
        _shownFontSize = _shrinkToFit ? FitSize(f, bold, rect) : scaledFontSize;
        RichText.Parse(textSpan, color, _shownFontSize, _richText, _parsed);
        _layout.Layout(_parsed, f, bold, Settings(rect.width, rect.height));
        var chars = _layout.characters;
        if (_vertexIndex.Length < chars.Count)
        {
            _vertexIndex = new int[Math.Max(chars.Count, _vertexIndex.Length * 2)];
        }

        var origin = new Vector2(rect.xMin, rect.yMax);
        for (var i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            if (mesh.vertexCount + 4 > MaxVertices)
            {
                // One draw holds at most 65536 vertices; the rest of a huge text is dropped, not crashed on.
                Log.Warning($"Label \"{name}\" shows only its first {i} characters ({chars.Count} given)");
                for (; i < chars.Count; i++)
                {
                    _vertexIndex[i] = -1;
                }

                break;
            }

            if (!c.isVisible || !f.TryGetUV(c.codepoint, c.bold && bold != null, out var uvMin, out var uvMax))
            {
                _vertexIndex[i] = -1;
                continue;
            }

            _vertexIndex[i] = mesh.vertexCount;
            mesh.AddQuad(c.min + origin, c.max + origin, uvMin, uvMax, c.color);
        }

        if (InkBox(_layout, out var inkMin, out var inkMax))
        {
            _textBounds = new Rect(inkMin.X + origin.X, inkMin.Y + origin.Y, inkMax.X - inkMin.X, inkMax.Y - inkMin.Y);
        }

        // Glyphs met for the first time were added during layout; remember the atlas they were placed in.
        _builtAtlasHeight = f.texture.height;
        _builtFontVersion = f.version;
    }

    // Largest size from fontSizeMin up to fontSize whose text lies inside the rect; a bisection of a few
    // layouts, run only when the mesh is rebuilt.
    private float FitSize(FontAsset f, IGlyphSource? bold, Rect rect)
    {
        // Colour fades rebuild the mesh every frame; they do not change the fit.
        if (_fitVersion == _styleVersion && ReferenceEquals(_fitFont, f) && _fitFontVersion == f.version && _fitRectSize == rect.size
            && _fitTextScale == _textScale)
        {
            return _shownFontSize;
        }

        _fitTextScale = _textScale;
        _fitVersion = _styleVersion;
        _fitFont = f;
        _fitFontVersion = f.version;
        _fitRectSize = rect.size;
        return FindFitSize(f, bold, rect);
    }

    private float FindFitSize(FontAsset f, IGlyphSource? bold, Rect rect)
    {
        var max = scaledFontSize;
        if (Fits(max, f, bold, rect))
        {
            return max;
        }

        var lo = MathF.Min(_fontSizeMin, max);
        if (!Fits(lo, f, bold, rect))
        {
            return lo;
        }

        var hi = max;
        for (var i = 0; i < 8 && hi - lo > 0.25f; i++)
        {
            var mid = (lo + hi) * 0.5f;
            if (Fits(mid, f, bold, rect))
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    private bool Fits(float size, FontAsset f, IGlyphSource? bold, Rect rect)
    {
        const float slack = 0.5f;
        RichText.Parse(textSpan, color, size, _richText, _measureChars);
        var settings = Settings(rect.width, rect.height);
        settings.overflow = TextOverflow.Overflow;
        _measure.Layout(_measureChars, f, bold, settings);
        if (_measure.width > rect.width + slack || _measure.height > rect.height + slack)
        {
            return false;
        }

        // Glyphs may reach past their advance (italic tails, tall accents): their boxes must fit too.
        return !InkBox(_measure, out var min, out var max)
            || (min.X >= -slack && max.X <= rect.width + slack && max.Y <= slack && min.Y >= -rect.height - slack);
    }

    private static bool InkBox(TextLayout layout, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        var any = false;
        var chars = layout.characters;
        for (var i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            if (c.isVisible)
            {
                min = Vector2.Min(min, c.min);
                max = Vector2.Max(max, c.max);
                any = true;
            }
        }

        return any;
    }

    protected override void OnMeshBuilt() => textChanged?.Invoke(this);

    private TextSettings Settings(float width, float height) => new()
    {
        width = width,
        height = height,
        alignment = _alignment,
        wrap = _wrap,
        overflow = _overflow,
        lineSpacing = _lineSpacing,
    };

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            _styleVersion++;
            SetVerticesDirty();
        }
    }

    private sealed class NoGlyphs : IGlyphSource
    {
        public static readonly NoGlyphs Instance = new();

        public float baseSize => 1f;

        public float ascentRatio => 0.8f;

        public bool TryGetGlyph(int codepoint, out GlyphMetrics metrics)
        {
            metrics = default;
            return false;
        }
    }
}
