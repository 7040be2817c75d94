namespace Peekhaven.Play;

/// <summary>Names an asset or a scene by its resource path.</summary>
public struct AssetPath : IEquatable<AssetPath>
{
    // public so content files can set it by its code name
    public string _path;

    public AssetPath(string path) => _path = path;

    public readonly string path => _path;

    /// <summary>The last segment of the path.</summary>
    public readonly string name => System.IO.Path.GetFileName(_path ?? string.Empty);

    public readonly bool isValid => !string.IsNullOrEmpty(_path);

    public static implicit operator string(AssetPath p) => p._path;

    public override readonly string ToString() => _path;

    public readonly bool Equals(AssetPath other) => string.Equals(_path, other._path, StringComparison.Ordinal);

    public override readonly bool Equals(object? obj) => obj is AssetPath other && Equals(other);

    public override readonly int GetHashCode() => _path == null ? 0 : StringComparer.Ordinal.GetHashCode(_path);

    public static bool operator ==(AssetPath a, AssetPath b) => a.Equals(b);

    public static bool operator !=(AssetPath a, AssetPath b) => !a.Equals(b);
}
