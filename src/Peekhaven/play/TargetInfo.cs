namespace Peekhaven.Play;

/// <summary>One target of a category as recorded by the content tool.</summary>
public sealed class TargetInfo
{
    public int targetIndex;
    public string name = string.Empty;
}
