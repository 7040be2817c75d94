namespace Peekhaven.Desktop.Launch;

/// <summary>Walks a command line one flag at a time; a flag's value is taken only by the code that knows the flag.</summary>
public sealed class ArgumentReader
{
    private readonly string[] _args;
    private int _next;

    public ArgumentReader(string[] args) => _args = args;

    /// <summary>The next flag, or false at the end.</summary>
    public bool TryNext(out string flag)
    {
        if (_next >= _args.Length)
        {
            flag = string.Empty;
            return false;
        }

        flag = _args[_next++];
        return true;
    }

    /// <summary>The value after <paramref name="flag"/>; a missing one is a <see cref="FormatException"/>.</summary>
    public string Value(string flag)
        => _next < _args.Length ? _args[_next++] : throw new FormatException($"{flag} needs a value");
}
