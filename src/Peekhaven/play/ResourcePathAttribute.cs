namespace Peekhaven.Play;

/// <summary>Marks an <see cref="AssetPath"/> that must point to an asset of the given type (a note for content tools).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ResourcePathAttribute : Attribute
{
    public ResourcePathAttribute(Type type) => this.type = type;

    public Type type { get; }
}
