using Peekhaven.Clues;
using Peekhaven.Play;

namespace Peekhaven.Shell.Missing;

/// <summary>No clues: every target goes without a written one.</summary>
public sealed class MissingClues : MissingService, IClues
{
    public MissingClues() : base("clues") { }

    public string currentClue => string.Empty;

    public string ClueOf(Target? target)
    {
        Missing();
        return string.Empty;
    }
}
