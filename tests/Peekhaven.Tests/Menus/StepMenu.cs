using System.Collections;
using Peekhaven.Menus;

namespace Peekhaven.Tests.Menus;

/// <summary>A menu whose entry and exit take a few frames and are written to a shared journal.</summary>
public sealed class StepMenu : UIMenu
{
    public List<string> journal = new();
    public int frames = 3;

    public override IEnumerator AnimateIn()
    {
        journal.Add("in " + name);
        for (var i = 0; i < frames; i++)
        {
            yield return null;
        }

        journal.Add("shown " + name);
    }

    public override IEnumerator AnimateOut()
    {
        journal.Add("out " + name);
        for (var i = 0; i < frames; i++)
        {
            yield return null;
        }

        journal.Add("gone " + name);
    }
}
