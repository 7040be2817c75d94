using System.Numerics;

namespace Peekhaven.Reactions;

/// <summary>What a tap on the map that was not a door hands over: the map point under the finger.</summary>
public interface IMapReactions
{
    /// <summary>Plays the reaction of whatever is drawn at the map point (units); false when nothing answers.</summary>
    bool Poke(Vector2 mapPoint);
}
