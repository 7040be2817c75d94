namespace Peekhaven.Play;

/// <summary>A field shown but not edited by content tools.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ReadOnlyAttribute : Attribute
{
}
