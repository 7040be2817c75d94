using Peekhaven.Play;

namespace Peekhaven.Clues;

/// <summary>
/// The written clue of each target of the map being played, in the current language. The bar's caption and
/// tooltip read it here, and so does anything else that speaks about a target (high visibility, a narrator).
/// </summary>
public interface IClues
{
    /// <summary>The target's clue; empty when it has none.</summary>
    string ClueOf(Target? target);

    /// <summary>The current target's clue; empty when there is none.</summary>
    string currentClue { get; }
}
