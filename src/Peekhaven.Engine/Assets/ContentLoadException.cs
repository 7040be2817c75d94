namespace Peekhaven.Engine;

/// <summary>A content file that cannot be read as written; the message names the file, type and member.</summary>
public sealed class ContentLoadException : Exception
{
    public ContentLoadException(string message)
        : base(message)
    {
    }

    public ContentLoadException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
