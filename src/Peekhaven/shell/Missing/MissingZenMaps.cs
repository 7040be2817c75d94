/*
 * Leaves the current map in place: Build logs on its first use and ends without touching the level
 * or reading the map number.
 */
using System.Collections;
using Peekhaven.Modes;
using Peekhaven.Play;

namespace Peekhaven.Shell.Missing;

public sealed class MissingZenMaps : MissingService, IZenMaps
{
    public MissingZenMaps() : base("zen map builder (the map stays)") { }

    public string zenLevelIdentifier => "Invalid";

    public IEnumerator Build(Level level, int mapID)
    {
        // As an iterator body, this runs when the routine is first stepped, not when Build is
        // called.
        Missing();
        yield break;
    }
}
