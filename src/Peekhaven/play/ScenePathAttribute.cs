namespace Peekhaven.Play;

/// <summary>Marks an <see cref="AssetPath"/> that names a scene.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ScenePathAttribute : Attribute
{
}
