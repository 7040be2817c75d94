using System.Numerics;

namespace Peekhaven.Reactions;

/// <summary>What a tap on the map that was not a door hands over: the map point under the finger.</summary>
public interface IMapReactions
{
    /// <summary>Plays the reaction of whatever is drawn at the map point (units); false when nothing answers.</summary>
    bool Poke(Vector2 mapPoint);

    /// <summary>The map is about to be replaced (zen): let go of its things so its art can be freed.</summary>
    void ReleaseMap() { }
}
