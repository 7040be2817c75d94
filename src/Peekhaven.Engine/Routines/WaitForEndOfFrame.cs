namespace Peekhaven.Engine;

/// <summary>Resumes after this frame's render stage, before destroyed objects go.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}
