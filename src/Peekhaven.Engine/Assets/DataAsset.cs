namespace Peekhaven.Engine;

/// <summary>Base of content catalogues loaded from `{ "asset": "TypeName", "fields": { ... } }` files.</summary>
public abstract class DataAsset
{
    /// <summary>The last segment of the resource path.</summary>
    public string name { get; set; } = string.Empty;

    /// <summary>The resource path it was loaded from (empty when made in code).</summary>
    public string resourcePath { get; internal set; } = string.Empty;

    /// <summary>Called once its fields are set, for derived look-ups.</summary>
    protected internal virtual void OnLoaded()
    {
    }

    public override string ToString() => $"{name} ({GetType().Name})";
}
