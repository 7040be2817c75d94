/*
 * Stands in for the category notebook with a preparation routine that finishes at once, a constant
 * that never holds play, and found or restored targets that are only noted in the log.
 */
using System.Collections;
using Peekhaven.Notebooks;
using Peekhaven.Play;

namespace Peekhaven.Shell.Missing;

public sealed class MissingNotebook : MissingService, INotebook
{
    public MissingNotebook() : base("category notebook") { }

    public IEnumerator Prepare(Level level, LevelData levelData)
    {
        // Makes this an iterator that ends on its first step, so a caller waiting on it carries
        // on.
        yield break;
    }

    public bool OneTargetRemaining(TargetState target)
    {
        Missing();
        return false;
    }

    public bool holdsPlay => false;

    public void SetFound(int targetIndex, bool justFound) => Missing();
    public void TargetRestored(Level level, Target target, int targetIndex) => Missing();
}
