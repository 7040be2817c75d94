using System.Numerics;
using Peekhaven.Reactions;

namespace Peekhaven.Shell.Missing;

/// <summary>No reactions: a poke at the map does nothing.</summary>
public sealed class MissingReactions : MissingService, IMapReactions
{
    public MissingReactions() : base("map reactions") { }

    public bool Poke(Vector2 mapPoint)
    {
        Missing();
        return false;
    }
}
