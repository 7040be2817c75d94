/*
 * Keeps a shader together with a small list of values for it. The by-name setters and getters turn
 * the name into an id through Shader.PropertyToID and reach the id versions; setters end in Set
 * and getters in Find. Set raises version, so code that remembers a material together with its
 * version can tell when its copy of the values is stale. Load builds a material from a JSON file
 * through the same setters.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Peekhaven.Engine.Rendering;

/// <summary>
/// A shader plus named float, colour, vector and texture values ("_Power", "_Color", "_Radius", …).
/// Values are kept whether or not the shader uses them; the device sets the ones it declares.
/// </summary>
public sealed class Material
{
    public static readonly int ColorId = Shader.PropertyToID("_Color");

    private static Material? _defaultSprite;

    /// <summary>
    /// Holds one entry per id, in the order the ids were first set, since Set replaces an entry in
    /// place. Lookups walk the list, so their cost grows with the number of values.
    /// </summary>
    private readonly List<MaterialProperty> _properties = new();
    private Material? _sameLookAs;

    public Material(Shader shader)
    {
        this.shader = shader ?? throw new ArgumentNullException(nameof(shader));
        name = shader.name;
    }

    /// <summary>
    /// Copies the property structs into this material's own list, so later value changes to either
    /// one leave the other alone, while the shader and textures stay shared. version starts again
    /// at 0 and sameLookAs stays null, so a cache must compare the material reference as well as
    /// the version.
    /// </summary>
    public Material(Material source)
    {
        shader = source.shader;
        name = source.name;
        blendMode = source.blendMode;
        _properties.AddRange(source._properties);
    }

    public string name { get; set; }

    public Shader shader { get; set; }

    public BlendMode blendMode { get; set; } = BlendMode.Alpha;

    /// <summary>Changes whenever a value changes; the batch uses it to split draws.</summary>
    public int version { get; private set; }

    /// <summary>
    /// A material that draws the very same picture while this one's values stay as they are (an effect at
    /// zero, a white tint). The batch draws with it instead, so neighbouring sprites that use it share a draw
    /// call. Whoever changes the values away from that look clears it.
    /// </summary>
    public Material? sameLookAs
    {
        get => _sameLookAs;
        set
        {
            if (!ReferenceEquals(value, _sameLookAs))
            {
                // Naming the material itself stores null, so the link never points back at its
                // owner.
                _sameLookAs = ReferenceEquals(value, this) ? null : value;
                version++;
            }
        }
    }

    /// <summary>The material sprites and interface images use unless they name another.</summary>
    public static Material defaultSprite => _defaultSprite ??= new Material(Shader.defaultSprite) { name = "Sprite-Default" };

    public Color color
    {
        // White is the answer only when no value is set and the shader declares no _Color.
        get => HasProperty(ColorId) ? GetColor(ColorId) : Color.white;
        set => SetColor(ColorId, value);
    }

    public int propertyCount => _properties.Count;

    public MaterialProperty GetPropertyAt(int index) => _properties[index];

    public bool HasProperty(string propertyName) => HasProperty(Shader.PropertyToID(propertyName));

    /// <summary>True when a value is set or the shader declares the uniform.</summary>
    public bool HasProperty(int id) => Find(id) >= 0 || shader.HasUniform(Shader.PropertyName(id));

    public void SetFloat(string propertyName, float value) => SetFloat(Shader.PropertyToID(propertyName), value);

    public void SetFloat(int id, float value) => Set(id, MaterialPropertyKind.Float, new Vector4(value, 0, 0, 0), null);

    public float GetFloat(string propertyName) => GetFloat(Shader.PropertyToID(propertyName));

    /// <summary>
    /// The getters don't check the kind. This one reads X, so for a colour's id it returns the red
    /// part; an id that was never set gives 0.
    /// </summary>
    public float GetFloat(int id)
    {
        var i = Find(id);
        return i >= 0 ? _properties[i].value.X : 0f;
    }

    /// <summary>
    /// Stored as a float, so whole numbers are all exact only up to 16,777,216; 16,777,217 comes
    /// back from GetInt as 16,777,216.
    /// </summary>
    public void SetInt(string propertyName, int value) => SetFloat(propertyName, value);

    /// <summary>
    /// The cast drops the fraction toward zero: a stored 2.9 reads as 2 and -2.9 as -2.
    /// </summary>
    public int GetInt(string propertyName) => (int)GetFloat(propertyName);

    public void SetColor(string propertyName, Color value) => SetColor(Shader.PropertyToID(propertyName), value);

    public void SetColor(int id, Color value) => Set(id, MaterialPropertyKind.Color, new Vector4(value.r, value.g, value.b, value.a), null);

    public Color GetColor(string propertyName) => GetColor(Shader.PropertyToID(propertyName));

    public Color GetColor(int id)
    {
        var i = Find(id);
        if (i < 0)
        {
            return Color.clear;
        }

        var v = _properties[i].value;
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    public void SetVector(string propertyName, Vector4 value) => SetVector(Shader.PropertyToID(propertyName), value);

    public void SetVector(int id, Vector4 value) => Set(id, MaterialPropertyKind.Vector, value, null);

    public Vector4 GetVector(string propertyName) => GetVector(Shader.PropertyToID(propertyName));

    public Vector4 GetVector(int id)
    {
        var i = Find(id);
        return i >= 0 ? _properties[i].value : Vector4.Zero;
    }

    public void SetTexture(string propertyName, Texture? value) => SetTexture(Shader.PropertyToID(propertyName), value);

    /// <summary>
    /// A null texture still makes an entry, so HasProperty is true afterwards; the raylib device
    /// uses Texture.white for it.
    /// </summary>
    public void SetTexture(int id, Texture? value) => Set(id, MaterialPropertyKind.Texture, Vector4.Zero, value);

    public Texture? GetTexture(string propertyName) => GetTexture(Shader.PropertyToID(propertyName));

    public Texture? GetTexture(int id)
    {
        var i = Find(id);
        return i >= 0 ? _properties[i].texture : null;
    }

    /// <summary>Loads x.material.json: <c>{ "shader": "shaders/name", "floats": {}, "colors": {}, "textures": {} }</c>.</summary>
    public static Material Load(string resourcePath)
    {
        var file = ContentRoot.Resolve(resourcePath, ".material.json");
        if (!File.Exists(file))
        {
            throw new FileNotFoundException($"No material for resource \"{resourcePath}\"", file);
        }

        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        var root = doc.RootElement;
        // A missing or non-string shader entry selects the default sprite shader instead of
        // failing.
        var shader = root.TryGetProperty("shader", out var s) && s.ValueKind == JsonValueKind.String
            ? Shader.Load(s.GetString()!)
            : Shader.defaultSprite;
        var material = new Material(shader) { name = resourcePath };
        if (root.TryGetProperty("blend", out var blend) && blend.ValueKind == JsonValueKind.String)
        {
            // Member names must match in exact case. Without a blend entry the material keeps
            // Alpha.
            if (!Enum.TryParse<BlendMode>(blend.GetString(), ignoreCase: false, out var mode))
            {
                throw new InvalidDataException($"Material \"{resourcePath}\": unknown blend \"{blend.GetString()}\"");
            }

            material.blendMode = mode;
        }

        if (root.TryGetProperty("floats", out var floats))
        {
            // A name listed twice keeps its last value, because Set replaces the earlier entry. A
            // value that isn't a number makes GetSingle throw, and the load fails.
            foreach (var p in floats.EnumerateObject())
            {
                material.SetFloat(p.Name, p.Value.GetSingle());
            }
        }

        if (root.TryGetProperty("colors", out var colors))
        {
            foreach (var p in colors.EnumerateObject())
            {
                material.SetColor(p.Name, ParseColor(p.Value, resourcePath, p.Name));
            }
        }

        if (root.TryGetProperty("textures", out var textures))
        {
            foreach (var p in textures.EnumerateObject())
            {
                material.SetTexture(p.Name, Texture.Load(p.Value.GetString() ?? ""));
            }
        }

        return material;
    }

    public override string ToString() => $"Material \"{name}\"";

    /// <summary>
    /// Takes a hex string or an array of three or four numbers: [1, 0.5, 0] becomes red 1, green
    /// 0.5, blue 0 with alpha 1. A string that doesn't parse as hex falls through to the throw at
    /// the end.
    /// </summary>
    private static Color ParseColor(JsonElement e, string path, string property)
    {
        if (e.ValueKind == JsonValueKind.String && Color.TryParseHex(e.GetString(), out var c))
        {
            return c;
        }

        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() is 3 or 4)
        {
            var v = e.EnumerateArray().Select(x => x.GetSingle()).ToArray();
            return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
        }

        throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"Material \"{path}\": colour \"{property}\" must be \"RRGGBBAA\" or [r, g, b, a]"));
    }

    /// <summary>
    /// Returns the list position of the id, or -1 when it was never set.
    /// </summary>
    private int Find(int id)
    {
        for (var i = 0; i < _properties.Count; i++)
        {
            if (_properties[i].id == id)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Replaces the whole entry, kind included, so a float set over a colour leaves nothing of the
    /// colour. version rises even when the new value equals the old one; that may cost a split draw
    /// but can't hide a change.
    /// </summary>
    private void Set(int id, MaterialPropertyKind kind, Vector4 value, Texture? texture)
    {
        var property = new MaterialProperty { id = id, kind = kind, value = value, texture = texture };
        var i = Find(id);
        if (i >= 0)
        {
            _properties[i] = property;
        }
        else
        {
            _properties.Add(property);
        }

        version++;
    }
}
