using System.Collections;
using Peekhaven.Play;

namespace Peekhaven.Modes;

/// <summary>Builds zen maps into the zen level.</summary>
public interface IZenMaps
{
    /// <summary>The identifier of the map built last ("Invalid" before the first).</summary>
    string zenLevelIdentifier { get; }

    /// <summary>Fills the level with zen map number <paramref name="mapID"/>; the map change waits for it.</summary>
    IEnumerator Build(Level level, int mapID);
}
