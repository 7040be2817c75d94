/*
 * Holds GLSL sources and turns them into a device program only when GetNativeId is first called,
 * so an instance can be built without touching the device. GetLocation calls GetNativeId before it
 * reads its cache, and a change of Graphics.generation there recompiles the program and drops the
 * cached locations. Property ids are shared by all shaders and don't depend on the device, so they
 * outlive such a change. The static tables are guarded by locks; the per-instance program state is
 * not.
 */
using System.Text.RegularExpressions;

namespace Peekhaven.Engine.Rendering;

/// <summary>
/// A GLSL 330 program. Vertex inputs follow the batch: <c>vertexPosition</c>, <c>vertexTexCoord</c>,
/// <c>vertexColor</c>, uniform <c>mvp</c>; the fragment stage samples <c>texture0</c>. Compiled on first use
/// for the current device; uniform locations are cached per property id.
/// </summary>
public sealed partial class Shader
{
    private static readonly Dictionary<string, int> PropertyIds = new(StringComparer.Ordinal);
    private static readonly List<string> PropertyNames = new();
    private static readonly Dictionary<string, Shader> Loaded = new(StringComparer.Ordinal);
    private static Shader? _defaultSprite;

    private readonly Dictionary<int, int> _locations = new();
    /// <summary>
    /// Filled from the source text in the constructor, so HasUniform answers before anything is
    /// compiled and may list a uniform that the linked program has dropped.
    /// </summary>
    private readonly HashSet<string> _uniforms;
    private uint _id;
    private int _generation;
    private bool _failed;

    private Shader(string name, string? vertexSource, string? fragmentSource)
    {
        this.name = name;
        this.vertexSource = vertexSource;
        this.fragmentSource = fragmentSource;
        _uniforms = new HashSet<string>(StringComparer.Ordinal);
        foreach (var source in new[] { vertexSource, fragmentSource })
        {
            if (source == null)
            {
                // A null source means the default stage, whose uniforms are therefore not listed.
                continue;
            }

            foreach (Match m in UniformPattern().Matches(source))
            {
                _uniforms.Add(m.Groups["name"].Value);
            }
        }
    }

    public string name { get; }

    public string? vertexSource { get; }

    public string? fragmentSource { get; }

    /// <summary>True for the built-in sprite shader (both stages default).</summary>
    public bool isDefault => vertexSource == null && fragmentSource == null;

    /// <summary>Uniform names declared in the sources.</summary>
    public IReadOnlyCollection<string> uniforms => _uniforms;

    /// <summary>
    /// Threads racing here may each run the factory, but one instance is published and all of them
    /// get it.
    /// </summary>
    public static Shader defaultSprite => LazyInitializer.EnsureInitialized(ref _defaultSprite, static () => new Shader("sprite", null, null));

    public static int PropertyToID(string propertyName)
    {
        lock (PropertyIds)
        {
            if (!PropertyIds.TryGetValue(propertyName, out var id))
            {
                // The id is the name's index in PropertyNames: the first name gets 0, the second
                // 1. List and dictionary must grow together under the one lock, or PropertyName
                // would return the wrong name.
                id = PropertyNames.Count;
                PropertyNames.Add(propertyName);
                PropertyIds.Add(propertyName, id);
            }

            return id;
        }
    }

    public static string PropertyName(int id)
    {
        lock (PropertyIds)
        {
            // The cast turns a negative id into a huge number (-1 becomes 4294967295), so one
            // comparison rejects both ends of the range.
            return (uint)id < (uint)PropertyNames.Count ? PropertyNames[id] : "";
        }
    }

    public static Shader FromSource(string name, string? vertexSource, string? fragmentSource)
        => new(name, vertexSource, fragmentSource);

    /// <summary>Loads "shaders/name" from name.vs and name.fs (either may be missing: the default stage is used).</summary>
    public static Shader Load(string resourcePath)
    {
        // The lock covers only the lookup and, further down, the store; files are read between the
        // two, so a slow disk doesn't hold up loads of other paths.
        lock (Loaded)
        {
            if (Loaded.TryGetValue(resourcePath, out var cached))
            {
                return cached;
            }
        }

        var vsFile = ContentRoot.Resolve(resourcePath, ".vs");
        var fsFile = ContentRoot.Resolve(resourcePath, ".fs");
        if (!File.Exists(vsFile) && !File.Exists(fsFile))
        {
            throw new FileNotFoundException($"No shader sources for \"{resourcePath}\" (.vs / .fs)", fsFile);
        }

        var shader = new Shader(resourcePath, File.Exists(vsFile) ? File.ReadAllText(vsFile) : null, File.Exists(fsFile) ? File.ReadAllText(fsFile) : null);
        lock (Loaded)
        {
            Loaded[resourcePath] = shader;
        }

        return shader;
    }

    public bool HasUniform(string uniformName) => _uniforms.Contains(uniformName);

    /// <summary>The device program id (0 = default sprite program or compile failure).</summary>
    public uint GetNativeId()
    {
        if (isDefault)
        {
            return 0;
        }

        // Compiles once per generation, even on failure: _failed stays set until the generation
        // changes, so a broken shader logs one error instead of one per draw.
        if (_generation != Graphics.generation)
        {
            _generation = Graphics.generation;
            _locations.Clear();
            _failed = false;
            _id = Graphics.device.CompileShader(name, vertexSource, fragmentSource);
            if (_id == 0)
            {
                _failed = true;
                Log.Error($"Shader \"{name}\" failed to compile; drawing with the sprite shader");
            }
        }

        return _failed ? 0 : _id;
    }

    /// <summary>Cached uniform location of a property (−1 when the program lacks it).</summary>
    public int GetLocation(int propertyId)
    {
        // Must come before the cache lookup, because it clears _locations when the generation has
        // changed; a location from the old program could point at another uniform in the new one.
        var id = GetNativeId();
        if (id == 0)
        {
            return -1;
        }

        if (!_locations.TryGetValue(propertyId, out var loc))
        {
            loc = Graphics.device.GetUniformLocation(id, PropertyName(propertyId));
            // The device's answer is stored even when it is -1, so a missing uniform is not
            // queried again for this program.
            _locations[propertyId] = loc;
        }

        return loc;
    }

    public override string ToString() => $"Shader \"{name}\"";

    /// <summary>
    /// Takes the first name after the type, skipping an optional precision word: "uniform highp
    /// vec2 offset;" gives "offset", and "uniform vec4 tint[4];" gives "tint".
    /// </summary>
    [GeneratedRegex(@"\buniform\s+(?:(?:lowp|mediump|highp)\s+)?\w+\s+(?<name>\w+)", RegexOptions.CultureInvariant)]
    private static partial Regex UniformPattern();
}
